
using Scrivolo.Engine.Ads;

namespace Scrivolo.Bench;

/// <summary>An ad network that keeps nothing: every interstitial is loaded as soon as it is made, so the ad manager
/// can show one at every attempt for as long as a benchmark runs. Its other ads never load.</summary>
sealed class BenchAdNetwork : IAdNetwork
{
    sealed class Loaded : IInterstitialAd
    {
        bool loaded = true;
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public void LoadAd() { }
        public bool IsLoaded() => loaded;
        public void Show() => loaded = false;
        public void Destroy() => loaded = false;
    }

    sealed class Never : IBannerView, IRewardedVideo
    {
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdStarted { add { } remove { } }
        public event Action? OnAdRewarded { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd() { }
        public void LoadAd(string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    readonly Never never = new();

    /// <summary>Interstitial objects made so far.</summary>
    public long made;

    public void InitializeAdapter(bool userConsent) { }
    public void SetAppPauseOnFullScreenAds(bool pause) { }
    public void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete) { }
    public AdSize AnchoredAdaptiveBannerSize(int width) => new(width, 50);
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => never;
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        made++;
        return new Loaded();
    }
    public IRewardedVideo rewardedVideo => never;
}
