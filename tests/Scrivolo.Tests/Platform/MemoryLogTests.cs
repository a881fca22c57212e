/*
 * Checks the in-memory log for how it stores, forwards, clears and shares its lines. The first
 * test borrows its cases from the file log's tests, so both logs are held to the same single-line
 * form.
 */
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Platform;

public sealed class MemoryLogTests
{
    [Theory, MemberData(nameof(FileLogTests.Lines), MemberType = typeof(FileLogTests))]
    public void Captures_the_same_single_line_a_file_log_writes(string given, string written)
    {
        var log = new MemoryLog();
        log.Info(given);
        Assert.Equal([new LogLine(LogLevel.Info, written)], log.lines);
    }

    [Fact]
    public void Keeps_levels_and_order_forwards_every_line_and_clears_its_own_copy()
    {
        var inner = new MemoryLog();
        var log = new MemoryLog(inner);
        log.Info("Load 01");
        log.Error("Level 7 failed");
        log.Info("Load 02");

        LogLine[] expected = [new(LogLevel.Info, "Load 01"), new(LogLevel.Error, "Level 7 failed"), new(LogLevel.Info, "Load 02")];
        Assert.Equal(expected, log.lines);
        Assert.Equal(["Load 01", "Load 02"], log.infos);
        Assert.Equal(["Level 7 failed"], log.errors);
        Assert.Equal(expected, inner.lines);

        // The list taken before Clear must still hold three lines afterwards, so it may not be a
        // live view, and Clear must leave the inner log alone.
        var snapshot = log.lines;
        log.Clear();
        Assert.Empty(log.lines);
        Assert.Empty(log.errors);
        Assert.Equal(3, snapshot.Count);
        Assert.Equal(3, inner.lines.Count);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept_while_others_read()
    {
        var log = new MemoryLog();
        Parallel.For(0, 8, thread =>
        {
            for (int i = 0; i < 500; i++)
            {
                log.Info($"{thread}:{i}");
                if (i % 50 == 0) _ = log.errors.Count + log.lines.Count;
            }
        });
        // Eight workers write 500 messages each, and thread:i makes every one of them unique, so a
        // line lost to a race brings the count below 4000.
        Assert.Equal(4000, log.infos.Distinct().Count());
    }
}
