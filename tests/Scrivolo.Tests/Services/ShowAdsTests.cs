/*
 * Plays the ad manager against a scripted network in which an ad loads, fails, closes or pays only
 * when the test says so. OnWorker raises network events from another thread, and work that touches
 * the game follows on the main loop, so tests step frames before checking it. Time moves only as
 * the host is stepped, which lets the interval between interstitials be tested just before and
 * just after its end. The interval is the static GlobalVariable.timerad, 15 seconds unless
 * changed, and Ads gives access to the manager of the running game.
 */
using Scrivolo.Services;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Services.AdsHelpers;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;

namespace Scrivolo.Tests.Services;

/// <summary>The ad manager on the scripted network: start-up, the interval between interstitials, the reload wait,
/// the rewarded video's listeners and the banner.</summary>
public class ShowAdsTests
{
    /// <summary>
    /// Logged when an attempt gets past the interval and finds no loaded ad. An attempt held back
    /// by the interval does not log it, so its count tells the two apart.
    /// </summary>
    const string NotReady = "Interstitial is not ready yet.";

    /// <summary>
    /// The exact call list fixes the order: consent and the pause setting come before Initialize,
    /// and the ad requests after it.
    /// </summary>
    [Fact]
    public void Start_up_consents_initialises_and_requests_an_interstitial_a_video_and_a_banner()
    {
        using var host = Play.Start(Play.Seen());
        var ads = host.ads;
        Assert.Equal(true, ads.adapterConsent);
        Assert.Equal(true, ads.pauseAppOnFullScreenAds);
        Assert.Equal(["InitializeAdapter", "SetAppPauseOnFullScreenAds", "Initialize", "CreateInterstitial", "Interstitial.LoadAd",
            "Rewarded.LoadAd", "CreateBannerView", "Banner.LoadAd"], ads.calls.Select(c => c.call));
        Assert.Equal("house-interstitial-1", ads.interstitial!.adUnitId);
        Assert.Equal("house-rewarded-1", ads.rewarded.lastAdUnitId);
        var banner = Assert.Single(ads.banners);
        Assert.Equal(("house-banner-1", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom), (banner.adUnitId, banner.size, banner.position));
        Assert.Contains("Social SDK initialised (desktop: nothing is sent)", host.log.infos);

        // The network reports its adapters from a worker thread. The lines below are checked
        // without stepping a frame, so they are written within the callback itself.
        OnWorker(() => ads.CompleteInitialization(new Dictionary<string, AdapterState>
        {
            ["HouseAdapter"] = AdapterState.Ready,
            ["OtherAdapter"] = AdapterState.NotReady,
        }));
        Assert.Contains("Adapter: HouseAdapter is initialized.", host.log.infos);
        Assert.Contains("Adapter: OtherAdapter not ready.", host.log.infos);
        Assert.Empty(host.log.errors);
    }

    /// <summary>
    /// The SDK is initialised before the host starts and writes to a log of its own. The first
    /// expected line comes from the test's Init, the second from the game's start-up, which must
    /// not initialise again.
    /// </summary>
    [Fact]
    public void A_social_sdk_already_initialised_hears_of_the_activation_instead()
    {
        var sdkLog = new MemoryLog();
        var social = new LocalSocialSdk(sdkLog);
        social.Init(() => { }, _ => { });
        using var host = new HeadlessHost(Scrivolo.Layout.MainScene.Build, configure: s => s.social = social);
        Assert.Equal(["Social SDK initialised (desktop: nothing is sent)", "Social SDK: app activation reported"], sdkLog.infos);
    }

    /// <summary>
    /// The ad is loaded from the start, so only the interval can hold it back. With timerad at 15
    /// the attempt at 14.9 s shows nothing and the one at 15.01 s shows it.
    /// </summary>
    [Fact]
    public void The_first_interstitial_waits_timerad_seconds_after_the_manager_was_created()
    {
        using var host = Play.Start(Play.Seen());
        var first = host.ads.interstitial!;
        first.Load();
        host.StepTo(14.9);
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(0, first.shows);
        host.StepTo(15.01);
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(1, first.shows);
        // Showing an interstitial uses it up: a new object takes its place and is asked to load
        // once, ready for the next interval.
        Assert.NotSame(first, host.ads.interstitial);
        Assert.Equal(1, host.ads.interstitial!.loadRequests);
    }

