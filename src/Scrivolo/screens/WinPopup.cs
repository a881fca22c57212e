using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Services;
using Scrivolo.Util;

namespace Scrivolo.Screens;

/// <summary>
/// The popup that opens once a level's finished picture has been revealed: a praise title, the picture moved
/// onto a board at half size, a win sound, then the next and share buttons growing in. The next button leads to
/// the following level, or after the last level to the level list; share offers the finished picture.
/// </summary>
public sealed class WinPopup : Component
{
    /// <summary>The popup's visual group; its opacity fades the whole popup.</summary>
    public CanvasGroup container = null!;
    /// <summary>What holds the played level; at rest at local position zero and scale 1.</summary>
    public GameObject levelPlay = null!;
    public Transform boardShowLevel = null!;
    public Text tittleText = null!;
    public GameObject nextButton = null!;
    public GameObject? shareButton;
    public Scrivolo.CrossPromo.CrossAdsEvent? crossAds;
    public string[] tittleRandoms = ["So good", "Genius", "So magical", "So easy", "It's great"];

    const float ContainerFade = 1f;
    const float PictureMove = 0.5f;
    const float PictureScale = 0.5f;
    const float ButtonsAt = 0.5f;
    const float ButtonGrow = 0.25f;
    const float ShareAfterNext = 0.1f;
    const int TitleCount = 5;
    const float RateCheckAt = 0.25f;
    const float CrossAdsAt = 0.1f;
    const float ShareCaptureAfter = 0.05f;

    /// <summary>Opens the popup and runs its timed entrance.</summary>
    public void OnOpen()
    {
        gameObject.SetActive(true);
        var sm = SoundManager.instance;
        sm?.PlayRandomAudioClip(sm.listDialogWin);
        tittleText.text = tittleRandoms[scene.random.Next(0, TitleCount)];
        var offset = GameController.instance?.currentLevel?.offset;
        var p = offset?.position ?? Vector3.Zero;
        var tweens = scene.tweens;
        tweens.Fade(container, 1f, ContainerFade);
        tweens.Move(levelPlay.transform, boardShowLevel.position - 0.5f * p, PictureMove);
        tweens.Scale(levelPlay.transform, new Vector3(PictureScale), PictureMove);
        var rate = RateController.instance;
        if (rate != null) TaskUtil.Delay(rate, rate.CheckRateStatus, RateCheckAt);
        if (crossAds != null) TaskUtil.Delay(this, crossAds.ShowCrossAds, CrossAdsAt);
        TaskUtil.Delay(this, () =>
        {
            tweens.Scale(nextButton.transform, Vector3.One, ButtonGrow);
            if (shareButton != null)
                TaskUtil.Delay(this, () => tweens.Scale(shareButton.transform, Vector3.One, ButtonGrow), ShareAfterNext);
        }, ButtonsAt);
    }

    /// <summary>Closes the popup and puts back what the opening changed.</summary>
    public void OnClose()
    {
        // The fade is stopped too: left running, it would carry on to full opacity behind the closed popup, and the
        // next opening (when next is pressed within the first second) would show no fade at all.
        scene.tweens.Kill(container);
        container.alpha = 0f;
        scene.tweens.Kill(levelPlay.transform);
        levelPlay.transform.localScale = Vector3.One;
        levelPlay.transform.localPosition = Vector3.Zero;
        crossAds?.HideCrossAds();
        nextButton.transform.localScale = Vector3.Zero;
        if (shareButton != null) shareButton.transform.localScale = Vector3.Zero;
        UIController.instance?.captureCanvasObj?.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>The next button: the following level, or after the last level the level list with menu music;
    /// then play resumes behind it and the popup closes.</summary>
    public void OnClickNextLevel()
    {
        var gc = GameController.instance;
        var ui = UIController.instance;
        if (gc == null || ui == null) return;
        if (gc.puzzle != null)
        {
            // A puzzle is followed by the screen it was opened from, not by a level.
            OnClose();
            FadeInHint(ui);
            gc.NextLevel();
            return;
        }
        if (gc.currentLevelID != SectionSettings.TotalLevel || gc.playBeforeLastLevel)
        {
            gc.NextLevel();
            FadeInHint(ui);
            if (gc.currentLevelID >= 3) Bridge.instance?.ShowInterstitial(InterstitialPosition.NextButtonClick);
        }
        else
        {
            ui.listLevel.OnOpen(true);
            TutorialManager.instance?.Hidetutorial();
            FadeInHint(ui);
            var sm = SoundManager.instance;
            sm?.PlayBackgroundSound(sm.musicMain);
        }
        ui.gamePlay.OnOpen();
        OnClose();
    }

    void FadeInHint(UIController ui)
    {
        if (ui.hintObj != null) scene.tweens.Fade(ui.hintObj, 1f, 0.1f);
    }

    /// <summary>The share button: shows the capture canvas, and a moment later captures the finished picture and
    /// offers it on the share sheet. The popup stays open; sharing may be repeated.</summary>
    public void OnClickButtonShare()
    {
        UIController.instance?.captureCanvasObj?.SetActive(true);
        TaskUtil.Delay(this, () => GameController.instance?.CapturePose2WhenWin(), ShareCaptureAfter);
    }
}
