using System.Numerics;
using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>
/// The promotion: its component, and its assets loaded by name: the render texture "CrossTVVertical" the video plays
/// into, the canvas "CanvasTemplate" that carries the panel until it is first placed, and the panel "CrossAds", a card
/// with a small TV whose screen shows the texture, the game's name above it and an install call to action below.
/// The win popup's slot for it is in the popup's margin beside the board.
/// </summary>
internal static class CrossAdsLayout
{
    /// <summary>The video's frame size: portrait, as the promotion videos are made.</summary>
    public const int VideoWidth = 240, VideoHeight = 426;
    /// <summary>The card's size in canvas units.</summary>
    public static readonly Vector2 PanelSize = new(128, 330);
    // The screen shows the video at 106.7 × 189.3 canvas units, inside the TV of the card art.
    const float ScreenPixelsPerUnit = 2.25f;
    static readonly Color ScreenDark = new(0.12f, 0.09f, 0.15f);

    /// <summary>Registers the assets and adds the promotion component on an object of its own.</summary>
    public static VQcrossinstall Build(Scene scene, Theme theme)
    {
        var texture = new Texture(VQcrossinstall.TvTextureName, Filled(VideoWidth, VideoHeight, ScreenDark));
        var canvas = CanvasTemplate();
        var panel = Panel(texture, theme);
        scene.resources.AddLoader((name, type) => name switch
        {
            VQcrossinstall.TvTextureName when type.IsAssignableFrom(typeof(Texture)) => texture,
            VQcrossinstall.CanvasTemplateName when type.IsAssignableFrom(typeof(GameObject)) => canvas,
            VQcrossinstall.PanelName when type.IsAssignableFrom(typeof(GameObject)) => panel,
            _ => null,
        });
        return scene.CreateObject("VQcrossinstall").AddComponent<VQcrossinstall>();
    }

    /// <summary>Room kept clear between the card and the popup's left edge, and between the card and the board.</summary>
    public const float SlotGap = 12;

    /// <summary>The popup's slot: the margin between the popup's left edge and the board, less a gap on each side, as
    /// high as the card. In a narrow margin the card is scaled down to fit it.</summary>
    public static RectTransform Slot(GameObject container, Vector2 board, float boardOffsetY)
    {
        var rt = Node("CrossAds", container, blocksDrawing: true).rectTransform!;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-board.X / 2 - 2 * SlotGap, PanelSize.Y);
        rt.anchoredPosition = new Vector2(-board.X / 4, boardOffsetY);
        return rt;
    }

    /// <summary>A canvas like the game's own; its camera is set when the promotion starts.</summary>
    static GameObject CanvasTemplate()
    {
        var go = new GameObject(VQcrossinstall.CanvasTemplateName, rect: true) { layer = Layers.UI };
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Game.LevelCanvas.Size;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    static GameObject Panel(Texture texture, Theme theme)
    {
        var root = new GameObject(VQcrossinstall.PanelName, rect: true) { layer = Layers.DontDraw };
        root.rectTransform!.sizeDelta = PanelSize;
        var panel = root.AddComponent<CrossAdsPanel>();
        root.AddComponent<Image>().sprite = theme.art.Get("cross-card", () => UiArt.RoundedRect("cross-card", 128, 330, 26, Theme.Paper, Theme.Ink, 5));
        root.AddComponent<Button>().onClick.Add(panel.ClickCross);
        root.AddComponent<ScaleToFitParent>();
        // The screen pops in with a little overshoot.
        panel.curveIn = t => Easing.Evaluate(Ease.OutBack, t);

        var tv = Node("TV", root, blocksDrawing: true);
        Widget(tv, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var screen = tv.AddComponent<Image>();
        screen.sprite = new Sprite(VQcrossinstall.TvTextureName, texture, ScreenPixelsPerUnit);
        screen.raycastTarget = false;
        tv.AddComponent<CanvasGroup>();
        panel.tv = tv;
        panel.txtStill = Label(tv, "", new TextStyle(theme.font, 20, Theme.Paper), Vector2.Zero, "Still", size: new Vector2(100, 40), blocksDrawing: true);
        panel.txtStill.gameObject.SetActive(false);

        panel.txtShowName = Label(root, "", new TextStyle(theme.font, 20, Theme.Ink), new Vector2(0, 139), "Name", size: new Vector2(118, 32), blocksDrawing: true);

        var install = Node("Install", root, blocksDrawing: true);
        Widget(install, new Vector2(0.5f), new Vector2(104, 44), new Vector2(0, -131));
        var pill = install.AddComponent<Image>();
        pill.sprite = theme.art.Get("cross-install", () => UiArt.RoundedRect("cross-install", 104, 44, 17, Theme.Accent, Theme.Ink, 4));
        pill.raycastTarget = false;
        Label(install, "Install", new TextStyle(theme.font, 22, Color.White), new Vector2(0, 2), "Word", size: new Vector2(96, 30), blocksDrawing: true);
        panel.obcrossinstall = install;
        return root;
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
