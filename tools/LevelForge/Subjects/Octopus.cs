/*
 * Builds two octopus levels, each a LevelDesign with three lists: before (the picture with arms
 * missing), parts (the missing arms as paths) and after (the finished, partly animated picture).
 * Levels hands them out in turn, and each level method composes its lists from SVG strings made by
 * Back, ArmArt and Head. One arm path string feeds both a part and its finished art, so the two
 * line up. Later pieces are painted over earlier ones, so the order of the Add calls matters.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round octopus under the sea with long wavy arms.</summary>
public sealed class Octopus : ISubject
{
    public string Name => "octopus";

    const string Sea = "#cdeaff", Sandy = "#f3dfb1", Sucker = "#fff0f6";

    /// <summary>
    /// As an iterator this builds a level only when the caller reaches it, and a second enumeration
    /// builds fresh LevelDesign objects.
    /// </summary>
    public IEnumerable<LevelDesign> Levels()
    {
        yield return Arms();
        yield return Hello();
    }

    static string Back(int dots) =>
        Card(Sea) + Dots(dots) + Ground(Sandy, 985, 12)
        + Circle(560, 1020, 9, "#e8c98c") + Circle(170, 1030, 7, "#e8c98c");

    /// <summary>An arm along a stroke: thick, outlined, with a row of suckers.</summary>
    static string ArmArt(string d, string skin, float width = 30)
    {
        // The points run from the start of the path, so the radii 7, 6, 5 and 4 shrink towards the
        // far end. Arm paths must therefore begin at the head.
        var suckers = Along(d, 0.2f, 0.4f, 0.6f, 0.8f);
        return Thick(d, skin, width)
             + string.Concat(suckers.Select((p, i) => Circle(p.X, p.Y, 7 - i, Sucker, Ink, 2.5f)));
    }

    static string Head(float cx, float cy, float rx, float ry, string skin, string spot, bool happy)
    {
        string head = Ellipse(cx, cy, rx, ry, skin, Ink, Bold)
                    + Circle(cx - rx * 0.5f, cy - ry * 0.5f, 18, spot) + Circle(cx + rx * 0.45f, cy - ry * 0.62f, 13, spot) + Circle(cx + rx * 0.62f, cy - ry * 0.2f, 10, spot)
                    + Kit.Shine($"M {Num.F(cx - rx * 0.75f)} {Num.F(cy - ry * 0.1f)} Q {Num.F(cx - rx * 0.72f)} {Num.F(cy - ry * 0.6f)} {Num.F(cx - rx * 0.35f)} {Num.F(cy - ry * 0.82f)}", 14, 0.55f);
        // Positions scale with the head's radii, but the sizes of eyes, cheeks and mouth are
        // fixed. With cx 360 and rx 172, ex is 61.92, which puts the eyes at about x 298 and 422.
        float ey = cy + ry * 0.08f, ex = rx * 0.36f;
        string face = happy
            ? HappyEyes(cx - ex, cx + ex, ey, 16) + Cheeks(cx - ex - 30, cx + ex + 30, ey + 48, 24, 13) + Laugh(cx, ey + 44, 28, 30)
            : Eyes(cx - ex, cx + ex, ey, 17) + Smile(cx, ey + 52, 18, 7);
        return head + face;
    }

    // Three arms hang under the head, all waving the same way so they never come close.
    static readonly string[] hanging =
    [
        PathBuilder.Smooth(Wave(P(236, 578), P(150, 962), 60, 1f, 12)),
        PathBuilder.Smooth(Wave(P(360, 604), P(360, 988), 60, 1f, 12)),
        PathBuilder.Smooth(Wave(P(484, 578), P(570, 962), 60, 1f, 12)),
    ];

    static LevelDesign Arms()
    {
        const string skin = Purple, spot = "#a987dc";
        var d = new LevelDesign { subject = "octopus", variant = "arms", title = "an octopus missing its wavy arms", difficulty = 3, sound = "bubble", offset = new(360, 640) };
        // Two short arms behind the three long ones fill the finished octopus out.
        string backArms = ArmArt(PathBuilder.Smooth(Wave(P(300, 590), P(262, 760), 18, 1f)), "#b38fe6", 24)
                        + ArmArt(PathBuilder.Smooth(Wave(P(420, 590), P(458, 760), -18, 1f)), "#b38fe6", 24);
        d.before.Add(Piece.Image(Back(0)));
        d.before.Add(Piece.Image(Head(360, 450, 172, 156, skin, spot, false)));
        d.before.Add(Piece.Image(Bubbles([(600, 330, 16), (620, 280, 10)])));
        foreach (var arm in hanging) d.parts.Add(new PartDesign(arm, [0f, 0.25f, 0.75f, 1f], skin, 22));
        d.after.Add(Piece.Image(Back(0)));
        d.after.Add(Piece.Image(backArms));
        // The sway turns about the arm's own first point, read back from the path, so moving an
        // arm moves its pivot too.
        foreach (var arm in hanging) d.after.Add(Piece.Anim("sway", Along(arm, 0f)[0], ArmArt(arm, skin)));
        // Added after the arms so that it covers the middle one's start: the head reaches down to
        // 450 + 156 = 606 and that arm begins at y 604.
        d.after.Add(Piece.Image(Head(360, 450, 172, 156, skin, spot, true)));
        d.after.Add(Piece.Anim("bob", null, Bubbles([(600, 330, 18), (624, 270, 12), (110, 380, 16), (90, 320, 10), (640, 560, 12)])));
        return d;
    }

    static LevelDesign Hello()
    {
        const string skin = Pink, spot = "#f06a9c";
        string left = PathBuilder.Smooth(Wave(P(224, 612), P(122, 322), -60, 1f, 12));
        string right = PathBuilder.Smooth(Wave(P(496, 612), P(598, 322), 60, 1f, 12));
        // Each pair is a start x and a lean. The lean times 2.2 shifts the lower end, so 262 with
        // -30 ends at x 196 and 458 with 30 at x 524. The sign of the lean also flips the wave,
        // which makes the left and right feet mirror each other.
        string feet = string.Concat(new[] { (262f, -30f), (326f, -10f), (394f, 10f), (458f, 30f) }.Select(f =>
            ArmArt(PathBuilder.Smooth(Wave(P(f.Item1, 680), P(f.Item1 + f.Item2 * 2.2f, 930), f.Item2 < 0 ? 16 : -16, 1f)), skin, 26)));
        var d = new LevelDesign { subject = "octopus", variant = "hello", title = "an octopus missing the two arms it waves hello with", difficulty = 2, offset = new(360, 640) };
        d.before.Add(Piece.Image(Back(2), Shadow(360, 985, 170)));
        d.before.Add(Piece.Image(feet, Head(360, 560, 152, 140, skin, spot, false)));
        d.parts.Add(new PartDesign(left, [0f, 0.25f, 0.75f, 1f], skin, 22));
        d.parts.Add(new PartDesign(right, [0f, 0.25f, 0.75f, 1f], skin, 22));
        d.after.Add(Piece.Image(Back(2), Shadow(360, 985, 170)));
        // These pivots repeat the start points given to Wave for left and right; change them
        // together or the arms swing about the wrong spot.
        d.after.Add(Piece.Anim("sway", P(224, 612), ArmArt(left, skin)));
        d.after.Add(Piece.Anim("sway", P(496, 612), ArmArt(right, skin)));
        d.after.Add(Piece.Image(feet, Head(360, 560, 152, 140, skin, spot, true)));
        d.after.Add(Piece.Anim("pulse", null, Heart(360, 330, 30, Red), Heart(250, 270, 16, Pink), Heart(470, 280, 18, Pink)));
        return d;
    }
}
