/*
 * Checks how the game starts when the stored level is out of range, has no file or holds broken
 * markup. Each test changes its temporary content first, because the stored level has already been
 * loaded by the time Play.Start returns; the outcome is then read from the controller, the error
 * log and the preferences. The host is declared after the content, so it is disposed first.
 */
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>A level that cannot be loaded is reported and the nearest loadable one is played instead.</summary>
public class LevelLoadingTests
{
    [Theory]
    [InlineData(150, 100, "level ids run from 1 to 100")]
    [InlineData(0, 1, "level ids run from 1 to 100")]
    [InlineData(-3, 1, "level ids run from 1 to 100")]
    [InlineData(42, 41, "there is no Levels/Level42")]
    public void A_stored_level_without_a_template_loads_the_nearest_one_and_keeps_the_store(int stored, int loaded, string reason)
    {
        // Level42 is removed in all four rows, though only the last asks for it: 41 and 43 are
        // equally near and 41 wins.
        using var content = new TempContent();
        content.Delete("Levels/Level42.svg");
        using var host = Play.Start(Play.Seen(stored, 6), content: content);
        Assert.Equal(loaded, Play.Controller.currentLevelID);
        Assert.NotNull(Play.Controller.currentLevel);
        var error = Assert.Single(host.log.errors);
        Assert.Contains($"Level {stored} cannot be loaded", error);
        Assert.Contains(reason, error);
        Assert.Contains($"loading level {loaded} instead", error);
        // The substitute is not written back: with 150 stored and level 100 playing, the key still
        // reads 150.
        Assert.Equal(stored, host.prefs.GetInt("CurrentLevelKey"));
        Assert.Equal(6, host.prefs.GetInt("LastLevelKey"));
    }

    [Fact]
    public void A_malformed_level_file_is_named_in_the_error_and_its_neighbour_is_played()
    {
        using var content = new TempContent();
        // Neither the group nor the svg element is closed, so the file exists but cannot be
        // parsed.
        content.Write("Levels/Level3.svg", "<svg width='720' height='1280' viewBox='0 0 720 1280'><g id='before'>");
        using var host = Play.Start(Play.Seen(3, 3), content: content);
        Assert.Equal(2, Play.Controller.currentLevelID);
        var error = Assert.Single(host.log.errors);
        Assert.Contains("Level 3 cannot be loaded", error);
        Assert.Contains("Levels/Level3", error);
        Assert.Equal(3, host.prefs.GetInt("CurrentLevelKey"));
        // The game goes on: the neighbour can be played and won.
        Play.TracePart(host, 0);
        Assert.Equal(State.Menu, Play.Controller.currentState);
    }

    [Fact]
    public void With_no_level_at_all_the_game_reports_it_and_does_not_crash()
    {
        using var content = new TempContent();
        for (int i = 1; i <= 100; i++) content.Delete($"Levels/Level{i}.svg");
        using var host = Play.Start(Play.Seen(), content: content);
        Assert.Null(Play.Controller.currentLevel);
        Assert.Contains(host.log.errors, e => e.Contains("no other level can be"));
        host.Drag([new(360, 500), new(360, 540), new(360, 580), new(360, 620)]);
        host.StepSeconds(1);
    }
}
