/*
 * Plays short generated videos through FfmpegVideoPlayer and checks pacing, looping, ending, error
 * reports and the end of the ffmpeg process. Play starts the decoder, TryTakeFrame is polled for
 * frames into the caller's buffer, and isPlaying and error tell how it went. Decoding happens in
 * another process, so the tests poll against a clock instead of expecting results at once. The
 * last test starts ffmpeg itself with the player's own arguments.
 */
using System.Diagnostics;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Video;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Platform;

/// <summary>The desktop video player on the machine's real ffmpeg, with videos made for the test.</summary>
public sealed class FfmpegVideoPlayerTests : IDisposable
{
    const int W = 240, H = 426;
    readonly TempFolder folder = new();
    readonly MemoryLog log = new();

    /// <summary>
    /// Polls every 5 ms and returns as soon as the condition holds. The check after the loop gives
    /// it a last chance when the final sleep ran past the limit.
    /// </summary>
    static bool Wait(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    [Fact]
    public void A_looping_video_arrives_as_changing_frames_at_its_own_pace_and_stopping_ends_ffmpeg()
    {
        string video = TestVideos.Make(folder.PathOf("one.mp4"), seconds: 1);
        using var player = new FfmpegVideoPlayer(log);
        player.Play(video, loop: true, W, H);
        Assert.True(player.isPlaying);
        // Taken while the decoder is alive, because the id is needed after Stop to look for the
        // process.
        int pid = player.decoder!.Id;
        // Four bytes a pixel, 240 × 426 × 4 = 408,960 bytes. A buffer of another size is refused,
        // as the 16-byte one below shows.
        var frame = new byte[W * H * 4];
        var frames = new List<byte[]>();
        var clock = Stopwatch.StartNew();
        // 2.5 s of a 1 s video: it loops, and comes at about 30 frames a second, not as fast as ffmpeg can go.
        while (clock.Elapsed.TotalSeconds < 2.5)
        {
            // The same buffer is filled again and again, so each frame is cloned before it is
            // kept.
            if (player.TryTakeFrame(frame)) frames.Add((byte[])frame.Clone());
            Thread.Sleep(5);
        }
        // At 30 frames a second 2.5 s gives about 75. The lower bound allows for a slow machine,
        // and the upper one fails if frames come unpaced.
        Assert.InRange(frames.Count, 45, 90);
        Assert.True(player.isPlaying, "a looping video is still playing after its end");
        Assert.NotEqual(frames[0], frames[10]);
        Assert.All(frames, f => Assert.Equal(255, f[3])); // opaque
        Assert.False(player.TryTakeFrame(new byte[16]), "a buffer of the wrong size takes nothing");

        player.Stop();
        Assert.False(player.isPlaying);
        // On Linux this folder exists as long as the process does, so Stop may not return ahead of
        // ffmpeg's end.
        Assert.False(Directory.Exists($"/proc/{pid}"), "ffmpeg is still running");
        Assert.Empty(log.errors);
    }

    [Fact]
    public void A_video_that_does_not_loop_ends_and_a_file_that_is_no_video_is_one_error_line()
    {
        string video = TestVideos.Make(folder.PathOf("short.mp4"), seconds: 0.3);
        using var player = new FfmpegVideoPlayer(log);
        player.Play(video, loop: false, W, H);
        Assert.True(Wait(() => !player.isPlaying, 5), "the video did not end");
        Assert.Null(player.error);

        string junk = folder.PathOf("junk.mp4");
        File.WriteAllText(junk, "<html>not a video</html>");
        // The same player is used again after its video ended. Looping is on, so an unreadable
        // file must stop playback instead of being tried over and over, with one line logged.
        player.Play(junk, loop: true, W, H);
        Assert.True(Wait(() => !player.isPlaying, 5));
        Assert.NotNull(player.error);
        Assert.Contains("junk.mp4", Assert.Single(log.errors));
    }

    [Fact]
    public void Without_ffmpeg_nothing_plays_and_the_reason_is_given()
    {
        using var player = new FfmpegVideoPlayer(log, ffmpeg: folder.PathOf("no-such-ffmpeg"));
        player.Play(folder.PathOf("any.mp4"), loop: true, W, H);
        Assert.False(player.isPlaying);
        Assert.StartsWith("ffmpeg cannot be started", player.error);
        Assert.False(player.TryTakeFrame(new byte[W * H * 4]));
    }

    [Fact]
    public void A_decoder_whose_reader_has_gone_ends_by_itself()
    {
        // What a killed game leaves: ffmpeg writing into a pipe nobody reads.
        string video = TestVideos.Make(folder.PathOf("orphan.mp4"), seconds: 1);
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in FfmpegVideoPlayer.Arguments(video, loop: true, W, H)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Keeps the error pipe drained; once full, it would block ffmpeg.
        p.BeginErrorReadLine();
        // A whole frame read first proves that ffmpeg is writing. The video loops, so only the
        // closed pipe can bring it to an end within the 5 s.
        p.StandardOutput.BaseStream.ReadExactly(new byte[W * H * 4]);
        p.StandardOutput.Close();
        Assert.True(p.WaitForExit(5000), "ffmpeg kept running after its pipe closed");
    }

    public void Dispose() => folder.Dispose();
}
