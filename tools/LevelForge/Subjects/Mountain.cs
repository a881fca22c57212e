/*
 * Draws a single puzzle: a mountain missing its snow cap and its trail. The slopes come from peak,
 * footY and footHalf, and Left and Right turn a height into a point on them. SnowAndPath computes
 * the snow line and trail once and reuses them for the strokes and the finished art, so both stay
 * aligned.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big mountain with a snowy top and a path winding up to a flag.</summary>
public sealed class Mountain : ISubject
{
    public string Name => "mountain";

    const string Rock = "#9aa6dc", RockBack = "#c3c9ee", Snow = "#ffffff", Trail = "#f6d29a", Grass = "#9bd27f";
    static readonly Vector2 peak = new(360, 320);
    const float footY = 945, footHalf = 290;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return SnowAndPath();
    }

    /// <summary>
    /// Moves out from the peak in proportion to the drop. At y 555 the drop is 235 of 625, so the
    /// slope is 235 * 290 / 625, about 109, from the middle: x is about 251 here and 469 in Right.
    /// </summary>
    static float Left(float y) => peak.X - (y - peak.Y) * footHalf / (footY - peak.Y);
    static float Right(float y) => peak.X + (y - peak.Y) * footHalf / (footY - peak.Y);

    /// <summary>The snow line: a zigzag from slope to slope with three teeth hanging down.</summary>
    static List<Vector2> SnowLine()
    {
        const float y = 555;
        // The points run left to right. Only the two ends are tied to the slopes; the teeth are
        // fixed and would not follow a moved peak.
        return [new(Left(y), y), new(292, 624), new(326, 570), new(360, 634), new(394, 570), new(428, 624), new(Right(y), y)];
    }

    static string Flag(float x, float y) =>
        Line($"M {Num.F(x)} {Num.F(y)} L {Num.F(x)} {Num.F(y - 64)}", Ink, Mid)
        + Path($"M {Num.F(x + 2)} {Num.F(y - 64)} L {Num.F(x + 50)} {Num.F(y - 50)} L {Num.F(x + 2)} {Num.F(y - 36)} Z", Red, Ink, Fine);

    /// <summary>
    /// Here y is the foot of the foliage, and the trunk hangs 14 * s below it. Size scales round
    /// that point, but the outline widths do not.
    /// </summary>
    static string PineAt(float x, float y, float s = 1) =>
        Polygon([new(x, y - 70 * s), new(x + 30 * s, y), new(x - 30 * s, y)], "#4f9e3f", Ink, Fine) + Rect(x - 5 * s, y, 10 * s, 14 * s, Brown, Ink, 3);

    static LevelDesign SnowAndPath()
    {
        var snow = SnowLine();
        var trailPts = new List<Vector2> { new(230, 1030), new(455, 968), new(262, 880), new(448, 800), new(372, 724) };
        string trail = PathBuilder.Smooth(trailPts);
        string back = Polygon([new(40, 945), new(150, 560), new(300, 945)], RockBack, Ink, Mid) + Polygon([new(430, 945), new(565, 500), new(672, 945)], RockBack, Ink, Mid);
        string mountain = Polygon([new(peak.X - footHalf, footY), peak, new(peak.X + footHalf, footY)], Rock, Ink, Bold)
                        + Line("M 360 330 L 330 470 M 380 600 L 350 760", "#8490c9", Mid, 0.7f);
        // Adding the peak in front turns the open snow line into a closed shape whose sides lie
        // along the slopes; snow itself stays unchanged for the stroke below.
        string snowCap = Polygon(snow.Prepend(peak), Snow, Ink, Mid);
        string trees = PineAt(110, 990) + PineAt(600, 1000, 1.1f) + PineAt(540, 960, 0.8f);
        string sunArt = Circle(575, 330, 46, Yellow, Ink, Mid);
        var d = new LevelDesign { subject = "mountain", variant = "snow-path", title = "a mountain missing its snowy top and its path", difficulty = 2 };
        d.before.Add(Piece.Image(Card(Sky), Dots(2), sunArt, back, Kit.Ground(Grass, 945)));
        d.before.Add(Piece.Image(mountain, trees, Flag(372, 720)));
        d.parts.Add(new PartDesign(PathBuilder.Through(snow), [0f, 0.5f, 1f], Snow, 16));
        d.parts.Add(new PartDesign(trail, [0f, 0.3f, 0.62f, 1f], Trail, 18));
        d.after.Add(Piece.Image(Card(Sky), Dots(2), back, Kit.Ground(Grass, 945)));
        d.after.Add(Piece.Anim("pulse", new(575, 330), sunArt, Line("M 575 262 L 575 244 M 643 330 L 661 330 M 623 282 L 636 269 M 623 378 L 636 391 M 507 330 L 489 330", Orange, Mid)));
        // The trail is stroked in ink and then in colour, leaving a border of 5 on each side. The
        // trees come last so that they stand in front of it.
        d.after.Add(Piece.Image(mountain, snowCap, Line(trail, Ink, 26), Line(trail, Trail, 16), trees));
        // The flag leaves the mountain's piece so that it can sway alone, with the foot of its
        // pole as the given point.
        d.after.Add(Piece.Anim("sway", new(372, 720), Flag(372, 720)));
        d.after.Add(Sparkles((330, 420, 18), (410, 470, 14), (130, 420, 20)));
        return d;
    }
}
