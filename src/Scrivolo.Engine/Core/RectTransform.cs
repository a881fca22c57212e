using System.Numerics;

namespace Scrivolo.Engine.Core;

/// <summary>
/// The rectangle of an interface widget, placed inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size) and an anchored position (pivot offset from the anchor point, in canvas units).
/// Its local position follows from these; setting the local position moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    [Authored] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] Vector2 _sizeDelta = new(100, 100);
    [Authored] Vector2 _anchoredPosition;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Touch(); } }
    /// <summary>Size minus the size the anchors span in the parent.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }

    RectTransform? parentRect => parent as RectTransform;

    Vector2 ParentSize() => parentRect?.rect.size ?? Vector2.Zero;

    /// <summary>The rectangle in local space: x, y of the lower-left corner relative to the pivot, width, height.</summary>
    public Rect rect
    {
        get
        {
            var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize() * (_anchorMax - _anchorMin);
        var d = _sizeDelta;
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        sizeDelta = d;
    }

    /// <summary>Anchors the rectangle to fill its parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Touch();
    }

    Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    public override Vector3 localPosition
    {
        get
        {
            var r = AnchorReference() + _anchoredPosition;
            return new Vector3(r.X, r.Y, _localPosition.Z);
        }
        set
        {
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.X - r.X, value.Y - r.Y);
            _localPosition = new Vector3(0, 0, value.Z);
            Touch();
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        base.CopyFrom(source, cloner);
        var s = (RectTransform)source;
        _anchorMin = s._anchorMin; _anchorMax = s._anchorMax; _pivot = s._pivot;
        _sizeDelta = s._sizeDelta; _anchoredPosition = s._anchoredPosition;
    }
}
