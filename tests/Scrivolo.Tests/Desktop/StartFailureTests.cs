using System.Diagnostics;

namespace Scrivolo.Tests.Desktop;

/// <summary>
/// The real program, started where it cannot open a window: one error line in the log and on stderr, exit code 1,
/// no stack trace. (The window system failing after the display check is reproduced by hand: many starts on a fresh
/// X server under load.)
/// </summary>
public sealed class StartFailureTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("scrivolo-start-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    static string FreeDisplay()
    {
        for (int n = 990; n < 1100; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
        throw new InvalidOperationException("no free display number");
    }

    (int code, string stdout, string stderr) Run(string? display)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Scrivolo.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not end");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(null, "no X display (DISPLAY is not set")]
    [InlineData("free", "cannot open the X display")]
    public void Without_a_display_the_program_prints_one_line_and_exits_1(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, _, stderr) = Run(display == "free" ? FreeDisplay() : display);

        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Scrivolo could not start: cannot open the game window: ", line);
        Assert.Contains(reason, line);
        var logged = File.ReadAllLines(Path.Combine(data, "scrivolo.log"));
        Assert.Single(logged, l => l.Contains(" ERROR "));
        Assert.Contains(logged, l => l.EndsWith(line));
        Assert.DoesNotContain(logged, l => l.Contains(" at Scrivolo") || l.Contains(".cs:line"));
    }
}
