/*
 * Starts the game on a headless host, gives the sound manager lists of one known track, and steps
 * time by hand so that clip, volume and playing state can be checked at chosen moments of a fade.
 * Most tests go through Start, which hands back the host for the caller to dispose; the last-level
 * test builds its own because it needs extra content. Assertions made without a step in between
 * check what a call does at once, while the host's audio log and heard list show what was played.
 */
using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Routines;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Audio;

/// <summary>Music: the first track, cross-fades between lists, stopping, and the sound setting.</summary>
public class SoundManagerTests
{
    static readonly AudioClip Game = new("game", 60f), Menu = new("menu", 60f);

    /// <summary>The scene with one gameplay and one menu track, stepped until the first music is due.</summary>
    static (HeadlessHost host, SoundManager sm) Start(Scrivolo.Engine.Storage.MemoryPreferenceStore? prefs = null)
    {
        var host = Play.Start(prefs ?? Play.Seen());
        var sm = SoundManager.instance!;
        // Set before the first step, so the track due at 0.1 s comes from these lists; with one
        // clip in each, the clip tells which list was used.
        sm.listMusicBG = [Game];
        sm.musicMain = [Menu];
        host.StepSeconds(0.1);
        return (host, sm);
    }

    static float Volume(SoundManager sm) => sm.backGroundSound.volume;

    [Fact]
    public void The_first_track_starts_without_a_fade_a_tenth_of_a_second_after_start_up()
    {
        var (host, sm) = Start();
        using var _ = host;
        Assert.Same(Game, sm.backGroundSound.clip);
        Assert.True(sm.backGroundSound.isPlaying);
        Assert.Equal(1f, Volume(sm));
        Assert.Equal(1, host.audio.log.Count(c => c.action == "play" && c.clip == "game"));
    }

    [Fact]
    public void On_the_last_level_the_first_track_comes_from_the_menu_list()
    {
        using var content = new TempContent();
        content.Copy("Levels/Level1.svg", "Levels/Level100.svg");
        // Declared after the content, so it is disposed first, while the content still exists.
        using var host = Play.Start(Play.Seen(100, 100), content: content);
        var sm = SoundManager.instance!;
        sm.listMusicBG = [Game];
        sm.musicMain = [Menu];
        host.StepSeconds(0.1);
        Assert.Same(Menu, sm.backGroundSound.clip);
    }

    [Fact]
    public void A_cross_fade_falls_for_a_second_changes_track_at_its_midpoint_and_rises_for_a_second()
    {
        var (host, sm) = Start();
        using var _ = host;
        sm.PlayBackgroundSound(sm.musicMain);
        Assert.Equal(RoutineState.Running, sm.coFadeBackgroundSound!.state);
        host.StepSeconds(0.5);
        // Compared to one decimal, so a frame of drift passes: 0.5 ± 1/60 is about 0.48 to 0.52,
        // which still rounds to 0.5.
        Assert.Equal(0.5f, Volume(sm), 1);
        Assert.Same(Game, sm.backGroundSound.clip);
        host.StepSeconds(0.5);
        Assert.Equal(0f, Volume(sm));
        // Frame times add up in single precision, so the midpoint may come a frame after the second.
        host.StepFrames();
        Assert.Same(Menu, sm.backGroundSound.clip);
        Assert.True(sm.backGroundSound.isPlaying);
        host.StepSeconds(0.5);
        Assert.Equal(0.5f, Volume(sm), 1);
        // The extra 0.05 s is three frames at 60 a second, enough to absorb the late midpoint
        // before full volume is checked exactly.
        host.StepSeconds(0.55);
        Assert.Equal(1f, Volume(sm));
        Assert.True(sm.coFadeBackgroundSound!.isDone);
    }

    [Fact]
    public void A_fade_that_replaces_one_still_running_jumps_to_full_volume_and_only_the_second_list_counts()
    {
        var (host, sm) = Start();
        using var _ = host;
        var other = new AudioClip("other", 60f);
        sm.PlayBackgroundSound([other]);
        host.StepSeconds(0.5);
        Assert.InRange(Volume(sm), 0.4f, 0.6f);
        sm.PlayBackgroundSound(sm.musicMain);
        host.StepFrames();
        // A fade going on from about 0.5 would fail here; one restarted from full has lost only
        // about 1/60 after a frame.
        Assert.True(Volume(sm) > 0.95f);
        host.StepSeconds(1.0);
        Assert.Same(Menu, sm.backGroundSound.clip);
        // The step above runs past the moment when the first fade would have changed track, so
        // this shows that fade was dropped.
        Assert.DoesNotContain("other", host.audio.heard);
    }

    [Fact]
    public void Stopping_fades_out_clears_the_track_and_a_later_track_starts_at_once()
    {
        var (host, sm) = Start();
        using var _ = host;
        sm.StopMusicSound();
        host.StepSeconds(1.0 + 1.0 / 60);
        Assert.Null(sm.backGroundSound.clip);
        Assert.False(sm.backGroundSound.isPlaying);
        host.StepSeconds(1.05);
        Assert.Equal(1f, Volume(sm));
        sm.PlayBackgroundSound(sm.musicMain);
        // No step since the call: with no track to fade out, the clip is set within it.
        Assert.Same(Menu, sm.backGroundSound.clip);
        Assert.True(sm.backGroundSound.isPlaying);
    }

    [Fact]
    public void Sound_off_and_on_within_a_second_cross_fades_into_a_menu_track()
    {
        var (host, sm) = Start();
        using var _ = host;
        sm.soundEnable = false;
        sm.UpdateSoundBG();
        host.StepSeconds(0.5);
        sm.soundEnable = true;
        sm.UpdateSoundBG();
        Assert.Same(Game, sm.backGroundSound.clip);
        // Counted from switching on, not from the fade half a second earlier.
        host.StepSeconds(1.0 + 1.0 / 60);
        Assert.Same(Menu, sm.backGroundSound.clip);
        Assert.True(sm.backGroundSound.isPlaying);
    }

    [Fact]
    public void With_sound_off_at_start_no_music_plays_until_it_is_switched_on()
    {
        var prefs = Play.Seen();
        prefs.SetInt("SoundKey", 0);
        var (host, sm) = Start(prefs);
        using var _ = host;
        Assert.Null(sm.backGroundSound.clip);
        host.StepSeconds(1);
        Assert.Empty(host.audio.heard);
        sm.SoundEnable = true;
        Assert.Equal(1, host.prefs.GetInt("SoundKey"));
        sm.UpdateSoundBG();
        Assert.Same(Menu, sm.backGroundSound.clip);
    }

    [Fact]
    public void The_page_turn_sound_does_not_restart_while_it_plays()
    {
        var (host, sm) = Start();
        using var _ = host;
        sm.nextPageLevelAudioSource.clip = new AudioClip("page", 0.3f);
        sm.PlayNextPageLevel();
        host.StepSeconds(0.1);
        sm.PlayNextPageLevel();
        host.StepSeconds(0.3);
        sm.PlayNextPageLevel();
        // The 0.3 s clip starts at 0, is still playing at 0.1 and has ended by 0.4, so three calls
        // give two plays.
        Assert.Equal(2, host.audio.heard.Count(c => c == "page"));
    }
}
