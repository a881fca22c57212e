using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;

namespace Scrivolo.Screens;

/// <summary>
/// The level list: all levels as cells in a vertical scroll view, built once from a cell template. Opening it
/// stops play and centres it on the first cell or on the level being played; while it scrolls, only the cells
/// inside the band between two markers keep their content on.
/// </summary>
public sealed class ListLevel : Component
{
    public ScrollRect scrollRect = null!;
    /// <summary>The cells in level order: entry k is level k + 1.</summary>
    public List<ItemLevel> listItemLevel = new();
    public RectTransform topPivot = null!;
    public RectTransform bottomPivot = null!;
    /// <summary>The whole list screen; active exactly while the list is open.</summary>
    public GameObject container = null!;
    public RectTransform itemLevelContainer = null!;
    public GameObject itemLevelTemplate = null!;
    public bool isInit;
    public float height;

    const int CellCount = LevelFiles.Count;

    public override void Start() => Init();

    /// <summary>Builds the cells once.</summary>
    public void Init()
    {
        if (isInit) return;
        height = itemLevelTemplate.rectTransform!.rect.height;
        for (int id = 1; id <= CellCount; id++)
        {
            var cell = Instantiate(itemLevelTemplate, itemLevelContainer);
            cell.SetActive(true);
            var item = cell.GetComponent<ItemLevel>()!;
            item.Init(id);
            listItemLevel.Add(item);
        }
        isInit = true;
        UpdateUI();
    }

    public void UpdateUI()
    {
        scene.ForceLayout();
        foreach (var cell in listItemLevel) cell.UpdateUI();
    }

    /// <summary>Redraws the cell of level <paramref name="id"/>, if there is one.</summary>
    public void UpdateCurrentLevel(int id)
    {
        foreach (var cell in listItemLevel)
            if (cell.ID == id) { cell.UpdateUI(); return; }
    }

    /// <summary>Opens the list, stops play, and centres it on the first cell or on the level being played.</summary>
    public void OnOpen(bool scrollToFirst)
    {
        container.SetActive(true);
        Init();
        OnChangeValue();
        if (GameController.instance != null) GameController.instance.currentState = State.Menu;
        scene.ForceLayout();
        RectTransform? target = scrollToFirst
            ? (itemLevelContainer.childCount > 0 ? itemLevelContainer.GetChild(0) as RectTransform : null)
            : listItemLevel[(GameController.instance?.currentLevelID ?? 1) - 1].transform as RectTransform;
        if (target != null) ScrollPanelExtension.CenterOnItem(scrollRect, target);
        scene.log.Info("Level list opened");
    }

    /// <summary>Music of the gameplay list, then the list closes.</summary>
    public void OnClose()
    {
        var sm = SoundManager.instance;
        sm?.PlayBackgroundSound(sm.listMusicBG);
        container.SetActive(false);
    }

    public void OnClickBackToMainMenu() => OnClose();

    public void OnBeginDrag() => SoundManager.instance?.PlayNextPageLevel();

    /// <summary>The visibility pass: cells wholly above the top marker or below the bottom one switch their
    /// content off; the others on. Only cells that cross an edge touch the interface.</summary>
    public void OnChangeValue()
    {
        var toLocal = transform.worldToLocalMatrix;
        float top = topPivot.localPosition.Y, bottom = bottomPivot.localPosition.Y, half = height * 0.5f;
        foreach (var cell in listItemLevel)
        {
            float y = Vector3.Transform(cell.transform.position, toLocal).Y;
            if (top < y - half || bottom > y + half) cell.HideByOptimize();
            else cell.ShowByOptimize();
        }
    }

    /// <summary>Sets the scroll view's bottom offset from its anchors (the tall-screen adjustment).</summary>
    public void ChangeScrollViewSizeForIphoneX(float bottomSize)
    {
        if (scrollRect.transform is not RectTransform rt) return;
        // The lower edge moves up by the difference; the top edge stays.
        var r = rt.rect;
        float lower = r.y + bottomSize;
        rt.SetSizeWithCurrentAnchors(1, r.yMax - lower);
        rt.anchoredPosition += new Vector2(0, (lower - r.y) * (1f - rt.pivot.Y));
    }
}
