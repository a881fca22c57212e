/*
 * Builds two drawing puzzles about a rabbit: one where both ears are a single stroke, and one
 * where each ear is its own stroke and a carrot's leaves are a third. The ear geometry exists
 * twice, as rim points for the strokes and as filled ellipses for the finished art, and both come
 * from the same base points, radii and tilt. The rabbit is modelled once in page coordinates; an
 * AnimalPlace then moves its art, and in the garden level also the points behind the strokes.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;
using static Scrivolo.LevelForge.Subjects.AnimalArt;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A white rabbit sitting up, with two tall ears.</summary>
public sealed class Rabbit : ISubject
{
    public string Name => "rabbit";

    const string Fur = "#fdfaff", Inner = "#ffb3c7", Carrot = Orange, Tops = Green, Grass = "#b7e19b", Soil = "#b9835a";

    /// <summary>
    /// Must stay above the garden field: static initialisers run in textual order, so garden would
    /// otherwise be built from (0, 0).
    /// </summary>
    static readonly Vector2 home = new(360, 960);
    static readonly Vector2 leftEarBase = new(292, 515), rightEarBase = new(428, 515);
    const float earRx = 46, earRy = 125, earTilt = 9;

    public IEnumerable<LevelDesign> Levels()
    {
        yield return Ears();
        yield return Garden();
    }

    /// <summary>One ear's rim from its bottom left, over its tip, to its bottom right, leaning out by the tilt.</summary>
    static List<Vector2> EarRim(Vector2 bottom, float tilt)
    {
        var centre = bottom - new Vector2(0, earRy);
        // With y pointing down, 90 degrees is the bottom of the ellipse. The sweep from 105 to 435
        // therefore starts just left of it, climbs the left side, passes the tip at 270 and ends
        // just right of the bottom, leaving a gap of 30 degrees where the ear meets the head.
        var rim = Ellipse(centre, earRx, earRy, 105, 435, 12);
        float a = tilt * MathF.PI / 180f;
        var turn = Matrix3x2.CreateRotation(a, bottom);
        return rim.Select(p => Vector2.Transform(p, turn)).ToList();
    }

    /// <summary>
    /// Takes the ellipse's top, 250 above the base, and turns it about the base just as EarRim
    /// does. For the right ear, (428, 515) tilted by 9 degrees gives about (467, 268).
    /// </summary>
    static Vector2 Tip(Vector2 bottom, float tilt) => Vector2.Transform(bottom - new Vector2(0, 2 * earRy), Matrix3x2.CreateRotation(tilt * MathF.PI / 180f, bottom));

    static string EarArt(Vector2 bottom, float tilt) =>
        Rotated(tilt, bottom.X, bottom.Y,
            Ellipse(bottom.X, bottom.Y - earRy, earRx, earRy, Fur, Ink, Bold),
            Ellipse(bottom.X, bottom.Y - earRy + 14, earRx * 0.5f, earRy * 0.75f, Inner));

    static string Ears(AnimalPlace at) =>
        at.Wrap(EarArt(leftEarBase, -earTilt), EarArt(rightEarBase, earTilt));

    static string Body(bool happy)
    {
        string body = Path("M 240 962 C 208 870 240 744 360 734 C 480 744 512 870 480 962 Z", Fur, Ink, Bold)
                    + Ellipse(300, 956, 50, 24, Fur, Ink, Bold) + Ellipse(420, 956, 50, 24, Fur, Ink, Bold)
                    + Line("M 340 800 Q 360 812 380 800", Ink, Fine, 0.5f);
        string head = Circle(360, 610, 128, Fur, Ink, Bold);
        string face = happy
            ? HappyEyes(312, 408, 596, 14) + Cheeks(278, 442, 650, 22, 12) + Laugh(360, 668, 22, 26)
            : Eyes(312, 408, 592, 15) + Line("M 340 672 Q 350 684 360 672 Q 370 684 380 672", Ink, Mid);
        string nose = Path("M 348 650 L 372 650 L 360 664 Z", Pink, Ink, Fine);
        string whiskers = Line("M 322 664 L 248 652 M 322 676 L 250 690 M 398 664 L 472 652 M 398 676 L 470 690", Ink, Fine);
        return body + head + face + nose + whiskers;
    }

    static LevelDesign Ears()
    {
        var left = EarRim(leftEarBase, -earTilt);
        var right = EarRim(rightEarBase, earTilt);
        // Joining the rims in this order makes one stroke over both ears, because the left rim
        // ends and the right rim begins on their inner sides. The valley is the midpoint of that
        // join.
        string ears = PathBuilder.Smooth([.. left, .. right]);
        var valley = (left[^1] + right[0]) / 2;
        var d = new LevelDesign { subject = "rabbit", variant = "ears", title = "a rabbit missing its long ears", difficulty = 2, sound = "boing", offset = new(360, 640) };
        string Back() => Card(Mint) + Dots(1) + Ground(Grass, 955);
        d.before.Add(Piece.Image(Back(), Shadow(360, 966, 170)));
        d.before.Add(Piece.Image(Body(false)));
        d.parts.Add(new PartDesign(ears, [0f, .. FractionsAt(ears, Tip(leftEarBase, -earTilt), valley, Tip(rightEarBase, earTilt)), 1f], Inner, 16));
        // Pose 2: it hops, drawn higher with a smaller shadow and motion lines under its feet.
        var up = new AnimalPlace(home, home - new Vector2(0, 40));
        d.after.Add(Piece.Image(Back(), Shadow(360, 966, 120)));
        d.after.Add(Piece.Image(Motion(270, 1000, 30, 22), Motion(450, 1000, 30, 22)));
        // The ears go before the body so that the head covers their lower ends.
        d.after.Add(Piece.Anim("bob", home, Ears(up), up.Wrap(Body(true))));
        d.after.Add(Sparkles((120, 340, 26), (600, 330, 22), (610, 720, 18)));
        return d;
    }

    // The rabbit sits a little left; a carrot grows on the right.
    static readonly AnimalPlace garden = new(home, new(300, 960), 0.9f);
    /// <summary>
    /// Even entries are leaf bases and odd ones are tips, from left to right. Entry 2 is shared by
    /// both leaves, and the list also serves as the path of the stroke.
    /// </summary>
    static readonly Vector2[] carrotTops = [P(482, 884), P(502, 712), P(562, 850), P(622, 712), P(642, 884)];

    static string CarrotArt(bool leaves) =>
        (leaves ? TopLeaf(carrotTops[0], carrotTops[1], carrotTops[2]) + TopLeaf(carrotTops[2], carrotTops[3], carrotTops[4]) : "")
        + Path("M 500 884 Q 562 862 624 884 Q 606 966 562 1024 Q 518 966 500 884 Z", Carrot, Ink, Bold)
        + Line("M 526 926 L 550 922 M 544 962 L 570 958 M 570 900 L 596 898", Ink, Fine, 0.6f);

    // A pointy leaf standing on the carrot from a to c with its tip at b, its sides bulging a little.
    static string TopLeaf(Vector2 a, Vector2 b, Vector2 c)
    {
        var baseMid = (a + c) / 2;
        // Each control point is the middle of a side pushed 12 along its normal. For (482, 884) to
        // (502, 712) the middle (492, 798) moves to about (480, 797), which is outwards. This
        // relies on a lying left of c with the tip above them; swapping a and c would dent the
        // sides. The points must differ, since normalising a zero vector gives NaN.
        var l = (a + b) / 2 + Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * -12;
        var r = (b + c) / 2 + Vector2.Normalize(new Vector2(-(c - b).Y, (c - b).X)) * -12;
        return Path($"M {Num.F(a.X)} {Num.F(a.Y)} Q {Num.F(l.X)} {Num.F(l.Y)} {Num.F(b.X)} {Num.F(b.Y)} Q {Num.F(r.X)} {Num.F(r.Y)} {Num.F(c.X)} {Num.F(c.Y)} Z", Tops, Ink, Bold)
             + Line($"M {Num.F(baseMid.X)} {Num.F(baseMid.Y)} Q {Num.F(baseMid.X)} {Num.F((baseMid.Y + b.Y) / 2)} {Num.F(b.X)} {Num.F(b.Y + 20)}", "#4f9e40", Fine);
    }

    static LevelDesign Garden()
    {
        var lb = garden[leftEarBase];
        var rb = garden[rightEarBase];
        // The rim points go through garden before the path is built, so the strokes match the ears
        // that garden.Wrap moves and scales in the finished picture.
        string left = PathBuilder.Smooth(garden.Map(EarRim(leftEarBase, -earTilt)));
        string right = PathBuilder.Smooth(garden.Map(EarRim(rightEarBase, earTilt)));
        string tops = PathBuilder.Through(carrotTops);
        var d = new LevelDesign { subject = "rabbit", variant = "carrot", title = "a rabbit missing its ears, by a carrot missing its leaves", difficulty = 3, offset = new(360, 640) };
        string Back() => Card(Leaf) + Dots(3) + Ground(Grass, 930) + Ellipse(562, 990, 96, 24, Soil) + Shadow(300, 962, 160)
                         + Circle(600, 320, 44, Yellow, Ink, Mid);
        d.before.Add(Piece.Image(Back()));
        d.before.Add(Piece.Image(garden.Wrap(Body(false)), CarrotArt(false)));
        // The stops must rise from 0 to 1. The tip is the middle of the rim's sweep, so its
        // fraction falls near 0.5, between the fixed 0.15 and 0.85.
        d.parts.Add(new PartDesign(left, [0f, 0.15f, .. FractionsAt(left, garden[Tip(leftEarBase, -earTilt)]), 0.85f, 1f], Inner, 16));
        d.parts.Add(new PartDesign(right, [0f, 0.15f, .. FractionsAt(right, garden[Tip(rightEarBase, earTilt)]), 0.85f, 1f], Inner, 16));
        d.parts.Add(new PartDesign(tops, [0f, .. FractionsAt(tops, carrotTops[1], carrotTops[3]), 1f], Tops, 14));
        d.after.Add(Piece.Image(Back()));
        d.after.Add(Piece.Anim("sway", lb, garden.Wrap(EarArt(leftEarBase, -earTilt))));
        d.after.Add(Piece.Anim("sway", rb, garden.Wrap(EarArt(rightEarBase, earTilt))));
        d.after.Add(Piece.Image(garden.Wrap(Body(true))));
        d.after.Add(Piece.Anim("sway", P(562, 900), CarrotArt(true)));
        d.after.Add(Piece.Anim("pulse", null, Heart(460, 420, 26, Red), Heart(150, 420, 18, Pink)));
        return d;
    }
}
