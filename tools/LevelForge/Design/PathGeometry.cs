using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Scrivolo.LevelForge.Design;

/// <summary>Measures path data (length, points along it) and rewrites it in the commands the level tools read (M, L, Q, C).</summary>
public sealed class PathGeometry : IDisposable
{
    readonly SKPath path;
    readonly SKPathMeasure measure;

    public PathGeometry(string d)
    {
        path = SKPath.ParseSvgPathData(d) ?? throw new ArgumentException($"path data cannot be read: {d}");
        measure = new SKPathMeasure(path, false);
        length = measure.Length;
        contours = 1;
        while (measure.NextContour()) contours++;
        measure.Dispose();
        measure = new SKPathMeasure(path, false);
    }

    /// <summary>Length of the first contour in canvas units.</summary>
    public readonly float length;
    /// <summary>How many separate contours the data holds (a stroke must have one).</summary>
    public readonly int contours;

    /// <summary>The point at a fraction (0 = start, 1 = end) of the way along the first contour.</summary>
    public Vector2 At(float fraction)
    {
        measure.GetPosition(Math.Clamp(fraction, 0f, 1f) * length, out var p);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Points about <paramref name="spacing"/> apart along the first contour, both ends included.</summary>
    public List<Vector2> Sample(float spacing)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) list.Add(At((float)i / n));
        return list;
    }

    /// <summary>The same path in absolute M, L, Q and C commands only (arcs become quadratic curves, Z a line home).</summary>
    public static string Normalise(string d)
    {
        using var path = SKPath.ParseSvgPathData(d) ?? throw new ArgumentException($"path data cannot be read: {d}");
        var sb = new StringBuilder();
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPoint contourStart = default, last = default;
        SKPathVerb verb;
        void Put(string c, params SKPoint[] ps)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(c);
            foreach (var p in ps) sb.Append(' ').Append(Num.F(p.X)).Append(' ').Append(Num.F(p.Y));
            last = ps[^1];
        }
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move: Put("M", pts[0]); contourStart = pts[0]; break;
                case SKPathVerb.Line: Put("L", pts[1]); break;
                case SKPathVerb.Quad: Put("Q", pts[1], pts[2]); break;
                case SKPathVerb.Cubic: Put("C", pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Conic:
                    var quads = SKPath.ConvertConicToQuads(pts[0], pts[1], pts[2], it.ConicWeight(), 2);
                    for (int i = 1; i + 1 < quads.Length; i += 2) Put("Q", quads[i], quads[i + 1]);
                    break;
                case SKPathVerb.Close:
                    if (last != contourStart) Put("L", contourStart);
                    break;
            }
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        measure.Dispose();
        path.Dispose();
    }
}
