using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// The root of a tree of widgets, shown in front of its camera (camera space): its rectangle is the screen in
/// canvas units (set by its scaler), placed so that it fills the camera's view. Laid out at the start of every
/// frame and when forced.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The camera that shows this canvas; null means the main camera.</summary>
    public Camera? worldCamera;
    /// <summary>Distance in front of the camera.</summary>
    public float planeDistance = 10f;
    /// <summary>Root canvases with a higher order are drawn above, and take presses before, those with a lower one
    /// (equal orders keep hierarchy order): overlays use it to stay above every other canvas.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public Camera? camera => worldCamera ?? gameObject.scene?.mainCamera;

    public override void Awake()
    {
        scene.canvases.Add(this);
        Layout();
    }

    public override void OnDestroy() => scene.canvases.Remove(this);

    /// <summary>Fits the canvas to its camera's view now.</summary>
    public void Layout()
    {
        var cam = camera;
        if (cam == null || transform is not RectTransform rt) return;
        float w = cam.pixelWidth, h = cam.pixelHeight;
        if (w <= 0 || h <= 0) return;
        float sf = GetComponent<CanvasScaler>()?.ScaleFactor(w, h) ?? 1f;
        scaleFactor = sf;
        var size = new Vector2(w / sf, h / sf);
        if (rt.sizeDelta != size || rt.anchorMin != new Vector2(0.5f) || rt.anchorMax != new Vector2(0.5f))
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
            rt.sizeDelta = size;
        }
        float worldPerUnit = cam.orthographicSize * 2f / size.Y;
        var scale = new Vector3(worldPerUnit, worldPerUnit, worldPerUnit);
        var pos = cam.transform.position + new Vector3(0, 0, planeDistance);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.position != pos) rt.position = pos;
    }

    /// <summary>The sorting order of a root object: its canvas's, or 0.</summary>
    internal static int OrderOf(GameObject root) => root.GetComponent<Canvas>()?.sortingOrder ?? 0;

    /// <summary>The lowest sorting order among the roots above <paramref name="after"/> (all of them when null), or
    /// null when there is none: callers walk the roots once per order, lowest first, without sorting them.</summary>
    internal static int? NextOrder(List<GameObject> roots, int? after)
    {
        int? best = null;
        for (int i = 0; i < roots.Count; i++)
        {
            int o = OrderOf(roots[i]);
            if ((after == null || o > after) && (best == null || o < best)) best = o;
        }
        return best;
    }

    /// <summary>Lays out every canvas of the scene (the forced layout update).</summary>
    public static void UpdateAll(Scene scene)
    {
        foreach (var c in scene.canvases) if (!c.isDestroyed) c.Layout();
    }
}
