/*
 * Draws two birthday cake puzzles as SVG text: one lacks its wave of frosting, the other its three
 * candle flames. Levels yields them in turn, building a level only when the caller's loop reaches
 * it. A level method fills three lists: the unfinished picture in before, the strokes to draw in
 * parts, and the finished, partly animated picture in after. Joining order is painting order, so
 * later shapes cover earlier ones. Strokes and finished art come from the same paths or numbers,
 * which keeps them lined up.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A big pink birthday cake on a plate, with candles on top and cream frosting.</summary>
public sealed class Cake : ISubject
{
    public string Name => "cake";

    const string Sponge = "#ff9fbf", Plate = "#e9e4f2", Cream2 = "#fffaf2";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Frosting();
        yield return Candles();
    }

    static string Plates(float left, float right, float bottom) =>
        Ellipse((left + right) / 2, bottom + 6, (right - left) / 2 + 60, 30, Plate, Ink, Bold);

    /// <summary>
    /// The path's straight top edge is hidden by the ellipse painted after it, which gives the flat
    /// outline its round top.
    /// </summary>
    static string Body(float left, float right, float top, float bottom, string color) =>
        Path($"M {left} {top} L {left} {bottom - 20} Q {left} {bottom} {left + 20} {bottom} L {right - 20} {bottom} Q {right} {bottom} {right} {bottom - 20} L {right} {top} Z", color, Ink, Bold)
        + Ellipse((left + right) / 2, top, (right - left) / 2, 34, color, Ink, Bold);

    static string Sprinkles(float left, float right, float y) =>
        string.Concat(Enumerable.Range(0, 6).Select(i =>
        {
            // Sprinkles keep 40 away from the sides: between x 170 and 550 the step is (380 - 80)
            // / 5 = 60, so the centres run 210, 270 and on to 510.
            float x = left + 40 + i * (right - left - 80) / 5;
            string c = i % 3 == 0 ? Yellow : i % 3 == 1 ? Teal : Purple;
            return Rect(x - 12, y + (i % 2) * 40 - 5, 24, 10, c, rx: 5, rotate: i % 2 == 0 ? 30 : -30);
        }));

    /// <summary>
    /// The wick ends 16 above top, so a flame must start at top - 16 to touch it. The stripes reach
    /// down to top + 48, so the candle has to be taller than that.
    /// </summary>
    static string CandleStick(float x, float top, float bottom, string color) =>
        Rect(x - 14, top, 28, bottom - top, color, Ink, Mid, rx: 6)
        + Line($"M {Num.F(x - 14)} {Num.F(top + 20)} L {Num.F(x + 14)} {Num.F(top + 8)}", White, 5, 0.8f)
        + Line($"M {Num.F(x - 14)} {Num.F(top + 48)} L {Num.F(x + 14)} {Num.F(top + 36)}", White, 5, 0.8f)
        + Line($"M {Num.F(x)} {Num.F(top)} L {Num.F(x)} {Num.F(top - 16)}", Ink, Fine);

    /// <summary>
    /// Nine points climb the right side to the tip and come back down the left to the start. With h
    /// 140 and w 76 from (205, 440), the flame bulges to x 167 and 243 at y 370 and peaks at y 300.
    /// FlameArt appends the Z needed for filling.
    /// </summary>
    static string FlamePath(float x, float wickTop, float h, float w) =>
        PathBuilder.Smooth([P(x, wickTop), P(x + w * 0.45f, wickTop - h * 0.2f), P(x + w * 0.5f, wickTop - h * 0.5f), P(x + w * 0.25f, wickTop - h * 0.8f), P(x, wickTop - h),
            P(x - w * 0.25f, wickTop - h * 0.8f), P(x - w * 0.5f, wickTop - h * 0.5f), P(x - w * 0.45f, wickTop - h * 0.2f), P(x, wickTop)]);

    static string FlameArt(float x, float wickTop, float h, float w) =>
        Path(FlamePath(x, wickTop, h, w) + " Z", Orange, Ink, Mid)
        + Path(FlamePath(x, wickTop - h * 0.1f, h * 0.55f, w * 0.5f) + " Z", Yellow);

    static string Face(float cx, float y, bool happy) => happy
        ? HappyEyes(cx - 50, cx + 50, y, 13) + Cheeks(cx - 84, cx + 84, y + 40, 18, 10) + Laugh(cx, y + 30, 30, 32)
        : Eyes(cx - 50, cx + 50, y, 13) + Smile(cx, y + 40, 15, 6);

    // Frosting: a cream wave across the cake's front, one and a half waves from the left side to the right.
    static readonly string frostingPath = PathBuilder.Smooth(Wave(new Vector2(170, 680), new Vector2(550, 680), 62, 1.5f, 12));

    /// <summary>
    /// The slice from the first C drops the wave's opening move, so its curves carry on from the
    /// left side instead of starting a new shape. It needs a C in the path text, since a missing
    /// one makes the slice throw, and the literal corners must match the wave's ends at (170, 680)
    /// and (550, 680).
    /// </summary>
    static string FrostingFill() =>
        Path($"M 170 560 L 170 680 " + frostingPath[frostingPath.IndexOf('C')..] + " L 550 560 Z", Cream2)
        + Ellipse(360, 560, 190, 34, Cream2, Ink, Bold) + Line("M 170 560 L 170 680", Ink, Bold) + Line("M 550 560 L 550 680", Ink, Bold);

    static LevelDesign Frosting()
    {
        var d = new LevelDesign { subject = "cake", variant = "frosting", title = "a birthday cake missing its frosting", difficulty = 2, offset = new(360, 640) };
        string candles = CandleStick(290, 430, 560, Teal) + CandleStick(360, 410, 550, Yellow) + CandleStick(430, 430, 560, Purple);
        d.before.Add(Piece.Image(Card(Lemon), Dots(1), Shadow(360, 900, 260)));
        d.before.Add(Piece.Image(Plates(170, 550, 870), Body(170, 550, 560, 870, Sponge), Sprinkles(170, 550, 812), candles, Face(360, 740, false)));
        // One and a half waves hold six quarter waves, so the turning points fall at 1/6, 3/6 and
        // 5/6 of the stroke. The f suffix matters: 1 / 6 in whole numbers is 0.
        d.parts.Add(new PartDesign(frostingPath, [0f, 1f / 6, 0.5f, 5f / 6, 1f], Cream2, 16));
        d.after.Add(Piece.Image(Card(Lemon), Dots(1), Shadow(360, 900, 260)));
        // The cream goes over body and sprinkles but under the candles, so the candles still stand
        // on top of it.
        d.after.Add(Piece.Image(Plates(170, 550, 870), Body(170, 550, 560, 870, Sponge), Sprinkles(170, 550, 812), FrostingFill(), Line(frostingPath, Ink, Bold), candles,
            Face(360, 740, true), Circle(360, 530, 22, Red, Ink, Mid), Kit.Shine("M 352 522 Q 356 516 362 514", 5, 0.9f)));
        // Flame bases repeat the candle tops less 16: 430 gives 414 and 410 gives 394. Move a
        // candle and its flame has to follow.
        d.after.Add(Piece.Anim("pulse", new(360, 380), FlameArt(290, 414, 70, 40), FlameArt(360, 394, 80, 44), FlameArt(430, 414, 70, 40)));
        d.after.Add(Sparkles((120, 360, 26), (600, 330, 30), (610, 620, 20), (110, 640, 22)));
        return d;
    }

    // Candles: three candles spread wide on a wide cake, their flames far enough apart to tell which one is drawn.
    static readonly float[] candleX = [205, 360, 515];
    /// <summary>
    /// Runs parallel to candleX and holds the candle tops used in Candles less the 16 of wick: 456
    /// gives 440, 416 gives 400.
    /// </summary>
    static readonly float[] wickTop = [440, 400, 440];

    static LevelDesign Candles()
    {
        var d = new LevelDesign { subject = "cake", variant = "candles", title = "a birthday cake missing its three candle flames", difficulty = 3, sound = "tada", offset = new(360, 660) };
        string candles = CandleStick(candleX[0], 456, 590, Blue) + CandleStick(candleX[1], 416, 580, Red) + CandleStick(candleX[2], 456, 590, Green);
        string cake = Plates(150, 570, 900) + Body(150, 570, 590, 900, Purple) + Wavy(150, 570, 640) + Sprinkles(150, 570, 800) + candles;
        d.before.Add(Piece.Image(Card(Rose), Dots(2), Shadow(360, 930, 280)));
        d.before.Add(Piece.Image(cake, Face(360, 730, false)));
        for (int i = 0; i < 3; i++)
            d.parts.Add(new PartDesign(FlamePath(candleX[i], wickTop[i], 140, 76), [0f, 0.3f, 0.6f, 0.86f], Orange, 12));
        d.after.Add(Piece.Image(Card(Rose), Dots(2), Shadow(360, 930, 280)));
        // The glows are centred half a flame above the wicks, 440 - 70 = 370 and 400 - 70 = 330,
        // and are added before the cake so they shine from behind it.
        d.after.Add(Piece.Anim("pulse", new(360, 380), Circle(205, 370, 70, Lemon, opacity: 0.6f), Circle(360, 330, 70, Lemon, opacity: 0.6f), Circle(515, 370, 70, Lemon, opacity: 0.6f)));
        d.after.Add(Piece.Image(cake, Face(360, 730, true)));
        for (int i = 0; i < 3; i++)
            d.after.Add(Piece.Anim("sway", new(candleX[i], wickTop[i]), FlameArt(candleX[i], wickTop[i], 140, 76)));
        d.after.Add(Piece.Anim("bob", null, Confetti()));
        return d;
    }

    /// <summary>
    /// The cream's flat edge lies 50 above y, so y must be the cake's top plus 50, as with 640 for
    /// a top at 590. The fill joins the wave points with straight lines, and the smooth ink curve
    /// is then laid over that edge.
    /// </summary>
    static string Wavy(float left, float right, float y)
    {
        var pts = Wave(new Vector2(left, y), new Vector2(right, y), -22, 4, 8);
        return Path($"M {left} {y - 50} L " + string.Join(" L ", pts.Select(p => $"{Num.F(p.X)} {Num.F(p.Y)}")) + $" L {right} {y - 50} Z", Cream2)
             + Ellipse((left + right) / 2, y - 50, (right - left) / 2, 34, Cream2, Ink, Bold)
             + Line(PathBuilder.Smooth(pts), Ink, Mid) + Line($"M {left} {y - 50} L {left} {y}", Ink, Bold) + Line($"M {right} {y - 50} L {right} {y}", Ink, Bold);
    }

    static string Confetti() =>
        Rect(100, 300, 20, 12, Yellow, rotate: 30) + Rect(620, 280, 20, 12, Teal, rotate: -20) + Rect(90, 560, 20, 12, Blue, rotate: 60)
        + Rect(620, 540, 20, 12, Yellow, rotate: 10) + Circle(150, 250, 9, Teal) + Circle(580, 230, 9, Blue) + Circle(630, 700, 8, Purple) + Circle(90, 760, 8, Red);
}
