using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Services;

namespace Scrivolo.Screens;

/// <summary>One cell of the level list: passed, in progress or locked, from the stored progress.</summary>
public sealed class ItemLevel : Component
{
    public int ID;
    public Text itemLevelIdText = null!;
    public Image bgImage = null!;
    public Sprite? bgImagePass;
    public Sprite? bgImageNotPass;
    public Sprite? bgImageProcessing;
    public GameObject lockObj = null!;
    public GameObject tickObj = null!;
    public bool showInUI;
    /// <summary>The cell's inner content, switched off while the cell is out of view.</summary>
    public GameObject container = null!;
    public Button button = null!;

    public void Init(int id)
    {
        ID = id;
        showInUI = true;
        itemLevelIdText.text = ID.ToString();
        UpdateItem();
    }

    /// <summary>Shows the id and the state the stored progress gives the cell.</summary>
    public void UpdateUI()
    {
        itemLevelIdText.text = ID.ToString();
        UpdateItem();
    }

    public void UpdateItem()
    {
        int last = SectionSettings.LastLevel, total = SectionSettings.TotalLevel;
        bool passed = ID < last || (ID == last && last == total);
        bool locked = !passed && ID > last;
        bgImage.sprite = passed ? bgImagePass : locked ? bgImageNotPass : bgImageProcessing;
        tickObj.SetActive(passed);
        lockObj.SetActive(locked);
        button.interactable = !locked;
    }

    public void ShowByOptimize()
    {
        if (showInUI) return;
        container.SetActive(true);
        showInUI = true;
    }

    public void HideByOptimize()
    {
        if (!showInUI) return;
        container.SetActive(false);
        showInUI = false;
    }

    /// <summary>Plays the level: an interstitial request, play, the level, the settings group collapsed, the list closed.</summary>
    public void OnLevelButtonClick()
    {
        Bridge.instance?.ShowInterstitial(InterstitialPosition.LoadLevel);
        var gc = GameController.instance;
        if (gc == null) return;
        gc.currentState = State.Play;
        gc.LoadLevel(ID);
        UIController.instance?.ResetZoomSetting();
        UIController.instance?.listLevel.OnClose();
    }

    public void SoundLevelClick()
    {
        var sm = SoundManager.instance;
        sm?.PlayAudioClip(sm.choiceLevel);
    }
}
