using System.Numerics;
using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// One headless frame of the whole scene while the player draws on level 80: the pointer is held and moves a
/// step along the first part's stroke each frame, back and forth, so every frame adds a stroke point.
/// Each iteration is <see cref="FramesPerStroke"/> frames of one stroke; between iterations (outside the
/// measurement) the stroke is cleared as a release would clear it, without judging it, so the line stays the
/// length of a real stroke and the part is never won.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerStroke)]
public class StrokeFrameBench
{
    const int LevelId = 80;
    public const int FramesPerStroke = 240;
    HeadlessHost host = null!;
    GameController gc = null!;
    Vector2[] path = [];
    int next, framesThisStroke;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(LevelId);
        gc = GameController.instance!;
        var forward = BenchScene.StrokeWorld(LevelId, 0).Select(host.ScreenOf).ToList();
        // There and back again, without repeating the turning points.
        path = forward.Concat(Enumerable.Reverse(forward).Skip(1).SkipLast(1)).ToArray();
        host.Press(path[0]);
        host.StepFrames();
        if (!gc.isMousePressed) throw new InvalidOperationException("the press did not start a stroke");
        next = 1;
        BenchScene.WarmUp(() =>
        {
            NewStroke();
            for (int i = 0; i < FramesPerStroke; i++) FrameWhileDrawing();
            CheckStroke();
        });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void NewStroke()
    {
        gc.line.positionCount = 0;
        gc.pointsList.Clear();
        gc.totalPointInside = 0;
        gc.currentLevel!.ResetHintPass();
        framesThisStroke = 0;
    }

    [IterationCleanup]
    public void CheckStroke()
    {
        if (!gc.isMousePressed || gc.currentState != State.Play || gc.line.positionCount < framesThisStroke * 0.9)
            throw new InvalidOperationException($"the stroke was not drawn: pressed {gc.isMousePressed}, {gc.line.positionCount} points");
    }

    [Benchmark]
    public void FrameWhileDrawing()
    {
        host.Move(path[next]);
        next = next + 1 == path.Length ? 0 : next + 1;
        host.StepFrames(1);
        framesThisStroke++;
    }
}
