/*
 * Calls SkipNewLevel and HintReward directly, with no video in between, and checks the saved
 * progress, the level loaded, the markers, the log and the analytics. Each test starts its own
 * host, and frames are stepped where a result is due only after the main loop has run.
 */
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>What the hint and skip videos pay for.</summary>
public class HintAndSkipTests
{
    /// <summary>
    /// Skipping the newest level, 5, moves both numbers to 6. Skipping level 3 while 5 is already
    /// open moves only the current level, to 4.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, 6)]
    [InlineData(5, 3, 5, 4)]
    public void A_skip_moves_progress_as_a_win_would_and_loads_the_next_level_in_play(int last, int current, int lastAfter, int currentAfter)
    {
        // Seen takes the current level first, the reverse of the order in the test's parameters.
        using var host = Play.Start(Play.Seen(current, last));
        Play.Controller.SkipNewLevel();
        host.StepFrames();
        Assert.Equal(lastAfter, host.prefs.GetInt("LastLevelKey"));
        Assert.Equal(currentAfter, host.prefs.GetInt("CurrentLevelKey"));
        Assert.Equal(currentAfter, Play.Controller.currentLevelID);
        Assert.Equal(State.Play, Play.Controller.currentState);
        // A skip moves progress but must not be logged as a completed level.
        Assert.DoesNotContain(host.log.infos, l => l.StartsWith("Complete"));
        Assert.Contains("Load " + Scrivolo.Services.Bridge.Label(currentAfter), host.log.infos);
    }

    [Fact]
    public void A_skip_on_the_last_level_stays_on_it()
    {
        using var content = new TempContent();
        // Gives level 100 a file with known content. The content is declared before the host, so
        // it is disposed after it.
        content.Copy("Levels/Level1.svg", "Levels/Level100.svg");
        using var host = Play.Start(Play.Seen(100, 100), content: content);
        Play.Controller.currentState = State.Play;
        Play.Controller.SkipNewLevel();
        Assert.Equal(100, Play.Controller.currentLevelID);
        Assert.Equal(100, host.prefs.GetInt("LastLevelKey"));
        Assert.Equal(100, host.prefs.GetInt("CurrentLevelKey"));
    }

    [Fact]
    public void A_skip_while_the_tutorial_hand_moves_hides_it()
    {
        using var host = Play.Start();
        host.StepSeconds(0.3);
        // Proves that the hand was visible, without which the last check would say nothing about
        // the skip.
        Assert.True(TutorialManager.instance!.handObj.activeSelf);
        Play.Controller.SkipNewLevel();
        Assert.False(TutorialManager.instance!.handObj.activeSelf);
    }

    [Fact]
    public void A_hint_reward_shows_the_current_parts_markers_and_reports_the_hint()
    {
        int id = Play.TwoParts;
        using var host = Play.Start(Play.Seen(id, id));
        Play.Controller.HintReward();
        Assert.All(Play.Level.listDrawItem[0].listHintDot, d => Assert.True(d.gameObject.activeSelf));
        Assert.All(Play.Level.listDrawItem[1].listHintDot, d => Assert.False(d.gameObject.activeSelf));
        Assert.Contains($"Watch Hint {id:00}", host.log.infos);
        // The log line is expected at once, the analytics event only after a frame.
        host.StepFrames();
        Assert.Contains($"event HintLevel_{id:00}", host.analytics.log);
    }
}
