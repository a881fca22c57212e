/*
 * Starts the whole game headless with different stored progress, options and window sizes, then
 * checks which level and state it opens in and how the interface is scaled. Play.Start builds the
 * host, and the tests read the result from the controller, the stored preferences, the log and the
 * texts last drawn. The rounding used on the aspect ratio and the loading of a level by number are
 * checked here too.
 */
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>What the game opens with, and how the interface is fitted to the screen's shape.</summary>
public class StartUpTests
{
    [Fact]
    public void A_fresh_store_starts_level_one_in_play()
    {
        using var host = Play.Start();
        Assert.Equal(1, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.False(UIController.instance!.listLevel.container.activeSelf);
        Assert.Contains("LEVEL 1", host.renderer.lastTexts);
        Assert.Contains("Load 01", host.log.infos);
        Assert.False(Play.Controller.playBeforeLastLevel);
    }

    [Fact]
    public void The_last_level_stored_as_current_opens_the_level_list_in_the_menu()
    {
        // With 100 stored as the current level there is no next one to play, so the list opens,
        // though a level is still loaded.
        using var host = Play.Start(Play.Seen(100, 100));
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.True(UIController.instance!.listLevel.container.activeSelf);
        Assert.NotNull(Play.Controller.currentLevel);
        Assert.Equal(100, host.prefs.GetInt(SectionSettings.CurrentLevelKey));
    }

    [Fact]
    public void Unlocking_every_level_opens_them_all_and_starts_on_the_list()
    {
        // The option writes 100 to both keys, which leads to the same opening as the stored
        // progress in the test above.
        using var host = Play.Start(options: new MainScene.Options { unlockAllLevel = true });
        Assert.Equal(100, host.prefs.GetInt(SectionSettings.LastLevelKey));
        Assert.Equal(100, host.prefs.GetInt(SectionSettings.CurrentLevelKey));
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.True(UIController.instance!.listLevel.container.activeSelf);
    }

    [Theory]
    [InlineData(540, 1080, 0f)]    // 0.5 (18:9) scales by width
    [InlineData(960, 1280, 1f)]    // 0.75 (3:4) scales by height
    [InlineData(720, 1280, 0.5f)]  // 0.5625 rounds to 0.56: as authored
    [InlineData(700, 1250, 0.5f)]  // 0.56 exactly: as authored
    [InlineData(1280, 720, 1f)]    // landscape
    public void The_interface_scalers_are_fitted_to_the_screens_aspect(int w, int h, float match)
    {
        using var host = Play.Start(Play.Seen(), width: w, height: h);
        // Both scalers must get the same match value, or the captured picture would be laid out
        // differently from the screen.
        Assert.Equal(match, Play.Controller.canvasScaler.matchWidthOrHeight);
        Assert.Equal(match, Play.Controller.captureCanvasScaler.matchWidthOrHeight);
    }

    /// <summary>
    /// Ties go to the even digit: 0.125 is 12.5 hundredths and gives 0.12, while 0.375 is 37.5 and
    /// gives 0.38. 1.2345f lies just above its tie, but multiplied by 1000 as a float it is exactly
    /// 1234.5, hence 1.234.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(0.5625f, 2, 0.56f)]
    [InlineData(0.5f, 2, 0.5f)]
    [InlineData(0.75f, 2, 0.75f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(-0.126f, 2, -0.13f)]
    [InlineData(1.2345f, 3, 1.234f)]
    public void Round_goes_to_the_nearest_and_halves_to_the_even_neighbour(float value, int digits, float expected)
    {
        Assert.Equal(expected, GameController.Round(value, digits), 6);
    }

    /// <summary>
    /// Only 99 sets the flag, as 100 is the last level; 100 itself must leave it off.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(7, false)]
    [InlineData(100, false)]
    public void Loading_a_level_names_it_and_tells_whether_it_is_the_one_before_the_last(int id, bool beforeLast)
    {
        // Declared before the host, so it is disposed after it and the files outlast the running
        // game.
        using var content = new TempContent();
        // Copies of level 1 stand in under all three numbers, so the outcome depends on the number
        // and not on the drawing.
        foreach (var n in new[] { 7, 99, 100 }) content.Copy("Levels/Level1.svg", $"Levels/Level{n}.svg");
        using var host = Play.Start(Play.Seen(), content: content);
        Play.Controller.LoadLevel(id);
        host.StepFrames();
        Assert.Equal(id, Play.Controller.currentLevelID);
        Assert.Equal(beforeLast, Play.Controller.playBeforeLastLevel);
        Assert.Contains("LEVEL " + id, host.renderer.lastTexts);
        Assert.Contains("Load " + Scrivolo.Services.Bridge.Label(id), host.log.infos);
        Assert.Empty(host.log.errors);
    }
}
