using Scrivolo.Engine.Ads;

namespace Scrivolo.Engine.Headless;

/// <summary>A banner of the scripted ad network: loads finish when the test says, and it records being shown.</summary>
public sealed class ScriptedBannerView(ScriptedAdNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public readonly string adUnitId = adUnitId;
    public readonly AdSize size = size;
    public readonly AdPosition position = position;
    int loadCount;
    volatile bool loaded;

    public int loadRequests => Volatile.Read(ref loadCount);
    /// <summary>Whether the game has it shown (after Show, until Hide or Destroy).</summary>
    public bool visible { get; private set; }
    public bool destroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>A load (or a refresh) succeeds now, on the calling thread.</summary>
    public void Load()
    {
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    /// <summary>A load fails now with the message, on the calling thread.</summary>
    public void Fail(string message)
    {
        loaded = false;
        OnAdFailedToLoad?.Invoke(message);
    }

    public void LoadAd()
    {
        network.Record("Banner.LoadAd");
        Interlocked.Increment(ref loadCount);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        network.Record("Banner.Show");
        if (loaded && !destroyed) visible = true;
    }

    public void Hide()
    {
        network.Record("Banner.Hide");
        visible = false;
    }

    public void Destroy()
    {
        network.Record("Banner.Destroy");
        destroyed = true;
        visible = false;
    }
}
