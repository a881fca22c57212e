using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// Opening the three-part level 80 for the first time in a warmed-up process, as <see cref="GameController.LoadLevel"/>
/// does on a cache miss: the template, then the game's two copies (the playable one, and the capture copy shown
/// finished). <see cref="ParseRasteriseAndCopy"/> starts from a template store with nothing cached, so the file is
/// read and rasterised on the spot (a level picked from the list); <see cref="AfterReadAhead"/> opens it after
/// level 79 was built, whose build read level 80 ahead (the next level after a win);
/// <see cref="ParseRasteriseAndCopyDroppingOne"/> opens it with four other levels cached, so its template pushes the
/// oldest out, as on most first loads of a session, and <see cref="GiveBackAfterDroppingOne"/> is the
/// <see cref="MemoryRelease"/> that such a load asks for, which the game runs in the frame after it. Each invocation is one load; the copies are removed between invocations, outside the measurement.
/// No full collection is forced before each load: the game makes none, and after one every page the load writes
/// is fresh memory again, which on this machine adds several milliseconds (see bench/README.md).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[GcForce(false)]
public class LevelFirstLoadBench
{
    const int LevelId = 80;
    HeadlessHost host = null!;
    GameController gc = null!;
    LevelTemplates primed = null!;
    GameObject? playable, capture;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(LevelId);
        gc = GameController.instance!;
        // The scene's own level is not in the way of the copies made here.
        gc.DestroyLevel();
        host.StepFrames();
        BenchScene.WarmUp(() =>
        {
            ReadAheadFromLevel79();
            AfterReadAhead();
            RemoveCopies();
            ParseRasteriseAndCopy();
            RemoveCopies();
            DroppedOne();
            GiveBackAfterDroppingOne();
            RemoveCopies();
        }, seconds: 12); // loading keeps getting faster for about 10 s, while the JIT's profile-guided tiers settle
    }

    [IterationSetup(Target = nameof(ParseRasteriseAndCopyDroppingOne))]
    public void FourLevelsCached()
    {
        primed = NewTemplates();
        // Four levels other than 80 and 81 (its read-ahead), the last of which reads nothing ahead that 80 could use.
        foreach (int id in new[] { 75, 76, 77, 73 })
            _ = primed.Template(LevelFiles.NameOf(id)) ?? throw new InvalidOperationException($"level {id} is missing");
        primed.readAhead?.Wait();
    }

    [IterationSetup(Target = nameof(GiveBackAfterDroppingOne))]
    public void DroppedOne()
    {
        FourLevelsCached();
        ParseRasteriseAndCopyDroppingOne();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    LevelTemplates NewTemplates()
    {
        var scene = host.scene;
        return new LevelTemplates(new LevelFiles(scene.services.content), () => 1f, scene.resources.LoadClip);
    }

    [IterationSetup(Target = nameof(AfterReadAhead))]
    public void ReadAheadFromLevel79()
    {
        primed = NewTemplates();
        _ = primed.Template(LevelFiles.NameOf(LevelId - 1)) ?? throw new InvalidOperationException("level 79 is missing");
        var read = primed.readAhead ?? throw new InvalidOperationException("level 80 was not read ahead");
        read.Wait();
    }

    [IterationCleanup]
    public void RemoveCopies()
    {
        playable?.Destroy();
        capture?.Destroy();
        host.StepFrames();
    }

    [Benchmark(Baseline = true)]
    public GameObject ParseRasteriseAndCopy() => LoadAndCopy(NewTemplates());

    [Benchmark]
    public GameObject AfterReadAhead() => LoadAndCopy(primed);

    [Benchmark]
    public GameObject ParseRasteriseAndCopyDroppingOne() => LoadAndCopy(primed);

    [Benchmark]
    public void GiveBackAfterDroppingOne() => MemoryRelease.Now();

    GameObject LoadAndCopy(LevelTemplates templates)
    {
        var scene = host.scene;
        var template = templates.Template(LevelFiles.NameOf(LevelId))
                       ?? throw new InvalidOperationException("level 80 is missing");
        playable = scene.Instantiate(template, gc.levelParent);
        capture = scene.Instantiate(playable, gc.captureParent);
        capture.GetComponent<Level>()!.ShowPose2();
        return capture;
    }
}
