using System.Numerics;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Platform;

namespace Scrivolo.Tests.Support;

/// <summary>Starting the real scene headless and drawing like a player.</summary>
public static class Play
{
    static readonly Dictionary<string, LevelDocument> docs = new();

    /// <summary>The main scene on a headless host, stepped through its first frame.</summary>
    public static HeadlessHost Start(MemoryPreferenceStore? prefs = null, MainScene.Options? options = null, int width = 720, int height = 1280)
    {
        var host = new HeadlessHost(s => MainScene.Build(s, options ?? new MainScene.Options()), prefs, width, height);
        host.StepFrames();
        return host;
    }

    public static GameController Controller => GameController.instance!;
    public static Level Level => Controller.currentLevel!;

    /// <summary>The level file as read from content (for the expected strokes).</summary>
    public static LevelDocument Document(int id)
    {
        string name = "Levels/Level" + id;
        if (!docs.TryGetValue(name, out var d))
            docs[name] = d = LevelSvgReader.Read(ContentStore.FindDefault().ReadText(name + ".svg"), name);
        return d;
    }

    /// <summary>The expected stroke of a part of the loaded level, in world space.</summary>
    public static List<Vector3> StrokeWorld(int part, int? levelId = null)
    {
        var doc = Document(levelId ?? Controller.currentLevelID);
        var root = Controller.currentLevelInstance!.transform;
        return doc.parts[part].stroke.Select(p => root.TransformPoint(new Vector3(LevelTemplates.ToLocal(p), 0))).ToList();
    }

    /// <summary>Points along a polyline about <paramref name="spacing"/> world units apart (a steady hand).</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> path, float spacing = 0.06f)
    {
        var result = new List<Vector3> { path[0] };
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
            for (int s = 1; s <= steps; s++) result.Add(Vector3.Lerp(a, b, (float)s / steps));
        }
        return result;
    }

    /// <summary>Draws the expected stroke of the current part.</summary>
    public static void TracePart(HeadlessHost host, int part) => host.DragWorld(Resample(StrokeWorld(part)));
}
