/*
 * Builds two drawing levels about an umbrella in the rain, one lacking its handle and one lacking
 * its scalloped lower edge as well. Each builder fills a LevelDesign with the unfinished picture
 * in before, the missing strokes in parts and the complete, partly animated picture in after. The
 * strokes come from HookPath and EdgePath, and the finished picture draws those same paths, so a
 * change of shape reaches both. Markup that comes later in a string is painted over what comes
 * earlier.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big friendly umbrella out in the rain: a dome canopy with ribs, a scalloped edge and a hook handle.</summary>
public sealed class Umbrella : ISubject
{
    public string Name => "umbrella";

    const float Edge = 500, Left = 130, Right = 590;
    const string Puddle = "#9ccaf5", Drop = "#5a9cf0";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Handle();
        yield return EdgeAndHandle();
    }

    // The hook: down from the shaft's end, round the bend and a little way up (to the left, or mirrored to the right).
    static string HookPath(bool right)
    {
        // The bend has radius 48, so its centre lies 48 to one side of the shaft and it ends 96
        // away. For the left hook s is -1: centre x 312, entry at angle 0 (x 360, under the
        // shaft), exit at 180 (x 264). The right hook swaps the angles so that it still starts at
        // x 360.
        float s = right ? 1 : -1;
        var pts = new List<Vector2> { P(360, 790), P(360, 840) };
        pts.AddRange(Arc(new Vector2(360 + 48 * s, 900), 48, right ? 180 : 0, right ? 0 : 180, 15));
        pts.Add(P(360 + 96 * s, 868));
        return PathBuilder.Smooth(pts);
    }

    // Three scallops between the rib tips, each bowing up into the canopy.
    static readonly float[] ribs = [Left, Left + (Right - Left) / 3, Left + 2 * (Right - Left) / 3, Right];

    static string EdgePath()
    {
        var b = PathBuilder.Start(ribs[0], Edge);
        // A quadratic curve rises only half way to its control point, so control y 380 puts the
        // top of a scallop at (500 + 380) / 2 = 440, which is where Shaft begins.
        for (int i = 1; i < ribs.Length; i++) b.Q((ribs[i - 1] + ribs[i]) / 2, Edge - 120, ribs[i], Edge);
        return b;
    }

    static readonly string dome = $"M {Left} {Edge} C {Left} 330 240 272 360 272 C 480 272 {Right} 330 {Right} {Edge}";

    static string Canopy(string color, bool edge, bool happy)
    {
        // The dome ends at its right corner, so the fill has to come back leftwards: along the
        // scallops, or straight across when the edge is missing, and then no ink line is drawn
        // there.
        string fill = Path(dome + " " + (edge ? ReverseEdge() : $"L {Left} {Edge}") + " Z", color);
        string ribsArt = Line($"M 360 272 Q 300 360 {ribs[1]} {Edge}", Ink, Mid) + Line($"M 360 272 Q 420 360 {ribs[2]} {Edge}", Ink, Mid);
        string outline = Line(dome, Ink, Bold) + (edge ? Line(EdgePath(), Ink, Bold) : "");
        string stripes = Path($"M 360 272 Q 300 360 {ribs[1]} {Edge} L {ribs[1] + 30} {Edge - 40} Q 330 380 360 272 Z", White, opacity: 0.35f);
        string face = happy ? HappyEyes(334, 386, 352, 9) + Cheeks(318, 402, 384, 11, 7) + Laugh(360, 376, 18, 20)
                            : Eyes(334, 386, 352, 10) + Smile(360, 384, 11, 5);
        return fill + stripes + ribsArt + outline + Circle(360, 264, 12, color, Ink, Mid) + face;
    }

    static string ReverseEdge()
    {
        var b = new List<string>();
        // Has no move command because it carries on from the dome's end at (590, 500). The first
        // step, i = 3, bends towards x 513.33 and lands on the rib at 436.67, retracing EdgePath
        // so that fill and outline agree.
        for (int i = ribs.Length - 1; i > 0; i--) b.Add($"Q {Num.F((ribs[i - 1] + ribs[i]) / 2)} {Num.F(Edge - 120)} {Num.F(ribs[i - 1])} {Num.F(Edge)}");
        return string.Join(" ", b);
    }

    static string Shaft() => Line("M 360 440 L 360 796", Ink, 14) + Line("M 360 440 L 360 796", Grey, 6);

    /// <summary>
    /// Seed 0 picks the first layout and any other value the second; each level shows one before
    /// and the other after.
    /// </summary>
    static string Drops(int seed)
    {
        (float x, float y)[] at = seed == 0
            ? [(110, 280), (200, 230 + 120), (600, 300), (520, 240 + 30), (130, 620), (600, 640), (560, 800), (150, 860)]
            : [(90, 330), (240, 250), (640, 360), (470, 250), (110, 700), (620, 560), (600, 840), (170, 960)];
        return string.Concat(at.Select(p => Path($"M {p.x} {p.y - 20} Q {p.x + 14} {p.y + 2} {p.x} {p.y + 10} Q {p.x - 14} {p.y + 2} {p.x} {p.y - 20} Z", Drop, Ink, 3)));
    }

    static string Ground() => Kit.Ground("#a9d8a0", 960, 10) + Ellipse(360, 990, 170, 26, Puddle, Ink, Fine);

    static LevelDesign Handle()
    {
        string hook = HookPath(false);
        var d = new LevelDesign { subject = "umbrella", variant = "handle", title = "an umbrella missing its handle", difficulty = 1, offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Sky), Ground(), Drops(0)));
        d.before.Add(Piece.Image(Shaft(), Canopy(Purple, true, false)));
        d.parts.Add(new PartDesign(hook, [0f, 0.62f, 1f], Red, 20));
        d.after.Add(Piece.Image(Card(Sky), Ground()));
        d.after.Add(Piece.Anim("bob", null, Drops(1)));
        d.after.Add(Piece.Anim("sway", new(360, 900), Thick(hook, Red, 20), Shaft(), Canopy(Purple, true, true)));
        return d;
    }

    static LevelDesign EdgeAndHandle()
    {
        string hook = HookPath(true);
        var d = new LevelDesign { subject = "umbrella", variant = "edge", title = "an umbrella missing its scalloped edge and handle", difficulty = 2, sound = "splash", offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Mint), Ground(), Drops(1)));
        d.before.Add(Piece.Image(Shaft(), Canopy(Red, false, false)));
        // The inner values 1/6, 1/2 and 5/6 are the middles of three equal thirds, one for each
        // scallop.
        d.parts.Add(new PartDesign(EdgePath(), [0f, 1f / 6, 0.5f, 5f / 6, 1f], Ink, 10));
        d.parts.Add(new PartDesign(hook, [0f, 0.62f, 1f], Yellow, 20));
        d.after.Add(Piece.Image(Card(Mint), Ground(), Ellipse(300, 985, 40, 8, White, opacity: 0.6f)));
        d.after.Add(Piece.Anim("bob", null, Drops(0)));
        d.after.Add(Piece.Anim("sway", new(360, 900), Thick(hook, Yellow, 20), Shaft(), Canopy(Red, true, true)));
        d.after.Add(Sparkles((610, 640, 24), (110, 600, 20)));
        return d;
    }
}
