/*
 * Checks that FileLog writes a line plain to stdout and stamped to its file, and how it carries on
 * when the file cannot be opened or written. Two StringWriters take the place of stdout and stderr
 * and are shared by the logs a test opens, so the output of several sessions adds up in them. The
 * clock is stopped, so whole lines can be compared. Stamp, level and spaces take 27 characters,
 * which is what the [27..] slices skip.
 */
using System.Text.RegularExpressions;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Platform;

public sealed class FileLogTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string path;
    readonly StringWriter stdout = new();
    readonly StringWriter stderr = new();

    public FileLogTests()
    {
        // The log lies one folder down, so a test can delete or block that folder and leave the
        // temporary root in place.
        path = temp.PathOf("logs", "scrivolo.log");
    }

    public void Dispose() => temp.Dispose();

    FileLog Open(string? at = null) => new(at ?? path, stdout, stderr, FixedTime.Dec22);

    /// <summary>Reads the file while the log may still hold it open, as a player's editor would.</summary>
    static string[] FileLines(string file)
    {
        // Sharing for writing is needed on Windows: without it the open fails while the log holds
        // the file for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Text that ends in a line break splits into a last empty piece, which is dropped here.
        // Empty text gives no lines.
        return reader.ReadToEnd().Split(Environment.NewLine)[..^1];
    }

    static string[] OutLines(StringWriter writer) => writer.ToString().Split(Environment.NewLine)[..^1];

    /// <summary>What a caller passes and the single line that must come out.</summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "Load 01", "Load 01" },
        { "  spaces and\ttabs stay  ", "  spaces and\ttabs stay  " },
        { "", "" },
        { "two\nlines", "two lines" },
        { "windows\r\nbreak", "windows break" },
        { "old\rbreak", "old break" },
        { "unicode\u2028separator", "unicode separator" },
        { "trailing break\n", "trailing break" },
        { "\r\nleading break", "leading break" },
        { "a\n\nb", "a  b" },
    };

    /// <summary>
    /// Breaks at either end are dropped, and each inner one becomes a space: "\r\n" counts as one
    /// break, while "a\n\nb" has two and gives two spaces. Ordinary spaces at the ends stay, so the
    /// text is not simply trimmed.
    /// </summary>
    [Theory, MemberData(nameof(Lines))]
    public void Each_call_is_one_line_plain_on_stdout_and_stamped_in_the_file(string given, string written)
    {
        using var log = Open();
        log.Info(given);
        log.Error(given);

        // The level shows only in the file. On stdout Info and Error look alike, and even an Error
        // leaves stderr empty.
        Assert.Equal([written, written], OutLines(stdout));
        // Read before Dispose: each line must already be flushed.
        Assert.Equal(["2026-12-22T23:15:00Z INFO  " + written, "2026-12-22T23:15:00Z ERROR " + written], FileLines(path));
        Assert.Empty(stderr.ToString());
    }

    [Fact]
    public void A_new_session_appends_and_lines_after_dispose_still_reach_stdout()
    {
        using (var first = Open()) first.Info("first session");
        var second = Open();
        second.Error("second session");
        second.Dispose();
        // Logging after Dispose must not throw; the line reaches stdout and is missing from the
        // file.
        second.Info("after close");

        Assert.Equal(["2026-12-22T23:15:00Z INFO  first session", "2026-12-22T23:15:00Z ERROR second session"], FileLines(path));
        Assert.Equal(["first session", "second session", "after close"], OutLines(stdout));
    }

    [Fact]
    public void Lines_from_many_threads_are_never_torn()
    {
        using (var log = Open())
            Parallel.For(0, 8, thread =>
            {
                for (int i = 0; i < 250; i++)
                    if (i % 2 == 0) log.Info($"thread {thread} line {i}");
                    else log.Error($"thread {thread} line {i}");
            });

        // Eight threads write 250 lines each, 2,000 in all. Their order across threads is not
        // fixed, so both sides are sorted before they are compared.
        var expected = Enumerable.Range(0, 8).SelectMany(t => Enumerable.Range(0, 250).Select(i => $"thread {t} line {i}")).Order().ToArray();
        // Anchored at both ends, so a torn or joined line does not match. The second group is the
        // text without stamp and level.
        var pattern = new Regex(@"^2026-12-22T23:15:00Z (INFO |ERROR) (thread \d line \d+)$");
        string[] fileLines = FileLines(path);
        Assert.All(fileLines, line => Assert.Matches(pattern, line));
        Assert.Equal(expected, fileLines.Select(line => pattern.Match(line).Groups[2].Value).Order().ToArray());
        Assert.Equal(expected, OutLines(stdout).Order().ToArray());
    }

    [Fact]
    public void When_the_file_cannot_be_opened_lines_go_to_stdout_and_the_problem_is_reported_once()
    {
        File.WriteAllText(temp.PathOf("blocker"), "a file, not a folder");
        string unusable = temp.PathOf("blocker", "scrivolo.log");

        using (var log = Open(unusable))
        {
            log.Info("Load 01");
            log.Error("Level 7 failed");
        }

        Assert.Equal(["Load 01", "Level 7 failed"], OutLines(stdout));
        // Two lines were logged, yet stderr holds one report, which names the path.
        string report = Assert.Single(OutLines(stderr));
        Assert.Contains(unusable, report);
    }

    [Fact]
    public void A_file_that_cannot_be_written_for_a_while_is_reopened_at_the_next_line_and_says_what_it_missed()
    {
        string folder = Path.GetDirectoryName(path)!;
        // A line such as "Load 01" takes 35 bytes with a one-byte line break, so four lines make
        // 140 and stay under the limit of 150. The fifth passes it and a roll-over falls due while
        // the folder is blocked.
        using var log = new FileLog(path, stdout, stderr, FixedTime.Dec22, maxBytes: 150);
        for (int i = 1; i <= 4; i++) log.Info($"Load {i:00}");
        // The folder goes and a file takes its place: neither rolling over nor a new file can work.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        for (int i = 5; i <= 9; i++) log.Info($"Load {i:00}");
        Assert.False(File.Exists(path));
        File.Delete(folder);
        // With the obstacle gone, the next call has to open the file again by itself and write the
        // note about missed lines ahead of its own.
        log.Error("Level 10 failed");

        string[] lines = FileLines(path);
        Assert.Equal("Level 10 failed", lines[^1][27..]);
        // The count is left open because it depends on when writing first fails: a deleted file
        // that is still open may go on taking lines.
        Assert.Matches(@"^\d+ log lines before this one could not be written to this file \(they went to stdout only\)$", lines[^2][27..]);
        // Nine loads and one error; the note about missed lines does not appear on stdout.
        Assert.Equal(10, OutLines(stdout).Length);
        // Said once on stderr, however many lines were missed.
        Assert.Single(OutLines(stderr), l => l.StartsWith("Cannot write the log file " + path));
        log.Info("Load 11");
        Assert.Equal("Load 11", FileLines(path)[^1][27..]);
    }

    [Fact]
    public void A_folder_removed_under_the_log_is_made_again_when_it_rolls_over()
    {
        using var log = new FileLog(path, stdout, stderr, FixedTime.Dec22, maxBytes: 150);
        for (int i = 1; i <= 4; i++) log.Info($"Load {i:00}");
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // Enough lines to pass the limit after the folder is gone. The last one is checked, since
        // lines written to the deleted file may be lost with it.
        for (int i = 5; i <= 12; i++) log.Info($"Load {i:00}");
        Assert.Equal("Load 12", FileLines(path)[^1][27..]);
    }

    [Theory]
    [InlineData(FileLog.MaxLineChars, 0)]
    [InlineData(FileLog.MaxLineChars + 1, 1)]
    [InlineData(50 * 1024 * 1024, 50 * 1024 * 1024 - FileLog.MaxLineChars)]
    public void A_long_line_is_cut_saying_how_much_went(int length, int cut)
    {
        using (var log = Open()) log.Info(new string('b', length));
        string written = FileLines(path).Single()[27..];
        string printed = OutLines(stdout).Single();
        Assert.Equal(written, printed);
        Assert.StartsWith(new string('b', Math.Min(length, FileLog.MaxLineChars)), written);
        // The StartsWith check above would let an added suffix through; the length rules that out.
        if (cut == 0) Assert.Equal(length, written.Length);
        else Assert.Equal($"{new string('b', FileLog.MaxLineChars)} … ({cut} more characters cut)", written);
    }
}
