using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Video;

/// <summary>
/// Plays videos with the machine's ffmpeg: it decodes the file into raw RGBA frames on a pipe, paced to the video's
/// frame rate (-re), scaled and padded to the size asked for; a reader thread keeps the newest whole frame. Stopping
/// kills the process; if this process dies first, ffmpeg's next write finds the pipe closed and it ends on its own.
/// Without ffmpeg, <see cref="Play"/> plays nothing and the log says so once per process. Main thread.
/// </summary>
public sealed class FfmpegVideoPlayer(ILog log, string ffmpeg = "ffmpeg") : IVideoPlayer
{
    static int s_missingReported;

    readonly Lock gate = new();
    Process? process;
    Thread? reader;
    byte[] ready = [];
    bool fresh;
    volatile bool playing;
    volatile string? lastError;

    public bool isPlaying => playing;
    public string? error => lastError;

    /// <summary>The ffmpeg process of the video that plays, for tests and benchmarks; null when none.</summary>
    public Process? decoder => process;

    public void Play(string path, bool loop, int width, int height)
    {
        Stop();
        lastError = null;
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments(path, loop, width, height)) psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi) ?? throw new Win32Exception("no process");
        }
        catch (Win32Exception e)
        {
            lastError = $"ffmpeg cannot be started: {e.Message}";
            if (Interlocked.Exchange(ref s_missingReported, 1) == 0)
                log.Error($"Videos cannot play: {lastError} (install ffmpeg, e.g. apt-get install ffmpeg)");
            return;
        }
        string lastLine = "";
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastLine = e.Data; };
        p.BeginErrorReadLine();
        int frameBytes = width * height * 4;
        lock (gate)
        {
            ready = new byte[frameBytes];
            fresh = false;
        }
        process = p;
        playing = true;
        reader = new Thread(() => ReadFrames(p, frameBytes, path, () => lastLine)) { IsBackground = true, Name = "video decoder" };
        reader.Start();
    }

    /// <summary>ffmpeg's command line, as a list (never through a shell).</summary>
    internal static List<string> Arguments(string path, bool loop, int width, int height)
    {
        string w = width.ToString(CultureInfo.InvariantCulture), h = height.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-re" };
        if (loop) args.AddRange(["-stream_loop", "-1"]);
        args.AddRange(["-i", path, "-an", "-sn",
            "-vf", $"scale={w}:{h}:force_original_aspect_ratio=decrease,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2",
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return args;
    }

    void ReadFrames(Process p, int frameBytes, string path, Func<string> lastLine)
    {
        var back = new byte[frameBytes];
        var output = p.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                output.ReadExactly(back);
                lock (gate)
                {
                    if (process != p) return;
                    (ready, back) = (back, ready);
                    fresh = true;
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException or InvalidOperationException) { }
        // The stream ended: the video was over, or ffmpeg failed, or it was stopped.
        try { p.WaitForExit(); } catch (InvalidOperationException) { return; }
        lock (gate)
        {
            if (process != p) return;
            // The reason is in place before the video counts as ended, so whoever sees it end can read why.
            if (p.ExitCode != 0)
            {
                lastError = $"ffmpeg could not play {path}: {lastLine()}";
                log.Error($"Video stopped: {lastError}");
            }
            playing = false;
        }
    }

    public bool TryTakeFrame(byte[] pixels)
    {
        lock (gate)
        {
            if (!fresh || ready.Length != pixels.Length) return false;
            Buffer.BlockCopy(ready, 0, pixels, 0, pixels.Length);
            fresh = false;
            return true;
        }
    }

    public void Stop()
    {
        Process? p;
        lock (gate)
        {
            p = process;
            process = null;
            fresh = false;
            playing = false;
        }
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
        try { p.WaitForExit(2000); } catch (InvalidOperationException) { }
        reader?.Join(2000);
        reader = null;
        p.Dispose();
    }

    public void Dispose() => Stop();
}
