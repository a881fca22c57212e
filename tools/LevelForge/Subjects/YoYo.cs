/*
 * Builds two levels of a yo-yo under a hand: one lacks its wavy string, the other its straight
 * string and a curved whirl. The yo-yo is drawn as a rim and a face, so the finished pictures can
 * keep the rim still while the face spins about the same centre. Hand, string and yo-yo are placed
 * by separate numbers that have to agree, the string running from just under the fingertip to the
 * rim, so moving one means moving the others.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A yo-yo hanging from a hand: its long string, and its spin.</summary>
public sealed class YoYo : ISubject
{
    public string Name => "yo-yo";

    const string Skin = "#ffd7b5";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return YoYoString();
        yield return Spin();
    }

    // A hand reaching down from the top of the card, one finger pointing down to (x, tip).
    static string Hand(float x, float tip, string sleeve)
    {
        // The whole hand is placed from tip. With tip 332 the palm is at y 280 and the finger runs
        // from 290 to 336, just above the strings' start at 338. The arm's height stays positive
        // only while palm is greater than CardTop + 30.
        float palm = tip - 52;
        string arm = Rect(x - 38, CardTop + 4, 76, palm - CardTop - 30, sleeve, Ink, Bold, rx: 10);
        string cuff = Rect(x - 46, palm - 56, 92, 26, White, Ink, Mid, rx: 12);
        string hand = Ellipse(x, palm, 44, 38, Skin, Ink, Bold);
        string finger = Rect(x - 12, palm + 10, 24, tip - palm - 6, Skin, Ink, Mid, rx: 12);
        string knuckles = Line($"M {Num.F(x - 26)} {Num.F(palm + 14)} Q {Num.F(x - 20)} {Num.F(palm + 24)} {Num.F(x - 14)} {Num.F(palm + 16)}", Ink, Fine);
        // Paint order hides the joints: the arm ends at palm - 26, under the hand, whose ellipse
        // reaches up to palm - 38.
        return arm + cuff + hand + finger + knuckles;
    }

    // The yo-yo seen face on: a rim, a coloured disc, a star and the hub. The spinning part is everything but the rim.
    static string YoYoRim(Vector2 c, float r, string rim) => Circle(c.X, c.Y, r, rim, Ink, Bold);

    static string YoYoFace(Vector2 c, float r, string disc, string star) =>
        Circle(c.X, c.Y, r * 0.74f, disc, Ink, Mid)
        + Star(c.X, c.Y, r * 0.5f, star, Fine)
        + Circle(c.X, c.Y, r * 0.14f, Ink)
        + Kit.Shine($"M {Num.F(c.X - r * 0.55f)} {Num.F(c.Y - r * 0.3f)} Q {Num.F(c.X - r * 0.45f)} {Num.F(c.Y - r * 0.6f)} {Num.F(c.X - r * 0.15f)} {Num.F(c.Y - r * 0.66f)}", 10, 0.6f);

    /// <summary>
    /// Both arcs sweep 50 degrees and lie half a turn apart (20 + 180 = 200), 40 outside the rim,
    /// so they balance on opposite sides.
    /// </summary>
    static string Whoosh(Vector2 c, float r) =>
        Line(PathBuilder.Smooth(Arc(c, r + 40, 200, 250)), White, 9, 0.9f) + Line(PathBuilder.Smooth(Arc(c, r + 40, 20, 70)), White, 9, 0.9f);

    static readonly Vector2 yo1 = P(360, 850);
    /// <summary>
    /// Ends at y 732, the top of the rim: yo1's centre at 850 less the radius of 118.
    /// </summary>
    static readonly string string1 = PathBuilder.Smooth(Wave(P(360, 338), P(360, 732), 68, 2, 12));

    static LevelDesign YoYoString()
    {
        var d = new LevelDesign { subject = "yo-yo", variant = "string", title = "a yo-yo missing its string", difficulty = 2, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Peach), Dots(0)));
        d.before.Add(Piece.Image(Hand(360, 332, Blue)));
        d.before.Add(Piece.Image(YoYoRim(yo1, 118, Red), YoYoFace(yo1, 118, Yellow, Red)));
        d.parts.Add(new PartDesign(string1, [0f, 0.125f, 0.375f, 0.875f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Card(Peach), Dots(0)));
        d.after.Add(Piece.Image(Hand(360, 332, Blue), Line(string1, Ink, 7)));
        d.after.Add(Piece.Image(YoYoRim(yo1, 118, Red)));
        d.after.Add(Piece.Anim("spin", yo1, YoYoFace(yo1, 118, Yellow, Red)));
        d.after.Add(Piece.Anim("pulse", yo1, Whoosh(yo1, 118)));
        d.after.Add(Sparkles((140, 520, 24), (590, 560, 20), (150, 980, 18), (580, 990, 22)));
        return d;
    }

    static readonly Vector2 yo2 = P(360, 722);
    const string string2 = "M 360 338 L 360 600";
    /// <summary>
    /// Must stay below yo2: static fields are initialised in textual order, so placed above it this
    /// arc would be centred on (0, 0).
    /// </summary>
    static readonly string swirl2 = PathBuilder.Smooth(Arc(yo2, 176, 18, 162));

    static LevelDesign Spin()
    {
        var d = new LevelDesign { subject = "yo-yo", variant = "spin", title = "a spinning yo-yo missing its string and its whirl", difficulty = 2, offset = new(360, 660) };
        d.before.Add(Piece.Image(Card(Mint), Dots(2)));
        d.before.Add(Piece.Image(Hand(360, 332, Purple)));
        d.before.Add(Piece.Image(YoYoRim(yo2, 118, Teal), YoYoFace(yo2, 118, Pink, Yellow)));
        d.parts.Add(new PartDesign(string2, [0f, 1f], Ink, 7));
        d.parts.Add(new PartDesign(swirl2, [0f, 0.5f, 1f], White, 12));
        d.after.Add(Piece.Image(Card(Mint), Dots(2)));
        d.after.Add(Piece.Image(Hand(360, 332, Purple), Line(string2, Ink, 7)));
        d.after.Add(Piece.Image(YoYoRim(yo2, 118, Teal)));
        d.after.Add(Piece.Anim("spin", yo2, YoYoFace(yo2, 118, Pink, Yellow)));
        // The fainter second arc is not among the parts; it starts 36 degrees past the end of
        // swirl2 on the same circle, and sharing one piece makes them turn together.
        d.after.Add(Piece.Anim("spin", yo2, Line(swirl2, White, 12), Line(PathBuilder.Smooth(Arc(yo2, 176, 198, 260)), White, 9, 0.7f)));
        d.after.Add(Sparkles((130, 470, 22), (600, 470, 24), (130, 960, 18), (590, 980, 22)));
        return d;
    }
}
