using Scrivolo.Platform;
using Scrivolo.Services;

namespace Scrivolo.Layout;

/// <summary>
/// The ads of the main scene: the unit ids and interval of the build, the ad manager on an object of its own, and the
/// house ad network when the host brought no network.
/// </summary>
public static class AdsLayout
{
    public static ShowAds Build(Scene scene)
    {
        var settings = scene.services.settings ?? new DeploymentSettings();
        GlobalVariable.Apply(settings.ads, scene.log);
        scene.services.ads ??= new HouseAdNetwork(settings.ads, null, scene.log);
        return scene.CreateObject("ShowAds").AddComponent<ShowAds>();
    }
}
