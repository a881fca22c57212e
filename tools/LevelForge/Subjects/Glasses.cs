/*
 * Builds two puzzles from one front view of a pair of glasses: the first lacks the bridge between
 * the lenses, the second the two round frames. The lens centres and radius place the glass,
 * frames, eyes and lens strokes, while the bridge and arms are fixed coordinates that meet those
 * rims. Bridge and Lenses each list a scene before drawing, the strokes and a scene after, leaving
 * the missing part out of the first scene. Glass is painted first, then the face, then frames and
 * arms, so the rims lie in front of the eyes.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A pair of big round glasses, seen from the front, with friendly eyes peeking through.</summary>
public sealed class Glasses : ISubject
{
    public string Name => "glasses";

    /// <summary>
    /// The centres mirror each other about x 360. Moving them, or changing lens, also means editing
    /// bridgePath and Arms, whose ends are plain numbers.
    /// </summary>
    static readonly Vector2 left = new(200, 620), right = new(520, 620);
    const float lens = 104;
    const string Glass = "#e4f3ff";
    // A lens ends where it starts, so the last check sits well before the end: a stroke stopping at two thirds misses it.
    static readonly float[] Loop = [0f, 0.3f, 0.58f, 0.86f];

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Bridge();
        yield return Lenses();
    }

    /// <summary>
    /// Both ends sit on the rims: at y 592, 28 above the centres, a circle of radius 104 reaches
    /// 100 sideways, which gives x 300 and 420. The arch peaks at y 523.
    /// </summary>
    static readonly string bridgePath = "M 300 592 C 320 500 400 500 420 592";

    /// <summary>
    /// The stroke starts at the top of the lens, -90 degrees, at y 516. The 0.86 check in Loop lies
    /// about 50 degrees short of that point, some 89 units away from the first check.
    /// </summary>
    static string LensPath(Vector2 c, bool clockwise) => PathBuilder.Smooth(Circle(c, lens, -90, clockwise));

    /// <summary>
    /// A ring of ink 30 wide under a coloured one 18 wide leaves 6 of ink on each side. Neither is
    /// filled, so the glass and eyes painted earlier stay visible.
    /// </summary>
    static string Frame(Vector2 c, string color) =>
        Circle(c.X, c.Y, lens, "none", Ink, 30) + Circle(c.X, c.Y, lens, "none", color, 18);

    static string Glassy(Vector2 c) =>
        Circle(c.X, c.Y, lens, Glass, opacity: 0.9f) + Kit.Shine($"M {Num.F(c.X - 62)} {Num.F(c.Y - 20)} Q {Num.F(c.X - 56)} {Num.F(c.Y - 58)} {Num.F(c.X - 20)} {Num.F(c.Y - 66)}", 12, 0.9f);

    static string Arms(string color) =>
        Thick("M 98 596 L 64 560", color, 18) + Thick("M 622 596 L 656 560", color, 18);

    static string Face(bool happy) => happy
        ? HappyEyes(left.X + 10, right.X - 10, 628, 22, Bold) + Cheeks(left.X + 40, right.X - 40, 680, 26, 14) + Laugh(360, 694, 36, 36)
        : Eyes(left.X + 10, right.X - 10, 624, 22) + Smile(360, 706, 22, 8);

    static string Table(string color, string front) =>
        Ground(color, 748, 0) + Ground(front, 812, 0) + Line("M 40 748 L 680 748 M 40 812 L 680 812", Ink, Mid) + Shadow(360, 752, 250, 12)
        + Rect(250, 870, 220, 90, "none", Ink, Mid, rx: 14) + Circle(360, 915, 12, Cream, Ink, Fine);

    static LevelDesign Bridge()
    {
        var d = new LevelDesign { subject = "glasses", variant = "bridge", title = "a pair of glasses missing its bridge", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(0), Table(Tan, "#e8b878")));
        d.before.Add(Piece.Image(Glassy(left), Glassy(right), Face(false), Frame(left, Red), Frame(right, Red), Arms(Red)));
        d.parts.Add(new PartDesign(bridgePath, [0f, 0.5f, 1f], Red, 18));
        d.after.Add(Piece.Image(Card(Lemon), Dots(0), Table(Tan, "#e8b878")));
        // The bridge comes last so that its ends lie over the frames they join.
        d.after.Add(Piece.Anim("sway", new(360, 840), Glassy(left), Glassy(right), Face(true), Frame(left, Red), Frame(right, Red), Arms(Red), Thick(bridgePath, Red, 18)));
        d.after.Add(Sparkles((120, 380, 26), (600, 400, 30), (360, 330, 20), (630, 780, 18)));
        return d;
    }

    static LevelDesign Lenses()
    {
        var d = new LevelDesign { subject = "glasses", variant = "lenses", title = "a pair of glasses missing its round frames", difficulty = 2, sound = "sparkle", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Mint), Dots(3), Table("#f2b8c6", "#e99bb0")));
        d.before.Add(Piece.Image(Glassy(left), Glassy(right), Face(false), Arms(Purple), Thick(bridgePath, Purple, 18)));
        // The two lenses run in opposite directions, so the strokes mirror each other.
        d.parts.Add(new PartDesign(LensPath(left, false), Loop, Purple, 18));
        d.parts.Add(new PartDesign(LensPath(right, true), Loop, Purple, 18));
        d.after.Add(Piece.Image(Card(Mint), Dots(3), Table("#f2b8c6", "#e99bb0")));
        d.after.Add(Piece.Anim("bob", new(360, 640), Glassy(left), Glassy(right), Face(true), Frame(left, Purple), Frame(right, Purple), Arms(Purple), Thick(bridgePath, Purple, 18)));
        d.after.Add(Sparkles((150, 440, 24), (250, 480, 14), (570, 440, 24), (470, 480, 14), (360, 330, 22)));
        return d;
    }
}
