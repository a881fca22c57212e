namespace Scrivolo.Platform;

/// <summary>An interstitial of the scripted ad network: its load finishes when the test says; it records its shows.</summary>
public sealed class ScriptedInterstitial(ScriptedAdNetwork network, string adUnitId) : IInterstitialAd
{
    public readonly string adUnitId = adUnitId;
    int loadCount, showCount;
    volatile bool loaded;

    public int loadRequests => Volatile.Read(ref loadCount);
    public int shows => Volatile.Read(ref showCount);
    public bool destroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>The load succeeds now, on the calling thread.</summary>
    public void Load()
    {
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    /// <summary>The load fails now with the message, on the calling thread.</summary>
    public void Fail(string message = "No fill")
    {
        loaded = false;
        OnAdFailedToLoad?.Invoke(message);
    }

    /// <summary>The player closes the ad, on the calling thread.</summary>
    public void Close() => OnAdClosed?.Invoke();

    public void LoadAd()
    {
        network.Record("Interstitial.LoadAd");
        Interlocked.Increment(ref loadCount);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        network.Record("Interstitial.Show");
        if (!loaded) return;
        loaded = false;
        Interlocked.Increment(ref showCount);
        OnAdOpening?.Invoke();
    }

    public void Destroy()
    {
        network.Record("Interstitial.Destroy");
        destroyed = true;
        loaded = false;
    }
}
