using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Services;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>
/// The ads of the main scene: the unit ids and interval of the build, the ad manager on an object of its own, and
/// the overlays the house ad network shows its ads on, on a canvas above every other: the banner strip at the bottom,
/// the interstitial and the rewarded video, handed to the ad network the host chose to show its ads on.
/// </summary>
internal static class AdsLayout
{
    /// <summary>Above every other canvas, the share sheet's included.</summary>
    public const int OverlayOrder = 100;

    /// <summary>The overlay's canvas scales as <paramref name="gameScaler"/> does, however the game fits that to the
    /// window, so the banner covers exactly the game's strip for it (<see cref="Theme.BannerStrip"/>).</summary>
    public static AdOverlay Build(Scene scene, Camera camera, Theme theme, CanvasScaler gameScaler, LevelFiles levels)
    {
        var settings = scene.services.settings ?? new DeploymentSettings();
        GlobalVariable.Apply(settings.ads, scene.log);
        var canvas = CanvasRoot("AdCanvas", camera, out var scaler);
        scaler.follow = gameScaler;
        canvas.GetComponent<Canvas>()!.sortingOrder = OverlayOrder;
        var overlay = canvas.AddComponent<AdOverlay>();
        overlay.levels = levels;
        Banner(canvas, theme, overlay);
        Interstitial(canvas, theme, overlay);
        Video(canvas, theme, overlay);
        scene.AddRoot(canvas);
        scene.services.ads ??= scene.services.adsOn?.Invoke(overlay);
        scene.CreateObject("ShowAds").AddComponent<ShowAds>();
        return overlay;
    }

    /// <summary>The strip: a small finished picture, the game's name and a line; placed and sized when shown.</summary>
    static void Banner(GameObject canvas, Theme theme, AdOverlay overlay)
    {
        var banner = Node("Banner", canvas, blocksDrawing: true);
        BottomStrip(banner);
        banner.AddComponent<Image>().sprite = theme.art.Get("ad-banner",
            () => UiArt.RoundedRect("ad-banner", 720, 100, 0, Theme.Paper, Theme.Ink, 4));
        // The frame and the play button keep their shape on a banner wider than the art: they stand at its ends.
        BannerPiece(banner, theme, "ad-banner-frame", new Vector2(0f, 0.5f), new Vector2(80, 76), new Vector2(52, -4),
            () => UiArt.RoundedRect("ad-banner-frame", 80, 76, 14, Theme.Mint, Theme.Ink, 4));
        BannerPiece(banner, theme, "ad-banner-play", new Vector2(1f, 0.5f), new Vector2(104, 52), new Vector2(-70, -4),
            () => UiArt.RoundedRect("ad-banner-play", 104, 52, 24, Theme.Accent, Theme.Ink, 4));
        overlay.bannerPicture = PictureBox(banner, new Vector2(0f, 0.5f), new Vector2(70, 66), new Vector2(52, -4));
        var name = Label(banner, "Scrivolo", theme.subject, new Vector2(110, 14), "Name", anchor: new Vector2(0f, 0.5f),
            size: new Vector2(440, 44), blocksDrawing: true);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        name.alignment = TextAlign.Left;
        var line = Label(banner, "Draw the missing part!", theme.message, new Vector2(110, -22), "Line",
            anchor: new Vector2(0f, 0.5f), size: new Vector2(440, 36), blocksDrawing: true);
        line.rectTransform.pivot = new Vector2(0f, 0.5f);
        line.alignment = TextAlign.Left;
        banner.SetActive(false);
        overlay.banner = banner;
    }

    static void BannerPiece(GameObject banner, Theme theme, string art, Vector2 anchor, Vector2 size, Vector2 offset,
        Func<Sprite> fallback)
    {
        var piece = Node(art, banner, blocksDrawing: true);
        Widget(piece, anchor, size, offset);
        var image = piece.AddComponent<Image>();
        image.sprite = theme.art.Get(art, fallback);
        image.raycastTarget = false;
    }

