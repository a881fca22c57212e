using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Game;

/// <summary>Queries about the interface under the pointer.</summary>
public static class InputUtil
{
    const string DontDrawLayer = "DontDraw";

    /// <summary>Every interface element under the single touch (the screen origin when there is not exactly one
    /// touch), topmost first.</summary>
    public static List<RaycastResult> GetEventSystemRaycastResults()
    {
        var results = new List<RaycastResult>();
        var events = EventSystem.current;
        if (events == null) return results;
        var input = events.scene.input;
        var at = input.touchCount == 1 ? input.GetTouch(0).position : Vector2.Zero;
        events.RaycastAll(at, results);
        return results;
    }

    /// <summary>True when any of the elements is on the "DontDraw" layer, which blocks strokes.</summary>
    public static bool IsPointerOverUIElement(List<RaycastResult> list)
    {
        int dontDraw = Layers.NameToLayer(DontDrawLayer);
        foreach (var r in list)
            if (r.layer == dontDraw) return true;
        return false;
    }
}