    /// <summary>
    /// The first attempt shows the ad and requests the next one, which is not loaded yet. The
    /// second must stop before it looks for an ad: otherwise it would log NotReady and add a third
    /// interstitial.
    /// </summary>
    [Fact]
    public void Two_attempts_in_one_frame_with_an_ad_loaded_show_it_once()
    {
        using var host = Play.Start(Play.Seen());
        var ad = host.ads.interstitial!;
        ad.Load();
        host.StepTo(16);
        Ads.ShowInterstitial();
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(1, ad.shows);
        Assert.Equal(2, host.ads.interstitials.Count);
        Assert.Equal(0, host.Count(NotReady));
    }

    /// <summary>
    /// An attempt that finds nothing does not restart the interval, so the second one in the same
    /// frame gets just as far. Together with the start-up request that makes 1 + 2 = 3
    /// interstitials, each asked to load once.
    /// </summary>
    [Fact]
    public void Two_attempts_in_one_frame_with_nothing_loaded_each_start_a_load()
    {
        using var host = Play.Start(Play.Seen());
        host.StepTo(16);
        Ads.ShowInterstitial();
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(2, host.Count(NotReady));
        Assert.Equal(3, host.ads.interstitials.Count);
        Assert.All(host.ads.interstitials, i => Assert.Equal(1, i.loadRequests));
    }

    [Fact]
    public void With_timerad_zero_every_attempt_with_an_ad_loaded_shows_it()
    {
        using var host = Play.Start(Play.Seen());
        GlobalVariable.timerad = 0;
        for (int i = 0; i < 3; i++)
        {
            // Read anew on each turn, because the previous show replaced the interstitial.
            var ad = host.ads.interstitial!;
            ad.Load();
            Ads.ShowInterstitial();
            host.StepFrames();
            Assert.Equal(1, ad.shows);
        }
    }

    /// <summary>
    /// The game has only just started, so without the -1 stamp this attempt would be held back for
    /// about 15 seconds.
    /// </summary>
    [Fact]
    public void A_negative_time_stamp_lets_the_next_attempt_skip_the_interval()
    {
        using var host = Play.Start(Play.Seen());
        host.ads.interstitial!.Load();
        Ads.settimeshowad(-1);
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(1, host.ads.interstitials[0].shows);
    }

    /// <summary>
    /// Each event must restart the interval. It happens at about 30 s, so the next interstitial is
    /// due at about 45 s: 44.5 s is too early and 45.2 s is late enough.
    /// </summary>
    [Theory]
    [InlineData("interstitial closed")]
    [InlineData("video shown")]
    [InlineData("video rewarded")]
    [InlineData("video closed")]
    public void Every_full_screen_ad_event_holds_the_next_interstitial_back(string what)
    {
        using var host = Play.Start(Play.Seen());
        // At 30 s the first interval is long over, so what holds the ad back later can only be the
        // event.
        host.StepTo(30);
        var rewarded = host.ads.rewarded;
        switch (what)
        {
            case "interstitial closed": OnWorker(host.ads.interstitial!.Close); break;
            case "video shown":
                // This case goes through ShowAd, since showing the video, and not a network event,
                // is what sets the stamp. The stepped frame moves it slightly past 30 s, which the
                // margin up to 45.2 s covers.
                rewarded.Load();
                Ads.ShowAd([]);
                host.StepFrames();
                Assert.Equal(1, rewarded.shows);
                break;
            case "video rewarded": OnWorker(rewarded.Rewarded); break;
            case "video closed": OnWorker(rewarded.Closed); break;
        }
        var ad = host.ads.interstitial!;
        ad.Load();
        host.StepTo(44.5);
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(0, ad.shows);
        host.StepTo(45.2);
        Ads.ShowInterstitial();
        host.StepFrames();
        Assert.Equal(1, ad.shows);
    }

    /// <summary>
    /// Coming back from a pause is itself an attempt to show an interstitial, so the test never
    /// calls ShowInterstitial. The video closed at 20 s, which puts the next one at 35 s.
    /// </summary>
    [Fact]
    public void Returning_to_the_game_asks_for_an_interstitial_held_back_after_a_video_closed()
    {
        using var host = Play.Start(Play.Seen());
        host.StepTo(20);
        var ad = host.ads.interstitial!;
        ad.Load();
        OnWorker(host.ads.rewarded.Closed);
        host.scene.SetPaused(true);
        // About ten seconds at 60 frames a second. Even if they all counted, the return would come
        // near 30 s, still inside the interval.
        host.StepFrames(600);
        host.scene.SetPaused(false);
        host.StepFrames();
        Assert.Equal(0, ad.shows);
        // The return was held back by the interval, not by a missing ad.
        Assert.Equal(0, host.Count(NotReady));

        // One second past the interval, the same pause and return shows the ad.
        host.StepTo(36);
        host.scene.SetPaused(true);
        host.scene.SetPaused(false);
        host.StepFrames();
        Assert.Equal(1, ad.shows);
    }

