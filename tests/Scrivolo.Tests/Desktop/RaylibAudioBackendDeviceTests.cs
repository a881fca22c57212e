using System.Runtime.InteropServices;
using Raylib_cs;
using Scrivolo.Desktop;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Desktop;

/// <summary>
/// The backend on a real raylib device: ALSA's null output, which needs no sound card and plays faster than real
/// time, so clips that must still sound during a test are long and clips that must end are short.
/// </summary>
public sealed class RaylibAudioBackendDeviceTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("scrivolo-audio-").FullName;
    readonly MemoryLog log = new();
    readonly RaylibAudioBackend audio;

    /// <summary>
    /// Calls the C library directly because on Unix Environment.SetEnvironmentVariable changes only
    /// .NET's own copy, which native code such as ALSA does not see.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>ALSA's configuration for its null output, written once per test process under a name of its own:
    /// a file shared with another test run could be read while that run writes it (empty, so no device). It
    /// outlives the tests, as ALSA may read it again at each device opening.</summary>
    static readonly Lazy<string> NullOutputConfig = new(() =>
    {
        string config = Path.Combine(Path.GetTempPath(), $"scrivolo-tests-alsa-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type null }\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(config);
        return config;
    });

    public RaylibAudioBackendDeviceTests()
    {
        // ALSA reads its configuration from the native environment; a variable already set (a real setup) wins.
        SetNativeEnvironment("ALSA_CONFIG_PATH", NullOutputConfig.Value, 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        audio = RaylibAudioBackend.Open(log);
        Assert.True(audio.HasDevice, "no audio device even on ALSA's null output (is libasound2 installed?)");
    }

    public void Dispose()
    {
        // The backend goes first, since streamed music may still be reading from a file in the
        // folder.
        audio.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>A mono 16-bit WAV of a quiet tone.</summary>
    string Wav(string name, double seconds, int rate = 8000)
    {
        // The folder part of the name matters: a clip under Music is streamed, one under Sounds is
        // decoded whole.
        string path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size counts everything after its own field: 36 header bytes plus two per frame.
        // Half a second at 22050 Hz is 11025 frames, so 22050 data bytes and a size of 22086.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8);
        // In order: length of the format block, PCM, one channel, sample rate, bytes per second,
        // bytes per frame, bits per sample. The casts to short matter, because they make
        // BinaryWriter emit two bytes where the format has two-byte fields.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(500 * Math.Sin(i * 0.1)));
        return path;
    }

    /// <summary>
    /// A clip that fails to load is null, which is turned into a failure naming the file instead of
    /// a null reference later in the test.
    /// </summary>
    AudioClip Load(string path) => audio.LoadClip(path, Path.GetFileNameWithoutExtension(path)) ?? throw new Xunit.Sdk.XunitException($"{path} did not load");
    static AudioSource Source(string name, bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.loop = loop;
        return s;
    }
    /// <summary>
    /// Meant for decoded clips; the tests reach a streamed clip through its music field instead.
    /// </summary>
    static IReadOnlyList<Sound> Voices(AudioClip clip) => ((RaylibClip)clip.data!).voices!.all;

    /// <summary>Feeds the music like the frame loop does until the condition holds or a few seconds pass.</summary>
    bool FeedUntil(Func<bool> condition, int milliseconds = 5000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            if (condition()) return true;
            audio.Update();
            Thread.Sleep(5);
        }
        // One last look, so a condition met by the final Update still counts.
        return condition();
    }

    [Fact]
    public void Music_streams_sounds_decode_with_their_length_and_an_undecodable_file_is_named_once()
    {
        var tick = Load(Wav("Sounds/Tick.wav", 0.5, 22050));
        Assert.Equal(0.5f, tick.length, 3);
        Assert.False(((RaylibClip)tick.data!).streamed);

        var theme = Load(Wav("Music/Theme.wav", 2.0));
        Assert.Equal(2.0f, theme.length, 2);
        Assert.True(((RaylibClip)theme.data!).streamed);

        string broken = Path.Combine(dir, "Sounds", "Broken.ogg");
        File.WriteAllText(broken, "not a sound");
        Assert.Null(audio.LoadClip(broken, "Broken"));
        // The second load must fail as quietly as it can: null again, but no second error line.
        Assert.Null(audio.LoadClip(broken, "Broken"));
        Assert.Single(log.errors, e => e.Contains("Broken.ogg"));
    }

    [Fact]
    public void Each_source_plays_one_clip_and_stopping_one_leaves_the_others()
    {
        var hum = Load(Wav("Sounds/Hum.wav", 120));
        var other = Load(Wav("Sounds/Other.wav", 120));
        AudioSource a = Source("a"), b = Source("b");
        audio.Play(a, hum);
        audio.Play(b, hum);
        Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b));

        audio.Stop(a);
        Assert.False(audio.IsPlaying(a));
        Assert.True(audio.IsPlaying(b));

        audio.Play(b, other);
        Assert.True(audio.IsPlaying(b));
        // Moving b to the other clip must silence the voice it had; a was stopped before, so no
        // voice of hum may be left sounding.
        Assert.DoesNotContain(Voices(hum), v => Raylib.IsSoundPlaying(v));
    }

    [Fact]
    public void One_shots_of_a_clip_overlap_and_a_fifth_cuts_off_the_oldest_play()
    {
        // ALSA's null output plays faster than real time, so on a loaded machine a voice may finish between two
        // calls; the scenario counts when one attempt runs without that happening.
        var hum = Load(Wav("Sounds/Hum.wav", 120));
        string? failure = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var source = Source("effects" + attempt);
            // The source takes the first voice and the loop fills the rest, so the one-shot after
            // it finds none free and must take the oldest, which is the source's. The number of
            // voices stays the same and the source no longer plays.
            audio.Play(source, hum);
            for (int i = 0; i < RaylibAudioBackend.VoicesPerClip - 1; i++) audio.PlayOneShot(source, hum, 0.5f);
            int playing = Voices(hum).Count(v => Raylib.IsSoundPlaying(v));
            bool sourcePlaying = audio.IsPlaying(source);
            audio.PlayOneShot(source, hum, 0.5f);
            int voices = Voices(hum).Count;
            bool sourceAfter = audio.IsPlaying(source); // its voice went to the newest one-shot
            if (playing == RaylibAudioBackend.VoicesPerClip && sourcePlaying && voices == RaylibAudioBackend.VoicesPerClip && !sourceAfter)
                return;
            failure = $"playing {playing}, source playing {sourcePlaying}, voices {voices}, source after {sourceAfter}";
            // Silences everything this attempt started, so leftover voices do not count in the
            // next one.
            audio.Stop(source);
            foreach (var v in Voices(hum)) Raylib.StopSound(v);
        }
        Assert.Fail("one-shots did not overlap as expected: " + failure);
    }

    [Fact]
    public void Looping_music_plays_on_past_its_end_and_music_that_does_not_loop_ends()
    {
        var theme = Load(Wav("Music/Theme.wav", 0.3));
        var music = Source("music", loop: true);
        audio.Play(music, theme);
        var stream = ((RaylibClip)theme.data!).music;
        // The condition is the failure here: FeedUntil returns true as soon as the music stops.
        // 1.5 s is five times the clip's 0.3 s, so the end is passed on the way.
        Assert.False(FeedUntil(() => !audio.IsPlaying(music), 1500), "looping music stopped");
        // The time played starts over with each round, so it stays within the length of the clip.
        Assert.True(Raylib.GetMusicTimePlayed(stream) <= theme.length);

        music.loop = false;
        // Played again after clearing loop, so this play is the one that has to run out.
        audio.Play(music, theme);
        Assert.True(FeedUntil(() => !audio.IsPlaying(music)), "music that does not loop did not end");
    }

    [Fact]
    public void Paused_music_holds_its_place_and_plays_on_when_resumed()
    {
        var theme = Load(Wav("Music/Theme.wav", 120));
        var music = Source("music", loop: true);
        audio.Play(music, theme);
        var stream = ((RaylibClip)theme.data!).music;
        Assert.True(FeedUntil(() => Raylib.GetMusicTimePlayed(stream) > 0.2f));

        audio.SetPaused(true);
        float at = Raylib.GetMusicTimePlayed(stream);
        Thread.Sleep(100);
        // Feeding the stream after the wait is the real test, as an Update that ignored the pause
        // would move the position; the comparison is therefore exact.
        audio.Update();
        Assert.Equal(at, Raylib.GetMusicTimePlayed(stream));
        // A paused source still counts as playing, so callers do not mistake a pause for the end
        // of the music.
        Assert.True(audio.IsPlaying(music));

        audio.SetPaused(false);
        Assert.True(FeedUntil(() => Raylib.GetMusicTimePlayed(stream) > at + 0.2f), "music did not resume");
    }

    [Fact]
    public void Closing_unloads_and_closes_the_device_and_later_calls_are_ignored()
    {
        var hum = Load(Wav("Sounds/Hum.wav", 120));
        var source = Source("effects");
        audio.Play(source, hum);
        // The test class disposes the backend once more afterwards, so a second Dispose has to be
        // harmless as well.
        audio.Dispose();
        Assert.False(Raylib.IsAudioDeviceReady());
        audio.Play(source, hum);
        audio.Update();
        Assert.False(audio.IsPlaying(source));
    }
}
