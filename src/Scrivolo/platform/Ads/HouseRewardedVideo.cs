namespace Scrivolo.Platform;

/// <summary>The single rewarded video of the house ad network: the surface plays it, and reports whether it was
/// watched to the end.</summary>
sealed class HouseRewardedVideo(HouseAdNetwork network) : IRewardedVideo
{
    readonly HouseAdNetwork.EventLine line = new(network, "rewarded video");
    readonly CancellationTokenSource cancel = new();
    object? creative;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;
    /// <summary>The house network's videos lead nowhere outside the game, so this is never raised.</summary>
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(string adUnitId) => network.Load(AdFormat.Rewarded, adUnitId, line, cancel.Token,
        c => { Volatile.Write(ref creative, c); OnAdLoaded?.Invoke(); },
        m => OnAdFailedToLoad?.Invoke(m));

    public bool IsLoaded() => Volatile.Read(ref creative) != null;

    public void Show()
    {
        var c = Interlocked.Exchange(ref creative, null);
        if (c == null || network.adSurface is not { } surface) return;
        line.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
        });
        surface.ShowRewarded(c, () => line.Post(() => OnAdRewarded?.Invoke()), () => line.Post(() => OnAdClosed?.Invoke()));
    }

    public void Destroy()
    {
        cancel.Cancel();
        Volatile.Write(ref creative, null);
    }
}
