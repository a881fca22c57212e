/*
 * Builds the sound manager under the managers object, with its audio sources as children, and
 * loads its clips by name from the scene's resources. A clip that cannot be loaded is logged and
 * the build goes on, so single clips can be null and lists can be short or empty; code that plays
 * them has to allow for both.
 */
using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;

namespace Scrivolo.Layout;

/// <summary>The sound manager with its four sources (effects, drawing, music, page turn) and every clip it plays.</summary>
internal static class SoundLayout
{
    public static SoundManager Build(Scene scene, GameObject managers)
    {
        var go = new GameObject("SoundManager", managers.transform);
        var sm = go.AddComponent<SoundManager>();
        sm.audioSource = new GameObject("Effects", go.transform).AddComponent<AudioSource>();
        var draw = new GameObject("Draw", go.transform).AddComponent<AudioSource>();
        sm.drawAudioSource = draw;
        // Only loops here and gets no clip: the candidates are in listMusicBG and musicMain below.
        var music = new GameObject("Music", go.transform).AddComponent<AudioSource>();
        music.loop = true;
        sm.backGroundSound = music;
        sm.nextPageLevelAudioSource = new GameObject("NextPage", go.transform).AddComponent<AudioSource>();

        AudioClip? Clip(string name)
        {
            var clip = scene.resources.LoadClip(name);
            if (clip == null) scene.log.Error($"Sound {name} is missing or cannot be read; the game plays without it");
            return clip;
        }
        // OfType drops the nulls, so one missing file out of two leaves a list of one. ToList
        // loads at once, so errors are logged during the build.
        List<AudioClip> Clips(params string[] names) => names.Select(Clip).OfType<AudioClip>().ToList();

        sm.listMusicBG = Clips("Music/Gameplay1.ogg", "Music/Gameplay2.ogg");
        sm.musicMain = Clips("Music/Menu1.ogg");
        sm.listFailPen = Clips("Sounds/PenFail1.ogg", "Sounds/PenFail2.ogg");
        sm.listCompletePen = Clips("Sounds/PenComplete1.ogg", "Sounds/PenComplete2.ogg");
        sm.listDialogWin = Clips("Sounds/DialogWin1.ogg", "Sounds/DialogWin2.ogg");
        draw.clip = Clip("Sounds/Draw.ogg");
        sm.nextPageLevelAudioSource.clip = Clip("Sounds/NextPage.ogg");
        sm.settingOpen = Clip("Sounds/SettingOpen.ogg");
        sm.settingClose = Clip("Sounds/SettingClose.ogg");
        sm.choiceLevel = Clip("Sounds/ChoiceLevel.ogg");
        sm.hintButton = Clip("Sounds/HintButton.ogg");
        sm.mainButton = Clip("Sounds/MainButton.ogg");
        sm.trueTick = Clip("Sounds/TrueTick.ogg");
        return sm;
    }
}