    static void Interstitial(GameObject canvas, Theme theme, AdOverlay overlay)
    {
        var root = FullScreen(canvas, theme, "Interstitial", "Scrivolo", out var card, out overlay.interstitialPicture);
        Label(card, "Play more levels", theme.heading, new Vector2(0, -318), blocksDrawing: true);
        overlay.interstitialLevel = Label(card, "", theme.subject, new Vector2(0, -392), "Level", blocksDrawing: true);
        var close = CloseButton(root, overlay.OnClickCloseInterstitial, theme);
        overlay.interstitialClose = close.AddComponent<CanvasGroup>();
        // Above the card, on the dimming, left of the close button.
        overlay.interstitialCloseCountdown = Label(root, "", new TextStyle(theme.font, 30, Color.White), new Vector2(150, 526),
            "CloseIn", size: new Vector2(240, 44), blocksDrawing: true);
        root.SetActive(false);
        overlay.interstitial = root;
    }

    static void Video(GameObject canvas, Theme theme, AdOverlay overlay)
    {
        var root = FullScreen(canvas, theme, "RewardedVideo", "Reward video", out var card, out overlay.videoPicture);
        Label(card, "Watch to the end for your reward", theme.body, new Vector2(0, -316), blocksDrawing: true);

        var bar = Node("Progress", card, blocksDrawing: true);
        Widget(bar, new Vector2(0.5f), new Vector2(520, 36), new Vector2(0, -392));
        var fill = Node("Fill", bar, blocksDrawing: true);
        var frt = fill.rectTransform!;
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = new Vector2(0f, 1f);
        frt.pivot = new Vector2(0f, 0.5f);
        frt.sizeDelta = new Vector2(0, -12);
        fill.AddComponent<Image>().color = Theme.Accent;
        overlay.videoProgress = frt;
        Stretch(Node("Track", bar, blocksDrawing: true)).AddComponent<Image>().sprite = theme.art.Get("ad-progress",
            () => UiArt.RoundedRect("ad-progress", 520, 36, 15, Color.Clear, Theme.Ink, 5));

        var badge = Node("Countdown", card, blocksDrawing: true);
        Widget(badge, new Vector2(0.5f), new Vector2(96, 96), new Vector2(-236, 420));
        badge.AddComponent<Image>().sprite = theme.art.Get("ad-badge", () => UiArt.Disc("ad-badge", 96, Theme.Sun, Theme.Ink, 6));
        overlay.videoCountdown = Label(badge, "", theme.heading, new Vector2(0, 2), "Seconds", size: new Vector2(96, 70),
            blocksDrawing: true);
        CloseButton(root, overlay.OnClickCloseVideo, theme);
        root.SetActive(false);
        overlay.video = root;
    }

    /// <summary>A full-screen ad: the whole screen dimmed (it takes every press, so nothing under the ad is drawn
    /// on or clicked), a card with the title and the box for the level's picture.</summary>
    static GameObject FullScreen(GameObject canvas, Theme theme, string name, string title, out GameObject card,
        out RectTransform picture)
    {
        var root = Stretch(Node(name, canvas, blocksDrawing: true));
        root.AddComponent<Image>().color = Theme.Shade.WithAlpha(0.92f);
        card = Card(root, theme, title);
        picture = PictureBox(card, new Vector2(0.5f), new Vector2(520, 636), new Vector2(0, 60));
        return root;
    }

    static GameObject Card(GameObject root, Theme theme, string title)
    {
        var card = Node("Card", root, blocksDrawing: true);
        Widget(card, new Vector2(0.5f), new Vector2(600, 1000), new Vector2(0, -10));
        card.AddComponent<Image>().sprite = theme.Panel;
        Label(card, title, theme.title, new Vector2(0, 420), "Title", blocksDrawing: true);
        Label(card, "Ad", theme.status, new Vector2(236, 420), "AdMark", size: new Vector2(60, 34), blocksDrawing: true);
        return card;
    }

    /// <summary>A box on the mint of the level list, clipping the picture placed in it.</summary>
    static RectTransform PictureBox(GameObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var box = Node("Picture", parent, blocksDrawing: true);
        Widget(box, anchor, size, offset);
        box.AddComponent<Image>().color = Theme.Mint;
        box.AddComponent<RectMask>();
        return box.rectTransform!;
    }

    static GameObject CloseButton(GameObject root, Action close, Theme theme)
    {
        var go = Node("Close", root, blocksDrawing: true);
        Widget(go, new Vector2(0.5f), new Vector2(84, 84), new Vector2(282, 472));
        go.AddComponent<Image>().sprite = theme.art.Get("ad-close", () => UiArt.Disc("ad-close", 84, Theme.Paper, Theme.Ink, 5));
        go.AddComponent<Button>().onClick.Add(close);
        return go;
    }
}
