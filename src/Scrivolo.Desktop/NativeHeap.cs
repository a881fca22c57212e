using System.Runtime.InteropServices;

namespace Scrivolo.Desktop;

/// <summary>
/// The C allocator's settings for the window's long sessions. Rasterising a level and uploading its pictures make
/// blocks of several megabytes; by default glibc raises its mapping threshold after such a block is freed, so the
/// next ones come from the heap and stay resident once freed. With the threshold held, every block above it is
/// mapped on its own and gone from resident memory when it is freed (soak figures in bench/README.md).
/// </summary>
static partial class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own (glibc's own starting threshold).</summary>
    public const int MapThreshold = 128 * 1024;

    const int M_MMAP_THRESHOLD = -3;

    /// <summary>Holds the mapping threshold on Linux with glibc; elsewhere, or on a C library without the setting,
    /// nothing changes. Call before the window opens.</summary>
    public static void HoldMapThreshold()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, MapThreshold);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own allocator keeps its own policy.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
