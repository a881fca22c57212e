/*
 * Makes three levels about a boy, missing his smile, his cap's brim, or his quiff and a balloon's
 * string. Head, Torso and Nose take a position and are reused at different sizes, while eyes,
 * cheeks and mouths are placed by hand for each level. Each level adds the picture with the gap to
 * before, the strokes to parts and a happier, animated version to after. Torso is always painted
 * before Head, and whatever should move with the head is put in the same animated piece.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A cheerful boy: his face, his cap, his quiff and a balloon.</summary>
public sealed class Boy : ISubject
{
    public string Name => "boy";

    const string Skin = "#ffd6b3", Hair = "#8a5a3b", Shirt = Blue;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return SmileLevel();
        yield return Brim();
        yield return Quiff();
    }

    /// <summary>Ears, round face and a short fringe of hair; <paramref name="hair"/> false leaves the top bare (under a cap).</summary>
    static string Head(float cx, float cy, float r, bool hair = true)
    {
        // The ears come first so the face covers their inner halves. With r = 200 each ear is
        // centred 196 from the middle with radius 40, so it sticks out to 236.
        string ears = Circle(cx - r * 0.98f, cy + r * 0.08f, r * 0.2f, Skin, Ink, Bold) + Circle(cx + r * 0.98f, cy + r * 0.08f, r * 0.2f, Skin, Ink, Bold)
                    + Line($"M {F(cx - r * 1.02f)} {F(cy + r * 0.02f)} Q {F(cx - r * 0.92f)} {F(cy + r * 0.1f)} {F(cx - r * 1.0f)} {F(cy + r * 0.16f)}", Ink, Fine)
                    + Line($"M {F(cx + r * 1.02f)} {F(cy + r * 0.02f)} Q {F(cx + r * 0.92f)} {F(cy + r * 0.1f)} {F(cx + r * 1.0f)} {F(cy + r * 0.16f)}", Ink, Fine);
        string face = Circle(cx, cy, r, Skin, Ink, Bold);
        if (!hair) return ears + face;
        // The crown's control points sit at 1.36 r because a cubic curve stays inside its
        // controls: its top is 0.25 * 0.05 + 0.75 * 1.36 = 1.0325 r above the centre, just clear
        // of the face circle. The curves after it run back from right to left and cut the
        // scalloped fringe.
        string top = $"M {F(cx - r * 1.02f)} {F(cy - r * 0.05f)} C {F(cx - r * 1.06f)} {F(cy - r * 1.36f)} {F(cx + r * 1.06f)} {F(cy - r * 1.36f)} {F(cx + r * 1.02f)} {F(cy - r * 0.05f)} " +
                     $"Q {F(cx + r * 0.85f)} {F(cy - r * 0.62f)} {F(cx + r * 0.42f)} {F(cy - r * 0.56f)} Q {F(cx + r * 0.2f)} {F(cy - r * 0.8f)} {F(cx - r * 0.02f)} {F(cy - r * 0.56f)} " +
                     $"Q {F(cx - r * 0.3f)} {F(cy - r * 0.8f)} {F(cx - r * 0.5f)} {F(cy - r * 0.5f)} Q {F(cx - r * 0.9f)} {F(cy - r * 0.5f)} {F(cx - r * 1.02f)} {F(cy - r * 0.05f)} Z";
        return ears + face + Path(top, Hair, Ink, Bold);
    }

    static string Nose(float cx, float cy) => Line($"M {F(cx - 8)} {F(cy - 12)} Q {F(cx + 10)} {F(cy)} {F(cx - 6)} {F(cy + 10)}", Ink, Mid);

    /// <summary>A t-shirt torso from the neck down to the card's bottom.</summary>
    static string Torso(float cx, float top, float half) =>
        Path($"M {F(cx - half)} 1070 L {F(cx - half)} {F(top + 90)} Q {F(cx - half)} {F(top)} {F(cx - half * 0.4f)} {F(top)} L {F(cx + half * 0.4f)} {F(top)} " +
             $"Q {F(cx + half)} {F(top)} {F(cx + half)} {F(top + 90)} L {F(cx + half)} 1070 Z", Shirt, Ink, Bold)
        + Path($"M {F(cx - 42)} {F(top)} Q {F(cx)} {F(top + 46)} {F(cx + 42)} {F(top)} Z", Skin, Ink, Mid);

    /// <summary>The smile drawn as an open grin: the stroke's arc filled up to a gentle top lip.</summary>
    static string Grin(List<Vector2> arc)
    {
        // The arc must hold at least one point, as an empty list throws here. The grin is closed
        // from the last point back to the first, so these two ends are the corners of the mouth.
        var a = arc[0];
        var b = arc[^1];
        var mid = (a + b) / 2;
        // The control point is 18 below the chord's middle, and a quadratic curve reaches half of
        // that, so the top lip sags by 9. For SmileArc the corners are at about y 686 and the lip
        // at about 695.
        string d = PathBuilder.Smooth(arc) + $" Q {F(mid.X)} {F(mid.Y + 18)} {F(a.X)} {F(a.Y)} Z";
        // The middle point is taken as the lowest one, which holds for an arc symmetrical about
        // its bottom such as SmileArc. The tongue is placed 16 above it.
        var low = arc[arc.Count / 2];
        return Path(d, Ink, Ink, Mid)
             + Ellipse(low.X, low.Y - 16, 34, 14, "#ff7f9b");
    }

    // ---- a boy's face missing his smile -------------------------------------------------------------

    static readonly Vector2 faceC = new(360, 600);
    const float faceR = 200;
    /// <summary>
    /// Angles run from 155 to 25 through 90, which is the bottom because y grows downward. The
    /// stroke therefore goes from about (260, 686) through (360, 750) to (460, 686).
    /// </summary>
    static List<Vector2> SmileArc() => Arc(new Vector2(360, 640), 110, 155, 25); // right to left reads either way

    static LevelDesign SmileLevel()
    {
        var d = new LevelDesign { subject = "boy", variant = "smile", title = "a boy missing his smile", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Sky), Dots(0)));
        d.before.Add(Piece.Image(Torso(360, 820, 200)));
        d.before.Add(Piece.Image(Head(faceC.X, faceC.Y, faceR), Eyes(290, 430, 590, 15), Nose(360, 650), Cheeks(255, 465, 675, 22, 12)));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(SmileArc()), [0f, 0.5f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Sky), Dots(0)));
        d.after.Add(Piece.Image(Torso(360, 820, 200)));
        // The sway is anchored at the neck, just under the chin at 600 + 200 = 800, and the torso
        // stays still in the piece below. Grin is built from the same arc as the part, so it opens
        // upward from the line the player drew.
        d.after.Add(Piece.Anim("sway", new(360, 830), Head(faceC.X, faceC.Y, faceR), HappyEyes(290, 430, 592, 16), Nose(360, 650),
            Cheeks(250, 470, 665, 26, 15), Grin(SmileArc())));
        d.after.Add(Sparkles((120, 330, 28), (600, 320, 22), (610, 860, 26), (110, 880, 18)));
        return d;
    }

    // ---- a boy with a cap missing its brim ----------------------------------------------------------

    static readonly Vector2 capC = new(360, 640);
    const float capR = 180;
    const string Cap = Red;
    /// <summary>
    /// The middle of this curve is at (575 + 705) / 2 = 640. BrimArt's lower edge has its middle at
    /// 644 and its upper one at 598, so the stroke follows the front lip of the finished brim.
    /// </summary>
    const string BrimPath = "M 168 575 Q 360 705 552 575";

    /// <summary>
    /// At its base, y 590, the dome spans x 176 to 544, while the head circle there spans about 187
    /// to 533, so the cap covers the bare top that Head leaves with hair set to false.
    /// </summary>
    static string CapDome() =>
        Path($"M 176 590 C 172 330 548 330 544 590 Z", Cap, Ink, Bold)
        + Line("M 360 372 L 360 585", Ink, Fine) + Circle(360, 370, 14, Cap, Ink, Mid)
        + Kit.Shine("M 240 500 Q 252 440 300 412", 12, 0.55f);

    static string BrimArt() =>
        Path("M 160 572 Q 360 716 560 572 Q 540 548 512 556 Q 360 640 208 556 Q 180 548 160 572 Z", Cap, Ink, Bold)
        + Path("M 160 572 Q 360 716 560 572 Q 360 690 160 572 Z", Ink, opacity: 0.15f);

    static LevelDesign Brim()
    {
        var d = new LevelDesign { subject = "boy", variant = "brim", title = "a boy with a cap missing its brim", difficulty = 1, offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Mint), Dots(1)));
        d.before.Add(Piece.Image(Torso(360, 840, 190)));
        d.before.Add(Piece.Image(Head(capC.X, capC.Y, capR, hair: false), Eyes(295, 425, 660, 14), Nose(360, 712), Kit.Smile(360, 760, 30, 10)));
        d.before.Add(Piece.Image(CapDome()));
        d.parts.Add(new PartDesign(BrimPath, [0f, 0.5f, 1f], Cap, 22));
        d.after.Add(Piece.Image(Card(Mint), Dots(1)));
        d.after.Add(Piece.Image(Torso(360, 840, 190)));
        // Cap and brim share the head's piece so that they bob as one. BrimArt comes last because
        // it overlaps the dome's lower corners.
        d.after.Add(Piece.Anim("bob", new(360, 640), Head(capC.X, capC.Y, capR, hair: false), HappyEyes(295, 425, 664, 15), Nose(360, 712),
            Cheeks(262, 458, 735, 24, 13), Laugh(360, 752, 44, 44), CapDome(), BrimArt()));
        d.after.Add(Piece.Anim("pulse", null, Kit.Star(130, 330, 30), Kit.Star(592, 320, 24), Kit.Twinkle(610, 560, 22), Kit.Twinkle(112, 600, 18)));
        return d;
    }

    // ---- a boy with a balloon missing his quiff and the balloon's string -----------------------------

    static readonly Vector2 qC = new(270, 610);
    const float qR = 150;
    /// <summary>
    /// Starts at (245, 474), below the hair's crown at about y 455 and so rooted in it, then climbs
    /// and curls over to end free at (342, 410).
    /// </summary>
    static List<Vector2> QuiffPoints() => [P(245, 474), P(226, 420), P(244, 372), P(292, 350), P(336, 368), P(342, 410)];
    /// <summary>
    /// Runs from the boy's hand, the circle at (476, 724), up to y 470. That is above the balloon's
    /// bottom at 488, so the string's end disappears once the balloon is painted over it.
    /// </summary>
    static List<Vector2> StringPoints() => Wave(P(478, 718), P(520, 470), 62, 1f, 10);
    static readonly Vector2 balloon = new(520, 388);

    /// <summary>
    /// Within this class the name means this method, so the subject class called Balloon in the
    /// same namespace needs a qualified name here.
    /// </summary>
    static string Balloon(float dy = 0) =>
        Ellipse(balloon.X, balloon.Y + dy, 88, 100, Red, Ink, Bold)
        + Path($"M {F(balloon.X)} {F(balloon.Y + dy + 98)} L {F(balloon.X - 14)} {F(balloon.Y + dy + 120)} L {F(balloon.X + 14)} {F(balloon.Y + dy + 120)} Z", Red, Ink, Mid)
        + Kit.Shine($"M {F(balloon.X - 52)} {F(balloon.Y + dy - 30)} Q {F(balloon.X - 44)} {F(balloon.Y + dy - 70)} {F(balloon.X - 10)} {F(balloon.Y + dy - 80)}", 13, 0.6f);

    static string BalloonBoy(bool laugh)
    {
        // The sleeve is an ink stroke 34 wide under a shirt stroke 20 wide, with the hand over its
        // end. It is joined on last, so the arm passes in front of the torso.
        string arm = Line("M 350 850 Q 440 840 470 740", Ink, 34) + Line("M 350 850 Q 440 840 470 740", Shirt, 20)
                   + Circle(476, 724, 26, Skin, Ink, Bold);
        string face = laugh
            ? HappyEyes(220, 320, 604, 13) + Cheeks(195, 345, 660, 20, 11) + Laugh(270, 664, 34, 36)
            : Eyes(220, 320, 600, 12) + Kit.Smile(270, 675, 26, 8);
        return Torso(270, 755, 150) + Head(qC.X, qC.Y, qR) + Nose(270, 640) + face + arm;
    }

    static LevelDesign Quiff()
    {
        var d = new LevelDesign { subject = "boy", variant = "quiff", title = "a boy missing his quiff and his balloon's string", difficulty = 2, sound = "pop", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(2)));
        d.before.Add(Piece.Image(BalloonBoy(false)));
        d.before.Add(Piece.Image(Balloon()));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(QuiffPoints()), [0f, 0.6f, 1f], Hair, 20));
        // One full wave has its crests at a quarter and three quarters of its length, so the inner
        // checks sit there and a straight line between the ends would miss them.
        d.parts.Add(new PartDesign(PathBuilder.Smooth(StringPoints()), [0f, 0.25f, 0.75f, 1f], Ink, 7));
        d.after.Add(Piece.Image(Card(Lemon), Dots(2)));
        // The 34 wide ink under the 20 wide hair gives the finished quiff a 7 wide outline, while
        // its coloured core matches the width of the part.
        d.after.Add(Piece.Anim("bob", new(270, 800), BalloonBoy(true), Line(PathBuilder.Smooth(QuiffPoints()), Ink, 34), Line(PathBuilder.Smooth(QuiffPoints()), Hair, 20)));
        // The anchor is the string's lower end, so string and balloon swing together about the
        // hand. The string comes first to keep its top behind the balloon.
        d.after.Add(Piece.Anim("sway", new(478, 718), Line(PathBuilder.Smooth(StringPoints()), Ink, 7), Balloon()));
        d.after.Add(Sparkles((110, 330, 24), (620, 620, 22), (120, 900, 20)));
        return d;
    }
}
