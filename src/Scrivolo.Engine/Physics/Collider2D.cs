using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Physics;

/// <summary>
/// A 2D shape on an object, in the object's local space, following its transform. Only enabled colliders on
/// active objects take part in queries.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;

    /// <summary>True when the world point lies inside (or on the edge of) the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        // A shape scaled to nothing covers nothing (its inverse would map every point onto its origin).
        if (!transform.TryInverseTransformPoint(new Vector3(world, transform.position.Z), out var local)) return false;
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Tests a point given in the collider's own space (offset removed).</summary>
    protected abstract bool ContainsLocal(Vector2 p);
}
