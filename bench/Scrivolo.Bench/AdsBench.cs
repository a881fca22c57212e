using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Services;

namespace Scrivolo.Bench;

/// <summary>
/// One interstitial attempt on the main loop, as a placement makes it: <c>ShowAds.ShowInterstitial()</c> queues the
/// attempt and the ad manager's frame step runs it. Held back: the interval since the last full-screen ad has not
/// passed (the usual case). Shown: <c>timerad</c> 0 and an ad loaded each time, so the attempt shows it and asks the
/// network for the next one (a network of the benchmark's own that keeps nothing; the one object it makes per attempt
/// is the network's, not the ad manager's).
/// </summary>
[MemoryDiagnoser]
public class InterstitialAttemptBench
{
    HeadlessHost host = null!;
    ShowAds ads = null!;

    BenchAdNetwork network = null!;

    void Start()
    {
        network = new BenchAdNetwork();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TutorialLevel1", 1);
        prefs.SetInt("TutorialLevel2", 1);
        host = new HeadlessHost(Scrivolo.Layout.MainScene.Build, prefs, configure: s => s.ads = network);
        host.StepFrames();
        ads = ShowAds.Instance ?? throw new InvalidOperationException("the scene has no ad manager");
    }

    [GlobalCleanup(Target = nameof(HeldBack))]
    public void Cleanup()
    {
        GlobalVariable.timerad = GlobalVariable.DefaultTimerad;
        host.Dispose();
    }

    /// <summary>No frame is stepped, so game time stands still and every attempt is inside the interval.</summary>
    [GlobalSetup(Target = nameof(HeldBack))]
    public void HoldBack()
    {
        Start();
        GlobalVariable.timerad = GlobalVariable.DefaultTimerad;
        ads.settimeshowad((float)host.time);
    }

    [Benchmark]
    public void HeldBack()
    {
        ads.ShowInterstitial();
        ads.Update();
    }

    [GlobalSetup(Target = nameof(Shown))]
    public void AlwaysShow()
    {
        Start();
        GlobalVariable.timerad = 0;
    }

    [Benchmark]
    public void Shown()
    {
        ads.ShowInterstitial();
        ads.Update();
    }

    [GlobalCleanup(Target = nameof(Shown))]
    public void CheckShown()
    {
        if (network.made < 1000) throw new InvalidOperationException($"the attempts showed no interstitials ({network.made} made)");
        Cleanup();
    }
}

/// <summary>
/// One headless frame of the whole scene (level 1 in play, a rewarded video shown and its reward listeners set) while
/// 8 threads raise 10 000 ad events each, of every kind the ad manager handles (loads, failures, closes, rewards …).
/// Each iteration is one frame, so the Max column is the longest frame; when a flood is over (all events raised and
/// both main-loop queues drained) the next iteration starts another on a fresh scene, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[IterationCount(400)]
[MaxColumn]
public class AdEventFloodBench
{
    const int Threads = 8, EventsPerThread = 10_000;
    HeadlessHost? host;
    Task? flood;

    [IterationSetup]
    public void EnsureFlood()
    {
        if (flood != null && !(flood.IsCompleted && Drained())) return;
        host?.Dispose();
        host = BenchScene.Start(1);
        var scripted = host.ads;
        scripted.rewarded.Load();
        Bridge.instance!.ShowReward(() => GameControllerHint());
        host.StepFrames();
        var banner = scripted.banners[0];
        var interstitial = scripted.interstitial!;
        using var go = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(t => Task.Factory.StartNew(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < EventsPerThread; i++)
                scripted.RaiseMixed(i + t, banner, interstitial);
        }, TaskCreationOptions.LongRunning)).ToArray();
        go.SignalAndWait();
        flood = Task.WhenAll(workers);
    }

    static void GameControllerHint() => Scrivolo.Game.GameController.instance?.HintReward();

    bool Drained() => ShowAds.Instance!.ExecuteOnMainThread.Count == 0 && Bridge.instance!.ExecuteOnMainThread.Count == 0;

    [GlobalCleanup]
    public void Cleanup()
    {
        flood?.Wait();
        host?.Dispose();
    }

    [Benchmark]
    public void FrameDuringFlood() => host!.StepFrames(1);
}
