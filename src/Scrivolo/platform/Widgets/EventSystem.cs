using System.Numerics;

namespace Scrivolo.Platform;

/// <summary>
/// The interface raycast and the widget events. The raycast lists every raycast-target graphic under a screen
/// point on canvases of the main camera, topmost (last drawn) first. A press on a widget that is released over
/// the same widget clicks it: the first <see cref="IPointerClickHandler"/> on it or its ancestors hears it.
/// </summary>
public sealed class EventSystem
{
    public readonly Scene scene;
    readonly List<RaycastResult> hits = new();
    IPointerClickHandler? pressed;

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
        foreach (var root in scene.roots)
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || canvas.camera != cam) continue;
            Collect(root, screen, cam, results);
        }
        results.Reverse();
    }

    static void Collect(GameObject go, Vector2 screen, Camera cam, List<RaycastResult> results)
    {
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.blocksRaycasts) return;
        foreach (var c in go.components)
            if (c is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.ContainsScreenPoint(screen, cam))
                results.Add(new RaycastResult(go, g));
        foreach (var child in go.transform.children) Collect(child.gameObject, screen, cam, results);
    }

    internal void Process()
    {
        var input = scene.input;
        if (input.GetMouseButtonDown(0)) pressed = HandlerUnder(input.mousePosition);
        else if (input.GetMouseButtonUp(0))
        {
            var target = pressed;
            pressed = null;
            if (target != null && HandlerUnder(input.mousePosition) == target)
            {
                try { target.OnPointerClick(); }
                catch (Exception e) { scene.LogException(e, $"Click on {target}"); }
            }
        }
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
