/*
 * Checks the size limit of FileLog both at start-up and in the middle of a session. Open builds a
 * log on the temporary path with a stopped clock, so stamps are the same in all lines and their
 * length can be counted. The tests dispose the log before they look at the log file and at the
 * previous one, which has ".1" added to its name.
 */
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Platform;

/// <summary>The log file stays bounded: at its size limit it becomes the one previous file and a new one begins.</summary>
public sealed class FileLogRollOverTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string path;

    public FileLogRollOverTests() => path = temp.PathOf("scrivolo.log");

    public void Dispose() => temp.Dispose();

    FileLog Open(long maxBytes = FileLog.DefaultMaxBytes) => new(path, new StringWriter(), new StringWriter(), FixedTime.Dec22, maxBytes);

    static string[] Lines(string file) => File.ReadAllLines(file);

    [Fact]
    public void A_log_that_reached_1_MB_becomes_the_previous_one_at_start_up()
    {
        Assert.Equal(1024 * 1024, FileLog.DefaultMaxBytes);
        File.WriteAllText(path + ".1", "the run before the last\n");
        string big = new string('x', 99) + "\n";
        // 10,486 lines of 100 bytes make 1,048,600 bytes, 24 over the limit of 1,048,576.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(big, 1024 * 1024 / 100 + 1)));
        long oldSize = new FileInfo(path).Length;

        using (var log = Open()) log.Info("Load 01");

        Assert.Equal(oldSize, new FileInfo(path + ".1").Length); // the one before it is gone
        Assert.Equal(["2026-12-22T23:15:00Z INFO  Load 01"], Lines(path));
        // The directory listing shows that no third file, such as a ".2", is left.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(temp.path).Order());
    }

    [Fact]
    public void A_log_below_the_limit_is_appended_to()
    {
        File.WriteAllText(path, "earlier\n");
        using (var log = Open()) log.Info("Load 02");
        Assert.Equal(["earlier", "2026-12-22T23:15:00Z INFO  Load 02"], Lines(path));
        Assert.False(File.Exists(path + ".1"));
    }

    [Fact]
    public void A_long_session_rolls_over_as_it_goes_and_keeps_the_latest_lines()
    {
        const int limit = 2000;
        using (var log = Open(limit))
            for (int i = 1; i <= 500; i++) log.Info($"Load {i:000}");

        long size = new FileInfo(path).Length, previous = new FileInfo(path + ".1").Length;
        int lineBytes = "2026-12-22T23:15:00Z INFO  Load 001\n".Length;
        // A line is written whole, so a file may pass the limit by less than one line. At 36 bytes
        // a line, 55 lines are 1,980 bytes and the 56th brings the file to 2,016.
        Assert.InRange(size, 1, limit + lineBytes);
        Assert.InRange(previous, limit, limit + lineBytes);
        // Nothing is lost between the two files: the latest lines, in order, end with the last one written.
        var kept = Lines(path + ".1").Concat(Lines(path)).Select(l => int.Parse(l[^3..])).ToList();
        Assert.Equal(500, kept[^1]);
        // The numbers must run on without a gap across the two files. With 56 lines to a file, the
        // previous one ends at 448 and the kept lines run from 393 to 500.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        Assert.Equal([path, path + ".1"], Directory.GetFiles(temp.path).Order());
    }
}
