/*
 * Presses a button in a started game and follows its pulse frame by frame. The pulse takes six
 * frames, three up to 110 percent and three back, and the button's action runs when it is over,
 * not at the press. Start builds the game, the button and a list that grows by one with each
 * action; the tests count that list and the sounds heard.
 */
using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The press pulse of buttons.</summary>
public class BaseButtonTests
{
    /// <summary>
    /// The sound setting is put into the preferences before the game starts with them. The caller
    /// must dispose the returned host.
    /// </summary>
    static (HeadlessHost host, BaseButton button, List<int> actions) Start(bool soundSetting = true)
    {
        var prefs = Play.Seen();
        if (!soundSetting) prefs.SetInt("SoundKey", 0);
        var host = Play.Start(prefs);
        // Gives the click a known name to look for in the list of sounds heard.
        SoundManager.instance!.mainButton = new AudioClip("click", 0.1f);
        var canvas = host.scene.rootObjects.Single(o => o.name == "Canvas");
        var go = new GameObject("Button", canvas.transform, rect: true);
        var button = go.AddComponent<BaseButton>();
        var actions = new List<int>();
        // Adds one entry for every completed pulse, holding the frame it ended in.
        button.completedAnimCallback.Add(() => actions.Add(host.scene.time.frameCount));
        host.StepFrames();
        return (host, button, actions);
    }

    [Fact]
    public void A_press_pulses_to_110_percent_and_back_then_acts()
    {
        var (host, button, actions) = Start();
        // A value that comes out of a tuple cannot be declared with using directly, so this second
        // variable disposes the host.
        using var _ = host;
        button.ButtonClick();
        // The sound belongs to the press itself: it is heard before any frame has been stepped.
        Assert.Equal(["click"], host.audio.heard);
        host.StepFrames(3);
        Assert.Equal(1.1f, button.transform.localScale.X, 3);
        Assert.Empty(actions);
        host.StepFrames(3);
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Single(actions);
        Assert.False(button.isAnimRun);
    }

    [Fact]
    public void Presses_during_a_pulse_are_dropped_and_a_later_press_pulses_again()
    {
        var (host, button, actions) = Start();
        using var _ = host;
        button.ButtonClick();
        host.StepFrames(3);
        // This press comes at the peak of the pulse. It is neither queued nor does it start the
        // pulse again: after the usual six frames there is one action and one click.
        button.ButtonClick();
        host.StepFrames(3);
        Assert.Single(actions);
        Assert.Single(host.audio.heard);
        button.ButtonClick();
        host.StepFrames(6);
        Assert.Equal(2, actions.Count);
    }

    /// <summary>
    /// The button's own flag and the player's setting can each silence the click, and neither may
    /// hold back the pulse or the action.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_its_sound_or_with_sound_off_it_pulses_and_acts_silently(bool isSound, bool soundSetting)
    {
        var (host, button, actions) = Start(soundSetting);
        using var _ = host;
        button.isSound = isSound;
        button.ButtonClick();
        host.StepFrames(6);
        Assert.Single(actions);
        Assert.Empty(host.audio.heard);
    }
}
