using Scrivolo.Engine.Ads;

namespace Scrivolo.Engine.Headless;

/// <summary>An interstitial of the scripted ad network: its load finishes when the test says; it records its shows.</summary>
public sealed class ScriptedInterstitial(ScriptedAdNetwork network, string adUnitId)
    : ScriptedFullScreenAd(network, "Interstitial"), IInterstitialAd
{
    public readonly string adUnitId = adUnitId;

    public bool destroyed { get; private set; }

    /// <summary>The player closes the ad, on the calling thread.</summary>
    public void Close() => RaiseClosed();

    public void LoadAd() => RequestLoad();

    public void Show()
    {
        if (TakeShow()) RaiseOpening();
    }

    public void Destroy()
    {
        Discard();
        destroyed = true;
    }
}
