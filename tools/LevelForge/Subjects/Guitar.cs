/*
 * Describes a toy guitar as two levels, one to be given its neck and one its two strings. Each
 * level method fills a LevelDesign with the picture before, the strokes to draw and the animated
 * picture after, using SVG text from Body, NeckArt and Notes. Later art covers earlier art, so the
 * order of joining and adding decides what is visible. Stroke paths and finished art use matching
 * coordinates and have to be moved together.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A cheerful toy guitar standing upright: once missing its neck, once its two strings.</summary>
public sealed class Guitar : ISubject
{
    public string Name => "guitar";

    const string Wood = "#8a5a3c";

    /// <summary>
    /// An iterator: each enumeration builds the designs anew, one at a time as they are asked for.
    /// </summary>
    public IEnumerable<LevelDesign> Levels()
    {
        yield return Neck();
        yield return Strings();
    }

    // The body as two overlapping round bouts with one outline: ink discs first, then the colour discs on top.
    static string Body(float cx, float upperY, float upperR, float lowerY, float lowerR, string color, float holeR, bool happy, float eyeSpread = 0.36f)
    {
        string bouts = Blobs(color, [(cx, upperY, upperR), (cx, lowerY, lowerR)]);
        // The sound hole sits 20 below the midpoint of the two bouts: for centres at 640 and 830
        // that is 735 + 20 = 755.
        float holeY = (upperY + lowerY) / 2 + 20;
        string hole = Circle(cx, holeY, holeR + 12, Cream, Ink, Mid) + Circle(cx, holeY, holeR, Ink);
        // The bridge has to lie under the lower ends of the strings. With lowerY 830 and lowerR
        // 175 it spans about 903 to 929, and those strings start at 910.
        string bridge = Rect(cx - 70, lowerY + lowerR * 0.42f, 140, 26, Wood, Ink, Mid, rx: 8);
        string shine = Kit.Shine($"M {Num.F(cx - lowerR * 0.78f)} {Num.F(lowerY - 10)} Q {Num.F(cx - lowerR * 0.78f)} {Num.F(lowerY + lowerR * 0.5f)} {Num.F(cx - lowerR * 0.35f)} {Num.F(lowerY + lowerR * 0.72f)}", 14, 0.45f);
        // The spread is a share of the upper radius. The string level passes 0.62, giving 150 *
        // 0.62 = 93 and eyes at 267 and 453; the default would put them at 306 and 414, right on
        // the strings at 316 and 404.
        float ey = upperY - upperR * 0.2f, ex = upperR * eyeSpread;
        // Cheeks normally sit 1.7 times as far out as the eyes. With widely spread eyes they stay
        // straight below them, since 93 * 1.7 = 158 would pass the bout's radius of 150.
        string face = happy
            ? HappyEyes(cx - ex, cx + ex, ey, 11) + Cheeks(cx - ex * (eyeSpread > 0.5f ? 1 : 1.7f), cx + ex * (eyeSpread > 0.5f ? 1 : 1.7f), ey + 34, 16, 9)
            : Eyes(cx - ex, cx + ex, ey, 11);
        return bouts + shine + hole + bridge + face;
    }

    static string NeckArt(float cx, float halfWidth, float top, float bottom, int pegs)
    {
        string neck = Rect(cx - halfWidth, top + 40, halfWidth * 2, bottom - top - 40, Wood, Ink, Bold, rx: 6);
        string frets = string.Concat(Enumerable.Range(1, 4).Select(i =>
        {
            // Four frets cut the visible neck into five equal lengths: from 308 to 520 they are
            // 42.4 apart, the first at 350.4.
            float y = top + 40 + (bottom - top - 40) * i / 5f;
            return Line($"M {Num.F(cx - halfWidth)} {Num.F(y)} L {Num.F(cx + halfWidth)} {Num.F(y)}", Cream, Fine, 0.8f);
        }));
        // Reaches 16 below the neck's upper end and is drawn after it, which hides the joint.
        string head = Rect(cx - halfWidth - 14, top - 20, halfWidth * 2 + 28, 76, Brown, Ink, Bold, rx: 20);
        string pegArt = string.Concat(Enumerable.Range(0, pegs).Select(i =>
        {
            // Spreads the pegs over 44 units, so three sit at offsets 0, 22 and 44. The Math.Max
            // keeps a single peg from dividing zero by zero.
            float y = top - 4 + i * 44f / Math.Max(1, pegs - 1);
            return Circle(cx - halfWidth - 26, y, 10, Cream, Ink, Fine) + Circle(cx + halfWidth + 26, y, 10, Cream, Ink, Fine);
        }));
        return pegArt + neck + frets + head;
    }

    static string Notes(params (float x, float y, string color)[] notes) => string.Concat(notes.Select(n => Note(n.x, n.y, 22, n.color)));

    /// <summary>
    /// Starts just above the body, whose top edge is at 640 - 135 = 505, and ends at 268, the same
    /// top that the finished neck is given.
    /// </summary>
    const string neckPath = "M 360 500 L 360 268";

    static LevelDesign Neck()
    {
        var d = new LevelDesign { subject = "guitar", variant = "neck", title = "a guitar missing its neck", difficulty = 1, offset = new(360, 660) };
        string body(bool happy) => Body(360, 640, 135, 830, 175, Orange, 40, happy);
        // Strings run from the bridge to the top of the body; with the neck they go on to the head.
        string strings(float top) => string.Concat(new[] { 342f, 360f, 378f }.Select(x => Line($"M {Num.F(x)} 910 L {Num.F(x)} {Num.F(top)}", Cream, 3)));
        d.before.Add(Piece.Image(Card(Lemon), Dots(3)));
        d.before.Add(Piece.Image(Shadow(360, 1012, 150), body(false), strings(510)));
        d.parts.Add(new PartDesign(neckPath, [0f, 1f], Wood, 24));
        d.after.Add(Piece.Image(Card(Lemon), Dots(3)));
        d.after.Add(Piece.Image(Shadow(360, 1012, 150)));
        // The neck comes before the body so that its lower end at 520 disappears behind the upper
        // bout, and the strings come last to run over both. The point is the body's lowest, 830 +
        // 175 = 1005.
        d.after.Add(Piece.Anim("sway", P(360, 1005), NeckArt(360, 30, 268, 520, 3), body(true), strings(262)));
        d.after.Add(Piece.Anim("pulse", null, Notes((140, 420, Red), (585, 380, Blue), (150, 700, Teal), (590, 660, Red))));
        d.after.Add(Sparkles((600, 900, 22), (120, 900, 18), (560, 250, 18)));
        return d;
    }

    // The fat toy guitar: two strings far apart on a wide neck.
    static readonly float[] stringX = [316, 404];
    /// <summary>
    /// Both strings lie 44 from the centre line, well within the neck's half width of 84, and start
    /// on the bridge.
    /// </summary>
    static string StringPath(int i) => $"M {Num.F(stringX[i])} 932 L {Num.F(stringX[i])} 300";

    static LevelDesign Strings()
    {
        var d = new LevelDesign { subject = "guitar", variant = "strings", title = "a toy guitar missing its strings", difficulty = 2, sound = "chime", offset = new(360, 640) };
        string guitar(bool happy) => NeckArt(360, 84, 282, 520, 2) + Body(360, 650, 150, 845, 190, Red, 34, happy, 0.62f);
        d.before.Add(Piece.Image(Card(Sky), Dots(0)));
        d.before.Add(Piece.Image(Shadow(360, 1040, 160), guitar(false)));
        for (int i = 0; i < 2; i++) d.parts.Add(new PartDesign(StringPath(i), [0f, 1f], Ink, 8));
        d.after.Add(Piece.Image(Card(Sky), Dots(0)));
        d.after.Add(Piece.Image(Shadow(360, 1040, 160)));
        // Uses the same paths and width as the parts, so the finished strings appear exactly where
        // they were asked for.
        d.after.Add(Piece.Anim("sway", P(360, 1035), guitar(true), Line(StringPath(0), Ink, 8), Line(StringPath(1), Ink, 8)));
        d.after.Add(Piece.Anim("pulse", null, Notes((120, 380, Purple), (590, 330, Teal), (110, 660, Teal), (600, 620, Purple), (600, 900, Orange))));
        d.after.Add(Sparkles((130, 930, 20), (150, 260, 16)));
        return d;
    }
}
