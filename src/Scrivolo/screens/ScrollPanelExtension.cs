using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Screens;

/// <summary>Geometry for centring a scroll view on one of its items.</summary>
public static class ScrollPanelExtension
{
    /// <summary>Scrolls so the centre of <paramref name="target"/> sits at the centre of the viewport, as far as
    /// the scroll limits allow.</summary>
    public static void CenterOnItem(ScrollRect scrollView, RectTransform target)
    {
        var s = (RectTransform)scrollView.transform;
        var toS = s.worldToLocalMatrix;
        var item = Vector3.Transform(GetWidgetWorldPoint(target), toS);
        var view = Vector3.Transform(GetWidgetWorldPoint(scrollView.viewport), toS);
        var d = view - item;
        float dx = scrollView.horizontal ? d.X : 0f, dy = scrollView.vertical ? d.Y : 0f;
        var c = scrollView.content.rect;
        var sr = s.rect;
        var p = scrollView.normalizedPosition;
        float wx = c.width - sr.width, wy = c.height - sr.height;
        if (wx != 0f) p.X -= dx / wx;
        if (wy != 0f) p.Y -= dy / wy;
        if (scrollView.movementType != MovementType.Unrestricted)
            p = new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
        if (wx != 0f) scrollView.horizontalNormalizedPosition = p.X;
        if (wy != 0f) scrollView.verticalNormalizedPosition = p.Y;
    }

    /// <summary>The world position of the centre of the widget's rectangle.</summary>
    public static Vector3 GetWidgetWorldPoint(RectTransform widget)
    {
        var r = widget.rect;
        var offset = new Vector3((0.5f - widget.pivot.X) * r.width, (0.5f - widget.pivot.Y) * r.height, 0);
        var localCentre = widget.localPosition + offset;
        return widget.parent == null ? localCentre : widget.parent.TransformPoint(localCentre);
    }
}
