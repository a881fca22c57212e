/*
 * Builds two ghost levels, one missing the wavy hem and one missing the arms. HemPath, LeftArm and
 * RightArm supply the outlines for the parts, and Body and ArmArt turn the same outlines into
 * filled SVG, so the finished picture follows the parts. Arms may be painted over the body, as in
 * Hem, where ArmArt covers the seam, or under it, as in the after layers of Arms, where the body
 * does.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A friendly little ghost floating under the moon.</summary>
public sealed class Ghost : ISubject
{
    public string Name => "ghost";

    const string Sheet = "#ffffff", Shade = "#dcd6f0", Moon = "#fff1a8";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Hem();
        yield return Arms();
    }

    const float left = 170, right = 550, bottom = 840, domeY = 450;

    /// <summary>
    /// The arc's radius of 190 is half of right - left (380), which makes the dome a half circle
    /// with its top at y 260. Change the three together.
    /// </summary>
    static string Sides() => $"M {F(left)} {F(bottom)} L {F(left)} {F(domeY)} A 190 190 0 0 1 {F(right)} {F(domeY)} L {F(right)} {F(bottom)}";

    /// <summary>Three round scallops hanging down, drawn from the right corner to the left one.</summary>
    static List<Vector2> HemPoints()
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= 36; i++)
        {
            float t = i / 36f;
            // The sine is zero at i = 0, 12, 24 and 36, where y is 840, and peaks at i = 6, 18 and
            // 30, where the scallops hang down to 904. Those peaks are the 0.167, 0.5 and 0.833
            // used for the part.
            list.Add(new Vector2(right + (left - right) * t, bottom + 64 * MathF.Abs(MathF.Sin(3 * MathF.PI * t))));
        }
        return list;
    }

    static string HemPath() => PathBuilder.Smooth(HemPoints());

    /// <summary>The sheet, either whole (with its wavy hem) or cut straight and left open at the bottom.</summary>
    static string Body(bool hem)
    {
        // A second M would start a new contour, so the hem's opening M becomes an L and its curves
        // carry on from the right corner where Sides ends. The split relies on Smooth writing a C
        // with spaces around it; without one, index 1 would throw. With no hem, the fill has no
        // outline and the line along Sides leaves the bottom open.
        string fill = hem
            ? Path(Sides() + " " + HemPath().Replace("M ", "L ").Split(" C ", 2)[0] + " C " + HemPath().Split(" C ", 2)[1] + " Z", Sheet, Ink, Bold)
            : Path(Sides() + " Z", Sheet) + Line(Sides(), Ink, Bold);
        // White shine would not show on the white sheet, so its colour is swapped for Shade.
        // Replace acts on the shine's text alone, and changes nothing if the white is written
        // another way.
        return fill + Kit.Shine("M 222 420 Q 230 360 270 320", 14, 0.9f).Replace("#ffffff", Shade);
    }

    /// <summary>
    /// The second circle has the sky's colour and covers part of the first, leaving a crescent
    /// moon.
    /// </summary>
    static string NightSky(int pattern) =>
        Card(Kit.Night) + Circle(580, 300, 52, Moon, Ink, Mid) + Circle(602, 288, 44, Kit.Night)
        + (pattern == 0
            ? Twinkle(120, 290, 16, Moon) + Twinkle(250, 250, 10, Moon) + Twinkle(630, 520, 12, Moon) + Twinkle(90, 620, 10, Moon)
            : Twinkle(110, 340, 14, Moon) + Twinkle(460, 250, 10, Moon) + Twinkle(640, 700, 12, Moon) + Twinkle(80, 860, 10, Moon))
        + Ellipse(360, 990, 150, 18, "#000000", opacity: 0.2f);

    static string Face(bool happy) =>
        (happy
            ? HappyEyes(300, 420, 460, 18, Bold) + Cheeks(270, 450, 520, 26, 14) + Laugh(360, 520, 40, 46)
            : Ellipse(300, 460, 22, 30, Ink) + Circle(293, 448, 8, White) + Ellipse(420, 460, 22, 30, Ink) + Circle(413, 448, 8, White)
              + Ellipse(360, 545, 18, 22, Ink))
        + (happy ? "" : Cheeks(265, 455, 515, 22, 12));

    // ---- the ghost's wavy hem -----------------------------------------------------------------------

    static LevelDesign Hem()
    {
        var d = new LevelDesign { subject = "ghost", variant = "hem", title = "a ghost missing its wavy bottom", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(NightSky(0)));
        d.before.Add(Piece.Image(Body(false), Face(false), ArmArt(LeftArm()), ArmArt(RightArm())));
        d.parts.Add(new PartDesign(HemPath(), [0f, 0.167f, 0.5f, 0.833f, 1f], Ink, 9));
        d.after.Add(Piece.Image(NightSky(0)));
        d.after.Add(Piece.Anim("bob", new(360, 640), Body(true), Face(true), ArmArt(LeftArm()), ArmArt(RightArm())));
        d.after.Add(Piece.Anim("pulse", null, Heart(610, 620, 26, Pink), Heart(100, 480, 20, Pink)));
        return d;
    }

    // ---- the ghost's two waving arms -----------------------------------------------------------------

    static List<Vector2> LeftArm() => [P(174, 640), P(128, 606), P(96, 540), P(112, 508), P(150, 526), P(176, 560)];
    static List<Vector2> RightArm() => Mirror(LeftArm());

    /// <summary>
    /// Z closes the arm with an inked edge at the shoulder, and the sheet-coloured line covers it,
    /// 4 units short at both ends. The first point must be the lower one: for the left arm the line
    /// runs from y 636 to 564.
    /// </summary>
    static string ArmArt(List<Vector2> arm) => Path(PathBuilder.Smooth(arm) + " Z", Sheet, Ink, Bold) + Path($"M {F(arm[0].X)} {F(arm[0].Y - 4)} L {F(arm[^1].X)} {F(arm[^1].Y + 4)}", null, Sheet, 10);

    static LevelDesign Arms()
    {
        var d = new LevelDesign { subject = "ghost", variant = "arms", title = "a ghost missing its waving arms", difficulty = 2, offset = new(360, 620) };
        d.before.Add(Piece.Image(NightSky(1)));
        d.before.Add(Piece.Image(Body(true), Face(false)));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(LeftArm()), [0f, 0.55f, 1f], Ink, 9));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(RightArm()), [0f, 0.55f, 1f], Ink, 9));
        d.after.Add(Piece.Image(NightSky(1)));
        // The arms go before the body so that it hides their shoulder edges.
        d.after.Add(Piece.Anim("sway", new(176, 600), ArmArt(LeftArm())));
        d.after.Add(Piece.Anim("sway", new(544, 600), ArmArt(RightArm())));
        d.after.Add(Piece.Image(Body(true), Face(true)));
        d.after.Add(Sparkles((120, 420, 22), (600, 450, 20), (110, 760, 18), (620, 800, 24)));
        return d;
    }
}
