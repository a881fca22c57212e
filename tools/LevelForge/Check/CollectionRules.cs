using System.Xml.Linq;
using Scrivolo.Game;
using Scrivolo.Game.Fairness;

namespace Scrivolo.LevelForge.Check;

/// <summary>The rules over the hundred levels together: variety, the gentle start, and how many of each kind.</summary>
public static class CollectionRules
{
    public const int MinSubjects = 45, Window = 10, MaxUses = 3, MinTwoParts = 25, MinThreeParts = 15, MinAnimated = 30, MinSounds = 30;

    /// <summary>One level as the collection rules see it.</summary>
    public sealed record Entry(int id, string subject, string variant, LevelDocument doc);

    /// <summary>The subject and variant a level file names on its root (data-subject, data-variant).</summary>
    public static (string subject, string variant) Names(string svg)
    {
        var root = XDocument.Parse(svg).Root!;
        return ((string?)root.Attribute("data-subject") ?? "", (string?)root.Attribute("data-variant") ?? "");
    }

    public static IEnumerable<Finding> All(IReadOnlyList<Entry> levels) =>
        Variety(levels).Concat(Start(levels)).Concat(Counts(levels));

    /// <summary>No subject twice within ten consecutive levels; at most three times in all, each time another part or scene.</summary>
    public static IEnumerable<Finding> Variety(IReadOnlyList<Entry> levels)
    {
        foreach (var e in levels.Where(e => e.subject.Length == 0))
            yield return new(e.id, "variety", "the level names no subject (data-subject)");
        for (int i = 0; i < levels.Count; i++)
            for (int j = i + 1; j < levels.Count && j < i + Window; j++)
                if (levels[i].subject.Length > 0 && levels[i].subject == levels[j].subject)
                    yield return new(levels[j].id, "variety", $"\"{levels[j].subject}\" again, {levels[j].id - levels[i].id} levels after level {levels[i].id}");
        foreach (var g in levels.Where(e => e.subject.Length > 0).GroupBy(e => e.subject))
        {
            if (g.Count() > MaxUses)
                yield return new(g.ElementAt(MaxUses).id, "variety", $"\"{g.Key}\" appears {g.Count()} times (at most {MaxUses})");
            foreach (var dup in g.GroupBy(e => e.variant).Where(v => v.Count() > 1))
                yield return new(dup.ElementAt(1).id, "variety", $"\"{g.Key}\" with the same missing part \"{dup.Key}\" as level {dup.First().id}");
        }
    }

    /// <summary>One part each in levels 1–10; two parts by level 15 and three by level 30.</summary>
    public static IEnumerable<Finding> Start(IReadOnlyList<Entry> levels)
    {
        foreach (var e in levels.Where(e => e.id <= 10 && e.doc.parts.Count != 1))
            yield return new(e.id, "start", $"levels 1 to 10 have one part each (this has {e.doc.parts.Count})");
        if (!levels.Any(e => e.id <= 15 && e.doc.parts.Count == 2))
            yield return new(15, "start", "no two-part level within the first 15");
        if (!levels.Any(e => e.id <= 30 && e.doc.parts.Count == 3))
            yield return new(30, "start", "no three-part level within the first 30");
    }

    /// <summary>Enough subjects, multi-part levels, animated pictures and win sounds.</summary>
    public static IEnumerable<Finding> Counts(IReadOnlyList<Entry> levels)
    {
        int last = levels.Count == 0 ? 0 : levels[^1].id;
        int subjects = levels.Select(e => e.subject).Where(s => s.Length > 0).Distinct().Count();
        int two = levels.Count(e => e.doc.parts.Count == 2), three = levels.Count(e => e.doc.parts.Count == 3);
        int animated = levels.Count(e => e.doc.after.Any(p => p.animated));
        int sounds = levels.Count(e => e.doc.sound != null);
        if (subjects < MinSubjects) yield return new(last, "counts", $"{subjects} subjects (at least {MinSubjects})");
        if (two < MinTwoParts) yield return new(last, "counts", $"{two} two-part levels (at least {MinTwoParts})");
        if (three < MinThreeParts) yield return new(last, "counts", $"{three} three-part levels (at least {MinThreeParts})");
        if (animated < MinAnimated) yield return new(last, "counts", $"{animated} levels with an animated piece in pose 2 (at least {MinAnimated})");
        if (sounds < MinSounds) yield return new(last, "counts", $"{sounds} levels with a win sound of their own (at least {MinSounds})");
    }
}
