using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// Clips what the widgets below it draw to its rectangle, and keeps the interface raycast from finding them
/// outside it (a scroll view's viewport).
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The rectangle's screen bounds with the given camera (x, y lower-left, width, height).</summary>
    public Rect ScreenRect(Camera camera)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)transform).GetWorldCorners(c);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var w in c)
        {
            var s = camera.WorldToScreenPoint(w);
            minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.x, b.x), y = MathF.Max(a.y, b.y);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return new Rect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