    /// <summary>
    /// Fails six loads and measures how long the manager takes to request the next interstitial.
    /// The wait grows by 5 seconds per failure up to 15. The load before the sixth failure sets it
    /// back to zero, so that failure waits 5 seconds again.
    /// </summary>
    [Fact]
    public void Failed_interstitial_loads_wait_5_10_15_15_15_seconds_of_real_time_and_a_success_resets_the_wait()
    {
        using var host = Play.Start(Play.Seen());
        var waits = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            if (i == 5)
            {
                host.ads.interstitial!.Load();
                Assert.Equal(0f, Ads.timeReloadIntersitial);
            }
            var failed = host.ads.interstitial!;
            OnWorker(() => failed.Fail("No fill"));
            // A new object in this list marks the end of the wait. The limit of 20 seconds is
            // above the longest wait expected, and rounding removes the fraction of a second that
            // whole frames add.
            int before = host.ads.interstitials.Count;
            double start = host.scene.time.realtimeSinceStartup;
            Assert.True(host.RunUntil(() => host.ads.interstitials.Count > before, 20));
            waits.Add(Math.Round(host.scene.time.realtimeSinceStartup - start));
        }
        Assert.Equal([5, 10, 15, 15, 15, 5], waits);
        Assert.Equal(6, host.Count("HandleOnAdFailedToLoad event received."));
    }

    /// <summary>
    /// The failure starts a wait of 5 seconds, and the ad loads while it runs. Stepping 6 seconds
    /// passes its end, where the manager must look again before requesting, or a second
    /// interstitial would appear.
    /// </summary>
    [Fact]
    public void A_reload_wait_finding_an_ad_loaded_requests_none()
    {
        using var host = Play.Start(Play.Seen());
        var ad = host.ads.interstitial!;
        OnWorker(() => ad.Fail("No fill"));
        host.StepFrames();
        ad.Load();
        host.StepSeconds(6);
        Assert.Single(host.ads.interstitials);
    }

    /// <summary>
    /// An attempt without a loaded video only asks for another load, giving 2 with the one at
    /// start-up. Its listeners are forgotten, so a video that loads and pays later must not reward
    /// a player who never saw it through this attempt.
    /// </summary>
    [Fact]
    public void A_rewarded_attempt_with_nothing_loaded_drops_its_listeners_for_good()
    {
        using var host = Play.Start(Play.Seen());
        var video = host.ads.rewarded;
        int paid = 0;
        Ads.ShowAd([() => paid++]);
        host.StepFrames();
        Assert.Equal(2, video.loadRequests);
        Assert.Equal(0, video.shows);
        OnWorker(video.Load);
        OnWorker(video.Rewarded);
        host.StepFrames(3);
        Assert.Equal(0, paid);
        Assert.Null(Ads.onSuccessEvent);
    }

    /// <summary>
    /// Listeners change game state, so they must run on the main thread although the reward event
    /// comes from a worker. Comparing thread ids proves it.
    /// </summary>
    [Fact]
    public void A_shown_video_pays_its_listeners_on_the_main_loop_and_loads_the_next_when_it_closes()
    {
        using var host = Play.Start(Play.Seen());
        var video = host.ads.rewarded;
        int main = Environment.CurrentManagedThreadId;
        var paidOn = new List<int>();
        video.Load();
        Ads.ShowAd([() => paidOn.Add(Environment.CurrentManagedThreadId)]);
        host.StepFrames();
        Assert.Equal(1, video.shows);
        // Showing the video stamps the current time, compared to three decimals; the next
        // interstitial is measured from there.
        Assert.Equal((float)host.time, Ads.timecallshowinter, 3);
        OnWorker(() => { video.Opening(); video.Started(); video.Rewarded(); video.LeavingApplication(); video.Closed(); });
        // Nothing is paid until a frame runs, whereas the next load, the second after start-up's,
        // is requested directly inside the close event.
        Assert.Empty(paidOn);
        Assert.Equal(2, video.loadRequests);
        host.StepFrames();
        Assert.Equal([main], paidOn);
        var lines = host.log.infos.Where(l => l.StartsWith("HandleAd") || l.StartsWith("HandleReward")).ToList();
        Assert.Equal(["HandleAdLoadedVideoRewarded", "HandleAdOpeningVideoRewarded", "HandleAdStartedVideoRewarded", "HandleRewardBasedVideoRewarded",
            "HandleAdLeavingApplicationVideoRewarded", "HandleAdCloseVideoRewarded"], lines);
        // The listeners stay stored: a second reward event pays again.
        OnWorker(video.Rewarded);
        host.StepFrames();
        Assert.Equal([main, main], paidOn);
        // A failed video load is silent: its message must not reach the info log.
        OnWorker(() => video.Fail("No fill"));
        Assert.DoesNotContain(host.log.infos, l => l.Contains("No fill"));
    }

    /// <summary>
    /// Shows two videos in turn with different listeners. Since listeners stay stored after paying,
    /// the second ShowAd must replace them; if it added to them, "first" would be paid twice.
    /// </summary>
    [Fact]
    public void Each_rewarded_video_pays_only_the_listeners_it_was_shown_with()
    {
        using var host = Play.Start(Play.Seen());
        var video = host.ads.rewarded;
        var paid = new List<string>();
        foreach (var who in new[] { "first", "second" })
        {
            OnWorker(video.Load);
            Ads.ShowAd([() => paid.Add(who)]);
            host.StepFrames();
            OnWorker(video.WatchToEnd);
            host.StepFrames();
        }
        Assert.Equal(2, video.shows);
        Assert.Equal(["first", "second"], paid);
    }

    /// <summary>
    /// Visibility follows the latest load result, not the latest request to hide: hideBanner lasts
    /// only until the next successful load. The changes need a frame because the load events come
    /// from a worker.
    /// </summary>
    [Fact]
    public void The_banner_shows_after_each_successful_load_even_after_hideBanner_and_hides_when_a_load_fails()
    {
        using var host = Play.Start(Play.Seen());
        var banner = host.ads.banners[0];
        OnWorker(banner.Load);
        Assert.False(banner.visible);
        host.StepFrames();
        Assert.True(banner.visible);
        Assert.Equal(1, host.Count("HandleAdLoaded event received."));

        Ads.hideBanner();
        host.StepFrames();
        Assert.False(banner.visible);
        OnWorker(banner.Load);
        host.StepFrames();
        Assert.True(banner.visible);

        OnWorker(() => banner.Fail("No fill"));
        host.StepFrames();
        Assert.False(banner.visible);
        Assert.Contains("HandleAdfailed event received.No fill", host.log.infos);
        Ads.showBanner();
        host.StepFrames();
        Assert.False(banner.visible); // nothing loaded to show
    }

    /// <summary>
    /// The newcomer must go before it touches the network, or Initialize would be called twice and
    /// the static Instance would point to a destroyed manager.
    /// </summary>
    [Fact]
    public void A_second_ad_manager_destroys_itself_and_leaves_the_first_registered()
    {
        using var host = Play.Start(Play.Seen());
        var first = Ads;
        var second = host.scene.CreateObject("ShowAds 2").AddComponent<ShowAds>();
        host.StepFrames();
        Assert.True(second.isDestroyed);
        Assert.Same(first, ShowAds.Instance);
        Assert.Equal(1, host.Calls("Initialize"));
    }

    /// <summary>
    /// Builds a small scene by hand with the network set to null. Asking for an interstitial and a
    /// reward must neither throw nor add to the single error logged at start-up.
    /// </summary>
    [Fact]
    public void Without_an_ad_network_the_game_plays_on()
    {
        using var host = new HeadlessHost(s =>
        {
            s.CreateObject("Managers").AddComponent<Bridge>();
            s.CreateObject("ShowAds").AddComponent<ShowAds>();
        }, configure: s => s.ads = null);
        host.StepFrames(2);
        Ads.ShowInterstitial();
        Bridge.instance!.ShowReward(() => { });
        host.StepFrames(2);
        Assert.Equal(["No ad network: the game runs without ads"], host.log.errors);
    }

    /// <summary>
    /// The settings name two of the three units. The missing one falls back to house-banner with
    /// one error line, while the given ids are used as written, and timerad remains 15.
    /// </summary>
    [Fact]
    public void A_unit_id_missing_from_the_settings_is_reported_once_and_its_default_used()
    {
        using var content = new TempContent();
        content.Write("settings.json", """
            {"links": {}, "ads": {"units": {"interadunit": "i-1", "rewardedvideo": "r-1"}, "adLatencySeconds": 1, "adFillRate": 1}}
            """);
        using var host = Play.Start(Play.Seen(), content: content);
        Assert.Equal(["Ad unit id ads.units.banneradunit is missing; using house-banner"], host.log.errors);
        Assert.Equal("house-banner", host.ads.banners[0].adUnitId);
        Assert.Equal("i-1", host.ads.interstitial!.adUnitId);
        Assert.Equal(15f, GlobalVariable.timerad);
    }
}
