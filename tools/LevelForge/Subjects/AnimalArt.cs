using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Kit;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>Small drawing helpers the animal subjects share: check points placed from the path, points along it, motion lines and bubbles.</summary>
internal static class AnimalArt
{
    /// <summary>
    /// Check fractions for a stroke: both ends, the point farthest from the straight line between its ends (so a lazy
    /// straight stroke misses it) and any further fractions given.
    /// </summary>
    public static float[] Checks(string d, params float[] extra)
    {
        var list = new List<float> { 0f, FarFraction(d), 1f };
        list.AddRange(extra);
        return list.Distinct().Order().ToArray();
    }

    /// <summary>The fraction along the path of its point farthest from the straight line between its ends.</summary>
    public static float FarFraction(string d)
    {
        using var g = new PathGeometry(PathGeometry.Normalise(d));
        var pts = g.Sample(4);
        var a = pts[0];
        var ab = pts[^1] - a;
        float len = ab.Length();
        int best = 0;
        float most = -1;
        for (int i = 0; i < pts.Count; i++)
        {
            float dist = MathF.Abs(ab.X * (pts[i].Y - a.Y) - ab.Y * (pts[i].X - a.X)) / len;
            if (dist > most) { most = dist; best = i; }
        }
        return MathF.Round((float)best / (pts.Count - 1), 3);
    }

    /// <summary>The fractions along the path nearest to the given points (its corners, say).</summary>
    public static float[] FractionsAt(string d, params Vector2[] points)
    {
        using var g = new PathGeometry(PathGeometry.Normalise(d));
        var pts = g.Sample(2);
        return points.Select(p =>
        {
            int best = 0;
            for (int i = 1; i < pts.Count; i++)
                if (Vector2.DistanceSquared(pts[i], p) < Vector2.DistanceSquared(pts[best], p)) best = i;
            return MathF.Round((float)best / (pts.Count - 1), 3);
        }).ToArray();
    }

    /// <summary>Points along a path at the given fractions (to hang bubbles or suckers on it).</summary>
    public static List<Vector2> Along(string d, params float[] fractions)
    {
        using var g = new PathGeometry(PathGeometry.Normalise(d));
        return fractions.Select(g.At).ToList();
    }

    /// <summary>Short ink lines beside something that jumps or moves fast.</summary>
    public static string Motion(float x, float y, float length = 40, float gap = 24, int count = 3, float dx = 0, float dy = 1)
    {
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var across = new Vector2(-dir.Y, dir.X);
        string s = "";
        for (int i = 0; i < count; i++)
        {
            var p = new Vector2(x, y) + across * ((i - (count - 1) / 2f) * gap);
            var q = p + dir * (length * (i == (count - 1) / 2 ? 1.3f : 1f));
            s += Line($"M {Num.F(p.X)} {Num.F(p.Y)} L {Num.F(q.X)} {Num.F(q.Y)}", Ink, Fine + 1, 0.6f);
        }
        return s;
    }

    /// <summary>Round bubbles with a shine.</summary>
    public static string Bubbles(IEnumerable<(float x, float y, float r)> bubbles) =>
        string.Concat(bubbles.Select(b => Circle(b.x, b.y, b.r, "#eaf7ff", Ink, Fine, 0.9f)
            + Kit.Shine($"M {Num.F(b.x - b.r * 0.5f)} {Num.F(b.y - b.r * 0.1f)} Q {Num.F(b.x - b.r * 0.45f)} {Num.F(b.y - b.r * 0.5f)} {Num.F(b.x - b.r * 0.05f)} {Num.F(b.y - b.r * 0.55f)}", MathF.Max(3, b.r * 0.22f), 0.9f)));
}
