namespace Scrivolo.Engine.Ads;

/// <summary>A banner of an ad network: loads, and is shown or hidden at its edge of the screen. Events on any thread.</summary>
public interface IBannerView
{
    /// <summary>A load (the first, or a refresh by the network) succeeded.</summary>
    event Action? OnAdLoaded;
    /// <summary>A load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>Starts a load with the network's default request. Any thread.</summary>
    void LoadAd();
    /// <summary>True while the banner holds a loaded ad. Any thread.</summary>
    bool IsLoaded();
    /// <summary>Shows the loaded ad (nothing without one). Main thread.</summary>
    void Show();
    /// <summary>Hides the banner. Main thread.</summary>
    void Hide();
    /// <summary>Hides the banner for good: no more loads, refreshes or events. Main thread.</summary>
    void Destroy();
}
