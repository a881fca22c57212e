/*
 * Builds two teapot levels, one missing only the spout, the other the spout, the lid knob and the
 * steam. The shared paths describe centre lines: the parts use them as they are, while the
 * finished art thickens them, most of all the spout, which is sampled and widened into a filled
 * outline. Pot never draws the spout, so the after scenes add it, and they do so before the pot so
 * that the pot covers its wide base.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round blue teapot with a yellow lid knob, on the kitchen table.</summary>
public sealed class Teapot : ISubject
{
    public string Name => "teapot";

    const string Table = "#f7c59f";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Spout();
        yield return TeaTime();
    }

    static readonly string spoutPath = PathBuilder.Smooth([P(468, 792), P(545, 806), P(596, 768), P(616, 688), P(634, 604)]);
    static readonly string handlePath = PathBuilder.Smooth(Arc(new Vector2(162, 696), 78, 270, 90, 15));
    /// <summary>
    /// The loop starts at 90 degrees, the bottom of the circle at (330, 504). TeaTime's last check
    /// at 0.86 leaves 14% of a circumference of about 239, some 33 units, between it and the start.
    /// </summary>
    static readonly string knobPath = PathBuilder.Smooth(Circle(new Vector2(330, 466), 38, 90, true));
    static readonly string steamPath = PathBuilder.Smooth(Wave(new Vector2(596, 548), new Vector2(578, 286), -62, 1, 12));

    static string Back(string card, int dots) =>
        Card(card) + Dots(dots) + Tabletop(Table, 868) + Shadow(330, 868, 210);

    /// <summary>
    /// The handle is painted first so that the body overlaps its ends, and the knob follows the lid
    /// so that it rests on top. TeaTime passes false for the knob in both scenes, because its
    /// finished knob is a separate, larger circle that moves by itself.
    /// </summary>
    static string Pot(bool happy, bool knob)
    {
        string handle = Thick(handlePath, Blue, 22);
        string foot = Rect(236, 820, 188, 40, Blue, Ink, Bold, rx: 14);
        string body = Ellipse(330, 690, 185, 150, Blue, Ink, Bold);
        string dots = Circle(222, 640, 14, White, opacity: 0.7f) + Circle(440, 640, 14, White, opacity: 0.7f)
                    + Circle(250, 770, 11, White, opacity: 0.7f) + Circle(412, 770, 11, White, opacity: 0.7f);
        string shine = Kit.Shine("M 190 620 Q 205 575 250 556", 14, 0.6f);
        string lid = Path("M 238 552 Q 330 462 422 552 Z", Blue, Ink, Bold) + Rect(222, 540, 216, 24, Blue, Ink, Bold, rx: 12);
        string top = knob ? Circle(330, 478, 28, Yellow, Ink, Bold) : "";
        string face = happy
            ? HappyEyes(290, 370, 680, 13) + Cheeks(262, 398, 725) + Laugh(330, 718, 32, 34)
            : Eyes(290, 370, 680, 13) + Smile(330, 724, 15, 6);
        return handle + foot + body + dots + shine + lid + top + face;
    }

    static string SpoutArt() => Tapered(spoutPath, 54, 26, Blue) + Ellipse(634, 602, 18, 9, "#3f6fc4", Ink, Mid, rotate: -18);

    // A filled spout along the path, wide at the pot and narrow at the tip.
    static string Tapered(string path, float baseWidth, float tipWidth, string color)
    {
        using var g = new PathGeometry(PathGeometry.Normalise(path));
        var pts = g.Sample(12);
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < pts.Count; i++)
        {
            // The direction at a point comes from its two neighbours, which smooths the outline;
            // the clamped indexes make the first and last points use their single neighbour.
            // Neighbouring samples must not coincide, since normalising a zero vector gives NaN.
            var dir = Vector2.Normalize(pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)]);
            var n = new Vector2(-dir.Y, dir.X);
            // Half the width, moving evenly by index from base to tip: for 54 and 26 it goes from
            // 27 through 20 at the middle to 13. The float factor comes first, so the division is
            // not an integer one. At least two samples are needed, as one would divide zero by
            // zero.
            float half = (baseWidth + (tipWidth - baseWidth) * i / (pts.Count - 1)) / 2;
            left.Add(pts[i] + n * half);
            right.Add(pts[i] - n * half);
        }
        // The left side runs from base to tip, so the right side must run back from tip to base;
        // unreversed, the polygon would cross itself.
        right.Reverse();
        return Polygon(left.Concat(right), color, Ink, Bold);
    }

    static LevelDesign Spout()
    {
        var d = new LevelDesign { subject = "teapot", variant = "spout", title = "a teapot missing its spout", difficulty = 1, sound = "bubble", offset = new(370, 640) };
        d.before.Add(Piece.Image(Back(Mint, 0)));
        d.before.Add(Piece.Image(Pot(false, true)));
        d.parts.Add(new PartDesign(spoutPath, [0f, 0.4f, 1f], Blue, 24));
        d.after.Add(Piece.Image(Back(Mint, 0)));
        // Spout and pot share one piece so that they do not come apart as they sway; (330, 860) is
        // the middle of the foot's lower edge.
        d.after.Add(Piece.Anim("sway", new(330, 860), SpoutArt(), Pot(true, true)));
        d.after.Add(Piece.Anim("bob", null, Steam(600, 550, 110, 30)));
        d.after.Add(Sparkles((120, 330, 28), (380, 330, 22), (110, 560, 20)));
        return d;
    }

    static LevelDesign TeaTime()
    {
        var d = new LevelDesign { subject = "teapot", variant = "teatime", title = "a teapot missing its spout, lid knob and steam", difficulty = 3, sound = "whistle", offset = new(370, 640) };
        d.before.Add(Piece.Image(Back(Lemon, 3)));
        d.before.Add(Piece.Image(Pot(false, false)));
        d.parts.Add(new PartDesign(spoutPath, [0f, 0.4f, 1f], Blue, 24));
        // The knob is a closed loop: its end check would sit on its start, so the last check comes just before.
        d.parts.Add(new PartDesign(knobPath, [0f, 0.3f, 0.6f, 0.86f], Yellow, 20));
        d.parts.Add(new PartDesign(steamPath, [0f, 0.25f, 0.75f, 1f], White, 14));
        d.after.Add(Piece.Image(Back(Lemon, 3)));
        d.after.Add(Piece.Image(SpoutArt(), Pot(true, false)));
        // Drawn round the centre of knobPath, (330, 466), with radius 36 against the path's 38, so
        // the finished knob appears where the part was.
        d.after.Add(Piece.Anim("bob", new(330, 530), Circle(330, 466, 36, Yellow, Ink, Bold), Kit.Shine("M 310 458 Q 316 442 332 438", 7, 0.8f)));
        d.after.Add(Piece.Anim("bob", null, Line(steamPath, White, 16, 0.95f)));
        d.after.Add(Piece.Anim("pulse", new(150, 420), Note(130, 440, 24), Note(200, 370, 18)));
        return d;
    }
}
