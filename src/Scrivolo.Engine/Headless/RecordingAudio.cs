using Scrivolo.Engine.Audio;

namespace Scrivolo.Engine.Headless;

/// <summary>What the game asked of the sound output, at a moment of game time.</summary>
public readonly record struct SoundCall(double time, string source, string action, string clip, float volume);

/// <summary>
/// The audio backend of the headless host: records every call and keeps each source "playing" for its clip's
/// length in game time (for ever when it loops, until stopped), so is-playing answers as a device would.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    readonly Func<double> now;
    readonly List<SoundCall> calls = new();
    readonly Dictionary<AudioSource, (double until, bool loop)> playing = new();

    /// <param name="now">Game time, read at each call.</param>
    public RecordingAudio(Func<double> now) => this.now = now;

    public IReadOnlyList<SoundCall> log => calls;
    public void Clear() => calls.Clear();

    /// <summary>Clips heard (played or one-shot) so far, in order.</summary>
    public IEnumerable<string> heard => calls.Where(c => c.action is "play" or "oneshot").Select(c => c.clip);

    /// <summary>A clip length for files the headless host "loads": a second, unless the file says otherwise.</summary>
    public float clipLength = 1f;

    public AudioClip? LoadClip(string path, string name) => File.Exists(path) ? new AudioClip(name, clipLength) : null;

    public void Play(AudioSource source, AudioClip clip)
    {
        calls.Add(new SoundCall(now(), Name(source), "play", clip.name, source.volume));
        playing[source] = (now() + clip.length, source.loop);
    }

    public void Stop(AudioSource source)
    {
        if (playing.Remove(source)) calls.Add(new SoundCall(now(), Name(source), "stop", source.clip?.name ?? "", source.volume));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) =>
        calls.Add(new SoundCall(now(), Name(source), "oneshot", clip.name, volume));

    public void SetVolume(AudioSource source, float volume) { }

    public bool IsPlaying(AudioSource source) =>
        playing.TryGetValue(source, out var p) && (p.loop || now() < p.until - 1e-9);

    public void Update() { }

    static string Name(AudioSource s) => s.gameObject.name;
}
