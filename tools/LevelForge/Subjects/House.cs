/*
 * Builds three puzzles around one small house: its roof by day, the smoke from its chimney, and
 * the moon at night. Ground, Body, Chimney and RoofArt draw the parts at fixed coordinates, and
 * the three builders combine them into scenes before and after drawing. Paint order matters: the
 * roof hides the chimney's foot, and the walls cover the roof's lower edge. The windows light up
 * in the scenes after drawing, and smoke follows a wave path that Puffs turns into discs.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A little house with a red roof and a chimney, by day and at night.</summary>
public sealed class House : ISubject
{
    public string Name => "house";

    const string Wall = "#ffe3a3", Grass = "#9bd27f", DarkGlass = "#4a5a8c", Lit = "#ffe58a", Moon = "#fff1a8";
    /// <summary>
    /// The middle of the chimney's cap, whose x runs from 432 to 502; smoke paths start from here,
    /// so move it together with Chimney.
    /// </summary>
    static readonly Vector2 chimneyTop = new(467, 428);

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Roof();
        yield return Smoke();
        yield return AtNight();
    }

    /// <summary>
    /// A method of this name in the class hides the statically imported one, so the call inside
    /// must name Kit.
    /// </summary>
    static string Ground(bool night) => Kit.Ground(night ? "#5e8a6a" : Grass, 945);

    /// <summary>The walls, windows and door; the windows glow when <paramref name="lit"/>.</summary>
    static string Body(bool lit, bool night = false)
    {
        // lit wins over night, so Body(true) gives the same glowing windows by day and at night;
        // night matters just for unlit glass.
        string glass = lit ? Lit : night ? DarkGlass : Blue;
        string Window(float x) =>
            Rect(x, 660, 84, 84, glass, Ink, Mid, rx: 8)
            + Line($"M {Num.F(x + 42)} 662 L {Num.F(x + 42)} 742 M {Num.F(x + 2)} 702 L {Num.F(x + 82)} 702", Ink, Fine)
            + (lit ? "" : Kit.Shine($"M {Num.F(x + 14)} 690 L {Num.F(x + 28)} 676", 7, 0.7f));
        return Shadow(360, 948, 210)
            + Rect(190, 610, 340, 335, Wall, Ink, Bold, rx: 6)
            + Window(222) + Window(414)
            + Path("M 318 945 L 318 830 Q 318 790 360 790 Q 402 790 402 830 L 402 945 Z", Brown, Ink, Bold)
            + Circle(388, 872, 7, Ink)
            + Rect(300, 940, 120, 12, "#d9c6a8", Ink, Fine, rx: 4);
    }

    /// <summary>
    /// The foot at y 560 is below the roof's slope, which is at about y 543 under the chimney's
    /// right side. RoofArt must be painted afterwards to hide it.
    /// </summary>
    static string Chimney() => Rect(440, 440, 54, 120, "#d9826a", Ink, Bold) + Rect(432, 426, 70, 24, "#d9826a", Ink, Bold, rx: 4);

    static string RoofArt() =>
        Path("M 146 628 L 360 402 L 574 628 Z", Red, Ink, Bold)
        + Line("M 200 600 L 360 432 L 520 600", "#ff9b9b", 8, 0.8f)
        + Circle(360, 540, 26, "#fff3c4", Ink, Mid);

    /// <summary>A soft trail of smoke puffs along a path, growing as they rise (one ink outline around the whole trail).</summary>
    static string Puffs(string path, float r0 = 12, float r1 = 34, int count = 9)
    {
        // count must be at least 2, because position and radius both divide by count - 1. With
        // radii 10 to 28 and 7 puffs, each is 3 larger than the one before: 10, 13, 16 and so on.
        using var g = new PathGeometry(path);
        // ToList works the puffs out once, though they are walked three times below. Painting the
        // whole set of ink discs before the white ones leaves ink just around the outer edge;
        // pairing them disc by disc would draw lines inside the trail.
        var at = Enumerable.Range(0, count).Select(i => (p: g.At((float)i / (count - 1)), r: r0 + (r1 - r0) * i / (count - 1))).ToList();
        return string.Concat(at.Select(c => Circle(c.p.X, c.p.Y, c.r + Fine, Ink)))
             + string.Concat(at.Select(c => Circle(c.p.X, c.p.Y, c.r, White)))
             + string.Concat(at.Where((_, i) => i % 3 == 2).Select(c => Circle(c.p.X - c.r * 0.3f, c.p.Y - c.r * 0.3f, c.r * 0.35f, "#eef0fa")));
    }

    static List<Vector2> SmokePoints() => Wave(chimneyTop + new Vector2(0, -4), new Vector2(540, 256), 62, 1, 16);

    static LevelDesign Roof()
    {
        var d = new LevelDesign { subject = "house", variant = "roof", title = "a house missing its roof", difficulty = 1 };
        d.before.Add(Piece.Image(Card(Sky), Dots(1), Ground(false)));
        d.before.Add(Piece.Image(Body(false)));
        // The same two slopes as RoofArt without the base line. They are equally long, so the
        // check at 0.5 is the ridge.
        d.parts.Add(new PartDesign("M 146 628 L 360 402 L 574 628", [0f, 0.5f, 1f], Red, 20));
        d.after.Add(Piece.Image(Card(Sky), Dots(1), Ground(false)));
        // The chimney appears after drawing, since without a roof its foot would hang in the air
        // above the walls, which begin at y 610.
        d.after.Add(Piece.Image(Chimney()));
        d.after.Add(Piece.Image(RoofArt(), Body(true)));
        d.after.Add(Piece.Anim("bob", null, Puffs(PathBuilder.Smooth(Wave(chimneyTop, new Vector2(520, 290), 22, 1, 16)), 10, 28, 7)));
        d.after.Add(Sparkles((120, 330, 26), (600, 560, 22), (110, 620, 18)));
        return d;
    }

    static LevelDesign Smoke()
    {
        // One list of points serves both the stroke and the puffs, so the smoke rises along the
        // line that was drawn.
        var pts = SmokePoints();
        var d = new LevelDesign { subject = "house", variant = "smoke", title = "a house with no smoke from its chimney", difficulty = 2 };
        d.before.Add(Piece.Image(Card(Peach), Dots(3), Ground(false)));
        d.before.Add(Piece.Image(Chimney(), RoofArt(), Body(false)));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(pts), [0f, 0.25f, 0.75f, 1f], Grey, 20));
        d.after.Add(Piece.Image(Card(Peach), Dots(3), Ground(false)));
        d.after.Add(Piece.Image(Chimney(), RoofArt(), Body(true)));
        d.after.Add(Piece.Anim("bob", null, Puffs(PathBuilder.Smooth(pts), 12, 36, 11)));
        d.after.Add(Piece.Anim("pulse", new(150, 330), Heart(150, 330, 30), Heart(210, 280, 20, Pink)));
        return d;
    }

    static LevelDesign AtNight()
    {
        var moon = new Vector2(186, 370);
        const float r = 88;
        // Goes from the moon's top (186, 282) to its bottom (186, 458) and back in two halves,
        // because an SVG arc whose ends coincide draws nothing.
        string moonPath = PathBuilder.Start(moon.X, moon.Y - r).A(r, r, 0, true, true, moon.X, moon.Y + r).A(r, r, 0, true, true, moon.X, moon.Y - r);
        // Shared by both scenes so the stars keep their places when they move from the background
        // into the pulsing piece.
        string stars = Twinkle(560, 300, 18, "#fff1a8") + Twinkle(620, 470, 12, "#fff1a8") + Twinkle(330, 280, 12, "#fff1a8") + Twinkle(100, 560, 10, "#fff1a8");
        var d = new LevelDesign { subject = "house", variant = "moon", title = "a house at night missing its moon", difficulty = 1 };
        d.before.Add(Piece.Image(Card(Night), Dots(0, 0.25f), Ground(true), stars));
        d.before.Add(Piece.Image(Chimney(), RoofArt(), Body(false, night: true)));
        // The path closes on itself, so the last check stops at 0.85; one at 1 would coincide with
        // the first.
        d.parts.Add(new PartDesign(moonPath, [0f, 0.3f, 0.6f, 0.85f], Moon, 16));
        d.after.Add(Piece.Image(Card(Night), Dots(0, 0.25f), Ground(true)));
        d.after.Add(Piece.Image(Circle(moon.X, moon.Y, r + 26, Moon, opacity: 0.18f), Chimney(), RoofArt(), Body(true)));
        // The face is centred 2 left of the moon's middle: eyes at x 156 and 212, cheeks at 136
        // and 232 and the smile at 184 share that centre.
        d.after.Add(Piece.Anim("bob", null,
            Circle(moon.X, moon.Y, r, Moon, Ink, Bold),
            Circle(moon.X + 34, moon.Y - 38, 14, "#f3df86"), Circle(moon.X - 40, moon.Y + 40, 10, "#f3df86"),
            HappyEyes(moon.X - 30, moon.X + 26, moon.Y - 4, 10), Smile(moon.X - 2, moon.Y + 28, 20, 9), Cheeks(moon.X - 50, moon.X + 46, moon.Y + 24, 13, 8)));
        d.after.Add(Piece.Anim("pulse", null, stars, Twinkle(470, 360, 14, "#fff1a8")));
        return d;
    }
}
