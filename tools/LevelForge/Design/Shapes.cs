using System.Numerics;

namespace Scrivolo.LevelForge.Design;

/// <summary>
/// Point lists for the usual missing parts, in drawing order. Canvas units, y down; angles in degrees,
/// 0 pointing right and 90 pointing down. Turn them into path data with <see cref="PathBuilder.Smooth"/>
/// (curves) or <see cref="PathBuilder.Through"/> (corners).
/// </summary>
public static class Shapes
{
    public static Vector2 P(float x, float y) => new(x, y);

    /// <summary>The point at <paramref name="degrees"/> on a circle.</summary>
    public static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>An arc from one angle to another (either direction), one point per ~<paramref name="step"/> degrees.</summary>
    public static List<Vector2> Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float step = 15f) =>
        Ellipse(centre, radius, radius, fromDegrees, toDegrees, step);

    /// <summary>An elliptical arc, axis-aligned.</summary>
    public static List<Vector2> Ellipse(Vector2 centre, float rx, float ry, float fromDegrees, float toDegrees, float step = 15f)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / step));
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / n) * MathF.PI / 180f;
            list.Add(centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return list;
    }

    /// <summary>A whole circle starting and ending at <paramref name="startDegrees"/>.</summary>
    public static List<Vector2> Circle(Vector2 centre, float radius, float startDegrees = -90f, bool clockwise = true) =>
        Arc(centre, radius, startDegrees, startDegrees + (clockwise ? 360f : -360f));

    /// <summary>A spiral from radius r0 to r1 over a number of turns.</summary>
    public static List<Vector2> Spiral(Vector2 centre, float r0, float r1, float turns, float startDegrees = 0f, bool clockwise = true)
    {
        int n = Math.Max(8, (int)MathF.Ceiling(turns * 24));
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            float deg = startDegrees + (clockwise ? 1 : -1) * 360f * turns * t;
            list.Add(OnCircle(centre, r0 + (r1 - r0) * t, deg));
        }
        return list;
    }

    /// <summary>A wave from a to b: <paramref name="waves"/> whole periods of the given amplitude across the line.</summary>
    public static List<Vector2> Wave(Vector2 a, Vector2 b, float amplitude, float waves, int pointsPerWave = 8)
    {
        var along = b - a;
        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        int n = Math.Max(2, (int)MathF.Ceiling(waves * pointsPerWave));
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            list.Add(a + along * t + normal * (amplitude * MathF.Sin(t * waves * 2 * MathF.PI)));
        }
        return list;
    }

    /// <summary>A zigzag from a to b with <paramref name="teeth"/> corners alternately either side.</summary>
    public static List<Vector2> Zigzag(Vector2 a, Vector2 b, float amplitude, int teeth)
    {
        var along = b - a;
        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        var list = new List<Vector2> { a };
        for (int i = 0; i < teeth; i++)
        {
            float t = (i + 0.5f) / teeth;
            list.Add(a + along * t + normal * (amplitude * (i % 2 == 0 ? 1 : -1)));
        }
        list.Add(b);
        return list;
    }

    /// <summary>Loops (like a telephone cord or a curly tail) travelling from a to b.</summary>
    public static List<Vector2> Coil(Vector2 a, Vector2 b, float radius, int loops, int pointsPerLoop = 12)
    {
        var along = b - a;
        var dir = Vector2.Normalize(along);
        var normal = new Vector2(-dir.Y, dir.X);
        int n = loops * pointsPerLoop;
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            float angle = t * loops * 2 * MathF.PI;
            list.Add(a + along * t + dir * (-MathF.Sin(angle) * radius) + normal * ((1 - MathF.Cos(angle)) * radius));
        }
        return list;
    }

    /// <summary>Points mirrored across the card's upright centre line (x 360): a left-hand part becomes its right-hand twin.</summary>
    public static List<Vector2> Mirror(IEnumerable<Vector2> points) => points.Select(p => new Vector2(720 - p.X, p.Y)).ToList();

    /// <summary>
    /// Where the given corners (point indices) of a polyline lie along it, as fractions of its length: check points
    /// on a zigzag's corners.
    /// </summary>
    public static float[] CornerFractions(IReadOnlyList<Vector2> points, params int[] corners)
    {
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        return corners.Select(c => along[c] / along[^1]).ToArray();
    }

    /// <summary>Points moved by an offset.</summary>
    public static List<Vector2> Move(IEnumerable<Vector2> points, float dx, float dy) => points.Select(p => p + new Vector2(dx, dy)).ToList();
}
