using System.Numerics;
using BenchmarkDotNet.Attributes;
using Scrivolo.Game.Maker;
using Scrivolo.Screens;

namespace Scrivolo.Bench;

/// <summary>
/// The level list opened again (closed, a frame, opened over level 80, a frame) with <see cref="Puzzles"/> puzzles
/// kept under My puzzles and none of their files changed since the last opening, so the shelf reads none of them
/// again. With none, the figure is the list's own opening.
/// </summary>
[MemoryDiagnoser]
public class MyPuzzlesBench
{
    [Params(0, 30)]
    public int Puzzles;

    Scrivolo.Engine.Headless.HeadlessHost host = null!;
    ListLevel list = null!;
    MyPuzzles mine = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Start(80);
        string folder = Path.Combine(host.scene.services.dataDir, "puzzles");
        Directory.CreateDirectory(folder);
        for (int i = 0; i < Puzzles; i++)
            File.WriteAllText(Path.Combine(folder, $"House {i + 1}{PuzzleFile.Suffix}"), House(i));
        list = UIController.instance!.listLevel;
        mine = list.GetComponent<MyPuzzles>()!;
        BenchScene.WarmUp(OpenTheListAgain);
        if (mine.cells.Count != Puzzles + 1)
            throw new InvalidOperationException($"{mine.cells.Count - 1} of {Puzzles} puzzles are in the list");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OpenTheListAgain()
    {
        list.OnClose();
        host.StepFrames(1);
        list.OnOpen(false);
        host.StepFrames(1);
    }

    /// <summary>A fair puzzle as the maker writes it: a house whose roof is the part, its door moved by
    /// <paramref name="i"/> so no two files are the same.</summary>
    static string House(int i)
    {
        static InkStroke Line(float x0, float y0, float x1, float y1, bool part = false) => new()
        {
            points = Enumerable.Range(0, 30).Select(k => Vector2.Lerp(new(x0, y0), new(x1, y1), k / 29f)).ToList(),
            part = part,
        };
        var roof = Line(200, 620, 360, 420, part: true);
        roof.points.AddRange(Line(360, 420, 520, 620).points.Skip(1));
        var drawing = new PuzzleDrawing();
        foreach (var s in new[]
        {
            Line(200, 900, 520, 900), Line(200, 900, 200, 620), Line(520, 900, 520, 620),
            Line(300 + i % 100, 900, 300 + i % 100, 780), roof,
        })
            drawing.Add(s);
        return PuzzleWriter.Write(drawing, $"House {i + 1}", authorSolved: true);
    }
}
