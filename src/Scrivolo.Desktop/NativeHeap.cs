using System.Runtime.InteropServices;
using Scrivolo.Engine.Core;

namespace Scrivolo.Desktop;

/// <summary>
/// The C allocator's settings for the window's long sessions. Rasterising a level and uploading its pictures make
/// blocks of several megabytes; by default glibc raises its mapping threshold after such a block is freed, so the
/// next ones come from the heap and stay resident once freed. With the threshold held, every block above it is
/// mapped on its own and gone from resident memory when it is freed. Smaller blocks (the drawing library's and the
/// GL driver's) leave free pages inside the heap, which glibc keeps; they are given back whenever the game releases a
/// level's pictures (soak figures in bench/README.md).
/// </summary>
static partial class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own (glibc's own starting threshold).</summary>
    public const int MapThreshold = 128 * 1024;

    const int M_MMAP_THRESHOLD = -3;

    /// <summary>Holds the mapping threshold on Linux with glibc, and gives the heap's free pages back after each
    /// <see cref="MemoryRelease"/>; elsewhere, or on a C library without these calls, nothing changes. Call before
    /// the window opens.</summary>
    public static void HoldMapThreshold()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, MapThreshold);
            MemoryRelease.afterCompaction = GiveBackFreePages;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own allocator keeps its own policy.
        }
    }

    static void GiveBackFreePages()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* not glibc */ }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
