namespace Scrivolo.Engine.Ads;

/// <summary>One interstitial of the house ad network: one load, one show through the surface.</summary>
sealed class HouseInterstitial(HouseAdNetwork network, string adUnitId) : HouseFullScreenAd(network, "interstitial"), IInterstitialAd
{
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd() => Load(AdFormat.Interstitial, adUnitId);

    public void Show()
    {
        if (TakeForShow() is not (var c, var surface)) return;
        line.Post(() => OnAdOpening?.Invoke());
        surface.ShowInterstitial(c, () => line.Post(() => OnAdClosed?.Invoke()));
    }
}
