using System.Numerics;
using Scrivolo.Engine.Content;

namespace Scrivolo.Game.Fairness;

/// <summary>
/// Judges a player's puzzle before it is played or kept: the rules every level file keeps, the trials of the judge
/// played on the document alone, and the rules a hand-drawn puzzle breaks most (parts too short to judge, check
/// points on top of each other, one stroke that finishes two parts, a picture that is nothing but its parts). Each
/// refusal has a sentence for the player saying what to change.
/// </summary>
public static class PuzzleJudge
{
    /// <summary>A part shorter than this (canvas units) is over before the judging can tell it from a scribble.</summary>
    public const float MinPartLength = 120f;

    /// <summary>Every refusal of one puzzle, worst first; empty when it is fair.</summary>
    public static List<Finding> Judge(LevelDocument doc, ContentStore? content = null)
    {
        var found = new List<Finding>();
        found.AddRange(Picture(doc));
        found.AddRange(Short(doc));
        found.AddRange(CloseChecks(doc));
        found.AddRange(FileRules.Checks(0, doc));
        found.AddRange(FileRules.Hints(0, doc));
        found.AddRange(FileRules.Canvas(0, doc));
        if (content != null) found.AddRange(FileRules.Sound(0, doc, content));
        // Trials on parts that cannot be judged would only repeat the refusals above in other words.
        if (found.Any(f => !f.warning)) return found;
        var judge = new Judge(new DocumentReferee());
        found.AddRange(judge.All(0, doc));
        found.AddRange(EarlierPart(judge.referee, doc));
        return found;
    }

    /// <summary>Something of the picture stays on the card besides the parts, before and after.</summary>
    public static IEnumerable<Finding> Picture(LevelDocument doc)
    {
        if (!doc.before.Any(p => !p.id.StartsWith("card", StringComparison.Ordinal))) yield return new(0, "picture", "pose 1 has no pieces: the picture is nothing but its parts");
        if (doc.after.Count == 0) yield return new(0, "picture", "pose 2 has no pieces");
    }

    /// <summary>Each part is long enough to judge.</summary>
    public static IEnumerable<Finding> Short(LevelDocument doc)
    {
        for (int i = 0; i < doc.parts.Count; i++)
        {
            float length = Length(doc.parts[i].stroke);
            if (length < MinPartLength)
                yield return new(0, "short", $"part {i + 1} is {length:0} long (at least {MinPartLength:0})", part: i + 1);
        }
    }

    /// <summary>No two check points of a part overlap (they would be crossed as one).</summary>
    public static IEnumerable<Finding> CloseChecks(LevelDocument doc)
    {
        for (int i = 0; i < doc.parts.Count; i++)
        {
            var checks = doc.parts[i].checks;
            for (int a = 0; a < checks.Count; a++)
                for (int b = a + 1; b < checks.Count; b++)
                    if (Vector2.Distance(checks[a].centre, checks[b].centre) < checks[a].radius + checks[b].radius)
                    {
                        yield return new(0, "close-checks", $"part {i + 1}: check points {a + 1} and {b + 1} overlap", part: i + 1);
                        goto nextPart;
                    }
            nextPart:;
        }
    }

    /// <summary>A part already drawn, drawn again, does not finish a later part too.</summary>
    public static IEnumerable<Finding> EarlierPart(Referee referee, LevelDocument doc)
    {
        for (int k = 1; k < doc.parts.Count; k++)
            for (int j = 0; j < k; j++)
            {
                referee.Fresh(0, doc);
                bool reached = true;
                for (int p = 0; p < k && reached; p++) reached = referee.Stroke(StrokeMaker.Human(doc.parts[p].stroke, 11 + p));
                if (!reached) break;
                if (referee.Stroke(StrokeMaker.Human(doc.parts[j].stroke, 101 + j)))
                    yield return new(0, "other-part", $"drawing part {j + 1} again while part {k + 1} is current is accepted", part: j + 1);
            }
    }

    /// <summary>What the player should change, in one sentence.</summary>
    public static string Say(Finding f) => f.rule switch
    {
        "picture" => "Draw some picture besides the parts, then mark the parts.",
        "short" => $"Part {f.part} is too short to judge: draw it longer.",
        "close-checks" => $"Part {f.part} is too small to check: draw it bigger.",
        "other-part" => "Two parts overlap, so one stroke would do both: move one.",
        "traced" or "reversed" => $"Part {f.part} can't be traced in one stroke: draw it smoother.",
        "two-thirds" => $"Part {f.part} can be done by drawing part of it: make it longer.",
        "straight" => $"Part {f.part} can be cut short straight: make it bend more.",
        "canvas" => "Part of the puzzle is off the card: keep it on the card.",
        "sound" => "The puzzle asks for a sound the game does not have.",
        _ => "Its parts are not laid out the way the game needs.",
    };

    static float Length(IReadOnlyList<Vector2> path)
    {
        float total = 0;
        for (int i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);
        return total;
    }
}
