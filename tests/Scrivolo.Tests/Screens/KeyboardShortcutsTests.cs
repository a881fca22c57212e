/*
 * Sends Escape and M through the headless host's key input and checks the level list, the game
 * state, the log and the stored sound setting. Each test starts its own host with Play.Start
 * before touching UIController.instance or Play.Controller, and disposes it on leaving.
 */
using Scrivolo.Engine.Inputs;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>Keys for desktop players.</summary>
public class KeyboardShortcutsTests
{
    [Fact]
    public void Esc_opens_the_level_list_from_play_and_goes_back_to_play_from_it()
    {
        using var host = Play.Start(Play.Seen(3, 3));
        var ui = UIController.instance!;
        host.PressKeys(Keys.Escape);
        Assert.True(ui.listLevel.container.activeSelf);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Contains("BackButtonClick", host.log.infos);
        // The same key now acts from State.Menu, so its effect depends on the state the first
        // press left behind.
        host.PressKeys(Keys.Escape);
        Assert.False(ui.listLevel.container.activeSelf);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.True(ui.gamePlay.gameObject.activeSelf);
    }

    [Fact]
    public void Esc_during_the_win_sequence_does_nothing()
    {
        using var host = Play.Start(Play.Seen());
        Play.TracePart(host, 0);
        host.PressKeys(Keys.Escape);
        Assert.False(UIController.instance!.listLevel.container.activeSelf);
    }

    [Fact]
    public void M_switches_sound_off_and_on_as_the_sound_button_does()
    {
        using var host = Play.Start(Play.Seen());
        host.PressKeys(Keys.M);
        // Both the live flag and the stored number are checked, since a change to one alone would
        // leave them disagreeing.
        Assert.False(Scrivolo.Audio.SoundManager.instance!.soundEnable);
        Assert.Equal(0, host.prefs.GetInt("SoundKey"));
        host.PressKeys(Keys.M);
        Assert.Equal(1, host.prefs.GetInt("SoundKey"));
    }
}
