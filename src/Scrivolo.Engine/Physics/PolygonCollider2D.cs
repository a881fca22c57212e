using System.Numerics;

namespace Scrivolo.Engine.Physics;

/// <summary>A closed polygon through <see cref="points"/> (even-odd rule, so it may be concave).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [];

    protected override bool ContainsLocal(Vector2 p)
    {
        bool inside = false;
        var pts = points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
