/*
 * Builds two snowman levels, one missing the carrot nose, the other both stick arms and the
 * hanging end of the scarf. Helpers return markup for the scene and for bits of the snowman, and
 * each level stacks them from back to front, leaving the missing bits out of the before scene and
 * putting them into the after scene. The nose, arm and scarf points are shared by the parts and
 * the finished art, so moving a point moves both. The face is swapped between scenes: coal smile
 * before, laugh after.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A snowman in a top hat and a red scarf, with a carrot nose and stick arms.</summary>
public sealed class Snowman : ISubject
{
    public string Name => "snowman";

    const string Snow = "#ffffff", SnowShade = "#dfe9f5", Hat = "#4a3f5c", Scarf = Red, Carrot = Orange, Stick = Brown;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Nose();
        yield return ArmsAndScarf();
    }

    static string Scene(string card) => Card(card) + Ground(Snow, 945, 12) + Path("M 40 945 Q 200 933 360 945 Q 520 957 680 941", "none", SnowShade, 6);

    /// <summary>
    /// The pattern picks one of two fixed sets, so it must be 0 or 1; another value throws on the
    /// array index. A level passes the same number in both scenes so that the flakes keep their
    /// places.
    /// </summary>
    static string Snowflakes(int pattern)
    {
        var sets = new[] { new[] { (110f, 300f), (600f, 280f), (640f, 600f), (90f, 640f), (560f, 420f), (150f, 460f) },
                           new[] { (130f, 270f), (590f, 330f), (620f, 700f), (100f, 560f), (520f, 250f), (200f, 380f) } };
        return string.Concat(sets[pattern].Select(p => Circle(p.Item1, p.Item2, 9, Snow, Ink, 3)));
    }

    static string Body() =>
        Shadow(360, 985, 170, 16)
        + Circle(360, 800, 190, Snow, Ink, Bold)
        + Path("M 250 930 Q 360 990 470 930 Q 360 960 250 930 Z", SnowShade)
        + Circle(360, 720, 13, Ink) + Circle(360, 790, 13, Ink) + Circle(360, 860, 13, Ink);

    static string Head() => Circle(360, 480, 122, Snow, Ink, Bold) + Kit.Shine("M 280 420 Q 292 388 322 376", 10, 0.9f)
                            + Path("M 290 560 Q 360 600 430 560 Q 360 584 290 560 Z", SnowShade);

    static string TopHat() =>
        Rect(292, 250, 136, 122, Hat, Ink, Bold, rx: 10) + Rect(292, 330, 136, 26, Scarf, Ink, Mid)
        + Ellipse(360, 374, 110, 20, Hat, Ink, Bold);

    static string ScarfWrap() =>
        Path("M 246 592 Q 360 640 474 592 L 478 628 Q 360 690 242 628 Z", Scarf, Ink, Bold)
        + Line("M 290 612 L 300 654 M 340 622 L 344 664 M 390 622 L 386 664 M 432 612 L 424 654", "#ffffff", 5, 0.5f);

    static string CoalSmile(float y, float depth)
    {
        // The arc's centre lies at y - depth and its radius is fixed at 60, so both arguments only
        // shift the smile up or down. With (565, 10) the centre is (360, 555), and the angles 30
        // to 150 take the lower side of the circle.
        var pts = Arc(new Vector2(360, y - depth), 60, 30, 150, 30);
        return string.Concat(pts.Select(p => Circle(p.X, p.Y, 7, Ink)));
    }

    /// <summary>
    /// The two crease marks sit at fixed offsets from the top and bottom corners, not scaled to the
    /// carrot. For the shared nose points the first runs from (392, 484) to (406, 494), inside the
    /// outline; a much shorter or thinner carrot would leave the marks sticking out.
    /// </summary>
    static string CarrotArt(Vector2 top, Vector2 tip, Vector2 bottom) =>
        Path($"M {F(top.X)} {F(top.Y)} L {F(tip.X)} {F(tip.Y)} L {F(bottom.X)} {F(bottom.Y)} Z", Carrot, Ink, Mid)
        + Line($"M {F(top.X + 30)} {F(top.Y + 14)} L {F(top.X + 44)} {F(top.Y + 24)} M {F(top.X + 60)} {F(bottom.Y - 12)} L {F(top.X + 74)} {F(bottom.Y - 20)}", Ink, Fine);

    // ---- a snowman missing his carrot nose ------------------------------------------------------------

    static readonly Vector2 noseTop = new(362, 470), noseTip = new(516, 504), noseBottom = new(362, 532);

    static LevelDesign Nose()
    {
        var d = new LevelDesign { subject = "snowman", variant = "nose", title = "a snowman missing his carrot nose", difficulty = 1, sound = "chime", offset = new(360, 620) };
        d.before.Add(Piece.Image(Scene(Sky), Snowflakes(0)));
        d.before.Add(Piece.Image(Body(), StickArms(false)));
        d.before.Add(Piece.Image(Head(), ScarfWrap(), ScarfEnd(), TopHat(), Eyes(315, 410, 440, 13), CoalSmile(565, 10)));
        // The tip falls at the middle check because both sides are nearly equal, about 158 and 157
        // long. Moving noseTip up or down shifts that balance, and then 0.5 no longer marks the
        // tip.
        d.parts.Add(new PartDesign(PathBuilder.Through([noseTop, noseTip, noseBottom]), [0f, 0.5f, 1f], Carrot, 14));
        d.after.Add(Piece.Image(Scene(Sky)));
        d.after.Add(Piece.Anim("bob", null, Snowflakes(0)));
        d.after.Add(Piece.Image(Body(), StickArms(false)));
        // Everything above the neck shares this piece, so head, hat, scarf and face move together
        // while the body stays still. The carrot comes last so that it lies over the face.
        d.after.Add(Piece.Anim("sway", new(360, 600), Head(), ScarfWrap(), ScarfEnd(), TopHat(), HappyEyes(315, 410, 442, 14), Cheeks(290, 450, 530, 20, 11),
            Laugh(360, 548, 40, 38), CarrotArt(noseTop, noseTip, noseBottom)));
        return d;
    }

    // ---- a snowman missing his two stick arms and his scarf's end -------------------------------------

    static List<Vector2> LeftArm() => [P(212, 742), P(116, 700), P(132, 588)];
    static List<Vector2> RightArm() => [P(508, 742), P(604, 700), P(588, 588)];
    static List<Vector2> TailPoints() => Wave(P(352, 668), P(352, 905), 63, 1f, 10);

    static string StickArm(List<Vector2> arm, bool right)
    {
        // The last point is taken as the hand, so the list must run from the shoulder outwards and
        // must not be empty.
        var hand = arm[^1];
        float s = right ? 1 : -1;
        // The sign s mirrors the twigs so that the second one points away from the body: the left
        // hand at (132, 588) gets twig ends at (154, 554) and (106, 562).
        string twigs = $"M {F(hand.X)} {F(hand.Y)} L {F(hand.X - 22 * s)} {F(hand.Y - 34)} M {F(hand.X)} {F(hand.Y)} L {F(hand.X + 26 * s)} {F(hand.Y - 26)}";
        return Line(PathBuilder.Through(arm), Stick, 16) + Line(twigs, Stick, 9);
    }

    static string StickArms(bool _) => StickArm(LeftArm(), false) + StickArm(RightArm(), true);

    static string ScarfTail() =>
        Line(PathBuilder.Smooth(TailPoints()), Ink, 36) + Line(PathBuilder.Smooth(TailPoints()), Scarf, 22)
        + Line("M 318 896 L 312 924 M 352 905 L 352 934 M 386 896 L 392 924", Scarf, 8);

    /// <summary>A short straight end of the scarf hanging from the knot (when the scarf is not the missing part).</summary>
    static string ScarfEnd() =>
        Path("M 392 640 L 436 640 L 446 770 L 402 776 Z", Scarf, Ink, Bold)
        + Line("M 408 776 L 406 800 M 424 774 L 424 798 M 440 772 L 442 796", Scarf, 7);

    static LevelDesign ArmsAndScarf()
    {
        var d = new LevelDesign { subject = "snowman", variant = "arms-scarf", title = "a snowman missing his stick arms and his scarf", difficulty = 3, offset = new(360, 620) };
        d.before.Add(Piece.Image(Scene(Lilac), Snowflakes(1)));
        d.before.Add(Piece.Image(Body(), Head(), ScarfWrap(), TopHat(), Eyes(315, 410, 440, 13), CarrotArt(noseTop, noseTip, noseBottom), CoalSmile(565, 10)));
        d.parts.Add(new PartDesign(PathBuilder.Through(LeftArm()), [0f, 0.5f, 1f], Stick, 16));
        d.parts.Add(new PartDesign(PathBuilder.Through(RightArm()), [0f, 0.5f, 1f], Stick, 16));
        // The tail makes one full wave, so its two widest swings lie at a quarter and three
        // quarters of the way, where the middle checks sit.
        d.parts.Add(new PartDesign(PathBuilder.Smooth(TailPoints()), [0f, 0.25f, 0.75f, 1f], Scarf, 22));
        d.after.Add(Piece.Image(Scene(Lilac)));
        d.after.Add(Piece.Anim("bob", null, Snowflakes(1)));
        // Each arm is a piece of its own, given its shoulder as the point to sway about. The arms
        // are added before the body, which then hides the shoulders, about 31 inside its edge.
        d.after.Add(Piece.Anim("sway", LeftArm()[0], StickArm(LeftArm(), false)));
        d.after.Add(Piece.Anim("sway", RightArm()[0], StickArm(RightArm(), true)));
        d.after.Add(Piece.Image(Body(), ScarfTail(), Head(), ScarfWrap(), TopHat(), HappyEyes(315, 410, 442, 14), Cheeks(290, 450, 530, 20, 11),
            Laugh(360, 548, 40, 38), CarrotArt(noseTop, noseTip, noseBottom)));
        return d;
    }
}
