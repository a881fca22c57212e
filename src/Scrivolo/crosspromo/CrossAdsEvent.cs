using Scrivolo.Engine.Core;
using Scrivolo.Services;

namespace Scrivolo.CrossPromo;

/// <summary>The win popup's promotion slot: asks the bridge to fill <see cref="container"/> with the promotion panel, and to hide it.</summary>
public sealed class CrossAdsEvent : Component
{
    /// <summary>The rectangle in the popup that holds the panel while the popup shows.</summary>
    public RectTransform container = null!;

    public const float DelayShow = 0.5f;

    public void ShowCrossAds() => Bridge.instance?.ShowCrossAds(container, DelayShow);

    public void HideCrossAds() => Bridge.instance?.HideCrossAds();
}
