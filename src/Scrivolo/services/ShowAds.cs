using System.Collections;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Routines;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Services;

/// <summary>
/// Drives the ad network: sets it up before the first frame, keeps a banner, an interstitial and the rewarded video
/// loaded, shows an interstitial when asked once <see cref="GlobalVariable.timerad"/> seconds have passed since the
/// last full-screen ad, shows the rewarded video and hands its reward to the caller's listeners, and reloads what
/// failed or was used. The network calls back on its own threads: handlers either act at once (log lines, the two
/// time fields, a network load) or queue their work on <see cref="ExecuteOnMainThread"/>, drained every frame.
/// </summary>
public sealed class ShowAds : Component
{
    public static ShowAds? mInstance;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideo? rewardBasedVideo;
    /// <summary>Game time of the last full-screen ad event; a negative value switches the interval check off.
    /// Written from network threads, so one 32-bit value read and written whole.</summary>
    public volatile float timecallshowinter;
    public bool rewardBasedEventHandlersSet;
    /// <summary>Seconds the next interstitial reload waits; 0 after a successful load.</summary>
    public volatile float timeReloadIntersitial;
    public readonly MainThreadQueue ExecuteOnMainThread = new();
    /// <summary>The reward listeners of the video shown last (kept after use).</summary>
    public List<Action>? onSuccessEvent;

    const float ReloadStep = 5f, ReloadLongest = 15f;
    Action? interstitialAttempt;
    // Made once, so a new interstitial object costs the manager nothing but the network's own object.
    Action? interstitialLoaded, interstitialClosed;
    Action<string>? interstitialFailed;
    // Kept from Awake: network threads read them while the scene may be closing.
    ILog log = null!;
    GameClock clock = null!;

    /// <summary>The live ad manager, found in the scene when none has registered yet.</summary>
    public static ShowAds? Instance
    {
        get
        {
            if (mInstance == null || mInstance.isDestroyed)
                mInstance = EventSystem.current?.scene.FindObjectOfType<ShowAds>();
            return mInstance;
        }
    }

    IAdNetwork? network => scene.services.ads;

    /// <summary>Game time now, as a network thread may read it.</summary>
    float now => (float)clock.timeOnAnyThread;

    public override void Awake()
    {
        log = scene.log;
        clock = scene.time;
        if (mInstance != null && mInstance != this && !mInstance.isDestroyed)
        {
            gameObject.Destroy();
            return;
        }
        mInstance = this;
        scene.DontDestroyOnLoad(gameObject);
        timecallshowinter = now;
        interstitialAttempt = InterstitialAttempt;
        interstitialLoaded = HandleInterstitialLoaded;
        interstitialClosed = HandleInterstitialClose;
        interstitialFailed = HandleOnAdFailedToLoad;
        StartSocialSdk();
    }

    void StartSocialSdk()
    {
        var social = scene.services.social;
        if (social == null) return;
        if (social.IsInitialized) social.ActivateApp();
        else
        {
            social.Init(() => { }, shown => log.Info("Social SDK: game " + (shown ? "shown again" : "hidden under the SDK")));
        }
    }

    public override void Start() => SetUpAdNetwork();

    /// <summary>Longest a frame's drain runs; a burst of network events is worked off over the next frames.</summary>
    public const double DrainBudgetSeconds = 0.0002;

    public override void Update() => ExecuteOnMainThread.Drain(log, DrainBudgetSeconds);

    public override void OnApplicationPause(bool pause)
    {
        if (!pause) ShowInterstitial();
    }

    public override void OnDestroy()
    {
        if (mInstance != this) return;
        mInstance = null;
        // The app is closing: the network's own timers and pending loads go with it.
        bannerView?.Destroy();
        interstitial?.Destroy();
        rewardBasedVideo?.Destroy();
    }

    // ----- start-up and requests -----

    /// <summary>Consent to the mediation adapter, the pause option, the SDK's initialisation (its adapter states
    /// logged when it reports), and, without waiting for it, the three requests.</summary>
    public void SetUpAdNetwork()
    {
        var ads = network;
        if (ads == null)
        {
            log.Error("No ad network: the game runs without ads");
            return;
        }
        ads.InitializeAdapter(true);
        ads.SetAppPauseOnFullScreenAds(true);
        ads.Initialize(adapters =>
        {
            foreach (var (name, state) in adapters)
                log.Info("Adapter: " + name + (state == AdapterState.NotReady ? " not ready." : " is initialized."));
        });
        RequestInterstitial();
        RequestRewardVideoAds();
        RequestBanner();
    }

