using Scrivolo.Game;
using Scrivolo.LevelForge;
using Scrivolo.LevelForge.Check;
using Scrivolo.Platform;

namespace Scrivolo.Tests.Levels;

/// <summary>The game's own levels, read once and judged on one shared headless host.</summary>
static class ShippedLevels
{
    static LevelCheck? check;
    static readonly Dictionary<int, (LevelDocument? doc, List<Finding> read)> docs = new();

    public static LevelCheck Check
    {
        get
        {
            if (check != null) return check;
            check = new LevelCheck(ContentStore.FindDefault());
            AppDomain.CurrentDomain.ProcessExit += (_, _) => check.Dispose();
            return check;
        }
    }

    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        for (int id = 1; id <= Plan.Count; id++) data.Add(id);
        return data;
    }

    /// <summary>The level's document, or the findings that kept it from being read.</summary>
    public static LevelDocument? Doc(int id, out List<Finding> problems)
    {
        if (!docs.TryGetValue(id, out var entry))
        {
            var found = new List<Finding>();
            docs[id] = entry = (Check.Read(id, found), found);
        }
        problems = entry.read;
        return entry.doc;
    }

    public static List<CollectionRules.Entry> All()
    {
        for (int id = 1; id <= Plan.Count; id++) Doc(id, out _);
        return Check.entries.OrderBy(e => e.id).DistinctBy(e => e.id).ToList();
    }

    /// <summary>Fails naming every finding (warnings do not fail).</summary>
    public static void None(IEnumerable<Finding> findings)
    {
        var errors = findings.Where(f => !f.warning).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
