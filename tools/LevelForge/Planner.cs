using Scrivolo.LevelForge.Check;
using Scrivolo.LevelForge.Design;

namespace Scrivolo.LevelForge;

/// <summary>
/// Proposes an order for the levels from the library: easy single parts first, then harder shapes and more parts,
/// no subject twice within ten levels. Its output is reviewed and kept in <see cref="Plan"/>; it is a tool for
/// whoever adds drawings, not something the build runs.
/// </summary>
public static class Planner
{
    public static List<string> Propose(IReadOnlyDictionary<string, LevelDesign> designs, IReadOnlyList<string> opening,
        IReadOnlyCollection<string>? leaveOut = null, int count = Plan.Count)
    {
        var order = new List<string>(opening);
        // How hard a level feels: its hardest shape, then how many parts; a fixed shake per level mixes neighbouring
        // kinds so that later levels alternate between one, two and three parts.
        float Weight(LevelDesign d) => d.difficulty * 2f + d.parts.Count * 1.5f + Shake(d.key) * 3f;
        var rest = designs.Values.Where(d => !order.Contains(d.key) && leaveOut?.Contains(d.key) != true)
            .OrderBy(Weight).ThenBy(d => d.key, StringComparer.Ordinal).ToList();
        if (order.Count + rest.Count < count)
            throw new InvalidOperationException($"the library has {order.Count + rest.Count} levels to plan, {count} are needed");
        // Surplus goes from the subjects used most, single parts first.
        while (order.Count + rest.Count > count)
            rest.Remove(rest.Where(d => d.parts.Count == 1).OrderByDescending(d => rest.Count(r => r.subject == d.subject))
                .ThenBy(d => d.key, StringComparer.Ordinal).First());
        while (rest.Count > 0)
        {
            int pos = order.Count + 1;
            var recent = order.Skip(Math.Max(0, order.Count - (CollectionRules.Window - 1))).Select(k => designs[k].subject).ToHashSet();
            bool needTwo = pos >= 12 && !order.Any(k => designs[k].parts.Count == 2);
            bool needThree = pos >= 24 && !order.Any(k => designs[k].parts.Count == 3);
            // The easiest level whose subject has not been seen in the last nine, and that fits this place.
            var pick = rest.FirstOrDefault(d => !recent.Contains(d.subject)
                                                && (pos > 10 || (d.parts.Count == 1 && d.difficulty == 1))
                                                && (!needTwo || d.parts.Count == 2)
                                                && (needTwo || !needThree || d.parts.Count == 3))
                ?? rest.FirstOrDefault(d => !recent.Contains(d.subject))
                ?? rest[0];
            order.Add(pick.key);
            rest.Remove(pick);
        }
        return order;
    }

    /// <summary>A number in [0, 1) fixed by the key (FNV-1a), the same on every machine.</summary>
    static float Shake(string key)
    {
        uint h = 2166136261;
        foreach (char c in key) h = (h ^ c) * 16777619;
        return (h % 10007) / 10007f;
    }
}
