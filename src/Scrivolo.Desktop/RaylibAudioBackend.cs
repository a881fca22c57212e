using Raylib_cs;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Desktop;

/// <summary>
/// Sound through raylib's audio device. Files under a "Music" folder are streamed music (kept fed by
/// <see cref="Update"/>); other files are sounds decoded into memory, each with a few aliases so one-shots of the same
/// clip overlap. Each source plays one clip at a time. Without a sound device it logs one error when opened and then
/// stays silent: no raylib audio call is made, clips load as silent ones and nothing ever plays.
/// A clip is loaded once per file and kept until <see cref="Dispose"/>; a music clip has one play position, so two
/// sources playing the same track share it (the later play takes it over). Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Voices per sound clip (the sound and its aliases): that many plays of one clip overlap, a further
    /// play cuts off the oldest.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>The line logged when there is no device.</summary>
    public const string NoDeviceMessage = "No sound device: the game runs silent";

    /// <summary>The line logged when the device opened.</summary>
    public const string DeviceOpenMessage = "Sound device open";

    readonly ILog log;
    bool device;
    bool paused;
    readonly Dictionary<string, AudioClip?> clips = new();
    readonly Dictionary<AudioSource, Playing> playing = new();
    /// <summary>Music streams started and not seen stopped, in start order: these are fed each frame.</summary>
    readonly List<RaylibClip> streams = new();
    /// <summary>Who played each music stream last (null for a one-shot).</summary>
    readonly Dictionary<RaylibClip, AudioSource?> streamOwner = new();

    /// <summary>What a source plays: its clip, and for a sound the voice and that voice's stamp when it was taken.</summary>
    readonly record struct Playing(RaylibClip clip, int voice, long stamp);

    RaylibAudioBackend(ILog log, bool device)
    {
        this.log = log;
        this.device = device;
    }

    /// <summary>Opens the default sound device; without one logs <see cref="NoDeviceMessage"/> once and returns a
    /// backend that stays silent. Once, before the game loads clips; any thread (it touches only the sound device, so
    /// it can run while the window opens), handed to the main thread before use.</summary>
    public static RaylibAudioBackend Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            log.Info(DeviceOpenMessage);
            return new RaylibAudioBackend(log, true);
        }
        log.Error(NoDeviceMessage);
        return new RaylibAudioBackend(log, false);
    }

    /// <summary>A backend that never touches the device (none is opened). Any thread, before use on the main thread.</summary>
    public static RaylibAudioBackend Silent(ILog log) => new(log, false);

    /// <summary>True while sound goes to a device.</summary>
    public bool HasDevice => device;

    /// <summary>Loads a clip once per file (later calls return the same clip, or null again). Null, with one error
    /// line naming the file, when it is missing or cannot be decoded. Silent: a clip of length 0 when the file exists.
    /// Main thread.</summary>
    public AudioClip? LoadClip(string path, string name)
    {
        string key = Path.GetFullPath(path);
        if (clips.TryGetValue(key, out var known)) return known;
        AudioClip? clip = null;
        if (!File.Exists(key)) log.Error($"sound file {path} not found");
        else if (!device) clip = new AudioClip(name, 0f);
        else clip = AudioFiles.IsStreamed(key) ? LoadMusic(key, name) : LoadSound(key, name);
        clips[key] = clip;
        return clip;
    }

    AudioClip? LoadMusic(string path, string name)
    {
        Music music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            log.Error($"music file {path} could not be decoded");
            return null;
        }
        return new AudioClip(name, Raylib.GetMusicTimeLength(music), new RaylibClip(path, music));
    }

    AudioClip? LoadSound(string path, string name)
    {
        Sound sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            log.Error($"sound file {path} could not be decoded");
            return null;
        }
        float length = sound.Stream.SampleRate > 0 ? (float)sound.FrameCount / sound.Stream.SampleRate : 0f;
        var voices = new VoicePool<Sound>(sound, VoicesPerClip, () => Raylib.LoadSoundAlias(sound), s => Raylib.IsSoundPlaying(s));
        return new AudioClip(name, length, new RaylibClip(path, voices));
    }

    /// <summary>Plays the clip from its start on the source, at the source's volume (music loops when the source
    /// does), stopping what the source played before. Main thread.</summary>
    public void Play(AudioSource source, AudioClip clip)
    {
        Stop(source);
        if (!device || clip.data is not RaylibClip rc) return;
        float volume = source.volume;
        if (rc.streamed)
        {
            StartStream(rc, source.loop, volume, source);
            playing[source] = new Playing(rc, 0, 0);
        }
        else
        {
            var voices = rc.voices!;
            int voice = voices.Take();
            Raylib.SetSoundVolume(voices[voice], volume);
            Raylib.PlaySound(voices[voice]);
            playing[source] = new Playing(rc, voice, voices.StampOf(voice));
        }
    }

    /// <summary>Plays the clip once over whatever else sounds, at the given volume; a music clip plays its stream once
    /// from the start (taking it over from a source playing it). Main thread.</summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!device || clip.data is not RaylibClip rc) return;
        if (rc.streamed)
        {
            StartStream(rc, false, volume, null);
            return;
        }
        var voices = rc.voices!;
        int voice = voices.Take();
        Raylib.SetSoundVolume(voices[voice], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voices[voice]);
    }

    void StartStream(RaylibClip rc, bool loop, float volume, AudioSource? owner)
    {
        if (streamOwner.TryGetValue(rc, out var previous) && previous != null && previous != owner) playing.Remove(previous);
        // Stopping first rewinds the stream: a play always starts at the beginning.
        Raylib.StopMusicStream(rc.music);
        rc.music.Looping = loop;
        Raylib.SetMusicVolume(rc.music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(rc.music);
        if (paused) Raylib.PauseMusicStream(rc.music);
        streamOwner[rc] = owner;
        if (!streams.Contains(rc)) streams.Add(rc);
    }

    /// <summary>Stops what the source plays (not its one-shots). Main thread.</summary>
    public void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var p) || !device) return;
        if (p.clip.streamed)
        {
            Raylib.StopMusicStream(p.clip.music);
            streams.Remove(p.clip);
            streamOwner.Remove(p.clip);
        }
        else if (Owns(p)) Raylib.StopSound(p.clip.voices![p.voice]);
    }

    /// <summary>Sets the volume of what the source plays now; its next play takes the source's volume. Main thread.</summary>
    public void SetVolume(AudioSource source, float volume)
    {
        if (!device || !playing.TryGetValue(source, out var p)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (p.clip.streamed) Raylib.SetMusicVolume(p.clip.music, volume);
        else if (Owns(p)) Raylib.SetSoundVolume(p.clip.voices![p.voice], volume);
    }

    /// <summary>True while the source's clip sounds (a paused host's music counts as playing). Main thread.</summary>
    public bool IsPlaying(AudioSource source)
    {
        if (!device || !playing.TryGetValue(source, out var p)) return false;
        if (p.clip.streamed) return (paused && streams.Contains(p.clip)) || Raylib.IsMusicStreamPlaying(p.clip.music);
        return Owns(p) && Raylib.IsSoundPlaying(p.clip.voices![p.voice]);
    }

    /// <summary>A sound's voice is still the source's while no later play has taken it.</summary>
    static bool Owns(Playing p) => p.clip.voices!.StampOf(p.voice) == p.stamp;

    /// <summary>Feeds every playing music stream; forgets the ones that have ended. Main thread, once per frame.</summary>
    public void Update()
    {
        if (!device || paused) return;
        for (int i = streams.Count - 1; i >= 0; i--)
        {
            var rc = streams[i];
            if (Raylib.IsMusicStreamPlaying(rc.music)) Raylib.UpdateMusicStream(rc.music);
            else
            {
                streams.RemoveAt(i);
                streamOwner.Remove(rc);
            }
        }
    }

    /// <summary>Pauses music while the host is paused (minimised) and resumes it after; frames do not run meanwhile,
    /// so an unpaused stream would repeat its last buffer. Main thread.</summary>
    public void SetPaused(bool paused)
    {
        if (this.paused == paused) return;
        this.paused = paused;
        if (!device) return;
        foreach (var rc in streams)
            if (paused) Raylib.PauseMusicStream(rc.music);
            else Raylib.ResumeMusicStream(rc.music);
    }

    /// <summary>Unloads every clip and closes the device; afterwards the backend is silent. Main thread, after the
    /// game has shut down.</summary>
    public void Dispose()
    {
        if (!device) return;
        device = false;
        playing.Clear();
        streams.Clear();
        streamOwner.Clear();
        foreach (var clip in clips.Values)
        {
            if (clip?.data is not RaylibClip rc) continue;
            if (rc.streamed)
            {
                Raylib.UnloadMusicStream(rc.music);
                continue;
            }
            var voices = rc.voices!.all;
            for (int i = voices.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
