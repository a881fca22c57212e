using System.Numerics;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Services;

namespace Scrivolo.Layout;

/// <summary>
/// The look every screen shares: ink, paper and accent colours, the text styles, the button and panel sizes,
/// and the art that several screens use, each with the plain shape drawn when its file is missing.
/// </summary>
internal sealed class Theme
{
    public static readonly Color Ink = new(0.23f, 0.18f, 0.29f);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f);
    public static readonly Color Accent = new(1f, 0.55f, 0.35f);
    /// <summary>Behind the win popup and the level list.</summary>
    public static readonly Color Mint = new(0.79f, 0.94f, 0.87f);
    /// <summary>The dimming behind popups and the share sheet (its alpha set where it is used).</summary>
    public static readonly Color Shade = new(0.16f, 0.12f, 0.22f);
    public static readonly Color Sun = new(1f, 0.85f, 0.3f);
    public static readonly Color Leaf = new(0.36f, 0.68f, 0.35f);
    public static readonly Color Muted = new(0.42f, 0.36f, 0.48f);
    /// <summary>The fourth ink of the puzzle maker.</summary>
    public static readonly Color Sky = new(0.31f, 0.56f, 0.88f);

    /// <summary>Sides of the round buttons: the HUD's hint and skip, the top bar's, the settings group's, the
    /// level list's back button, the win popup's.</summary>
    public const float HudButton = 100, BarButton = 92, SettingButton = 84, BackButton = 96, PopupButton = 130;
    /// <summary>Height of the strip along the bottom of the screen that the banner (its 50 points) and the plain strip
    /// behind it take; no button or panel edge goes into it.</summary>
    public const float BannerStrip = HouseAdNetwork.BannerHeight * AdOverlay.UnitsPerPoint;

    /// <summary>Where a widget <paramref name="height"/> high, anchored at the bottom, has its centre to stand
    /// <paramref name="gap"/> above the banner's strip.</summary>
    public static float AboveBanner(float height, float gap) => BannerStrip + gap + height / 2;

    /// <summary>The panels: the rate prompt, the share sheet's card, the win popup's board. The rate prompt is low
    /// enough to fit between the banner's strip and the finished picture on the board (the picture reaches 225 below
    /// the middle of the screen), so it hides none of the picture.</summary>
    public static readonly Vector2 RatePanel = new(620, 272), SheetCard = new(620, 1160), WinBoard = new(440, 760);

    public readonly InterfaceArt art;
    public readonly Font font;

    /// <summary>The game's name on the shared picture.</summary>
    public readonly TextStyle brand;
    /// <summary>Screen titles on paper, and on the accent ribbon.</summary>
    public readonly TextStyle title, ribbonTitle;
    public readonly TextStyle sheetTitle, heading, levelNumber, subject, body, message, status;
    public readonly PillStyle pill, pillSmall, pillWide;

    public Theme(Font font, InterfaceArt art)
    {
        this.font = font;
        this.art = art;
        brand = new(font, 80, Ink);
        title = new(font, 64, Ink);
        ribbonTitle = new(font, 64, Color.White);
        sheetTitle = new(font, 56, Ink);
        heading = new(font, 52, Ink);
        levelNumber = new(font, 46, Ink);
        subject = new(font, 38, Ink);
        body = new(font, 34, Ink);
        message = new(font, 28, Muted);
        status = new(font, 24, Ink);
        pill = new("pill", new Vector2(280, 104), Accent, new(font, 44, Color.White));
        pillSmall = new("pill-small", new Vector2(220, 84), Paper, new(font, 34, Ink));
        pillWide = new("pill-wide", new Vector2(400, 104), Accent, new(font, 38, Color.White));
    }

    /// <summary>The paper panel the popups, the list and the share sheet stand on.</summary>
    public Sprite Panel => art.Get("panel", () => UiArt.RoundedRect("panel", 660, 1000, 52, Paper, Ink, 6));

    /// <summary>The rate prompt's card, wide and low.</summary>
    public Sprite RateCard => art.Get("rate-panel", () => UiArt.RoundedRect("rate-panel", (int)RatePanel.X, (int)RatePanel.Y, 44, Paper, Ink, 6));

    /// <summary>The green tick of a done part and a won level.</summary>
    public Sprite Tick => art.Get("tick", () => UiArt.Disc("tick", 36, Leaf, Color.White, 4));

    /// <summary>The disc behind every round button.</summary>
    public Sprite RoundButton => art.Get("button-round", () => UiArt.Disc("button-round", 120, Accent, Ink, 6));

    /// <summary>An icon drawn on a button.</summary>
    public Sprite Icon(string name) => art.Get(name, () => UiArt.Disc(name, 60, Color.White));

    /// <summary>The pill of a word button.</summary>
    public Sprite Pill(PillStyle style) => art.Get(style.file, () => UiArt.RoundedRect(style.file, (int)style.size.X,
        (int)style.size.Y, style.size.Y * 0.45f, style.fill, Ink, 6));
}
