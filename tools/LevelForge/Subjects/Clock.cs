/*
 * Draws three clock puzzles as SVG text: a wall clock without hands, a pendulum clock without
 * hands and pendulum, and an alarm clock without hands and bells. Hands, Ticks and Face are
 * shared, and the static centres and paths place strokes and finished art alike. Angles are in
 * degrees with 0 to the right and -90 straight up, growing clockwise. Static fields are set in
 * written order, so a centre has to stand above the paths built from it.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>Clocks: a round wall clock, a wooden pendulum clock and a twin-bell alarm clock, each with a little face.</summary>
public sealed class Clock : ISubject
{
    public string Name => "clock";

    const string Wood = "#c98b5a", Brass = "#f2b84b";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return WallClock();
        yield return PendulumClock();
        yield return AlarmClock();
    }

    /// <summary>The two hands as one V: hour hand tip, in to the centre, out to the minute hand tip.</summary>
    static (string path, float corner) Hands(Vector2 centre, float hourDeg, float hourLen, float minuteDeg, float minuteLen)
    {
        // The path is two straight runs as long as the hands, so the corner comes after hourLen of
        // the total length. For the wall clock that is 112 / (112 + 158), about 0.41, and the
        // level uses it as the middle check. At least one length must be above zero.
        var path = PathBuilder.Through([OnCircle(centre, hourLen, hourDeg), centre, OnCircle(centre, minuteLen, minuteDeg)]);
        return (path, hourLen / (hourLen + minuteLen));
    }

    static string Ticks(Vector2 centre, float r, float big)
    {
        string s = "";
        for (int i = 0; i < 12; i++)
        {
            if (i == 6) continue; // the face sits there
            // Mark 0 is at twelve o'clock and the marks step 30 degrees clockwise. Marks 0, 3 and
            // 9 become bars and the others dots: with r 160 and big 30 a bar runs from radius 160
            // to 130 and a dot sits at 150.
            float a = i * 30 - 90;
            s += i % 3 == 0
                ? Line(PathBuilder.Through([OnCircle(centre, r, a), OnCircle(centre, r - big, a)]), Ink, Mid)
                : Circle(OnCircle(centre, r - big / 3, a).X, OnCircle(centre, r - big / 3, a).Y, 5, Ink);
        }
        return s;
    }

    static string Face(float cx, float y, bool happy, float s = 1) => happy
        ? HappyEyes(cx - 42 * s, cx + 42 * s, y, 11 * s) + Cheeks(cx - 72 * s, cx + 72 * s, y + 34 * s, 16 * s, 9 * s) + Laugh(cx, y + 26 * s, 24 * s, 26 * s)
        : Eyes(cx - 42 * s, cx + 42 * s, y, 11 * s) + Smile(cx, y + 34 * s, 13 * s, 5);

    // Wall clock: frame r 215 about (360, 600).
    static readonly Vector2 wallCentre = new(360, 600);
    /// <summary>
    /// The hands show about ten past ten: -148 is 302 degrees clockwise from the top, just past the
    /// ten, and -32 is 58 degrees, nearly ten minutes.
    /// </summary>
    static readonly (string path, float corner) wallHands = Hands(wallCentre, -148, 112, -32, 158);

    static string WallClockArt(bool happy) =>
        Circle(360, 600, 215, Orange, Ink, Bold) + Circle(360, 600, 178, Cream, Ink, Mid)
        + Kit.Shine("M 196 520 Q 214 452 268 414", 14, 0.7f)
        + Ticks(wallCentre, 160, 30) + Face(360, 690, happy) + Circle(360, 600, 14, Ink);

    static LevelDesign WallClock()
    {
        var d = new LevelDesign { subject = "clock", variant = "hands", title = "a clock missing its hands", difficulty = 1, offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Sky), Dots(1), Circle(360, 372, 9, Ink)));
        d.before.Add(Piece.Image(WallClockArt(false)));
        d.parts.Add(new PartDesign(wallHands.path, [0f, wallHands.corner, 1f], Ink, 12));
        d.after.Add(Piece.Image(Card(Sky), Dots(1), Circle(360, 372, 9, Ink)));
        // The clock swings about the nail at (360, 372), which stays still in the background
        // piece. The red hub goes on last and covers the point where the hands meet.
        d.after.Add(Piece.Anim("sway", new(360, 372), WallClockArt(true), Line(wallHands.path, Ink, 12), Circle(360, 600, 16, Red, Ink, Fine)));
        d.after.Add(Piece.Anim("bob", null, Heart(130, 880, 26), Heart(590, 860, 22, Pink), Heart(560, 980, 16)));
        d.after.Add(Sparkles((120, 320, 26), (610, 330, 30)));
        return d;
    }

    // Pendulum clock: a wooden case, the dial at (360, 450), the pendulum swinging from (360, 640).
    static readonly Vector2 dialCentre = new(360, 450);
    static readonly (string path, float corner) dialHands = Hands(dialCentre, -60, 84, -130, 118);
    static readonly Vector2 bob = new(360, 935);
    const float bobRadius = 44;
    /// <summary>
    /// Rod and ring form one stroke: the rod stops at the ring's top, 935 - 44 = 891, and slicing
    /// the arc from its first C drops the arc's opening move so the pen is not lifted. The same arc
    /// is built twice, once for its text and once to find that C, so both calls need the same
    /// arguments.
    /// </summary>
    static readonly string pendulumPath = PathBuilder.Start(360, 660).L(360, bob.Y - bobRadius)
        + " " + PathBuilder.Smooth(Arc(bob, bobRadius, -90, 270, 15)).ToString()[PathBuilder.Smooth(Arc(bob, bobRadius, -90, 270, 15)).ToString().IndexOf('C')..];

    static string Case(bool happy) =>
        Path("M 220 1010 L 220 600 L 500 600 L 500 1010 Q 500 1030 480 1030 L 240 1030 Q 220 1030 220 1010 Z", Wood, Ink, Bold)
        + Rect(262, 640, 196, 360, "#5b3b56", Ink, Mid, rx: 20)
        + Path("M 190 460 Q 190 270 360 270 Q 530 270 530 460 L 530 590 Q 530 612 508 612 L 212 612 Q 190 612 190 590 Z", Wood, Ink, Bold)
        + Circle(360, 450, 138, Cream, Ink, Mid) + Ticks(dialCentre, 124, 24)
        + Face(360, 530, happy, 0.75f) + Circle(360, 450, 11, Ink);

    static LevelDesign PendulumClock()
    {
        var d = new LevelDesign { subject = "clock", variant = "pendulum", title = "a pendulum clock missing its hands and pendulum", difficulty = 2, sound = "chime", offset = new(360, 650) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(3), Shadow(360, 1032, 170)));
        d.before.Add(Piece.Image(Case(false)));
        d.parts.Add(new PartDesign(dialHands.path, [0f, dialHands.corner, 1f], Ink, 10));
        // The rod is 231 long and the ring about 276, so the ring starts near 0.46. That puts 0.72
        // near the ring's bottom and 0.88 a little past its left side; the last check stays short
        // of the end, which meets the rod again.
        d.parts.Add(new PartDesign(pendulumPath, [0f, 0.72f, 0.88f], Brass, 14));
        d.after.Add(Piece.Image(Card(Lemon), Dots(3), Shadow(360, 1032, 170)));
        d.after.Add(Piece.Image(Case(true), Line(dialHands.path, Ink, 10), Circle(360, 450, 13, Red, Ink, Fine)));
        d.after.Add(Piece.Anim("sway", new(360, 660), Line("M 360 660 L 360 891", Ink, 16), Line("M 360 660 L 360 891", Brass, 8),
            Circle(bob.X, bob.Y, bobRadius, Brass, Ink, Bold), Kit.Shine("M 338 922 Q 344 906 358 902", 8, 0.8f)));
        d.after.Add(Piece.Anim("bob", null, Note(120, 420, 24), Note(600, 380, 20), Note(590, 700, 18)));
        return d;
    }

    // Alarm clock: a red body about (360, 660) with two bells on top and two feet.
    static readonly Vector2 alarmCentre = new(360, 660);
    static readonly (string path, float corner) alarmHands = Hands(alarmCentre, -138, 95, -42, 132);
    static readonly Vector2 leftBell = new(234, 500), rightBell = new(486, 500);
    /// <summary>
    /// A level dome spans 180 to 360 degrees. Turned by -25 it spans 155 to 335, and the right bell
    /// turned by 25 spans 205 to 385; the same tilts are passed to Bell in AlarmClock and must
    /// agree.
    /// </summary>
    static readonly string leftBellPath = PathBuilder.Smooth(Arc(leftBell, 74, 155, 335, 15));
    static readonly string rightBellPath = PathBuilder.Smooth(Arc(rightBell, 74, 205, 385, 15));

    static string Bell(Vector2 c, float tilt) =>
        Rotated(tilt, c.X, c.Y, Path($"M {c.X - 74} {c.Y} A 74 74 0 0 1 {c.X + 74} {c.Y} Z", Yellow, Ink, Bold),
            Circle(c.X, c.Y - 80, 10, Yellow, Ink, Mid), Kit.Shine($"M {c.X - 48} {c.Y - 18} Q {c.X - 40} {c.Y - 46} {c.X - 14} {c.Y - 56}", 10, 0.7f));

    /// <summary>
    /// The body is drawn at rest and shifted as a whole by dy, so hands or bells added outside it
    /// need the same shift.
    /// </summary>
    static string AlarmBody(bool happy, float dy = 0) =>
        Group($"translate(0 {dy})",
            Line("M 250 820 L 200 900", Ink, 16), Line("M 470 820 L 520 900", Ink, 16),
            Rect(336, 440, 48, 40, Ink, rx: 6), Line("M 300 470 Q 360 420 420 470", Ink, 12),
            Circle(360, 660, 200, Red, Ink, Bold), Circle(360, 660, 160, Cream, Ink, Mid),
            Kit.Shine("M 196 600 Q 210 530 262 490", 14, 0.6f), Ticks(alarmCentre, 146, 26), Face(360, 742, happy, 0.85f), Circle(360, 660, 12, Ink));

    static LevelDesign AlarmClock()
    {
        var d = new LevelDesign { subject = "clock", variant = "alarm", title = "an alarm clock missing its hands and bells", difficulty = 3, sound = "bell", offset = new(360, 640) };
        d.before.Add(Piece.Image(Card(Mint), Dots(0), Shadow(360, 915, 190)));
        d.before.Add(Piece.Image(AlarmBody(false)));
        d.parts.Add(new PartDesign(leftBellPath, [0f, 0.5f, 1f], Yellow, 18));
        d.parts.Add(new PartDesign(alarmHands.path, [0f, alarmHands.corner, 1f], Ink, 10));
        d.parts.Add(new PartDesign(rightBellPath, [0f, 0.5f, 1f], Yellow, 18));
        // The clock jumps up by 30 in the finished picture, so its shadow shrinks from 190 to 150.
        // The hands and bells below get the same -30.
        d.after.Add(Piece.Image(Card(Mint), Dots(0), Shadow(360, 915, 150)));
        d.after.Add(Piece.Image(AlarmBody(true, -30), Group("translate(0 -30)", Line(alarmHands.path, Ink, 10), Circle(360, 660, 13, Orange, Ink, Fine))));
        d.after.Add(Piece.Anim("sway", new(360, 430), Group("translate(0 -30)", Bell(leftBell, -25), Bell(rightBell, 25),
            Line("M 150 420 L 116 394", Ink, Mid), Line("M 176 386 L 164 346", Ink, Mid), Line("M 570 420 L 604 394", Ink, Mid), Line("M 544 386 L 556 346", Ink, Mid))));
        d.after.Add(Piece.Image(Line("M 170 960 L 230 960", Ink, Mid, 0.5f), Line("M 490 960 L 550 960", Ink, Mid, 0.5f)));
        return d;
    }
}
