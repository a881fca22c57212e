using System.Numerics;
using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// One stroke point on the three-part level 80: the pointer's screen position to world space through the main
/// camera, then the collider query and the marking of check points and markers
/// (<see cref="GameController.HasContainDrawBox"/>), as each new point of a stroke costs.
/// </summary>
[MemoryDiagnoser]
public class StrokePointBench
{
    const int LevelId = 80;
    HeadlessHost host = null!;
    GameController gc = null!;
    Vector2[] onStroke = [];
    Vector2[] offPicture = [];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(LevelId);
        gc = GameController.instance!;
        // Points along all three parts' expected strokes, as the screen sees them.
        onStroke = Enumerable.Range(0, 3).SelectMany(p => BenchScene.StrokeWorld(LevelId, p)).Select(host.ScreenOf).ToArray();
        // A row near the bottom of the screen, below the picture.
        offPicture = Enumerable.Range(0, 64).Select(i => new Vector2(40 + i * 10, 60)).ToArray();
        int inside = onStroke.Count(p => Hit(p));
        int outside = offPicture.Count(p => Hit(p));
        if (inside < onStroke.Length * 0.9 || outside > 0)
            throw new InvalidOperationException($"the points are not where they should be: {inside}/{onStroke.Length} on the strokes hit, {outside} below the picture hit");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    bool Hit(Vector2 screen)
    {
        var world = host.scene.mainCamera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return gc.HasContainDrawBox(new Vector3(world.X, world.Y, GameController.StrokeDepth));
    }

    [Benchmark(Baseline = true)]
    public bool PointOnAStroke()
    {
        var p = onStroke[next];
        next = next + 1 == onStroke.Length ? 0 : next + 1;
        return Hit(p);
    }

    [Benchmark]
    public bool PointOffThePicture()
    {
        var p = offPicture[next & 63];
        next = (next + 1) & 63;
        return Hit(p);
    }
}
