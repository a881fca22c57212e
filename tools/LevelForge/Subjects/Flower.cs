/*
 * Builds two flower levels: a potted flower without its stem, and a sunflower without petals and
 * stem. The bent stem comes from Wave, and the petal ring from PetalLoop passed through
 * ClosedSmooth; each is computed once per level and used both as a part and in the finished art,
 * so the two agree. The points head and sun anchor the two flowers, and the happy flag of the face
 * methods picks the before or the after expression.
 */
using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A pink flower in a pot, and a tall sunflower in the garden.</summary>
public sealed class Flower : ISubject
{
    public string Name => "flower";

    const string Stem = "#5fb84c", Terracotta = "#e8875a", Seeds = "#9a6434", Petal = "#ffc933", Grass = "#9bd27f";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return PotStem();
        yield return Sunflower();
    }

    /// <summary>
    /// Draws the leaf lying to the right of its base (x, y), then turns it about that base, so deg
    /// is the direction it points: -30 is up to the right, 200 up to the left.
    /// </summary>
    static string LeafAt(float x, float y, float deg, float len = 70) =>
        Rotated(deg, x, y, Path($"M {Num.F(x)} {Num.F(y)} Q {Num.F(x + len * 0.45f)} {Num.F(y - len * 0.5f)} {Num.F(x + len)} {Num.F(y)} Q {Num.F(x + len * 0.5f)} {Num.F(y + len * 0.42f)} {Num.F(x)} {Num.F(y)} Z", Green, Ink, Mid)
            + Line($"M {Num.F(x + 8)} {Num.F(y)} L {Num.F(x + len * 0.7f)} {Num.F(y)}", Ink, 3, 0.5f));

    /// <summary>A smooth closed curve through the points (each point's neighbours wrap around).</summary>
    static string ClosedSmooth(IReadOnlyList<Vector2> p)
    {
        int n = p.Count;
        var b = PathBuilder.Start(p[0]);
        for (int i = 0; i < n; i++)
        {
            // Each step draws the piece from p1 to p2, with p0 and p3 setting the slopes at its
            // ends. The indices wrap: with 64 points, step 63 reads 62, 63, 0 and 1 and ends back
            // on the first point. Adding n before the remainder avoids an index of -1 at step 0.
            Vector2 p0 = p[(i - 1 + n) % n], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[(i + 2) % n];
            b.C(p1 + (p2 - p0) / 6f, p2 - (p3 - p1) / 6f, p2);
        }
        return b;
    }

    // ---- the flower in a pot ----

    static readonly Vector2 head = new(360, 410);

    static string Pot() =>
        Shadow(360, 944, 110)
        + Path("M 272 812 L 448 812 L 426 940 L 294 940 Z", Terracotta, Ink, Bold)
        + Rect(250, 778, 220, 44, Terracotta, Ink, Bold, rx: 12)
        + Line("M 268 800 L 452 800", "#ffb08a", 6, 0.7f)
        + Ellipse(360, 779, 96, 10, "#7a5236");

    static string Blossom(bool happy)
    {
        // This local string hides the class constant petals, which counts the sunflower's eight.
        // The blossom here has six, 60 degrees apart from the top, each turned so its long axis
        // points outwards.
        string petals = "";
        for (int i = 0; i < 6; i++)
        {
            var c = OnCircle(head, 76, -90 + i * 60);
            petals += Ellipse(c.X, c.Y, 52, 38, Pink, Ink, Mid, rotate: -90 + i * 60);
        }
        return petals + Circle(head.X, head.Y, 52, Yellow, Ink, Mid)
            + (happy ? HappyEyes(head.X - 20, head.X + 20, head.Y - 6, 8) + Smile(head.X, head.Y + 16, 14, 7) + Cheeks(head.X - 32, head.X + 32, head.Y + 14, 10, 6)
                     : Eyes(head.X - 18, head.X + 18, head.Y - 6, 7) + Smile(head.X, head.Y + 22, 10, -4));
    }

    static LevelDesign PotStem()
    {
        var pts = Wave(new(360, 774), new(360, 488), 64, 0.5f, 24);
        string stemPath = PathBuilder.Smooth(pts);
        var d = new LevelDesign { subject = "flower", variant = "stem", title = "a flower in a pot missing its stem", difficulty = 1, offset = new(360, 620) };
        d.before.Add(Piece.Image(Card(Lemon), Dots(0)));
        d.before.Add(Piece.Image(Pot()));
        d.before.Add(Piece.Image(Rotated(10, head.X, head.Y, Blossom(false))));
        d.parts.Add(new PartDesign(stemPath, [0f, 0.5f, 1f], Stem, 18));
        d.after.Add(Piece.Image(Card(Lemon), Dots(0)));
        // The stem is painted before the pot and the blossom, which cover its two ends.
        d.after.Add(Piece.Image(Thick(stemPath, Stem, 14), LeafAt(420, 660, -30), LeafAt(410, 590, 200, 60)));
        d.after.Add(Piece.Image(Pot()));
        d.after.Add(Piece.Anim("pulse", head, Blossom(true)));
        d.after.Add(Sparkles((140, 330, 26), (590, 300, 22), (590, 560, 18), (130, 620, 20)));
        return d;
    }

    // ---- the sunflower ----

    static readonly Vector2 sun = new(360, 440);
    const float petalRing = 104, petalDepth = 40;
    const int petals = 8;

    /// <summary>The petals' outline: a closed scalloped loop, one bump per petal, starting at the top petal's tip.</summary>
    static List<Vector2> PetalLoop()
    {
        var list = new List<Vector2>();
        // Eight samples per petal land on both tips and notches: i = 0 gives radius 104 + 40 =
        // 144, i = 4 makes the cosine 0 and the radius 104, and i = 8 is the next tip. The loop
        // stops before n because that point would repeat the first.
        int n = petals * 8;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float deg = -90 + 360 * t;
            // |cos|^0.6 gives round petal tips and sharp notches between petals.
            list.Add(OnCircle(sun, petalRing + petalDepth * MathF.Pow(MathF.Abs(MathF.Cos(petals * MathF.PI * t)), 0.6f), deg));
        }
        return list;
    }

    /// <summary>
    /// The seeds alternate between radii 68 and 58; their even count keeps the alternation going
    /// where the ring closes.
    /// </summary>
    static string SunflowerFace(bool happy) =>
        Circle(sun.X, sun.Y, 84, Seeds, Ink, Bold)
        + string.Concat(Enumerable.Range(0, 14).Select(i => { var c = OnCircle(sun, i % 2 == 0 ? 68 : 58, i * 360f / 14 + 8); return Circle(c.X, c.Y, 4, "#6e4422"); }))
        + (happy ? HappyEyes(sun.X - 30, sun.X + 30, sun.Y - 14, 11) + Laugh(sun.X, sun.Y + 14, 30, 30) + Cheeks(sun.X - 50, sun.X + 50, sun.Y + 18, 12, 7)
                 : Eyes(sun.X - 28, sun.X + 28, sun.Y - 14, 10) + Smile(sun.X, sun.Y + 26, 14, -4));

    static LevelDesign Sunflower()
    {
        string loop = ClosedSmooth(PetalLoop());
        const string stemPath = "M 360 690 Q 352 820 360 944";
        // The neck is shown before the stem is filled in. It ends near y 690, where stemPath
        // begins, and wholeStem repeats both stretches as one line, so change the three together.
        string neck = Line("M 360 528 L 360 696", Ink, 30) + Line("M 360 526 L 360 698", Stem, 18);
        const string wholeStem = "M 360 528 L 360 690 Q 352 820 360 944";
        string leaves = LeafAt(356, 830, 200, 90) + LeafAt(364, 780, -25, 84);
        var d = new LevelDesign { subject = "flower", variant = "sunflower", title = "a sunflower missing its petals and its stem", difficulty = 3, sound = "chime" };
        d.before.Add(Piece.Image(Card(Sky), Dots(3), Kit.Ground(Grass, 945)));
        d.before.Add(Piece.Image(neck, SunflowerFace(false)));
        // The loop ends where it starts, so fraction 0 already stands for its closing point.
        d.parts.Add(new PartDesign(loop, [0f, 0.3f, 0.6f, 0.85f], Petal, 16));
        d.parts.Add(new PartDesign(stemPath, [0f, 1f], Stem, 20));
        d.after.Add(Piece.Image(Card(Sky), Dots(3), Kit.Ground(Grass, 945)));
        d.after.Add(Piece.Image(Thick(wholeStem, Stem, 18), leaves));
        d.after.Add(Piece.Anim("pulse", sun, Path(loop, Petal, Ink, Bold), SunflowerFace(true)));
        d.after.Add(Piece.Anim("bob", null, Heart(130, 330, 26), Heart(600, 300, 20, Pink), Heart(610, 640, 18)));
        return d;
    }
}
