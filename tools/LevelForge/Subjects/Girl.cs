/*
 * Builds two drawing puzzles from a girl's portrait: one lacks her hair bow, the other her
 * pigtails and smile. Levels yields them, and a builder for each fills a LevelDesign with a
 * picture before drawing, the strokes to draw and a picture after. The small string methods return
 * SVG markup that the builders join; later markup paints over earlier, so argument order is layer
 * order. BowLoop, LeftTail, RightTail and MouthArc give the points for both a stroke and its
 * finished art, which keeps the two in the same place.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A smiling girl with a hair bow, or with two pigtails.</summary>
public sealed class Girl : ISubject
{
    public string Name => "girl";

    const string Skin = "#ffd6b3", Hair = "#c9733f", Dress = Teal, Bow = Pink;

    /// <summary>
    /// An iterator: a level is built when the caller reaches it, and a second enumeration builds
    /// new LevelDesign objects.
    /// </summary>
    public IEnumerable<LevelDesign> Levels()
    {
        yield return BowLevel();
        yield return Pigtails();
    }

    /// <summary>
    /// Ears come first so that the face disc hides their inner halves, and the hair comes last to
    /// cover the forehead. The crown peaks at about cy - r: for Head(360, 590, 170) that is y 420,
    /// just where the knot of the bow ends.
    /// </summary>
    static string Head(float cx, float cy, float r)
    {
        string ears = Circle(cx - r * 0.97f, cy + r * 0.12f, r * 0.17f, Skin, Ink, Bold) + Circle(cx + r * 0.97f, cy + r * 0.12f, r * 0.17f, Skin, Ink, Bold);
        string hair = $"M {F(cx - r * 1.04f)} {F(cy + r * 0.15f)} C {F(cx - r * 1.12f)} {F(cy - r * 1.38f)} {F(cx + r * 1.12f)} {F(cy - r * 1.38f)} {F(cx + r * 1.04f)} {F(cy + r * 0.15f)} " +
                      $"Q {F(cx + r * 0.9f)} {F(cy - r * 0.45f)} {F(cx + r * 0.25f)} {F(cy - r * 0.55f)} Q {F(cx - r * 0.2f)} {F(cy - r * 0.6f)} {F(cx - r * 0.1f)} {F(cy - r * 0.9f)} " +
                      $"Q {F(cx - r * 0.45f)} {F(cy - r * 0.55f)} {F(cx - r * 0.8f)} {F(cy - r * 0.4f)} Q {F(cx - r * 0.98f)} {F(cy - r * 0.2f)} {F(cx - r * 1.04f)} {F(cy + r * 0.15f)} Z";
        return ears + Circle(cx, cy, r, Skin, Ink, Bold) + Path(hair, Hair, Ink, Bold);
    }

    /// <summary>
    /// Takes the same centre and size as the eye it goes with. For (300, 600, 15) the left lash
    /// runs from (283.5, 586.5) to (276, 579).
    /// </summary>
    static string Lashes(float x, float y, float s) =>
        Line($"M {F(x - s * 1.1f)} {F(y - s * 0.9f)} L {F(x - s * 1.6f)} {F(y - s * 1.4f)} M {F(x + s * 1.1f)} {F(y - s * 0.9f)} L {F(x + s * 1.6f)} {F(y - s * 1.4f)}", Ink, Fine);

    /// <summary>
    /// The hem is fixed at y 1070 while the shoulders follow top, so a smaller top gives a longer
    /// dress. The neckline and buttons come after the dress, which would otherwise cover them.
    /// </summary>
    static string Dress_(float cx, float top) =>
        Path($"M {F(cx - 60)} {F(top)} L {F(cx + 60)} {F(top)} Q {F(cx + 120)} {F(top + 10)} {F(cx + 150)} {F(top + 90)} L {F(cx + 210)} 1070 L {F(cx - 210)} 1070 L {F(cx - 150)} {F(top + 90)} Q {F(cx - 120)} {F(top + 10)} {F(cx - 60)} {F(top)} Z", Dress, Ink, Bold)
        + Path($"M {F(cx - 40)} {F(top)} Q {F(cx)} {F(top + 40)} {F(cx + 40)} {F(top)} Z", Skin, Ink, Mid)
        + Circle(cx, top + 90, 9, White, Ink, Fine) + Circle(cx, top + 150, 9, White, Ink, Fine);

    // ---- a girl missing her hair bow --------------------------------------------------------------------

    static readonly Vector2 bowC = new(360, 388);

    /// <summary>A figure of eight through the knot: the right loop first, then the left.</summary>
    static List<Vector2> BowLoop()
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= 48; i++)
        {
            // Steps 0 to 48 give 49 points, the first and last both at the knot. In SVG y grows
            // downwards, so the minus sign sends the stroke up first: step 6 is near (450, 336),
            // step 12 is the right tip (488, 388), step 24 the knot again and step 36 the left tip
            // (232, 388).
            float t = i / 48f * 2 * MathF.PI;
            list.Add(bowC + new Vector2(128 * MathF.Sin(t), -52 * MathF.Sin(2 * t)));
        }
        return list;
    }

    /// <summary>
    /// The outline crosses itself at the knot, so the ellipse goes last to cover the crossing.
    /// </summary>
    static string BowArt() =>
        Path(PathBuilder.Smooth(BowLoop()) + " Z", Bow, Ink, Bold)
        + Line($"M {F(bowC.X + 40)} {F(bowC.Y - 20)} Q {F(bowC.X + 80)} {F(bowC.Y - 38)} {F(bowC.X + 100)} {F(bowC.Y - 40)}", White, 8, 0.6f)
        + Ellipse(bowC.X, bowC.Y, 26, 32, Bow, Ink, Bold);

    static LevelDesign BowLevel()
    {
        var d = new LevelDesign { subject = "girl", variant = "bow", title = "a girl missing her hair bow", difficulty = 2, sound = "sparkle", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Rose), Dots(3)));
        // The chin, at 590 + 170, meets the top of the dress at 760; change these numbers
        // together.
        d.before.Add(Piece.Image(Dress_(360, 760), Head(360, 590, 170), Eyes(300, 420, 600, 15), Lashes(300, 600, 15), Lashes(420, 600, 15),
            Cheeks(268, 452, 665, 22, 12), Kit.Smile(360, 680, 26, 8)));
        // The checks at 0.25 and 0.75 fall on the right and left tips, because each loop is
        // symmetrical about its tip.
        d.parts.Add(new PartDesign(PathBuilder.Smooth(BowLoop()), [0f, 0.25f, 0.75f, 1f], Bow, 14));
        d.after.Add(Piece.Image(Card(Rose), Dots(3)));
        d.after.Add(Piece.Image(Dress_(360, 760), Head(360, 590, 170), HappyEyes(300, 420, 604, 16), Cheeks(262, 458, 660, 26, 14), Laugh(360, 672, 36, 40)));
        d.after.Add(Piece.Anim("pulse", bowC, BowArt()));
        d.after.Add(Piece.Anim("bob", null, Heart(120, 520, 26, Pink), Heart(600, 470, 22, Red), Heart(610, 700, 18, Pink)));
        return d;
    }

    // ---- a girl missing her two pigtails and her smile ---------------------------------------------------

    static readonly Vector2 pgC = new(360, 560);
    const float pgR = 160;

    /// <summary>
    /// Starts and ends at the tie (208, 462), going over the top, down the outside to (106, 700)
    /// and back up the inside. TailArt reads points 2 to 4 by index, so inserting an early point
    /// would move its strand.
    /// </summary>
    static List<Vector2> LeftTail() =>
        [P(208, 462), P(150, 428), P(100, 452), P(78, 540), P(84, 630), P(106, 700), P(150, 650), P(184, 560), P(208, 462)];
    static List<Vector2> RightTail() => Mirror(LeftTail());
    /// <summary>
    /// Runs from 172 to 8 degrees around (360, 612), left to right through the lowest point at y
    /// 684.
    /// </summary>
    static List<Vector2> MouthArc() => Arc(new Vector2(360, 612), 72, 172, 8, 12);

    static string Tie(float x, float y) => Circle(x, y, 18, Bow, Ink, Mid);

    static string TailArt(List<Vector2> tail)
    {
        // The left tail has point 3 at x 78, so s is 1 and the strand starts at x 100 + 30 = 130.
        // On the right s is -1 and the offsets point left.
        float s = tail[3].X < 360 ? 1 : -1; // strands run inside the tail, towards the head
        return Path(PathBuilder.Smooth(tail) + " Z", Hair, Ink, Bold)
            + Line($"M {F(tail[2].X + 30 * s)} {F(tail[2].Y + 40)} Q {F(tail[3].X + 30 * s)} {F(tail[3].Y + 20)} {F(tail[4].X + 34 * s)} {F(tail[4].Y + 10)}", Ink, Fine);
    }

    /// <summary>
    /// The upper lip curves back to the arc's start, written out as 360 + 72 cos 172° = 288.7 and
    /// 612 + 72 sin 172° = 622. Changing MouthArc means changing these numbers too.
    /// </summary>
    static string OpenSmile() =>
        Path(PathBuilder.Smooth(MouthArc()) + " Q 360 636 288.7 622 Z", Ink, Ink, Mid) + Ellipse(360, 664, 28, 12, "#ff7f9b");

    static LevelDesign Pigtails()
    {
        var d = new LevelDesign { subject = "girl", variant = "pigtails", title = "a girl missing her pigtails and her smile", difficulty = 3, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Leaf), Dots(1)));
        d.before.Add(Piece.Image(Dress_(360, 740), Head(pgC.X, pgC.Y, pgR), Tie(208, 462), Tie(512, 462), Eyes(302, 418, 555, 14),
            Lashes(302, 555, 14), Lashes(418, 555, 14), Cheeks(262, 458, 615, 20, 11)));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(LeftTail()), [0f, 0.33f, 0.6f, 0.85f, 1f], Hair, 14));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(RightTail()), [0f, 0.33f, 0.6f, 0.85f, 1f], Hair, 14));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(MouthArc()), [0f, 0.5f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Leaf), Dots(1)));
        // The tails are listed ahead of the picture with the head, and each gets its own tie as
        // the point for its motion; 512 is 208 mirrored about x 360.
        d.after.Add(Piece.Anim("sway", new(208, 462), TailArt(LeftTail()), Tie(208, 462)));
        d.after.Add(Piece.Anim("sway", new(512, 462), TailArt(RightTail()), Tie(512, 462)));
        d.after.Add(Piece.Image(Dress_(360, 740), Head(pgC.X, pgC.Y, pgR), Tie(208, 462), Tie(512, 462), HappyEyes(302, 418, 558, 15),
            Cheeks(258, 462, 612, 24, 13), OpenSmile()));
        d.after.Add(Sparkles((120, 300, 26), (600, 290, 22), (110, 860, 20), (620, 880, 24)));
        return d;
    }
}
