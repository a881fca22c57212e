using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Game;
using Scrivolo.Layout;

namespace Scrivolo.Bench;

/// <summary>The main scene on a headless host with a level open, as a player who has seen the tutorials has it.</summary>
static class BenchScene
{
    /// <summary>The repository's content/Levels, found from this source file upwards.</summary>
    public static string ContentLevels([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = Path.GetDirectoryName(source); dir is not null; dir = Path.GetDirectoryName(dir))
            if (Directory.Exists(Path.Combine(dir, "content", "Levels"))) return Path.Combine(dir, "content", "Levels");
        throw new DirectoryNotFoundException("content/Levels not found above " + source);
    }

    /// <summary>Starts the scene at level <paramref name="level"/> and runs its first frame; throws when the
    /// level did not open for play, so a benchmark never measures the wrong thing.</summary>
    public static HeadlessHost Start(int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TutorialLevel1", 1);
        prefs.SetInt("TutorialLevel2", 1);
        prefs.SetInt("LastLevelKey", level);
        prefs.SetInt("CurrentLevelKey", level);
        var host = new HeadlessHost(s => MainScene.Build(s), prefs);
        host.StepFrames();
        var gc = GameController.instance ?? throw new InvalidOperationException("the scene has no game controller");
        if (gc.currentLevelID != level || gc.currentLevel == null || gc.currentState != State.Play)
            throw new InvalidOperationException($"level {level} did not open for play: {string.Join(" | ", host.log.errors)}");
        return host;
    }

    /// <summary>Runs <paramref name="step"/> over and over for about <paramref name="seconds"/>, then pauses, so the
    /// code it runs has been through the JIT's tiers before anything is measured, as in a game played for a while
    /// (a benchmark's own few warm-up iterations can end before the hot methods are recompiled).</summary>
    public static void WarmUp(Action step, double seconds = 2)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) step();
        Thread.Sleep(300); // the JIT recompiles hot methods in the background after a short quiet period
        step();
    }

    /// <summary>The expected stroke of a part of the open level, in world space, resampled about
    /// <paramref name="spacing"/> world units apart (a steady hand).</summary>
    public static List<Vector3> StrokeWorld(int level, int part, float spacing = 0.06f)
    {
        var doc = new LevelFiles(LevelFiles.FindContent()).Read(LevelFiles.NameOf(level));
        var root = GameController.instance!.currentLevelInstance!.transform;
        var path = doc.parts[part].stroke.Select(p => root.TransformPoint(new Vector3(LevelTemplates.ToLocal(p), 0))).ToList();
        var result = new List<Vector3> { path[0] };
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / spacing));
            for (int s = 1; s <= steps; s++) result.Add(Vector3.Lerp(path[i - 1], path[i], (float)s / steps));
        }
        return result;
    }
}
