using System.Collections.Concurrent;
using Scrivolo.Engine.Ads;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// The ad network of the headless host: nothing loads or happens until a test says so. Loads stay pending until the
/// test finishes them on an ad object, events are raised on whatever thread the test calls from, and every call the
/// game makes is recorded with the thread it came on.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly Lock gate = new();
    readonly List<ScriptedBannerView> bannerList = new();
    readonly List<ScriptedInterstitial> interstitialList = new();
    Action<IReadOnlyDictionary<string, AdapterState>>? initCallback;

    public ScriptedAdNetwork() => rewarded = new ScriptedRewardedVideo(this);

    /// <summary>Every call the game made, as "Name" with the managed thread id it ran on, oldest first.</summary>
    public readonly ConcurrentQueue<(string call, int thread)> calls = new();

    public bool? adapterConsent { get; private set; }
    public bool? pauseAppOnFullScreenAds { get; private set; }
    public readonly ScriptedRewardedVideo rewarded;

    /// <summary>The banner views made so far (a snapshot).</summary>
    public IReadOnlyList<ScriptedBannerView> banners { get { lock (gate) return bannerList.ToArray(); } }
    /// <summary>The interstitial objects made so far, oldest first (a snapshot).</summary>
    public IReadOnlyList<ScriptedInterstitial> interstitials { get { lock (gate) return interstitialList.ToArray(); } }
    /// <summary>The interstitial made last, or null.</summary>
    public ScriptedInterstitial? interstitial { get { lock (gate) return interstitialList.Count > 0 ? interstitialList[^1] : null; } }

    internal void Record(string call) => calls.Enqueue((call, Environment.CurrentManagedThreadId));

    public void InitializeAdapter(bool userConsent)
    {
        Record(nameof(InitializeAdapter));
        adapterConsent = userConsent;
    }

    public void SetAppPauseOnFullScreenAds(bool pause)
    {
        Record(nameof(SetAppPauseOnFullScreenAds));
        pauseAppOnFullScreenAds = pause;
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete)
    {
        Record(nameof(Initialize));
        initCallback = onComplete;
    }

    /// <summary>Completes the initialisation with these adapter states, on the calling thread.</summary>
    public void CompleteInitialization(IReadOnlyDictionary<string, AdapterState> adapters) =>
        (initCallback ?? throw new InvalidOperationException("Initialize was not called"))(adapters);

    public AdSize AnchoredAdaptiveBannerSize(int width) => new(width, 50);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Record(nameof(CreateBannerView));
        var b = new ScriptedBannerView(this, adUnitId, size, position);
        lock (gate) bannerList.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Record(nameof(CreateInterstitial));
        var i = new ScriptedInterstitial(this, adUnitId);
        lock (gate) interstitialList.Add(i);
        return i;
    }

    public IRewardedVideo rewardedVideo => rewarded;

    /// <summary>Kinds of event <see cref="RaiseMixed"/> cycles through.</summary>
    public const int MixedKinds = 12;

    /// <summary>Raises event number <paramref name="kind"/> (modulo <see cref="MixedKinds"/>) of a mix of every
    /// event the ad manager hears, on the given banner and interstitial and on the rewarded video: loads, failures,
    /// closes and the video's whole life. True when it was a reward. For floods from many threads at once; any thread.</summary>
    public bool RaiseMixed(int kind, ScriptedBannerView banner, ScriptedInterstitial ad)
    {
        switch (kind % MixedKinds)
        {
            case 0: banner.Load(); break;
            case 1: banner.Fail("No fill"); break;
            case 2: ad.Load(); break;
            case 3: ad.Fail("No fill"); break;
            case 4: ad.Close(); break;
            case 5: rewarded.Load(); break;
            case 6: rewarded.Opening(); break;
            case 7: rewarded.Started(); break;
            case 8: rewarded.Rewarded(); return true;
            case 9: rewarded.Closed(); break;
            case 10: rewarded.LeavingApplication(); break;
            default: rewarded.Fail("No fill"); break;
        }
        return false;
    }
}
