using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Services;

namespace Scrivolo.Screens;

/// <summary>The HUD shown while a level is played: its name and one icon per part to draw.</summary>
public sealed class GamePlay : Component
{
    public Text levelName = null!;
    public List<DrawLevelItemUI> listDrawLevelItemUI = new();
    public DrawLevelItemUI item1 = null!;
    public DrawLevelItemUI item2 = null!;
    public DrawLevelItemUI item3 = null!;

    /// <summary>Builds the part icons for the level just loaded (one to three; none for any other count).</summary>
    public void InitDrawlevelItem()
    {
        var slots = new[] { item1, item2, item3 };
        foreach (var s in slots) s.gameObject.SetActive(false);
        listDrawLevelItemUI.Clear();
        var parts = GameController.instance?.currentLevel?.listDrawItem;
        int n = parts?.Count ?? 0;
        if (n < 1 || n > 3) return;
        for (int k = 0; k < n; k++)
        {
            slots[k].gameObject.SetActive(true);
            listDrawLevelItemUI.Add(slots[k]);
            slots[k].Init(parts![k].drawSprite);
        }
    }

    /// <summary>Updates every icon for <paramref name="completedIndex"/> parts done.</summary>
    public void UpdateDrawItemUI(int completedIndex)
    {
        foreach (var item in listDrawLevelItemUI) item.UpdateUI(completedIndex);
    }

    public void OnOpen()
    {
        gameObject.SetActive(true);
        if (GameController.instance != null) GameController.instance.currentState = State.Play;
    }

    public void OnClose()
    {
        gameObject.SetActive(false);
        if (GameController.instance != null) GameController.instance.currentState = State.Menu;
    }

    /// <summary>The level-select button: during play, opens the list on the current level with the menu music;
    /// from level 3 on it also asks for an interstitial.</summary>
    public void OnClickSelectLevel()
    {
        var gc = GameController.instance;
        if (gc == null || gc.currentState == State.Menu) return;
        UIController.instance?.listLevel.OnOpen(false);
        TutorialManager.instance?.Hidetutorial();
        var sm = SoundManager.instance;
        sm?.PlayBackgroundSound(sm.musicMain);
        if (gc.currentLevelID >= 3) Bridge.instance?.ShowInterstitial(InterstitialPosition.BackButtonClick);
    }
}
