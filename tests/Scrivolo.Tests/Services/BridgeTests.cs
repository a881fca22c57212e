/*
 * Starts the game in a headless host and checks what calls on the bridge do to the log, the
 * analytics double and the ad doubles. Play.Start has to run before Bridge.instance is read, and
 * disposing the host ends the run. A bridge call writes its log line at once, while its effect on
 * analytics or ads shows after a frame has been stepped. The tests therefore read the log first,
 * call host.StepFrames, and then look at the doubles.
 */
using Scrivolo.Services;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Services.AdsHelpers;

namespace Scrivolo.Tests.Services;

/// <summary>Analytics events named by level, sent on the bridge's next frame step.</summary>
public class BridgeTests
{
    /// <summary>
    /// The label pads with a leading zero up to two digits and cuts nothing off: 7 gives "07",
    /// while 100 stays "100".
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(100, "100")]
    [InlineData(1, "01")]
    public void A_level_label_has_at_least_two_digits(int level, string label) => Assert.Equal(label, Bridge.Label(level));

    [Fact]
    public void Loading_and_winning_a_level_are_logged_at_once_and_reported_on_the_next_frame()
    {
        // Starting the game already loads level 1, so its log line and both analytics entries are
        // present before the test steps a frame itself.
        using var host = Play.Start(Play.Seen());
        Assert.Contains("Load 01", host.log.infos);
        Assert.Equal(["event LevelLoaded_01", "property LevelLoaded=lvl_01"], host.analytics.log);

        Bridge.instance!.SendEventCompleteLevel(12);
        Assert.Contains("Complete 12", host.log.infos);
        // The count is still the two entries from loading, which shows that completing level 12
        // has sent nothing before the next frame.
        Assert.Equal(2, host.analytics.log.Count);
        host.StepFrames();
        Assert.Equal(["event lv_completed12", "property lv_completed=lv12"], host.analytics.log.Skip(2));
    }

    [Fact]
    public void An_interstitial_request_names_its_placement_in_the_log()
    {
        using var host = Play.Start(Play.Seen());
        // Start-up has already logged lines, so the position is kept and the check looks at what
        // follows it.
        int from = host.log.infos.Count;
        Bridge.instance!.ShowInterstitial(InterstitialPosition.ShowWinPopup);
        Bridge.instance!.ShowInterstitial(InterstitialPosition.NextButtonClick);
        Assert.Equal(["ShowWinPopup", "NextButtonClick"], host.log.infos.Skip(from));
    }

    /// <summary>
    /// An action that throws ends the drain for that frame, and the actions behind it stay queued.
    /// Frame one runs 1 and hits the exception; frame two runs 3, which queues 4, and 4 runs in the
    /// same frame because the drain goes on until the queue is empty.
    /// </summary>
    [Fact]
    public void A_queued_action_that_fails_is_logged_and_the_rest_run_next_frame()
    {
        using var host = Play.Start(Play.Seen());
        var ran = new List<int>();
        var queue = Bridge.instance!.ExecuteOnMainThread;
        queue.Enqueue(() => ran.Add(1));
        queue.Enqueue(() => throw new InvalidOperationException("broken"));
        queue.Enqueue(() => { ran.Add(3); queue.Enqueue(() => ran.Add(4)); });
        host.StepFrames();
        Assert.Equal([1], ran);
        Assert.Contains(host.log.errors, e => e.Contains("broken"));
        host.StepFrames();
        Assert.Equal([1, 3, 4], ran);
    }

    /// <summary>
    /// Each placement asks once, and a set flag adds one more attempt, so the expected counts are 1
    /// or 2. The value 7 is no named placement: it is logged as "7" and asks once.
    /// </summary>
    [Theory]
    [InlineData(InterstitialPosition.LoadLevel, 1)]
    [InlineData(InterstitialPosition.NextButtonClick, 2)]
    [InlineData(InterstitialPosition.ShowWinPopup, 1)]
    [InlineData(InterstitialPosition.BackButtonClick, 2)]
    [InlineData((InterstitialPosition)7, 1)]
    public void A_placement_asks_the_ad_manager_once_more_when_its_flag_is_set(InterstitialPosition at, int attempts)
    {
        using var host = Play.Start(Play.Seen());
        host.StepTo(16);
        int from = host.log.infos.Count;
        Bridge.instance!.ShowInterstitial(at);
        host.StepFrames();
        var lines = host.log.infos.Skip(from).ToList();
        Assert.Equal(at.ToString(), lines[0]);
        // No interstitial has been loaded here, so each attempt leaves one "not ready" line.
        // Comparing the whole remainder also rules out other lines.
        Assert.Equal(Enumerable.Repeat("Interstitial is not ready yet.", attempts), lines.Skip(1));
    }

    [Fact]
    public void Flags_stored_with_the_scene_change_how_often_a_placement_asks()
    {
        using var host = Play.Start(Play.Seen());
        host.StepTo(16);
        var bridge = Bridge.instance!;
        bridge.inadsloadlevel = true;
        bridge.inadsnextbuttonclick = false;
        bridge.ShowInterstitial(InterstitialPosition.LoadLevel);
        bridge.ShowInterstitial(InterstitialPosition.NextButtonClick);
        host.StepFrames();
        // Two attempts come from LoadLevel with its flag set and one from NextButtonClick with its
        // flag cleared, 3 together.
        Assert.Equal(3, host.Count("Interstitial is not ready yet."));
    }

    [Fact]
    public void The_banner_interstitial_and_video_operations_log_and_reach_the_ad_manager()
    {
        using var host = Play.Start(Play.Seen());
        var bridge = Bridge.instance!;
        var banner = host.ads.banners[0];
        var strip = Scrivolo.Screens.UIController.instance!.whileBottomImage!.gameObject;
        // The banner has to be loaded before it can be seen. The strip behind it switches within
        // the call, but the banner itself follows a frame later, so the two are checked on either
        // side of StepFrames.
        banner.Load();
        bridge.ShowBanner();
        Assert.True(strip.activeSelf);
        host.StepFrames();
        Assert.True(banner.visible);
        bridge.HideBanner();
        Assert.False(strip.activeSelf);
        host.StepFrames();
        Assert.False(banner.visible);

        host.ads.interstitial!.Load();
        host.StepTo(16);
        bridge.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(1, host.ads.interstitials[0].shows);
        Assert.True(bridge.isAvailableVideoAds());
        Assert.Equal(["Show banner", "Hide banner", "ShowInterstitial"],
            host.log.infos.Where(l => l is "Show banner" or "Hide banner" or "ShowInterstitial"));
    }

    [Fact]
    public void A_reward_runs_once_per_reward_event_at_the_bridges_drain_and_never_without_a_video()
    {
        using var host = Play.Start(Play.Seen());
        var video = host.ads.rewarded;
        int paid = 0;
        // No video is loaded yet, so this callback must be dropped and not kept for later: the
        // video that loads and pays out afterwards leaves paid at 0.
        Bridge.instance!.ShowReward(() => paid++);
        host.StepFrames();
        OnWorker(video.Load);
        OnWorker(video.Rewarded);
        host.StepFrames(2);
        Assert.Equal(0, paid);

        // With a video loaded the same call shows it, and watching it to the end pays this
        // callback once; paid would be 2 if the first callback had survived.
        Bridge.instance!.ShowReward(() => paid++);
        host.StepFrames();
        Assert.Equal(1, video.shows);
        OnWorker(video.WatchToEnd);
        host.StepFrames(2);
        Assert.Equal(1, paid);
        Assert.Empty(host.log.errors);
    }
}
