
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Services;

/// <summary>The three ad unit ids the build comes with, and the least time between two interstitials.</summary>
public static class GlobalVariable
{
    public const string DefaultInterstitialUnit = "house-interstitial";
    public const string DefaultRewardedUnit = "house-rewarded";
    public const string DefaultBannerUnit = "house-banner";
    public const float DefaultTimerad = 15f;

    public static string interadunit = DefaultInterstitialUnit;
    public static string rewardedvideo = DefaultRewardedUnit;
    public static string banneradunit = DefaultBannerUnit;
    /// <summary>Minimum seconds of game time between two interstitials (counted from the last full-screen ad); 15 at
    /// every start until the remote configuration's "adduration" replaces it.</summary>
    public static float timerad = DefaultTimerad;

    /// <summary>Start of a run: the unit ids from the build's settings (a missing one is reported and its default
    /// used) and <see cref="timerad"/> back at 15 until remote configuration replaces it. Main thread.</summary>
    public static void Apply(AdSettings ads, ILog log)
    {
        interadunit = Unit(ads, nameof(interadunit), DefaultInterstitialUnit, log);
        rewardedvideo = Unit(ads, nameof(rewardedvideo), DefaultRewardedUnit, log);
        banneradunit = Unit(ads, nameof(banneradunit), DefaultBannerUnit, log);
        timerad = DefaultTimerad;
    }

    static string Unit(AdSettings ads, string name, string fallback, ILog log)
    {
        var id = ads.Unit(name);
        if (!string.IsNullOrWhiteSpace(id)) return id;
        log.Error($"Ad unit id ads.units.{name} is {(id == null ? "missing" : "empty")}; using {fallback}");
        return fallback;
    }
}
