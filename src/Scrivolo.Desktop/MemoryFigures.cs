using System.Runtime.InteropServices;

namespace Scrivolo.Desktop;

/// <summary>
/// Where the process's memory is, in MB, for the soaks: resident memory split into anonymous pages and mapped files,
/// the collector's committed memory and its generations as the last collection left them (with the free space inside
/// them), and the C allocator's heap. Tells a managed rise from a native one. Linux fills every figure; elsewhere the
/// ones it cannot read are 0.
/// </summary>
public readonly partial record struct MemoryFigures(
    double rss, double rssAnon, double rssFile, double gcCommitted,
    double gen0, double gen1, double gen2, double loh, double poh, double fragmented,
    double mallocUsed, double mallocFree, double mallocMapped)
{
    const double MB = 1048576.0;

    /// <summary>The figures now (no collection is made).</summary>
    public static MemoryFigures Now()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = gc.GenerationInfo;
        var size = new double[5];
        double fragmented = 0;
        for (int i = 0; i < gens.Length && i < size.Length; i++)
        {
            size[i] = gens[i].SizeAfterBytes / MB;
            fragmented += gens[i].FragmentationAfterBytes / MB;
        }
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var (anon, file) = ResidentSplit();
        var (used, free, mapped) = CHeap();
        return new MemoryFigures(self.WorkingSet64 / MB, anon, file, gc.TotalCommittedBytes / MB,
            size[0], size[1], size[2], size[3], size[4], fragmented, used, free, mapped);
    }

    /// <summary>One line of the figures, for a log or the console.</summary>
    public override string ToString() =>
        $"RSS {rss:0.0} (anon {rssAnon:0.0}, files {rssFile:0.0}), GC committed {gcCommitted:0.0}, " +
        $"gen0/1/2 {gen0:0.0}/{gen1:0.0}/{gen2:0.0}, LOH {loh:0.0}, POH {poh:0.0}, free in heap {fragmented:0.0}, " +
        $"C heap used {mallocUsed:0.0} free {mallocFree:0.0} mapped {mallocMapped:0.0}";

    static (double anon, double file) ResidentSplit()
    {
        double anon = 0, file = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line) / 1024.0;
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not Linux */ }
        return (anon, file);
    }

    static long Kb(string line) =>
        long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), out long kb) ? kb : 0;

    static (double used, double free, double mapped) CHeap()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0, 0);
        try
        {
            var m = mallinfo2();
            return ((double)m.uordblks / MB, (double)m.fordblks / MB, (double)m.hblkhd / MB);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return (0, 0, 0); }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();
}
