using System.Diagnostics;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// The memory soak (<c>-- soak [passes] [--no-collect]</c>): levels 1…100 opened one after another on the headless
/// host, as many passes as asked (two by default). After every fifth load it prints the process's resident memory and
/// the GC's committed memory as they are, then the managed heap still live after a full collection (skipped with
/// <c>--no-collect</c>, which leaves the collector to itself as in a player's session, and prints the heap the last
/// collection left instead); at the end each as a multiple of its value after the fifth load. Not a BenchmarkDotNet
/// benchmark: it follows one long-running process, as a player's session is.
/// </summary>
static class MemorySoak
{
    public const int Levels = 100;

    public static void Run(string[] args)
    {
        bool collect = !args.Contains("--no-collect");
        int passes = args.FirstOrDefault(a => !a.StartsWith('-')) is { } n && int.TryParse(n, out int p) && p > 0 ? p : 2;
        using var host = BenchScene.Start(1);
        var gc = GameController.instance!;
        Console.WriteLine($"load  level  RSS MB  committed MB  heap MB ({(collect ? "live after a full collection" : "after the last collection")})");
        Sample atFive = default, last = default;
        int load = 0;
        for (int pass = 0; pass < passes; pass++)
            for (int level = 1; level <= Levels; level++)
            {
                gc.LoadLevel(level);
                host.StepFrames(2); // the replaced level is removed at the end of the next frame
                load++;
                if (load % 5 != 0 && load != 1) continue;
                last = Measure(collect);
                if (load == 5) atFive = last;
                Console.WriteLine($"{load,4}  {level,5}  {last.rss,6:0.0}  {last.committed,12:0.0}  {last.heap,7:0.0}");
            }
        Console.WriteLine($"after {load} loads, as a multiple of load 5: RSS {last.rss / atFive.rss:0.00}x, " +
                          $"committed {last.committed / atFive.committed:0.00}x, heap {last.heap / atFive.heap:0.00}x");
    }

    public readonly record struct Sample(double rss, double committed, double heap);

    /// <summary>Resident and committed memory as they are, then the heap (all in MB).</summary>
    public static Sample Measure(bool collect)
    {
        const double MB = 1048576.0;
        using var self = Process.GetCurrentProcess();
        double rss = self.WorkingSet64 / MB;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / MB;
        double heap = collect ? GC.GetTotalMemory(forceFullCollection: true) / MB : GC.GetGCMemoryInfo().HeapSizeBytes / MB;
        return new Sample(rss, committed, heap);
    }
}
