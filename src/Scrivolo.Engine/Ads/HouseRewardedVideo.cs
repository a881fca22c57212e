namespace Scrivolo.Engine.Ads;

/// <summary>The single rewarded video of the house ad network: the surface plays it, and reports whether it was
/// watched to the end.</summary>
sealed class HouseRewardedVideo(HouseAdNetwork network) : HouseFullScreenAd(network, "rewarded video"), IRewardedVideo
{
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;
    /// <summary>The house network's videos lead nowhere outside the game, so this is never raised.</summary>
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public void Show()
    {
        if (TakeForShow() is not (var c, var surface)) return;
        line.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
        });
        surface.ShowRewarded(c, () => line.Post(() => OnAdRewarded?.Invoke()), () => line.Post(() => OnAdClosed?.Invoke()));
    }
}
