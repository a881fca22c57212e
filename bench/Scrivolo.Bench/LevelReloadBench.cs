using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Headless;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// Opening level 80 again while its template and textures are cached (replay, or back from the level list):
/// <see cref="GameController.LoadLevel"/> in the running scene, plus the frame after it, in which the level it
/// replaced is really removed and the new copies start.
/// </summary>
[MemoryDiagnoser]
public class LevelReloadBench
{
    const int LevelId = 80;
    HeadlessHost host = null!;
    GameController gc = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(LevelId);
        gc = GameController.instance!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void LoadLevelAndStepFrame()
    {
        gc.LoadLevel(LevelId);
        host.StepFrames(1);
    }
}
