/*
 * Draws a side-view bicycle and makes three levels from it, each leaving out different pieces for
 * the player to trace. Five shared joint positions drive the wheels, chain, pedal and most of the
 * frame, so moving one joint moves what hangs on it, while the handlebar, bell and saddle use
 * fixed coordinates. Small helpers return markup strings, and each level joins them into before,
 * the picture with gaps, and after, the finished scene. The paths given to parts are the ones the
 * finished art uses, or share its centre and radius, so a traced stroke lies where the real piece
 * appears.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A red bicycle seen from the side, riding to the right.</summary>
public sealed class Bicycle : ISubject
{
    public string Name => "bicycle";

    // Back hub, pedal crank, saddle joint, head tube top, front hub.
    static readonly Vector2 back = new(186, 800), crank = new(338, 800), seat = new(298, 606), head = new(486, 606), front = new(540, 800);
    const float tyre = 108;
    const float sprocket = 32, chainring = 46;
    const string Metal = "#9a93ab";
    // A loop ends where it starts, so the last check sits well before the end: a stroke stopping at two thirds misses it.
    static readonly float[] Loop = [0f, 0.3f, 0.58f, 0.86f];

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Handlebar();
        yield return Wheels();
        yield return Ride();
    }

    /// <summary>
    /// The same path is stroked twice, 28 wide in ink and then 14 wide in colour, which leaves a 7
    /// wide outline on both sides.
    /// </summary>
    static string Tube(string d, string color) => Line(d, Ink, 28) + Line(d, color, 14);

    static string Spokes(Vector2 c)
    {
        string s = "";
        for (int i = 0; i < 8; i++)
        {
            // Spokes stop at 108 - 14 = 94 from the hub, just short of the rim line at 96. The 10
            // degree offset keeps the eight spokes off the exact horizontal and vertical.
            var p = OnCircle(c, tyre - 14, i * 45 + 10);
            s += Line($"M {Num.F(c.X)} {Num.F(c.Y)} L {Num.F(p.X)} {Num.F(p.Y)}", Metal, Fine);
        }
        return s;
    }

    /// <summary>The wheel inside the tyre: spokes, rim and hub, with a bright valve so a spin shows.</summary>
    static string Rim(Vector2 c) =>
        Circle(c.X, c.Y, tyre - 10, White, opacity: 0.45f) + Spokes(c) + Circle(c.X, c.Y, tyre - 12, "none", Metal, Mid)
        + Circle(c.X, c.Y, 16, Grey, Ink, Mid) + Circle(c.X + 66, c.Y - 40, 7, Yellow, Ink, 3);

    /// <summary>
    /// This Circle overload yields points for a path, unlike the one in Tyre, which returns markup.
    /// The loop begins at -90 degrees, the top of the wheel, since y grows downward.
    /// </summary>
    static string TyrePath(Vector2 c) => PathBuilder.Smooth(Circle(c, tyre, -90));

    /// <summary>
    /// The ink stroke is 20 wide on radius 108, so it covers 98 to 118 and its inner edge meets the
    /// pale disc of radius 98 drawn by Rim.
    /// </summary>
    static string Tyre(Vector2 c) => Circle(c.X, c.Y, tyre, "none", Ink, 20) + Circle(c.X, c.Y, tyre, "none", "#5a4d6b", 6);

    /// <summary>
    /// The points run from the chainring's top (338, 754) to the sprocket's top (186, 768), round
    /// its left side to the bottom (186, 832), then to the chainring's bottom (338, 846) and up its
    /// right side to the start. Ending on the first point is what makes it a closed loop, so the
    /// order and direction of the three arcs matter.
    /// </summary>
    static string ChainPath()
    {
        // Around the chainring's top, along to the sprocket, round it, and back along the bottom.
        var pts = new List<Vector2>();
        // Only the first point of this arc is wanted, the top of the chainring; its left side lies
        // inside the chain and must not be followed.
        pts.AddRange(Arc(crank, chainring, -90, -270, 20).Skip(0).Take(1));
        pts.AddRange(Arc(back, sprocket, -90, -270, 20));
        pts.AddRange(Arc(crank, chainring, 90, -90, 20));
        return PathBuilder.Smooth(pts, 0.8f);
    }

    static string Chainring() =>
        Circle(back.X, back.Y, sprocket - 6, Grey, Ink, Mid) + Circle(crank.X, crank.Y, chainring - 6, Grey, Ink, Mid)
        + Circle(crank.X, crank.Y, 12, Metal, Ink, Fine);

    static string Pedal(float deg = 60)
    {
        // At the default 60 degrees the pedal sits at about (367, 850), below and ahead of the
        // crank.
        var p = OnCircle(crank, 58, deg);
        return Line($"M {Num.F(crank.X)} {Num.F(crank.Y)} L {Num.F(p.X)} {Num.F(p.Y)}", Ink, 12)
            + Rect(p.X - 22, p.Y - 7, 44, 14, Grey, Ink, Fine, rx: 5);
    }

    static string Frame(string color)
    {
        string f(Vector2 a, Vector2 b) => $"M {Num.F(a.X)} {Num.F(a.Y)} L {Num.F(b.X)} {Num.F(b.Y)}";
        var saddlePost = new Vector2(292, 566);
        var stem = new Vector2(478, 534);
        // The first four tubes share one Tube call, so all their ink is laid before any colour and
        // no outline cuts across the joints. The saddle post and the fork are separate calls, so
        // their outlines do cross the tubes beneath.
        return Tube(f(back, seat) + " " + f(seat, head) + " " + f(head, crank) + " " + f(crank, back), color)
            + Tube(f(crank, saddlePost), color) + Tube(f(stem, front), color)
            + Path("M 232 556 Q 236 536 290 538 Q 344 540 346 552 Q 340 572 290 570 Q 244 570 232 556 Z", Ink, Ink, Mid)
            + Kit.Shine("M 262 548 L 300 546", 6, 0.5f);
    }

    /// <summary>
    /// Starts at the stem position used in Frame, (478, 534), and ends at (526, 608), the centre of
    /// Grip. Changing either end means changing that other place too.
    /// </summary>
    static readonly string handlebarPath = "M 478 534 C 530 520 580 526 582 568 C 584 602 556 614 526 608";

    static string Grip() => Circle(526, 608, 13, Red, Ink, Mid);

    static string Bell() =>
        Path("M 500 522 Q 500 496 516 494 Q 532 496 532 522 Z", Yellow, Ink, Fine) + Circle(516, 490, 5, Yellow, Ink, 3);

    static string Rings() =>
        Line("M 504 470 Q 516 462 528 470", Ink, Fine) + Line("M 494 452 Q 516 436 538 452", Ink, Fine) + Line("M 484 434 Q 516 410 548 434", Ink, Fine);

    static string MotionLines() =>
        Line("M 60 700 L 110 700", White, 12, 0.9f) + Line("M 52 760 L 96 760", White, 12, 0.9f) + Line("M 64 640 L 100 640", White, 12, 0.9f);

    static string Background(string card, int dots) => Card(card) + Dots(dots) + FlatCloud(180, 330, 1f, 0.9f) + FlatCloud(500, 400, 0.8f, 0.9f) + Ground("#a6dc8a", 912, 10);

    static LevelDesign Handlebar()
    {
        var d = new LevelDesign { subject = "bicycle", variant = "handlebar", title = "a bicycle missing its handlebar", difficulty = 1, sound = "bell", offset = new(360, 700) };
        d.before.Add(Piece.Image(Background(Sky, 0), Shadow(362, 912, 250)));
        d.before.Add(Piece.Image(Rim(back), Tyre(back), Rim(front), Tyre(front), Chainring(), Line(ChainPath(), Ink, Mid), Frame(Red), Pedal()));
        d.parts.Add(new PartDesign(handlebarPath, [0f, 0.45f, 1f], Ink, 14));
        d.after.Add(Piece.Image(Background(Sky, 0), Shadow(362, 912, 250), MotionLines()));
        // Each wheel is a piece of its own so it can spin about its hub; the frame follows in a
        // later piece and stays still in front of them.
        d.after.Add(Piece.Anim("spin", back, Rim(back), Tyre(back)));
        d.after.Add(Piece.Anim("spin", front, Rim(front), Tyre(front)));
        d.after.Add(Piece.Image(Chainring(), Line(ChainPath(), Ink, Mid), Frame(Red), Pedal(), Line(handlebarPath, Ink, 14), Grip(), Bell()));
        d.after.Add(Piece.Anim("pulse", new(516, 470), Rings()));
        d.after.Add(Sparkles((140, 340, 26), (600, 330, 30), (620, 560, 20)));
        return d;
    }

    static LevelDesign Wheels()
    {
        var d = new LevelDesign { subject = "bicycle", variant = "wheels", title = "a bicycle missing its tyres", difficulty = 2, offset = new(360, 700) };
        d.before.Add(Piece.Image(Background(Lemon, 1), Shadow(362, 912, 250)));
        // Rim without Tyre leaves an empty ring round each wheel, which the two 20 wide loops in
        // parts fill exactly.
        d.before.Add(Piece.Image(Rim(back), Rim(front), Chainring(), Line(ChainPath(), Ink, Mid), Frame(Blue), Pedal(), Line(handlebarPath, Ink, 14), Grip()));
        d.parts.Add(new PartDesign(TyrePath(back), Loop, Ink, 20));
        d.parts.Add(new PartDesign(TyrePath(front), Loop, Ink, 20));
        d.after.Add(Piece.Image(Background(Lemon, 1), Shadow(362, 912, 250), MotionLines()));
        d.after.Add(Piece.Anim("spin", back, Rim(back), Tyre(back)));
        d.after.Add(Piece.Anim("spin", front, Rim(front), Tyre(front)));
        d.after.Add(Piece.Image(Chainring(), Line(ChainPath(), Ink, Mid), Frame(Blue), Pedal(), Line(handlebarPath, Ink, 14), Grip()));
        d.after.Add(Sparkles((130, 360, 24), (600, 340, 30), (360, 420, 20)));
        return d;
    }

    static LevelDesign Ride()
    {
        var d = new LevelDesign { subject = "bicycle", variant = "ride", title = "a bicycle missing its handlebar, chain and front tyre", difficulty = 3, offset = new(360, 700) };
        d.before.Add(Piece.Image(Background(Mint, 2), Shadow(362, 912, 250)));
        // The back wheel keeps its tyre and the front has just its rim, and the chain line is left
        // out between Chainring and Frame.
        d.before.Add(Piece.Image(Rim(back), Tyre(back), Rim(front), Chainring(), Frame(Orange), Pedal()));
        d.parts.Add(new PartDesign(handlebarPath, [0f, 0.45f, 1f], Ink, 14));
        // The chain is much narrower than a tyre loop: its two runs are 64 apart at the sprocket
        // and 92 at the chainring. It is the one part in this class that sets its own radius.
        d.parts.Add(new PartDesign(ChainPath(), Loop, Ink, 8) { radius = 28 });
        d.parts.Add(new PartDesign(TyrePath(front), Loop, Ink, 20));
        d.after.Add(Piece.Image(Background(Mint, 2), Shadow(362, 912, 250), MotionLines()));
        d.after.Add(Piece.Anim("spin", back, Rim(back), Tyre(back)));
        d.after.Add(Piece.Anim("spin", front, Rim(front), Tyre(front)));
        d.after.Add(Piece.Image(Chainring(), Line(ChainPath(), Ink, Mid), Frame(Orange), Pedal(), Line(handlebarPath, Ink, 14), Grip(), Bell()));
        d.after.Add(Piece.Anim("pulse", new(516, 470), Rings()));
        d.after.Add(Sparkles((130, 360, 24), (610, 330, 28), (600, 1000, 20)));
        return d;
    }
}
