using Scrivolo.Engine.Headless;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>Ad events from many threads at once while the game runs: game state changes only on the main loop and
/// every reward earned is paid exactly once.</summary>
public class AdEventFloodTests
{
    const int Threads = 8, EventsPerThread = 10_000, Kinds = ScriptedAdNetwork.MixedKinds;

    [Fact]
    public void Events_from_eight_threads_change_game_state_only_on_the_main_loop_and_pay_each_reward_once()
    {
        int id = Play.TwoParts;
        using var host = Play.Start(Play.Seen(id, id));
        int main = Environment.CurrentManagedThreadId;
        var ads = host.ads;
        var video = ads.rewarded;
        video.Load();
        // The hint button's whole road, with a probe on the reward itself.
        int paid = 0, paidOffMain = 0;
        Bridge.instance!.ShowReward(() =>
        {
            if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref paidOffMain);
            paid++;
            Play.Controller.HintReward();
        });
        host.StepFrames();
        Assert.Equal(1, video.shows);
        var banner = ads.banners[0];
        var interstitial = ads.interstitial!;

        int rewardsRaised = 0;
        using var go = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(t => Task.Factory.StartNew(() =>
        {
            go.SignalAndWait();
            int mine = 0;
            for (int i = 0; i < EventsPerThread; i++)
                if (ads.RaiseMixed(i + t, banner, interstitial)) mine++;
            Interlocked.Add(ref rewardsRaised, mine);
        }, TaskCreationOptions.LongRunning)).ToArray();

        go.SignalAndWait();
        var all = Task.WhenAll(workers);
        while (!all.IsCompleted) host.StepFrames();
        Assert.True(all.IsCompletedSuccessfully);
        // Each drain has a time budget, so the backlog of the burst is worked off over the next frames.
        Assert.True(host.RunUntil(() => ShowAds.Instance!.ExecuteOnMainThread.Count == 0 && Bridge.instance!.ExecuteOnMainThread.Count == 0, 60));
        host.StepFrames();

        Assert.InRange(rewardsRaised, Threads * (EventsPerThread / Kinds), Threads * (EventsPerThread / Kinds + 1));
        Assert.Equal(rewardsRaised, paid);
        Assert.Equal(0, paidOffMain);
        Assert.Equal(rewardsRaised, host.log.infos.Count(l => l == $"Watch Hint {id:00}"));
        Assert.Equal(rewardsRaised, host.log.infos.Count(l => l == "HandleRewardBasedVideoRewarded"));
        // What the handlers may do at once is log, stamp times and load; the banner and every new interstitial are
        // touched only from the main loop.
        var offMain = ads.calls.Where(c => c.thread != main).Select(c => c.call).Distinct().ToList();
        Assert.Equal(["Rewarded.LoadAd"], offMain);
        Assert.Contains(ads.calls, c => c.call == "Banner.Show");
        Assert.Contains(ads.calls, c => c.call == "Banner.Hide");
        Assert.Equal(0, ShowAds.Instance!.ExecuteOnMainThread.Count);
        Assert.Equal(0, Bridge.instance!.ExecuteOnMainThread.Count);
        Assert.Empty(host.log.errors);
        Assert.True(Play.Level.listDrawItem[0].listHintDot.All(d => d.gameObject.activeSelf));
    }
}
