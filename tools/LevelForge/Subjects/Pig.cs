/*
 * Draws two pig puzzles: a side view missing its curly tail and a front view missing its ears. The
 * side view is drawn in its own coordinates and passed through side.Wrap, while the tail path is
 * already in picture coordinates and is used as it stands. Curl computes the tail, and the ears
 * are corner triples shared by the strokes and EarArt. Both finished scenes add the missing
 * feature before the body, so that the body covers its root.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round pink pig: from the side with its curly tail, and face on with its pointy ears.</summary>
public sealed class Pig : ISubject
{
    public string Name => "pig";

    const string Skin = "#ffb9cc", Dark = "#f27fa0", Mud = "#b08a6a", Grass = "#b7e19b";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Tail();
        yield return Ears();
    }

    /// <summary>A curly tail: loops travelling from <paramref name="a"/> to <paramref name="b"/>, curling to the left of the way (up when going right).</summary>
    static List<Vector2> Curl(Vector2 a, Vector2 b, float radius, float loops, int points = 40)
    {
        // The two ends must differ, since normalising a zero vector gives NaN, and points must be
        // at least 1 to avoid dividing zero by zero.
        var along = b - a;
        var dir = Vector2.Normalize(along);
        var normal = new Vector2(-dir.Y, dir.X);
        var list = new List<Vector2>(points + 1);
        for (int i = 0; i <= points; i++)
        {
            float t = (float)i / points, angle = t * loops * 2 * MathF.PI;
            // A circle is added to steady travel along the line. At the start the offset is zero,
            // and after whole loops it returns to zero, so the curve ends on b. Halfway through
            // the pig's single loop the angle is pi and the offset is twice the radius, 96, which
            // lifts the point from (558, 706) to about (567, 610).
            list.Add(a + along * t + dir * (MathF.Sin(angle) * radius) - normal * ((1 - MathF.Cos(angle)) * radius));
        }
        return list;
    }

    static readonly string tailPath = PathBuilder.Smooth(Curl(P(494, 700), P(622, 712), 48, 1f));

    // The side view is drawn around (356, 920) and shown a little smaller, so the tail has room on the right.
    static readonly AnimalPlace side = new(P(356, 920), P(330, 920), 0.85f);

    static string SideBody(bool happy)
    {
        // Each number is a leg's centre line. The tops at y 790 reach up behind the body, so the
        // legs must be painted first.
        string legs = string.Concat(new float[] { 214, 282, 420, 488 }.Select(x =>
            Rect(x - 24, 790, 48, 130, Skin, Ink, Bold, rx: 18) + Rect(x - 24, 896, 48, 26, Dark, Ink, Mid, rx: 10)));
        string body = Ellipse(356, 700, 200, 142, Skin, Ink, Bold);
        string ear = Path("M 176 530 Q 200 450 262 470 Q 250 530 210 560 Z", Dark, Ink, Bold);
        string head = Circle(190, 620, 104, Skin, Ink, Bold);
        string snout = Ellipse(104, 650, 32, 44, Dark, Ink, Bold) + Ellipse(96, 636, 6, 10, Ink) + Ellipse(98, 664, 6, 10, Ink);
        // In profile only one eye and one cheek show, so both x values passed to Eyes and to
        // Cheeks are the same and the pair coincides.
        string face = happy
            ? Line("M 180 600 Q 198 578 216 600", Ink, Bold) + Cheeks(214, 214, 650, 22, 12) + Laugh(164, 690, 22, 22)
            : Eyes(196, 196, 596, 13) + Smile(170, 690, 14, 6);
        string shine = Kit.Shine("M 300 600 Q 340 574 400 572", 14, 0.6f);
        return legs + body + shine + ear + head + snout + face;
    }

    static LevelDesign Tail()
    {
        var d = new LevelDesign { subject = "pig", variant = "tail", title = "a pig missing its curly tail", difficulty = 3, offset = new(360, 660) };
        string Back() => Card(Sky) + Dots(0) + Ground(Grass, 915) + Ellipse(520, 975, 120, 30, Mud) + Shadow(330, 922, 200)
                         + Circle(580, 320, 42, White, opacity: 0.9f) + Circle(620, 340, 30, White, opacity: 0.9f) + Circle(540, 342, 28, White, opacity: 0.9f);
        d.before.Add(Piece.Image(Back()));
        // At scale 0.85 the body's right edge moves from 556 to 330 + 200 * 0.85 = 500, which
        // brings it close to the tail's root at 494.
        d.before.Add(Piece.Image(side.Wrap(SideBody(false))));
        d.parts.Add(new PartDesign(tailPath, Checks(tailPath), Dark, 14));
        d.after.Add(Piece.Image(Back()));
        d.after.Add(Piece.Anim("sway", P(494, 700), Thick(tailPath, Dark, 14)));
        d.after.Add(Piece.Anim("bob", P(330, 740), side.Wrap(SideBody(true))));
        d.after.Add(Piece.Anim("pulse", null, Heart(330, 420, 30, Red), Heart(420, 360, 20, Pink), Heart(250, 360, 16, Pink)));
        return d;
    }

    // Face on: the head at (360, 560), the ears pointing up and out from its top corners.
    static readonly Vector2[] leftEar = [P(214, 476), P(176, 330), P(306, 418)];
    /// <summary>
    /// Corners run outer base, tip, inner base, mirrored round x 360. EarArt and the sway points
    /// rely on this order.
    /// </summary>
    static readonly Vector2[] rightEar = [P(506, 476), P(544, 330), P(414, 418)];

    /// <summary>
    /// The base corners drop by 20 so that the head hides the lower edge. The dark inner ear pulls
    /// each corner to 55% of its distance from the centroid and moves 8 down: the left tip (176,
    /// 330), with centroid (232, 408), lands at about (201, 373).
    /// </summary>
    static string EarArt(Vector2[] ear) =>
        Path($"M {Num.F(ear[0].X)} {Num.F(ear[0].Y + 20)} L {Num.F(ear[1].X)} {Num.F(ear[1].Y)} L {Num.F(ear[2].X)} {Num.F(ear[2].Y + 20)} Z", Skin, Ink, Bold)
        + Polygon(ear.Select(p => Vector2.Lerp((ear[0] + ear[1] + ear[2]) / 3, p, 0.55f) + new Vector2(0, 8)), Dark);

    static string FrontBody(bool happy)
    {
        string body = Ellipse(360, 826, 176, 122, Skin, Ink, Bold)
                    + Ellipse(280, 930, 46, 26, Dark, Ink, Bold) + Ellipse(440, 930, 46, 26, Dark, Ink, Bold);
        string head = Ellipse(360, 566, 190, 160, Skin, Ink, Bold);
        string snout = Ellipse(360, 610, 82, 56, Dark, Ink, Bold) + Ellipse(334, 610, 11, 18, Ink) + Ellipse(386, 610, 11, 18, Ink);
        string face = happy
            ? HappyEyes(284, 436, 522, 15) + Cheeks(238, 482, 600, 26, 14) + Laugh(360, 680, 30, 30)
            : Eyes(284, 436, 516, 15) + Smile(360, 684, 18, 6);
        string shine = Kit.Shine("M 230 470 Q 262 428 320 416", 14, 0.6f);
        return body + head + shine + snout + face;
    }

    static LevelDesign Ears()
    {
        // Only the three corners are given, so the stroke goes up one side of the ear and down the
        // other without asking for the base.
        string left = PathBuilder.Through(leftEar), right = PathBuilder.Through(rightEar);
        var d = new LevelDesign { subject = "pig", variant = "ears", title = "a pig missing its pointy ears", difficulty = 2, offset = new(360, 640) };
        string Back() => Card(Leaf) + Dots(2) + Ground(Grass, 930) + Ellipse(360, 990, 200, 36, Mud) + Shadow(360, 945, 200);
        d.before.Add(Piece.Image(Back()));
        d.before.Add(Piece.Image(FrontBody(false)));
        d.parts.Add(new PartDesign(left, Checks(left), Dark, 14));
        d.parts.Add(new PartDesign(right, Checks(right), Dark, 14));
        d.after.Add(Piece.Image(Back()));
        // Each ear is a separate piece swaying from its outer base corner, and the front body
        // follows to cover both bases.
        d.after.Add(Piece.Anim("sway", leftEar[0], EarArt(leftEar)));
        d.after.Add(Piece.Anim("sway", rightEar[0], EarArt(rightEar)));
        d.after.Add(Piece.Image(FrontBody(true)));
        d.after.Add(Piece.Anim("bob", null, Note(110, 420, 22), Note(600, 380, 26), Note(610, 640, 18)));
        return d;
    }
}
