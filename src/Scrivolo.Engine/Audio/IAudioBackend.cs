namespace Scrivolo.Engine.Audio;

/// <summary>
/// Sound output as the scene's audio sources drive it. The desktop plays it; the headless host records it.
/// Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Loads a clip from a file; null when there is no such file or it cannot be read.</summary>
    AudioClip? LoadClip(string path, string name);
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
    /// <summary>Once per frame, after the frame's routines and tweens: keeps streamed music fed.</summary>
    void Update();
}
