/*
 * Draws three puzzles of one sitting cat: its tail by day, its tail and a yarn string at night,
 * and its tail and whiskers at play. The cat is described once in home coordinates, and an
 * AnimalPlace carries it to where a level wants it. The tail is kept out of Body so that it can be
 * a stroke to draw and later sway by itself. Level methods list the unfinished picture in before,
 * the strokes in parts and the finished one in after, where the tail precedes the body so that the
 * body hides its root.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round cat sitting up, face to the player, its tail curling beside it.</summary>
public sealed class Cat : ISubject
{
    public string Name => "cat";

    const string Fur = Orange, Stripe = "#e0823a", GrassDay = "#bfe6a6", Floor = "#2c3766";

    // The cat is drawn sitting at home: centred on x 360, paws on y 930.
    static readonly Vector2 home = new(360, 930);

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Tail();
        yield return AtNight();
        yield return Playtime();
    }

    /// <summary>
    /// The first point is the root, tucked behind the body's lower right, and doubles as the anchor
    /// of the sway. Keep it first if the curve changes.
    /// </summary>
    static readonly Vector2[] tailPoints = [P(470, 905), P(562, 900), P(614, 842), P(598, 774), P(556, 730), P(564, 684), P(618, 668)];
    /// <summary>
    /// A side's two whiskers are one stroke: upper tip, in to the cheek, out to the lower tip. The
    /// right set mirrors the left about x 360, so paired x values add up to 720, as 285 + 435 does.
    /// </summary>
    static readonly Vector2[] leftWhiskers = [P(168, 515), P(285, 575), P(172, 622)];
    static readonly Vector2[] rightWhiskers = [P(552, 515), P(435, 575), P(548, 622)];

    /// <summary>
    /// The points are mapped before smoothing because the result is handed on as a bare stroke,
    /// which has to be in its final position already.
    /// </summary>
    static string TailPath(AnimalPlace at) => PathBuilder.Smooth(at.Map(tailPoints));

    /// <summary>
    /// A wide ink line under a narrower fur line leaves a rim of (46 - 32) / 2 = 7 on both sides.
    /// The widths follow the scale, so at 0.85 the lines are 39.1 and 27.2 wide.
    /// </summary>
    static string TailArt(AnimalPlace at, string fur)
    {
        string d = TailPath(at);
        return Line(d, Ink, 46 * at.scale) + Line(d, fur, 32 * at.scale);
    }

    static string Whiskers(Vector2[] points) => Line(PathBuilder.Through(points), Ink, 8);

    /// <summary>The sitting cat at home; the tail and whiskers come separately.</summary>
    static string Body(string fur, string stripe, bool happy, bool leftWhisk, bool rightWhisk)
    {
        string ears =
            Polygon([P(228, 486), P(244, 322), P(338, 420)], fur, Ink, Bold) + Polygon([P(492, 486), P(476, 322), P(382, 420)], fur, Ink, Bold)
            + Polygon([P(254, 440), P(258, 364), P(304, 414)], Pink) + Polygon([P(466, 440), P(462, 364), P(416, 414)], Pink);
        string body = Path("M 236 930 C 206 820 236 676 360 668 C 484 676 514 820 484 930 Z", fur, Ink, Bold)
                    + Ellipse(360, 826, 72, 92, Cream)
                    + Ellipse(306, 922, 46, 26, fur, Ink, Bold) + Ellipse(414, 922, 46, 26, fur, Ink, Bold)
                    + Line("M 300 910 L 300 932 M 420 910 L 420 932", Ink, Fine);
        string head = Ellipse(360, 540, 152, 128, fur, Ink, Bold)
                    + Line("M 360 418 L 360 462 M 322 424 L 330 458 M 398 424 L 390 458", stripe, 9)
                    + Ellipse(360, 596, 62, 38, Cream);
        // Besides changing the eyes, the happy face gains cheeks that the plain one lacks.
        string face = happy
            ? HappyEyes(300, 420, 532, 15) + Cheeks(262, 458, 590, 22, 12)
            : Eyes(300, 420, 530, 16);
        string nose = Path("M 346 572 L 374 572 L 360 588 Z", Pink, Ink, Fine);
        string mouth = happy
            ? Laugh(360, 598, 26, 30)
            : Line("M 336 598 Q 348 610 360 596 Q 372 610 384 598", Ink, Fine + 1);
        string whiskers = (leftWhisk ? Whiskers(leftWhiskers) : "") + (rightWhisk ? Whiskers(rightWhiskers) : "");
        // The head goes over the ear bases, the nose over the top of the mouth, and the whiskers
        // over the whole face.
        return ears + body + head + face + mouth + nose + whiskers;
    }

    /// <summary>
    /// The ground starts at 925 and the shadow is centred at 935, on either side of the paw line at
    /// y 930 that home sets.
    /// </summary>
    static string DayBack(string card, int dots) =>
        Card(card) + Dots(dots) + Ground(GrassDay, 925) + Shadow(360, 935, 190);

    static LevelDesign Tail()
    {
        var at = AnimalPlace.Home(home);
        string tail = TailPath(at);
        var d = new LevelDesign { subject = "cat", variant = "tail", title = "a cat missing its tail", difficulty = 1, sound = "meow", offset = new(370, 660) };
        d.before.Add(Piece.Image(DayBack(Sky, 0)));
        d.before.Add(Piece.Image(Body(Fur, Stripe, false, true, true)));
        // The check positions are worked out from the path itself, so reshaping tailPoints needs
        // no numbers changed here.
        d.parts.Add(new PartDesign(tail, Checks(tail), Fur, 24));
        d.after.Add(Piece.Image(DayBack(Sky, 0)));
        d.after.Add(Piece.Anim("sway", at[tailPoints[0]], TailArt(at, Fur)));
        d.after.Add(Piece.Image(Body(Fur, Stripe, true, true, true)));
        d.after.Add(Piece.Anim("bob", null, Heart(150, 420, 30, Red), Heart(210, 330, 20, Pink)));
        d.after.Add(Sparkles((600, 330, 26), (110, 640, 20)));
        return d;
    }

    static LevelDesign AtNight()
    {
        // The cat sits on the left looking up at a yarn ball swinging on its string.
        var at = new AnimalPlace(home, new Vector2(300, 930), 0.85f);
        string tail = TailPath(at);
        // The string ends at y 428, just inside the ball, whose top edge is 476 - 50 = 426. The
        // ball is painted after the string and covers that end.
        string yarnString = PathBuilder.Smooth(Wave(P(575, 246), P(575, 428), 60, 1, 12));
        var d = new LevelDesign { subject = "cat", variant = "night", title = "a cat at night missing its tail and its yarn string", difficulty = 2, offset = new(360, 640) };
        // The moon is a crescent because a second circle in the card's own colour bites into the
        // yellow one. If the card colour changes, that circle has to change with it.
        string Back() => Card(Night) + Dots(3, 0.25f) + Ground(Floor, 900, 10)
            + Circle(150, 330, 56, Yellow, Ink, Mid) + Circle(178, 312, 46, Night)
            + Twinkle(330, 290, 14, Cream) + Twinkle(430, 380, 10, Cream) + Twinkle(620, 640, 12, Cream);
        string Yarn(bool happy) => Circle(575, 476, 50, Pink, Ink, Bold)
            + Line("M 537 446 Q 575 476 555 520 M 553 432 Q 605 466 595 522 M 575 426 Q 625 446 621 496", "#e66a97", Fine + 1);
        d.before.Add(Piece.Image(Back(), Shadow(300, 935, 160)));
        // The body is drawn in home coordinates and wrapped as a whole to reach its place, whereas
        // the tail gets there through its mapped points. Both use the same at, which keeps them
        // joined.
        d.before.Add(Piece.Image(Yarn(false), at.Wrap(Body(Grey, "#9c95ad", false, true, true))));
        d.parts.Add(new PartDesign(tail, Checks(tail), Grey, 22));
        d.parts.Add(new PartDesign(yarnString, Checks(yarnString), "#e66a97", 9));
        d.after.Add(Piece.Image(Back(), Shadow(300, 935, 160)));
        d.after.Add(Piece.Anim("sway", at[tailPoints[0]], TailArt(at, Grey)));
        d.after.Add(Piece.Image(at.Wrap(Body(Grey, "#9c95ad", true, true, true))));
        // String and ball share one animation anchored at the string's top, (575, 246), so they
        // swing as a single pendulum.
        d.after.Add(Piece.Anim("sway", new(575, 246), Line(yarnString, "#e66a97", 9), Yarn(true)));
        // These reuse the centres of the small cream stars at larger sizes, 20 over 14 for the
        // first, so the yellow ones cover them.
        d.after.Add(Piece.Anim("pulse", null, Twinkle(330, 290, 20, Yellow), Twinkle(430, 380, 15, Yellow), Twinkle(620, 640, 17, Yellow)));
        return d;
    }

    static LevelDesign Playtime()
    {
        var at = AnimalPlace.Home(home);
        string tail = TailPath(at);
        // These are the same paths that Whiskers strokes, and the parts below use its ink and its
        // width of 8, so the drawn whiskers match the finished ones.
        string left = PathBuilder.Through(leftWhiskers), right = PathBuilder.Through(rightWhiskers);
        var d = new LevelDesign { subject = "cat", variant = "playtime", title = "a cat missing its tail and its whiskers", difficulty = 3, sound = "meow", offset = new(370, 660) };
        string Back() => DayBack(Lemon, 2) + Circle(130, 330, 44, Yellow, Ink, Mid);
        d.before.Add(Piece.Image(Back()));
        d.before.Add(Piece.Image(Body(Fur, Stripe, false, false, false)));
        d.parts.Add(new PartDesign(tail, Checks(tail), Fur, 24));
        d.parts.Add(new PartDesign(left, Checks(left), Ink, 8));
        d.parts.Add(new PartDesign(right, Checks(right), Ink, 8));
        d.after.Add(Piece.Image(Back()));
        d.after.Add(Piece.Anim("sway", at[tailPoints[0]], TailArt(at, Fur)));
        // The whiskers belong to the body's group and move with it, while the tail sways from its
        // own root.
        d.after.Add(Piece.Anim("sway", new(360, 930), Body(Fur, Stripe, true, true, true)));
        d.after.Add(Piece.Anim("bob", null, Note(560, 360, 24), Note(180, 420, 18), Heart(470, 300, 20, Red)));
        return d;
    }
}
