using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>
/// Stored progress below the first level ("LastLevelKey" of 0 or less) or not a number is kept as it is, and the game still starts
/// cleanly on the nearest level with everything built: the level, the HUD's part icons and the load event.
/// </summary>
public class StoredProgressOutOfRangeTests
{
    [Theory]
    [InlineData(-3, null, 1)]          // the current level follows the highest open one: -3
    [InlineData(-3, 5, 5)]             // a current level of its own
    [InlineData(0, null, 1)]
    [InlineData(int.MinValue, null, 1)]
    [InlineData(-1, -7, 1)]
    public void A_highest_level_below_one_starts_cleanly_on_the_nearest_level(int last, int? current, int loaded)
    {
        using var host = Play.Start(Play.Seen(current, last));

        Assert.Equal(loaded, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        var parts = Play.Level.listDrawItem;
        Assert.NotEmpty(parts);
        var hud = UIController.instance!.gamePlay;
        Assert.Equal(parts.Count, hud.listDrawLevelItemUI.Count);
        Assert.All(hud.listDrawLevelItemUI, slot => Assert.True(slot.gameObject.activeSelf));
        Assert.Contains($"Load {loaded:00}", host.log.infos);
        Assert.Contains($"LEVEL {loaded}", host.renderer.lastTexts);
        // The only error is the one naming a stored level that does not exist.
        int stored = current ?? last;
        Assert.Equal(stored < 1 ? 1 : 0, host.log.errors.Count);
        Assert.All(host.log.errors, e => Assert.Contains($"Level {stored} cannot be loaded", e));
        // Kept as they are.
        Assert.Equal(last, host.prefs.GetInt(SectionSettings.LastLevelKey));
        Assert.Equal(current, host.prefs.HasKey(SectionSettings.CurrentLevelKey) ? host.prefs.GetInt(SectionSettings.CurrentLevelKey) : null);

        // And the level plays: the first part can be drawn.
        Play.TracePart(host, 0);
        Assert.Equal(1, Play.Level.currentDrawItemIndex);
    }

    [Theory]
    [InlineData("abc", null, 1, "CurrentLevelKey is the text \"abc\", not a level number; level 1 is played instead")]
    [InlineData("abc", 7, 7, "CurrentLevelKey is the text \"abc\", not a level number; level 7 is played instead")]
    [InlineData("", null, 1, "CurrentLevelKey is the text \"\", not a level number; level 1 is played instead")]
    [InlineData("12", null, 1, "CurrentLevelKey is the text \"12\", not a level number; level 1 is played instead")]
    public void A_stored_current_level_that_is_not_a_number_gets_one_line_naming_it(string stored, int? last, int loaded, string line)
    {
        var prefs = Play.Seen(null, last);
        prefs.SetString(SectionSettings.CurrentLevelKey, stored);
        using var host = Play.Start(prefs);

        Assert.Equal(loaded, Play.Controller.currentLevelID);
        Assert.Equal("The stored " + line, Assert.Single(host.log.errors));
        Assert.Contains($"Load {loaded:00}", host.log.infos);
    }

    [Fact]
    public void A_stored_highest_level_that_is_not_a_number_gets_one_line_and_the_current_level_still_plays()
    {
        var prefs = Play.Seen(5, null);
        prefs.SetString(SectionSettings.LastLevelKey, "lots");
        using var host = Play.Start(prefs);

        Assert.Equal(5, Play.Controller.currentLevelID);
        Assert.Equal("The stored LastLevelKey is the text \"lots\", not a level number; the highest open level counts as 1",
            Assert.Single(host.log.errors));
    }
}
