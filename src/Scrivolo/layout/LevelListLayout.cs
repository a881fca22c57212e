using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The level list: a title and back button over a panel, and the scrolling grid of the hundred cells.</summary>
internal static class LevelListLayout
{
    // On the shortest canvas (1280 high) the panel's lower edge stands 20 above the banner's strip and its upper edge
    // 200 below the top, under the title and back button. The grid keeps 40 inside the panel's lower edge and shows
    // the top of a seventh row, so the player sees there is more to scroll.
    const float PanelHeight = 960f, PanelY = -40f;
    const float ViewHeight = 892f, ViewY = -36f;
    static readonly Vector2 CellSize = new(120, 120);

    public static ListLevel Build(GameObject canvas, Theme theme, GamePlay gamePlay)
    {
        var host = Stretch(Node("ListLevel", canvas));
        var list = host.AddComponent<ListLevel>();
        var container = Stretch(Node("Container", host, blocksDrawing: true));
        container.AddComponent<Image>().color = Theme.Mint;
        var panel = Node("Panel", container);
        var panelSprite = theme.Panel;
        Widget(panel, new Vector2(0.5f, 0.5f), new Vector2(panelSprite.size.X, PanelHeight), new Vector2(0, PanelY));
        panel.AddComponent<Image>().sprite = panelSprite;
        Label(container, "LEVELS", theme.title, new Vector2(0, -110), "Title", anchor: new Vector2(0.5f, 1f), size: new Vector2(600, 90));

        // Back also resumes play: the HUD opens, which sets Play.
        RoundButton(container, "Back", "icon-back", theme, new Vector2(0f, 1f), new Vector2(90, -110), Theme.BackButton,
            list.OnClickBackToMainMenu, gamePlay.OnOpen);

        Grid(container, list);
        // The band in which cells keep their content: the viewport's edges, in the list screen's own space.
        list.topPivot = Pivot("TopPivot", host, ViewY + ViewHeight * 0.5f);
        list.bottomPivot = Pivot("BottomPivot", host, ViewY - ViewHeight * 0.5f);
        list.itemLevelTemplate = LevelCell(theme);
        container.SetActive(false);
        list.container = container;
        return list;
    }

    /// <summary>The scroll view and its content, a grid of four columns the cells are placed in.</summary>
    static void Grid(GameObject container, ListLevel list)
    {
        var scrollObj = Node("Scroll", container, blocksDrawing: true);
        Widget(scrollObj, new Vector2(0.5f), new Vector2(600, ViewHeight), new Vector2(0, ViewY));
        scrollObj.AddComponent<Image>().color = Color.Clear;
        var scroll = scrollObj.AddComponent<ScrollRect>();
        var viewport = Stretch(Node("Viewport", scrollObj, blocksDrawing: true));
        viewport.AddComponent<RectMask>();
        var content = Node("Content", viewport, blocksDrawing: true);
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.columns = 4;
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(22, 22);
        grid.paddingTop = grid.paddingBottom = 18;
        scroll.viewport = viewport.rectTransform!;
        scroll.content = crt;
        scroll.onBeginDrag.Add(list.OnBeginDrag);
        scroll.onValueChanged.Add(_ => list.OnChangeValue());
        list.scrollRect = scroll;
        list.itemLevelContainer = crt;
    }

    static RectTransform Pivot(string name, GameObject host, float y)
    {
        var pivot = Node(name, host);
        return Widget(pivot, new Vector2(0.5f), Vector2.Zero, new Vector2(0, y));
    }

    /// <summary>The level cell the list copies a hundred times (a template, not in the scene).</summary>
    static GameObject LevelCell(Theme theme)
    {
        var art = theme.art;
        var cell = new GameObject("Cell", rect: true) { layer = Layers.DontDraw };
        cell.rectTransform!.sizeDelta = CellSize;
        var item = cell.AddComponent<ItemLevel>();
        var inner = Stretch(Node("Content", cell, blocksDrawing: true));
        item.container = inner;
        item.bgImagePass = art.Get("cell-passed", () => UiArt.RoundedRect("cell-passed", 120, 120, 28, new Color(0.7f, 0.92f, 0.76f), Theme.Ink, 5));
        item.bgImageProcessing = art.Get("cell-current", () => UiArt.RoundedRect("cell-current", 120, 120, 28, new Color(1f, 0.86f, 0.45f), Theme.Ink, 5));
        item.bgImageNotPass = art.Get("cell-locked", () => UiArt.RoundedRect("cell-locked", 120, 120, 28, new Color(0.82f, 0.8f, 0.88f), Theme.Ink, 5));
        var bg = Stretch(Node("Background", inner, blocksDrawing: true));
        item.bgImage = bg.AddComponent<Image>();
        item.bgImage.sprite = item.bgImageNotPass;
        item.itemLevelIdText = Label(inner, "", theme.levelNumber, new Vector2(0, 4), "Id", size: new Vector2(110, 60), blocksDrawing: true);
        var lockSprite = art.Get("lock", () => UiArt.RoundedRect("lock", 64, 76, 14, Theme.Sun, Theme.Ink, 5));
        var lockObj = Node("Lock", inner);
        Widget(lockObj, new Vector2(1f, 0f), lockSprite.size * 0.5f, new Vector2(-18, 22));
        lockObj.AddComponent<Image>().sprite = lockSprite;
        item.lockObj = lockObj;
        var tickSprite = theme.Tick;
        var tick = Node("Tick", inner);
        Widget(tick, new Vector2(1f, 1f), tickSprite.size, new Vector2(-16, -16));
        tick.AddComponent<Image>().sprite = tickSprite;
        item.tickObj = tick;
        item.button = cell.AddComponent<Button>();
        item.button.onClick.Add(item.SoundLevelClick);
        item.button.onClick.Add(item.OnLevelButtonClick);
        return cell;
    }
}
