/*
 * Checks how the highest open level and the current level move when a level is won, and that they
 * survive a restart. One test wins by drawing the parts, another calls NextLevelData directly to
 * reach the upper limit, and the last starts the game twice on the same stored preferences.
 */
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>What winning does to the stored progress.</summary>
public class ProgressTests
{
    [Theory]
    [InlineData(5, 5, 6, 6)]   // the highest open level won: the next one opens
    [InlineData(5, 3, 5, 4)]   // an earlier level replayed: only the current level moves
    [InlineData(1, 1, 2, 2)]
    [InlineData(6, 6, 7, 7)]
    public void Winning_a_level_by_drawing_it_advances_progress(int last, int played, int lastAfter, int currentAfter)
    {
        using var host = Play.Start(Play.Seen(played, last));
        Assert.Equal(played, Play.Controller.currentLevelID);
        // The last traced part wins the level. Progress is checked straight afterwards, without
        // waiting for the reveal or the popup.
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++) Play.TracePart(host, part);
        Assert.Equal(lastAfter, host.prefs.GetInt(SectionSettings.LastLevelKey));
        Assert.Equal(currentAfter, host.prefs.GetInt(SectionSettings.CurrentLevelKey));
        Assert.Equal(currentAfter, Play.Controller.currentLevelID);
    }

    [Theory]
    [InlineData(100, 100, 100, 100, 100)]  // level 100 won: both stay at 100
    [InlineData(99, 99, 100, 100, 100)]
    [InlineData(100, 99, 100, 100, 100)]
    [InlineData(37, 12, 37, 13, 13)]
    public void Next_level_data_clamps_at_the_last_level(int last, int won, int lastAfter, int currentAfter, int idAfter)
    {
        using var host = Play.Start(Play.Seen(1, 1));
        SectionSettings.LastLevel = last;
        // Setting the id directly avoids loading the level being won. With 37 open and 12 won, the
        // current level becomes 13 and 37 stays; with 99 won, both end at 100.
        Play.Controller.currentLevelID = won;
        Play.Controller.NextLevelData();
        Assert.Equal(lastAfter, SectionSettings.LastLevel);
        Assert.Equal(currentAfter, SectionSettings.CurrentLevel);
        Assert.Equal(idAfter, Play.Controller.currentLevelID);
    }

    [Fact]
    public void Closing_and_reopening_the_game_starts_at_the_next_level()
    {
        var prefs = Play.Seen();
        // The block disposes the first host before the second starts, so only the preferences
        // object carries the win over. Level 1 is won with its single part.
        using (var host = Play.Start(prefs))
            Play.TracePart(host, 0);
        using var again = Play.Start(prefs);
        Assert.Equal(2, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.Contains("LEVEL 2", again.renderer.lastTexts);
    }
}
