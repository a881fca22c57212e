using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// Places the active child widgets in rows of <see cref="columns"/> cells from the top, centred across the
/// rectangle; with <see cref="fitHeight"/> the rectangle grows or shrinks to hold every row (a scroll view's content).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(120, 120);
    public Vector2 spacing = new(20, 20);
    public int columns = 4;
    /// <summary>Space above the first row and below the last.</summary>
    public float paddingTop, paddingBottom;
    public bool fitHeight = true;

    public override void SetLayout()
    {
        if (transform is not RectTransform self) return;
        int cols = Math.Max(1, columns);
        int n = 0;
        foreach (var t in transform.Children) if (t.gameObject.activeSelf && t is RectTransform) n++;
        int rows = (n + cols - 1) / cols;
        float height = paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        if (fitHeight && MathF.Abs(self.rect.height - height) > 0.001f) self.SetSizeWithCurrentAnchors(1, height);
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        int i = 0;
        foreach (var t in transform.Children)
        {
            if (!t.gameObject.activeSelf || t is not RectTransform r) continue;
            int row = i / cols, col = i % cols;
            i++;
            if (r.anchorMin != new Vector2(0.5f, 1f) || r.anchorMax != new Vector2(0.5f, 1f)) r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            if (r.sizeDelta != cellSize) r.sizeDelta = cellSize;
            var pivotOffset = new Vector2(cellSize.X * r.pivot.X, -cellSize.Y * (1f - r.pivot.Y));
            var want = new Vector2(-rowWidth * 0.5f + col * (cellSize.X + spacing.X), -paddingTop - row * (cellSize.Y + spacing.Y)) + pivotOffset;
            if (r.anchoredPosition != want) r.anchoredPosition = want;
        }
    }
}
