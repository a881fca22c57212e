using System.Collections;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Routines;
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Util;

namespace Scrivolo.Audio;

/// <summary>
/// Plays the background music and the sound effects, gated by the sound setting it mirrors from the store.
/// Music changes with a cross-fade: the running track fades out over a second, the next is set, and the volume
/// fades back in over a second. Effects are one-shots on the effects source, so they overlap; the drawing and
/// page-turn sounds restart only once their previous play has ended.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public List<AudioClip> listMusicBG = new();
    public List<AudioClip> musicMain = new();
    public List<AudioClip> listFailPen = new();
    public List<AudioClip> listCompletePen = new();
    public List<AudioClip> listDialogWin = new();
    public AudioSource audioSource = null!;
    public AudioSource backGroundSound = null!;
    public AudioSource drawAudioSource = null!;
    public AudioSource nextPageLevelAudioSource = null!;
    public AudioClip? settingOpen;
    public AudioClip? settingClose;
    public AudioClip? choiceLevel;
    public AudioClip? hintButton;
    public AudioClip? mainButton;
    /// <summary>Played by the HUD for a part icon shown as done.</summary>
    public AudioClip? trueTick;
    /// <summary>Volume of music and effects; 1 once started.</summary>
    public float volSound = 1f;
    /// <summary>Mirror of the stored sound setting: true means sound on.</summary>
    public bool soundEnable;
    /// <summary>The music fade that is running, if any.</summary>
    public RoutineHandle? coFadeBackgroundSound;

    const float FadeDuration = 2f;
    const float FirstMusicDelay = 0.1f;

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

    public override void Start()
    {
        volSound = 1f;
        SoundBackground();
        TaskUtil.Delay(this, () =>
        {
            bool onList = GameController.instance?.currentLevelID == SectionSettings.TotalLevel;
            PlayBackgroundSound(onList ? musicMain : listMusicBG);
        }, FirstMusicDelay);
    }

    /// <summary>The sound setting: reading gives the mirror; writing sets it and stores it.</summary>
    public bool SoundEnable
    {
        get => soundEnable;
        set
        {
            soundEnable = value;
            SectionSettings.SoundEnable = value;
        }
    }

    public void UpdateVolume()
    {
        volSound = 1f;
        SoundBackground();
    }

    public void SoundBackground() => backGroundSound.volume = volSound;

    /// <summary>After the sound button flipped the setting: menu music on, or the music faded out.</summary>
    public void UpdateSoundBG()
    {
        if (soundEnable) PlayBackgroundSound(musicMain);
        else StopMusicSound();
    }

    public void PlayPenFail() => PlayRandomAudioClip(listFailPen);
    public void PlayPenComplete() => PlayRandomAudioClip(listCompletePen);
    public void PlayWin() => PlayRandomAudioClip(listDialogWin);

    /// <summary>Starts the drawing sound unless it is still playing.</summary>
    public void PlayDraw()
    {
        if (soundEnable && !drawAudioSource.isPlaying) drawAudioSource.Play();
    }

    /// <summary>Starts the page-turn sound unless it is still playing.</summary>
    public void PlayNextPageLevel()
    {
        if (soundEnable && !nextPageLevelAudioSource.isPlaying) nextPageLevelAudioSource.Play();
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

    /// <summary>Changes the music to a random track of the list: at once when none is set, else by a cross-fade
    /// whose midpoint sets the track. A fade still running is replaced.</summary>
    public void PlayBackgroundSound(List<AudioClip> list)
    {
        if (!soundEnable || list.Count == 0) return;
        if (backGroundSound.clip == null)
        {
            backGroundSound.clip = list[scene.random.Next(0, list.Count)];
            backGroundSound.Play();
            return;
        }
        StopFade();
        var tracks = list;
        coFadeBackgroundSound = StartCoroutine(IEFadeInSound(backGroundSound, FadeDuration, () =>
        {
            backGroundSound.clip = tracks[scene.random.Next(0, tracks.Count)];
            backGroundSound.Play();
        }));
    }

    /// <summary>Fades the music out and stops it (whatever the setting); the volume comes back up afterwards.</summary>
    public void StopMusicSound()
    {
        StopFade();
        coFadeBackgroundSound = StartCoroutine(IEFadeInSound(backGroundSound, FadeDuration, () =>
        {
            backGroundSound.Stop();
            backGroundSound.clip = null;
        }));
    }

    void StopFade()
    {
        if (coFadeBackgroundSound != null) StopCoroutine(coFadeBackgroundSound);
        coFadeBackgroundSound = null;
    }

    /// <summary>A wait of <paramref name="timeDelay"/> seconds, then the clip; not started.</summary>
    public IEnumerator PlaySoundDelay(float timeDelay, AudioClip clip)
    {
        yield return new WaitForSeconds(timeDelay);
        PlayAudioClip(clip);
    }

    /// <summary>The cross-fade, not started: down from full volume over half the duration, the callback, back up
    /// over the other half, then full volume. It always starts from full volume.</summary>
    public IEnumerator IEFadeInSound(AudioSource source, float duration, Callback? callback)
    {
        float half = duration * 0.5f;
        float t = 0f;
        while (t < half)
        {
            t += scene.time.deltaTime;
            source.volume = volSound + (0f - volSound) * Math.Clamp(t / half, 0f, 1f);
            yield return null;
        }
        source.volume = 0f;
        callback?.Invoke();
        t = 0f;
        while (t < half)
        {
            t += scene.time.deltaTime;
            source.volume = volSound * Math.Clamp(t / half, 0f, 1f);
            yield return null;
        }
        source.volume = 1f;
    }
}
