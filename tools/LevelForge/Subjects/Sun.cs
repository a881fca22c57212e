using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Shapes;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>A round smiling sun with pointed rays.</summary>
public sealed class Sun : ISubject
{
    public string Name => "sun";

    const string Ray = "#ffa94d", Body = "#ffd45c", Puff = "#ffffff";

    public IEnumerable<LevelDesign> Levels()
    {
        yield return SmileLevel();
        yield return Rays();
    }

    static string CloudAt(float x, float y, float s) =>
        Path($"M {Num.F(x - 60 * s)} {Num.F(y + 20 * s)} Q {Num.F(x - 80 * s)} {Num.F(y - 10 * s)} {Num.F(x - 40 * s)} {Num.F(y - 14 * s)} Q {Num.F(x - 30 * s)} {Num.F(y - 50 * s)} {Num.F(x + 6 * s)} {Num.F(y - 36 * s)} " +
             $"Q {Num.F(x + 40 * s)} {Num.F(y - 56 * s)} {Num.F(x + 52 * s)} {Num.F(y - 14 * s)} Q {Num.F(x + 84 * s)} {Num.F(y - 6 * s)} {Num.F(x + 66 * s)} {Num.F(y + 20 * s)} Z", Puff, Ink, Mid);

    /// <summary>Pointed rays as filled triangles between two radii.</summary>
    static string RayRing(Vector2 c, float inner, float outer, int count, float start, float halfWidthDeg)
    {
        string s = "";
        for (int i = 0; i < count; i++)
        {
            float a = start + i * 360f / count;
            s += Polygon([OnCircle(c, inner, a - halfWidthDeg), OnCircle(c, outer, a), OnCircle(c, inner, a + halfWidthDeg)], Ray, Ink, Mid);
        }
        return s;
    }

    // ---- the smile ----

    static readonly Vector2 centre = new(360, 560);

    static LevelDesign SmileLevel()
    {
        string smile = PathBuilder.Smooth(Arc(centre, 112, 160, 20, 10));
        string rays = RayRing(centre, 150, 236, 12, -90, 11);
        string body = Circle(centre.X, centre.Y, 158, Body, Ink, Bold) + Kit.Shine("M 250 480 Q 270 430 320 410", 14, 0.6f);
        var d = new LevelDesign { subject = "sun", variant = "smile", title = "a sun missing its smile", difficulty = 1, sound = "sparkle", offset = new(360, 600) };
        d.before.Add(Piece.Image(Card(Sky), Dots(2), Kit.Ground("#9bd27f", 950), CloudAt(150, 880, 0.9f), CloudAt(560, 900, 1.1f)));
        d.before.Add(Piece.Image(rays, body, Eyes(305, 415, 510, 14), Cheeks(270, 450, 580, 22, 12)));
        d.parts.Add(new PartDesign(smile, [0f, 0.5f, 1f], Ink, 10));
        d.after.Add(Piece.Image(Card(Sky), Dots(2), Kit.Ground("#9bd27f", 950), CloudAt(150, 880, 0.9f), CloudAt(560, 900, 1.1f)));
        d.after.Add(Piece.Anim("spin", centre, rays));
        d.after.Add(Piece.Image(body, HappyEyes(305, 415, 515, 14), Cheeks(270, 450, 585, 24, 13),
            Path(smile + " Z", Ink, Ink, 10), Ellipse(360, 650, 44, 16, "#ff7f9b")));
        d.after.Add(Sparkles((110, 300, 26), (610, 300, 22), (620, 760, 20), (100, 760, 18)));
        return d;
    }

    // ---- the rays, in three groups ----

    static readonly Vector2 hub = new(360, 620);
    const float inner = 176, outer = 246;

    /// <summary>One group of rays as a zigzag from 40° before to 40° after <paramref name="mid"/>: inner, outer, inner… ending inner.</summary>
    static List<Vector2> Group(float mid)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 8; i++) pts.Add(OnCircle(hub, i % 2 == 0 ? inner : outer, mid - 40 + i * 10));
        return pts;
    }

    /// <summary>The group's rays as spikes filled to the sun's body.</summary>
    static string Spikes(float mid)
    {
        var pts = Group(mid);
        pts.AddRange(Arc(hub, inner - 30, mid + 40, mid - 40, 10));
        return Polygon(pts, Ray, Ink, Mid);
    }

    static LevelDesign Rays()
    {
        float[] mids = [-90, 30, 150];
        string body = Circle(hub.X, hub.Y, 160, Body, Ink, Bold) + Kit.Shine("M 246 540 Q 266 490 316 470", 14, 0.6f);
        var d = new LevelDesign { subject = "sun", variant = "rays", title = "a sun missing its rays", difficulty = 3 };
        // One short ray stays in each gap between the groups, so the finished sun is rayed all round.
        string gapRays = RayRing(hub, 150, 222, 3, -30, 8);
        d.before.Add(Piece.Image(Card(Peach), Dots(1)));
        d.before.Add(Piece.Image(gapRays, body, Eyes(305, 415, 580, 14), Smile(360, 660, 30, -6), Cheeks(268, 452, 640, 22, 12)));
        // Every segment of a group is the same length, so the outer tips either side of the middle lie at 3/8 and 5/8.
        foreach (float m in mids) d.parts.Add(new PartDesign(PathBuilder.Through(Group(m)), [0f, 0.375f, 0.625f, 1f], Ray, 16));
        d.after.Add(Piece.Image(Card(Peach), Dots(1)));
        d.after.Add(Piece.Anim("spin", hub, gapRays, Spikes(-90), Spikes(30), Spikes(150)));
        d.after.Add(Piece.Anim("pulse", hub, body, HappyEyes(305, 415, 585, 14), Laugh(360, 650, 44, 46), Cheeks(262, 458, 648, 24, 13)));
        return d;
    }
}
