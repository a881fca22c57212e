using Scrivolo.Engine.Ads;

namespace Scrivolo.Engine.Headless;

/// <summary>The rewarded video of the scripted ad network: loads and every event happen when the test says, on the
/// thread it calls from; it records load requests and shows.</summary>
public sealed class ScriptedRewardedVideo(ScriptedAdNetwork network) : ScriptedFullScreenAd(network, "Rewarded"), IRewardedVideo
{
    volatile string? unit;

    /// <summary>The ad unit id of the last load request.</summary>
    public string? lastAdUnitId => unit;

    public event Action? OnAdStarted;
    public event Action? OnAdRewarded;
    public event Action? OnAdLeavingApplication;

    public void Opening() => RaiseOpening();
    public void Started() => OnAdStarted?.Invoke();
    public void Rewarded() => OnAdRewarded?.Invoke();
    public void Closed() => RaiseClosed();
    public void LeavingApplication() => OnAdLeavingApplication?.Invoke();

    /// <summary>The viewer watches the shown video to the end: reward earned, then closed.</summary>
    public void WatchToEnd()
    {
        Rewarded();
        Closed();
    }

    public void LoadAd(string adUnitId)
    {
        unit = adUnitId;
        RequestLoad();
    }

    public void Show() => TakeShow();

    public void Destroy() => Discard();
}
