using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// A line through a list of world points, drawn where its object stands in the hierarchy (the stroke sits
/// above the level picture and below the interface). Main thread only.
/// </summary>
public sealed class LineRenderer : Component, IDrawable
{
    readonly List<Vector3> points = new();
    /// <summary>Width in world units.</summary>
    public float width = 0.12f;
    public Color color = new(0.23f, 0.18f, 0.29f);

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => points[index];
    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public IReadOnlyList<Vector3> positions => points;

    public void Draw(SceneRenderer renderer, float alpha)
    {
        if (points.Count > 0) renderer.DrawLine(points, width, color, alpha);
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        base.CopyFrom(source, cloner);
        points.AddRange(((LineRenderer)source).points);
    }
}