    /// <summary>The banner: anchored adaptive at the full width, at the bottom, loaded.</summary>
    public void RequestBanner()
    {
        if (network is not { } ads) return;
        var size = ads.AnchoredAdaptiveBannerSize(AdSize.FullWidth);
        bannerView = ads.CreateBannerView(GlobalVariable.banneradunit, size, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleFailedToLoad;
        bannerView.LoadAd();
    }

    /// <summary>A new interstitial object replaces the last (which, if on screen, stays and still reports its close).</summary>
    public void RequestInterstitial()
    {
        if (network is not { } ads) return;
        var ad = ads.CreateInterstitial(GlobalVariable.interadunit);
        interstitial = ad;
        ad.OnAdLoaded += interstitialLoaded ??= HandleInterstitialLoaded;
        ad.OnAdClosed += interstitialClosed ??= HandleInterstitialClose;
        ad.OnAdFailedToLoad += interstitialFailed ??= HandleOnAdFailedToLoad;
        ad.LoadAd();
    }

    /// <summary>The network's one rewarded video: its handlers registered once, then a load.</summary>
    public void RequestRewardVideoAds()
    {
        if (network is not { } ads) return;
        rewardBasedVideo = ads.rewardedVideo;
        if (!rewardBasedEventHandlersSet)
        {
            rewardBasedEventHandlersSet = true;
            rewardBasedVideo.OnAdClosed += HandleAdCloseVideoRewarded;
            rewardBasedVideo.OnAdFailedToLoad += HandleAdFailedToLoadVideoRewarded;
            rewardBasedVideo.OnAdLeavingApplication += HandleAdLeavingApplicationVideoRewarded;
            rewardBasedVideo.OnAdLoaded += HandleAdLoadedVideoRewarded;
            rewardBasedVideo.OnAdOpening += HandleAdOpeningVideoRewarded;
            rewardBasedVideo.OnAdStarted += HandleAdStartedVideoRewarded;
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        }
        rewardBasedVideo.LoadAd(GlobalVariable.rewardedvideo);
    }

    // ----- public operations (main loop) -----

    /// <summary>Queues one interstitial attempt.</summary>
    public void ShowInterstitial() => ExecuteOnMainThread.Enqueue(interstitialAttempt ??= InterstitialAttempt);

    /// <summary>Queues one rewarded attempt; its listeners are invoked when the viewer earns the reward, and dropped
    /// when no video is loaded.</summary>
    public void ShowAd(List<Action> onSuccessEvent) => ExecuteOnMainThread.Enqueue(() => RewardedAttempt(onSuccessEvent));

    public void showBanner() => ExecuteOnMainThread.Enqueue(() => bannerView?.Show());

    public void hideBanner() => ExecuteOnMainThread.Enqueue(() => bannerView?.Hide());

    /// <summary>Sets the time stamp the interval runs from, at once.</summary>
    public void settimeshowad(float time) => timecallshowinter = time;

    public void ReloadReward() => ExecuteOnMainThread.Enqueue(() => rewardBasedVideo?.LoadAd(GlobalVariable.rewardedvideo));

    public IRewardedVideo? getrewardBasedVideo() => rewardBasedVideo;

    void InterstitialAttempt()
    {
        float t = now;
        float last = timecallshowinter;
        if (last >= 0 && t - last < GlobalVariable.timerad) return;
        var ad = interstitial;
        if (ad == null || !ad.IsLoaded())
        {
            RequestInterstitial();
            log.Info("Interstitial is not ready yet.");
            return;
        }
        ad.Show();
        RequestInterstitial();
        timecallshowinter = t;
    }

    void RewardedAttempt(List<Action> listeners)
    {
        var video = rewardBasedVideo;
        if (video == null) return;
        if (video.IsLoaded())
        {
            timecallshowinter = now;
            onSuccessEvent = listeners;
            video.Show();
        }
        else video.LoadAd(GlobalVariable.rewardedvideo);
    }

    /// <summary>After a failed interstitial load: waits 5, 10, 15, 15 … seconds of real time (reset by a successful
    /// load), then loads a new one unless one is loaded by then.</summary>
    public IEnumerator IEReLoadIntersitial()
    {
        float wait = timeReloadIntersitial + ReloadStep;
        if (wait > ReloadLongest) wait = ReloadLongest;
        timeReloadIntersitial = wait;
        yield return new WaitForSecondsRealtime(wait);
        if (interstitial == null || !interstitial.IsLoaded()) RequestInterstitial();
    }

    // ----- network events (any thread) -----

    void HandleAdLoaded() => ExecuteOnMainThread.Enqueue(() =>
    {
        bannerView?.Show();
        log.Info("HandleAdLoaded event received.");
    });

    void HandleFailedToLoad(string message) => ExecuteOnMainThread.Enqueue(() =>
    {
        log.Info("HandleAdfailed event received." + message);
        bannerView?.Hide();
    });

    void HandleInterstitialLoaded()
    {
        log.Info("HandleInterstitialLoaded event received.");
        timeReloadIntersitial = 0;
    }

    void HandleOnAdFailedToLoad(string message)
    {
        log.Info("HandleOnAdFailedToLoad event received.");
        ExecuteOnMainThread.Enqueue(() => StartCoroutine(IEReLoadIntersitial()));
    }

    void HandleInterstitialClose() => timecallshowinter = now;

    void HandleAdCloseVideoRewarded()
    {
        timecallshowinter = now;
        rewardBasedVideo?.LoadAd(GlobalVariable.rewardedvideo);
        log.Info("HandleAdCloseVideoRewarded");
    }

    void HandleAdFailedToLoadVideoRewarded(string message) { }

    void HandleAdLeavingApplicationVideoRewarded() => log.Info("HandleAdLeavingApplicationVideoRewarded");

    void HandleAdLoadedVideoRewarded() => log.Info("HandleAdLoadedVideoRewarded");

    void HandleAdOpeningVideoRewarded() => log.Info("HandleAdOpeningVideoRewarded");

    void HandleAdStartedVideoRewarded() => log.Info("HandleAdStartedVideoRewarded");

    void HandleRewardBasedVideoRewarded()
    {
        log.Info("HandleRewardBasedVideoRewarded");
        timecallshowinter = now;
        ExecuteOnMainThread.Enqueue(() =>
        {
            var listeners = onSuccessEvent;
            if (listeners == null) return;
            foreach (var l in listeners) l();
        });
    }
}
