using System.Numerics;
using Scrivolo.Platform;
using Scrivolo.Screens;

namespace Scrivolo.Layout;

/// <summary>The dimming panel and, over it, the rate prompt; both above everything else.</summary>
internal abstract class RatePromptLayout : LayoutKit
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
        Widget(panel, new Vector2(0.5f), Theme.RatePanel, Vector2.Zero);
        panel.AddComponent<Image>().sprite = theme.Panel;
        panel.transform.localScale = Vector3.Zero;
        popup.container = panel;
        Label(panel, "Enjoying Scrivolo?", theme.heading, new Vector2(0, 120));
        Label(panel, "A rating helps a lot!", theme.body, new Vector2(0, 50));
        TextButton(panel, "Rate", "RATE", theme.pill, theme, new Vector2(0, -60), popup.OnRateButtonClick);
        TextButton(panel, "Later", "LATER", theme.pillSmall, theme, new Vector2(0, -160), popup.OnClose);
        host.SetActive(false);
        return popup;
    }
}
