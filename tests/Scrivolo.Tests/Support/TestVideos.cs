using System.Diagnostics;

namespace Scrivolo.Tests.Support;

/// <summary>Small test videos made on the spot with the machine's ffmpeg (its moving test pattern), never fetched.</summary>
public static class TestVideos
{
    /// <summary>Writes an H.264 mp4 of <paramref name="seconds"/> at <paramref name="fps"/> and the given size.</summary>
    public static string Make(string path, double seconds = 2, int width = 240, int height = 426, int fps = 30)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi",
                     "-i", $"testsrc=size={width}x{height}:rate={fps}:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", "-preset", "veryfast", path })
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these tests need ffmpeg (apt-get install ffmpeg): " + e.Message);
        }
        using (p)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {path}: {err}");
        }
        return path;
    }
}
