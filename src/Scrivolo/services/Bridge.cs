using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Services;

/// <summary>
/// The one way gameplay and screens reach outside services: interstitial requests and analytics events.
/// Analytics calls are queued and made at the bridge's next frame step, on the main loop.
/// </summary>
public sealed class Bridge : Component
{
    public static Bridge? mInstance;

    /// <summary>When set, a hint shows and hides the markers of every part instead of the current one.</summary>
    public bool watchVideoShowAllHint;
    public readonly MainThreadQueue ExecuteOnMainThread = new();
    public bool inadsloadlevel;
    public bool inadsnextbuttonclick = true;
    public bool inadswinpopup;
    public bool inadsbackbuttonclick = true;

    /// <summary>The live bridge, found in the scene when none has registered yet.</summary>
    public static Bridge? instance
    {
        get
        {
            if (mInstance == null || mInstance.isDestroyed)
                mInstance = EventSystem.current?.scene.FindObjectOfType<Bridge>();
            return mInstance;
        }
    }

    public override void Awake()
    {
        if (scene.FindObjectsOfType<Bridge>(true).Count >= 2)
        {
            gameObject.Destroy();
            return;
        }
        mInstance = this;
        scene.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    // Bounded like the ad manager's, so a burst of rewards cannot hold a frame.
    public override void Update() => ExecuteOnMainThread.Drain(scene.log, ShowAds.DrainBudgetSeconds);

    /// <summary>Asks for an interstitial at a placement: the placement's flag adds a request ahead of the
    /// logged one.</summary>
    public void ShowInterstitial(InterstitialPosition showAtPosition)
    {
        bool flag = showAtPosition switch
        {
            InterstitialPosition.LoadLevel => inadsloadlevel,
            InterstitialPosition.NextButtonClick => inadsnextbuttonclick,
            InterstitialPosition.ShowWinPopup => inadswinpopup,
            InterstitialPosition.BackButtonClick => inadsbackbuttonclick,
            _ => false,
        };
        if (flag) RequestInterstitial();
        scene.log.Info(showAtPosition.ToString());
        RequestInterstitial();
    }

    static void RequestInterstitial() => ShowAds.Instance?.ShowInterstitial();

    /// <summary>Asks the ad manager for an interstitial, outside any placement.</summary>
    public void ShowInterstitial()
    {
        scene.log.Info("ShowInterstitial");
        RequestInterstitial();
    }

    /// <summary>Shows the plain strip behind the banner, then the banner.</summary>
    public void ShowBanner()
    {
        scene.log.Info("Show banner");
        Scrivolo.Screens.UIController.instance?.ShowWhileImage();
        ShowAds.Instance?.showBanner();
    }

    /// <summary>Hides the plain strip behind the banner, then the banner.</summary>
    public void HideBanner()
    {
        scene.log.Info("Hide banner");
        Scrivolo.Screens.UIController.instance?.HideWhileImage();
        ShowAds.Instance?.hideBanner();
    }

    /// <summary>Always true: whether a video is ready is the ad manager's business.</summary>
    public bool isAvailableVideoAds() => true;

    /// <summary>Prepares the promotion container (scaled for the canvas's reference resolution, its own image taken
    /// away) and asks for the promotion panel in it, shown after <paramref name="delayShow"/> seconds.</summary>
    public void ShowCrossAds(RectTransform container, float delayShow)
    {
        scene.log.Info("ShowCrossAds");
        float scale = 1f;
        var scaler = NearestScaler(container);
        if (scaler != null && scaler.uiScaleMode == ScaleMode.ScaleWithScreenSize)
        {
            var r = scaler.referenceResolution;
            scale = r.X / r.Y > 1f ? r.X / 1280f : r.X / 720f;
        }
        container.localScale = new System.Numerics.Vector3(scale);
        // The panel brings its own look; the placeholder image goes (switched off: nothing draws or catches it).
        var placeholder = container.gameObject.GetComponent<Image>();
        if (placeholder != null) placeholder.enabled = false;
        ShowPromotion(container, delayShow);
    }

    /// <summary>Hides the promotion panel.</summary>
    public void HideCrossAds() => hidePromotion();

    static void ShowPromotion(RectTransform container, float delayShow) => VQcrossinstall.instance?.ShowCrossAds(container, delayShow);

    /// <summary>The promotion panel's hide (tests listen here).</summary>
    internal Action hidePromotion = static () => VQcrossinstall.instance?.HideAds();

    static CanvasScaler? NearestScaler(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasScaler>() is { } s) return s;
        return null;
    }

    /// <summary>Shows a rewarded video; when the viewer earns the reward, <paramref name="action"/> runs once on the
    /// main loop at the bridge's next drain. With no video ready nothing runs and the player is told nothing.</summary>
    public void ShowReward(Action action)
    {
        Action? l2 = null;
        var listeners = new List<Action>
        {
            () => ExecuteOnMainThread.Enqueue(l2 ??= action),
        };
        showAd(listeners);
    }

    /// <summary>The ad manager's rewarded attempt, handed the reward's listener list (tests listen here).</summary>
    internal Action<List<Action>> showAd = static listeners => ShowAds.Instance?.ShowAd(listeners);

    public void SendEventWatchHintLevel(int lv) =>
        SendEvent("HintLevel_" + Label(lv), "HintLevel", "lv" + Label(lv), "Watch Hint " + Label(lv));

    public void SendEventLoadLevel(int lv) =>
        SendEvent("LevelLoaded_" + Label(lv), "LevelLoaded", "lvl_" + Label(lv), "Load " + Label(lv));

    public void SendEventCompleteLevel(int lv) =>
        SendEvent("lv_completed" + Label(lv), "lv_completed", "lv" + Label(lv), "Complete " + Label(lv));

    void SendEvent(string eventName, string property, string value, string logLine)
    {
        var analytics = scene.services.analytics;
        ExecuteOnMainThread.Enqueue(() =>
        {
            analytics?.LogEvent(eventName);
            analytics?.SetUserProperty(property, value);
        });
        scene.log.Info(logLine);
    }

    public void OpenRate() => OpenLink("rate");
    public void OpenInstagram() => OpenLink("instagram");
    public void Facebook() => OpenLink("facebook");
    public void Youtube() => OpenLink("youtube");
    public void Twitter() => OpenLink("twitter");
    public void MoreGame() => OpenLink("moreGames");

    /// <summary>Hands the address the build's settings give for <paramref name="name"/> to the link opener.</summary>
    void OpenLink(string name)
    {
        var address = scene.services.settings?.Link(name) ?? "";
        if (address.Length == 0)
        {
            scene.log.Error($"No address is set for the link '{name}'");
            return;
        }
        scene.services.links?.Open(address);
    }

    /// <summary>A level id as at least two digits: 07, 10, 100.</summary>
    public static string Label(int lv) => lv < 10 ? "0" + lv : lv.ToString();
}
