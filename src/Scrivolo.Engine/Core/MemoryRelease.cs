using System.Runtime;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Gives memory back after something big was let go (several megabytes of pictures): the collector's heap is
/// collected and compacted at once, large objects included, so resident memory stays at what is live instead of
/// growing with the collector's budgets; then the host gives back what its native heap holds free. A pause of a few
/// milliseconds, so it is asked for where the big release happens and run later, in a frame with little else to do.
/// Main thread.
/// </summary>
public static class MemoryRelease
{
    /// <summary>Run after each compaction: the host's own native heap (set once at start, before the first release).</summary>
    public static Action? afterCompaction;

    /// <summary>A release was asked for and has not run yet.</summary>
    public static bool asked { get; private set; }

    /// <summary>Asks for a release; it runs at the next <see cref="IfAsked"/> (or <see cref="Now"/>).</summary>
    public static void Ask() => asked = true;

    /// <summary>Runs the release if one was asked for since the last.</summary>
    public static void IfAsked()
    {
        if (asked) Now();
    }

    public static void Now()
    {
        asked = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        afterCompaction?.Invoke();
    }
}
