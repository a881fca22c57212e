using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>
/// Stored progress below the first level ("LastLevelKey" of 0 or less) is kept as it is, and the game still starts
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
}
