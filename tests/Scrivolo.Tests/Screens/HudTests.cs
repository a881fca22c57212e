/*
 * Plays real levels on a headless host and checks what the gameplay HUD shows for their parts and
 * what its level-select button does. Play.Start sets up the game from seeded preferences, after
 * which the static shortcuts reach the HUD through UIController.instance. The icon tests call
 * UpdateDrawItemUI with the number of parts done and compare each of the three slots with an
 * expected Look. The button tests compare the log and the sounds from before and after the click.
 */
using Scrivolo.Audio;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The gameplay HUD: its part icons as parts are done, and the level-select button.</summary>
public class HudTests
{
    /// <summary>
    /// Looked up again at each use, so it gives the HUD of the game started by the current test; it
    /// can be used after Play.Start.
    /// </summary>
    static GamePlay Hud => UIController.instance!.gamePlay;
    static DrawLevelItemUI[] Slots => [Hud.item1, Hud.item2, Hud.item3];
    /// <summary>
    /// Counts from the start of the host, so the numbers in a test add up over its updates.
    /// </summary>
    static int Ticks(HeadlessHost host) => host.audio.heard.Count(c => c == "TrueTick");

    /// <summary>
    /// The four states a slot can be in; a slot beyond the level's number of parts is Hidden.
    /// </summary>
    public enum Look { Hidden, Running, ToCome, Done }

    /// <summary>
    /// A hidden icon is checked for being inactive and nothing more, as its other parts cannot be
    /// seen. The border is checked for Done and ToCome but not for Running, where the test that
    /// needs it looks at it separately.
    /// </summary>
    static void AssertLook(Look look, DrawLevelItemUI icon, string because)
    {
        if (look == Look.Hidden)
        {
            Assert.False(icon.gameObject.activeSelf, because);
            return;
        }
        Assert.True(icon.gameObject.activeSelf, because);
        Assert.True((look == Look.Running) == icon.animProcessing.activeSelf, because + ": running animation");
        Assert.True((look == Look.Done) == icon.passObj.activeSelf, because + ": done mark");
        if (look == Look.Done) Assert.True(ReferenceEquals(icon.passSprite, icon.borderImage.sprite), because + ": done border");
        if (look == Look.ToCome) Assert.True(ReferenceEquals(icon.notPassSprite, icon.borderImage.sprite), because + ": not-done border");
    }

    /// <summary>
    /// Each row lists the three slots at the start, after one part and after two. With two parts,
    /// the third slot stays hidden throughout, and after the second part no icon is left running.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { Look.Running, Look.ToCome, Look.Hidden }, new[] { Look.Done, Look.Running, Look.Hidden }, new[] { Look.Done, Look.Done, Look.Hidden })]
    [InlineData(3, new[] { Look.Running, Look.ToCome, Look.ToCome }, new[] { Look.Done, Look.Running, Look.ToCome }, new[] { Look.Done, Look.Done, Look.Running })]
    public void The_icons_show_each_part_running_to_come_or_done_and_every_done_icon_ticks(int partCount, Look[] atStart, Look[] afterOne, Look[] afterTwo)
    {
        int level = partCount == 2 ? Play.TwoParts : Play.ThreeParts;
        using var host = Play.Start(Play.Seen(level, level));
        var parts = Play.Level.listDrawItem;
        Assert.Equal(parts.Count, Hud.listDrawLevelItemUI.Count);
        for (int k = 0; k < parts.Count; k++) Assert.Same(parts[k].drawSprite, Slots[k].drawImage.sprite);
        for (int k = 0; k < 3; k++) AssertLook(atStart[k], Slots[k], $"item{k + 1} at start");
        Assert.Equal(0, Ticks(host));

        Hud.UpdateDrawItemUI(1);
        for (int k = 0; k < 3; k++) AssertLook(afterOne[k], Slots[k], $"item{k + 1} after one part");
        // The part now being drawn keeps the border it had.
        Assert.Same(Hud.item2.notPassSprite, Hud.item2.borderImage.sprite);
        Assert.Equal(1, Ticks(host));

        Hud.UpdateDrawItemUI(2);
        for (int k = 0; k < 3; k++) AssertLook(afterTwo[k], Slots[k], $"item{k + 1} after two parts");
        // The second update ticks for both done icons, the first one again included, so the total
        // is 1 + 2 = 3.
        Assert.Equal(3, Ticks(host)); // two ticks at once
    }

    [Fact]
    public void Loading_another_level_rebuilds_the_icons_from_scratch()
    {
        using var host = Play.Start(Play.Seen(Play.ThreeParts, Play.ThreeParts));
        // Marks two icons as done first, so that done marks left over from the old level would be
        // noticed. The new level has one part fewer, so the third slot must also go back to
        // hidden.
        Hud.UpdateDrawItemUI(2);
        Play.Controller.LoadLevel(Play.TwoParts);
        Assert.Equal(2, Hud.listDrawLevelItemUI.Count);
        AssertLook(Look.Running, Hud.item1, "item1");
        AssertLook(Look.ToCome, Hud.item2, "item2");
        AssertLook(Look.Hidden, Hud.item3, "item3");
    }

    [Fact]
    public void The_level_select_button_does_nothing_during_the_win_sequence()
    {
        using var host = Play.Start(Play.Seen(Play.TwoParts, Play.TwoParts), music: true);
        // Tracing both parts of the two-part level wins it and starts the win sequence, during
        // which the state is already Menu.
        Play.TracePart(host, 0);
        Play.TracePart(host, 1);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        // Both lists hold everything since the start, so their lengths are noted here and the
        // checks look at what the click adds.
        int logged = host.log.infos.Count, heard = host.audio.heard.Count();
        Hud.OnClickSelectLevel();
        host.StepFrames();
        Assert.False(UIController.instance!.listLevel.container.activeSelf);
        Assert.DoesNotContain("BackButtonClick", host.log.infos.Skip(logged));
        Assert.DoesNotContain("Menu1", host.audio.heard.Skip(heard));
    }

    /// <summary>
    /// Levels 2 and 3 lie on either side of the limit: the list and the menu music come in both
    /// cases, the request for an interstitial from level 3 on.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_level_select_button_opens_the_list_with_menu_music_and_from_level_3_asks_for_an_interstitial(int level, bool interstitial)
    {
        using var host = Play.Start(Play.Seen(level, level), music: true);
        var sm = SoundManager.instance!;
        // Makes sure that the menu music is not playing yet, as the later check would otherwise
        // prove nothing.
        Assert.NotEqual("Menu1", sm.backGroundSound.clip?.name);
        int logged = host.log.infos.Count;
        Hud.OnClickSelectLevel();
        host.StepFrames();
        var list = UIController.instance!.listLevel;
        Assert.True(list.container.activeSelf);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Equal("Menu1", sm.backGroundSound.clip?.name);
        Assert.Contains("Menu1", host.audio.heard);
        // The request is seen through its name in the log, and must be absent for level 2.
        Assert.Equal(interstitial, host.log.infos.Skip(logged).Contains("BackButtonClick"));
        Assert.DoesNotContain("LoadLevel", host.log.infos.Skip(logged));
    }
}
