using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using Scrivolo.Services;
using Scrivolo.Util;

namespace Scrivolo.Game;

/// <summary>
/// The root of a loaded level: what it shows before it is won (pose 1) and after (pose 2), and the parts the
/// player draws, in order. Runs the win step of each accepted part and the reveal after the last.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Anchor of the picture; the win popup centres the finished picture on it.</summary>
    public Transform offset = null!;
    public List<Image> listImagePoseBefore = new();
    public List<AnimatedGraphic> listAnimPoseBefore = new();
    public List<Image> listImagePoseAfter = new();
    public List<AnimatedGraphic> listAnimPoseAfter = new();
    public LevelSound? levelSound;
    public List<DrawItemLevel> listDrawItem = new();
    /// <summary>Parts completed so far, which is also the index of the part being drawn.</summary>
    public int currentDrawItemIndex;
    public float timeFadeBefore = 0.5f;
    public float timeFadeAfter = 1.25f;

    const float WinObjFade = 0.1f;
    const float HintObjFade = 0.1f;
    const float EffectDelay = 0.1f;
    const float HudDelay = 1f;
    const float RevealDelay = 1f;
    const float WinSoundDelay = 0.15f;
    const float DoWinDelay = 1f;

    public override void Start()
    {
        levelSound = GetComponentInChildren<LevelSound>();
        currentDrawItemIndex = 0;
    }

    /// <summary>The part being drawn; after the last part is done it stays the last part.</summary>
    public DrawItemLevel CurrentDrawItem => listDrawItem[Math.Clamp(currentDrawItemIndex, 0, listDrawItem.Count - 1)];

    /// <summary>The tutorial's path: the first part's markers in order, closed by the first one again.</summary>
    public Vector3[] HintDotArray
    {
        get
        {
            var dots = listDrawItem[0].listHintDot;
            var path = new List<Vector3>(dots.Count + 1);
            foreach (var d in dots) path.Add(d.transform.position);
            if (dots.Count > 0) path.Add(dots[0].transform.position);
            return path.ToArray();
        }
    }

    static bool ShowAllHints => Bridge.instance?.watchVideoShowAllHint ?? false;

    /// <summary>Shows the markers of the part being drawn, or of every part when the bridge says so.</summary>
    public void UseHint() => ForHintedParts(d => d.UseHint());

    /// <summary>Hides the markers that a hint shows (same choice of parts as <see cref="UseHint"/>).</summary>
    public void HideAllHint() => ForHintedParts(d => d.HideHint());

    /// <summary>Hides the markers of the part being drawn.</summary>
    public void HideCurrentHint()
    {
        if (currentDrawItemIndex < 0 || currentDrawItemIndex >= listDrawItem.Count) return;
        foreach (var d in listDrawItem[currentDrawItemIndex].listHintDot) d.HideHint();
    }

    void ForHintedParts(Action<HintDot> act)
    {
        if (ShowAllHints)
        {
            foreach (var item in listDrawItem)
                foreach (var d in item.listHintDot) act(d);
            return;
        }
        if (currentDrawItemIndex < 0 || currentDrawItemIndex >= listDrawItem.Count) return;
        foreach (var d in listDrawItem[currentDrawItemIndex].listHintDot) act(d);
    }

    /// <summary>True when every check point of the part being drawn has been crossed.</summary>
    public bool PassAllHint()
    {
        foreach (var h in CurrentDrawItem.listLevelHint)
            if (!h.pass) return false;
        return true;
    }

    /// <summary>Clears the crossings of the part being drawn (its check points and markers).</summary>
    public void ResetHintPass()
    {
        var item = CurrentDrawItem;
        foreach (var h in item.listLevelHint) h.ResetPass();
        foreach (var d in item.listHintDot) d.ResetPass();
    }

    /// <summary>One part accepted: fade it in, burst, tick it off the HUD a second later; after the last part,
    /// end play, advance progress and schedule the reveal.</summary>
    public void Win()
    {
        var gc = GameController.instance!;
        var item = CurrentDrawItem;
        int index = currentDrawItemIndex;
        int count = listDrawItem.Count;
        scene.tweens.Fade(item.winObj, 1f, WinObjFade);
        if (index == count - 1)
        {
            gc.currentState = State.Menu;
            var hintObj = UIController.instance?.hintObj;
            if (hintObj != null) scene.tweens.Fade(hintObj, 0f, HintObjFade);
            TaskUtil.Delay(this, Reveal, RevealDelay);
            if (gc.puzzle == null) Bridge.instance?.SendEventCompleteLevel(gc.currentLevelID);
            gc.NextLevelData();
        }
        TaskUtil.Delay(this, () => gc.PlayEffectComplete(listDrawItem[currentDrawItemIndex - 1].winObj.transform.position), EffectDelay);
        currentDrawItemIndex++;
        TaskUtil.Delay(this, () => UIController.instance?.gamePlay?.UpdateDrawItemUI(currentDrawItemIndex), HudDelay);
    }

    void Reveal()
    {
        TaskUtil.Delay(this, () =>
        {
            if (levelSound != null && levelSound.audioSource?.clip != null) levelSound.PlayWinSound();
        }, WinSoundDelay);
        FadePoses(timeFadeBefore, timeFadeAfter);
        TaskUtil.Delay(this, () => GameController.instance!.DoWin(), DoWinDelay);
    }

    /// <summary>Shows the level finished at once: every part drawn, pose 1 gone, pose 2 shown.</summary>
    public void ShowPose2()
    {
        foreach (var item in listDrawItem) scene.tweens.Fade(item.winObj, 1f, 0f);
        FadePoses(0f, 0f);
    }

    /// <summary>Pose 1 fades out over <paramref name="before"/> seconds while pose 2 fades in over <paramref name="after"/>.</summary>
    void FadePoses(float before, float after)
    {
        var tweens = scene.tweens;
        foreach (var img in listImagePoseBefore) tweens.Fade(img, 0f, before);
        foreach (var g in listAnimPoseBefore) tweens.Fade(g, 0f, before);
        foreach (var img in listImagePoseAfter) tweens.Fade(img, 1f, after);
        foreach (var g in listAnimPoseAfter) tweens.Fade(g, 1f, after);
    }
}
