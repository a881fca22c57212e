/*
 * Builds two steam engine levels: by day only the smoke is missing, by night the roof, smoke and
 * rail. Both share the static paths for smoke, roof and rail, which serve as missing strokes in
 * parts and as finished art through Puffs, Roof and Track. Engine draws everything between roof
 * and wheels, and Wheels adds still wheels to the before list and spinning ones to the after list.
 * Pieces are painted in the order they are added, so the wheels follow the engine to lie over its
 * base.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A little steam engine puffing along its track, to the right.</summary>
public sealed class Train : ISubject
{
    public string Name => "train";

    /// <summary>
    /// The centres fit the radii used in Wheels so that all the wheels stand level: 836 + 62 and
    /// 858 + 40 both give 898, just above railY. Change a radius and its centre's y must move as
    /// well.
    /// </summary>
    static readonly Vector2 bigWheel = new(210, 836), wheel1 = new(410, 858), wheel2 = new(512, 858);
    const float railY = 900;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Smoke();
        yield return NightRide();
    }

    // Smoke as a chain of loops rising from the chimney and drifting back.
    static readonly Vector2 smokeFrom = new(500, 526), smokeTo = new(190, 300);
    const float puff = 46;
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below smokeFrom and smokeTo;
    /// above them it would read both as (0, 0).
    /// </summary>
    static readonly string smokePath = PathBuilder.Smooth(Coil(smokeFrom, smokeTo, puff, 3));
    /// <summary>
    /// Fractions of the path's length: both ends and roughly the middles of three equal thirds,
    /// matching the 3 given to Coil. Both levels use this one array, so changing an element in
    /// place would affect both.
    /// </summary>
    static readonly float[] smokeChecks = [0f, 0.17f, 0.5f, 0.83f, 1f];
    /// <summary>
    /// Left open so that the missing stroke is only the curve; Roof appends Z to close it for
    /// filling.
    /// </summary>
    static readonly string roofPath = "M 104 584 Q 212 452 320 584";
    static readonly string railPath = $"M 76 {Num.F(railY)} L 644 {Num.F(railY)}";

    /// <summary>
    /// The spokes stop at the edge of the inner disc, 14 inside the rim, so r must exceed 14. They
    /// are also what makes spinning visible, as the rest is concentric circles.
    /// </summary>
    static string Wheel(Vector2 c, float r) =>
        Circle(c.X, c.Y, r, "#5a4d6b", Ink, Bold) + Circle(c.X, c.Y, r - 14, Grey, Ink, Fine)
        + Line($"M {Num.F(c.X - r + 14)} {Num.F(c.Y)} L {Num.F(c.X + r - 14)} {Num.F(c.Y)} M {Num.F(c.X)} {Num.F(c.Y - r + 14)} L {Num.F(c.X)} {Num.F(c.Y + r - 14)}", Ink, Fine)
        + Circle(c.X, c.Y, 9, Red, Ink, Fine);

    static IEnumerable<Piece> Wheels(bool spin)
    {
        foreach (var (c, r) in new[] { (bigWheel, 62f), (wheel1, 40f), (wheel2, 40f) })
            yield return spin ? Piece.Anim("spin", c, Wheel(c, r)) : Piece.Image(Wheel(c, r));
    }

    /// <summary>
    /// The twelve sleepers are always drawn, the last from x 628 to 658. Only the rail over them is
    /// optional, because the night level asks for it.
    /// </summary>
    static string Track(bool rail) =>
        string.Concat(Enumerable.Range(0, 12).Select(i => Rect(78 + i * 50, railY + 2, 30, 18, "#9a6b48", Ink, Fine, rx: 3)))
        + (rail ? Line(railPath, Ink, 10) : "");

    static string Engine(string window, bool happy)
    {
        string cab = Rect(124, 576, 180, 236, Red, Ink, Bold, rx: 10);
        string pane = Rect(154, 612, 120, 92, window, Ink, Mid, rx: 12);
        string boiler = Path("M 300 650 L 548 650 Q 584 650 584 690 L 584 780 Q 584 812 552 812 L 300 812 Z", Blue, Ink, Bold);
        string bands = Line("M 372 654 L 372 808", Ink, Mid) + Line("M 440 654 L 440 808", Ink, Mid);
        string chimney = Path("M 482 652 L 486 572 L 462 536 L 538 536 L 514 572 L 518 652 Z", Grey, Ink, Bold) + Rect(458, 528, 84, 18, Red, Ink, Mid, rx: 6);
        string dome = Path("M 380 652 Q 382 614 406 614 Q 430 614 432 652 Z", Yellow, Ink, Mid);
        string lamp = Rect(566, 626, 30, 26, Yellow, Ink, Mid, rx: 6);
        string catcher = Path("M 584 786 L 628 884 L 560 884 Z", Red, Ink, Mid);
        string base_ = Rect(118, 806, 486, 26, "#5a4d6b", Ink, Mid, rx: 8);
        string face = happy
            ? HappyEyes(480, 536, 712, 10, 5) + Cheeks(462, 556, 748, 14, 8) + Smile(508, 752, 16, 9, 5)
            : Eyes(480, 536, 712, 10) + Smile(508, 756, 13, 5, 5);
        string shine = Kit.Shine("M 316 676 L 360 676", 9, 0.6f);
        // The order here sets the overlaps: the boiler covers the cab's right edge, and the dome
        // and chimney come after the boiler because their feet reach 2 below its top edge at y
        // 650.
        return catcher + base_ + cab + pane + boiler + bands + dome + chimney + lamp + face + shine;
    }

    static string Roof() => Path(roofPath + " Z", Yellow, Ink, Bold);

    /// <summary>
    /// The white stroke over the wider ink one leaves a rim of (26 - 16) / 2 = 5 on each side.
    /// </summary>
    static string Puffs() =>
        Line(smokePath, Ink, 26) + Line(smokePath, White, 16) + Circle(smokeTo.X - 6, smokeTo.Y - 8, 14, White, Ink, Fine) + Circle(smokeTo.X - 34, smokeTo.Y - 30, 9, White, Ink, Fine);

    static LevelDesign Smoke()
    {
        var d = new LevelDesign { subject = "train", variant = "smoke", title = "a steam train missing its smoke", difficulty = 3, sound = "whistle", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Mint), Dots(0), Ground("#a6dc8a", 930, 10), Track(true)));
        d.before.Add(Piece.Image(Roof(), Engine(Sky, false)));
        d.before.AddRange(Wheels(false));
        d.parts.Add(new PartDesign(smokePath, smokeChecks, White, 14));
        d.after.Add(Piece.Image(Card(Mint), Dots(0), Ground("#a6dc8a", 930, 10), Track(true)));
        d.after.Add(Piece.Image(Roof(), Engine(Sky, true)));
        d.after.AddRange(Wheels(true));
        d.after.Add(Piece.Anim("bob", null, Puffs()));
        d.after.Add(Piece.Anim("pulse", null, Note(110, 480, 22), Note(340, 480, 18)));
        return d;
    }

    /// <summary>
    /// The crescent is a cream disc partly covered by a disc in the sky colour, so that second
    /// colour must match the Card. The stars come later, otherwise the covering disc could hide
    /// them.
    /// </summary>
    static string NightSky() =>
        Card(Night) + Circle(580, 320, 44, Cream, Ink, Mid) + Circle(602, 306, 40, Night)
        + Twinkle(90, 420, 12, White) + Twinkle(330, 250, 9, White) + Twinkle(620, 560, 10, White) + Twinkle(100, 640, 9, White)
        + Circle(240, 420, 4, White) + Circle(560, 420, 4, White) + Circle(120, 700, 3, White) + Circle(640, 720, 4, White)
        + Ground("#4f6a5c", 930, 10);

    static string Beam() => Path("M 596 628 L 668 566 L 668 716 L 596 650 Z", "#fff3a0", opacity: 0.9f);

    static LevelDesign NightRide()
    {
        var d = new LevelDesign { subject = "train", variant = "night", title = "a night train missing its roof, smoke and rail", difficulty = 3, offset = new(360, 640) };
        d.before.Add(Piece.Image(NightSky(), Track(false)));
        d.before.Add(Piece.Image(Engine(Grey, false)));
        d.before.AddRange(Wheels(false));
        d.parts.Add(new PartDesign(roofPath, [0f, 0.5f, 1f], Yellow, 16));
        d.parts.Add(new PartDesign(smokePath, smokeChecks, White, 14));
        d.parts.Add(new PartDesign(railPath, [0f, 1f], Ink, 10));
        d.after.Add(Piece.Image(NightSky(), Track(true)));
        // The pulse is centred on the lamp's right edge, 566 + 30 = 596, where the beam starts.
        d.after.Add(Piece.Anim("pulse", new(596, 640), Beam()));
        d.after.Add(Piece.Image(Roof(), Engine(Yellow, true)));
        d.after.AddRange(Wheels(true));
        d.after.Add(Piece.Anim("bob", null, Puffs()));
        d.after.Add(Sparkles((90, 420, 18), (620, 500, 14), (100, 640, 14)));
        return d;
    }
}
