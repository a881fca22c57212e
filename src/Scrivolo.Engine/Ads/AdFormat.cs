namespace Scrivolo.Engine.Ads;

/// <summary>The kinds of ad a network loads.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
