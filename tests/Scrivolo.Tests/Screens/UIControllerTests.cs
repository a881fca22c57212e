/*
 * Checks the settings group's expand and collapse, the sound button and the fading of the dimming
 * panel. Start launches the scene and then gives the controller two setting buttons, a panel and
 * two named clips made here, so that sizes, durations and sounds are known. Each test takes the
 * host and controller from it, disposes the host itself, and moves time on with StepSeconds to
 * look at an animation part-way and at its end.
 */
using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The settings group, the sound button and the dimming panel.</summary>
public class UIControllerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    static (HeadlessHost host, UIController ui) Start()
    {
        var host = Play.Start(Play.Seen());
        var ui = UIController.instance!;
        var sm = SoundManager.instance!;
        sm.settingOpen = new AudioClip("open", 0.2f);
        sm.settingClose = new AudioClip("close", 0.2f);
        // The scene's own buttons are dropped from the list, leaving only the two built below for
        // the controller to animate.
        ui.listSettingButton.Clear();
        var canvas = host.scene.rootObjects.Single(o => o.name == "Canvas");
        for (int i = 0; i < 2; i++)
        {
            var b = new GameObject("setting" + i, canvas.transform, rect: true);
            // Scale zero is the collapsed state, from which the first click expands.
            b.transform.localScale = Vector3.Zero;
            var o = b.AddComponent<AuthoredTween>();
            // "Out" grows the button and "In" shrinks it. Both take 0.3 s, so they are over before
            // the half second during which clicks are ignored.
            o.id = "Out"; o.from = Vector3.Zero; o.to = Vector3.One; o.duration = 0.3f;
            var n = b.AddComponent<AuthoredTween>();
            n.id = "In"; n.from = Vector3.One; n.to = Vector3.Zero; n.duration = 0.3f;
            ui.listSettingButton.Add(b.rectTransform!);
        }
        var panel = new GameObject("Panel", canvas.transform, rect: true);
        ui.panelPopup = panel.AddComponent<Image>();
        // The opacity of 0.3 is neither zero nor the full value, so the fade test can tell that
        // fading in really starts from nothing.
        ui.panelPopup.color = new Color(0, 0, 0, 0.3f);
        panel.SetActive(false);
        host.StepFrames();
        return (host, ui);
    }

    /// <summary>
    /// Keeps just the two clips named in Start, so other sounds of the scene do not disturb the
    /// comparison.
    /// </summary>
    static IEnumerable<string> Heard(HeadlessHost host) => host.audio.heard.Where(c => c is "open" or "close");

    [Fact]
    public void A_second_click_within_half_a_second_is_ignored_and_a_later_one_collapses_the_group()
    {
        var (host, ui) = Start();
        using var _ = host;
        ui.OnSettingButtonClick();
        Assert.True(ui.settingGroupShowing);
        // The second click comes at 0.25 s and must change nothing; another 0.25 s completes the
        // half second, and the flag that blocks clicks is down again.
        host.StepSeconds(0.25);
        ui.OnSettingButtonClick();
        Assert.True(ui.settingGroupShowing);
        Assert.Equal(["open"], Heard(host));
        host.StepSeconds(0.25);
        Assert.False(ui.isPlaySettingAnim);
        Assert.All(ui.listSettingButton, b => Assert.Equal(Vector3.One, b.localScale));
        ui.OnSettingButtonClick();
        Assert.False(ui.settingGroupShowing);
        Assert.Equal(["open", "close"], Heard(host));
        host.StepSeconds(0.5);
        Assert.All(ui.listSettingButton, b => Assert.Equal(Vector3.Zero, b.localScale));
    }

    [Fact]
    public void Resetting_collapses_at_once_so_the_next_click_expands()
    {
        var (host, ui) = Start();
        using var _ = host;
        ui.OnSettingButtonClick();
        host.StepSeconds(0.5);
        // No time passes after the reset, so scale and flags must change within the call. Were
        // isPlaySettingAnim left set, the next click would be ignored.
        ui.ResetZoomSetting();
        Assert.False(ui.settingGroupShowing);
        Assert.False(ui.isPlaySettingAnim);
        Assert.All(ui.listSettingButton, b => Assert.Equal(Vector3.Zero, b.localScale));
        ui.OnSettingButtonClick();
        Assert.True(ui.settingGroupShowing);
    }

    [Fact]
    public void The_sound_button_twice_returns_the_icon_and_the_stored_setting()
    {
        var (host, ui) = Start();
        using var _ = host;
        ui.soundEnableSprite = new Sprite("on", new Texture("on", PixelImage.WhitePixel()));
        ui.soundDisableSprite = new Sprite("off", new Texture("off", PixelImage.WhitePixel()));
        // The sprites and the image must be in place before UpdateSoundState, which picks the icon
        // from them.
        ui.soundImage = ui.panelPopup;
        ui.UpdateSoundState();
        Assert.Same(ui.soundEnableSprite, ui.soundImage!.sprite);
        ui.OnSoundButtonClick();
        Assert.Same(ui.soundDisableSprite, ui.soundImage.sprite);
        Assert.Equal(0, host.prefs.GetInt("SoundKey"));
        Assert.False(SoundManager.instance!.soundEnable);
        ui.OnSoundButtonClick();
        Assert.Same(ui.soundEnableSprite, ui.soundImage.sprite);
        Assert.Equal(1, host.prefs.GetInt("SoundKey"));
    }

    [Fact]
    public void The_panel_fades_in_from_nothing_and_out_to_hidden()
    {
        var (host, ui) = Start();
        using var _ = host;
        var panel = ui.panelPopup!;
        ui.FadeInPanel();
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(0f, panel.color.a);
        host.StepSeconds(0.1);
        // After 0.1 s the panel is half-way to 190 / 255, at about 0.373, compared to two
        // decimals; by 0.25 s it must have reached the full value exactly.
        Assert.Equal(190f / 255f * 0.5f, panel.color.a, 2);
        host.StepSeconds(0.15);
        Assert.Equal(190f / 255f, panel.color.a);
        ui.FadeOutPanel();
        host.StepSeconds(0.1);
        // The way out is also about half done after 0.1 s, near 0.373, but is held to a wider
        // range.
        Assert.InRange(panel.color.a, 0.3f, 0.45f);
        host.StepSeconds(0.15);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_fade_in_of_no_time_reaches_the_panel_opacity_and_calls_back_at_once()
    {
        var (host, ui) = Start();
        using var _ = host;
        bool called = false;
        // A coroutine runs up to its first yield inside StartCoroutine. With a duration of 0 the
        // fade has to finish in that stretch, so the callback is expected before any frame is
        // stepped.
        ui.StartCoroutine(ui.FadeIn(ui.panelPopup!, 0f, () => called = true));
        Assert.True(called);
        Assert.Equal(190f / 255f, ui.panelPopup!.color.a);
    }
}
