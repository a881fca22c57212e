/*
 * Drives HouseAdNetwork from initialisation through load, show and close, and checks its events,
 * their order and their thread. Ready initialises the adapter, Initialize starts the network, and
 * loads come after that. TestSurface records what the network asks for and keeps the callbacks, so
 * a test decides when an ad pays its reward or closes. Events gathers what arrives on other
 * threads, and WaitFor holds the test until enough has come. The last test reads AdSettings from
 * JSON without a network.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Platform;

/// <summary>The house ad network on its own: latency, fill rate, failures with a message, events only on the thread
/// pool and in order, and what it asks of the surface.</summary>
public class HouseAdNetworkTests
{
    /// <summary>A surface that makes numbered creatives and plays every ad as the test says.</summary>
    sealed class TestSurface : IAdSurface
    {
        /// <summary>
        /// One counter serves all formats, and it is raised atomically because creatives may be
        /// made on several threads at once.
        /// </summary>
        int made;
        public readonly ConcurrentQueue<string> calls = new();
        /// <summary>
        /// Null until the matching Show call has reached the surface, so a test must show the ad
        /// before it invokes one of these.
        /// </summary>
        public Action? closeInterstitial, reward, closeVideo;
        public object? MakeCreative(AdFormat format) => $"{format} {Interlocked.Increment(ref made)}";
        public void ShowBanner(object creative, AdSize size, AdPosition position) => calls.Enqueue($"banner {creative}");
        public void HideBanner() => calls.Enqueue("hide banner");
        public void ShowInterstitial(object creative, Action closed) { calls.Enqueue($"show {creative}"); closeInterstitial = closed; }
        public void ShowRewarded(object creative, Action rewarded, Action closed) { calls.Enqueue($"show {creative}"); reward = rewarded; closeVideo = closed; }
    }

    /// <summary>Event names with the thread each came on, and a signal per name.</summary>
    sealed class Events
    {
        public readonly ConcurrentQueue<(string name, int thread)> list = new();
        /// <summary>
        /// The thread id is read inside the returned handler, so it is the thread that raises the
        /// event and not the one that subscribed.
        /// </summary>
        public Action Add(string name) => () => list.Enqueue((name, Environment.CurrentManagedThreadId));
        public Action<string> AddFailed() => m => list.Enqueue(("failed: " + m, Environment.CurrentManagedThreadId));
        public IEnumerable<string> names => list.Select(e => e.name);
        /// <summary>
        /// Returns once at least this many events have come. It says nothing of later ones, so
        /// tests also compare the whole list or wait and count again.
        /// </summary>
        public bool WaitFor(int count, double seconds = 5)
        {
            var sw = Stopwatch.StartNew();
            while (list.Count < count && sw.Elapsed.TotalSeconds < seconds) Thread.Sleep(2);
            return list.Count >= count;
        }
    }

    /// <summary>
    /// With the same minimum and maximum the latency is fixed, which lets the tests reckon with
    /// exact times.
    /// </summary>
    static AdSettings Settings(double latency, double fill = 1) => new() { latencyMin = latency, latencyMax = latency, fillRate = fill };

    static HouseAdNetwork Ready(AdSettings settings, IAdSurface? surface, MemoryLog? log = null)
    {
        // The fixed seed makes the network's random choices repeat from run to run.
        var net = new HouseAdNetwork(settings, surface, log ?? new MemoryLog(), seed: 1);
        net.InitializeAdapter(true);
        return net;
    }

    [Fact]
    public void With_fill_rate_zero_every_load_fails_with_a_message_off_the_calling_thread()
    {
        var net = Ready(Settings(0.01, fill: 0), new TestSurface());
        // Nothing waits for initialisation to finish: once it has been started, loads may be asked
        // for and are held until it is done.
        net.Initialize(_ => { });
        var ev = new Events();
        var inter = net.CreateInterstitial("unit");
        inter.OnAdLoaded += ev.Add("loaded");
        inter.OnAdFailedToLoad += ev.AddFailed();
        var banner = net.CreateBannerView("unit", net.AnchoredAdaptiveBannerSize(AdSize.FullWidth), AdPosition.Bottom);
        banner.OnAdFailedToLoad += ev.AddFailed();
        net.rewardedVideo.OnAdFailedToLoad += ev.AddFailed();
        inter.LoadAd();
        banner.LoadAd();
        net.rewardedVideo.LoadAd("unit");
        Assert.True(ev.WaitFor(3));
        // The three failures carry the same text, so it does not matter which load finishes first.
        Assert.Equal(["failed: No fill", "failed: No fill", "failed: No fill"], ev.names);
        // The test thread is busy waiting in WaitFor, so an event with its id could only have been
        // raised inside one of the calls made here.
        Assert.DoesNotContain(ev.list, e => e.thread == Environment.CurrentManagedThreadId);
        Assert.False(inter.IsLoaded());
        banner.Destroy();
    }

    [Fact]
    public async Task A_load_completes_no_sooner_than_the_latency_and_then_shows_through_the_surface()
    {
        var surface = new TestSurface();
        var net = Ready(Settings(0.25), surface);
        var adapters = new TaskCompletionSource<IReadOnlyDictionary<string, AdapterState>>();
        net.Initialize(a => adapters.SetResult(a));
        var ev = new Events();
        var inter = net.CreateInterstitial("unit");
        inter.OnAdLoaded += ev.Add("loaded");
        inter.OnAdOpening += ev.Add("opening");
        inter.OnAdClosed += ev.Add("closed");
        var sw = Stopwatch.StartNew();
        inter.LoadAd();
        // 0.25 s twice makes 0.5 s; the 0.49 below leaves 10 ms for timer rounding.
        Assert.True(ev.WaitFor(1));
        // Initialisation and the load each take the latency.
        Assert.True(sw.Elapsed.TotalSeconds >= 0.49, $"loaded after {sw.Elapsed.TotalSeconds} s");
        Assert.Equal(AdapterState.Ready, Assert.Single(await adapters.Task).Value);
        Assert.True(inter.IsLoaded());

        inter.Show();
        Assert.Equal(["show Interstitial 1"], surface.calls);
        // Showing uses the ad up, so another LoadAd is needed before the next Show.
        Assert.False(inter.IsLoaded());
        // The callback is invoked on the test thread, yet the closed event must still arrive on
        // another one.
        surface.closeInterstitial!();
        Assert.True(ev.WaitFor(3));
        Assert.Equal(["loaded", "opening", "closed"], ev.names);
        Assert.DoesNotContain(ev.list, e => e.thread == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void The_rewarded_video_reports_opening_started_reward_and_close_in_order_and_only_the_close_when_cut_short()
    {
        var surface = new TestSurface();
        var net = Ready(Settings(0.01), surface);
        net.Initialize(_ => { });
        var ev = new Events();
        var v = net.rewardedVideo;
        v.OnAdLoaded += ev.Add("loaded");
        v.OnAdOpening += ev.Add("opening");
        v.OnAdStarted += ev.Add("started");
        v.OnAdRewarded += ev.Add("rewarded");
        v.OnAdClosed += ev.Add("closed");
        v.LoadAd("unit");
        Assert.True(ev.WaitFor(1));
        v.Show();
        surface.reward!();
        surface.closeVideo!();
        // The first round makes five events: loaded, opening, started, rewarded and closed. The
        // second load is the sixth, and a showing closed without its reward adds three more, which
        // makes nine.
        Assert.True(ev.WaitFor(5));
        v.LoadAd("unit");
        Assert.True(ev.WaitFor(6));
        v.Show();
        surface.closeVideo!();
        Assert.True(ev.WaitFor(9));
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed", "loaded", "opening", "started", "closed"], ev.names);
        Assert.DoesNotContain(ev.list, e => e.thread == Environment.CurrentManagedThreadId);
        // Destroyed (the game closing): a load after it says nothing.
        v.Destroy();
        v.LoadAd("unit");
        // Fifteen times the 10 ms latency, so an event from the load would have come by now.
        Thread.Sleep(150);
        Assert.Equal(9, ev.list.Count);
        Assert.False(v.IsLoaded());
    }

    [Theory]
    [InlineData(true, false, "The ad network failed to initialise")]
    [InlineData(false, true, "The ad network failed to initialise")]
    public async Task Without_a_surface_or_an_initialised_adapter_the_adapter_is_not_ready_and_loads_fail(bool adapter, bool surface, string message)
    {
        // Either part missing is enough: one row has an adapter and no surface, the other a
        // surface and no adapter. Both lead to the same state and message.
        var net = new HouseAdNetwork(Settings(0.01), surface ? new TestSurface() : null, new MemoryLog());
        if (adapter) net.InitializeAdapter(true);
        var states = new TaskCompletionSource<AdapterState>();
        net.Initialize(a => states.SetResult(a[HouseAdNetwork.AdapterName]));
        var ev = new Events();
        var inter = net.CreateInterstitial("unit");
        inter.OnAdFailedToLoad += ev.AddFailed();
        inter.LoadAd();
        Assert.True(ev.WaitFor(1));
        // The callback comes even though initialisation failed; without it this await would not
        // end.
        Assert.Equal(AdapterState.NotReady, await states.Task);
        Assert.Equal(["failed: " + message], ev.names);
    }

    [Fact]
    public void An_empty_unit_id_fails_and_a_load_before_initialisation_fails_too()
    {
        var net = Ready(Settings(0.01), new TestSurface());
        var ev = new Events();
        var early = net.CreateInterstitial("unit");
        early.OnAdFailedToLoad += ev.AddFailed();
        early.LoadAd();
        // Waits for the failure before Initialize is called, so the early load is judged while the
        // network is not initialised. It fails and is not kept for later.
        Assert.True(ev.WaitFor(1));
        net.Initialize(_ => { });
        // A single space counts as an empty id.
        var blank = net.CreateInterstitial(" ");
        blank.OnAdFailedToLoad += ev.AddFailed();
        blank.LoadAd();
        Assert.True(ev.WaitFor(2));
        Assert.Equal(["failed: The ad network is not initialised", "failed: Invalid ad unit id"], ev.names);
    }

    [Fact]
    public void A_banner_refreshes_itself_with_fresh_loads_until_destroyed()
    {
        var surface = new TestSurface();
        var net = Ready(Settings(0.01), surface);
        net.bannerRefresh = TimeSpan.FromMilliseconds(80);
        net.Initialize(_ => { });
        var ev = new Events();
        var banner = net.CreateBannerView("unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
        banner.OnAdLoaded += ev.Add("loaded");
        banner.LoadAd();
        // One LoadAd call gives three loaded events: its own and two refreshes, 80 ms apart.
        Assert.True(ev.WaitFor(3));
        banner.Show();
        // Refreshes go on making creatives, so the number after "Banner" is not fixed and just the
        // start is compared.
        Assert.StartsWith("banner Banner ", surface.calls.Last());
        banner.Destroy();
        Assert.Equal("hide banner", surface.calls.Last());
        int after = ev.list.Count;
        // Longer than three refresh periods, so a refresh that had survived Destroy would add more
        // than the one event allowed.
        Thread.Sleep(300);
        Assert.InRange(ev.list.Count, after, after + 1); // at most a load already under way
        // Show on a destroyed banner must not reach the surface: the last call stays the hiding.
        banner.Show();
        Assert.Equal("hide banner", surface.calls.Last());
    }

    [Fact]
    public void A_failing_event_handler_is_logged_and_later_events_still_come()
    {
        var log = new MemoryLog();
        var net = Ready(Settings(0.01), new TestSurface(), log);
        net.Initialize(_ => { });
        var ev = new Events();
        var v = net.rewardedVideo;
        v.OnAdLoaded += () => throw new InvalidOperationException("handler broke");
        v.OnAdLoaded += ev.Add("loaded");
        v.LoadAd("unit");
        // Gives the first load, at 10 ms latency, time to finish before the second is asked for.
        Thread.Sleep(100);
        v.LoadAd("unit");
        var sw = Stopwatch.StartNew();
        while (log.errors.Count < 2 && sw.Elapsed.TotalSeconds < 5) Thread.Sleep(2);
        // The handler throws at each loaded event, so two errors mean that the second event was
        // still raised after the first had failed.
        Assert.Equal(2, log.errors.Count(e => e.Contains("handler broke")));
    }

    /// <summary>
    /// A single latency sets both ends of the range and a pair sets them in order. A latency that
    /// is missing, negative, reversed or not a number gives 0.3 to 1.0, and a bad fill rate gives
    /// 1. A unit id that is not text costs an error line but leaves the other values alone. Without
    /// the whole "ads" part there is one line, not one for each setting.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": {"units": {}, "adLatencySeconds": 0.5, "adFillRate": 0.25}}""", 0.5, 0.5, 0.25, 0)]
    [InlineData("""{"ads": {"adLatencySeconds": [0.1, 2], "adFillRate": 1}}""", 0.1, 2.0, 1.0, 0)]
    [InlineData("""{"ads": {"adFillRate": 1}}""", 0.3, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": "fast", "adFillRate": 1}}""", 0.3, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": [2, 1], "adFillRate": 1}}""", 0.3, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": -1, "adFillRate": 1}}""", 0.3, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": 1}}""", 1.0, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": 1, "adFillRate": "most"}}""", 1.0, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"adLatencySeconds": 1, "adFillRate": 1.5}}""", 1.0, 1.0, 1.0, 1)]
    [InlineData("""{"ads": {"units": {"interadunit": 7}, "adLatencySeconds": 1, "adFillRate": 1}}""", 1.0, 1.0, 1.0, 1)]
    [InlineData("""{"links": {}}""", 0.3, 1.0, 1.0, 1)]
    public void Ad_settings_that_are_missing_or_unusable_give_one_error_line_each_and_the_default(string json, double lo, double hi, double fill, int errors)
    {
        var log = new MemoryLog();
        using var doc = JsonDocument.Parse(json);
        var s = AdSettings.Read(doc.RootElement, log);
        Assert.Equal((lo, hi, fill), (s.latencyMin, s.latencyMax, s.fillRate));
        Assert.Equal(errors, log.errors.Count);
    }
}
