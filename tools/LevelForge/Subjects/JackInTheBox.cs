/*
 * Builds two puzzle levels around one clown in a box, each as a before picture with something
 * missing, the stroke paths of the missing parts, and an after picture with them in place. Levels
 * yields lazily, so a design is built when the caller reaches it and afresh on each enumeration.
 * The helpers return SVG strings in fixed coordinates, which the level methods stack from back to
 * front. Paths such as springPath serve both as a part and as finished art, which keeps the two
 * aligned.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A clown popping out of a toy box on a spring: the spring, and the clown's pointy hat with the box's crank.</summary>
public sealed class JackInTheBox : ISubject
{
    public string Name => "jack-in-the-box";

    const string Face = "#fff6e0", Spring = "#8f88a6";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return SpringLevel();
        yield return Hat();
    }

    /// <summary>
    /// Centre of the face, from which eyes, cheeks, mouth, nose and hair take their offsets. The
    /// collar, the hat and the spring's upper end are typed as absolute numbers, so moving this
    /// point means moving those by hand too.
    /// </summary>
    static readonly Vector2 head = P(360, 400);

    static string Clown(bool happy)
    {
        string collar = string.Concat(Enumerable.Range(0, 6).Select(i => Circle(290 + i * 28, 498 + (i % 2) * 6, 24, Yellow, Ink, Mid)));
        string face = Circle(head.X, head.Y, 90, Face, Ink, Bold);
        string nose = Circle(head.X, head.Y + 14, 17, Red, Ink, Mid);
        string hair = Circle(head.X - 92, head.Y - 8, 26, Orange, Ink, Mid) + Circle(head.X + 92, head.Y - 8, 26, Orange, Ink, Mid);
        string look = happy
            ? HappyEyes(head.X - 34, head.X + 34, head.Y - 24, 11) + Cheeks(head.X - 56, head.X + 56, head.Y + 24, 16, 10) + Laugh(head.X, head.Y + 42, 30, 30)
            : Eyes(head.X - 34, head.X + 34, head.Y - 24, 11) + Smile(head.X, head.Y + 48, 22, 8);
        // Later shapes cover earlier ones: the face hides the inner edges of collar and hair, and
        // the nose goes on last.
        return collar + hair + face + look + nose;
    }

    // The crown hat: its zigzag top is the "W" from ear to ear; pompoms on its two points.
    static readonly Vector2[] hatZigzag = [P(262, 350), P(298, 252), P(360, 318), P(422, 252), P(458, 350)];

    static string HatArt() =>
        Path(PathBuilder.Through(hatZigzag).Q(360, 388, 262, 350).Close(), Purple, Ink, Bold)
        + Circle(298, 252, 17, Yellow, Ink, Mid) + Circle(422, 252, 17, Yellow, Ink, Mid)
        + Circle(360, 340, 9, Yellow, Ink, Fine);

    // The box with its top at y 800: the dark opening, the lid flap standing open behind it, a star on the front.
    static string Box(string front, string lid) =>
        Polygon([P(262, 736), P(562, 736), P(590, 640), P(290, 640)], lid, Ink, Bold)
        + Polygon([P(182, 800), P(522, 800), P(562, 736), P(222, 736)], Ink, Ink, Bold)
        + Rect(180, 798, 344, 240, front, Ink, Bold, rx: 14)
        + Rect(180, 798, 344, 38, lid, Ink, Bold, rx: 10)
        + Star(352, 930, 60, Yellow, Mid)
        + Circle(222, 1002, 10, White, opacity: 0.8f) + Circle(482, 1002, 10, White, opacity: 0.8f);

    /// <summary>
    /// The grip is 28 wide from x 598, so its middle is x 612, where crankPath ends; a path ending
    /// elsewhere would leave it detached.
    /// </summary>
    static string CrankArt(string path, string color) =>
        Thick(path, color, 16) + Rect(598, 992, 28, 46, color, Ink, Mid, rx: 12);

    /// <summary>
    /// dir is 1 or -1 and mirrors the three strokes: from (520, 560) with 1 the first ends at (564,
    /// 542), from (200, 560) with -1 at (156, 542).
    /// </summary>
    static string Boing(float x, float y, float dir) =>
        Line($"M {Num.F(x)} {Num.F(y)} L {Num.F(x + 44 * dir)} {Num.F(y - 18)} M {Num.F(x + 4 * dir)} {Num.F(y + 34)} L {Num.F(x + 52 * dir)} {Num.F(y + 34)} M {Num.F(x)} {Num.F(y + 68)} L {Num.F(x + 44 * dir)} {Num.F(y + 86)}", Ink, Mid);

    // The spring from the box up to the collar, as loops around x 360.
    static readonly string springPath = PathBuilder.Smooth(Coil(P(305, 790), P(305, 516), 55, 3, 16));

    static LevelDesign SpringLevel()
    {
        var d = new LevelDesign { subject = "jack-in-the-box", variant = "spring", title = "a jack-in-the-box missing its spring", difficulty = 3, sound = "boing", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Peach), Dots(1)));
        d.before.Add(Piece.Image(Shadow(352, 1040, 200), Box(Blue, Teal)));
        d.before.Add(Piece.Image(Clown(false), HatArt()));
        d.parts.Add(new PartDesign(springPath, [0f, 0.167f, 0.5f, 0.833f, 1f], Spring, 12));
        d.after.Add(Piece.Image(Card(Peach), Dots(1)));
        // The spring is drawn twice, ink 20 wide and then colour 12 wide, leaving a rim of 4 on
        // either side. The reverse order would bury the colour.
        d.after.Add(Piece.Image(Shadow(352, 1040, 200), Box(Blue, Teal), Line(springPath, Ink, 20), Line(springPath, Spring, 12)));
        d.after.Add(Piece.Anim("bob", null, Clown(true), HatArt()));
        d.after.Add(Piece.Anim("pulse", P(360, 600), Boing(200, 560, -1), Boing(520, 560, 1)));
        d.after.Add(Sparkles((110, 300, 22), (610, 300, 26), (620, 700, 18)));
        return d;
    }

    /// <summary>
    /// Uses the same corners as HatArt but without the brim, so the finished hat's edge lies on
    /// this zigzag.
    /// </summary>
    static readonly string hatPath = PathBuilder.Through(hatZigzag);
    const string crankPath = "M 528 900 L 612 900 L 612 996";

    static LevelDesign Hat()
    {
        var d = new LevelDesign { subject = "jack-in-the-box", variant = "hat", title = "a jack-in-the-box missing the clown's hat and the crank", difficulty = 2, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(2)));
        d.before.Add(Piece.Image(Shadow(352, 1040, 200), Box(Red, Orange), Line(springPath, Ink, 20), Line(springPath, Spring, 12)));
        d.before.Add(Piece.Image(Clown(false)));
        // The inner fractions match corners by length: the first slope is about 104 of 390 units,
        // or 0.27, and the dip is at 0.5. The crank below bends after 84 of 180, or 0.47.
        d.parts.Add(new PartDesign(hatPath, [0f, 0.27f, 0.5f, 0.73f, 1f], Purple, 14));
        d.parts.Add(new PartDesign(crankPath, [0f, 0.47f, 1f], Yellow, 16));
        d.after.Add(Piece.Image(Card(Lemon), Dots(2)));
        d.after.Add(Piece.Image(Shadow(352, 1040, 200), Box(Red, Orange), Line(springPath, Ink, 20), Line(springPath, Spring, 12)));
        d.after.Add(Piece.Anim("sway", P(528, 900), CrankArt(crankPath, Yellow)));
        d.after.Add(Piece.Anim("bob", null, Clown(true), HatArt()));
        d.after.Add(Piece.Anim("pulse", null, Note(130, 420, 24, Purple), Note(590, 400, 22, Blue), Note(140, 640, 20, Blue)));
        d.after.Add(Sparkles((600, 620, 22), (120, 860, 18)));
        return d;
    }
}
