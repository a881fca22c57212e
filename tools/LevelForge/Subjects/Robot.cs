/*
 * Builds one drawing puzzle about a robot that lacks its antenna spring, its right-hand arm and
 * its mouth. Each of the three has one source of points, used both for the stroke to draw and for
 * the finished art, so the two coincide. The remaining helpers return SVG fragments in fixed page
 * coordinates, and Gadgets stacks them so that later pieces hide the joints of earlier ones. The
 * finished picture splits off the arm and the antenna so that they can move on their own.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A boxy friendly robot with a springy antenna, a stretchy arm and a square-wave smile.</summary>
public sealed class Robot : ISubject
{
    public string Name => "robot";

    const string Metal = "#b9c6d9", Screen = "#fff6e0", Accent = Orange, Light = Red;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Gadgets();
    }

    // The antenna's spring: two loops from the head up to the bulb (the loops cross, so a narrower draw box).
    static List<Vector2> CoilPoints() => Coil(P(360, 428), P(360, 272), 34, 2, 20);
    // The stretchy arm: an accordion from the body's side out to the claw.
    static List<Vector2> ArmPoints() => Zigzag(P(480, 770), P(630, 770), 62, 3);
    // The mouth: two square cups, 70 apart.
    static readonly Vector2[] mouth = [P(255, 560), P(255, 620), P(325, 620), P(325, 560), P(395, 560), P(395, 620), P(465, 620), P(465, 560)];

    /// <summary>
    /// The bulb's lower edge is at 250 + 22 = 272, exactly where the coil ends, so moving one means
    /// moving the other. The glow goes beneath the bulb.
    /// </summary>
    static string Bulb(bool lit) =>
        (lit ? Circle(360, 250, 42, Yellow, opacity: 0.45f) : "") + Circle(360, 250, 22, lit ? Yellow : Light, Ink, Mid);

    /// <summary>
    /// The antenna socket and the side knobs come before the head plate, which overlaps them by a
    /// few units and makes them look attached.
    /// </summary>
    static string Head() =>
        Rect(344, 414, 32, 22, Accent, Ink, Mid, rx: 4)
        + Rect(178, 500, 30, 80, Accent, Ink, Mid, rx: 10) + Rect(512, 500, 30, 80, Accent, Ink, Mid, rx: 10)
        + Rect(200, 432, 320, 232, Metal, Ink, Bold, rx: 36)
        + Rect(228, 460, 264, 176, Screen, Ink, Mid, rx: 22)
        + Circle(222, 452, 6, Ink) + Circle(498, 452, 6, Ink) + Circle(222, 644, 6, Ink) + Circle(498, 644, 6, Ink);

    static string EyesOpen() => Circle(300, 515, 22, Ink) + Circle(292, 507, 7, White) + Circle(420, 515, 22, Ink) + Circle(412, 507, 7, White);

    static string EyesHappy() => HappyEyes(300, 420, 520, 16, Bold);

    /// <summary>
    /// Legs and neck are drawn before the torso, which covers their ends: the legs start at 900 and
    /// the torso reaches 910. The head, added later, covers the top of the neck.
    /// </summary>
    static string Body() =>
        Shadow(360, 968, 150, 16)
        + Rect(282, 900, 46, 60, Metal, Ink, Bold, rx: 8) + Rect(392, 900, 46, 60, Metal, Ink, Bold, rx: 8)
        + Rect(262, 944, 82, 26, Accent, Ink, Mid, rx: 12) + Rect(376, 944, 82, 26, Accent, Ink, Mid, rx: 12)
        + Rect(330, 660, 60, 36, Metal, Ink, Bold)
        + Rect(240, 690, 240, 220, Metal, Ink, Bold, rx: 28)
        + Rect(276, 730, 168, 100, Screen, Ink, Mid, rx: 14)
        + Circle(316, 780, 20, Light, Ink, Mid) + Circle(370, 780, 14, Yellow, Ink, Mid) + Circle(412, 780, 14, Teal, Ink, Mid)
        + Line("M 290 862 L 430 862", Ink, Mid);

    static string LeftArm() =>
        Line("M 244 740 Q 170 770 160 850", Ink, 30) + Line("M 244 740 Q 170 770 160 850", Metal, 16)
        + Claw(160, 868, 90);

    /// <summary>A two-fingered claw at (x, y) opening towards <paramref name="deg"/>.</summary>
    static string Claw(float x, float y, float deg) =>
        Rotated(deg - 90, x, y,
            Circle(x, y, 16, Accent, Ink, Mid),
            Line($"M {F(x - 10)} {F(y - 12)} Q {F(x - 30)} {F(y - 30)} {F(x - 14)} {F(y - 44)}", Ink, Mid),
            Line($"M {F(x + 10)} {F(y - 12)} Q {F(x + 30)} {F(y - 30)} {F(x + 14)} {F(y - 44)}", Ink, Mid));

    static string ArmArt() =>
        Thick(PathBuilder.Through(ArmPoints()), Metal, 12)
        + Claw(640, 770, 0);

    static string SpringArt() => Line(PathBuilder.Smooth(CoilPoints()), Ink, 10);

    static string MouthArt() => Line(PathBuilder.Through(mouth), Ink, 10);

    static LevelDesign Gadgets()
    {
        var d = new LevelDesign { subject = "robot", variant = "spring-arm-smile", title = "a robot missing its antenna spring, its stretchy arm and its smile", difficulty = 3, sound = "boing", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Peach), Dots(0), Ground("#f4c7ae", 955, 10)));
        // The claw appears without its arm, at the spot where ArmArt will put it, and so shows
        // where the arm has to reach.
        d.before.Add(Piece.Image(Body(), LeftArm(), Claw(640, 770, 0)));
        d.before.Add(Piece.Image(Head(), EyesOpen(), Bulb(false)));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(CoilPoints()), [0f, 0.25f, 0.5f, 0.75f, 1f], Ink, 9) { radius = 26 });
        d.parts.Add(new PartDesign(PathBuilder.Through(ArmPoints()), [0f, 0.167f, 0.5f, 0.833f, 1f], Metal, 14));
        // The mouth's sides add up to 450, so 0.21 falls near 95, the middle of the first cup's
        // floor, 0.5 on the middle of the bridge and 0.79 on the second floor. The radius of 32
        // stays below half the 70 between neighbouring uprights.
        d.parts.Add(new PartDesign(PathBuilder.Through(mouth), [0f, 0.21f, 0.5f, 0.79f, 1f], Ink, 9) { radius = 32 });
        d.after.Add(Piece.Image(Card(Peach), Dots(0), Ground("#f4c7ae", 955, 10)));
        // The arm comes before the body so that the torso's edge, at x 480, overlaps its root. The
        // sway point is that same root.
        d.after.Add(Piece.Anim("sway", new(480, 770), ArmArt()));
        d.after.Add(Piece.Image(Body(), LeftArm()));
        // Spring and bulb share one piece so that they move together, and the head drawn next
        // covers the coil's foot in its socket.
        d.after.Add(Piece.Anim("sway", new(360, 430), SpringArt(), Bulb(true)));
        d.after.Add(Piece.Image(Head(), EyesHappy(), Cheeks(256, 464, 536, 16, 8), MouthArt()));
        d.after.Add(Sparkles((120, 330, 26), (600, 330, 22), (100, 620, 18)));
        return d;
    }
}
