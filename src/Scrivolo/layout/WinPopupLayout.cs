using System.Numerics;
using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The win popup: the board the finished level is shown on, the ribbon with the title, next and share,
/// and the promotion slot beside the board.</summary>
internal static class WinPopupLayout
{
    public static WinPopup Build(GameObject canvas, Theme theme)
    {
        var host = Stretch(Node("WinPopup", canvas, blocksDrawing: true));
        var popup = host.AddComponent<WinPopup>();
        var container = Stretch(Node("Container", host, blocksDrawing: true));
        popup.container = container.AddComponent<CanvasGroup>();
        popup.container.alpha = 0f;
        container.AddComponent<Image>().color = Theme.Mint;

        var boardSprite = theme.Panel;
        var board = Node("Board", container, blocksDrawing: true);
        Widget(board, new Vector2(0.5f), Theme.WinBoard, new Vector2(0, 10));
        board.AddComponent<Image>().sprite = boardSprite;
        popup.boardShowLevel = board.transform;

        var ribbon = Node("Ribbon", container, blocksDrawing: true);
        Widget(ribbon, new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -122));
        ribbon.AddComponent<Image>().sprite = theme.art.Get("ribbon", () => UiArt.RoundedRect("ribbon", 480, 96, 22, Theme.Accent, Theme.Ink, 6));
        popup.tittleText = Label(container, "", theme.ribbonTitle, new Vector2(0, -112), "Title",
            anchor: new Vector2(0.5f, 1f), size: new Vector2(460, 96), blocksDrawing: true);

        // Next and share stand clear above the banner's strip, below the board.
        float buttonY = Theme.AboveBanner(Theme.PopupButton, 20);
        var next = RoundButton(container, "Next", "icon-back", theme, new Vector2(0.5f, 0f), new Vector2(90, buttonY), Theme.PopupButton, popup.OnClickNextLevel);
        next.transform.Find("Icon")!.localEulerZ = 180f; // the back arrow, turned round
        next.transform.localScale = Vector3.Zero;
        popup.nextButton = next;
        var share = RoundButton(container, "Share", "icon-share", theme, new Vector2(0.5f, 0f), new Vector2(-90, buttonY), Theme.PopupButton, popup.OnClickButtonShare);
        share.transform.localScale = Vector3.Zero;
        popup.shareButton = share;

        // The promotion slot: empty until the promotion panel is placed in it.
        var crossAds = host.AddComponent<CrossAdsEvent>();
        crossAds.container = CrossAdsLayout.Slot(container, Theme.WinBoard, 10);
        popup.crossAds = crossAds;
        host.SetActive(false);
        return popup;
    }
}
