/*
 * Builds two levels around a perched bird, one missing its wing and one missing its branch. The
 * bird and branch are written in home coordinates and shifted down by 80 through one shared
 * placement, down. Art strings are shifted by down.Wrap, while stroke paths and animation anchors
 * are shifted point by point, because they are not inside the wrapped markup. Each level adds the
 * gapped picture to before, the stroke to parts and the finished, moving scene to after.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round blue bird perched on a branch, facing right.</summary>
public sealed class Bird : ISubject
{
    public string Name => "bird";

    const string Feather = Blue, DarkFeather = "#4f86dc", Bark = Brown, Beak = Orange;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Wing();
        yield return Branch();
    }

    /// <summary>
    /// Home coordinates, used raw by WingArt and shifted by WingPath, so editing a point changes
    /// the traced stroke and the finished wing together.
    /// </summary>
    static readonly Vector2[] wingPoints = [P(356, 556), P(288, 540), P(226, 584), P(198, 646), P(276, 672), P(350, 654)];
    // Everything is drawn 80 higher than it shows, the branch path included.
    static readonly AnimalPlace down = new(P(0, 0), P(0, 80));
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below down. The first end,
    /// (76, 796), becomes (76, 876).
    /// </summary>
    static readonly string branchPath = PathBuilder.Through([down[P(76, 796)], down[P(644, 740)]]);
    /// <summary>
    /// The same two ends as branchPath but not shifted, because BranchArt is wrapped by its
    /// callers; keep the two in step.
    /// </summary>
    const string branchHome = "M 76 796 L 644 740";

    static string WingPath() => PathBuilder.Smooth(down.Map(wingPoints));

    /// <summary>
    /// Closes the open stroke with a curve from the last point, (350, 654), back to the first,
    /// (356, 556). Mapping the points here would shift the wing twice.
    /// </summary>
    static string WingArt() =>
        Path(PathBuilder.Smooth(wingPoints) + " Q 366 606 356 556 Z", DarkFeather, Ink, Bold)
        + Line("M 238 628 Q 276 620 306 636 M 252 600 Q 286 590 320 604", Ink, Fine, 0.5f);

    /// <summary>
    /// The wing flag is false when the wing is missing, and also when it is added as a piece of its
    /// own to sway. Passing true in that last case would leave a second, still wing underneath.
    /// </summary>
    static string Body(bool happy, bool wing)
    {
        string tail = Path("M 244 590 L 116 526 Q 138 590 110 650 L 250 652 Z", DarkFeather, Ink, Bold);
        string tuft = Line("M 344 428 Q 330 396 346 380 M 362 428 Q 368 396 390 390", Ink, Mid);
        string body = Circle(350, 560, 135, Feather, Ink, Bold) + Ellipse(410, 614, 62, 64, Cream)
                    + Kit.Shine("M 268 478 Q 296 444 340 436", 14, 0.6f);
        string beak = happy
            ? Polygon([P(478, 526), P(546, 536), P(482, 552)], Beak, Ink, Mid) + Polygon([P(482, 566), P(540, 588), P(476, 584)], Beak, Ink, Mid)
            : Polygon([P(478, 530), P(548, 556), P(478, 582)], Beak, Ink, Mid);
        string eye = happy
            ? Line("M 412 514 Q 428 494 446 514", Ink, Bold) + Ellipse(440, 556, 16, 9, Blush, opacity: 0.45f)
            : Circle(430, 510, 15, Ink) + Circle(425, 504, 5, White);
        return tail + tuft + body + (wing ? WingArt() : "") + beak + eye;
    }

    /// <summary>
    /// On the branch the feet follow its slope: the branch line passes about y 772 at x 318 and 766
    /// at x 384, against feet at 770 and 764. Without it both feet hang level at 752.
    /// </summary>
    static string Legs(bool onBranch) => onBranch
        ? Line("M 322 690 L 318 770 M 378 690 L 384 764", Beak, 8) + Line("M 302 776 L 318 770 L 334 776 M 368 770 L 384 764 L 400 770", Beak, 7)
        : Line("M 322 690 L 316 752 M 378 690 L 384 752", Beak, 8) + Line("M 302 764 L 316 752 L 326 768 M 372 768 L 384 752 L 398 764", Beak, 7);

    static string BranchArt() =>
        Thick(branchHome, Bark, 24)
        + Thick("M 540 750 Q 566 708 606 694", Bark, 12)
        + Leaf(612, 690, -30) + Leaf(644, 730, 20) + Leaf(500, 768, 150) + Leaf(180, 800, 200);

    /// <summary>
    /// Inside this class the name Leaf means this method and hides the colour of that name from the
    /// static imports, so the grounds here use hex strings.
    /// </summary>
    static string Leaf(float x, float y, float angle) => Ellipse(x, y, 28, 14, Green, Ink, Mid, rotate: angle);

    static LevelDesign Wing()
    {
        string wing = WingPath();
        var d = new LevelDesign { subject = "bird", variant = "wing", title = "a bird missing its wing", difficulty = 1, sound = "whistle", offset = new(360, 660) };
        string Back() => Card(Lemon) + Dots(1) + Ground("#d5eeb0", 1000, 10) + Circle(560, 330, 48, White, opacity: 0.9f) + Circle(606, 350, 34, White, opacity: 0.9f);
        d.before.Add(Piece.Image(Back(), down.Wrap(BranchArt())));
        d.before.Add(Piece.Image(down.Wrap(Legs(true), Body(false, false))));
        d.parts.Add(new PartDesign(wing, Checks(wing), DarkFeather, 14));
        d.after.Add(Piece.Image(Back(), down.Wrap(BranchArt(), Legs(true))));
        d.after.Add(Piece.Image(down.Wrap(Body(true, false))));
        // The wing turns about its shoulder, (352, 600) in home coordinates and (352, 680) on the
        // card. The anchor goes through down so that it matches the wrapped art.
        d.after.Add(Piece.Anim("sway", down[P(352, 600)], down.Wrap(WingArt())));
        d.after.Add(Piece.Anim("bob", null, Note(560, 500, 24), Note(610, 590, 18), Note(500, 430, 16)));
        return d;
    }

    static LevelDesign Branch()
    {
        var d = new LevelDesign { subject = "bird", variant = "branch", title = "a bird missing the branch it sits on", difficulty = 1, offset = new(360, 660) };
        string Back() => Card(Mint) + Dots(0) + Ground("#b7e19b", 1000, 10) + Circle(140, 330, 46, Yellow, Ink, Mid);
        d.before.Add(Piece.Image(Back()));
        d.before.Add(Piece.Image(down.Wrap(Legs(false), Body(false, true))));
        d.parts.Add(new PartDesign(branchPath, [0f, 0.5f, 1f], Bark, 24));
        d.after.Add(Piece.Image(Back(), down.Wrap(BranchArt())));
        // Legs and body share one piece, so the feet move with the bird while the branch stays
        // still in the piece below.
        d.after.Add(Piece.Anim("bob", down[P(350, 700)], down.Wrap(Legs(true), Body(true, true))));
        d.after.Add(Piece.Anim("pulse", null, Heart(560, 460, 26, Red), Heart(170, 520, 18, Pink)));
        d.after.Add(Sparkles((600, 620, 22), (110, 700, 18), (560, 980, 20)));
        return d;
    }
}
