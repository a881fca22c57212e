using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Physics;

/// <summary>
/// A thick line: every point within <see cref="radius"/> of the polyline through <see cref="points"/>
/// (a chain of capsules). A part's draw box is one.
/// </summary>
public sealed class PolylineCollider2D : Collider2D
{
    Vector2[] _points = [];
    float _radius = 0.25f;
    Vector2 min, max;

    public Vector2[] points { get => _points; set { _points = value ?? []; Bounds(); } }
    public float radius { get => _radius; set { _radius = value; Bounds(); } }

    void Bounds()
    {
        if (_points.Length == 0) { min = max = Vector2.Zero; return; }
        min = max = _points[0];
        foreach (var p in _points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        min -= new Vector2(_radius);
        max += new Vector2(_radius);
    }

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = _points;
        if (pts.Length == 0 || p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;
        float r2 = _radius * _radius;
        if (pts.Length == 1) return Vector2.DistanceSquared(p, pts[0]) <= r2;
        for (int i = 1; i < pts.Length; i++)
            if (DistanceSquaredToSegment(p, pts[i - 1], pts[i]) <= r2) return true;
        return false;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the segment a–b. Pure; any thread.</summary>
    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        base.CopyFrom(source, cloner);
        var s = (PolylineCollider2D)source;
        _points = s._points;
        _radius = s._radius;
        Bounds();
    }
}
