/*
 * Draws two levels about a baby: one lacks the curl on its head, the other its pacifier ring and
 * rattle handle. Levels yields a design from Curl and one from Pacifier; each lists the art of
 * pose 1, the strokes to draw, and the art of pose 2. Small helpers build the art that both poses
 * share, and constants hold the places and paths, so a drawn stroke and its finished version
 * coincide. Within a pose, later art covers earlier art, so the order of the pieces matters.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round-faced baby with one curl of hair, a pacifier and a rattle.</summary>
public sealed class Baby : ISubject
{
    /// <summary>
    /// Each design's subject must equal this, or Library.Designs throws.
    /// </summary>
    public string Name => "baby";

    const string Skin = "#ffdcc0", Hair = "#e0a86a", Onesie = Yellow, Soother = Teal;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Curl();
        yield return Pacifier();
    }

    /// <summary>
    /// The ears come first so that the face hides their inner halves. With r = 190 an ear's centre
    /// is 184.3 from the middle and its radius 32.3, so about 27 shows past the face.
    /// </summary>
    static string Head(Vector2 c, float r) =>
        Circle(c.X - r * 0.97f, c.Y + 14, r * 0.17f, Skin, Ink, Bold) + Circle(c.X + r * 0.97f, c.Y + 14, r * 0.17f, Skin, Ink, Bold)
        + Circle(c.X, c.Y, r, Skin, Ink, Bold)
        + Kit.Shine($"M {F(c.X - r * 0.7f)} {F(c.Y - r * 0.35f)} Q {F(c.X - r * 0.6f)} {F(c.Y - r * 0.65f)} {F(c.X - r * 0.3f)} {F(c.Y - r * 0.78f)}", 14, 0.5f);

    /// <summary>
    /// The hem stays at 1070 whatever top is, so a smaller top makes a taller body: 270 high from
    /// 800, 310 from 760.
    /// </summary>
    static string Onesie_(float cx, float top) =>
        Path($"M {F(cx - 150)} 1070 L {F(cx - 160)} {F(top + 100)} Q {F(cx - 150)} {F(top)} {F(cx - 60)} {F(top)} L {F(cx + 60)} {F(top)} Q {F(cx + 150)} {F(top)} {F(cx + 160)} {F(top + 100)} L {F(cx + 150)} 1070 Z", Onesie, Ink, Bold)
        + Path($"M {F(cx - 70)} {F(top)} Q {F(cx)} {F(top + 70)} {F(cx + 70)} {F(top)} Z", White, Ink, Mid)
        + Circle(cx - 30, top + 120, 12, Soother, Ink, Fine) + Circle(cx + 30, top + 120, 12, Soother, Ink, Fine);

    // ---- a baby missing the curl of hair on top --------------------------------------------------------

    static readonly Vector2 curlHead = new(360, 610);
    /// <summary>
    /// The crown lies at 610 - 190 = 420. The curl's centre at 332 plus its radius of 90 comes to
    /// 422, so the curl meets the head; change these values together.
    /// </summary>
    const float curlHeadR = 190;
    static readonly Vector2 curlC = new(372, 332);

    /// <summary>From the top of the head up the left, over the top and curling in on the right (turns 58 apart, so a narrower draw box).</summary>
    static List<Vector2> CurlPoints() => Spiral(curlC, 90, 22, 1.2f, 90);

    /// <summary>
    /// The same path is drawn twice, and the 30 wide ink leaves (30 - 16) / 2 = 7 of outline on
    /// each side of the hair.
    /// </summary>
    static string CurlArt() => Line(PathBuilder.Smooth(CurlPoints()), Ink, 30) + Line(PathBuilder.Smooth(CurlPoints()), Hair, 16);

    static LevelDesign Curl()
    {
        var d = new LevelDesign { subject = "baby", variant = "curl", title = "a baby missing the curl on its head", difficulty = 3, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Peach), Dots(1)));
        d.before.Add(Piece.Image(Onesie_(360, 800), Head(curlHead, curlHeadR), Eyes(292, 428, 620, 16), Cheeks(252, 468, 690, 30, 17), Kit.Smile(360, 710, 22, 8)));
        // Path, colour and width match the inner line of CurlArt, so the stroke and the finished
        // curl agree.
        d.parts.Add(new PartDesign(PathBuilder.Smooth(CurlPoints()), [0f, 0.3f, 0.71f, 1f], Hair, 16) { radius = 26 });
        d.after.Add(Piece.Image(Card(Peach), Dots(1)));
        d.after.Add(Piece.Image(Onesie_(360, 800)));
        // Head, curl and face share one piece so that they move as one while the body stays still.
        // The point (360, 780) lies just above the chin at 610 + 190 = 800.
        d.after.Add(Piece.Anim("sway", new(360, 780), Head(curlHead, curlHeadR), CurlArt(), HappyEyes(292, 428, 624, 17), Cheeks(248, 472, 686, 34, 19), Laugh(360, 700, 34, 40)));
        d.after.Add(Piece.Anim("bob", null, Heart(120, 420, 26, Pink), Heart(610, 460, 22, Red), Heart(600, 760, 18, Pink), Heart(110, 740, 18, Red)));
        return d;
    }

    // ---- a baby missing its pacifier's ring and its rattle's handle ---------------------------------------

    static readonly Vector2 pHead = new(330, 560);
    const float pHeadR = 175;
    /// <summary>
    /// The ring's top edge, 712 - 46 = 666, lies behind the shield, which reaches down to 690, so
    /// the ring seems to hang from it.
    /// </summary>
    static readonly Vector2 ringC = new(330, 712);
    const float ringR = 46;
    /// <summary>
    /// Runs from the hand up to the ball: its upper end is about 57 from rattleBall, just outside
    /// the ball's radius of 54.
    /// </summary>
    const string HandlePath = "M 548 880 L 606 646";
    static readonly Vector2 rattleBall = new(614, 590);

    static string Shield() => Ellipse(330, 660, 62, 30, Soother, Ink, Bold) + Circle(330, 660, 12, White, Ink, Fine);

    /// <summary>
    /// Only the finished pose passes true, which adds two arcs above the ball.
    /// </summary>
    static string RattleTop(bool shake) =>
        Circle(rattleBall.X, rattleBall.Y, 54, Pink, Ink, Bold) + Circle(rattleBall.X - 18, rattleBall.Y - 14, 10, White, opacity: 0.7f)
        + Circle(rattleBall.X + 20, rattleBall.Y + 12, 9, Yellow, Ink, Fine) + Circle(rattleBall.X - 14, rattleBall.Y + 22, 8, Teal, Ink, Fine)
        + (shake ? Line($"M {F(rattleBall.X - 40)} {F(rattleBall.Y - 76)} Q {F(rattleBall.X)} {F(rattleBall.Y - 92)} {F(rattleBall.X + 40)} {F(rattleBall.Y - 76)}", Ink, Fine)
                   + Line($"M {F(rattleBall.X - 56)} {F(rattleBall.Y - 100)} Q {F(rattleBall.X)} {F(rattleBall.Y - 122)} {F(rattleBall.X + 56)} {F(rattleBall.Y - 100)}", Ink, Fine) : "");

    /// <summary>
    /// The hand's circle covers the lower end of HandlePath at (548, 880), so the arm must be drawn
    /// after the handle to seem to grip it.
    /// </summary>
    static string Arm() => Line("M 440 830 Q 520 850 552 880", Ink, 50) + Line("M 440 830 Q 520 850 552 880", Onesie, 34)
                           + Circle(556, 872, 30, Skin, Ink, Bold);

    static string HandleArt() => Line(HandlePath, Ink, 28) + Line(HandlePath, Soother, 14) + Circle(548, 886, 14, Soother, Ink, Mid);

    /// <summary>
    /// Part of both poses and not a stroke to draw. It sits on this smaller head, whose crown is at
    /// 560 - 175 = 385.
    /// </summary>
    static string SmallCurl() =>
        Line(PathBuilder.Smooth(Spiral(new Vector2(340, 350), 34, 10, 0.9f, 90)), Ink, 24) + Line(PathBuilder.Smooth(Spiral(new Vector2(340, 350), 34, 10, 0.9f, 90)), Hair, 12);

    static LevelDesign Pacifier()
    {
        var d = new LevelDesign { subject = "baby", variant = "pacifier", title = "a baby missing its pacifier ring and its rattle handle", difficulty = 2, sound = "bell", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Mint), Dots(2)));
        d.before.Add(Piece.Image(Onesie_(330, 760), Head(pHead, pHeadR), SmallCurl(), Eyes(268, 392, 560, 15), Cheeks(228, 432, 630, 28, 16), Shield()));
        d.before.Add(Piece.Image(RattleTop(false), Arm()));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(Circle(ringC, ringR, -90)), [0f, 0.33f, 0.6f, 0.85f, 1f], Soother, 12));
        // The handle is straight, so its two ends are enough; the ring above also needs fractions
        // in between to hold its round shape.
        d.parts.Add(new PartDesign(HandlePath, [0f, 1f], Soother, 14));
        d.after.Add(Piece.Image(Card(Mint), Dots(2)));
        // The ring goes before the shield, which covers its top. Its widths of 22 and 12 leave 5
        // of ink on each side, and 12 is also the width of the stroke.
        d.after.Add(Piece.Image(Onesie_(330, 760), Head(pHead, pHeadR), SmallCurl(), HappyEyes(268, 392, 562, 16), Cheeks(224, 436, 626, 32, 18),
            Circle(ringC.X, ringC.Y, ringR, "none", Ink, 22), Circle(ringC.X, ringC.Y, ringR, "none", Soother, 12), Shield()));
        // Handle and ball move together about the handle's lower end, while the arm, a separate
        // piece added next, stays still in front.
        d.after.Add(Piece.Anim("sway", new(548, 880), HandleArt(), RattleTop(true)));
        d.after.Add(Piece.Image(Arm()));
        d.after.Add(Piece.Anim("bob", null, Note(120, 420, 22, Ink), Note(560, 400, 18, Ink), Heart(110, 760, 20, Pink)));
        return d;
    }
}
