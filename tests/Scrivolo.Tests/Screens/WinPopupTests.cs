/*
 * Plays levels to a win on a headless host and checks the popup that follows, both as it animates
 * and after its next button is pressed. Each test seeds saved progress, and those that need a win
 * trace the strokes through a shared helper that returns once the popup is active, so later time
 * steps count from the opening. Screens are reached through the UIController singleton, which
 * exists only after the host has started. The tests for levels 99 and 100 run on temporary content
 * in which copies of level 1 take those numbers.
 */
using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Platform;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The win popup: its entrance, closing, and the next button's two ways.</summary>
public class WinPopupTests
{
    /// <summary>
    /// The popup may show any one of these, so the entrance test checks membership and not a fixed
    /// title.
    /// </summary>
    static readonly string[] Titles = ["So good", "Genius", "So magical", "So easy", "It's great"];

    /// <summary>Wins the loaded level's parts and runs on until the popup has just opened.</summary>
    /// <param name="pathsOf">The level file whose strokes to trace (copies of level 1 stand in for 99 and 100).</param>
    static void WinAndOpen(HeadlessHost host, int? pathsOf = null)
    {
        // The part count comes from the loaded level while the strokes may come from another file,
        // so the two must have matching parts.
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++)
            host.DragWorld(Play.Resample(Play.StrokeWorld(part, pathsOf)));
        // The popup need not be open right after the last stroke, so frames run until it is; the
        // limit makes a missing popup fail here and not in a later assertion.
        Assert.True(host.RunUntil(() => UIController.instance!.winPopup.gameObject.activeSelf, 3));
    }

    [Fact]
    public void The_entrance_runs_its_timeline_from_the_title_and_fade_to_both_buttons_at_full_size()
    {
        using var host = Play.Start(Play.Seen(5, 5));
        // A single known clip leaves only one possible win sound, so it can be looked for by name.
        SoundManager.instance!.listDialogWin = [new AudioClip("dialog", 1f)];
        WinAndOpen(host);
        var popup = UIController.instance!.winPopup;
        var levelPlay = popup.levelPlay.transform;
        // Counting the lines, where a plain search would only find one, also shows that the slot
        // is asked for once and not repeatedly.
        int ShowCrossAdsLines() => host.log.lines.Count(l => l.text == "ShowCrossAds");
        var rate = UIController.instance.panelPopup;

        // 0: title, sound, the fade and the picture's move begin; nothing else yet.
        Assert.Contains(popup.tittleText.text, Titles);
        Assert.Contains("dialog", host.audio.heard);
        Assert.InRange(popup.container.alpha, 0f, 0.1f);
        Assert.Equal(0, ShowCrossAdsLines());
        // The steps add up to checkpoints on either side of each event: 0.08, 0.12, 0.22, 0.37,
        // 0.50, 0.62, 0.87 and 1.02 s. Changing one step moves every checkpoint after it.
        host.StepSeconds(0.08);
        Assert.Equal(0, ShowCrossAdsLines());
        // 0.1: the promotion slot is asked for.
        host.StepSeconds(0.04);
        Assert.Equal(1, ShowCrossAdsLines());
        // 0.25: the rate check (after level 5 it opens the prompt 0.1 s later).
        host.StepSeconds(0.1);
        // At 0.22 s the check has not run yet; at 0.37 s both the check at 0.25 and its further
        // 0.1 s delay have passed.
        Assert.False(rate!.gameObject.activeSelf);
        host.StepSeconds(0.15);
        Assert.True(rate.gameObject.activeSelf);
        // 0.5: the picture rests on the board at half size; the next button starts growing.
        host.StepSeconds(0.13);
        Assert.Equal(0.5f, levelPlay.localScale.X, 3);
        var anchor = Play.Level.offset.position;
        var board = popup.boardShowLevel.position;
        // The level's offset anchor must land on the board's position; only x and y are compared,
        // so depth does not matter.
        BareScene.AssertClose(new Vector2(board.X, board.Y), new Vector2(anchor.X, anchor.Y), 1e-3f);
        Assert.InRange(popup.nextButton.transform.localScale.X, 0f, 0.1f);
        Assert.Equal(Vector3.Zero, popup.shareButton!.transform.localScale);
        // 0.6: the share button starts growing.
        host.StepSeconds(0.12);
        Assert.InRange(popup.shareButton.transform.localScale.X, 0.01f, 0.2f);
        // 0.85: both at full size; the popup is still fading in.
        host.StepSeconds(0.25);
        Assert.Equal(Vector3.One, popup.nextButton.transform.localScale);
        Assert.Equal(Vector3.One, popup.shareButton.transform.localScale);
        Assert.True(popup.container.alpha < 1f);
        // 1.0: fully opaque.
        host.StepSeconds(0.15);
        Assert.Equal(1f, popup.container.alpha);
    }

    [Fact]
    public void The_promotion_slot_is_scaled_for_the_reference_screen_and_shows_no_placeholder()
    {
        using var host = Play.Start(Play.Seen());
        var slot = UIController.instance!.winPopup.crossAds!.container;
        // The image is added and the scale set to 3 beforehand, so the assertions can pass only if
        // the call really switches the image off and resets the scale.
        var placeholder = slot.gameObject.AddComponent<Image>();
        slot.localScale = new Vector3(3f);
        Scrivolo.Services.Bridge.instance!.ShowCrossAds(slot, 0.5f);
        Assert.Equal(Vector3.One, slot.localScale); // a 720-wide portrait reference: scale 720 / 720
        Assert.False(placeholder.enabled);
        Assert.Contains(host.log.lines, l => l.text == "ShowCrossAds");
    }

    [Fact]
    public void Closing_during_the_entrance_drops_what_is_left_and_a_second_opening_starts_at_rest()
    {
        using var host = Play.Start(Play.Seen());
        WinAndOpen(host);
        var popup = UIController.instance!.winPopup;
        // At 0.3 s the fade and the picture's move are under way and neither button has started
        // growing, so the close interrupts running steps and also has later ones to drop.
        host.StepSeconds(0.3);
        popup.OnClose();
        // One more second outlasts the rest of the entrance; a step that survived the close would
        // have changed one of the values below.
        host.StepSeconds(1);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0f, popup.container.alpha);
        Assert.Equal(Vector3.Zero, popup.nextButton.transform.localScale);
        Assert.Equal(Vector3.Zero, popup.shareButton!.transform.localScale);
        Assert.Equal(Vector3.One, popup.levelPlay.transform.localScale);
        Assert.Equal(Vector3.Zero, popup.levelPlay.transform.localPosition);
        // Checked without stepping a frame: the picture must already be at full size and the
        // button at zero when the popup opens again.
        popup.OnOpen();
        Assert.Equal(Vector3.One, popup.levelPlay.transform.localScale);
        Assert.Equal(Vector3.Zero, popup.nextButton.transform.localScale);
    }

    /// <summary>
    /// The interstitial depends on the level being loaded, not the one won: winning 1 loads 2
    /// without a request, while winning 2 loads 3 and logs one.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, true)]
    public void The_next_button_loads_the_following_level_and_from_level_3_asks_for_an_interstitial(int won, int next, bool interstitial)
    {
        using var host = Play.Start(Play.Seen(won, won));
        WinAndOpen(host);
        UIController.instance!.winPopup.OnClickNextLevel();
        Assert.Equal(next, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.True(UIController.instance.gamePlay.gameObject.activeSelf);
        Assert.False(UIController.instance.winPopup.gameObject.activeSelf);
        Assert.Equal(interstitial, host.log.infos.Contains("NextButtonClick"));
        // The new level's first icon starts as not done, whatever the last level's looked like.
        var item1 = UIController.instance.gamePlay.item1;
        Assert.Same(item1.notPassSprite, item1.borderImage.sprite);
        // The hint's alpha is read only after 0.2 s, once the new level has had some frames to
        // run.
        host.StepSeconds(0.2);
        Assert.Equal(1f, UIController.instance.hintObj!.color.a);
    }

    [Fact]
    public void After_level_99_the_next_button_loads_level_100()
    {
        // Declared before the host, so it is disposed after it and the level files exist for as
        // long as the host runs.
        using var content = new TempContent();
        content.Copy("Levels/Level1.svg", "Levels/Level99.svg");
        content.Copy("Levels/Level1.svg", "Levels/Level100.svg");
        using var host = Play.Start(Play.Seen(99, 99), content: content);
        WinAndOpen(host, pathsOf: 1);
        UIController.instance!.winPopup.OnClickNextLevel();
        Assert.Equal(100, Play.Controller.currentLevelID);
        // With a level 100 to go to, play continues directly and the list stays closed, unlike
        // after level 100 itself.
        Assert.False(UIController.instance.listLevel.container.activeSelf);
    }

    [Fact]
    public void After_level_100_the_next_button_opens_the_list_at_its_first_cell_with_the_menu_music()
    {
        using var content = new TempContent();
        content.Copy("Levels/Level1.svg", "Levels/Level100.svg");
        using var host = Play.Start(Play.Seen(100, 100), content: content, music: true);
        UIController.instance!.listLevel.OnClickBackToMainMenu();
        UIController.instance.gamePlay.OnOpen();
        WinAndOpen(host, pathsOf: 1);
        UIController.instance.winPopup.OnClickNextLevel();
        // There is no level 101 to load, so the current level stays at 100 and the list opens over
        // it.
        Assert.Equal(100, Play.Controller.currentLevelID);
        Assert.True(UIController.instance.listLevel.container.activeSelf);
        // A vertical position of 1 is the top of the scroll, where the first cell is.
        Assert.Equal(1f, UIController.instance.listLevel.scrollRect.verticalNormalizedPosition, 3);
        Assert.Equal(State.Play, Play.Controller.currentState);
        // The clip is read after 1.1 s because the music is not expected to have changed at the
        // moment of the click.
        host.StepSeconds(1.1);
        Assert.Equal("Menu1", SoundManager.instance!.backGroundSound.clip!.name);
    }
}
