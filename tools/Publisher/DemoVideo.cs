using System.Diagnostics;
using Scrivolo.LevelForge;
using Scrivolo.Platform;

namespace Scrivolo.Publisher;

/// <summary>
/// A promotion video made from one of the game's levels: pose 1 (the parts to draw dashed) fading into the finished
/// pose 2, 240 × 426, 30 fps, 4 s, H.264 in mp4, drawn by LevelForge and put together by the machine's ffmpeg.
/// </summary>
public static class DemoVideo
{
    public const int Width = 240, Height = 426;

    /// <summary>Writes <c>level{N}.mp4</c> into <paramref name="folder"/> and returns its path.</summary>
    public static string Render(int level, string folder)
    {
        Directory.CreateDirectory(folder);
        string svg = File.ReadAllText(ContentStore.FindDefault().PathOf($"Levels/Level{level}.svg"));
        string work = Directory.CreateTempSubdirectory("scrivolo-demo-").FullName;
        try
        {
            string before = Path.Combine(work, "before.png"), after = Path.Combine(work, "after.png");
            using (var b = LevelForge.Render.Before(svg, Width / 720f)) LevelForge.Render.SavePng(b, before);
            using (var a = LevelForge.Render.After(svg, Width / 720f)) LevelForge.Render.SavePng(a, after);
            string output = Path.Combine(folder, $"level{level}.mp4");
            Ffmpeg("-nostdin", "-hide_banner", "-loglevel", "error", "-y",
                "-framerate", "30", "-loop", "1", "-t", "2.5", "-i", before,
                "-framerate", "30", "-loop", "1", "-t", "2.5", "-i", after,
                "-filter_complex", $"[0:v][1:v]xfade=transition=fade:duration=1:offset=1.5,scale={Width}:{Height},format=yuv420p",
                "-r", "30", "-c:v", "libx264", "-preset", "veryfast", "-movflags", "+faststart", output);
            return output;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static void Ffmpeg(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new IOException("ffmpeg did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new IOException($"ffmpeg is needed (apt-get install ffmpeg): {e.Message}", e); }
        using (p)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new IOException($"ffmpeg failed: {err.Trim()}");
        }
    }
}
