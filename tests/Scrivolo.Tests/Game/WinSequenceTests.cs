/*
 * Wins levels in a headless game and checks, frame by frame, what is shown, heard, logged and
 * stored. WinLevelOne draws level 1's only part and returns the time of release, and StepTo then
 * moves the clock to an offset from it. Checking one frame before an event and again on it pins
 * the event to its frame. Offsets have to rise within a test, because time only runs forward. The
 * remaining tests cover levels with several parts, a level change during the wait, and the
 * finished copy kept for capture.
 */
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>The timeline after the last part is accepted, and the win step of each part.</summary>
public class WinSequenceTests
{
    /// <summary>Level 1 won on a fresh-looking store; returns the time of the release frame (t = 0).</summary>
    static double WinLevelOne(HeadlessHost host)
    {
        // Needs a started host. Clips are set before the part is traced, so the sounds of the
        // stroke and the win have something to play.
        Play.GiveClips();
        var src = Play.Level.GetComponentInChildren<LevelSound>()!.GetComponent<AudioSource>()!;
        // A clip with its own name makes the level's win sound easy to tell from the others in the
        // list of sounds heard.
        src.clip = new AudioClip("level-win", 1f);
        Play.TracePart(host, 0);
        return host.time;
    }

    /// <summary>
    /// Counts frames at 60 per second from the current time, so rounding does not build up over
    /// many calls. From 0.1 to 1.0 - 1/60 this gives 53 frames; truncating could lose one when the
    /// difference comes out just below a whole number.
    /// </summary>
    static void StepTo(HeadlessHost host, double t0, double t) => host.StepFrames((int)Math.Round((t0 + t - host.time) * 60));

