using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Screens;

namespace Scrivolo.Layout;

/// <summary>The pieces every screen is made of: canvases, placed widgets, labels, buttons, springs and bursts.
/// The screens' layouts import it (<c>using static</c>) to call them by their short names.</summary>
internal static class LayoutKit
{
    /// <summary>A canvas on the level canvas's size, scaled to the screen half by width and half by height.</summary>
    public static GameObject CanvasRoot(string name, Camera camera, out CanvasScaler scaler)
    {
        var go = new GameObject(name, rect: true) { layer = Layers.UI };
        var canvas = go.AddComponent<Canvas>();
        canvas.worldCamera = camera;
        scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = LevelCanvas.Size;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>A new interface object under <paramref name="parent"/>; on "DontDraw" when a stroke must not
    /// start on it.</summary>
    public static GameObject Node(string name, GameObject parent, bool blocksDrawing = false) =>
        new(name, parent.transform, rect: true) { layer = blocksDrawing ? Layers.DontDraw : Layers.Default };

    public static GameObject Stretch(GameObject go)
    {
        go.rectTransform!.Stretch();
        return go;
    }

    /// <summary>A widget anchored at a point of its parent (0..1 on each axis) with a size and offset.</summary>
    public static RectTransform Widget(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>Lays the widget along the bottom edge, full width, as high as the banner's strip.</summary>
    public static RectTransform BottomStrip(GameObject go)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0, Theme.BannerStrip);
        return rt;
    }

    /// <summary>
    /// Every text of the interface: an object <paramref name="name"/> under <paramref name="parent"/>, anchored
    /// at its centre unless <paramref name="anchor"/> says otherwise, <paramref name="at"/> from there, 520 wide
    /// and one and a half lines high unless <paramref name="size"/> is given.
    /// </summary>
    public static Text Label(GameObject parent, string text, TextStyle style, Vector2 at, string name = "Label",
        Vector2? anchor = null, Vector2? size = null, bool blocksDrawing = false)
    {
        var go = Node(name, parent, blocksDrawing);
        Widget(go, anchor ?? new Vector2(0.5f), size ?? new Vector2(520, style.size * 1.4f), at);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.font = style.font;
        t.fontSize = style.size;
        t.color = style.color;
        return t;
    }

    /// <summary>A round button with an icon that pulses when pressed and then runs its actions.</summary>
    public static GameObject RoundButton(GameObject parent, string name, string? icon, Theme theme, Vector2 anchor,
        Vector2 offset, float size, params Action[] actions)
    {
        var go = Node(name, parent, blocksDrawing: true);
        Widget(go, anchor, new Vector2(size), offset);
        go.AddComponent<Image>().sprite = theme.RoundButton;
        if (icon != null)
        {
            var iconImage = Stretch(Node("Icon", go, blocksDrawing: true)).AddComponent<Image>();
            iconImage.sprite = theme.Icon(icon);
            iconImage.raycastTarget = false;
        }
        return Pressable(go, actions);
    }

    /// <summary>A pill-shaped button with a word on it, pulsing when pressed.</summary>
    public static GameObject TextButton(GameObject parent, string name, string word, PillStyle style, Theme theme,
        Vector2 at, Action action)
    {
        var go = Node(name, parent, blocksDrawing: true);
        Widget(go, new Vector2(0.5f), style.size, at);
        go.AddComponent<Image>().sprite = theme.Pill(style);
        // The art's shadow sits below the pill, so the word is centred on the pill itself.
        Label(go, word, style.word, new Vector2(0, 4), "Word", size: new Vector2(style.size.X, style.size.Y - 8), blocksDrawing: true);
        return Pressable(go, action);
    }

    /// <summary>The press pulse, then the actions; the button passes its clicks to the pulse.</summary>
    static GameObject Pressable(GameObject go, params Action[] actions)
    {
        var pulse = go.AddComponent<BaseButton>();
        pulse.completedAnimCallback.AddRange(actions);
        go.AddComponent<Button>().onClick.Add(pulse.ButtonClick);
        return go;
    }

    /// <summary>An authored scale tween that the screens restart by its id.</summary>
    public static void AddSpring(GameObject go, string id, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        var t = go.AddComponent<AuthoredTween>();
        t.id = id; t.from = from; t.to = to; t.duration = duration; t.ease = ease;
    }

    public static ParticleSystem Burst(GameObject host, int count, float speed, float life, float size, Color[] palette)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.count = count; p.speed = speed; p.life = life; p.size = size; p.palette = palette;
        return p;
    }
}
