using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>Analytics events named by level, sent on the bridge's next frame step.</summary>
public class BridgeTests
{
    [Theory]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(100, "100")]
    [InlineData(1, "01")]
    public void A_level_label_has_at_least_two_digits(int level, string label) => Assert.Equal(label, Bridge.Label(level));

    [Fact]
    public void Loading_and_winning_a_level_are_logged_at_once_and_reported_on_the_next_frame()
    {
        using var host = Play.Start(Play.Seen());
        Assert.Contains("Load 01", host.log.infos);
        Assert.Equal(["event LevelLoaded_01", "property LevelLoaded=lvl_01"], host.analytics.log);

        Bridge.instance!.SendEventCompleteLevel(12);
        Assert.Contains("Complete 12", host.log.infos);
        Assert.Equal(2, host.analytics.log.Count);
        host.StepFrames();
        Assert.Equal(["event lv_completed12", "property lv_completed=lv12"], host.analytics.log.Skip(2));
    }

    [Fact]
    public void An_interstitial_request_names_its_placement_in_the_log()
    {
        using var host = Play.Start(Play.Seen());
        host.log.Clear(); // what start-up said
        Bridge.instance!.ShowInterstitial(InterstitialPosition.ShowWinPopup);
        Bridge.instance!.ShowInterstitial(InterstitialPosition.NextButtonClick);
        Assert.Equal(["ShowWinPopup", "NextButtonClick"], host.log.infos.Where(l => !l.StartsWith("Load")));
    }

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
}
