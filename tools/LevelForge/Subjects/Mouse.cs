/*
 * Draws two mouse puzzles, one missing only the tail and one missing both ears and the tail. Body
 * takes flags for the mood and the ears, so one drawing serves the before and after scenes of
 * both. The tail and ear strokes are built once as static paths, and tailPath also feeds the
 * finished tail. The tail is added before the body, which covers its root.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A little grey mouse sitting up, with big round ears and a long pink tail.</summary>
public sealed class Mouse : ISubject
{
    public string Name => "mouse";

    const string Fur = "#b9b3c9", Belly = "#eeeaf4", Inner = "#ffb3c7", TailPink = "#f59ab5", Cheese = Yellow, Hole = "#f0b93a";

    /// <summary>
    /// The ears mirror each other round x 360, 132 to either side. Keep these above the ear paths,
    /// which read them while the static fields are being initialised in textual order.
    /// </summary>
    static readonly Vector2 leftEarCentre = new(228, 398), rightEarCentre = new(492, 398);
    const float earRadius = 82;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Tail();
        yield return CheeseLevel();
    }

    static readonly string tailPath = PathBuilder.Smooth(Wave(P(476, 910), P(566, 560), 56, 1.5f, 12));
    // The visible rim of each ear, from inside the head round the outside and back into the head.
    static readonly string leftEarPath = PathBuilder.Smooth(Arc(leftEarCentre, earRadius, 30, -280, 12));
    /// <summary>
    /// Mirrors the left ear: an angle a becomes 180 - a, so 30 turns into 150 and -280 into 460.
    /// Both arcs sweep 310 degrees, in opposite directions, leaving the gap where the head is.
    /// </summary>
    static readonly string rightEarPath = PathBuilder.Smooth(Arc(rightEarCentre, earRadius, 150, 460, 12));

    /// <summary>
    /// The inner ear is shifted 6 towards the middle of the face: the left one moves from 228 to
    /// 234, the right one from 492 to 486.
    /// </summary>
    static string Ear(Vector2 c, bool inner) =>
        Circle(c.X, c.Y, earRadius, Fur, Ink, Bold) + (inner ? Circle(c.X + (c.X < 360 ? 6 : -6), c.Y + 6, 52, Inner) : "");

    static string Body(bool happy, bool ears)
    {
        string earArt = ears ? Ear(leftEarCentre, true) + Ear(rightEarCentre, true) : "";
        string body = Path("M 250 930 C 220 830 250 690 360 682 C 470 690 500 830 470 930 Z", Fur, Ink, Bold)
                    + Ellipse(360, 826, 62, 82, Belly)
                    + Ellipse(310, 926, 40, 20, Inner, Ink, Mid) + Ellipse(410, 926, 40, 20, Inner, Ink, Mid);
        string head = Circle(360, 540, 140, Fur, Ink, Bold) + Kit.Shine("M 262 470 Q 284 430 330 416", 14, 0.6f);
        string face = happy
            ? HappyEyes(306, 414, 522, 14) + Cheeks(270, 450, 576, 20, 11)
            : Eyes(306, 414, 518, 15);
        string whiskers = Line("M 312 590 L 214 572 M 312 602 L 212 610 M 408 590 L 506 572 M 408 602 L 508 610", Ink, Fine);
        string teeth = Rect(348, 606, 24, 22, White, Ink, Fine, rx: 3) + Line("M 360 606 L 360 626", Ink, 3);
        // The front teeth show only in the unhappy mouth, with the lip line painted over their top
        // edge; the laugh replaces both.
        string mouth = happy ? Laugh(360, 604, 24, 30) : teeth + Line("M 336 604 Q 360 612 384 604", Ink, Mid);
        string nose = Circle(360, 584, 19, Pink, Ink, Mid);
        // The ears go first so that the head covers the part of each circle that falls behind it.
        return earArt + body + head + face + whiskers + mouth + nose;
    }

    static string Back(string card, int dots) => Card(card) + Dots(dots) + Ground("#e9cfa8", 925) + Shadow(360, 934, 170);

    static string TailArt() => Line(tailPath, Ink, 24) + Line(tailPath, TailPink, 13);

    static LevelDesign Tail()
    {
        var d = new LevelDesign { subject = "mouse", variant = "tail", title = "a mouse missing its long tail", difficulty = 2, offset = new(370, 660) };
        d.before.Add(Piece.Image(Back(Lilac, 0)));
        d.before.Add(Piece.Image(Body(false, true)));
        d.parts.Add(new PartDesign(tailPath, Checks(tailPath, 0.17f, 0.83f), TailPink, 12));
        d.after.Add(Piece.Image(Back(Lilac, 0)));
        // The given point is the tail's first point, at the body's lower right edge, so the tail
        // sways from its root.
        d.after.Add(Piece.Anim("sway", P(476, 910), TailArt()));
        d.after.Add(Piece.Anim("bob", P(360, 700), Body(true, true)));
        d.after.Add(Piece.Anim("pulse", null, Heart(130, 470, 28, Red), Heart(600, 300, 20, Pink)));
        return d;
    }

    /// <summary>
    /// The bite is cut into the slanting edge near the top corner. The holes are the same either
    /// way, so the cheese stays recognisable between the scenes.
    /// </summary>
    static string CheeseArt(bool bitten) =>
        Path(bitten ? "M 76 932 L 228 932 L 228 836 Q 204 836 202 856 Q 184 852 178 870 Z" : "M 76 932 L 228 932 L 228 836 Z", Cheese, Ink, Bold)
        + Circle(186, 904, 12, Hole) + Circle(212, 880, 8, Hole) + Circle(140, 918, 8, Hole);

    static LevelDesign CheeseLevel()
    {
        var d = new LevelDesign { subject = "mouse", variant = "cheese", title = "a mouse missing its ears and its tail", difficulty = 3, offset = new(370, 660) };
        d.before.Add(Piece.Image(Back(Peach, 2), CheeseArt(false)));
        // Drawn without ears because their outlines are strokes to be added here; the finished
        // body below has them.
        d.before.Add(Piece.Image(Body(false, false)));
        d.parts.Add(new PartDesign(leftEarPath, Checks(leftEarPath), Fur, 14));
        d.parts.Add(new PartDesign(rightEarPath, Checks(rightEarPath), Fur, 14));
        d.parts.Add(new PartDesign(tailPath, Checks(tailPath, 0.17f, 0.83f), TailPink, 12));
        d.after.Add(Piece.Image(Back(Peach, 2), CheeseArt(true)));
        d.after.Add(Piece.Anim("sway", P(476, 910), TailArt()));
        d.after.Add(Piece.Anim("pulse", P(360, 560), Body(true, true)));
        d.after.Add(Sparkles((110, 330, 26), (620, 300, 22), (150, 760, 18)));
        return d;
    }
}
