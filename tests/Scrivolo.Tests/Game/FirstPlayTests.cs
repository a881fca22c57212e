/*
 * Plays level one from a start without prepared progress: tracing part 0 alone must end it, moving
 * the state from Play to Menu and storing level 2 as current.
 */
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

public class FirstPlayTests
{
    [Fact]
    public void Tracing_level_one_wins_it_and_opens_level_two()
    {
        using var host = Play.Start();
        Assert.Equal(1, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Play.TracePart(host, 0);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Equal(2, host.prefs.GetInt(SectionSettings.CurrentLevelKey));
        Assert.Empty(host.log.errors);
    }
}
