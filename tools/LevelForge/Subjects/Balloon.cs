/*
 * Builds two balloon levels in which the player draws missing string, as layered vector art. Each
 * level fills three lists in order: before holds the picture with the string left out, parts holds
 * the strokes to be drawn, and after holds the finished, animated scene. Later pieces are painted
 * over earlier ones, so the order of the Add calls is the depth order. The string paths come from
 * one field and one helper that feed both parts and after, which keeps the drawn stroke and the
 * finished string on the same line.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>Party balloons tied to a present: one big balloon, and a bunch of three.</summary>
public sealed class Balloon : ISubject
{
    public string Name => "balloon";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return BalloonString();
        yield return Bunch();
    }

    // A balloon centred at c with its knot under it; the knot's tip is at (c.X, c.Y + ry + 24).
    static string BalloonArt(Vector2 c, float rx, float ry, string color, int face)
    {
        // The knot is painted first, so the body hides its apex at by - 4 and just the skirt down
        // to by + 22 shows. For the big balloon by is 430 + 175 = 605, which puts the skirt's edge
        // at 627.
        float by = c.Y + ry;
        string knot = Polygon([P(c.X, by - 4), P(c.X - 14, by + 22), P(c.X + 14, by + 22)], color, Ink, Mid);
        string body = Ellipse(c.X, c.Y, rx, ry, color, Ink, Bold);
        string shine = Kit.Shine($"M {Num.F(c.X - rx * 0.62f)} {Num.F(c.Y - ry * 0.1f)} Q {Num.F(c.X - rx * 0.6f)} {Num.F(c.Y - ry * 0.62f)} {Num.F(c.X - rx * 0.15f)} {Num.F(c.Y - ry * 0.75f)}", rx * 0.1f, 0.65f);
        float ex = rx * 0.3f, ey = c.Y + ry * 0.05f, s = rx * 0.085f;
        // Face 0 is the calm look for before and 1 the laughing look for after; any other number
        // gives a balloon with no face. Feature sizes all scale from rx through s, so balloons of
        // different widths keep the same proportions.
        string eyes = face switch
        {
            0 => Eyes(c.X - ex, c.X + ex, ey, s) + Smile(c.X, ey + s * 3, s * 1.3f, s * 0.6f),
            1 => HappyEyes(c.X - ex, c.X + ex, ey, s) + Cheeks(c.X - ex * 1.6f, c.X + ex * 1.6f, ey + s * 3.2f, s * 1.6f, s) + Laugh(c.X, ey + s * 2.4f, s * 2.6f, s * 2.8f),
            _ => "",
        };
        return knot + body + shine + eyes;
    }

    // A present: box with a ribbon and a bow on top at (cx, top).
    static string Present(float cx, float top, float w, float h, string box, string ribbon) =>
        Rect(cx - w / 2, top, w, h, box, Ink, Bold, rx: 10)
        + Rect(cx - 16, top, 32, h, ribbon, Ink, Fine)
        + Rect(cx - w / 2 - 10, top - 6, w + 20, 40, box, Ink, Bold, rx: 10)
        + Rect(cx - 16, top - 6, 32, 40, ribbon, Ink, Fine);

    static readonly Vector2 big = P(360, 430);
    /// <summary>
    /// Runs from just under the knot (627) to just above the present's lid, whose top is 870 - 6 =
    /// 864. Moving the balloon or the present means moving these ends by hand, because nothing here
    /// is derived from them.
    /// </summary>
    static readonly string string1 = PathBuilder.Smooth(Wave(P(360, 632), P(360, 862), 80, 0.5f, 16));

    static LevelDesign BalloonString()
    {
        var d = new LevelDesign { subject = "balloon", variant = "string", title = "a balloon missing its string", difficulty = 1, sound = "pop", offset = new(360, 600) };
        string present = Present(360, 870, 220, 120, Yellow, Blue);
        d.before.Add(Piece.Image(Card(Mint), Dots(0), Ground(Leaf, 960)));
        d.before.Add(Piece.Image(Shadow(360, 990, 130), present));
        d.before.Add(Piece.Image(BalloonArt(big, 150, 175, Red, 0)));
        d.parts.Add(new PartDesign(string1, [0f, 0.5f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Card(Mint), Dots(0), Ground(Leaf, 960)));
        d.after.Add(Piece.Image(Shadow(360, 990, 130), present));
        d.after.Add(Piece.Anim("sway", P(360, 864), Line(string1, Ink, 7), BalloonArt(big, 150, 175, Red, 1)));
        d.after.Add(Piece.Anim("bob", null, Heart(560, 330, 26, Pink), Heart(150, 420, 20, Pink), Heart(590, 560, 16, Red)));
        d.after.Add(Sparkles((140, 280, 22), (600, 760, 24), (120, 700, 18)));
        return d;
    }

    // Three balloons, each tied to the present's bow at its own place.
    static readonly (Vector2 c, float rx, float ry, string color, Vector2 tie, float bend)[] bunch =
    [
        (P(185, 420), 105, 125, Red, P(262, 846), 70),
        (P(360, 370), 110, 130, Yellow, P(360, 846), -70),
        (P(535, 420), 105, 125, Blue, P(458, 846), -70),
    ];

    /// <summary>
    /// Starts at the knot's lower edge and ends at the tie point. For i = 0 that is (185, 420 + 125
    /// + 22 = 567) down to (262, 846), the top of the lid that Present draws at 852 - 6.
    /// </summary>
    static string StringPath(int i)
    {
        var b = bunch[i];
        return PathBuilder.Smooth(Wave(P(b.c.X, b.c.Y + b.ry + 22), b.tie, b.bend, 0.5f, 16));
    }

    static LevelDesign Bunch()
    {
        var d = new LevelDesign { subject = "balloon", variant = "bunch", title = "a bunch of balloons missing their strings", difficulty = 3, offset = new(360, 620) };
        string present = Present(360, 852, 300, 130, Pink, Teal);
        d.before.Add(Piece.Image(Card(Lilac), Dots(2), Ground(Mint, 965)));
        d.before.Add(Piece.Image(Shadow(360, 990, 170), present));
        d.before.Add(Piece.Image(BalloonArt(bunch[1].c, bunch[1].rx, bunch[1].ry, bunch[1].color, 0), BalloonArt(bunch[0].c, bunch[0].rx, bunch[0].ry, bunch[0].color, 0), BalloonArt(bunch[2].c, bunch[2].rx, bunch[2].ry, bunch[2].color, 0)));
        for (int i = 0; i < 3; i++) d.parts.Add(new PartDesign(StringPath(i), [0f, 0.5f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Card(Lilac), Dots(2), Ground(Mint, 965)));
        d.after.Add(Piece.Image(Shadow(360, 990, 170), present));
        // The middle balloon goes first so the side ones overlap it, as in before: it spans x 250
        // to 470, while its neighbours reach in to 290 and 430. The tie point is the sway's
        // anchor, so each string turns about its own knot on the present.
        foreach (int i in new[] { 1, 0, 2 })
        {
            var b = bunch[i];
            d.after.Add(Piece.Anim("sway", b.tie, Line(StringPath(i), Ink, 7), BalloonArt(b.c, b.rx, b.ry, b.color, 1)));
        }
        d.after.Add(Sparkles((110, 640, 22), (610, 640, 24), (360, 720, 16)));
        return d;
    }
}
