using Scrivolo.Platform;
using Scrivolo.Progress;

namespace Scrivolo.Audio;

/// <summary>
/// Plays the game's sound effects, gated by the sound setting it mirrors from the store. Effects are one-shots on
/// the effects source, so they overlap; the drawing sound restarts only once its previous play has ended.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public List<AudioClip> listFailPen = new();
    public List<AudioClip> listCompletePen = new();
    public AudioSource audioSource = null!;
    public AudioSource drawAudioSource = null!;
    /// <summary>Played by the HUD for a part icon shown as done.</summary>
    public AudioClip? trueTick;
    /// <summary>Volume of music and effects; 1 once started.</summary>
    public float volSound = 1f;
    /// <summary>Mirror of the stored sound setting: true means sound on.</summary>
    public bool soundEnable;

    public override void Awake()
    {
        if (instance == null || instance.isDestroyed)
        {
            instance = this;
            scene.DontDestroyOnLoad(gameObject);
        }
        else gameObject.Destroy();
        soundEnable = SectionSettings.SoundEnable;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start() => volSound = 1f;

    public void PlayPenFail() => PlayRandomAudioClip(listFailPen);
    public void PlayPenComplete() => PlayRandomAudioClip(listCompletePen);

    /// <summary>Starts the drawing sound unless it is still playing.</summary>
    public void PlayDraw()
    {
        if (soundEnable && !drawAudioSource.isPlaying) drawAudioSource.Play();
    }

    /// <summary>Plays a clip once on the effects source when sound is on.</summary>
    public void PlayAudioClip(AudioClip? clip)
    {
        if (soundEnable && clip != null) audioSource.PlayOneShot(clip, volSound);
    }

    /// <summary>Plays a clip of the list, picked at random, once on the effects source.</summary>
    public void PlayRandomAudioClip(List<AudioClip> list)
    {
        if (!soundEnable || list.Count == 0) return;
        audioSource.PlayOneShot(list[scene.random.Next(0, list.Count)], volSound);
    }
}
