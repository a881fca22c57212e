using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Ads;

/// <summary>
/// An ad network that runs on this machine and shows the game's own creatives (<see cref="IAdSurface"/>). It behaves
/// as a remote network does: initialisation and every load complete after a latency (settings: fixed, or random in a
/// range), a load succeeds with the fill rate and otherwise fails with a message, a banner refreshes itself every
/// <see cref="BannerRefreshSeconds"/>, and every event is raised on a thread-pool thread, never inside the call that
/// caused it. Each ad object raises its events one at a time, in the order they happened.
/// Without a surface, or without the adapter initialised, the adapter reports not ready and every load fails.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    public const string AdapterName = "HouseAdapter";
    public const double BannerRefreshSeconds = 60;
    /// <summary>Banner height in ad points.</summary>
    public const int BannerHeight = 50;

    readonly AdSettings settings;
    readonly IAdSurface? surface;
    readonly ILog log;
    readonly Random random;
    readonly Lock randomGate = new();
    volatile bool adapterInitialized;
    volatile Task<bool>? init;
    readonly HouseRewardedVideo rewarded;

    /// <param name="seed">Seeds the latency and fill draws (tests); random when null.</param>
    public HouseAdNetwork(AdSettings settings, IAdSurface? surface, ILog log, int? seed = null)
    {
        this.settings = settings;
        this.surface = surface;
        this.log = log;
        random = seed is int s ? new Random(s) : new Random();
        rewarded = new HouseRewardedVideo(this);
    }

    /// <summary>The main-thread option of pausing the app under full-screen ads: kept, but the desktop game keeps
    /// running (its clock and music go on under the ad).</summary>
    public bool pauseAppOnFullScreenAds { get; private set; }

    /// <summary>How often a banner loads afresh (a minute; tests shorten it before making banners).</summary>
    internal TimeSpan bannerRefresh = TimeSpan.FromSeconds(BannerRefreshSeconds);

    public void InitializeAdapter(bool userConsent) => adapterInitialized = true;

    public void SetAppPauseOnFullScreenAds(bool pause) => pauseAppOnFullScreenAds = pause;

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete)
    {
        var started = init ??= Task.Run(async () =>
        {
            await Task.Delay(Latency()).ConfigureAwait(false);
            return adapterInitialized && surface != null;
        });
        started.ContinueWith(t =>
        {
            var map = new Dictionary<string, AdapterState> { [AdapterName] = t.Result ? AdapterState.Ready : AdapterState.NotReady };
            Guard(() => onComplete(map), "initialisation");
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public AdSize AnchoredAdaptiveBannerSize(int width) => new(width, BannerHeight);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    public IRewardedVideo rewardedVideo => rewarded;

    internal IAdSurface? adSurface => surface;

    TimeSpan Latency()
    {
        double lo = settings.latencyMin, hi = settings.latencyMax;
        double s;
        lock (randomGate) s = lo + (hi - lo) * random.NextDouble();
        return TimeSpan.FromSeconds(s);
    }

    bool Fills()
    {
        double f = settings.fillRate;
        if (f >= 1) return true;
        lock (randomGate) return random.NextDouble() < f;
    }

    /// <summary>One load on the thread pool: waits for initialisation and the latency, then hands a creative or a
    /// failure message to the ad's event line. A cancelled load ends silently.</summary>
    internal void Load(AdFormat format, string adUnitId, EventLine line, CancellationToken cancel, Action<object> loaded, Action<string> failed)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                bool ready = init != null && await init.ConfigureAwait(false);
                await Task.Delay(Latency(), cancel).ConfigureAwait(false);
                string? error = null;
                object? creative = null;
                if (!ready) error = init == null ? "The ad network is not initialised" : "The ad network failed to initialise";
                else if (string.IsNullOrWhiteSpace(adUnitId)) error = "Invalid ad unit id";
                else if (!Fills()) error = "No fill";
                else
                {
                    try { creative = surface!.MakeCreative(format); }
                    catch (Exception e) { error = $"The creative could not be made: {e.Message}"; }
                    if (creative == null && error == null) error = "No creative";
                }
                if (cancel.IsCancellationRequested) return;
                if (creative != null) line.Post(() => loaded(creative));
                else line.Post(() => failed(error!));
            }
            catch (OperationCanceledException) { }
            catch (Exception e) { log.Error($"An ad load ({format}) failed unexpectedly: {e.GetType().Name}: {e.Message}"); }
        }, CancellationToken.None);
    }

    internal void Guard(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { log.Error($"An ad event handler ({what}) failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Raises one ad object's events on the thread pool, one after another in the order they were posted.</summary>
    internal sealed class EventLine(HouseAdNetwork network, string what)
    {
        readonly Lock gate = new();
        Task tail = Task.CompletedTask;

        /// <summary>Any thread; the event runs later on the thread pool, never inside this call.</summary>
        public void Post(Action raise)
        {
            lock (gate)
                tail = tail.ContinueWith(_ => network.Guard(raise, what), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
