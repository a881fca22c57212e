using Scrivolo.Game;

namespace Scrivolo.Tests.Game;

/// <summary>Where the level reader draws its lines: radii that leave nothing to hit, how deep a file may nest, and
/// when two pieces may share one image.</summary>
public class LevelSvgReaderLimitsTests
{
    const string Stroke = "<path class=\"stroke\" d=\"M 100 600 L 200 600\" fill=\"none\" stroke=\"#000\" stroke-width=\"10\"/>";
    const string Box = "<path class=\"drawbox\" d=\"M 100 600 L 200 600\" data-radius=\"30\"/>";

    static string Part(string inside) => $"<g id=\"part-1\" class=\"part\">{inside}</g>";

    public static TheoryData<string, string, string> ZeroRadii => new()
    {
        { "<path class=\"drawbox\" d=\"M 100 600 L 200 600\" data-radius=\"0\"/>", "part-1/path.drawbox", "data-radius must be a positive number (is \"0\")" },
        { Box + "<circle class=\"check\" cx=\"100\" cy=\"600\" r=\"0\"/>", "part-1/circle.check", "r must be a positive number (is \"0\")" },
        { Box + "<circle class=\"hint\" cx=\"100\" cy=\"600\" r=\"0\"/>", "part-1/circle.hint", "r must be a positive number (is \"0\")" },
    };

    [Theory, MemberData(nameof(ZeroRadii))]
    public void A_zero_radius_leaves_nothing_to_hit_and_is_refused(string partInside, string element, string reason)
    {
        var svg = LevelSvgReaderTests.Level(parts: Part(Stroke + partInside));
        var e = Assert.Throws<LevelFormatException>(() => LevelSvgReader.Read(svg, "Levels/Bad"));
        Assert.Equal(element, e.element);
        Assert.Contains(reason, e.reason);
    }

    /// <summary>A level whose one before piece holds a square at <paramref name="depth"/> (the root is depth 0,
    /// the before group 1, the piece 2, and plain groups between).</summary>
    static string NestedTo(int depth)
    {
        int groups = depth - 3;
        string square = "<rect x=\"100\" y=\"100\" width=\"50\" height=\"50\" fill=\"#0a0\"/>";
        string piece = "<g class=\"image\" id=\"deep\">" + string.Concat(Enumerable.Repeat("<g>", groups)) + square +
            string.Concat(Enumerable.Repeat("</g>", groups)) + "</g>";
        return LevelSvgReaderTests.Level(before: piece);
    }

    [Fact]
    public void Elements_may_nest_a_hundred_deep_and_no_deeper()
    {
        var doc = LevelSvgReader.Read(NestedTo(100), "Levels/Deep");
        Assert.Equal("deep", doc.before[0].id);
        Assert.Equal(new RectF(99, 99, 52, 52), doc.before[0].bounds);

        var e = Assert.Throws<LevelFormatException>(() => LevelSvgReader.Read(NestedTo(101), "Levels/Deeper"));
        Assert.Contains("nested more than 100 deep", e.reason);
        Assert.EndsWith("/rect", e.element);
    }

    const string Square = "<g class=\"image\"><rect x=\"100\" y=\"100\" width=\"50\" height=\"50\"/></g>";

    /// <summary>Same markup in both poses, drawn differently by what lies around it.</summary>
    public static TheoryData<string, string, string, string> TwoLooks => new()
    {
        // fill inherited from the pose groups
        { "fill on the groups", LevelSvgReaderTests.Level(before: Square, after: Square, beforeAttrs: "fill=\"#f00\"", afterAttrs: "fill=\"#00f\""), "ff0000", "0000ff" },
        // the after group moved down by 200: its square draws elsewhere
        { "transform on a group", LevelSvgReaderTests.Level(before: Square, after: Square, afterAttrs: "transform=\"translate(0 200)\""), "000000", "000000" },
        // a style sheet that tells the pieces apart by id
        { "style sheet by id", LevelSvgReaderTests.Level(
            before: Square.Replace("class=\"image\"", "class=\"image\" id=\"early\""),
            after: Square.Replace("class=\"image\"", "class=\"image\" id=\"late\""),
            extra: "<style>#late rect { fill: #00f }</style>"), "000000", "0000ff" },
    };

    [Theory, MemberData(nameof(TwoLooks))]
    public void Pieces_that_draw_differently_get_images_of_their_own(string why, string svg, string beforeColour, string afterColour)
    {
        var doc = LevelSvgReader.Read(svg, "Levels/Test");
        var before = doc.before[0];
        var after = doc.after[0];
        Assert.True(!ReferenceEquals(before.image, after.image), why + ": one image for both");
        Assert.Equal(new RectF(99, 99, 52, 52), before.bounds);
        float dy = why.StartsWith("transform") ? 200 : 0;
        Assert.Equal(new RectF(99, 99 + dy, 52, 52), after.bounds);
        Assert.Equal(beforeColour, Colour(before, 125, 125));
        Assert.Equal(afterColour, Colour(after, 125, 125 + dy));
    }

    static string Colour(LevelPiece piece, float x, float y)
    {
        int px = (int)(x - piece.bounds.x), py = (int)(y - piece.bounds.y);
        int i = (py * piece.image.width + px) * 4;
        var p = piece.image.pixels;
        Assert.Equal(255, p[i + 3]);
        return $"{p[i]:x2}{p[i + 1]:x2}{p[i + 2]:x2}";
    }
}
