using System.Diagnostics;
using Scrivolo.Game;
using Scrivolo.Platform;

namespace Scrivolo.Desktop;

/// <summary>
/// The real window's memory soak (<c>--soak LOADS</c>): levels 1…100 in turn, one every
/// <see cref="FramesPerLoad"/> frames, each opened as the list opens it; after the first and every fifth load a log
/// line gives resident memory, the managed heap and the backend's live textures and targets; after the last load
/// the program stops as if the window were closed. Main thread, between frames.
/// </summary>
sealed class DesktopSoak(int loads, RaylibRenderBackend backend, ILog log)
{
    /// <summary>Frames each level is shown (and drawn) before the next is opened.</summary>
    public const int FramesPerLoad = 6;

    int frames, done;
    double rssAtFive, heapAtFive;

    /// <summary>Called after every frame; returns the stop reason once every load is done.</summary>
    public string? AfterFrame()
    {
        if (GameController.instance is not { } gc || ++frames % FramesPerLoad != 0) return null;
        if (done == loads) return $"soak of {loads} loads finished";
        done++;
        int level = (done - 1) % 100 + 1;
        gc.LoadLevel(level);
        if (done != 1 && done % 5 != 0) return null;
        using var self = Process.GetCurrentProcess();
        double rss = self.WorkingSet64 / 1048576.0, heap = GC.GetTotalMemory(false) / 1048576.0;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        if (done == 5) (rssAtFive, heapAtFive) = (rss, heap);
        string ratio = done >= 5 ? $" ({rss / rssAtFive:0.00}x and {heap / heapAtFive:0.00}x load 5)" : "";
        log.Info($"soak: load {done} level {level}: RSS {rss:0.0} MB, heap {heap:0.0} MB{ratio}, GC committed {committed:0.0} MB, " +
                 $"{backend.LiveTextureCount} textures, {backend.LiveTargetCount} targets");
        return null;
    }
}
