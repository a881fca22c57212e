using System.Diagnostics;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;

namespace Scrivolo.Desktop;

/// <summary>
/// The real window's memory soak (<c>--soak LOADS</c>): levels 1…100 in turn, one every
/// <see cref="FramesPerLoad"/> frames, each opened as the list opens it. For the first and every fifth load a log
/// line gives resident memory and the managed heap once that level's frames have run (just before the next load, so
/// after the release of the pictures the load dropped, as a player's level would be: taken at the load itself the
/// heap still holds the garbage of the load and the figure depends on when the collector last ran), as multiples of
/// load 5 and, from the second pass on, of the same level a pass before; the highest resident memory just before a
/// load since the line before; the backend's live textures and targets; and where the memory is
/// (<see cref="MemoryFigures"/>). After the last load's frames the program stops as if the window were closed.
/// Main thread, between frames.
/// </summary>
sealed class DesktopSoak(int loads, RaylibRenderBackend backend, ILog log)
{
    /// <summary>Frames each level is shown (and drawn) before the next is opened.</summary>
    public const int FramesPerLoad = 6;

    int frames, done;
    double rssAtFive, heapAtFive, peakBefore;
    // RSS and heap after each logged load of the pass before, by level: a later pass compares the same level.
    readonly Dictionary<int, (double rss, double heap)> passBefore = [];

    /// <summary>Called after every frame; returns the stop reason once every load is done.</summary>
    public string? AfterFrame()
    {
        if (GameController.instance is not { } gc || ++frames % FramesPerLoad != 0) return null;
        // Just before a load is the top of its level's curve: the previous level drawn, nothing collected since.
        peakBefore = Math.Max(peakBefore, Environment.WorkingSet / 1048576.0);
        if (done == 1 || (done > 0 && done % 5 == 0)) Report(done, (done - 1) % 100 + 1);
        if (done == loads) return $"soak of {loads} loads finished";
        done++;
        gc.LoadLevel((done - 1) % 100 + 1);
        return null;
    }

    void Report(int load, int level)
    {
        using var self = Process.GetCurrentProcess();
        double rss = self.WorkingSet64 / 1048576.0, heap = GC.GetTotalMemory(false) / 1048576.0;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        if (load == 5) (rssAtFive, heapAtFive) = (rss, heap);
        string ratio = load >= 5 ? $" ({rss / rssAtFive:0.00}x and {heap / heapAtFive:0.00}x load 5)" : "";
        if (passBefore.TryGetValue(level, out var before))
            ratio += $" ({rss / before.rss:0.00}x and {heap / before.heap:0.00}x load {load - 100}, the same level)";
        passBefore[level] = (rss, heap);
        log.Info($"soak: load {load} level {level}: RSS {rss:0.0} MB, heap {heap:0.0} MB{ratio}, " +
                 $"highest RSS before a load since the last line {peakBefore:0.0} MB, GC committed {committed:0.0} MB, " +
                 $"{backend.LiveTextureCount} textures, {backend.LiveTargetCount} targets; {MemoryFigures.Now()}, " +
                 $"idle scratch {SvgElementRasteriser.scratchPool.IdleBytes / 1048576.0:0.0}");
        peakBefore = 0;
    }
}
