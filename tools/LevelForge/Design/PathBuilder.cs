/*
 * Collects path commands as text in one StringBuilder, rounding numbers through Num.F as they are
 * added. Command methods return the same builder, so a chain of calls changes it in place. Through
 * and Smooth build whole paths from point lists, opening with Start. The order of commands is not
 * checked.
 */
using System.Numerics;
using System.Text;

namespace Scrivolo.LevelForge.Design;

/// <summary>SVG path data built in absolute commands (M, L, Q, C, A, Z).</summary>
public sealed class PathBuilder
{
    readonly StringBuilder d = new();

    public static PathBuilder Start(float x, float y) => new PathBuilder().M(x, y);
    public static PathBuilder Start(Vector2 p) => Start(p.X, p.Y);

    /// <summary>A polyline through the points.</summary>
    public static PathBuilder Through(IEnumerable<Vector2> points)
    {
        PathBuilder? b = null;
        // An empty list leaves b null, which leads to the throw below; a single point gives a lone
        // M.
        foreach (var p in points) b = b == null ? Start(p) : b.L(p);
        return b ?? throw new ArgumentException("a path needs at least one point", nameof(points));
    }

    /// <summary>A smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static PathBuilder Smooth(IReadOnlyList<Vector2> p, float tension = 1f)
    {
        if (p.Count < 2) throw new ArgumentException("a curve needs at least two points", nameof(p));
        var b = Start(p[0]);
        for (int i = 0; i < p.Count - 1; i++)
        {
            // At either end the missing neighbour is replaced by the end point itself.
            var p0 = p[Math.Max(0, i - 1)];
            var p1 = p[i];
            var p2 = p[i + 1];
            var p3 = p[Math.Min(p.Count - 1, i + 2)];
            // With points (0, 0), (60, 0), (60, 60) and tension 1, the first segment gets c1 (10,
            // 0) and c2 (50, -10). The next c1 is (70, 10), in line with that c2 through (60, 0),
            // so the join has no corner. Tension 0 gives straight segments.
            var c1 = p1 + (p2 - p0) * (tension / 6f);
            var c2 = p2 - (p3 - p1) * (tension / 6f);
            b.C(c1, c2, p2);
        }
        return b;
    }

    public PathBuilder M(float x, float y) => Add($"M {Num.F(x)} {Num.F(y)}");
    public PathBuilder M(Vector2 p) => M(p.X, p.Y);
    public PathBuilder L(float x, float y) => Add($"L {Num.F(x)} {Num.F(y)}");
    public PathBuilder L(Vector2 p) => L(p.X, p.Y);
    public PathBuilder Q(float cx, float cy, float x, float y) => Add($"Q {Num.F(cx)} {Num.F(cy)} {Num.F(x)} {Num.F(y)}");
    public PathBuilder Q(Vector2 c, Vector2 p) => Q(c.X, c.Y, p.X, p.Y);
    public PathBuilder C(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        Add($"C {Num.F(c1x)} {Num.F(c1y)} {Num.F(c2x)} {Num.F(c2y)} {Num.F(x)} {Num.F(y)}");
    public PathBuilder C(Vector2 c1, Vector2 c2, Vector2 p) => C(c1.X, c1.Y, c2.X, c2.Y, p.X, p.Y);

    /// <summary>An elliptical arc to (x, y), as SVG's A command.</summary>
    public PathBuilder A(float rx, float ry, float rotation, bool large, bool sweep, float x, float y) =>
        Add($"A {Num.F(rx)} {Num.F(ry)} {Num.F(rotation)} {(large ? 1 : 0)} {(sweep ? 1 : 0)} {Num.F(x)} {Num.F(y)}");

    public PathBuilder Close() => Add("Z");

    PathBuilder Add(string command)
    {
        if (d.Length > 0) d.Append(' ');
        d.Append(command);
        return this;
    }

    public override string ToString() => d.ToString();

    /// <summary>
    /// Lets a builder be passed where path text is expected, as Kit.Steam does with Line.
    /// </summary>
    public static implicit operator string(PathBuilder b) => b.ToString();
}
