/*
 * Builds two levels of one bulb, dark in the before picture and lit in the after. The first lacks
 * the filament, the second the filament and a zigzag of rays on either side. The drawing helpers
 * share one set of coordinates, and the levels paint the glow behind the glass and the filament in
 * front of it. The filament and zigzag paths are computed once and serve as parts and as finished
 * art.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big light bulb on its screw base, dark until its filament glows.</summary>
public sealed class LightBulb : ISubject
{
    public string Name => "light bulb";

    /// <summary>
    /// Glow, both kinds of rays and the pulse are placed from this point, but globe, the wires and
    /// the filament are typed numbers that don't follow it.
    /// </summary>
    static readonly Vector2 centre = new(360, 500);
    const string Glass = "#eef4ff", Lit = "#fff2a8", Wire = "#8f86a3";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Filament();
        yield return Idea();
    }

    /// <summary>
    /// Widest at y 500, from x 180 to 540, so the glass reaches 180 to either side of centre. The
    /// neck ends at y 740, where the first band, starting at 736, covers its edge.
    /// </summary>
    const string globe = "M 300 740 C 300 690 180 620 180 500 C 180 400 260 320 360 320 C 460 320 540 400 540 500 C 540 620 420 690 420 740 Z";

    // The filament: an M between the two wires, up, down to the middle, up, down.
    static readonly string filamentPath = PathBuilder.Through([P(272, 566), P(312, 462), P(360, 604), P(408, 462), P(448, 566)]);

    /// <summary>A burst of rays beside the bulb as one zigzag: in and out along an arc from one angle to another.</summary>
    static string RaysPath(float from, float to)
    {
        // Seven points, four at radius 214 and three at 282, both outside the glass. From 136 to
        // 224 the step is 88 / 6, about 14.7 degrees, and i = 3 puts an outer tip at 180. The sum
        // is done in float, so the division by 6 keeps its fraction.
        var pts = new List<Vector2>();
        for (int i = 0; i <= 6; i++) pts.Add(OnCircle(centre, i % 2 == 0 ? 214 : 282, from + (to - from) * i / 6));
        return PathBuilder.Through(pts);
    }

    /// <summary>
    /// 136 is 180 - 44 and 224 is 180 + 44, so the two sides mirror each other.
    /// </summary>
    static readonly string leftRays = RaysPath(136, 224), rightRays = RaysPath(44, -44);

    static string Bulb(bool lit, bool happy)
    {
        string glass = Path(globe, lit ? Lit : Glass, Ink, Bold);
        string shine = Kit.Shine("M 226 470 Q 230 400 290 362", 16, 0.8f);
        // The wires end at (272, 566) and (448, 566), the ends of filamentPath; move one and the
        // other has to follow.
        string wires = Line("M 322 740 L 272 566 M 398 740 L 448 566", Wire, Fine + 1);
        string face = happy
            ? HappyEyes(320, 400, 660, 10, 5) + Cheeks(296, 424, 690, 16, 9) + Smile(360, 684, 16, 9, 5)
            : Eyes(320, 400, 656, 10) + Smile(360, 688, 12, 5, 5);
        // Each band starts 2 before the last one ends and is 12 narrower, 6 on each side, so the
        // base tapers around x 360 without a gap.
        string bands = Rect(292, 736, 136, 30, Grey, Ink, Mid, rx: 10) + Rect(298, 764, 124, 30, "#b3acc4", Ink, Mid, rx: 10)
            + Rect(304, 792, 112, 30, Grey, Ink, Mid, rx: 10) + Path("M 326 822 L 394 822 Q 388 860 360 862 Q 332 860 326 822 Z", Ink);
        return glass + shine + wires + bands + face;
    }

    static string Glow() => Circle(centre.X, centre.Y, 236, "#fff8d6", opacity: 0.8f) + Circle(centre.X, centre.Y, 204, "#fff0a0", opacity: 0.9f);

    static string Rays()
    {
        string s = "";
        // Angles come in pairs around -90, such as -55 and -125, and none is near 90, where the
        // base is. Rays begin at 240, just past the glow's 236.
        foreach (float a in new float[] { -90, -55, -125, -20, -160, 20, 160 })
        {
            var p = OnCircle(centre, 240, a);
            var q = OnCircle(centre, 278, a);
            s += Line($"M {Num.F(p.X)} {Num.F(p.Y)} L {Num.F(q.X)} {Num.F(q.Y)}", Ink, 18) + Line($"M {Num.F(p.X)} {Num.F(p.Y)} L {Num.F(q.X)} {Num.F(q.Y)}", Yellow, 8);
        }
        return s;
    }

    /// <summary>
    /// Shares its name with the level method Filament() and is told apart by the colour argument.
    /// </summary>
    static string Filament(string color) => Line(filamentPath, Ink, 16) + Line(filamentPath, color, 8);

    static LevelDesign Filament()
    {
        var d = new LevelDesign { subject = "light bulb", variant = "filament", title = "a light bulb missing its filament", difficulty = 2, sound = "sparkle", offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(2), Shadow(360, 900, 110)));
        d.before.Add(Piece.Image(Bulb(false, false)));
        d.parts.Add(new PartDesign(filamentPath, [0f, 0.25f, 0.5f, 0.75f, 1f], Orange, 10));
        d.after.Add(Piece.Image(Card(Lilac), Dots(2), Shadow(360, 900, 110)));
        d.after.Add(Piece.Anim("pulse", centre, Glow(), Rays()));
        d.after.Add(Piece.Image(Bulb(true, true), Filament(Orange)));
        d.after.Add(Sparkles((120, 900, 22), (600, 900, 26), (600, 250, 16)));
        return d;
    }

    static string Stars() =>
        Circle(120, 300, 4, White) + Circle(600, 280, 5, White) + Circle(90, 640, 4, White) + Circle(640, 700, 4, White)
        + Circle(200, 1000, 5, White) + Circle(540, 1010, 4, White) + Circle(620, 880, 3, White) + Circle(110, 860, 3, White);

    static string RayArt(string d) => Line(d, Ink, 20) + Line(d, Yellow, 10);

    static LevelDesign Idea()
    {
        var d = new LevelDesign { subject = "light bulb", variant = "idea", title = "a light bulb missing its filament and its rays", difficulty = 3, offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Night), Stars(), Shadow(360, 900, 110)));
        d.before.Add(Piece.Image(Bulb(false, false)));
        d.parts.Add(new PartDesign(filamentPath, [0f, 0.25f, 0.5f, 0.75f, 1f], Orange, 10));
        d.parts.Add(new PartDesign(leftRays, [0f, 0.5f, 1f], Yellow, 10));
        d.parts.Add(new PartDesign(rightRays, [0f, 0.5f, 1f], Yellow, 10));
        d.after.Add(Piece.Image(Card(Night), Stars(), Shadow(360, 900, 110)));
        // Draws the two zigzags instead of calling Rays(), so the finished rays lie on the paths
        // given as parts.
        d.after.Add(Piece.Anim("pulse", centre, Glow(), RayArt(leftRays), RayArt(rightRays)));
        d.after.Add(Piece.Image(Bulb(true, true), Filament(Orange)));
        d.after.Add(Sparkles((360, 260, 24), (140, 300, 18), (580, 300, 18), (150, 960, 16), (570, 960, 16)));
        return d;
    }
}
