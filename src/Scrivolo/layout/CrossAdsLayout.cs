using System.Numerics;
using Scrivolo.CrossPromo;
using Scrivolo.Platform;

namespace Scrivolo.Layout;

/// <summary>
/// The promotion's assets, loaded by name: the render texture "CrossTVVertical" the video plays into, the canvas
/// "CanvasTemplate" that carries the panel until it is first placed, and the panel "CrossAds": a card with a small TV
/// whose screen shows the texture, the game's name above it and an install call to action below.
/// </summary>
public static class CrossAdsLayout
{
    /// <summary>The video's frame size: portrait, as the promotion videos are made.</summary>
    public const int VideoWidth = 240, VideoHeight = 426;
    /// <summary>The card's size in canvas units; the win popup's slot has this size.</summary>
    public static readonly Vector2 PanelSize = new(128, 330);
    // The screen shows the video at 106.7 × 189.3 canvas units, inside the TV of the card art.
    const float ScreenPixelsPerUnit = 2.25f;
    static readonly Color Ink = new(0.23f, 0.18f, 0.29f);
    static readonly Color Paper = new(1f, 0.98f, 0.94f);
    static readonly Color Accent = new(1f, 0.6f, 0.36f);
    static readonly Color ScreenDark = new(0.12f, 0.09f, 0.15f);

    /// <summary>Makes the assets and registers them with the scene's resources; <paramref name="art"/> gives a sprite
    /// of the interface art by name, or the fallback shape.</summary>
    public static void AddAssets(Scene scene, Font font, Vector2 referenceResolution, Func<string, Func<Sprite>, Sprite> art)
    {
        var texture = new Texture(VQcrossinstall.TvTextureName, Filled(VideoWidth, VideoHeight, ScreenDark));
        var canvas = CanvasTemplate(referenceResolution);
        var panel = Panel(texture, font, art);
        scene.resources.AddLoader((name, type) => name switch
        {
            VQcrossinstall.TvTextureName when type.IsAssignableFrom(typeof(Texture)) => texture,
            VQcrossinstall.CanvasTemplateName when type.IsAssignableFrom(typeof(GameObject)) => canvas,
            VQcrossinstall.PanelName when type.IsAssignableFrom(typeof(GameObject)) => panel,
            _ => null,
        });
    }

    /// <summary>The promotion component on its own object, kept across scene loads.</summary>
    public static VQcrossinstall Build(Scene scene) => scene.CreateObject("VQcrossinstall").AddComponent<VQcrossinstall>();

    static GameObject CanvasTemplate(Vector2 referenceResolution)
    {
        var go = new GameObject(VQcrossinstall.CanvasTemplateName, rect: true) { layer = Layers.UI };
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    static GameObject Panel(Texture texture, Font font, Func<string, Func<Sprite>, Sprite> art)
    {
        var root = new GameObject(VQcrossinstall.PanelName, rect: true) { layer = Layers.DontDraw };
        root.rectTransform!.sizeDelta = PanelSize;
        var panel = root.AddComponent<CrossAdsPanel>();
        root.AddComponent<Image>().sprite = art("cross-card", () => UiArt.RoundedRect("cross-card", 128, 330, 26, Paper, Ink, 5));
        root.AddComponent<Button>().onClick.Add(panel.ClickCross);
        // The screen pops in with a little overshoot.
        panel.curveIn = t => Easing.Evaluate(Ease.OutBack, t);

        var tv = Child(root, "TV", Vector2.Zero, Vector2.Zero);
        var screen = tv.AddComponent<Image>();
        screen.sprite = new Sprite(VQcrossinstall.TvTextureName, texture, ScreenPixelsPerUnit);
        screen.raycastTarget = false;
        tv.AddComponent<CanvasGroup>();
        panel.tv = tv;
        var still = Child(tv, "Still", Vector2.Zero, new Vector2(100, 40));
        panel.txtStill = Words(still, "", font, 20, Paper);
        still.SetActive(false);

        var name = Child(root, "Name", new Vector2(0, 139), new Vector2(118, 32));
        panel.txtShowName = Words(name, "", font, 20, Ink);

        var install = Child(root, "Install", new Vector2(0, -131), new Vector2(104, 44));
        var pill = install.AddComponent<Image>();
        pill.sprite = art("cross-install", () => UiArt.RoundedRect("cross-install", 104, 44, 17, Accent, Ink, 4));
        pill.raycastTarget = false;
        var word = Child(install, "Label", new Vector2(0, 2), new Vector2(96, 30));
        Words(word, "Install", font, 22, Color.White);
        panel.obcrossinstall = install;
        return root;
    }

    static GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent.transform, rect: true) { layer = Layers.DontDraw };
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return go;
    }

    static Text Words(GameObject go, string text, Font font, float size, Color color)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.font = font;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    static PixelImage Filled(int w, int h, Color c)
    {
        var img = new PixelImage(w, h);
        byte r = (byte)MathF.Round(c.r * 255), g = (byte)MathF.Round(c.g * 255), b = (byte)MathF.Round(c.b * 255);
        for (int i = 0; i < img.pixels.Length; i += 4)
        {
            img.pixels[i] = r; img.pixels[i + 1] = g; img.pixels[i + 2] = b; img.pixels[i + 3] = 255;
        }
        return img;
    }
}
