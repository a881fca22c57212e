using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Scrivolo.Tests.Support;

/// <summary>
/// Before any test runs, installs the Debian packages the tests need when they are missing (tests/prerequisites.sh),
/// so `dotnet test` alone works on a fresh machine. A failed install is reported once on stderr; the tests that need
/// the package then fail with their own message.
/// </summary>
static class Prerequisites
{
    [ModuleInitializer]
    internal static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        string script = Path.Combine(RepoRoot(), "tests", "prerequisites.sh");
        if (!File.Exists(script)) return;
        try
        {
            using var run = Process.Start(new ProcessStartInfo("bash", [script]) { RedirectStandardOutput = true })!;
            run.StandardOutput.ReadToEnd();
            if (!run.WaitForExit(TimeSpan.FromMinutes(5))) run.Kill(entireProcessTree: true);
            else if (run.ExitCode != 0) Console.Error.WriteLine($"tests: {script} failed with exit code {run.ExitCode}");
        }
        catch (Exception e) { Console.Error.WriteLine($"tests: {script} could not run: {e.Message}"); }
    }

    static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
