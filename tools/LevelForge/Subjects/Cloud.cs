/*
 * Draws two cloud puzzles as SVG text: a storm cloud without its lightning, and a rain cloud
 * without two streaks of rain and a puddle. Body and Raindrop are shared, while the remaining art
 * is built inside the level methods, partly by local functions. Faces use fixed coordinates and do
 * not follow the cloud's centre, so moving a cloud means moving its eyes, mouth and cheeks too.
 * The before list shows the gap, parts holds the strokes, and after shows the result.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A puffy rain cloud: one that flashes lightning, one that rains into a puddle.</summary>
public sealed class Cloud : ISubject
{
    public string Name => "cloud";

    const string Puff = "#f4f6ff", StormPuff = "#dfe3f5", Bolt = "#ffd45c", Drop = "#6aa8ff", Water = "#8cc7ff";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Lightning();
        yield return Rain();
    }

    /// <summary>The cloud as overlapping circles on a flat base: ink rims first, then the fills, so one outline goes round it all.</summary>
    static string Body(float cx, float cy, string fill)
    {
        // The two outer circles reach down to cy + 110, since 30 + 80 and 40 + 70 both make 110,
        // and the base bar also ends there at 20 + 90. That common bottom is what makes the cloud
        // flat underneath.
        var blobs = new (float x, float y, float r)[] { (cx - 130, cy + 30, 80), (cx - 40, cy - 40, 110), (cx + 80, cy - 20, 95), (cx + 150, cy + 40, 70) };
        return Blobs(fill, blobs, (cx - 200, cy + 20, 420, 90, 45))
             + Kit.Shine($"M {Num.F(cx - 110)} {Num.F(cy - 60)} Q {Num.F(cx - 80)} {Num.F(cy - 110)} {Num.F(cx - 20)} {Num.F(cy - 120)}", 14, 0.8f);
    }

    /// <summary>
    /// The point lies 22 * s above y and the belly bulges below it, so (x, y) is a spot inside the
    /// drop and not its tip.
    /// </summary>
    static string Raindrop(float x, float y, float s = 1) =>
        Path($"M {Num.F(x)} {Num.F(y - 22 * s)} Q {Num.F(x + 16 * s)} {Num.F(y)} {Num.F(x + 12 * s)} {Num.F(y + 8 * s)} Q {Num.F(x)} {Num.F(y + 20 * s)} {Num.F(x - 12 * s)} {Num.F(y + 8 * s)} Q {Num.F(x - 16 * s)} {Num.F(y)} {Num.F(x)} {Num.F(y - 22 * s)} Z", Drop, Ink, Fine);

    // ---- lightning ----

    static LevelDesign Lightning()
    {
        var c = new Vector2(360, 420);
        Vector2[] zig = [new(404, 566), new(300, 712), new(430, 734), new(322, 904)];
        string boltPath = PathBuilder.Through(zig);
        // The bolt as a filled flash shape around the zigzag the player drew.
        string flash = Polygon([new(420, 560), new(330, 696), new(452, 718), new(322, 910), new(390, 744), new(270, 724), new(380, 560)], Bolt, Ink, Mid);
        string drops = Raindrop(170, 640) + Raindrop(560, 620) + Raindrop(220, 780, 0.9f) + Raindrop(520, 800, 0.9f) + Raindrop(160, 900, 0.8f) + Raindrop(580, 930, 0.8f);
        var d = new LevelDesign { subject = "cloud", variant = "lightning", title = "a storm cloud missing its lightning", difficulty = 2, offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(3)));
        d.before.Add(Piece.Image(drops));
        d.before.Add(Piece.Image(Body(c.X, c.Y, StormPuff), Eyes(320, 400, 440, 12), Smile(360, 488, 16, -6)));
        // The checks are taken at the zigzag's own corners. By length the two inner ones lie about
        // 0.35 and 0.61 of the way, so evenly spaced checks would miss the bends.
        d.parts.Add(new PartDesign(boltPath, CornerFractions(zig, 0, 1, 2, 3), Bolt, 18));
        d.after.Add(Piece.Image(Card(Lilac), Dots(3)));
        // The pale glow is centred on (362, 735), halfway between the flash's top at 560 and its
        // bottom at 910, and comes first so the flash pulses over it.
        d.after.Add(Piece.Image(drops, Circle(362, 735, 150, Bolt, opacity: 0.25f)));
        d.after.Add(Piece.Anim("pulse", new(362, 735), flash));
        // Cloud and face go into one animation so that they bob together.
        d.after.Add(Piece.Anim("bob", null, Body(c.X, c.Y, StormPuff), HappyEyes(320, 400, 440, 12), Laugh(360, 474, 26, 28), Cheeks(280, 440, 480, 16, 9)));
        d.after.Add(Sparkles((150, 300, 22), (590, 300, 26)));
        return d;
    }

    // ---- rain into a puddle ----

    static LevelDesign Rain()
    {
        var c = new Vector2(360, 400);
        const string left = "M 214 580 L 170 790", right = "M 556 580 L 512 790";
        var pud = new Vector2(360, 930);
        const float rx = 170, ry = 50;
        // An SVG arc that ends where it starts draws nothing, so the ellipse is made of two
        // halves: from the left end under to the right, then back over the top. The stroke is a
        // closed loop, which is why its last check is at 0.85.
        string puddle = PathBuilder.Start(pud.X - rx, pud.Y).A(rx, ry, 0, false, false, pud.X + rx, pud.Y).A(rx, ry, 0, false, false, pud.X - rx, pud.Y);
        // Places four drops at 0.075, 0.325, 0.575 and 0.825 of the line. For the left streak that
        // puts their y between about 596 and 753, inside the stroke's 580 to 790. The calls repeat
        // the end points written in left and right, so change them together.
        string DropsAlong(float x0, float y0, float x1, float y1) =>
            string.Concat(Enumerable.Range(0, 4).Select(i => Raindrop(x0 + (x1 - x0) * (i + 0.3f) / 4, y0 + (y1 - y0) * (i + 0.3f) / 4, 0.9f)));
        string Sprout(float x) => Line($"M {Num.F(x)} 1010 L {Num.F(x)} 955", "#4f9e3f", Mid)
            + Path($"M {Num.F(x)} 990 Q {Num.F(x - 30)} 970 {Num.F(x - 34)} 980 Q {Num.F(x - 24)} 998 {Num.F(x)} 990 Z", Green, Ink, 3)
            + Path($"M {Num.F(x)} 980 Q {Num.F(x + 30)} 960 {Num.F(x + 34)} 970 Q {Num.F(x + 24)} 988 {Num.F(x)} 980 Z", Green, Ink, 3);
        string sprouts = Sprout(120) + Sprout(600);
        // Five petals sit 72 degrees apart starting at the top, and the yellow centre goes on last
        // to cover where they meet.
        string Bloom(float x, float y, string f) =>
            string.Concat(Enumerable.Range(0, 5).Select(i => { var p = OnCircle(new(x, y), 14, -90 + i * 72); return Circle(p.X, p.Y, 11, f, Ink, 3); })) + Circle(x, y, 8, Yellow, Ink, 3);
        var d = new LevelDesign { subject = "cloud", variant = "rain", title = "a rain cloud missing its rain and its puddle", difficulty = 3, sound = "splash" };
        d.before.Add(Piece.Image(Card(Sky), Dots(1), Kit.Ground("#9bd27f", 850)));
        d.before.Add(Piece.Image(sprouts));
        d.before.Add(Piece.Image(Body(c.X, c.Y, Puff), Eyes(320, 400, 420, 12), Smile(360, 466, 14, 6)));
        d.parts.Add(new PartDesign(left, [0f, 1f], Drop, 10));
        d.parts.Add(new PartDesign(right, [0f, 1f], Drop, 10));
        d.parts.Add(new PartDesign(puddle, [0f, 0.3f, 0.6f, 0.85f], Water, 14));
        d.after.Add(Piece.Image(Card(Sky), Dots(1), Kit.Ground("#9bd27f", 850)));
        // The filled puddle comes before the sprouts, so it cannot cover them.
        d.after.Add(Piece.Image(Path(puddle, Water, Ink, Mid), Kit.Shine("M 260 916 Q 300 900 350 898", 10, 0.7f), sprouts));
        d.after.Add(Piece.Anim("pulse", pud, Ellipse(pud.X + 30, pud.Y + 6, 70, 18, "none", White, Fine, 0.9f), Ellipse(pud.X + 30, pud.Y + 6, 36, 9, "none", White, Fine, 0.9f)));
        d.after.Add(Piece.Anim("bob", null, DropsAlong(214, 580, 170, 790), DropsAlong(556, 580, 512, 790), Raindrop(330, 680), Raindrop(400, 780, 0.8f)));
        // The flowers open only in the finished picture, centred at 950 and 952 so that they cover
        // the stem tops at 955.
        d.after.Add(Piece.Anim("pulse", null, Bloom(120, 950, Pink), Bloom(600, 952, Purple)));
        d.after.Add(Piece.Image(Body(c.X, c.Y, Puff), HappyEyes(320, 400, 424, 12), Laugh(360, 456, 24, 26), Cheeks(280, 440, 462, 16, 9)));
        return d;
    }
}
