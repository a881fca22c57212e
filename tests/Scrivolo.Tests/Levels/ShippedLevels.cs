using Scrivolo.Game;
using Scrivolo.LevelForge;
using Scrivolo.LevelForge.Check;
using Scrivolo.Game.Fairness;

namespace Scrivolo.Tests.Levels;

/// <summary>The game's own levels, each read once.</summary>
static class ShippedLevels
{
    static readonly Dictionary<int, (CollectionRules.Entry? entry, List<Finding> read)> docs = new();

    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        for (int id = 1; id <= Plan.Count; id++) data.Add(id);
        return data;
    }

    /// <summary>The level's document, or null with the findings that kept it from being read.</summary>
    public static LevelDocument? Doc(int id, out List<Finding> problems)
    {
        if (!docs.TryGetValue(id, out var e))
        {
            var found = new List<Finding>();
            docs[id] = e = (LevelCheck.ReadEntry(LevelFiles.FindContent(), id, found), found);
        }
        problems = e.read;
        return e.entry?.doc;
    }

    public static List<CollectionRules.Entry> All()
    {
        for (int id = 1; id <= Plan.Count; id++) Doc(id, out _);
        return docs.Values.Select(v => v.entry).OfType<CollectionRules.Entry>().OrderBy(e => e.id).ToList();
    }

    /// <summary>Fails naming every finding (warnings do not fail).</summary>
    public static void None(IEnumerable<Finding> findings)
    {
        var errors = findings.Where(f => !f.warning).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}

/// <summary>
/// One headless game that judges strokes, for the tests of one class. It lives only while that class runs: the game's
/// single instances (controller, screens, sounds) must be gone before other tests start their own games.
/// </summary>
public sealed class JudgeFixture : IDisposable
{
    public readonly SceneReferee scene;
    public readonly Judge judge;

    public JudgeFixture()
    {
        scene = new SceneReferee(LevelFiles.FindContent());
        judge = new Judge(scene);
    }

    public void Dispose() => scene.Dispose();
}
