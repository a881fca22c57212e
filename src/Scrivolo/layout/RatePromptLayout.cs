using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The dimming panel and, over it, the rate prompt; both above everything else. The prompt opens over the
/// win popup, so its card stands along the bottom, clear above the banner's strip and below the finished picture on
/// the board: the picture stays in view, dimmed with the rest of the popup.</summary>
internal static class RatePromptLayout
{
    public static RatePopup Build(GameObject canvas, Theme theme, UIController ui)
    {
        var dim = Stretch(Node("PanelPopup", canvas, blocksDrawing: true));
        ui.panelPopup = dim.AddComponent<Image>();
        ui.panelPopup.color = Theme.Shade.WithAlpha(0f);
        dim.SetActive(false);

        var host = Stretch(Node("RatePopup", canvas, blocksDrawing: true));
        var popup = host.AddComponent<RatePopup>();
        var panel = Node("Container", host, blocksDrawing: true);
        Widget(panel, new Vector2(0.5f, 0f), Theme.RatePanel, new Vector2(0, Theme.AboveBanner(Theme.RatePanel.Y, 16)));
        panel.AddComponent<Image>().sprite = theme.RateCard;
        panel.transform.localScale = Vector3.Zero;
        popup.container = panel;
        Label(panel, "Enjoying Scrivolo?", theme.heading, new Vector2(0, 80));
        Label(panel, "A rating helps a lot!", theme.body, new Vector2(0, 28));
        // Later and rate side by side, the row centred on the card.
        TextButton(panel, "Later", "LATER", theme.pillSmall, theme, new Vector2(-158, -54), popup.OnClose);
        TextButton(panel, "Rate", "RATE", theme.pill, theme, new Vector2(128, -54), popup.OnRateButtonClick);
        host.SetActive(false);
        return popup;
    }
}