    [Fact]
    public void The_last_part_runs_the_reveal_on_its_timeline()
    {
        using var host = Play.Start(Play.Seen());
        var level = Play.Level;
        var item = level.listDrawItem[0];
        var burst = Play.Controller.effectComplete!.listParticles[0];
        var ui = UIController.instance!;
        double t0 = WinLevelOne(host);

        // t = 0: the part starts fading in, play stops, progress is written at once.
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Equal(2, host.prefs.GetInt("CurrentLevelKey"));
        // The upper bound below 1 shows that the fade is still running on the release frame.
        Assert.InRange(item.winObj.color.a, 0f, 0.99f);
        Assert.Contains("Complete 01", host.log.infos);

        StepTo(host, t0, 0.1 - 1.0 / 60);
        Assert.Equal(0, burst.playCount);
        StepTo(host, t0, 0.1);
        Assert.Equal(1, burst.playCount);
        Assert.Equal(1f, item.winObj.color.a);
        Assert.Equal(0f, ui.hintObj!.color.a);

        StepTo(host, t0, 1.0 - 1.0 / 60);
        Assert.False(ui.gamePlay.item1.passObj.activeSelf);
        Assert.All(level.listImagePoseBefore, i => Assert.Equal(1f, i.color.a));
        StepTo(host, t0, 1.0);
        Assert.True(ui.gamePlay.item1.passObj.activeSelf);
        // The cross-fade starts with the tick at 1.0, so one frame later both poses must be partly
        // visible.
        StepTo(host, t0, 1.0 + 1.0 / 60);
        Assert.All(level.listImagePoseBefore, i => Assert.InRange(i.color.a, 0.01f, 0.99f));
        Assert.All(level.listImagePoseAfter, i => Assert.InRange(i.color.a, 0.01f, 0.99f));

        StepTo(host, t0, 1.15 - 1.0 / 60);
        Assert.DoesNotContain("level-win", host.audio.heard);
        StepTo(host, t0, 1.15);
        Assert.Contains("level-win", host.audio.heard);

        // The two fades differ in length: the old pose is gone half a second after the start,
        // while the new one is still rising and is checked as full at 2.25.
        StepTo(host, t0, 1.5);
        Assert.All(level.listImagePoseBefore, i => Assert.Equal(0f, i.color.a));
        Assert.All(level.listAnimPoseBefore, g => Assert.Equal(0f, g.color.a));
        Assert.All(level.listImagePoseAfter, i => Assert.True(i.color.a < 1f));

        // The popup is announced at 2.0, but the screens change places only at 2.5, so log and
        // visibility are checked separately.
        StepTo(host, t0, 2.0 - 1.0 / 60);
        Assert.DoesNotContain("ShowWinPopup", host.log.infos);
        StepTo(host, t0, 2.0);
        Assert.Contains("ShowWinPopup", host.log.infos);

        StepTo(host, t0, 2.25);
        Assert.All(level.listImagePoseAfter, i => Assert.Equal(1f, i.color.a));
        Assert.All(level.listAnimPoseAfter, g => Assert.Equal(1f, g.color.a));

        StepTo(host, t0, 2.5 - 1.0 / 60);
        Assert.True(ui.gamePlay.gameObject.activeSelf);
        StepTo(host, t0, 2.5);
        Assert.False(ui.gamePlay.gameObject.activeSelf);
        Assert.True(ui.winPopup.gameObject.activeSelf);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void With_sound_off_the_levels_own_sound_and_the_pen_sounds_stay_silent()
    {
        var prefs = Play.Seen();
        // Stored before the start, so the game comes up with sound already off.
        prefs.SetInt("SoundKey", 0);
        using var host = Play.Start(prefs);
        double t0 = WinLevelOne(host);
        // Runs past 1.15, when the level's sound would play. WinLevelOne has set the clips, so the
        // silence cannot come from missing ones.
        StepTo(host, t0, 2.5);
        Assert.Empty(host.audio.heard);
    }

    [Fact]
    public void Parts_before_the_last_keep_play_going_and_tick_off_the_HUD_a_second_later()
    {
        int id = Play.ThreeParts;
        using var host = Play.Start(Play.Seen(id, id));
        var level = Play.Level;
        var hud = UIController.instance!.gamePlay;
        Assert.Equal(3, hud.listDrawLevelItemUI.Count);
        Play.TracePart(host, 0);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.Equal(1, level.currentDrawItemIndex);
        // Progress moves on only when the whole level is won, so the stored level is still this
        // one.
        Assert.Equal(id, host.prefs.GetInt("CurrentLevelKey"));
        // Drawn without waiting for the first part's tick, so two HUD updates are pending and both
        // must survive the wait.
        Play.TracePart(host, 1);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.Equal(2, level.currentDrawItemIndex);
        host.StepSeconds(1.0);
        Assert.True(hud.item1.passObj.activeSelf);
        Assert.True(hud.item2.passObj.activeSelf);
        Assert.True(hud.item3.animProcessing.activeSelf);
        Play.TracePart(host, 2);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Equal(3, level.currentDrawItemIndex);
        // The index is now 3, one past the last of three parts, yet CurrentDrawItem still gives
        // the last part.
        Assert.Same(level.listDrawItem[2], level.CurrentDrawItem);
        Assert.Equal(id + 1, host.prefs.GetInt("CurrentLevelKey"));
        Assert.Equal(id + 1, host.prefs.GetInt("LastLevelKey"));
    }

    [Fact]
    public void Choosing_another_level_within_a_second_drops_the_pending_HUD_update()
    {
        using var host = Play.Start(Play.Seen(Play.ThreeParts, Play.ThreeParts));
        var hud = UIController.instance!.gamePlay;
        Play.TracePart(host, 0);
        Play.Controller.LoadLevel(Play.TwoParts);
        // Longer than the one-second delay, so an update left over from the old level would have
        // ticked the new level's first icon by now.
        host.StepSeconds(1.5);
        Assert.False(hud.item1.passObj.activeSelf);
        Assert.True(hud.item1.animProcessing.activeSelf);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void The_capture_copy_shows_the_finished_picture_from_the_moment_it_loads()
    {
        using var host = Play.Start(Play.Seen(3, 3));
        var copy = Play.Controller.currentLevelInstanceForCapture!.GetComponent<Level>()!;
        // Without this, the checks below could be reading the level being played.
        Assert.NotSame(Play.Level, copy);
        Assert.All(copy.listDrawItem, d => Assert.Equal(1f, d.winObj.color.a));
        Assert.All(copy.listImagePoseBefore, i => Assert.Equal(0f, i.color.a));
        Assert.All(copy.listAnimPoseBefore, g => Assert.Equal(0f, g.color.a));
        Assert.All(copy.listImagePoseAfter, i => Assert.Equal(1f, i.color.a));
        Assert.All(copy.listAnimPoseAfter, g => Assert.Equal(1f, g.color.a));
        // The playable copy is untouched, and the two share their textures.
        Assert.All(Play.Level.listImagePoseAfter, i => Assert.Equal(0f, i.color.a));
        Assert.Same(Play.Level.listImagePoseBefore[0].sprite, copy.listImagePoseBefore[0].sprite);
    }
}
