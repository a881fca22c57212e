namespace Scrivolo.Engine.Ads;

/// <summary>The single rewarded video of an ad network: load, show, and the reward when watched to the end.
/// Events on any thread.</summary>
public interface IRewardedVideo
{
    event Action? OnAdLoaded;
    /// <summary>A load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    /// <summary>The video started playing.</summary>
    event Action? OnAdStarted;
    /// <summary>The viewer earned the reward.</summary>
    event Action? OnAdRewarded;
    /// <summary>The video went away, watched or not.</summary>
    event Action? OnAdClosed;
    /// <summary>The viewer followed the ad out of the app.</summary>
    event Action? OnAdLeavingApplication;

    /// <summary>Starts a load for the ad unit with the network's default request. Any thread.</summary>
    void LoadAd(string adUnitId);
    /// <summary>True while a video is loaded and not yet shown. Any thread.</summary>
    bool IsLoaded();
    /// <summary>Plays the loaded video (nothing when none is loaded). Main thread.</summary>
    void Show();
    /// <summary>Drops the loaded video and ends pending loads without events; later loads do nothing (the app is
    /// closing). A video on screen stays until it closes. Main thread.</summary>
    void Destroy();
}
