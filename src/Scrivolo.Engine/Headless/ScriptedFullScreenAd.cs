namespace Scrivolo.Engine.Headless;

/// <summary>What the scripted network's interstitial and rewarded video share: a load finishes or fails when the test
/// says, on the thread it calls from; load requests and shows are counted, and each call is recorded under the ad's
/// name.</summary>
public abstract class ScriptedFullScreenAd(ScriptedAdNetwork network, string recordAs)
{
    int loadCount, showCount;
    volatile bool loaded;

    public int loadRequests => Volatile.Read(ref loadCount);
    public int shows => Volatile.Read(ref showCount);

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

    public bool IsLoaded() => loaded;

    protected void RequestLoad()
    {
        network.Record(recordAs + ".LoadAd");
        Interlocked.Increment(ref loadCount);
    }

    /// <summary>A show: recorded, and when an ad is loaded, counted and the ad spent. False when none was loaded.</summary>
    protected bool TakeShow()
    {
        network.Record(recordAs + ".Show");
        if (!loaded) return false;
        loaded = false;
        Interlocked.Increment(ref showCount);
        return true;
    }

    protected void Discard()
    {
        network.Record(recordAs + ".Destroy");
        loaded = false;
    }

    protected void RaiseOpening() => OnAdOpening?.Invoke();
    protected void RaiseClosed() => OnAdClosed?.Invoke();
}
