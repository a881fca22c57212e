using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Layout;

namespace Scrivolo.Bench;

/// <summary>
/// Start-up to the first frame (the host and its services made, the main scene built, level 1 opened and drawn once)
/// with no publisher configured, and with a publisher that never answers: a loopback port that takes connections
/// into its backlog and never accepts them, so every request hangs as on a black-holed address. The game's closing
/// (which waits up to 2 s for the last analytics upload) is outside the measurement.
/// </summary>
[InvocationCount(1)]
[IterationCount(20)]
public class PublisherStartupBench
{
    TcpListener? blackHole;
    HeadlessHost? host;

    [Params(false, true)]
    public bool unreachablePublisher;

    [GlobalSetup]
    public void Setup()
    {
        blackHole = new TcpListener(IPAddress.Loopback, 0);
        blackHole.Start(4096);
        // The JIT's first pass over start-up happens here, not in the first measured iteration.
        for (int i = 0; i < 10; i++)
        {
            StartToFirstFrame();
            StopGame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => blackHole?.Stop();

    [Benchmark]
    public void StartToFirstFrame()
    {
        string? url = unreachablePublisher ? $"http://127.0.0.1:{((IPEndPoint)blackHole!.LocalEndpoint).Port}/" : null;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TutorialLevel1", 1);
        prefs.SetInt("TutorialLevel2", 1);
        host = new HeadlessHost(s => MainScene.Build(s), prefs, configure: s =>
        {
            s.remoteConfig = null;
            s.dependencies = null;
            s.analytics = null;
            s.publisherUrl = url;
        });
        host.StepFrames();
        if (Scrivolo.Game.GameController.instance?.currentLevelID != 1)
            throw new InvalidOperationException("level 1 did not open: " + string.Join(" | ", host.log.errors));
    }

    [IterationCleanup]
    public void StopGame()
    {
        host?.Dispose();
        host = null;
        // The closed game's worker threads finish before the next start, in both cases alike.
        Thread.Sleep(500);
    }
}
