/*
 * Draws two lighthouse puzzles as SVG text, one missing its night beams and one missing its
 * stripes. Levels builds them lazily, one design per step of the enumeration. Each design stacks
 * the unfinished scene in before, lists the missing strokes in parts and stacks the finished scene
 * in after. Later pieces are painted over earlier ones, so the order of the Add calls matters.
 * Both puzzles share Building, and its stripes take their width from HalfWidth so that they follow
 * the slanting walls.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A striped lighthouse on a rock by the sea, at night with its beams and by day with its stripes.</summary>
public sealed class Lighthouse : ISubject
{
    public string Name => "lighthouse";

    const string Tower = "#fff6e0", Stripe = "#ff6b6b", Rock = "#b7aec8", SeaDay = "#6aa8ff", SeaNight = "#4d6fb8", Glass = "#bfe3ff", Glow = "#fff1a8";
    const float topY = 520, baseY = 930, topHalf = 85, baseHalf = 125;
    /// <summary>
    /// Beams repeats this point as the literals 360 and 474 in its stroke and polygons, so moving
    /// the lamp means changing those too.
    /// </summary>
    static readonly Vector2 lamp = new(360, 474);

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Beams();
        yield return Stripes();
    }

    /// <summary>
    /// Straight-line interpolation from 85 at y 520 to 125 at y 930; y 584 gives about 91.2.
    /// Nothing clamps y, so a height outside the tower simply continues the slope.
    /// </summary>
    static float HalfWidth(float y) => topHalf + (baseHalf - topHalf) * (y - topY) / (baseY - topY);

    /// <summary>A stripe across the tower at height <paramref name="y"/>, curving down like a band round a round tower.</summary>
    static string Band(float y, float sag = 18)
    {
        // The curve's control point lies two sags below the ends because a quadratic curve reaches
        // only halfway to it: with sag 18 it sits 36 lower and the middle dips 18.
        float h = HalfWidth(y);
        return $"M {Num.F(360 - h)} {Num.F(y)} Q 360 {Num.F(y + sag * 2)} {Num.F(360 + h)} {Num.F(y)}";
    }

    /// <summary>The stripe filled as a band of the given height, clipped to the tower's sides by construction.</summary>
    static string BandFill(float y, float height = 54)
    {
        float y2 = y + height, h1 = HalfWidth(y), h2 = HalfWidth(y2);
        // The lower edge runs right to left so that the outline closes without crossing itself.
        // Its fixed 36 matches Band's default sag of 18; change one and the fill no longer follows
        // the stroke's curve.
        return Path($"M {Num.F(360 - h1)} {Num.F(y)} Q 360 {Num.F(y + 36)} {Num.F(360 + h1)} {Num.F(y)} L {Num.F(360 + h2)} {Num.F(y2)} Q 360 {Num.F(y2 + 36)} {Num.F(360 - h2)} {Num.F(y2)} Z", Stripe, Ink, Mid);
    }

    static string Waves(string colour) => Line("M 80 980 Q 110 960 140 980 Q 170 1000 200 980 M 480 1000 Q 510 980 540 1000 Q 570 1020 600 1000 M 280 1030 Q 310 1010 340 1030", colour, Mid, 0.8f);

    static string Building(bool lit, IEnumerable<float> stripes)
    {
        string body = Path($"M {Num.F(360 - topHalf)} {topY} L {Num.F(360 + topHalf)} {topY} L {Num.F(360 + baseHalf)} {baseY} L {Num.F(360 - baseHalf)} {baseY} Z", Tower, Ink, Bold);
        string bands = string.Concat(stripes.Select(y => BandFill(y)));
        string door = Path("M 336 930 L 336 870 Q 336 846 360 846 Q 384 846 384 870 L 384 930 Z", "#6b7fbf", Ink, Mid);
        string window = Rect(346, 700, 28, 40, Glass, Ink, Fine, rx: 12);
        string gallery = Rect(250, 506, 220, 24, "#6b7fbf", Ink, Mid, rx: 6) + Line("M 262 506 L 262 490 M 300 506 L 300 490 M 420 506 L 420 490 M 458 506 L 458 490 M 256 490 L 464 490", Ink, Fine);
        string room = Rect(312, 430, 96, 70, lit ? Glow : Glass, Ink, Mid, rx: 6) + Line("M 344 432 L 344 498 M 376 432 L 376 498", Ink, Fine);
        string cap = Path("M 300 432 Q 360 360 420 432 Z", Stripe, Ink, Mid) + Circle(360, 376, 10, Stripe, Ink, Fine);
        // Concatenation order is painting order: the door must follow the bands, because a stripe
        // starting at y 820 passes behind the door top at 846.
        return Path("M 170 940 Q 200 880 270 900 Q 330 870 400 890 Q 480 870 540 920 Q 570 940 560 960 L 180 960 Q 160 960 170 940 Z", Rock, Ink, Bold)
             + body + bands + door + window + gallery + room + cap;
    }

    static LevelDesign Beams()
    {
        // One stroke covers both beams. Its arms are mirror images of equal length, so the check
        // at 0.5 falls on the lamp.
        const string v = "M 90 318 L 360 474 L 630 318";
        string beams = Polygon([new(360, 474), new(80, 260), new(80, 400)], "#ffe98a", opacity: 0.85f) + Polygon([new(360, 474), new(640, 260), new(640, 400)], "#ffe98a", opacity: 0.85f);
        string stars = Twinkle(160, 560, 12, Glow) + Twinkle(580, 600, 14, Glow) + Twinkle(360, 270, 12, Glow) + Twinkle(110, 760, 9, Glow);
        var d = new LevelDesign { subject = "lighthouse", variant = "beams", title = "a lighthouse at night missing its light beams", difficulty = 1, sound = "bell", offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Night), Dots(2, 0.25f), stars, Sea(SeaNight)));
        d.before.Add(Piece.Image(Building(false, [600, 760]), Waves("#8cc7ff")));
        d.parts.Add(new PartDesign(v, [0f, 0.5f, 1f], Glow, 14));
        d.after.Add(Piece.Image(Card(Night), Dots(2, 0.25f), Sea(SeaNight)));
        // Added before the building, so the tower covers the beams where they meet at the lamp.
        d.after.Add(Piece.Anim("pulse", lamp, beams, Circle(lamp.X, lamp.Y, 90, Glow, opacity: 0.5f)));
        d.after.Add(Piece.Image(Building(true, [600, 760]), Line(v, Glow, 10, 0.9f)));
        d.after.Add(Piece.Anim("bob", null, Waves("#8cc7ff")));
        d.after.Add(Sparkles((160, 560, 14), (580, 600, 16), (110, 760, 11)));
        return d;
    }

    static LevelDesign Stripes()
    {
        float[] ys = [584, 704, 824];
        var d = new LevelDesign { subject = "lighthouse", variant = "stripes", title = "a lighthouse missing its red stripes", difficulty = 3, offset = new(360, 640) };
        string gull(float x, float y) => Line($"M {Num.F(x - 26)} {Num.F(y)} Q {Num.F(x - 12)} {Num.F(y - 16)} {Num.F(x)} {Num.F(y)} Q {Num.F(x + 12)} {Num.F(y - 16)} {Num.F(x + 26)} {Num.F(y)}", Ink, Mid);
        string sun = Circle(570, 320, 50, Yellow, Ink, Mid);
        d.before.Add(Piece.Image(Card(Sky), Dots(0), sun, Sea(SeaDay)));
        d.before.Add(Piece.Image(Building(false, []), Waves(White)));
        // Each stripe is a separate part, added from top to bottom.
        foreach (float y in ys) d.parts.Add(new PartDesign(Band(y), [0f, 1f], Stripe, 24));
        d.after.Add(Piece.Image(Card(Sky), Dots(0), Sea(SeaDay)));
        // The sun is left out of the still backdrop above because this animated piece redraws it;
        // its rays start 70 from the centre, clear of the 50 radius.
        d.after.Add(Piece.Anim("pulse", new(570, 320), sun, Line("M 570 250 L 570 232 M 640 320 L 658 320 M 620 270 L 632 258 M 620 370 L 632 382", Orange, Mid)));
        // Fills start 4 above the strokes they replace: the stroke at 584 becomes a band from 580
        // to 634 at the walls.
        d.after.Add(Piece.Image(Building(true, ys.Select(y => y - 4))));
        d.after.Add(Piece.Anim("bob", null, gull(150, 360), gull(220, 300), gull(130, 470)));
        d.after.Add(Piece.Anim("bob", null, Waves(White)));
        return d;
    }
}
