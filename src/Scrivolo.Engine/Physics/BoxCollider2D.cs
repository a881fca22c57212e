using System.Numerics;

namespace Scrivolo.Engine.Physics;

/// <summary>An axis-aligned box of <see cref="size"/> local units, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}
