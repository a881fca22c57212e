using BenchmarkDotNet.Attributes;
using Scrivolo.Game;
using Scrivolo.Platform;

namespace Scrivolo.Bench;

/// <summary>
/// Opening the three-part level 6 for the first time in a warmed-up process: the file is read and rasterised
/// by a template store with nothing cached, the template is built, and the game's two copies are made (the
/// playable one, and the capture copy shown finished), as <see cref="GameController.LoadLevel"/> does on a miss.
/// Each invocation is one load; the copies are removed between invocations, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelFirstLoadBench
{
    const int LevelId = 6;
    HeadlessHost host = null!;
    GameController gc = null!;
    GameObject? playable, capture;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(LevelId);
        gc = GameController.instance!;
        // The scene's own level is not in the way of the copies made here.
        gc.DestroyLevel();
        host.StepFrames();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationCleanup]
    public void RemoveCopies()
    {
        playable?.Destroy();
        capture?.Destroy();
        host.StepFrames();
    }

    [Benchmark]
    public GameObject ParseRasteriseAndCopy()
    {
        var scene = host.scene;
        var templates = new LevelTemplates(scene.services.content, () => 1f, scene.resources.LoadClip);
        var template = templates.Template(GameController.LevelPath + LevelId)
                       ?? throw new InvalidOperationException("level 6 is missing");
        playable = scene.Instantiate(template, gc.levelParent);
        capture = scene.Instantiate(playable, gc.captureParent);
        capture.GetComponent<Level>()!.ShowPose2();
        return capture;
    }
}
