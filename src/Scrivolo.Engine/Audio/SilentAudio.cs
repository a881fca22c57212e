namespace Scrivolo.Engine.Audio;

/// <summary>No sound device: every call is accepted and nothing is heard; nothing ever plays.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public AudioClip? LoadClip(string path, string name) => File.Exists(path) ? new AudioClip(name, 0f) : null;
    public void Play(AudioSource source, AudioClip clip) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;
    public void Update() { }
}
