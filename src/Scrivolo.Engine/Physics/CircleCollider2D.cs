using System.Numerics;

namespace Scrivolo.Engine.Physics;

/// <summary>A disc of <see cref="radius"/> local units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}
