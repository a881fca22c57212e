using System.Diagnostics;
using Scrivolo.Game;
using SkiaSharp;

namespace Scrivolo.Publisher;

/// <summary>
/// A promotion video made from one of the game's levels: pose 1 (the parts to draw dashed) fading into the finished
/// pose 2 under a slow zoom, so every frame moves; 240 × 426, 30 fps, 4 s. LevelForge draws the poses, the frames
/// are blended here and the machine's ffmpeg encodes them (H.264 in mp4).
/// </summary>
public static class DemoVideo
{
    public const int Width = 240, Height = 426, Fps = 30;
    public const double Seconds = 4;

    /// <summary>Writes <c>level{N}.mp4</c> into <paramref name="folder"/> and returns its path.</summary>
    public static string Render(int level, string folder)
    {
        Directory.CreateDirectory(folder);
        string svg = new LevelFiles(LevelFiles.FindContent()).ReadText(LevelFiles.NameOf(level));
        string output = Path.Combine(folder, $"level{level}.mp4");
        using var before = SKImage.FromBitmap(LevelForge.Render.Before(svg, Width / 720f));
        using var after = SKImage.FromBitmap(LevelForge.Render.After(svg, Width / 720f));
        using var frame = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        using var paint = new SKPaint();
        var encoder = Ffmpeg("-nostdin", "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-r", $"{Fps}", "-i", "pipe:0",
            "-pix_fmt", "yuv420p", "-c:v", "libx264", "-preset", "veryfast", "-movflags", "+faststart", output);
        using (var input = encoder.StandardInput.BaseStream)
        {
            int frames = (int)(Seconds * Fps);
            for (int i = 0; i < frames; i++)
            {
                double t = (double)i / Fps;
                float zoom = 1f + 0.12f * (float)(t / Seconds);
                float reveal = Smooth((float)((t - 1.25) / 1.5));
                canvas.Clear(new SKColor(0xff, 0xfb, 0xf4));
                canvas.Save();
                canvas.Scale(zoom, zoom, Width / 2f, Height / 2f);
                canvas.DrawImage(before, 0, 0);
                paint.Color = SKColors.White.WithAlpha((byte)(reveal * 255));
                canvas.DrawImage(after, 0, 0, paint);
                canvas.Restore();
                input.Write(frame.GetPixelSpan());
            }
        }
        string err = encoder.StandardError.ReadToEnd();
        encoder.WaitForExit();
        if (encoder.ExitCode != 0) throw new IOException($"ffmpeg failed: {err.Trim()}");
        return output;
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    static Process Ffmpeg(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try { return Process.Start(psi) ?? throw new IOException("ffmpeg did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new IOException($"ffmpeg is needed (apt-get install ffmpeg): {e.Message}", e); }
    }
}
