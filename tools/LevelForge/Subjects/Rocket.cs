/*
 * Builds two drawing puzzles about a rocket: one lacks its flame, the other its fins and flame.
 * The fin and flame paths are open strokes held in static fields; the levels hand them out as they
 * are for drawing, and Fin and FlameArt close them with a Z to fill the finished shapes. Body
 * takes the trim colour and the mood, so both levels share one rocket. In the finished pictures
 * flame, fins and body form a single piece and move as one.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A chubby rocket with a round window, pointing up among the stars.</summary>
public sealed class Rocket : ISubject
{
    public string Name => "rocket";

    const string Flame = "#ffb347";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return FlameLevel();
        yield return Launch();
    }

    /// <summary>
    /// The nose colour also paints the band above the nozzle. The callers pass the same colour to
    /// the fins, so change both together.
    /// </summary>
    static string Body(string nose, bool happy)
    {
        string body = Path("M 360 286 C 440 336 462 420 458 520 L 452 760 L 268 760 L 262 520 C 258 420 280 336 360 286 Z", Cream, Ink, Bold);
        string cap = Path("M 360 286 C 418 322 444 374 452 420 Q 360 446 268 420 C 276 374 302 322 360 286 Z", nose, Ink, Bold);
        string window = Circle(360, 530, 52, Blue, Ink, Bold) + Kit.Shine("M 330 512 Q 338 494 356 490", 9, 0.8f);
        string band = Rect(264, 720, 192, 40, nose, Ink, Mid);
        string face = happy
            ? HappyEyes(326, 394, 632, 11) + Cheeks(300, 420, 664, 16, 9) + Laugh(360, 662, 26, 28)
            : Eyes(326, 394, 632, 11) + Smile(360, 672, 14, 6);
        string shine = Kit.Shine("M 292 480 L 290 690", 12, 0.5f);
        string nozzle = Path("M 300 760 L 420 760 L 438 798 L 282 798 Z", Grey, Ink, Bold);
        // The order matters: the body covers the nozzle's upper edge, and the cap, band, window
        // and face lie on top of the body.
        return nozzle + body + cap + band + window + shine + face;
    }

    // Fins as V strokes: down from the body's side to the tip, then back up to the body.
    static readonly string leftFinPath = "M 264 596 L 170 796 L 266 738";
    /// <summary>
    /// Mirror image of the left fin about x 360: 264 becomes 456, 170 becomes 550 and 266 becomes
    /// 454. Change the two together.
    /// </summary>
    static readonly string rightFinPath = "M 456 596 L 550 796 L 454 738";

    /// <summary>
    /// The added Z closes the V along the rocket's side. Callers draw the fins before the body,
    /// which overlaps that edge.
    /// </summary>
    static string Fin(string path, string color) => Path(path + " Z", color, Ink, Bold);

    // The flame: tongues of fire below the nozzle, the longest in the middle.
    static readonly string flamePath = PathBuilder.Through([P(292, 800), P(296, 900), P(328, 858), P(360, 1010), P(392, 858), P(424, 900), P(428, 800)]);

    /// <summary>
    /// Closing the path adds the flat top at y 800, just under the nozzle's end at 798. The yellow
    /// core stops at 960, inside the middle tongue that reaches 1010.
    /// </summary>
    static string FlameArt() =>
        Path(flamePath + " Z", Flame, Ink, Mid)
        + Path("M 322 804 L 334 886 L 360 960 L 386 886 L 398 804 Z", Yellow);

    static string Stars() =>
        Twinkle(120, 300, 14, White) + Twinkle(610, 420, 12, White) + Twinkle(100, 700, 10, White) + Twinkle(620, 880, 14, White)
        + Circle(180, 560, 4, White) + Circle(540, 300, 5, White) + Circle(600, 640, 4, White) + Circle(130, 960, 5, White)
        + Circle(560, 1000, 3, White) + Circle(240, 250, 3, White);

    static string Moon() => Circle(580, 310, 46, Yellow, Ink, Mid) + Circle(566, 300, 9, "#f0bf3c") + Circle(592, 328, 6, "#f0bf3c");

    static string Puffs() =>
        Circle(250, 990, 30, White, opacity: 0.85f) + Circle(470, 990, 30, White, opacity: 0.85f) + Circle(200, 1020, 22, White, opacity: 0.7f) + Circle(520, 1020, 22, White, opacity: 0.7f);

    static LevelDesign FlameLevel()
    {
        var d = new LevelDesign { subject = "rocket", variant = "flame", title = "a rocket missing its flame", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Night), Stars(), Moon()));
        d.before.Add(Piece.Image(Fin(leftFinPath, Red), Fin(rightFinPath, Red), Body(Red, false)));
        // The flame is symmetric about x 360, so half of its length falls on the middle tongue's
        // tip at (360, 1010).
        d.parts.Add(new PartDesign(flamePath, [0f, 0.5f, 1f], Flame, 12));
        d.after.Add(Piece.Image(Card(Night), Stars(), Moon()));
        d.after.Add(Piece.Anim("bob", new(360, 640), FlameArt(), Fin(leftFinPath, Red), Fin(rightFinPath, Red), Body(Red, true)));
        d.after.Add(Piece.Anim("pulse", new(360, 1000), Puffs()));
        d.after.Add(Sparkles((130, 420, 24), (600, 560, 22), (150, 820, 20)));
        return d;
    }

    static string Planet()
    {
        // The ring's far half hides behind the planet, its near half crosses in front.
        var c = new Vector2(150, 350);
        // Ring builds the path of half an ellipse and ring strokes it in yellow over ink. With y
        // pointing down, 180 to 360 is the upper half, drawn before the planet, and 0 to 180 the
        // lower half, drawn after it. The points are tilted one by one about the planet's centre.
        string Ring(float from, float to) => PathBuilder.Smooth(Ellipse(c, 88, 22, from, to, 15).Select(p => Rotate(p, c, -18)).ToList());
        string ring(string d) => Line(d, Ink, 14) + Line(d, Yellow, 6);
        return ring(Ring(180, 360)) + Circle(c.X, c.Y, 54, Pink, Ink, Mid) + Circle(136, 328, 9, "#ff6fa0") + Circle(170, 372, 6, "#ff6fa0") + ring(Ring(0, 180));
    }

    static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        // With y pointing down, a negative angle lifts the right side: the ring's end at (88, 0)
        // from the centre turns by -18 degrees to about (83.7, -27.2).
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var v = p - c;
        return c + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    static LevelDesign Launch()
    {
        var d = new LevelDesign { subject = "rocket", variant = "launch", title = "a rocket missing its fins and its flame", difficulty = 3, sound = "tada", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lilac), Dots(3), Planet(), Twinkle(590, 300, 16, White), Twinkle(600, 700, 12, White), Twinkle(110, 620, 12, White)));
        d.before.Add(Piece.Image(Body(Teal, false)));
        d.parts.Add(new PartDesign(leftFinPath, [0f, 0.5f, 1f], Teal, 14));
        d.parts.Add(new PartDesign(rightFinPath, [0f, 0.5f, 1f], Teal, 14));
        d.parts.Add(new PartDesign(flamePath, [0f, 0.5f, 1f], Flame, 12));
        // The three white twinkles of the first picture are left out here, because the sparkles
        // added at the end take over their positions.
        d.after.Add(Piece.Image(Card(Lilac), Dots(3), Planet()));
        d.after.Add(Piece.Anim("bob", new(360, 640), FlameArt(), Fin(leftFinPath, Teal), Fin(rightFinPath, Teal), Body(Teal, true)));
        d.after.Add(Piece.Anim("pulse", new(360, 1000), Puffs()));
        d.after.Add(Sparkles((590, 300, 22), (600, 700, 18), (110, 620, 18), (560, 470, 14)));
        return d;
    }
}
