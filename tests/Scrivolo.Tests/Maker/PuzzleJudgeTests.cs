/*
 * Builds small puzzles from lists of points, writes them with PuzzleWriter, reads them back with
 * LevelSvgReader and passes them to PuzzleJudge, so the file format and the rules are tested
 * together. Unfair drawings must break a given rule and lead to the right advice; fair ones must
 * pass, and must also pass the full level check in a temporary content folder. The stroke helpers
 * are shared with the flow and maker tests.
 */
using System.Numerics;
using Scrivolo.Engine.Content;
using Scrivolo.Game;
using Scrivolo.Game.Fairness;
using Scrivolo.Game.Maker;
using Scrivolo.LevelForge;
using Scrivolo.LevelForge.Check;

namespace Scrivolo.Tests.Maker;

/// <summary>Small hand-drawn puzzles, written as the maker writes them and judged as the game judges them.</summary>
public class PuzzleJudgeTests
{
    /// <summary>
    /// Spaces n points evenly with both ends included: with n = 30 the last index is 29, and 29 /
    /// 29 gives exactly the end point. At least two points are needed, since one would divide zero
    /// by zero.
    /// </summary>
    internal static List<Vector2> Line(float x0, float y0, float x1, float y1, int n = 30) =>
        Enumerable.Range(0, n).Select(i => Vector2.Lerp(new(x0, y0), new(x1, y1), i / (n - 1f))).ToList();

