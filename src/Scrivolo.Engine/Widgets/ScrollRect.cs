using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// A scroll view: its content (a child of the viewport) moves with drags and the wheel, keeps moving after a
/// flick (inertia) and, by its movement type, springs back inside (elastic), stops at the edges (clamped) or goes
/// anywhere. The normalised position is 0 at the content's bottom (or left) edge and 1 at its top (or right).
/// Listeners hear the start of a drag at once and position changes in the scroll view's next Update.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform content = null!;
    public RectTransform viewport = null!;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 60f;
    public List<Action<Vector2>> onValueChanged = new();
    public List<Action> onBeginDrag = new();

    Vector2 velocity;
    bool dragging;
    Vector2 dragStartContent, dragStartPointer;
    Vector2? reported;
    Vector2 lastContent;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 velocityNow => velocity;

    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    // The content's rectangle in the viewport's space: min corner and size.
    (Vector2 min, Vector2 size) ContentBounds()
    {
        var r = content.rect;
        var lp = content.localPosition;
        return (new Vector2(lp.X + r.x, lp.Y + r.y), r.size);
    }

    float Normalized(int axis)
    {
        var view = viewport.rect;
        var (min, size) = ContentBounds();
        float range = size[axis] - view.size[axis];
        if (MathF.Abs(range) < 1e-4f) return 0f;
        float viewMin = axis == 0 ? view.x : view.y;
        return (viewMin - min[axis]) / range;
    }

    void SetNormalized(int axis, float value)
    {
        var view = viewport.rect;
        var (min, size) = ContentBounds();
        float range = size[axis] - view.size[axis];
        if (MathF.Abs(range) < 1e-4f) return;
        float viewMin = axis == 0 ? view.x : view.y;
        float wantMin = viewMin - value * range;
        var p = content.localPosition;
        if (axis == 0) p.X += wantMin - min.X; else p.Y += wantMin - min.Y;
        content.localPosition = p;
    }

    /// <summary>How far the content must move to rest inside the viewport (zero when it does). Content shorter
    /// than the viewport rests at the top (vertically) or the left (horizontally).</summary>
    Vector2 Overshoot(Vector2 contentPos)
    {
        var view = viewport.rect;
        var r = content.rect;
        var result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float viewMin = axis == 0 ? view.x : view.y, viewMax = axis == 0 ? view.xMax : view.yMax;
            float cMin = contentPos[axis] + (axis == 0 ? r.x : r.y);
            float cMax = cMin + r.size[axis];
            if (r.size[axis] <= view.size[axis]) result[axis] = axis == 0 ? viewMin - cMin : viewMax - cMax;
            else if (cMin > viewMin) result[axis] = viewMin - cMin;
            else if (cMax < viewMax) result[axis] = viewMax - cMax;
        }
        return result;
    }

    Vector2 LocalPointer(Vector2 screen)
    {
        var cam = scene.mainCamera;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var l = viewport.InverseTransformPoint(new Vector3(w.X, w.Y, viewport.position.Z));
        return new Vector2(l.X, l.Y);
    }

    Vector2 Allowed(Vector2 delta) => new(horizontal ? delta.X : 0f, vertical ? delta.Y : 0f);

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
        // From the press, not from where the drag was recognised, so the content stays under the finger.
        dragStartPointer = LocalPointer(e.pressPosition);
        var lp = content.localPosition;
        dragStartContent = new Vector2(lp.X, lp.Y);
        foreach (var l in onBeginDrag.ToArray()) l();
    }

    public void OnDrag(PointerEventData e)
    {
        var want = dragStartContent + Allowed(LocalPointer(e.position) - dragStartPointer);
        var over = Overshoot(want);
        if (movementType == MovementType.Clamped) want += over;
        else if (movementType == MovementType.Elastic)
            for (int axis = 0; axis < 2; axis++)
                if (over[axis] != 0f) want[axis] += over[axis] - Rubber(over[axis], viewport.rect.size[axis]);
        SetContent(want);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        var delta = new Vector2(0, -e.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) delta = new Vector2(e.scrollDelta * scrollSensitivity, 0);
        var lp = content.localPosition;
        var want = new Vector2(lp.X, lp.Y) + Allowed(delta);
        if (movementType != MovementType.Unrestricted) want += Overshoot(want);
        velocity = Vector2.Zero;
        SetContent(want);
    }

    static float Rubber(float overshoot, float viewSize) =>
        (1f - 1f / (MathF.Abs(overshoot) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overshoot);

    void SetContent(Vector2 p)
    {
        var lp = content.localPosition;
        if (lp.X != p.X || lp.Y != p.Y) content.localPosition = new Vector3(p, lp.Z);
    }

    public override void Update()
    {
        float dt = scene.time.deltaTime;
        var lp = content.localPosition;
        var pos = new Vector2(lp.X, lp.Y);
        if (dragging)
        {
            if (inertia && dt > 0f) velocity = Vector2.Lerp(velocity, (pos - lastContent) / dt, Math.Min(1f, dt * 10f));
        }
        else if (dt > 0f)
        {
            var over = Overshoot(pos);
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && over[axis] != 0f)
                {
                    float speed = velocity[axis];
                    pos[axis] = SmoothDamp(pos[axis], pos[axis] + over[axis], ref speed, elasticity, dt);
                    velocity[axis] = MathF.Abs(Overshoot(pos)[axis]) < 0.01f ? 0f : speed;
                    if (velocity[axis] == 0f) pos[axis] += Overshoot(pos)[axis];
                }
                else if (inertia)
                {
                    velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1f) velocity[axis] = 0f;
                    pos[axis] += velocity[axis] * dt;
                }
                else velocity[axis] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                var o = Overshoot(pos);
                if (o.X != 0f) velocity.X = 0f;
                if (o.Y != 0f) velocity.Y = 0f;
                pos += o;
            }
            SetContent(pos);
        }
        lastContent = pos;
        var now = normalizedPosition;
        if (reported != now)
        {
            reported = now;
            foreach (var l in onValueChanged.ToArray()) l(now);
        }
    }

    /// <summary>A critically damped spring toward a target (the elastic edge).</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
