using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace Scrivolo.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line (BenchmarkDotNet's own options: --filter, --list, --inProcess, …).
/// <c>--quick</c> swaps the default job for a short one (one launch, few iterations) for a fast look;
/// <c>soak [passes]</c> runs the memory soak instead (<see cref="MemorySoak"/>).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            MemorySoak.Run(args[1..]);
            return;
        }
        bool quick = args.Contains("--quick");
        args = args.Where(a => a != "--quick").ToArray();
        // The medians are the figures that count, so they are always shown, with the 95th percentile.
        IConfig config = DefaultConfig.Instance.AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        // As command-line job options, so they combine with the others (--inProcess, --runtimes, …).
        if (quick) args = [.. args, "--launchCount", "1", "--warmupCount", "3", "--iterationCount", "10"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
