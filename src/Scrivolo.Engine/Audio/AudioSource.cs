using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Audio;

/// <summary>
/// Plays clips: one assigned clip (play, stop, is-playing, volume, loop) and one-shots that overlap freely.
/// With no clip, Play does nothing. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    [Authored] float _volume = 1f;

    IAudioBackend? backend => gameObject.scene?.audio;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (backend != null && gameObject.scene != null) backend.SetVolume(this, _volume);
        }
    }

    public bool isPlaying => backend?.IsPlaying(this) ?? false;

    public void Play()
    {
        if (clip != null) backend?.Play(this, clip);
    }

    public void Stop() => backend?.Stop(this);

    /// <summary>Plays a clip once over whatever this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot != null) backend?.PlayOneShot(this, oneShot, _volume * volumeScale);
    }

    public override void OnDestroy() => backend?.Stop(this);
}
