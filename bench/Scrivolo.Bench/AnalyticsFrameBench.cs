using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Layout;
using Scrivolo.Services;

namespace Scrivolo.Bench;

/// <summary>
/// One headless frame of the whole scene on level 1 while the game reports 1 000 analytics events a second (16 or
/// 17 bridge events before each frame of a 60-frame second, each an event and a user property): the bridge's drain
/// hands them to the store-and-forward analytics, whose writer puts them into analytics.db on its own thread. Each
/// invocation is one frame, measured alone, so Max is the longest frame; the baseline is the same frame with no
/// events.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
// The longest frame is the figure asked for: no frame is dropped as an outlier.
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
[InvocationCount(1)]
[IterationCount(600)]
public class AnalyticsFrameBench
{
    public const int EventsPerSecond = 1000;
    HeadlessHost host = null!;
    Bridge bridge = null!;
    StoreAndForwardAnalytics analytics = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TutorialLevel1", 1);
        prefs.SetInt("TutorialLevel2", 1);
        host = new HeadlessHost(s => MainScene.Build(s), prefs, configure: s => s.analytics = null);
        host.StepFrames();
        bridge = Bridge.instance ?? throw new InvalidOperationException("the scene has no bridge");
        analytics = host.host.services.analytics as StoreAndForwardAnalytics
                    ?? throw new InvalidOperationException("the host made no store-and-forward analytics");
        BenchScene.WarmUp(FrameWhileReporting);
        host.log.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        analytics.FlushAsync().Wait();
        if (host.log.errors.Count > 0) throw new InvalidOperationException("errors while reporting: " + string.Join(" | ", host.log.errors));
        host.Dispose();
    }

    /// <summary>The events of this frame: 1 000 spread over 60 frames.</summary>
    int EventsThisFrame()
    {
        int f = frame++ % 60;
        return (f + 1) * EventsPerSecond / 60 - f * EventsPerSecond / 60;
    }

    [Benchmark]
    public void FrameWhileReporting()
    {
        for (int i = EventsThisFrame(); i > 0; i--) bridge.SendEventCompleteLevel(i);
        host.StepFrames();
        // The log of the headless host keeps every line; drop them now and then so it does not grow for ever.
        if (frame % 600 == 0) host.log.Clear();
    }

    [Benchmark(Baseline = true)]
    public void FrameAlone() => host.StepFrames();
}
