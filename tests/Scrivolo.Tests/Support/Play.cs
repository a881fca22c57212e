using System.Numerics;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Game;
using Scrivolo.Layout;

namespace Scrivolo.Tests.Support;

/// <summary>Starting the real scene headless and drawing like a player.</summary>
public static class Play
{
    static readonly Dictionary<string, LevelDocument> docs = new();

    /// <summary>The main scene on a headless host, stepped through its first frame.</summary>
    public static HeadlessHost Start(MemoryPreferenceStore? prefs = null, MainScene.Options? options = null, int width = 720, int height = 1280,
        TempContent? content = null, bool music = false, bool houseAds = false)
    {
        var host = new HeadlessHost(s => MainScene.Build(s, options ?? new MainScene.Options()),
            prefs, width, height, content?.store, configure: houseAds ? s => s.ads = null : null);
        // No music unless a test asks for it, so what is heard is what the test does.
        var sm = Scrivolo.Audio.SoundManager.instance;
        if (sm != null && !music) { sm.listMusicBG = []; sm.musicMain = []; }
        host.StepFrames();
        return host;
    }

    /// <summary>A store in which the tutorials have been seen, so no hint markers or hand get in the way.</summary>
    public static MemoryPreferenceStore Seen(int? currentLevel = null, int? lastLevel = null)
    {
        var p = new MemoryPreferenceStore();
        p.SetInt("TutorialLevel1", 1);
        p.SetInt("TutorialLevel2", 1);
        if (lastLevel is int l) p.SetInt("LastLevelKey", l);
        if (currentLevel is int c) p.SetInt("CurrentLevelKey", c);
        return p;
    }

    /// <summary>The first shipped level with two parts, and with three: for tests that need several parts.</summary>
    public static int TwoParts => FirstWith(2);
    public static int ThreeParts => FirstWith(3);

    static int FirstWith(int parts)
    {
        for (int id = 1; id <= 100; id++)
            if (new LevelFiles(LevelFiles.FindContent()).Exists(LevelFiles.NameOf(id)) && Document(id).parts.Count == parts) return id;
        throw new InvalidOperationException($"no shipped level has {parts} parts");
    }

    /// <summary>Gives the sound manager clips to play, so what is heard can be checked.</summary>
    public static void GiveClips()
    {
        var sm = Scrivolo.Audio.SoundManager.instance!;
        sm.listFailPen = [new AudioClip("fail", 0.3f)];
        sm.listCompletePen = [new AudioClip("complete", 0.3f)];
        sm.drawAudioSource.clip = new AudioClip("draw", 0.5f);
        sm.trueTick = new AudioClip("tick", 0.2f);
    }

    /// <summary>A canvas point of the loaded level (as in its file: origin top-left, y down) in world space.</summary>
    public static Vector3 LevelPoint(float x, float y) =>
        Controller.currentLevelInstance!.transform.TransformPoint(new Vector3(LevelTemplates.ToLocal(new Vector2(x, y)), 0));

    public static GameController Controller => GameController.instance!;
    public static Level Level => Controller.currentLevel!;

    /// <summary>The level file as read from content (for the expected strokes).</summary>
    public static LevelDocument Document(int id)
    {
        string name = "Levels/Level" + id;
        if (!docs.TryGetValue(name, out var d))
            docs[name] = d = new LevelFiles(LevelFiles.FindContent()).Read(name);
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
