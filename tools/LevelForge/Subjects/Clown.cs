/*
 * Builds one clown level: the before layers show him without curls or smile, the parts hold the
 * paths of those missing pieces, and the after layers show him whole. HairAndSmile assembles the
 * design from small methods that return SVG text. LeftCurls, RightCurls and SmileArc feed both the
 * parts and the finished art, so a change to one of them moves the two together.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Num;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A happy clown: curly hair on both sides, a red nose, a party hat and a big smile.</summary>
public sealed class Clown : ISubject
{
    public string Name => "clown";

    const string Face = "#fff6ea", HairColour = Orange, Nose = Red, Hat = Yellow, Ruff = Blue;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return HairAndSmile();
    }

    static readonly Vector2 head = new(360, 580);
    const float headR = 170;

    /// <summary>The left tuft of curls: three round puffs around the side of the face, from the top down.</summary>
    static List<Vector2> LeftCurls()
    {
        var list = new List<Vector2>();
        // The 49 samples sweep from 245 to 160 degrees. The sine is zero at t = 0, 1/3, 2/3 and 1,
        // where the radius is 172, just outside the face's 170; at t = 1/6, 1/2 and 5/6 the radius
        // is 172 + 56 = 228, the puff tops.
        for (int i = 0; i <= 48; i++)
        {
            float t = i / 48f;
            float deg = 245 - 85 * t;
            // the square root rounds each puff's top
            list.Add(OnCircle(head, 172 + 56 * MathF.Sqrt(MathF.Abs(MathF.Sin(3 * MathF.PI * t))), deg));
        }
        return list;
    }
    static List<Vector2> RightCurls() => Mirror(LeftCurls());
    static List<Vector2> SmileArc() => Arc(new Vector2(360, 606), 104, 158, 22, 10);

    static string Collar() =>
        string.Concat(Enumerable.Range(0, 7).Select(i =>
        {
            // Seven circles run from x 210 to 510. Even ones sit at y 790 in Ruff and odd ones at
            // 800 in white, so the collar has Ruff at both ends.
            float x = 210 + i * 50;
            return Circle(x, 790 + (i % 2) * 10, 40, i % 2 == 0 ? Ruff : White, Ink, Mid);
        }));

    static string Suit() =>
        Path("M 160 1070 L 180 860 Q 200 790 300 780 L 420 780 Q 520 790 540 860 L 560 1070 Z", Red, Ink, Bold)
        + Circle(360, 880, 16, Yellow, Ink, Mid) + Circle(360, 960, 16, Blue, Ink, Mid) + Circle(360, 1040, 16, Yellow, Ink, Mid);

    static string HatArt() =>
        Polygon([P(280, 430), P(372, 250), P(440, 430)], Hat, Ink, Bold)
        + Line("M 318 356 L 400 370 M 300 398 L 424 410", Red, 10)
        + Circle(372, 246, 24, Red, Ink, Mid);

    static string FaceArt(bool happy) =>
        Circle(head.X, head.Y, headR, Face, Ink, Bold)
        + (happy
            ? HappyEyes(300, 420, 530, 16, Bold) + Cheeks(254, 466, 600, 26, 15)
            : Eyes(300, 420, 530, 14) + Line("M 300 480 L 300 500 M 420 480 L 420 500 M 300 560 L 300 580 M 420 560 L 420 580", Blue, 6)
              + Cheeks(254, 466, 606, 22, 13))
        + Circle(360, 598, 36, Nose, Ink, Mid) + Circle(348, 586, 10, White, opacity: 0.7f);

    /// <summary>
    /// Closes the open curl line through the centre of the head, which makes a filled wedge. The
    /// face has to be painted afterwards to hide the inner part.
    /// </summary>
    static string CurlArt(List<Vector2> curls) =>
        Path(PathBuilder.Smooth(curls) + $" L {F(head.X)} {F(head.Y)} Z", HairColour, Ink, Bold);

    /// <summary>The finished smile: red lips around an open laugh along the drawn arc.</summary>
    static string BigSmile()
    {
        var arc = SmileArc();
        // The Q curve leads from the arc's end back to its first point. Its control point at y 680
        // is above the arc's lowest point, 606 + 104 = 710, so the open mouth becomes a crescent.
        string lips = PathBuilder.Smooth(arc) + $" Q 360 680 {F(arc[0].X)} {F(arc[0].Y)} Z";
        return Line(PathBuilder.Smooth(arc), Nose, 30) + Path(lips, Ink, Ink, Mid) + Ellipse(360, 700, 36, 14, "#ff7f9b");
    }

    static LevelDesign HairAndSmile()
    {
        var d = new LevelDesign { subject = "clown", variant = "curls-smile", title = "a clown missing his curly hair and his big smile", difficulty = 3, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(2)));
        d.before.Add(Piece.Image(Suit(), Collar()));
        d.before.Add(Piece.Image(FaceArt(false), HatArt()));
        // The inner fractions 0.17, 0.5 and 0.83 match the tops of the three puffs at 1/6, 1/2 and
        // 5/6.
        d.parts.Add(new PartDesign(PathBuilder.Smooth(LeftCurls()), [0f, 0.17f, 0.5f, 0.83f, 1f], HairColour, 14));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(RightCurls()), [0f, 0.17f, 0.5f, 0.83f, 1f], HairColour, 14));
        d.parts.Add(new PartDesign(PathBuilder.Smooth(SmileArc()), [0f, 0.5f, 1f], Ink, 9));
        d.after.Add(Piece.Image(Card(Lemon), Dots(2), Suit(), Collar()));
        d.after.Add(Piece.Anim("sway", new(232, 520), CurlArt(LeftCurls())));
        d.after.Add(Piece.Anim("sway", new(488, 520), CurlArt(RightCurls())));
        d.after.Add(Piece.Image(FaceArt(true), BigSmile()));
        d.after.Add(Piece.Anim("sway", new(360, 430), HatArt()));
        d.after.Add(Piece.Anim("pulse", null, Star(110, 330, 26, Pink), Star(610, 330, 22, Teal), Star(620, 620, 18, Yellow), Star(100, 640, 20, Blue)));
        return d;
    }
}
