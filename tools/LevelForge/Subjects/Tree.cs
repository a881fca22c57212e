/*
 * Builds two apple tree levels, one missing a branch and one missing the ropes of a swing. Each
 * level method draws its own trunk and shares the helpers for crown, apples, leaves and bird, then
 * fills before, parts and after with the incomplete picture, the missing strokes and the finished
 * picture. The bird shows the result: it flies while the branch is missing, then perches on it,
 * and it sits on the swing once the ropes are there. Strings and pieces are painted in the order
 * given, so later ones lie on top.
 */
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round apple tree: one with a bare branch, one with a swing.</summary>
public sealed class Tree : ISubject
{
    public string Name => "tree";

    const string Leafy = "#7ccf5e", LeafDark = "#5fb84c", Bark = "#a8764f", Grass = "#9bd27f", Apple = "#ff5f5f";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Branch();
        yield return Swing();
    }

    /// <summary>Overlapping circles drawn as one leafy crown: all the ink rims first, then all the fills.</summary>
    static string Crown(params (float x, float y, float r)[] blobs) =>
        Blobs(Leafy, blobs)
        + string.Concat(blobs.Skip(1).Take(3).Select(b => Kit.Shine($"M {Num.F(b.x - b.r * 0.6f)} {Num.F(b.y - b.r * 0.25f)} Q {Num.F(b.x - b.r * 0.45f)} {Num.F(b.y - b.r * 0.6f)} {Num.F(b.x - b.r * 0.05f)} {Num.F(b.y - b.r * 0.7f)}", 10, 0.35f)));

    /// <summary>
    /// The highlight scales with r: at the default 20 it sits 7 left and 7 above the centre with
    /// radius 5. The stalk does not scale and rises 14 above the apple's top.
    /// </summary>
    static string AppleAt(float x, float y, float r = 20) =>
        Circle(x, y, r, Apple, Ink, Mid) + Line($"M {Num.F(x)} {Num.F(y - r)} Q {Num.F(x + 2)} {Num.F(y - r - 10)} {Num.F(x + 6)} {Num.F(y - r - 14)}", Ink, Fine)
        + Circle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, White, opacity: 0.7f);

    /// <summary>
    /// The leaf is drawn pointing right from its stem at (x, y) and then turned about that point,
    /// so (x, y) is where it attaches whatever the angle. Each curve bulges by half its control
    /// offset: a length of 34 gives about 7.7 on each side.
    /// </summary>
    static string LeafAt(float x, float y, float deg, float len = 34) =>
        Rotated(deg, x, y, Path($"M {Num.F(x)} {Num.F(y)} Q {Num.F(x + len * 0.5f)} {Num.F(y - len * 0.45f)} {Num.F(x + len)} {Num.F(y)} Q {Num.F(x + len * 0.5f)} {Num.F(y + len * 0.45f)} {Num.F(x)} {Num.F(y)} Z", Leafy, Ink, Fine));

    /// <summary>A small round bird facing left, sitting (or flapping when <paramref name="flying"/>).</summary>
    static string Bird(float x, float y, bool flying, bool happy)
    {
        // Both wings start at x + 2 near the middle of the body; the flying one rises above the
        // back and the folded one lies across the side.
        string wing = flying
            ? Path($"M {Num.F(x + 2)} {Num.F(y - 4)} Q {Num.F(x + 20)} {Num.F(y - 44)} {Num.F(x + 34)} {Num.F(y - 30)} Q {Num.F(x + 26)} {Num.F(y - 8)} {Num.F(x + 2)} {Num.F(y - 4)} Z", "#8cc7ff", Ink, Fine)
            : Path($"M {Num.F(x + 2)} {Num.F(y)} Q {Num.F(x + 24)} {Num.F(y - 6)} {Num.F(x + 30)} {Num.F(y + 12)} Q {Num.F(x + 12)} {Num.F(y + 18)} {Num.F(x + 2)} {Num.F(y)} Z", "#8cc7ff", Ink, Fine);
        // The tail comes first so that the body hides its root at x + 28, inside the body's radius
        // of 32. The wing comes last, in front of everything.
        return Path($"M {Num.F(x + 28)} {Num.F(y + 4)} L {Num.F(x + 50)} {Num.F(y - 8)} L {Num.F(x + 44)} {Num.F(y + 14)} Z", Blue, Ink, Fine)
             + Ellipse(x, y, 32, 26, Blue, Ink, Mid)
             + Path($"M {Num.F(x - 30)} {Num.F(y - 6)} L {Num.F(x - 46)} {Num.F(y)} L {Num.F(x - 30)} {Num.F(y + 4)} Z", Orange, Ink, Fine)
             + (happy ? Line($"M {Num.F(x - 22)} {Num.F(y - 5)} Q {Num.F(x - 14)} {Num.F(y - 16)} {Num.F(x - 6)} {Num.F(y - 5)}", Ink, Fine)
                      : Circle(x - 14, y - 8, 4.5f, Ink))
             + wing;
    }

    static LevelDesign Branch()
    {
        var d = new LevelDesign { subject = "tree", variant = "branch", title = "an apple tree missing a branch", difficulty = 1 };
        string trunk = Path("M 318 948 Q 332 800 334 640 L 388 640 Q 390 800 404 948 Z", Bark, Ink, Bold)
                     + Line("M 352 900 Q 356 860 354 820 M 372 760 Q 374 730 372 700", "#8a5c3a", Fine);
        // Order matters beyond painting: Crown puts its shine on the second, third and fourth
        // circles, here those at (240, 470), (480, 470) and (300, 560).
        var blobs = new (float, float, float)[] { (360, 360, 130), (240, 470, 110), (480, 470, 110), (300, 560, 95), (420, 560, 95), (360, 470, 120) };
        string apples = AppleAt(250, 450) + AppleAt(440, 400) + AppleAt(330, 560) + AppleAt(500, 520) + AppleAt(350, 330);
        const string branchPath = "M 394 780 Q 500 760 600 688";
        // Bark over wider ink leaves a rim of 5 on each side, and the bark width of 20 equals that
        // of the part below. The last leaf grows from the branch's end point.
        string branchArt = Line(branchPath, Ink, 30) + Line(branchPath, Bark, 20) + LeafAt(560, 706, -70) + LeafAt(500, 740, 200) + LeafAt(600, 688, -30, 30);
        d.before.Add(Piece.Image(Card(Sky), Dots(0), Kit.Ground(Grass, 945), Shadow(362, 950, 150)));
        d.before.Add(Piece.Image(trunk, Crown(blobs), apples));
        d.before.Add(Piece.Image(Bird(570, 610, flying: true, happy: false)));
        d.parts.Add(new PartDesign(branchPath, [0f, 1f], Bark, 20));
        d.after.Add(Piece.Image(Card(Sky), Dots(0), Kit.Ground(Grass, 945), Shadow(362, 950, 150)));
        // Everything that grows or perches shares one piece so that it sways as a whole about the
        // foot of the trunk; the ground and shadow stay still in the piece before.
        d.after.Add(Piece.Anim("sway", new(362, 948), trunk, branchArt, Crown(blobs), apples, AppleAt(470, 772, 18), Bird(560, 658, flying: false, happy: true)));
        d.after.Add(Piece.Anim("bob", null, Note(590, 560, 18), Note(630, 500, 14)));
        return d;
    }

    static LevelDesign Swing()
    {
        var d = new LevelDesign { subject = "tree", variant = "swing", title = "a tree swing missing its ropes", difficulty = 2, sound = "whistle" };
        string trunk = Path("M 452 948 Q 468 780 470 560 L 530 560 Q 532 780 548 948 Z", Bark, Ink, Bold)
                     + Line("M 490 900 Q 494 860 492 820 M 508 720 Q 510 690 508 660", "#8a5c3a", Fine);
        string limb = Path("M 478 628 Q 330 578 130 592 Q 122 606 132 618 Q 330 612 476 668 Z", Bark, Ink, Bold);
        var blobs = new (float, float, float)[] { (440, 352, 120), (300, 430, 100), (560, 420, 95), (420, 470, 115), (190, 500, 80) };
        string apples = AppleAt(330, 400) + AppleAt(470, 350) + AppleAt(560, 450) + AppleAt(200, 490);
        // These place the ropes, seat, knots and bird together. They go straight into path
        // strings, so keep them whole numbers: a fraction would be written with the current
        // culture's decimal separator, which may be a comma.
        const float left = 190, right = 320, top = 612, seatY = 852;
        // The seat overhangs each rope by 34, running from x 156 to 354.
        string Seat() => Rect(left - 34, seatY - 4, right - left + 68, 24, "#e0a86a", Ink, Mid, rx: 8);
        string Knots() => Circle(left, top + 2, 9, "#e0c48a", Ink, Fine) + Circle(right, top + 6, 9, "#e0c48a", Ink, Fine);
        // The parts below spell out the same two lines, so change both places together. The right
        // rope starts 4 lower, and its knot is lowered by the same amount.
        string ropes = Line($"M {left} {top} L {left} {seatY}", Ink, 9) + Line($"M {right} {top + 4} L {right} {seatY}", Ink, 9);
        d.before.Add(Piece.Image(Card(Mint), Dots(2), Kit.Ground(Grass, 945), Shadow(500, 950, 110), Shadow(255, 950, 100, 12)));
        d.before.Add(Piece.Image(trunk, limb, Crown(blobs), apples));
        d.before.Add(Piece.Image(Seat()));
        d.parts.Add(new PartDesign($"M {left} {top} L {left} {seatY}", [0f, 1f], Ink, 9));
        d.parts.Add(new PartDesign($"M {right} {top + 4} L {right} {seatY}", [0f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Mint), Dots(2), Kit.Ground(Grass, 945), Shadow(500, 950, 110), Shadow(255, 950, 100, 12)));
        d.after.Add(Piece.Image(trunk, limb, Crown(blobs), apples));
        // The pivot and the bird use x 255, halfway between the ropes at 190 and 320; it is typed
        // by hand and must follow them. The bird's centre at y 828 puts its underside at 854,
        // slightly over the seat's top edge at 848.
        d.after.Add(Piece.Anim("sway", new(255, top), ropes, Seat(), Knots(), Bird(255, seatY - 24, flying: false, happy: true)));
        d.after.Add(Piece.Anim("bob", null,
            Line("M 90 760 Q 110 740 130 760 M 86 800 Q 106 780 126 800", Ink, Fine, 0.6f),
            Line("M 390 760 Q 410 740 430 760 M 394 800 Q 414 780 434 800", Ink, Fine, 0.6f),
            LeafAt(120, 680, 30, 26), LeafAt(600, 640, -40, 26), LeafAt(400, 700, 80, 24)));
        return d;
    }
}
