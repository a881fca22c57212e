using System.Diagnostics;
using Scrivolo.Desktop;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// The memory soak (<c>-- soak [passes] [--no-collect]</c>): levels 1…100 opened one after another on the headless
/// host, as many passes as asked (two by default). After every fifth load it prints the process's resident memory, the
/// highest resident memory just before a load since the line before, the GC's committed memory, then the managed heap
/// still live after a full collection (skipped with <c>--no-collect</c>, which leaves the collector to itself as in a
/// player's session, and prints the heap the last collection left instead), where the memory is
/// (<see cref="MemoryFigures"/>) and the rasteriser's idle scratch; at the end each figure as a multiple of its value
/// after the fifth load, and of its value after the same level a pass before. Not a BenchmarkDotNet benchmark: it
/// follows one long-running process, as a player's session is.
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
        Console.WriteLine($"load  level  RSS MB  top RSS*  committed MB  heap MB ({(collect ? "live after a full collection" : "after the last collection")})");
        Sample atFive = default, last = default, passBefore = default;
        int load = 0;
        double peak = 0;
        for (int pass = 0; pass < passes; pass++)
            for (int level = 1; level <= Levels; level++)
            {
                // Just before a load is the top of its level's curve: nothing collected since the level before.
                peak = Math.Max(peak, Environment.WorkingSet / 1048576.0);
                gc.LoadLevel(level);
                host.StepFrames(2); // the replaced level is removed at the end of the next frame
                load++;
                if (load % 5 != 0 && load != 1) continue;
                last = Measure(collect);
                if (load == 5) atFive = last;
                if (load == (passes - 1) * Levels) passBefore = last;
                Console.WriteLine($"{load,4}  {level,5}  {last.rss,6:0.0}  {peak,9:0.0}  {last.committed,12:0.0}  {last.heap,7:0.0}   " +
                                  $"{MemoryFigures.Now()}, idle scratch {SvgElementRasteriser.scratchPool.IdleBytes / 1048576.0:0.0}");
                peak = 0;
            }
        Console.WriteLine($"after {load} loads, as a multiple of load 5: RSS {last.rss / atFive.rss:0.00}x, " +
                          $"committed {last.committed / atFive.committed:0.00}x, heap {last.heap / atFive.heap:0.00}x");
        if (passes > 1)
            Console.WriteLine($"the same level a pass before (load {load - Levels}): RSS {last.rss / passBefore.rss:0.00}x, " +
                              $"committed {last.committed / passBefore.committed:0.00}x, heap {last.heap / passBefore.heap:0.00}x");
        Console.WriteLine("* the highest RSS just before a load since the line before");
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
