namespace Scrivolo.Platform;

/// <summary>The rewarded video of the scripted ad network: loads and every event happen when the test says, on the
/// thread it calls from; it records load requests and shows.</summary>
public sealed class ScriptedRewardedVideo(ScriptedAdNetwork network) : IRewardedVideo
{
    int loadCount, showCount;
    volatile bool loaded;
    volatile string? unit;

    public int loadRequests => Volatile.Read(ref loadCount);
    public int shows => Volatile.Read(ref showCount);
    /// <summary>The ad unit id of the last load request.</summary>
    public string? lastAdUnitId => unit;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void Load()
    {
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void Fail(string message = "No fill")
    {
        loaded = false;
        OnAdFailedToLoad?.Invoke(message);
    }

    public void Opening() => OnAdOpening?.Invoke();
    public void Started() => OnAdStarted?.Invoke();
    public void Rewarded() => OnAdRewarded?.Invoke();
    public void Closed() => OnAdClosed?.Invoke();
    public void LeavingApplication() => OnAdLeavingApplication?.Invoke();

    /// <summary>The viewer watches the shown video to the end: reward earned, then closed.</summary>
    public void WatchToEnd()
    {
        Rewarded();
        Closed();
    }

    public void LoadAd(string adUnitId)
    {
        network.Record("Rewarded.LoadAd");
        unit = adUnitId;
        Interlocked.Increment(ref loadCount);
    }

    public bool IsLoaded() => loaded;

    public void Destroy()
    {
        network.Record("Rewarded.Destroy");
        loaded = false;
    }

    public void Show()
    {
        network.Record("Rewarded.Show");
        if (!loaded) return;
        loaded = false;
        Interlocked.Increment(ref showCount);
    }
}
