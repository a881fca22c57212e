using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;

namespace Scrivolo.Game;

/// <summary>A level's own win sound: an audio source inside the level holding the clip.</summary>
public sealed class LevelSound : Component
{
    public AudioSource? audioSource;

    public override void Start() => audioSource = GetComponent<AudioSource>();

    /// <summary>Plays the clip when sound is on.</summary>
    public void PlayWinSound()
    {
        if (SoundManager.instance != null && SoundManager.instance.soundEnable) audioSource?.Play();
    }
}
