/*
 * Builds two ice cream puzzles: a single scoop whose cone lacks its zigzag pattern, and a double
 * scoop that lacks two dripping edges and a wafer. ConeArt, Scoop, DoubleScoop and the smaller
 * helpers return SVG markup, and ConeLattice and Drips layer it into scenes before and after
 * drawing. The zigzag and drip points are kept as arrays, because they give the path and also, by
 * index, the corners where a stroke is checked. Those index lists depend on the order and number
 * of points.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>Ice cream cones: one scoop missing the cone's lattice, and a double scoop missing its drips and wafer.</summary>
public sealed class IceCream : ISubject
{
    public string Name => "ice cream";

    const string Cone = "#f2c27a", Lattice = "#b9783f", MintCream = "#9fe3b8", Wafer = "#e8b45f";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return ConeLattice();
        yield return Drips();
    }

    /// <summary>
    /// A triangle centred on x 360, pointing down to tip; the scenes after drawing pass that same
    /// tip as the point for the sway.
    /// </summary>
    static string ConeArt(float top, float halfWidth, float tip) =>
        Polygon([P(360 - halfWidth, top), P(360 + halfWidth, top), P(360, tip)], Cone, Ink, Bold);

    /// <summary>
    /// The stem comes first, so the cherry's disc covers its foot, which starts 22 above the centre
    /// and within the radius of 28.
    /// </summary>
    static string Cherry(float x, float y) =>
        Line($"M {Num.F(x + 4)} {Num.F(y - 22)} Q {Num.F(x + 10)} {Num.F(y - 58)} {Num.F(x + 40)} {Num.F(y - 70)}", Ink, Mid)
        + Circle(x, y, 28, Red, Ink, Mid) + Circle(x - 9, y - 9, 7, White, opacity: 0.8f);

    /// <summary>
    /// The offsets of 10 and 4 are half the sprinkle's size, so x and y give its middle.
    /// </summary>
    static string Sprinkles(params (float x, float y, float deg, string color)[] s) =>
        string.Concat(s.Select(p => Rect(p.x - 10, p.y - 4, 20, 8, p.color, rx: 4, rotate: p.deg)));

    // The single scoop, its dripping edge hanging over the cone's rim at y 600.
    const string scoopPath = "M 205 600 C 175 440 255 318 360 318 C 465 318 545 440 515 600 Q 490 642 465 605 Q 440 656 410 608 Q 385 644 360 608 Q 330 656 305 608 Q 280 642 255 605 Q 230 638 205 600 Z";

    static string Scoop(bool happy)
    {
        string face = happy
            ? HappyEyes(310, 410, 468, 13) + Cheeks(272, 448, 516, 20, 11) + Laugh(360, 506, 30, 32)
            : Eyes(310, 410, 468, 13) + Smile(360, 512, 16, 6);
        return Path(scoopPath, Pink, Ink, Bold) + Kit.Shine("M 236 480 Q 246 400 300 360", 14, 0.6f)
            + Sprinkles((300, 400, 30, Yellow), (420, 390, -40, Blue), (460, 470, 60, White), (250, 540, -20, Teal)) + face;
    }

    /// <summary>
    /// The points narrow with the cone to stay inside it: at y 860 the cone spans x 312 to 408 and
    /// the point is at 398. Static fields are initialised in the order written, so this array must
    /// stay above the two paths built from it.
    /// </summary>
    static readonly Vector2[] zigzag = [P(252, 650), P(445, 720), P(300, 790), P(398, 860), P(345, 925)];
    static readonly string zigzagPath = PathBuilder.Through(zigzag);
    /// <summary>
    /// The mirrored line completes the lattice. It is not a stroke to draw and shows up in the
    /// scene after drawing.
    /// </summary>
    static readonly string crossPath = PathBuilder.Through(Mirror(zigzag));

    static LevelDesign ConeLattice()
    {
        var d = new LevelDesign { subject = "ice cream", variant = "cone", title = "an ice cream missing the pattern on its cone", difficulty = 3, sound = "sparkle", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Sky), Dots(0)));
        d.before.Add(Piece.Image(ConeArt(600, 145, 990), Scoop(false), Cherry(360, 300)));
        // Indices 1, 2 and 3 are the zigzag's inner corners, at about 0.36, 0.64 and 0.85 of its
        // straight-line length; 0 and 1 add the ends. Cutting a corner would stray from these
        // checks.
        d.parts.Add(new PartDesign(zigzagPath, [0f, .. CornerFractions(zigzag, 1, 2, 3), 1f], Lattice, 10));
        d.after.Add(Piece.Image(Card(Sky), Dots(0)));
        d.after.Add(Piece.Anim("sway", P(360, 990), ConeArt(600, 145, 990), Line(crossPath, Lattice, 7), Line(zigzagPath, Lattice, 10), Scoop(true), Cherry(360, 300)));
        d.after.Add(Piece.Anim("bob", null, Heart(130, 380, 24, Pink), Heart(595, 420, 20, Red), Heart(120, 760, 16, Pink)));
        d.after.Add(Sparkles((600, 720, 26), (150, 560, 18), (580, 270, 20), (600, 950, 16)));
        return d;
    }

    // The double scoop: mint below, strawberry on top, each missing its drips; the wafer stuck in the top.
    const string lowerScoop = "M 212 660 C 188 520 270 430 360 430 C 450 430 532 520 508 660 Q 360 684 212 660 Z";
    const string upperScoop = "M 245 480 C 224 372 286 300 360 300 C 434 300 496 372 475 480 Q 360 502 245 480 Z";
    /// <summary>
    /// The ends, x 245 and 475, match the upper scoop's lower corners, and y 482 is just below its
    /// edge at 480. drip2 follows the lower scoop in the same way, so reshaping a scoop means
    /// changing its drip line.
    /// </summary>
    static readonly Vector2[] drip1 = DripLine(245, 475, 482, (292, 70), (362, 78), (430, 64));
    static readonly Vector2[] drip2 = DripLine(212, 508, 662, (262, 72), (346, 84), (430, 70));
    /// <summary>
    /// Reads drip1, so it must stay below it: static fields are initialised from top to bottom.
    /// </summary>
    static readonly string drip1Path = PathBuilder.Smooth(drip1);
    static readonly string drip2Path = PathBuilder.Smooth(drip2);

    // A melting edge along y from x0 to x1 with rounded drips hanging down; each drip's lowest point is at index 3, 8, 13 …
    static Vector2[] DripLine(float x0, float x1, float y, params (float x, float depth)[] drips)
    {
        // One starting point and five points per drip put the lowest point of drip k, counted from
        // 0, at index 3 + 5k. Three drips make 17 points.
        var pts = new List<Vector2> { P(x0, y) };
        // A drip reaches 28 to each side, so centres must be at least 56 apart, and in rising
        // order, or the edge would double back. For (292, 70) at y 482 it goes from x 264 down to
        // (292, 552) and up to x 320.
        foreach (var (x, depth) in drips)
            pts.AddRange([P(x - 28, y + 4), P(x - 20, y + depth * 0.72f), P(x, y + depth), P(x + 20, y + depth * 0.72f), P(x + 28, y + 4)]);
        pts.Add(P(x1, y));
        return pts.ToArray();
    }

    const string waferPath = "M 450 346 L 584 250";

    /// <summary>
    /// The lower scoop is painted first, so the upper one overlaps its top from y 430.
    /// </summary>
    static string DoubleScoop(bool happy)
    {
        string face = happy
            ? HappyEyes(318, 402, 392, 11) + Cheeks(288, 432, 432, 16, 9) + Laugh(360, 424, 22, 24)
            : Eyes(318, 402, 392, 11) + Smile(360, 428, 12, 5);
        return Path(lowerScoop, MintCream, Ink, Bold) + Kit.Shine("M 232 600 Q 232 540 262 500", 12, 0.5f)
            + Sprinkles((300, 600, 30, Pink), (420, 610, -40, White), (462, 560, 60, Yellow), (250, 560, -20, White), (360, 630, 80, Yellow))
            + Path(upperScoop, Pink, Ink, Bold) + Kit.Shine("M 262 430 Q 268 370 310 336", 12, 0.6f)
            + Sprinkles((360, 335, 30, Yellow), (440, 430, 60, Teal), (280, 455, -20, White)) + face;
    }

    // Pose 2 fills the drips: the melting edge closed back along the scoop, outlined only along the drips.
    static string Drip(string path, string color) => Path(path + " Z", color) + Line(path, Ink, Mid);

    static string WaferArt() =>
        Thick(waferPath, Wafer, 26) + Line("M 482 331 L 492 324 M 518 305 L 528 298 M 554 279 L 564 272", Lattice, Fine);

    static LevelDesign Drips()
    {
        var d = new LevelDesign { subject = "ice cream", variant = "drips", title = "a double ice cream missing its drips and wafer", difficulty = 3, offset = new(360, 640) };
        // The pattern is not missing in this puzzle, so the cone is built once, lattice included,
        // and used in both scenes.
        string cone = ConeArt(660, 142, 1010) + Line(PathBuilder.Through([P(250, 700), P(440, 770), P(300, 840), P(400, 910), P(350, 970)]), Lattice, 8)
                    + Line(PathBuilder.Through([P(470, 700), P(280, 770), P(420, 840), P(320, 910), P(370, 970)]), Lattice, 6);
        d.before.Add(Piece.Image(Card(Peach), Dots(3)));
        d.before.Add(Piece.Image(cone, DoubleScoop(false), Cherry(330, 280)));
        // 3, 8 and 13 are the tips of the drips as DripLine lays them out, so adding a drip to the
        // line needs a further index, 18, here.
        d.parts.Add(new PartDesign(drip1Path, [0f, .. CornerFractions(drip1, 3, 8, 13), 1f], Pink, 16));
        d.parts.Add(new PartDesign(drip2Path, [0f, .. CornerFractions(drip2, 3, 8, 13), 1f], MintCream, 16));
        d.parts.Add(new PartDesign(waferPath, [0f, 1f], Wafer, 22));
        d.after.Add(Piece.Image(Card(Peach), Dots(3)));
        // The lower drips go over the cone but under the scoops. The upper drips must follow
        // DoubleScoop, because they hang from y 482 to 560, where the lower scoop would cover
        // them.
        d.after.Add(Piece.Anim("sway", P(360, 1010), cone, Drip(drip2Path, MintCream), DoubleScoop(true), Drip(drip1Path, Pink), WaferArt(), Cherry(330, 280)));
        d.after.Add(Piece.Anim("bob", null, Heart(120, 420, 22, Pink), Heart(600, 560, 20, Red)));
        d.after.Add(Sparkles((130, 640, 22), (600, 800, 24), (130, 900, 16), (150, 260, 18)));
        return d;
    }
}
