/*
 * Draws a single puzzle: a magnifying glass over a meadow that lacks its rim and handle. The two
 * paths are built once as static fields and serve both as strokes in parts and as the finished Rim
 * and Handle. The ladybug and the glass are placed relative to lens, but the highlights and the
 * handle use fixed coordinates, so moving lens alone would pull the picture apart.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big magnifying glass over the grass, a ladybug looming large in its lens.</summary>
public sealed class MagnifyingGlass : ISubject
{
    public string Name => "magnifying glass";

    /// <summary>
    /// Must stay above rimPath: static initialisers run in textual order, and rimPath would
    /// otherwise be built round (0, 0).
    /// </summary>
    static readonly Vector2 lens = new(320, 520);
    const float rim = 150;
    const string Glass = "#e4f3ff";
    // The rim ends where it starts, so the last check sits well before the end: a stroke stopping at two thirds misses it.
    static readonly float[] Loop = [0f, 0.3f, 0.58f, 0.86f];

    public IEnumerable<LevelDesign> Levels()
    {
        yield return RimAndHandle();
    }

    static readonly string rimPath = PathBuilder.Smooth(Circle(lens, rim, -90));
    static readonly string handlePath = "M 440 640 L 604 804";

    static string Ladybug(bool happy)
    {
        // The ladybug's origin is (320, 540), 20 below the lens centre. The finished scene pulses
        // round this same point, so keep the two offsets equal.
        var c = lens + new Vector2(0, 20);
        string legs = Line($"M {Num.F(c.X - 90)} {Num.F(c.Y - 20)} L {Num.F(c.X + 90)} {Num.F(c.Y + 20)} M {Num.F(c.X - 90)} {Num.F(c.Y + 30)} L {Num.F(c.X + 90)} {Num.F(c.Y - 30)} M {Num.F(c.X)} {Num.F(c.Y - 10)} L {Num.F(c.X)} {Num.F(c.Y + 100)}", Ink, Mid);
        string body = Circle(c.X, c.Y + 10, 78, Red, Ink, Bold);
        // The control point at -130 lifts the dome only to -85, halfway from the base at -40. That
        // still leaves room for the eyes at -68.
        string head = Path($"M {Num.F(c.X - 56)} {Num.F(c.Y - 40)} Q {Num.F(c.X)} {Num.F(c.Y - 130)} {Num.F(c.X + 56)} {Num.F(c.Y - 40)} Z", Ink, Ink, Bold);
        string split = Line($"M {Num.F(c.X)} {Num.F(c.Y - 44)} L {Num.F(c.X)} {Num.F(c.Y + 86)}", Ink, Mid);
        string spots = Circle(c.X - 40, c.Y, 14, Ink) + Circle(c.X + 42, c.Y + 6, 14, Ink) + Circle(c.X - 30, c.Y + 50, 11, Ink) + Circle(c.X + 32, c.Y + 54, 11, Ink);
        // The face is white because it sits on the ink-coloured head. The open eyes have pupils
        // shifted one unit right and down.
        string face = happy
            ? Line($"M {Num.F(c.X - 30)} {Num.F(c.Y - 64)} Q {Num.F(c.X - 20)} {Num.F(c.Y - 78)} {Num.F(c.X - 10)} {Num.F(c.Y - 64)} M {Num.F(c.X + 10)} {Num.F(c.Y - 64)} Q {Num.F(c.X + 20)} {Num.F(c.Y - 78)} {Num.F(c.X + 30)} {Num.F(c.Y - 64)}", White, Fine)
              + Line($"M {Num.F(c.X - 10)} {Num.F(c.Y - 52)} Q {Num.F(c.X)} {Num.F(c.Y - 44)} {Num.F(c.X + 10)} {Num.F(c.Y - 52)}", White, Fine)
            : Circle(c.X - 20, c.Y - 68, 8, White) + Circle(c.X + 20, c.Y - 68, 8, White) + Circle(c.X - 19, c.Y - 67, 4, Ink) + Circle(c.X + 21, c.Y - 67, 4, Ink);
        string antennae = Line($"M {Num.F(c.X - 16)} {Num.F(c.Y - 84)} Q {Num.F(c.X - 30)} {Num.F(c.Y - 116)} {Num.F(c.X - 46)} {Num.F(c.Y - 112)} M {Num.F(c.X + 16)} {Num.F(c.Y - 84)} Q {Num.F(c.X + 30)} {Num.F(c.Y - 116)} {Num.F(c.X + 46)} {Num.F(c.Y - 112)}", Ink, Mid);
        // Legs and antennae come first so that the body and head hide their inner ends.
        return legs + antennae + body + split + spots + head + face;
    }

    static string GlassArt() =>
        Circle(lens.X, lens.Y, rim, Glass) + Kit.Shine("M 222 470 Q 228 416 270 392", 14, 0.9f);

    static string Shine2() => Kit.Shine("M 404 560 Q 400 590 380 608", 10, 0.8f);

    /// <summary>
    /// The same path is stroked twice, and the wider ink shows as an outline of (36 - 22) / 2 = 7
    /// on each side.
    /// </summary>
    static string Rim() => Line(rimPath, Ink, 36) + Line(rimPath, Purple, 22);

    /// <summary>
    /// The grey and dark brown pieces lie on the handle's own diagonal at the same width of 30, so
    /// they recolour it without touching the ink edge.
    /// </summary>
    static string Handle() => Line(handlePath, Ink, 44) + Line(handlePath, Brown, 30) + Line("M 440 640 L 466 666", Grey, 30) + Line("M 560 760 L 598 798", "#9b6a46", 30);

    static string Meadow() =>
        Card(Leaf) + Dots(0) + Ground("#9bd27f", 900, 12)
        + Line("M 120 910 L 112 880 M 120 910 L 124 876 M 120 910 L 134 882", "#6fb95a", Mid)
        + Line("M 300 916 L 292 886 M 300 916 L 304 882 M 300 916 L 314 888", "#6fb95a", Mid)
        + Circle(500, 930, 14, Pink, Ink, Fine) + Circle(500, 930, 5, Yellow) + Circle(180, 960, 12, White, Ink, Fine) + Circle(180, 960, 4, Yellow)
        + Circle(600, 970, 12, Yellow, Ink, Fine);

    static LevelDesign RimAndHandle()
    {
        var d = new LevelDesign { subject = "magnifying glass", variant = "rim-handle", title = "a magnifying glass missing its rim and handle", difficulty = 2, offset = new(360, 600) };
        d.before.Add(Piece.Image(Meadow()));
        d.before.Add(Piece.Image(GlassArt(), Ladybug(false), Shine2()));
        d.parts.Add(new PartDesign(rimPath, Loop, Purple, 20));
        d.parts.Add(new PartDesign(handlePath, [0f, 1f], Brown, 24));
        d.after.Add(Piece.Image(Meadow()));
        // Handle, glass and rim share one piece so that they sway together, with the handle's far
        // end as the given point. The rim comes last to cover the handle's joint.
        d.after.Add(Piece.Anim("sway", new(604, 804), Handle(), GlassArt(), Rim()));
        d.after.Add(Piece.Anim("pulse", lens + new Vector2(0, 20), Ladybug(true)));
        d.after.Add(Piece.Anim("pulse", null, Heart(560, 330, 24), Heart(620, 420, 16), Heart(110, 720, 18)));
        return d;
    }
}
