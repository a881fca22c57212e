/*
 * Holds at most one loaded creative, which LoadAd stores, Show takes out and Destroy drops. Events
 * raised by Show go through the event line.
 */
namespace Scrivolo.Platform;

/// <summary>One interstitial of the house ad network: one load, one show through the surface.</summary>
sealed class HouseInterstitial(HouseAdNetwork network, string adUnitId) : IInterstitialAd
{
    readonly HouseAdNetwork.EventLine line = new(network, "interstitial");
    readonly CancellationTokenSource cancel = new();
    object? creative;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>
    /// The creative is stored before the event, so a handler can call Show at once.
    /// </summary>
    public void LoadAd() => network.Load(AdFormat.Interstitial, adUnitId, line, cancel.Token,
        c => { Volatile.Write(ref creative, c); OnAdLoaded?.Invoke(); },
        m => OnAdFailedToLoad?.Invoke(m));

    public bool IsLoaded() => Volatile.Read(ref creative) != null;

    public void Show()
    {
        // Taking and clearing in one atomic step lets only one of two competing calls show this
        // creative.
        var c = Interlocked.Exchange(ref creative, null);
        if (c == null || network.adSurface is not { } surface) return;
        // Posted before the surface is called, so opening is queued ahead of closing.
        line.Post(() => OnAdOpening?.Invoke());
        surface.ShowInterstitial(c, () => line.Post(() => OnAdClosed?.Invoke()));
    }

    public void Destroy()
    {
        cancel.Cancel();
        Volatile.Write(ref creative, null);
    }
}
