/*
 * Builds three kite levels, in which the string, the tail, or the string and two bows are missing.
 * KiteArt, Bow and Child draw from points passed in, so each level has its own static corners,
 * hand and line paths, used for the before picture, the parts and the after picture alike. The
 * child's raised hand and the string's end share one point, which keeps them joined. Static
 * initialisers run in the order they are written, so corners and hands have to stay above the
 * paths computed from them.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A smiling diamond kite flown by a child on a windy day.</summary>
public sealed class Kite : ISubject
{
    public string Name => "kite";

    const string Skin = "#ffd7b5", Grass = "#9bd27f";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return KiteString();
        yield return Tail();
        yield return Bows();
    }

    // The kite as a diamond: top, right, bottom, left corners; the sticks cross where the side corners meet the spine.
    static string KiteArt(Vector2 top, Vector2 right, Vector2 bottom, Vector2 left, string a, string b, bool happy)
    {
        // Holds for a diamond whose top and bottom share an x and whose left and right share a y,
        // as all three sets here do; otherwise the quarters would meet away from the crossing
        // sticks.
        var cross = new Vector2(top.X, left.Y);
        string quarters = Polygon([top, right, cross], a) + Polygon([right, bottom, cross], b)
                        + Polygon([bottom, left, cross], a) + Polygon([left, top, cross], b);
        string sticks = Line($"M {Num.F(top.X)} {Num.F(top.Y)} L {Num.F(bottom.X)} {Num.F(bottom.Y)} M {Num.F(left.X)} {Num.F(left.Y)} L {Num.F(right.X)} {Num.F(right.Y)}", Ink, Mid, 0.5f);
        string outline = Polygon([top, right, bottom, left], "none", Ink, Bold);
        float w = right.X - left.X;
        // The face's spacing follows the kite: for side corners 230 apart the eyes sit 36.8 either
        // side of the spine, and with a height of 315 they are 15.75 above the crossing. The sizes
        // of eyes, cheeks and mouth stay fixed.
        float ex = w * 0.16f, ey = cross.Y - (bottom.Y - top.Y) * 0.05f;
        string face = happy
            ? HappyEyes(cross.X - ex, cross.X + ex, ey, 11) + Cheeks(cross.X - ex * 1.9f, cross.X + ex * 1.9f, ey + 38, 15, 9) + Laugh(cross.X, ey + 30, 24, 26)
            : Eyes(cross.X - ex, cross.X + ex, ey, 11) + Smile(cross.X, ey + 36, 14, 6);
        return quarters + sticks + outline + face;
    }

    // A bow on the tail: two little triangles and a knot.
    static string Bow(Vector2 c, string color, float s = 1f) =>
        Path(PathBuilder.Smooth([c, c + P(-32, -36) * s, c + P(-68, -30) * s, c + P(-68, 30) * s, c + P(-32, 36) * s, c]).Close(), color, Ink, Fine + s)
        + Path(PathBuilder.Smooth([c, c + P(32, -36) * s, c + P(68, -30) * s, c + P(68, 30) * s, c + P(32, 36) * s, c]).Close(), color, Ink, Fine + s)
        + Circle(c.X, c.Y, 7 + 5 * s, color, Ink, Fine);

    // A child standing at x on the ground, one arm raised to the hand at (hx, hy).
    static string Child(float x, float ground, Vector2 hand, string shirt, bool happy)
    {
        // The value is -1 for a hand to the left of x and 1 otherwise, a hand straight above
        // included. The raised arm leaves the body on that side and the other arm hangs on the
        // opposite one.
        float side = hand.X < x ? -1 : 1;
        float headY = ground - 195;
        string legs = Line($"M {Num.F(x - 16)} {Num.F(ground - 70)} L {Num.F(x - 20)} {Num.F(ground)} M {Num.F(x + 16)} {Num.F(ground - 70)} L {Num.F(x + 20)} {Num.F(ground)}", Ink, 12);
        string otherPath = $"M {Num.F(x - 28 * side)} {Num.F(ground - 132)} L {Num.F(x - 52 * side)} {Num.F(ground - 82)}";
        // Ink 24 wide under skin 13 wide leaves an outline of 5.5 on each side; the raised arm is
        // made the same way.
        string otherArm = Line(otherPath, Ink, 24) + Line(otherPath, Skin, 13);
        string armPath = $"M {Num.F(x + 26 * side)} {Num.F(ground - 132)} L {Num.F(hand.X)} {Num.F(hand.Y)}";
        string arm = Line(armPath, Ink, 24) + Line(armPath, Skin, 13) + Circle(hand.X, hand.Y, 14, Skin, Ink, Fine);
        string body = Path($"M {Num.F(x - 34)} {Num.F(ground - 148)} Q {Num.F(x)} {Num.F(ground - 160)} {Num.F(x + 34)} {Num.F(ground - 148)} L {Num.F(x + 46)} {Num.F(ground - 64)} L {Num.F(x - 46)} {Num.F(ground - 64)} Z", shirt, Ink, Mid);
        string head = Circle(x, headY, 44, Skin, Ink, Mid)
                    + Path($"M {Num.F(x - 44)} {Num.F(headY - 4)} Q {Num.F(x - 40)} {Num.F(headY - 50)} {Num.F(x)} {Num.F(headY - 46)} Q {Num.F(x + 42)} {Num.F(headY - 48)} {Num.F(x + 44)} {Num.F(headY - 6)} Q {Num.F(x + 10)} {Num.F(headY - 26)} {Num.F(x - 44)} {Num.F(headY - 4)} Z", Brown, Ink, Fine);
        string face = happy
            ? HappyEyes(x - 15, x + 15, headY + 4, 7, Fine) + Laugh(x, headY + 18, 14, 16)
            : Eyes(x - 15, x + 15, headY + 4, 7) + Smile(x, headY + 22, 9, 4, Fine);
        // The hanging arm goes behind the shirt and the raised one in front of it, so this order
        // matters.
        return legs + otherArm + body + arm + head + face;
    }

    /// <summary>
    /// The bar from y + 4s to y + 38s fills the gaps under the three puffs and gives a flat base
    /// level with the lowest puff, also at y + 38s. Its corner radius is half its height, so the
    /// ends are round.
    /// </summary>
    static string Cloud(float x, float y, float s) =>
        Circle(x - 40 * s, y + 8 * s, 30 * s, White) + Circle(x, y - 10 * s, 40 * s, White) + Circle(x + 42 * s, y + 8 * s, 28 * s, White)
        + Rect(x - 70 * s, y + 4 * s, 140 * s, 34 * s, White, rx: 17 * s);

    static string Wind(float x, float y) =>
        Line($"M {Num.F(x)} {Num.F(y)} Q {Num.F(x + 40)} {Num.F(y - 14)} {Num.F(x + 80)} {Num.F(y)} Q {Num.F(x + 110)} {Num.F(y + 10)} {Num.F(x + 120)} {Num.F(y - 8)}", White, 7, 0.85f);

    static readonly Vector2 kTop = P(470, 250), kRight = P(585, 380), kBottom = P(470, 565), kLeft = P(355, 380);
    static readonly Vector2 hand1 = P(226, 738);
    static readonly string string1 = PathBuilder.Smooth(Wave(kBottom + P(0, 4), hand1, 70, 1, 16));
    static readonly string tail1 = PathBuilder.Smooth(Wave(kBottom + P(0, 4), P(610, 780), 22, 2, 10));

    static LevelDesign KiteString()
    {
        var d = new LevelDesign { subject = "kite", variant = "string", title = "a kite missing its string", difficulty = 2, sound = "whistle", offset = new(380, 600) };
        // These bows are placed by hand: one close to the middle of the straight line from the
        // kite to the tail's end, (540, 674.5), the other right at that end.
        string kiteTail = Line(tail1, Ink, Mid) + Bow(P(540, 672), Yellow, 0.5f) + Bow(P(610, 780), Blue, 0.5f);
        d.before.Add(Piece.Image(Card(Sky), Dots(1), Cloud(150, 330, 1f), Cloud(560, 880, 0.8f), Ground(Grass, 950)));
        d.before.Add(Piece.Image(Shadow(160, 955, 60), Child(160, 952, hand1, Blue, false)));
        d.before.Add(Piece.Image(kiteTail, KiteArt(kTop, kRight, kBottom, kLeft, Red, Yellow, false)));
        d.parts.Add(new PartDesign(string1, [0f, 0.25f, 0.75f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Card(Sky), Dots(1), Cloud(150, 330, 1f), Cloud(560, 880, 0.8f), Ground(Grass, 950)));
        d.after.Add(Piece.Image(Shadow(160, 955, 60), Child(160, 952, hand1, Blue, true), Line(string1, Ink, 7)));
        // Tail and kite sway while child and string stay in the still picture before them;
        // kBottom, the point given here, is the corner where the two groups meet.
        d.after.Add(Piece.Anim("sway", kBottom, kiteTail, KiteArt(kTop, kRight, kBottom, kLeft, Red, Yellow, true)));
        d.after.Add(Piece.Anim("bob", null, Wind(90, 470), Wind(250, 560)));
        d.after.Add(Sparkles((630, 270, 22), (300, 280, 18), (620, 560, 20)));
        return d;
    }

    static readonly Vector2 tTop = P(330, 250), tRight = P(480, 420), tBottom = P(330, 650), tLeft = P(180, 420);
    static readonly Vector2 hand2 = P(196, 800);
    static readonly string string2 = PathBuilder.Smooth([tBottom + P(0, 4), P(290, 720), P(236, 770), hand2]);
    static readonly string tail2 = PathBuilder.Smooth(Wave(tBottom + P(0, 4), P(540, 1000), 68, 2, 12));

    static LevelDesign Tail()
    {
        var d = new LevelDesign { subject = "kite", variant = "tail", title = "a kite missing its tail", difficulty = 2, offset = new(360, 620) };
        // Fixes corners and colours, so the before and after kites can differ in nothing but the
        // face.
        string kite(bool happy) => KiteArt(tTop, tRight, tBottom, tLeft, Teal, Yellow, happy);
        d.before.Add(Piece.Image(Card(Lemon), Dots(2), Cloud(560, 320, 0.9f), Ground(Grass, 965)));
        d.before.Add(Piece.Image(Shadow(130, 970, 56), Child(130, 967, hand2, Red, false), Line(string2, Ink, 7)));
        d.before.Add(Piece.Image(kite(false)));
        d.parts.Add(new PartDesign(tail2, [0f, 0.125f, 0.375f, 0.625f, 1f], Ink, 9));
        // At finds points along the tail by fraction, so the bows follow it if the wave's numbers
        // change, unlike the typed points in KiteString. The geometry is disposed when the method
        // returns; what is kept is the finished string.
        using var g = new PathGeometry(tail2);
        string bows = Bow(g.At(0.3f), Pink, 0.55f) + Bow(g.At(0.55f), Blue, 0.55f) + Bow(g.At(0.8f), Pink, 0.55f);
        d.after.Add(Piece.Image(Card(Lemon), Dots(2), Cloud(560, 320, 0.9f), Ground(Grass, 965)));
        d.after.Add(Piece.Image(Shadow(130, 970, 56), Child(130, 967, hand2, Red, true), Line(string2, Ink, 7)));
        d.after.Add(Piece.Anim("sway", tBottom, Line(tail2, Ink, 9), bows, kite(true)));
        d.after.Add(Piece.Anim("bob", null, Wind(520, 520), Wind(560, 650)));
        d.after.Add(Sparkles((600, 440, 24), (110, 300, 20), (620, 780, 18)));
        return d;
    }

    static readonly Vector2 bTop = P(270, 250), bRight = P(395, 390), bBottom = P(270, 575), bLeft = P(145, 390);
    static readonly Vector2 hand3 = P(520, 748);
    /// <summary>
    /// Runs 244 right and 169 down, where string1 runs 244 left and 169 down, and its amplitude has
    /// the opposite sign. It starts 6 to the right of the corner, apart from tail3, which begins
    /// straight below it.
    /// </summary>
    static readonly string string3 = PathBuilder.Smooth(Wave(bBottom + P(6, 4), hand3, -66, 1, 16));
    static readonly string tail3 = PathBuilder.Smooth(Wave(bBottom + P(0, 4), P(230, 990), 28, 2.5f, 10));
    /// <summary>
    /// Shared by BowPath for the strokes and Bow for the finished art. At its default scale of 1
    /// Bow uses the same offsets as BowPath, so the two coincide; changing the shape means changing
    /// both.
    /// </summary>
    static readonly Vector2 bow1 = P(212, 728), bow2 = P(210, 900);

    // A bow as one stroke: from its knot round the left loop, back through the knot and round the right loop.
    // Its loops' top and bottom run about 64 apart, so its draw box is kept thinner than that.
    static string BowPath(Vector2 c) => PathBuilder.Smooth([
        c, c + P(-32, -36), c + P(-68, -30), c + P(-68, 30), c + P(-32, 36),
        c, c + P(32, -36), c + P(68, -30), c + P(68, 30), c + P(32, 36), c]);

    /// <summary>
    /// Taken as a half width this makes 56, less than the 60 between a loop's outer corners at -30
    /// and 30, so the two edges of a loop stay apart.
    /// </summary>
    const float bowRadius = 28;

    static LevelDesign Bows()
    {
        var d = new LevelDesign { subject = "kite", variant = "bows", title = "a kite missing its string and the bows on its tail", difficulty = 3, offset = new(360, 620) };
        string kite(bool happy) => KiteArt(bTop, bRight, bBottom, bLeft, Purple, Pink, happy);
        d.before.Add(Piece.Image(Card(Mint), Dots(3), Cloud(540, 320, 1f), Ground(Grass, 965)));
        d.before.Add(Piece.Image(Shadow(585, 970, 56), Child(585, 967, hand3, Orange, false)));
        d.before.Add(Piece.Image(Line(tail3, Ink, Mid), kite(false)));
        d.parts.Add(new PartDesign(string3, [0f, 0.25f, 0.75f, 1f], Ink, 7));
        // Both loops are equally long, so 0.25 and 0.75 fall halfway round each, with the knot
        // between them at 0.5.
        d.parts.Add(new PartDesign(BowPath(bow1), [0f, 0.25f, 0.75f, 1f], Yellow, 12) { radius = bowRadius });
        d.parts.Add(new PartDesign(BowPath(bow2), [0f, 0.25f, 0.75f, 1f], Blue, 12) { radius = bowRadius });
        d.after.Add(Piece.Image(Card(Mint), Dots(3), Cloud(540, 320, 1f), Ground(Grass, 965)));
        d.after.Add(Piece.Image(Shadow(585, 970, 56), Child(585, 967, hand3, Orange, true), Line(string3, Ink, 7)));
        d.after.Add(Piece.Anim("sway", bBottom, Line(tail3, Ink, Mid), Bow(bow1, Yellow), Bow(bow2, Blue), kite(true)));
        d.after.Add(Piece.Anim("bob", null, Wind(440, 470), Wind(480, 580)));
        d.after.Add(Sparkles((620, 560, 22), (450, 270, 18), (110, 640, 20)));
        return d;
    }
}
