using Scrivolo.Engine.Headless;
using Scrivolo.Services;

namespace Scrivolo.Tests.Services;

/// <summary>Small helpers for driving the ad manager on the scripted network.</summary>
static class AdsHelpers
{
    public static ShowAds Ads => ShowAds.Instance!;

    /// <summary>Runs an action on a thread-pool thread and waits for it, as a network callback would come.</summary>
    public static void OnWorker(Action a) => Task.Run(a).Wait();

    public static int Count(this HeadlessHost host, string line) => host.log.infos.Count(l => l == line);

    /// <summary>Steps until game time is at least <paramref name="t"/>.</summary>
    public static void StepTo(this HeadlessHost host, double t)
    {
        while (host.time < t - 1e-9) host.StepFrames();
    }

    public static int Calls(this HeadlessHost host, string call) => host.ads.calls.Count(c => c.call == call);
}
