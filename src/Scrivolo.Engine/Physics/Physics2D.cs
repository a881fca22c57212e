using System.Numerics;

namespace Scrivolo.Engine.Physics;

/// <summary>The scene's 2D colliders and the point query over them. Main thread only.</summary>
public sealed class Physics2D
{
    readonly List<Collider2D> colliders = new();

    internal void Add(Collider2D c) => colliders.Add(c);
    internal void Remove(Collider2D c) => colliders.Remove(c);

    /// <summary>Fills <paramref name="results"/> with every enabled collider of an active object that contains
    /// the world point, in the order the colliders joined the scene; returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        var list = colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.live && !c.isDestroyed && c.OverlapPoint(point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>As above, into a new array.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list);
        return list.ToArray();
    }
}
