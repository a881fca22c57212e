using Scrivolo.Engine.Core;
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Util;

namespace Scrivolo.Screens;

/// <summary>
/// Offers the rate prompt after levels 5, 15 and 50 are won (the level id has moved on to 6, 16, 51 by then),
/// each at most once, and never again once the player has pressed its rate button.
/// </summary>
public sealed class RateController : Component
{
    public static RateController? instance;
    public RatePopup ratePopup = null!;
    public const string HasRateKey = "HasRateKey";
    public const string RateLevelKey = "RateLevelKey";

    static readonly int[] TriggerLevels = [6, 16, 51];
    const float OpenDelay = 0.1f;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The player has pressed the rate button (stored as 1 under "HasRateKey").</summary>
    public bool HasRate
    {
        get => SectionSettings.Store.GetInt(HasRateKey, 0) == 1;
        set => SectionSettings.SetBool(HasRateKey, value);
    }

    /// <summary>The level id at which the prompt was last offered.</summary>
    public int RateLevel
    {
        get => SectionSettings.Store.GetInt(RateLevelKey, 0);
        set => SectionSettings.Store.SetInt(RateLevelKey, value);
    }

    public void CheckRateStatus()
    {
        int level = GameController.instance?.currentLevelID ?? 0;
        if (Array.IndexOf(TriggerLevels, level) < 0) return;
        if (RateLevel >= level) return;
        if (HasRate) return;
        ShowRatePopup();
        RateLevel = level;
    }

    public void ShowRatePopup() => TaskUtil.Delay(this, ratePopup.OnOpen, OpenDelay);
}
