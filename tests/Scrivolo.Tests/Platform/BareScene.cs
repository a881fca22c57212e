using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Tests.Platform;

/// <summary>Bare scenes on the headless host: a main camera, a canvas, widgets.</summary>
static class BareScene
{
    public static HeadlessHost Host(Action<Scene>? build = null, int width = 720, int height = 1280) =>
        new(s => build?.Invoke(s), width: width, height: height);

    /// <summary>The main camera, at the origin ten units behind the canvas plane.</summary>
    public static Camera AddCamera(Scene scene, Vector2 at = default)
    {
        var go = scene.CreateObject("Main Camera");
        go.tag = "MainCamera";
        go.transform.position = new Vector3(at, -10);
        scene.BeginBuild();
        var cam = go.AddComponent<Camera>();
        scene.EndBuild();
        return cam;
    }

    /// <summary>A camera-space canvas scaling with the screen size (reference 720 × 1280).</summary>
    public static Canvas AddCanvas(Scene scene, float match = 0f)
    {
        var go = scene.CreateObject("Canvas", rect: true);
        go.layer = Layers.UI;
        scene.BeginBuild();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        scene.EndBuild();
        return canvas;
    }

    /// <summary>A widget rectangle under <paramref name="parent"/>, centred on its parent unless moved.</summary>
    public static RectTransform Widget(Transform parent, string name, Vector2 size, Vector2 at = default, int layer = Layers.UI)
    {
        var go = new GameObject(name, parent, rect: true) { layer = layer };
        var rt = go.rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>An image widget (a plain rectangle).</summary>
    public static Image Image(Transform parent, string name, Vector2 size, Vector2 at = default, int layer = Layers.UI)
    {
        var rt = Widget(parent, name, size, at, layer);
        return rt.gameObject.AddComponent<Image>();
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