    /// <summary>
    /// Angles are in radians. A sweep from 0 to 6.2 stops just short of the full circle at about
    /// 6.28, which at radius 70 leaves a gap of about 6 units.
    /// </summary>
    static List<Vector2> Arc(float cx, float cy, float r, float from, float to, int n = 60) =>
        Enumerable.Range(0, n).Select(i => { float a = from + (to - from) * i / (n - 1f); return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)); }).ToList();

    internal static InkStroke Ink(List<Vector2> points, bool part = false, float width = 14) => new() { points = points, part = part, width = width };

    /// <summary>A little house: walls and a door that stay.</summary>
    internal static InkStroke[] Picture() =>
    [
        Ink(Line(200, 900, 520, 900)),
        Ink(Line(200, 900, 200, 620)),
        Ink(Line(520, 900, 520, 620)),
        Ink(Line(330, 900, 330, 780)),
    ];

    /// <summary>
    /// Strokes enter through Add in the order given, so an undo in the maker takes the last one
    /// away first.
    /// </summary>
    internal static PuzzleDrawing Drawing(params InkStroke[] strokes)
    {
        var d = new PuzzleDrawing();
        foreach (var s in strokes) d.Add(s);
        return d;
    }

    static LevelDocument Read(PuzzleDrawing d) => LevelSvgReader.Read(PuzzleWriter.Write(d, "test", authorSolved: false), "Puzzles/test");

    /// <summary>
    /// Skip(1) drops the ridge point that the first line already ended on, which gives 59 points
    /// without a repeat.
    /// </summary>
    internal static readonly List<Vector2> Roof = Line(200, 620, 360, 420).Concat(Line(360, 420, 520, 620).Skip(1)).ToList();

    /// <summary>
    /// Each row is built around one fault. The line that doubles back is 640 long but covers only
    /// 320, so at two thirds, about 427, a stroke has already been over all of it.
    /// </summary>
    public static TheoryData<string, PuzzleDrawing, string, string> Unfair() => new()
    {
        // what is wrong, the drawing, the rule that refuses it, what the player is told (a part of it)
        { "a part too short to judge", Drawing([.. Picture(), Ink(Line(360, 500, 400, 500), part: true)]), "short", "too short" },
        { "nothing but the parts", Drawing(Ink(Roof, part: true)), "picture", "besides the parts" },
        { "two parts on top of each other", Drawing([.. Picture(), Ink(Roof, part: true), Ink(Roof.Select(p => p + new Vector2(0, 10)).ToList(), part: true)]), "other-part", "one stroke would do both" },
        { "a loop too small for its check points", Drawing([.. Picture(), Ink(Arc(360, 500, 24, 0, 6.2f), part: true)]), "close-checks", "too small" },
        { "a part that doubles back over itself", Drawing([.. Picture(), Ink(Line(200, 500, 520, 500).Concat(Line(520, 500, 200, 500)).ToList(), part: true)]), "two-thirds", "drawing part of it" },
    };

    [Theory, MemberData(nameof(Unfair))]
    public void An_unfair_puzzle_is_refused_with_what_to_change(string fault, PuzzleDrawing drawing, string rule, string told)
    {
        // One drawing may break several rules, so the expected one is searched for among the
        // errors and is not required to be the only finding.
        var found = PuzzleJudge.Judge(Read(drawing)).Where(f => !f.warning).ToList();
        var hit = found.FirstOrDefault(f => f.rule == rule);
        Assert.True(hit != null, $"{fault}: expected [{rule}], got:\n{string.Join("\n", found)}");
        Assert.Contains(told, PuzzleJudge.Say(hit));
    }

    /// <summary>
    /// The sun uses the same sweep as the refused loop, with radius 70 in place of 24, so size is
    /// what separates the two.
    /// </summary>
    public static TheoryData<string, PuzzleDrawing> Fair() => new()
    {
        { "a roof", Drawing([.. Picture(), Ink(Roof, part: true)]) },
        { "a straight chimney, thick ink", Drawing([.. Picture(), Ink(Line(450, 600, 450, 420), part: true, width: 22)]) },
        { "a sun as a closed loop", Drawing([.. Picture(), Ink(Arc(360, 330, 70, 0, 6.2f), part: true)]) },
        { "a long wave", Drawing([.. Picture(), Ink(Enumerable.Range(0, 80).Select(i => new Vector2(100 + i * 6.5f, 1000 + 30 * MathF.Sin(i / 6f))).ToList(), part: true)]) },
        { "three parts apart", Drawing([.. Picture(), Ink(Roof, part: true), Ink(Line(100, 1000, 620, 1000), part: true), Ink(Arc(600, 320, 50, 0, 6.2f), part: true)]) },
    };

    [Theory, MemberData(nameof(Fair))]
    public void A_fair_puzzle_passes_and_plays_in_the_game(string what, PuzzleDrawing drawing)
    {
        string svg = PuzzleWriter.Write(drawing, what, authorSolved: true);
        ShippedLevelsNone(PuzzleJudge.Judge(LevelSvgReader.Read(svg, "Puzzles/test")));
        // The same file passes every rule and trial of the shipped levels, played in the game's own scene.
        string root = Forge.TempContent([svg]);
        try
        {
            // Declared inside the try block, so the check is disposed before the finally block
            // deletes the folder it was given.
            using var check = new LevelCheck(new ContentStore(root));
            ShippedLevelsNone(check.Level(1));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_written_file_has_the_picture_without_its_parts_before_and_everything_after()
    {
        var doc = Read(Drawing([.. Picture(), Ink(Roof, part: true)]));
        // One entry stands beside the four strokes of Picture. A roof left in by mistake would
        // make six.
        Assert.Equal(1 + 4, doc.before.Count);
        var part = Assert.Single(doc.parts);
        Assert.Equal(PuzzleWriter.DrawRadius(14), part.drawBoxRadius);
        // The first and last check points must sit exactly on the ends of the drawn stroke, in the
        // direction it was drawn.
        Assert.Equal(new Vector2(200, 620), part.checks[0].centre);
        Assert.Equal(new Vector2(520, 620), part.checks[^1].centre);
        Assert.InRange(part.hints.Count, 4, 10);
        var moving = Assert.Single(doc.after, p => p.animated);
        Assert.Equal("sway", moving.anim);
    }

    static void ShippedLevelsNone(IEnumerable<Finding> findings) => Levels.ShippedLevels.None(findings);
}
