using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Share;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The game's own share sheet: the picture with its title, subject and message, and save, open and close.</summary>
internal static class ShareSheetLayout
{
    public static ShareSheet Build(GameObject managers, GameObject canvas, Theme theme)
    {
        var sheet = managers.AddComponent<ShareSheet>();
        var panel = Stretch(Node("ShareSheet", canvas, blocksDrawing: true));
        // The dimming catches every press, so nothing behind the sheet is drawn on or clicked.
        panel.AddComponent<Image>().color = Theme.Shade.WithAlpha(0.72f);
        var card = Node("Card", panel, blocksDrawing: true);
        // Scaled so its lower edge stands clear above the banner's strip and its top 60 below the top, on the shortest
        // canvas (1280 high: the sheet's canvas scales as the game's).
        float top = LevelCanvas.Height - 60, bottom = Theme.BannerStrip + 20;
        Widget(card, new Vector2(0.5f), Theme.SheetCard, new Vector2(0, (top + bottom - LevelCanvas.Height) / 2));
        card.transform.localScale = new Vector3((top - bottom) / Theme.SheetCard.Y);
        card.AddComponent<Image>().sprite = theme.Panel;
        sheet.panel = panel;
        sheet.titleText = Label(card, "", theme.sheetTitle, new Vector2(0, 500));
        var picture = Node("Picture", card, blocksDrawing: true);
        Widget(picture, new Vector2(0.5f), new Vector2(320, 569), new Vector2(0, 170));
        sheet.picture = picture.AddComponent<Image>();
        sheet.picture.preserveAspect = true;
        sheet.subjectText = Label(card, "", theme.subject, new Vector2(0, -160));
        sheet.messageText = Label(card, "", theme.message, new Vector2(0, -212));
        TextButton(card, "Save", "SAVE TO PICTURES", theme.pillWide, theme, new Vector2(0, -305), sheet.OnClickSave);
        TextButton(card, "Open", "OPEN", theme.pillSmall, theme, new Vector2(-118, -415), sheet.OnClickOpen);
        TextButton(card, "Close", "CLOSE", theme.pillSmall, theme, new Vector2(118, -415), sheet.OnClickClose);
        sheet.statusText = Label(card, "", theme.status, new Vector2(0, -500));
        panel.SetActive(false);
        return sheet;
    }
}
