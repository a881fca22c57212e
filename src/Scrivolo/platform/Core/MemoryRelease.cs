using System.Runtime;

namespace Scrivolo.Platform;

/// <summary>
/// Gives memory back after something big was let go (several megabytes of pictures): the collector's heap is
/// collected and compacted at once, large objects included, so resident memory stays at what is live instead of
/// growing with the collector's budgets; then the host gives back what its native heap holds free. A pause of a few
/// milliseconds, so only for rare, large releases. Main thread.
/// </summary>
public static class MemoryRelease
{
    /// <summary>Run after each compaction: the host's own native heap (set once at start, before the first release).</summary>
    public static Action? afterCompaction;

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        afterCompaction?.Invoke();
    }
}
