using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// The interface raycast and the widget events. The raycast lists every raycast-target graphic under a screen
/// point on canvases of the main camera, topmost (last drawn) first. A press on a widget that is released over
/// the same widget clicks it: the first <see cref="IPointerClickHandler"/> on it or its ancestors hears it.
/// A press that moves <see cref="dragThreshold"/> pixels or more becomes a drag of the first
/// <see cref="IDragHandler"/> on the pressed widget or its ancestors, and is then no click. The wheel goes to the
/// first <see cref="IScrollHandler"/> under the pointer.
/// </summary>
public sealed class EventSystem
{
    public readonly Scene scene;
    readonly List<RaycastResult> hits = new();
    IPointerClickHandler? pressed;
    IDragHandler? dragCandidate, dragging;
    readonly PointerEventData data = new();

    /// <summary>Pixels a press must move before it is a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>The event system of the scene created last (the one scene of the game).</summary>
    public static EventSystem? current { get; private set; }

    internal EventSystem(Scene scene)
    {
        this.scene = scene;
        current = this;
    }

    /// <summary>Fills <paramref name="results"/> with the elements under <paramref name="screen"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var cam = scene.mainCamera;
        if (cam == null) return;
        var roots = scene.roots;
        for (int? order = Canvas.NextOrder(roots, null); order != null; order = Canvas.NextOrder(roots, order))
            foreach (var root in roots)
            {
                var canvas = root.GetComponent<Canvas>();
                if (canvas == null || canvas.camera != cam || canvas.sortingOrder != order) continue;
                Collect(root, screen, cam, results);
            }
        results.Reverse();
    }

    static void Collect(GameObject go, Vector2 screen, Camera cam, List<RaycastResult> results)
    {
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.blocksRaycasts) return;
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.enabled && !mask.ScreenRect(cam).Contains(screen)) return;
        foreach (var c in go.components)
            if (c is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.ContainsScreenPoint(screen, cam))
                results.Add(new RaycastResult(go, g));
        foreach (var child in go.transform.children) Collect(child.gameObject, screen, cam, results);
    }

    internal void Process()
    {
        var input = scene.input;
        var pos = new Vector2(input.mousePosition.X, input.mousePosition.Y);
        data.position = pos;
        data.delta = input.mouseDelta;
        data.scrollDelta = input.mouseScrollDelta;
        if (input.GetMouseButtonDown(0))
        {
            pressed = HandlerUnder(input.mousePosition);
            dragCandidate = Under<IDragHandler>();
            data.pressPosition = pos;
            data.delta = Vector2.Zero;
        }
        else if (input.GetMouseButton(0))
        {
            if (dragging == null && dragCandidate != null && Vector2.Distance(pos, data.pressPosition) >= dragThreshold)
            {
                dragging = dragCandidate;
                pressed = null;
                Send(dragging, d => d.OnBeginDrag(data), "Drag start");
            }
            if (dragging != null && data.delta != Vector2.Zero) Send(dragging, d => d.OnDrag(data), "Drag");
        }
        else if (input.GetMouseButtonUp(0))
        {
            var target = pressed;
            pressed = null;
            dragCandidate = null;
            if (dragging != null)
            {
                var d = dragging;
                dragging = null;
                Send(d, x => x.OnEndDrag(data), "Drag end");
            }
            else if (target != null && HandlerUnder(input.mousePosition) == target)
                Send(target, t => t.OnPointerClick(), "Click");
        }
        if (data.scrollDelta != 0f && Under<IScrollHandler>() is { } wheel) Send(wheel, w => w.OnScroll(data), "Scroll");
    }

    void Send<T>(T target, Action<T> call, string what)
    {
        if (target is Component c && !c.isActiveAndEnabled) return;
        try { call(target); }
        catch (Exception e) { scene.LogException(e, $"{what} on {target}"); }
    }

    /// <summary>The first live T on the topmost element under the pointer or its ancestors.</summary>
    T? Under<T>() where T : class
    {
        var p = scene.input.mousePosition;
        RaycastAll(new Vector2(p.X, p.Y), hits);
        if (hits.Count == 0) return null;
        for (var t = hits[0].gameObject.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T h && c.isActiveAndEnabled) return h;
        return null;
    }

    IPointerClickHandler? HandlerUnder(Vector3 screen)
    {
        RaycastAll(new Vector2(screen.X, screen.Y), hits);
        if (hits.Count == 0) return null;
        for (var t = hits[0].gameObject.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is IPointerClickHandler h && c.isActiveAndEnabled) return h;
        return null;
    }
}
