/*
 * Builds small SVG levels as strings, has LevelSvgReader.Read turn them into a LevelDocument, and
 * checks the geometry, images and errors that come back. Level() assembles a valid document from
 * the constants, and a test overrides just the slot it is about, so the rest stays sound. PixelAt
 * and AssertEvenlySampled translate between canvas units and what the reader produced:
 * premultiplied RGBA pixels and sampled stroke points. Malformed markup comes from a data table
 * and must fail with a LevelFormatException naming the element, while the levels in the content
 * folder are read from disk. The expected numbers follow from the constants' coordinates, so
 * changing a constant means recomputing the assertions that use it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Scrivolo.Game;

namespace Scrivolo.Tests.Game;

/// <summary>
/// Level() is also called by the reader's limits tests, so its parameters and default markup serve
/// more than this class.
/// </summary>
public class LevelSvgReaderTests
{
    /// <summary>
    /// The centre of the 720 × 1280 canvas; the reader takes cx and cy as the level's offset,
    /// expected as (360, 640).
    /// </summary>
    const string Offset = "<circle id=\"offset\" cx=\"360\" cy=\"640\" r=\"4\"/>";
    /// <summary>
    /// Half-opaque so that premultiplied colour can be told from plain colour, and used by default
    /// in both poses so that image sharing can be checked. Its lack of data-pivot exercises the
    /// fallback to the centre of the bounds.
    /// </summary>
    const string Card = "<g class=\"image\" id=\"card\"><rect x=\"100\" y=\"100\" width=\"50\" height=\"50\" fill=\"red\" fill-opacity=\"0.5\"/></g>";
    /// <summary>
    /// The pivot lies 100 units below the circle's centre, so a reader that ignored data-pivot and
    /// used the centre would give (300, 300) and be caught.
    /// </summary>
    const string Tail = "<g class=\"anim\" id=\"tail\" data-anim=\"sway\" data-pivot=\"300 400\"><circle cx=\"300\" cy=\"300\" r=\"20\" fill=\"#00f\"/></g>";
    const string Smile = "<g class=\"image\" id=\"smile\"><path d=\"M 330 700 Q 360 730 390 700\" stroke=\"#000\" stroke-width=\"4\" fill=\"none\"/></g>";
    /// <summary>
    /// A straight 100-unit stroke, which makes the sample count easy to work out, with round caps
    /// that must widen the image but not move the sampled end points.
    /// </summary>
    const string Part1 =
        "<g id=\"part-1\" class=\"part\">" +
        "<path class=\"stroke\" d=\"M 100 600 L 200 600\" fill=\"none\" stroke=\"#000\" stroke-width=\"10\" stroke-linecap=\"round\"/>" +
        "<path class=\"drawbox\" d=\"M 100 600 L 200 600\" data-radius=\"30\"/>" +
        "<circle class=\"check\" cx=\"100\" cy=\"600\" r=\"20\"/><circle class=\"check\" cx=\"200\" cy=\"600\" r=\"20\"/>" +
        "<circle class=\"hint\" cx=\"100\" cy=\"600\" r=\"8\"/>" +
        "</g>";
    /// <summary>
    /// A curved stroke whose top can be computed: halfway along, y = (600 + 3·500 + 3·500 + 600) /
    /// 8 = 525 and x = 350, which is where the check circle sits. No stroke-linecap is given, so
    /// its ends are butt.
    /// </summary>
    const string Part2 =
        "<g id=\"part-2\" class=\"part\">" +
        "<path class=\"stroke\" d=\"M 300 600 C 300 500 400 500 400 600\" fill=\"none\" stroke=\"#000\" stroke-width=\"6\"/>" +
        "<path class=\"drawbox\" d=\"M 300 600 L 400 600\" data-radius=\"25\"/>" +
        "<circle class=\"check\" cx=\"350\" cy=\"525\" r=\"15\"/>" +
        "<circle class=\"hint\" cx=\"300\" cy=\"600\" r=\"8\"/><circle class=\"hint\" cx=\"400\" cy=\"600\" r=\"8\"/>" +
        "</g>";

    /// <summary>
    /// Each argument replaces one slot of the document whole, so a caller that changes root must
    /// repeat the size and viewBox it wants to keep. The slots come out in the order extra, offset,
    /// before, parts, after. The defaults have to be compile-time constants, which is why the
    /// fragments above are const.
    /// </summary>
    internal static string Level(string before = Card + Tail, string parts = Part1 + Part2, string after = Card + Smile,
        string root = "width=\"720\" height=\"1280\" viewBox=\"0 0 720 1280\"", string extra = "", string offset = Offset,
        string beforeAttrs = "", string afterAttrs = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" {root}>{extra}{offset}" +
        $"<g id=\"before\" {beforeAttrs}>{before}</g>{parts}<g id=\"after\" {afterAttrs}>{after}</g></svg>";

    /// <summary>The RGBA pixel of a piece's image covering a canvas point.</summary>
    static (byte r, byte g, byte b, byte a) PixelAt(LevelPiece piece, float x, float y, float scale = 1f)
    {
        // Bounds are in canvas units and the image in pixels, so the distance from the piece's
        // corner is multiplied by the scale and floored. With bounds starting at 99.5 and scale 2,
        // x = 100.1 gives 0.6 · 2 = 1.2, column 1.
        int px = (int)MathF.Floor((x - piece.bounds.x) * scale), py = (int)MathF.Floor((y - piece.bounds.y) * scale);
        // Checked before indexing, because a column past the right edge would otherwise quietly
        // read a pixel from the next row.
        Assert.InRange(px, 0, piece.image.width - 1);
        Assert.InRange(py, 0, piece.image.height - 1);
        // Rows follow one another with four bytes a pixel: in a 52-wide image, column 26 of row 26
        // starts at (26 · 52 + 26) · 4 = 5512.
        int i = (py * piece.image.width + px) * 4;
        var p = piece.image.pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// Checks both ends to within 0.01 and then each gap between neighbours. The gap is measured
    /// straight from point to point, so on a curve it can be a little shorter than the distance
    /// along the path.
    /// </summary>
    static void AssertEvenlySampled(List<Vector2> points, Vector2 start, Vector2 end)
    {
        Assert.True(Vector2.Distance(points[0], start) < 0.01f, $"starts at {points[0]}");
        Assert.True(Vector2.Distance(points[^1], end) < 0.01f, $"ends at {points[^1]}");
        // The lower limit of 1 rejects repeated or bunched points, and the upper one rejects holes
        // in the stroke; the 0.01 allows for float rounding.
        for (int i = 1; i < points.Count; i++)
            Assert.InRange(Vector2.Distance(points[i - 1], points[i]), 1f, LevelSvgReader.pointSpacing + 0.01f);
    }

    [Fact]
    public void Reads_the_structure_and_geometry_of_a_level()
    {
        // The default root has no data-sound, so the attributes are passed again with it added.
        var doc = LevelSvgReader.Read(Level(root: "width=\"720\" height=\"1280\" viewBox=\"0 0 720 1280\" data-sound=\"chime\""), "Levels/Test");

        Assert.Equal("Levels/Test", doc.name);
        Assert.Equal("chime", doc.sound);
        Assert.Equal(new Vector2(360, 640), doc.offset);
        Assert.Equal(["card", "tail"], doc.before.Select(p => p.id));
        Assert.Equal(["card", "smile"], doc.after.Select(p => p.id));
        Assert.Equal([false, true], doc.before.Select(p => p.animated));
        Assert.Equal("sway", doc.before[1].anim);
        Assert.Null(doc.before[0].anim);
        Assert.Equal(new Vector2(300, 400), doc.before[1].pivot);
        // Without data-pivot the pivot is the centre of the bounds, here (125, 125) from a 52-unit
        // square starting at 99.
        Assert.Equal(doc.before[0].bounds.center, doc.before[0].pivot);

        Assert.Equal(2, doc.parts.Count);
        var p1 = doc.parts[0];
        // Both end points count: 100 / 4 = 25 gaps make 26 points.
        Assert.Equal(26, p1.stroke.Count); // 100 units at 4 units apart
        AssertEvenlySampled(p1.stroke, new(100, 600), new(200, 600));
        AssertEvenlySampled(p1.drawBox, new(100, 600), new(200, 600));
        Assert.Equal(30, p1.drawBoxRadius);
        Assert.Equal([new LevelCircle(new(100, 600), 20), new LevelCircle(new(200, 600), 20)], p1.checks);
        Assert.Equal([new LevelCircle(new(100, 600), 8)], p1.hints);

        var p2 = doc.parts[1];
        AssertEvenlySampled(p2.stroke, new(300, 600), new(400, 600));
        // The curve bulges up to y = 525; its samples follow it rather than the chord.
        Assert.InRange(p2.stroke.Min(p => p.Y), 524.5f, 525.5f);
        Assert.Equal(25, p2.drawBoxRadius);
        Assert.Single(p2.checks);
        Assert.Equal(2, p2.hints.Count);
    }

    [Fact]
    public void Pieces_are_cropped_premultiplied_images_covering_their_bounds()
    {
        var doc = LevelSvgReader.Read(Level(), "Levels/Test");

        // The 50 × 50 square at (100, 100) plus one transparent pixel all round.
        var card = doc.before[0];
        Assert.Equal(new RectF(99, 99, 52, 52), card.bounds);
        Assert.Equal((52, 52), (card.image.width, card.image.height));
        var (r, g, b, a) = PixelAt(card, 125, 125);
        // Half of 255 is 127.5, and the range leaves room for how the renderer rounds it.
        Assert.InRange(a, 126, 129);
        // Premultiplied red is scaled by alpha, so it must match alpha to within one step; plain
        // red would be 255 here.
        Assert.True(r <= a && a - r <= 1, $"premultiplied red: r={r} a={a}");
        Assert.Equal(0, g);
        Assert.Equal(0, b);
        // 99.5 falls in column 0, the transparent margin to the left of the square.
        Assert.Equal(0, PixelAt(card, 99.5f, 125).a);

        // The round caps (radius 5) reach 5 units past both ends of the stroke.
        var stroke = doc.parts[0].strokePiece;
        // The path starts at 100, the cap takes it to 95 and the margin to 94; likewise the right
        // edge is 200 + 5 + 1 = 206. Vertically, half the stroke width plus the margin gives 594
        // to 606. Each range allows one unit either way.
        Assert.InRange(stroke.bounds.x, 93, 95);
        Assert.InRange(stroke.bounds.xMax, 205, 207);
        Assert.InRange(stroke.bounds.y, 593, 595);
        Assert.InRange(stroke.bounds.yMax, 605, 607);
        // x = 97 is left of the path's first point, so only the round cap can have painted it.
        Assert.Equal(255, PixelAt(stroke, 97, 600).a);
        // Every inner sample must land on painted pixels, which ties the points used for the
        // geometry to the picture that is drawn. The two ends are skipped because the stroke has
        // butt ends, and the pixel at an end point can lie just past the paint.
        foreach (var point in doc.parts[1].stroke.Skip(1).SkipLast(1))
            Assert.True(PixelAt(doc.parts[1].strokePiece, point.X, point.Y).a > 100, $"stroke drawn at {point}");

        // Pieces that draw the same in both poses share one image.
        Assert.Same(doc.before[0].image, doc.after[0].image);
        // Second in each pose come the tail and the smile, which draw differently and so must not
        // share.
        Assert.NotSame(doc.before[1].image, doc.after[1].image);
    }

    [Fact]
    public void Raster_scale_sets_pixels_per_canvas_unit()
    {
        var doc = LevelSvgReader.Read(Level(), "Levels/Test", rasterScale: 2f);

        foreach (var piece in doc.before.Concat(doc.after).Concat(doc.parts.Select(p => p.strokePiece)))
        {
            // Bounds that are a whole number of pixels keep the image from being stretched when
            // drawn; at scale 2 the card's 51 units make 102 pixels.
            Assert.Equal(piece.bounds.width * 2, piece.image.width, 3);
            Assert.Equal(piece.bounds.height * 2, piece.image.height, 3);
        }
        var card = doc.before[0];
        // The margin is one pixel, not one canvas unit: at scale 2 it is half a unit, so the
        // square from 100 to 150 gets bounds from 99.5 to 150.5.
        Assert.Equal(new RectF(99.5f, 99.5f, 51, 51), card.bounds);
        // These two points straddle the square's left edge: 100.1 falls in column 1, the first
        // painted one, and 99.8 in column 0, the margin.
        Assert.InRange(PixelAt(card, 100.1f, 125, 2f).a, 126, 129);
        Assert.Equal(0, PixelAt(card, 99.8f, 125, 2f).a);
        // Geometry stays in canvas units.
        Assert.Equal(30, doc.parts[0].drawBoxRadius);
    }

    /// <summary>
    /// Covers zero, a negative, NaN and infinity, through both the string and the byte overload.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_raster_scale_that_is_not_a_positive_number_is_refused_by_its_own_name_whatever_the_file_holds(float scale, bool wellFormed)
    {
        // With the broken text, a reader that parsed first would complain about the file instead,
        // so getting the argument's exception shows that the scale is checked before the content.
        string text = wellFormed ? Level() : "<svg";
        foreach (var read in new Func<LevelDocument>[]
        {
            () => LevelSvgReader.Read(text, "Levels/Test", scale),
            () => LevelSvgReader.Read(System.Text.Encoding.UTF8.GetBytes(text), "Levels/Test", scale),
        })
            Assert.Equal("rasterScale", Assert.Throws<ArgumentOutOfRangeException>(read).ParamName);
    }

    [Fact]
    public void Transforms_on_pieces_their_groups_and_the_geometry_are_applied()
    {
        // The first piece has only its own transform and its group's; the second adds nested ones
        // whose order matters, since rotating after scaling and moving would put the rect
        // elsewhere.
        string before =
            "<g class=\"image\" id=\"moved\" transform=\"translate(200 300)\"><rect width=\"20\" height=\"10\" fill=\"#0f0\"/></g>" +
            "<g class=\"anim\" id=\"nested\" data-anim=\"spin\" data-pivot=\"0 0\" transform=\"translate(400 400)\">" +
            "<g transform=\"scale(2)\"><g transform=\"rotate(90)\"><rect width=\"10\" height=\"5\" fill=\"#f00\"/></g></g></g>";
        // The factor of 2 must reach lengths as well as positions, so both kinds of radius are
        // checked. The check circle adds a transform of its own inside the part's.
        string part =
            "<g id=\"part-1\" class=\"part\" transform=\"translate(10 20) scale(2)\">" +
            "<path class=\"stroke\" d=\"M 50 250 L 100 250\" fill=\"none\" stroke=\"#000\" stroke-width=\"4\"/>" +
            "<path class=\"drawbox\" d=\"M 50 250 L 100 250\" data-radius=\"10\"/>" +
            "<circle class=\"check\" cx=\"50\" cy=\"250\" r=\"5\" transform=\"translate(5 0)\"/>" +
            "</g>";
        var doc = LevelSvgReader.Read(Level(before: before, parts: part, beforeAttrs: "transform=\"translate(0 100)\""), "Levels/Test");

        // translate(200 300), then the before group's translate(0 100).
        var moved = doc.before[0];
        // The 20 × 10 rect lands at (200, 400), and the one-pixel margin widens it to 22 × 12
        // starting at (199, 399).
        Assert.Equal(new RectF(199, 399, 22, 12), moved.bounds);
        Assert.Equal(255, PixelAt(moved, 210, 405).a);

        // rotate(90) turns the 10 × 5 rect to x ∈ [-5, 0], y ∈ [0, 10]; scale(2) and the translations move it
        // to x ∈ [390, 400], y ∈ [500, 520].
        var nested = doc.before[1];
        Assert.Equal(new RectF(389, 499, 12, 22), nested.bounds);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), PixelAt(nested, 395, 510));
        // The pivot goes through the transforms too: (0, 0) moves by (400, 400) and then by the
        // before group's (0, 100).
        Assert.Equal(new Vector2(400, 500), nested.pivot);

        // Part geometry: scale(2) then translate(10 20).
        var p = doc.parts[0];
        AssertEvenlySampled(p.stroke, new(110, 520), new(210, 520));
        // Spacing holds in canvas units after the transform: the 50-unit path becomes 100 units
        // long and gets 26 points. Sampling before scaling would give about half as many, 8 units
        // apart.
        Assert.Equal(26, p.stroke.Count);
        Assert.Equal(20, p.drawBoxRadius);
        // The circle's own translate comes first: 50 + 5 = 55, then 55 · 2 + 10 = 120, and 250 · 2
        // + 20 = 520. Its radius doubles from 5 to 10.
        Assert.Equal(new LevelCircle(new(120, 520), 10), p.checks[0]);
        // The stroke image lines up with the points (8 canvas units wide after scaling; butt ends).
        foreach (var point in p.stroke.Skip(1).SkipLast(1)) Assert.Equal(255, PixelAt(p.strokePiece, point.X, point.Y + 0.5f).a);
        // The width of 4 doubles to 8, and a margin pixel above and below makes 10.
        Assert.InRange(p.strokePiece.bounds.height, 9, 11);
    }

    /// <summary>
    /// One serial read is the reference. Eight parallel reads of the same text then run at once, so
    /// state shared between reads or between the pieces of one read would show up as differing
    /// bounds or pixels.
    /// </summary>
    [Fact]
    public void Reads_in_parallel_and_serially_give_the_same_pixels()
    {
        string svg = Level();
        var serial = LevelSvgReader.Read(svg, "Levels/Test", parallel: false);
        var docs = new LevelDocument[8];
        // Each iteration writes only its own slot, so the array needs no lock, and Parallel.For
        // returns only when all the slots are filled.
        Parallel.For(0, docs.Length, i => docs[i] = LevelSvgReader.Read(svg, "Levels/Test", parallel: true));

        static IEnumerable<LevelPiece> Pieces(LevelDocument d) => d.before.Concat(d.after).Concat(d.parts.Select(p => p.strokePiece));
        foreach (var doc in docs)
            foreach (var (a, b) in Pieces(serial).Zip(Pieces(doc)))
            {
                Assert.Equal(a.bounds, b.bounds);
                // Compared byte for byte with no tolerance, so the order in which pieces are drawn
                // must not influence rounding or blending.
                Assert.True(a.image.pixels.AsSpan().SequenceEqual(b.image.pixels), $"pixels of {a.id} differ");
            }
    }

    /// <summary>
    /// An XML declaration is legal only at the very start of a document, so it is put in front of
    /// the whole level before encoding.
    /// </summary>
    [Fact]
    public void Reads_from_bytes_with_an_encoding_declaration()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + Level());
        var doc = LevelSvgReader.Read(bytes, "Levels/Test");
        Assert.Equal(2, doc.parts.Count);
    }

    /// <summary>
    /// A sound stroke and drawbox for the malformed cases, so that the fault a case adds is the one
    /// that gets reported.
    /// </summary>
    const string GoodStroke = "<path class=\"stroke\" d=\"M 100 600 L 200 600\" fill=\"none\" stroke=\"#000\" stroke-width=\"10\"/>";
    const string GoodBox = "<path class=\"drawbox\" d=\"M 100 600 L 200 600\" data-radius=\"30\"/>";

    /// <summary>
    /// The id can be set so that cases can number parts wrongly or go past the limit of three.
    /// </summary>
    static string OnePart(string inside, string id = "part-1") => $"<g id=\"{id}\" class=\"part\">{inside}</g>";

    /// <summary>
    /// Each row holds the fault's name, the markup, the exact element the error must name, and a
    /// piece of the reason. Elements are written as a path from their pose group or part: an id
    /// follows # when there is one, and otherwise like siblings are numbered from 1. The third
    /// check is therefore part-1/circle.check[3], while a lone hint is plain part-1/circle.hint.
    /// For something absent, the path names what was looked for, as in g#before.
    /// </summary>
    public static TheoryData<string, string, string, string> MalformedLevels => new()
    {
        { "unclosed tag", "<svg xmlns=\"http://www.w3.org/2000/svg\"><g></svg>", "svg document", "not well-formed at line 1" },
        { "root is not svg", "<html/>", "svg root", "not <svg>" },
        { "wrong width", Level(root: "width=\"800\" height=\"1280\" viewBox=\"0 0 720 1280\""), "svg root", "width must be 720" },
        { "no viewBox", Level(root: "width=\"720\" height=\"1280\""), "svg root", "viewBox must be" },
        { "wrong viewBox", Level(root: "width=\"720\" height=\"1280\" viewBox=\"0 0 360 640\""), "svg root", "viewBox must be" },
        { "no offset", Level(offset: ""), "circle#offset", "missing" },
        { "offset without numbers", Level(offset: "<circle id=\"offset\" cx=\"left\" cy=\"3\" r=\"4\"/>"), "circle#offset", "cx and cy must be numbers" },
        { "no before", Level().Replace("id=\"before\"", "id=\"pose1\""), "g#before", "missing" },
        { "empty after", Level(after: ""), "after", "has no pieces" },
        { "no parts", Level(parts: ""), "svg root", "no parts" },
        { "four parts", Level(parts: Part1 + Part2 + OnePart(GoodStroke + GoodBox, "part-3") + OnePart(GoodStroke + GoodBox, "part-4")), "part-4", "at most 3 parts" },
        { "parts out of order", Level(parts: Part2 + Part1), "part-2", "expected id \"part-1\"" },
        { "part numbering gap", Level(parts: Part1 + OnePart(GoodStroke + GoodBox, "part-3")), "part-3", "expected id \"part-2\"" },
        { "part without stroke", Level(parts: OnePart(GoodBox)), "part-1", "exactly one <path class=\"stroke\"> (has 0)" },
        { "part with two strokes", Level(parts: OnePart(GoodStroke + GoodStroke + GoodBox)), "part-1", "exactly one <path class=\"stroke\"> (has 2)" },
        { "part without drawbox", Level(parts: OnePart(GoodStroke)), "part-1", "exactly one <path class=\"drawbox\">" },
        { "drawbox without radius", Level(parts: OnePart(GoodStroke + "<path class=\"drawbox\" d=\"M 0 0 L 10 0\"/>")), "part-1/path.drawbox", "data-radius must be a positive number (is missing)" },
        { "drawbox with negative radius", Level(parts: OnePart(GoodStroke + "<path class=\"drawbox\" d=\"M 0 0 L 10 0\" data-radius=\"-3\"/>")), "part-1/path.drawbox", "data-radius must be a positive number" },
        { "check without cx", Level(parts: OnePart(GoodStroke + GoodBox +
            "<circle class=\"check\" cx=\"1\" cy=\"1\" r=\"5\"/><circle class=\"check\" cx=\"2\" cy=\"1\" r=\"5\"/><circle class=\"check\" cy=\"1\" r=\"5\"/>")),
            "part-1/circle.check[3]", "cx and cy must be numbers" },
        { "hint with bad radius", Level(parts: OnePart(GoodStroke + GoodBox + "<circle class=\"hint\" cx=\"1\" cy=\"1\" r=\"big\"/>")), "part-1/circle.hint", "r must be a positive number" },
        { "unreadable stroke path", Level(parts: OnePart("<path class=\"stroke\" d=\"M 100 600 L 200\" stroke=\"#000\"/>" + GoodBox)), "part-1/path.stroke", "path data cannot be read" },
        { "stroke in two pieces", Level(parts: OnePart("<path class=\"stroke\" d=\"M 0 600 L 50 600 M 100 600 L 200 600\" stroke=\"#000\" fill=\"none\"/>" + GoodBox)), "part-1/path.stroke", "more than one sub-path" },
        { "stroke of no length", Level(parts: OnePart("<path class=\"stroke\" d=\"M 100 600\" stroke=\"#000\"/>" + GoodBox)), "part-1/path.stroke", "has no length" },
        { "stray element in a part", Level(parts: OnePart(GoodStroke + GoodBox + "<rect width=\"5\" height=\"5\"/>")), "part-1/rect", "does not belong in a part" },
        { "piece that draws nothing", Level(before: "<g class=\"image\"><rect x=\"10\" y=\"10\" width=\"50\" height=\"50\" fill=\"none\"/></g>"), "before/g.image", "renders nothing" },
        { "piece off the canvas", Level(before: "<g class=\"image\" id=\"far\"><rect x=\"-500\" y=\"10\" width=\"50\" height=\"50\"/></g>"), "before/g.image#far", "nothing inside the canvas" },
        { "invisible piece", Level(after: Card + "<g class=\"image\"><rect width=\"50\" height=\"50\" opacity=\"0\"/></g>"), "after/g.image[2]", "renders nothing" },
        { "stroke that draws nothing", Level(parts: OnePart("<path class=\"stroke\" d=\"M 100 600 L 200 600\" fill=\"none\"/>" + GoodBox)), "part-1/path.stroke", "renders nothing" },
        { "loose shape in before", Level(before: Card + "<rect width=\"5\" height=\"5\"/>"), "before/rect", "only <g class=\"image\"> and <g class=\"anim\">" },
        { "anim without data-anim", Level(before: "<g class=\"anim\"><rect width=\"5\" height=\"5\"/></g>"), "before/g.anim", "needs data-anim" },
        { "bad pivot", Level(before: "<g class=\"anim\" data-anim=\"bob\" data-pivot=\"3\"><rect width=\"5\" height=\"5\"/></g>"), "before/g.anim", "data-pivot must be two numbers" },
        { "shape outside every group", Level(extra: "<rect width=\"5\" height=\"5\"/>"), "rect", "the game never draws it" },
        { "text", Level(before: "<g class=\"image\" id=\"sign\"><text x=\"5\" y=\"5\">Hi</text></g>"), "before/g.image#sign/text", "text is not supported" },
        { "bad transform", Level(before: "<g class=\"image\" transform=\"rotate(\"><rect width=\"5\" height=\"5\"/></g>"), "before/g.image", "transform \"rotate(\"" },
        { "unknown transform", Level(before: "<g class=\"image\" transform=\"spin(3)\"><rect width=\"5\" height=\"5\"/></g>"), "before/g.image", "unknown function \"spin\"" },
        { "opacity on a pose group", Level(afterAttrs: "opacity=\"0.5\""), "after", "opacity on a group above the pieces" },
        { "filter in a part's style", Level(parts: Part1.Replace("class=\"part\"", "class=\"part\" style=\"filter: url(#blur)\"")), "part-1", "filter on a group above the pieces" },
        { "duplicate before", Level(extra: "<g id=\"before\"/>"), "before", "used more than once" },
    };

    [Theory]
    [MemberData(nameof(MalformedLevels))]
    public void Malformed_levels_are_rejected_naming_the_element(string fault, string svg, string element, string reason)
    {
        // Assert.Throws accepts this exact type only, so a parser or number-format exception
        // escaping from the reader fails the case.
        var e = Assert.Throws<LevelFormatException>(() => LevelSvgReader.Read(svg, "Levels/Bad"));
        // The element must match in full, while the reason need only contain the expected words,
        // so its wording may grow around them. The fault's name goes into the failure message to
        // show which row broke.
        Assert.True(e.element == element, $"{fault}: element was \"{e.element}\" ({e.Message})");
        Assert.True(e.reason.Contains(reason, StringComparison.Ordinal), $"{fault}: reason was \"{e.reason}\"");
        // The message must lead with the level's name, so that a logged error shows which level to
        // open.
        Assert.StartsWith("Levels/Bad: ", e.Message);
    }

    /// <summary>
    /// Yields bare file names, which keeps the test case names free of machine paths. They are
    /// sorted because the file system promises no order.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot(), "content", "Levels"), "Level*.svg").Order())
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>
    /// The compiler fills in source with this file's path when the caller passes nothing. The
    /// search climbs from there until a folder holds content/Levels, so it does not depend on the
    /// working directory but does need the source tree at the path it was built from. At the
    /// drive's root GetDirectoryName returns null, which ends the loop in the exception.
    /// </summary>
    static string RepoRoot([CallerFilePath] string source = "")
    {
        for (var dir = Path.GetDirectoryName(source); dir is not null; dir = Path.GetDirectoryName(dir))
            if (Directory.Exists(Path.Combine(dir, "content", "Levels"))) return dir;
        throw new DirectoryNotFoundException("content/Levels not found above " + source);
    }

    /// <summary>
    /// Reads the raw bytes, so encoding declarations in the level files are exercised too. A new
    /// level file is picked up by its name alone, with no change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_reads(string file)
    {
        var doc = LevelSvgReader.Read(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "Levels", file)), "Levels/" + Path.GetFileNameWithoutExtension(file));
        Assert.InRange(doc.parts.Count, 1, 3);
        Assert.NotEmpty(doc.before);
        Assert.NotEmpty(doc.after);
        // Two points are the least that make a stroke with any length, and a radius of zero would
        // leave nothing to hit.
        Assert.All(doc.parts, p => Assert.True(p.stroke.Count >= 2 && p.drawBoxRadius > 0));
    }
}
