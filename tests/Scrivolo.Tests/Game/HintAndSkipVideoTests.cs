/*
 * Checks that a hint or skip takes effect only once the rewarded video has been watched to the
 * end. Press loads an ad, calls the button's handler and steps a frame; a test then ends the video
 * through OnWorker and steps further frames before it reads the result. Results are read from the
 * hint markers, the current level and the stored progress.
 */
using Scrivolo.Game;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Services.AdsHelpers;

namespace Scrivolo.Tests.Game;

/// <summary>The hint and skip buttons through the whole road of a rewarded video: button, game controller, bridge,
/// ad manager, the network's reward on a worker thread, and back to the main loop.</summary>
public class HintAndSkipVideoTests
{
    /// <summary>
    /// The count check matters because All is true for an empty list, which would pass off a part
    /// without markers as shown.
    /// </summary>
    static bool Shown(DrawItemLevel part) => part.listHintDot.Count > 0 && part.listHintDot.All(d => d.gameObject.activeSelf);

    /// <summary>The video plays: the button's press, a frame for the ad manager's queue.</summary>
    static void Press(Scrivolo.Engine.Headless.HeadlessHost host, Action button)
    {
        host.ads.rewarded.Load();
        button();
        host.StepFrames();
    }

    [Fact]
    public void A_hint_video_watched_to_the_end_shows_the_current_parts_markers_and_reports_the_hint()
    {
        int id = Play.TwoParts;
        using var host = Play.Start(Play.Seen(id, id));
        Press(host, Play.Controller.WatchHintVideo);
        Assert.Equal(1, host.ads.rewarded.shows);
        Assert.False(Shown(Play.Level.listDrawItem[0]));
        OnWorker(host.ads.rewarded.WatchToEnd);
        // The reward was raised on a worker thread, so the markers stay hidden until the main loop
        // runs again.
        Assert.False(Shown(Play.Level.listDrawItem[0]));
        host.StepFrames(2);
        Assert.True(Shown(Play.Level.listDrawItem[0]));
        Assert.False(Shown(Play.Level.listDrawItem[1]));
        Assert.Equal(1, host.Count($"Watch Hint {id:00}"));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        using var host = Play.Start(Play.Seen(5, 5));
        Press(host, Play.Controller.WatchHintVideo);
        OnWorker(host.ads.rewarded.Closed);
        Press(host, Play.Controller.OnSkipLevelButtonClick);
        OnWorker(host.ads.rewarded.Closed);
        host.StepFrames(3);
        Assert.All(Play.Level.listDrawItem, p => Assert.False(Shown(p)));
        Assert.Equal(5, Play.Controller.currentLevelID);
        Assert.Equal(5, host.prefs.GetInt("CurrentLevelKey"));
    }

    /// <summary>
    /// Rows give the last and current level before, then after. Skipping 5 when 5 is the last opens
    /// 6; skipping 3 moves on to 4 and leaves the last at 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, 6)]
    [InlineData(5, 3, 5, 4)]
    public void A_skip_video_watched_to_the_end_opens_and_loads_the_next_level(int last, int current, int lastAfter, int currentAfter)
    {
        using var host = Play.Start(Play.Seen(current, last));
        Press(host, Play.Controller.OnSkipLevelButtonClick);
        OnWorker(host.ads.rewarded.WatchToEnd);
        host.StepFrames(2);
        Assert.Equal(currentAfter, Play.Controller.currentLevelID);
        Assert.Equal(lastAfter, host.prefs.GetInt("LastLevelKey"));
        Assert.Equal(currentAfter, host.prefs.GetInt("CurrentLevelKey"));
        Assert.Equal(State.Play, Play.Controller.currentState);
    }

    [Fact]
    public void In_the_menu_neither_button_asks_for_a_video()
    {
        using var host = Play.Start(Play.Seen(4, 4));
        Play.Controller.currentState = State.Menu;
        Press(host, Play.Controller.WatchHintVideo);
        Press(host, Play.Controller.OnSkipLevelButtonClick);
        // Press had loaded an ad each time, so no show means that the menu state held it back, not
        // a missing video.
        Assert.Equal(0, host.ads.rewarded.shows);
        Assert.Equal(0, host.Calls("Rewarded.Show"));
    }
}
