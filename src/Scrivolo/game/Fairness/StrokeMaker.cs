using System.Numerics;

namespace Scrivolo.Game.Fairness;

/// <summary>Strokes as a person draws them: sampled at 60 per second at a steady hand speed, with a little shake.</summary>
public static class StrokeMaker
{
    public const float SamplesPerSecond = 60f, MinSpeed = 600f, MaxSpeed = 1500f, Jitter = 6f;

    /// <summary>
    /// Samples a polyline (canvas units) from fraction <paramref name="from"/> to <paramref name="to"/> of its length
    /// (to &lt; from walks it backwards) at a speed picked from the seed, each point shaken by up to ±6 on each axis.
    /// </summary>
    public static List<Vector2> Human(IReadOnlyList<Vector2> path, int seed, float from = 0f, float to = 1f)
    {
        var rng = new Random(seed);
        float speed = MinSpeed + (float)rng.NextDouble() * (MaxSpeed - MinSpeed);
        float step = speed / SamplesPerSecond;
        var cumulative = Cumulative(path);
        float total = cumulative[^1];
        float a = from * total, b = to * total;
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(b - a) / step) + 1);
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float d = a + (b - a) * i / (n - 1);
            var shake = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)) * Jitter;
            result.Add(At(path, cumulative, d) + shake);
        }
        return result;
    }

    /// <summary>The largest distance of the polyline from the straight line between its ends (its length if the ends meet).</summary>
    public static float Bend(IReadOnlyList<Vector2> path)
    {
        var a = path[0];
        var b = path[^1];
        var ab = b - a;
        float len = ab.Length();
        float most = 0;
        foreach (var p in path)
        {
            float d = len < 1e-3f ? Vector2.Distance(p, a) : MathF.Abs(ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X)) / len;
            most = MathF.Max(most, d);
        }
        return most;
    }

    static float[] Cumulative(IReadOnlyList<Vector2> path)
    {
        var c = new float[path.Count];
        for (int i = 1; i < path.Count; i++) c[i] = c[i - 1] + Vector2.Distance(path[i - 1], path[i]);
        return c;
    }

    static Vector2 At(IReadOnlyList<Vector2> path, float[] cumulative, float d)
    {
        if (d <= 0) return path[0];
        if (d >= cumulative[^1]) return path[^1];
        int hi = Array.BinarySearch(cumulative, d);
        if (hi >= 0) return path[hi];
        hi = ~hi;
        int lo = hi - 1;
        float t = (d - cumulative[lo]) / Math.Max(1e-6f, cumulative[hi] - cumulative[lo]);
        return Vector2.Lerp(path[lo], path[hi], t);
    }
}
