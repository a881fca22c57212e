namespace Scrivolo.Engine.Ads;

/// <summary>What the house network's interstitial and rewarded video share: one creative loaded at a time, spent by
/// the show; destroying cancels a load under way and drops the creative.</summary>
abstract class HouseFullScreenAd(HouseAdNetwork network, string what)
{
    protected readonly HouseAdNetwork.EventLine line = new(network, what);
    readonly CancellationTokenSource cancel = new();
    object? creative;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    protected void Load(AdFormat format, string adUnitId) => network.Load(format, adUnitId, line, cancel.Token,
        c => { Volatile.Write(ref creative, c); OnAdLoaded?.Invoke(); },
        m => OnAdFailedToLoad?.Invoke(m));

    public bool IsLoaded() => Volatile.Read(ref creative) != null;

    /// <summary>Takes the loaded creative (it is spent either way) and the surface to show it on; null when there is
    /// no creative or no surface.</summary>
    protected (object creative, IAdSurface surface)? TakeForShow()
    {
        var c = Interlocked.Exchange(ref creative, null);
        return c != null && network.adSurface is { } surface ? (c, surface) : null;
    }

    public void Destroy()
    {
        cancel.Cancel();
        Volatile.Write(ref creative, null);
    }
}
