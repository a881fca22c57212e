namespace Scrivolo.Engine.Ads;

/// <summary>One full-screen ad of an ad network: loads once and shows once. Events on any thread.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;
    /// <summary>The ad covers the screen.</summary>
    event Action? OnAdOpening;
    /// <summary>The player closed the ad.</summary>
    event Action? OnAdClosed;

    /// <summary>Starts the load with the network's default request. Any thread.</summary>
    void LoadAd();
    /// <summary>True while the ad is loaded and not yet shown. Any thread.</summary>
    bool IsLoaded();
    /// <summary>Covers the screen with the loaded ad (nothing when none is loaded). Main thread.</summary>
    void Show();
    /// <summary>Drops the ad: a pending load ends without events; an ad on screen stays until closed. Main thread.</summary>
    void Destroy();
}
