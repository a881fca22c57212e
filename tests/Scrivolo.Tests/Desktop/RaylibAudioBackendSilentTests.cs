/*
 * Runs the audio backend made by RaylibAudioBackend.Silent, which reports no device, so these
 * checks need no sound hardware. One test follows LoadClip and its single clip per file, the other
 * sends a whole sequence of play, pause, stop and close calls. Each test gets its own log and
 * folder, so error counts start from empty.
 */
using Scrivolo.Desktop;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Desktop;

/// <summary>The backend with no sound device: accepts everything, plays nothing, says once what it could not load.</summary>
public sealed class RaylibAudioBackendSilentTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("scrivolo-audio-").FullName;
    readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Clips_load_once_per_file_and_a_missing_one_is_reported_once()
    {
        var audio = RaylibAudioBackend.Silent(log);
        Assert.False(audio.HasDevice);
        string tick = Path.Combine(dir, "Sounds", "Tick.ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(tick)!);
        // Three bytes are no Ogg stream, so getting a clip back shows that silent loading does not
        // depend on decoding.
        File.WriteAllBytes(tick, [1, 2, 3]);

        var clip = audio.LoadClip(tick, "Tick");
        Assert.NotNull(clip);
        Assert.Equal("Tick", clip.name);
        // The same file reached through a .. segment must give the same clip, so the lookup can't
        // go by the raw path text.
        Assert.Same(clip, audio.LoadClip(Path.Combine(dir, "Sounds", "..", "Sounds", "Tick.ogg"), "Tick"));

        string missing = Path.Combine(dir, "Sounds", "Gone.ogg");
        Assert.Null(audio.LoadClip(missing, "Gone"));
        Assert.Null(audio.LoadClip(missing, "Gone"));
        Assert.Single(log.errors, e => e.Contains("Gone.ogg"));
    }

    [Fact]
    public void Nothing_ever_plays_and_every_call_is_accepted_after_closing_too()
    {
        var audio = RaylibAudioBackend.Silent(log);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.loop = true;
        // A minute long, so not playing can't mean that it has already ended.
        var clip = new AudioClip("Theme", 60f);
        audio.Play(source, clip);
        audio.PlayOneShot(source, clip, 0.5f);
        audio.SetVolume(source, 0.2f);
        audio.SetPaused(true);
        audio.Update();
        audio.SetPaused(false);
        Assert.False(audio.IsPlaying(source));
        audio.Stop(source);
        audio.Dispose();
        audio.Play(source, clip);
        Assert.False(audio.IsPlaying(source));
    }
}
