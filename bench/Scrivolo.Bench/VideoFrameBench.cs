using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Scrivolo.Desktop;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Video;

namespace Scrivolo.Bench;

/// <summary>
/// What a promotion video costs the main loop per frame at 240 × 426: taking the newest frame the ffmpeg reader thread
/// holds (a locked copy), and uploading it into the screen's texture in a real raylib window. Needs a display: run
/// under Xvfb (bench/video.sh does).
/// </summary>
[MemoryDiagnoser]
public class VideoFrameBench
{
    const int W = 240, H = 426;
    string folder = "";
    FfmpegVideoPlayer player = null!;
    RaylibRenderBackend backend = null!;
    object texture = null!;
    readonly PixelImage frame = new(W, H);

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("scrivolo-video-bench-").FullName;
        string video = MakeVideo(Path.Combine(folder, "promo.mp4"));
        player = new FfmpegVideoPlayer(new MemoryLog());
        player.Play(video, loop: true, W, H);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "video bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under Xvfb");
        backend = new RaylibRenderBackend(new MemoryLog());
        texture = backend.CreateTexture(frame);
        var clock = Stopwatch.StartNew();
        while (!player.TryTakeFrame(frame.pixels))
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new InvalidOperationException("no frame came: " + player.error);
            Thread.Sleep(5);
        }
    }

    /// <summary>The copy of the newest frame, as <c>VideoPlayer.Update</c> makes it each frame (the reader thread has
    /// always put a new one there between two 30 fps frames; here most calls find none, so this is the lock alone
    /// and <see cref="CopyFrame"/> the copy).</summary>
    [Benchmark]
    public bool TakeFrame() => player.TryTakeFrame(frame.pixels);

    [Benchmark]
    public void CopyFrame() => Buffer.BlockCopy(frame.pixels, 0, scratch, 0, scratch.Length);
    readonly byte[] scratch = new byte[W * H * 4];

    /// <summary>The upload of one frame into the texture (glTexSubImage2D).</summary>
    [Benchmark]
    public void UploadFrame() => backend.UpdateTexture(texture, frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        player.Dispose();
        backend.DestroyTexture(texture);
        backend.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A 4 s, 30 fps test pattern made with ffmpeg, as the promotion videos are sized.</summary>
    public static string MakeVideo(string path)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                     $"testsrc2=size={W}x{H}:rate=30:duration=4", "-pix_fmt", "yuv420p", "-c:v", "libx264", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg: " + err);
        return path;
    }
}
