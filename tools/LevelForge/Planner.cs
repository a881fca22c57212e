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
    public static List<string> Propose(IReadOnlyDictionary<string, LevelDesign> designs, IReadOnlyList<string> opening, int count = Plan.Count)
    {
        var order = new List<string>(opening);
        // How hard a level feels: its hardest shape first, then how many parts.
        float Weight(LevelDesign d) => d.difficulty * 2f + d.parts.Count * 1.5f;
        var rest = designs.Values.Where(d => !order.Contains(d.key))
            .OrderBy(Weight).ThenBy(d => d.key, StringComparer.Ordinal).ToList();
        // Drop the surplus from the easy end's middle, keeping every subject at least once.
        while (rest.Count > count - order.Count)
        {
            var spare = rest.Where(d => d.parts.Count == 1 && rest.Count(r => r.subject == d.subject) > 1)
                .OrderByDescending(d => rest.Count(r => r.subject == d.subject)).ThenBy(d => d.key, StringComparer.Ordinal).FirstOrDefault()
                ?? rest[^1];
            rest.Remove(spare);
        }
        int total = order.Count + rest.Count;
        var target = new Dictionary<string, float>();
        for (int i = 0; i < rest.Count; i++) target[rest[i].key] = order.Count + 1 + (float)i * (total - order.Count) / Math.Max(1, rest.Count);
        while (rest.Count > 0)
        {
            int pos = order.Count + 1;
            var recent = order.Skip(Math.Max(0, order.Count - (CollectionRules.Window - 1))).Select(k => designs[k].subject).ToHashSet();
            var allowed = rest.Where(d => !recent.Contains(d.subject)).ToList();
            if (pos <= 10) allowed = allowed.Where(d => d.parts.Count == 1).ToList();
            bool needTwo = pos >= 12 && !order.Any(k => designs[k].parts.Count == 2);
            bool needThree = pos >= 24 && !order.Any(k => designs[k].parts.Count == 3);
            if (needTwo && allowed.Any(d => d.parts.Count == 2)) allowed = allowed.Where(d => d.parts.Count == 2).ToList();
            else if (needThree && allowed.Any(d => d.parts.Count == 3)) allowed = allowed.Where(d => d.parts.Count == 3).ToList();
            if (allowed.Count == 0) allowed = rest.Where(d => !recent.Contains(d.subject)).ToList();
            if (allowed.Count == 0) allowed = rest;
            // The level closest to its place, preferring one whose place has passed (so none is left behind).
            var pick = allowed.OrderBy(d => MathF.Abs(target[d.key] - pos) - (target[d.key] < pos ? 0.5f : 0f))
                .ThenBy(d => d.key, StringComparer.Ordinal).First();
            order.Add(pick.key);
            rest.Remove(pick);
        }
        return order;
    }
}
