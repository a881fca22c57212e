/*
 * Measures the active child widgets in one pass and places them left to right in a second, writing
 * only horizontal anchors and positions.
 */
using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>A row of the active child widgets, centred in the rectangle, <see cref="spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing = 16f;

    public override void SetLayout()
    {
        // Starting one gap short leaves gaps only between widgets: widths 100 and 60 give -16 +
        // 116 + 76 = 176, so x starts at -88.
        float total = -spacing;
        foreach (var t in transform.Children)
            if (t.gameObject.activeSelf && t is RectTransform r) total += r.rect.width + spacing;
        if (total <= 0) return;
        float x = -total * 0.5f;
        foreach (var t in transform.Children)
        {
            if (!t.gameObject.activeSelf || t is not RectTransform r) continue;
            float w = r.rect.width;
            // The position is that of the pivot, so the left edge x moves right by the pivot's
            // share of the width.
            var want = new Vector2(x + w * r.pivot.X, r.anchoredPosition.Y);
            if (r.anchorMin.X != 0.5f || r.anchorMax.X != 0.5f)
            {
                r.anchorMin = new Vector2(0.5f, r.anchorMin.Y);
                r.anchorMax = new Vector2(0.5f, r.anchorMax.Y);
            }
            if (r.anchoredPosition != want) r.anchoredPosition = want;
            x += w + spacing;
        }
    }
}
