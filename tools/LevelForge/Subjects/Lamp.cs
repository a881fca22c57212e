/*
 * Builds two levels of one table lamp, lit in the after pictures: one lacks its cord, the other
 * its fringe and its cord, which there runs to the left wall. Room paints what is behind the lamp,
 * Base and Shade the lamp itself, and the path fields hold the lines used both as parts and for
 * the finished cord and fringe. Base has to come before Shade in a level, since the shade hides
 * the top of the stem.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A table lamp with a round smiling base and a wide shade, plugged into the wall; it lights up when finished.</summary>
public sealed class Lamp : ISubject
{
    public string Name => "lamp";

    const string Floor = "#7f8bc0", Wall = "#4a5790";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Cord();
        yield return Fringe();
    }

    // The cord runs from the base (bottom right) to the plug in a socket at the right wall; mirrored for the left wall.
    static readonly List<Vector2> cordPoints = Wave(new Vector2(446, 852), new Vector2(586, 772), 64, 1, 12);
    static readonly string cordPath = PathBuilder.Smooth(cordPoints);
    /// <summary>
    /// The mirror line is x 360: the cord's end at 586 goes to 134, the middle of the plug that
    /// Socket draws for x 110.
    /// </summary>
    static readonly string leftCordPath = PathBuilder.Smooth(Mirror(cordPoints));

    // The fringe: four hanging lobes under the shade's bottom edge (y 570, x 192..528).
    static readonly string fringePath = FringePath();

    static string FringePath()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            // Lobes are 84 wide and 84 apart, so each begins where the last one ended, at x 276,
            // 360 and 444. Skip(1) drops that shared point, which would otherwise stand twice in a
            // row in the path.
            var lobe = Ellipse(new Vector2(234 + i * 84, 570), 42, 64, 180, 0, 15);
            pts.AddRange(i == 0 ? lobe : lobe.Skip(1));
        }
        return PathBuilder.Smooth(pts);
    }

    /// <summary>
    /// The plug is shifted towards the room: for x 610 it spans 570 to 602, for x 110 it spans 118
    /// to 150. The cord ends at its middle, so moving the socket means moving cordPoints.
    /// </summary>
    static string Socket(float x, bool right) =>
        Rect(x - 26, 724, 52, 80, Cream, Ink, Mid, rx: 10) + Circle(x, 750, 5, Ink) + Circle(x, 778, 5, Ink)
        + Rect(right ? x - 40 : x + 8, 756, 32, 34, Grey, Ink, Fine, rx: 6);

    static string Room(float socketX, bool right) =>
        Card(Night) + Dots(2, 0.3f) + Tabletop(Floor, 868) + Socket(socketX, right) + Shadow(360, 868, 110);

    static string Shade(string color) =>
        Path("M 282 378 L 438 378 Q 450 378 454 390 L 528 558 Q 532 570 518 570 L 202 570 Q 188 570 192 558 L 266 390 Q 270 378 282 378 Z", color, Ink, Bold)
        + Line("M 236 520 L 484 520", White, 8, 0.6f);

    static string Base(bool happy) =>
        Rect(344, 566, 32, 90, Brown, Ink, Mid, rx: 6)
        + Rect(288, 836, 144, 32, Teal, Ink, Bold, rx: 12)
        + Circle(360, 745, 100, Teal, Ink, Bold) + Kit.Shine("M 290 700 Q 300 676 322 664", 12, 0.6f)
        + (happy ? HappyEyes(325, 395, 735, 12) + Cheeks(300, 420, 772, 16, 9) + Laugh(360, 770, 26, 28)
                 : Eyes(325, 395, 735, 12) + Smile(360, 778, 14, 5));

    /// <summary>
    /// Circles go from largest to smallest, or the small ones would vanish under the big. Glow is
    /// painted before the lamp for the same reason.
    /// </summary>
    static string Glow() =>
        Circle(360, 480, 270, "#6d75a6") + Circle(360, 480, 205, "#8f8fb0") + Circle(360, 480, 150, "#fff0b3", opacity: 0.8f)
        + Line("M 110 300 L 160 340", Yellow, 10) + Line("M 610 300 L 560 340", Yellow, 10) + Line("M 360 250 L 360 300", Yellow, 10);

    static string CordArt(string path) => Line(path, Ink, 16) + Line(path, Grey, 8);

    static LevelDesign Cord()
    {
        var d = new LevelDesign { subject = "lamp", variant = "cord", title = "a lamp missing its cord", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(Room(610, true)));
        d.before.Add(Piece.Image(Base(false), Shade(Pink)));
        d.parts.Add(new PartDesign(cordPath, [0f, 0.25f, 0.75f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Room(610, true), CordArt(cordPath)));
        d.after.Add(Piece.Anim("pulse", new(360, 480), Glow()));
        d.after.Add(Piece.Image(Base(true), Shade(Yellow)));
        d.after.Add(Sparkles((130, 500, 22), (600, 520, 26)));
        return d;
    }

    static string FringeArt() =>
        Line(fringePath, Ink, 18) + Line(fringePath, Orange, 10)
        + string.Concat(Enumerable.Range(0, 4).Select(i => Circle(234 + i * 84, 640, 12, Orange, Ink, Fine)));

    static LevelDesign Fringe()
    {
        var d = new LevelDesign { subject = "lamp", variant = "fringe", title = "a lamp missing its fringe and cord", difficulty = 3, offset = new(360, 620) };
        d.before.Add(Piece.Image(Room(110, false)));
        d.before.Add(Piece.Image(Base(false), Shade(Purple)));
        // The four equal lobes take a quarter of the length each, so 0.125, 0.625 and 0.875 fall
        // at the bottoms of the first, third and fourth.
        d.parts.Add(new PartDesign(fringePath, [0f, 0.125f, 0.625f, 0.875f, 1f], Orange, 12) { radius = 30 });
        d.parts.Add(new PartDesign(leftCordPath, [0f, 0.25f, 0.75f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Room(110, false), CordArt(leftCordPath)));
        d.after.Add(Piece.Anim("pulse", new(360, 480), Glow()));
        d.after.Add(Piece.Image(Base(true)));
        // Shade and fringe share one sway so that they move together, while the base stays still.
        d.after.Add(Piece.Anim("sway", new(360, 570), Shade(Lemon), FringeArt()));
        return d;
    }
}
