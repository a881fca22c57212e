using System.Collections;
using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;
using Scrivolo.Progress;
using Scrivolo.Util;

namespace Scrivolo.Screens;

/// <summary>
/// Holds the game's screens and the shared pieces of the interface, and runs three small behaviours of its own:
/// the settings group that springs out of the settings button and back, the sound button and its icon, and the
/// dimming panel that fades in behind a popup and out again.
/// </summary>
public sealed class UIController : Component
{
    public static UIController? instance;

    public ListLevel listLevel = null!;
    public WinPopup winPopup = null!;
    public GamePlay gamePlay = null!;
    /// <summary>The animated hint graphic of the gameplay screen.</summary>
    public AnimatedGraphic? hintObj;
    /// <summary>The canvas the share picture is captured from.</summary>
    public GameObject? captureCanvasObj;
    /// <summary>The buttons of the settings group; each has authored tweens "Out" (expand) and "In" (collapse).</summary>
    public List<RectTransform> listSettingButton = new();
    public Image? soundImage;
    public Sprite? soundEnableSprite;
    public Sprite? soundDisableSprite;
    public RectTransform? itemContainer;
    /// <summary>The strip at the bottom edge shown while the banner is.</summary>
    public RectTransform? whileBottomImage;
    /// <summary>The dimming panel behind popups.</summary>
    public Image? panelPopup;
    public bool settingGroupShowing;
    public bool isPlaySettingAnim;

    const float SettingAnimLock = 0.5f;
    const float PanelFadeTime = 0.2f;
    const float PanelAlpha = 190f / 255f;
    const int FrameRate = 60;
    const float TallItemContainerHeight = 570f;

    public override void Awake()
    {
        if (instance == null || instance.isDestroyed) instance = this;
        scene.time.targetFrameRate = FrameRate;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start() => UpdateSoundState();

    /// <summary>The settings button: expands or collapses the group, unless it is still moving.</summary>
    public void OnSettingButtonClick()
    {
        if (isPlaySettingAnim) return;
        var sm = SoundManager.instance;
        if (settingGroupShowing)
        {
            ZoomInSetting();
            sm?.PlayAudioClip(sm.settingClose);
        }
        else
        {
            ZoomOutSetting();
            sm?.PlayAudioClip(sm.settingOpen);
        }
    }

    void ZoomOutSetting() => PlaySettingAnim(true, "Out");
    void ZoomInSetting() => PlaySettingAnim(false, "In");

    void PlaySettingAnim(bool showing, string id)
    {
        settingGroupShowing = showing;
        isPlaySettingAnim = true;
        foreach (var b in listSettingButton) AuthoredTween.RestartById(b.gameObject, id);
        TaskUtil.Delay(this, () => isPlaySettingAnim = false, SettingAnimLock);
    }

    /// <summary>Collapses the group at once: every setting button at scale zero, no animation.</summary>
    public void ResetZoomSetting()
    {
        settingGroupShowing = false;
        isPlaySettingAnim = false;
        foreach (var b in listSettingButton) b.localScale = Vector3.Zero;
    }

    /// <summary>The sound button: flips the setting, stores it, shows its icon and applies it to the music.</summary>
    public void OnSoundButtonClick()
    {
        var sm = SoundManager.instance;
        if (sm == null) return;
        sm.soundEnable = !sm.soundEnable;
        SectionSettings.SoundEnable = sm.soundEnable;
        UpdateSoundState();
        sm.UpdateSoundBG();
    }

    public void UpdateSoundState()
    {
        if (soundImage == null) return;
        soundImage.sprite = SoundManager.instance?.soundEnable ?? SectionSettings.SoundEnable ? soundEnableSprite : soundDisableSprite;
    }

    public void FadeInPanel()
    {
        if (panelPopup == null) return;
        panelPopup.gameObject.SetActive(true);
        StartCoroutine(FadeIn(panelPopup, PanelFadeTime, null));
    }

    public void FadeOutPanel()
    {
        if (panelPopup == null) return;
        var panel = panelPopup;
        StartCoroutine(FadeOut(panel, PanelFadeTime, () => panel.gameObject.SetActive(false)));
    }

    /// <summary>From transparent up to the panel's opacity over <paramref name="time"/>, one step a frame.</summary>
    public IEnumerator FadeIn(Image image, float time, Callback? callback)
    {
        var c = image.color;
        float elapsed = 0f;
        while (elapsed < time)
        {
            image.color = new Color(c.r, c.g, c.b, PanelAlpha * Math.Clamp(elapsed / time, 0f, 1f));
            elapsed += scene.time.deltaTime;
            yield return null;
        }
        image.color = new Color(c.r, c.g, c.b, PanelAlpha);
        callback?.Invoke();
    }

    /// <summary>From the present opacity down toward transparent over <paramref name="time"/>; the completion step
    /// hides what is left.</summary>
    public IEnumerator FadeOut(Image image, float time, Callback? onComplete)
    {
        float start = image.color.a;
        float t = 0f;
        while (true)
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, start * (1f - Math.Clamp(t, 0f, 1f)));
            yield return null;
            t += time > 0f ? scene.time.deltaTime / time : 1f;
            if (t >= 1f) break;
        }
        onComplete?.Invoke();
    }

    public void ShowWhileImage() => whileBottomImage?.gameObject.SetActive(true);
    public void HideWhileImage() => whileBottomImage?.gameObject.SetActive(false);

    /// <summary>The tall-screen adjustment: the bottom strip to <paramref name="bottomSize"/>, the item container to 570.</summary>
    public void ChangeWhileImageSizeForIphoneX(float bottomSize)
    {
        whileBottomImage?.SetSizeWithCurrentAnchors(1, bottomSize);
        itemContainer?.SetSizeWithCurrentAnchors(1, TallItemContainerHeight);
    }
}
