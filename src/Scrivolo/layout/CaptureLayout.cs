using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The hidden canvas the shared picture is taken from: paper, the finished level, and the game's name.</summary>
internal static class CaptureLayout
{
    public static GameObject Build(Camera captureCamera, Theme theme, out CanvasScaler scaler, out GameObject captureParent)
    {
        var canvas = CanvasRoot("CaptureCanvas", captureCamera, out scaler);
        Stretch(Node("Background", canvas)).AddComponent<Image>().color = Theme.Paper;
        captureParent = Stretch(Node("CaptureParent", canvas));
        Label(canvas, "Scrivolo", theme.brand, new Vector2(0, 110), "Name", anchor: new Vector2(0.5f, 0f), size: new Vector2(640, 110));
        canvas.SetActive(false);
        return canvas;
    }
}
