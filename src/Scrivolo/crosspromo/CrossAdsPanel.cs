using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Util;

namespace Scrivolo.CrossPromo;

/// <summary>The promotion panel ("CrossAds"): a small screen playing the promoted game's video, its name and an
/// install call to action. Pressing it runs <see cref="OnClickCross"/>. Its fields are set where the panel is made.</summary>
public sealed class CrossAdsPanel : Component
{
    /// <summary>The promoted game's name, or "Connect Internet!".</summary>
    public Text txtShowName = null!;
    /// <summary>The video screen, with an alpha group and the image that shows the video.</summary>
    public GameObject tv = null!;
    /// <summary>The install call to action.</summary>
    public GameObject obcrossinstall = null!;
    /// <summary>Easing of the screen's scale-in.</summary>
    public Func<float, float> curveIn = t => t;
    /// <summary>What a press runs; set when the panel is shown.</summary>
    public Callback? OnClickCross;
    /// <summary>A still of the game's name on the screen, for when its video cannot play.</summary>
    public Text? txtStill;

    /// <summary>The panel's button.</summary>
    public void ClickCross() => OnClickCross?.Invoke();
}
