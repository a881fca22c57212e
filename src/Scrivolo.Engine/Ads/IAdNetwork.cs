namespace Scrivolo.Engine.Ads;

/// <summary>
/// An ad network SDK with one mediation adapter: a banner view, interstitial objects and the single rewarded-video
/// instance. Its events may be raised on any thread, so a handler that touches game state hands its work to the
/// main loop. Methods may be called from any thread unless they say otherwise.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Tells the mediation adapter whether the user consented, then initialises the adapter.</summary>
    void InitializeAdapter(bool userConsent);

    /// <summary>Whether the app is paused while a full-screen ad covers it (a mobile option; a desktop network keeps
    /// the game running).</summary>
    void SetAppPauseOnFullScreenAds(bool pause);

    /// <summary>Starts the SDK. <paramref name="onComplete"/> receives the state of each mediation adapter by name,
    /// on any thread. Loads asked for before it completes wait for it.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete);

    /// <summary>The anchored adaptive banner size for the current orientation at <paramref name="width"/> ad points
    /// (<see cref="AdSize.FullWidth"/>: the screen's width).</summary>
    AdSize AnchoredAdaptiveBannerSize(int width);

    /// <summary>A banner view for an ad unit, of a size, at an edge of the screen; hidden until shown.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial object for an ad unit; each object loads and shows one ad.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single rewarded-video instance (always the same object).</summary>
    IRewardedVideo rewardedVideo { get; }
}
