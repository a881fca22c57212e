/*
 * Builds the drawing screen of the puzzle maker, its entries in the level list and the notice for
 * incoming puzzle files. Build makes only a hidden container at first; Screen fills it when it is
 * first shown and hands the board, buttons and question to the PuzzleMaker component. MyPuzzles
 * hangs the cell templates for the player's puzzles on the list, and Inbox is called separately,
 * once the topmost canvas exists. All three work on the one shelf passed in, so they must be given
 * the same instance.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game.Maker;
using Scrivolo.Screens;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The puzzle maker: the level card as a drawing board, the tools along the top and the inks and widths
/// under the card, the line that tells the player what to do, and the question before a drawing is thrown away.
/// The pencil that opens it stands beside the level list's title.</summary>
internal static class PuzzleMakerLayout
{
    const float TopRow = -110f, ToolButton = 80f, Swatch = 64f;
    static readonly Vector2 Card = new(640, 860);

    /// <summary>
    /// The list must be finished before this runs: its container takes the pencil button, and its
    /// cell template gives the size of the puzzle cells.
    /// </summary>
    public static PuzzleMaker Build(GameObject canvas, Theme theme, ListLevel list, PuzzleShelf shelf)
    {
        var host = Stretch(Node("PuzzleMaker", canvas));
        var maker = host.AddComponent<PuzzleMaker>();
        maker.shelf = shelf;
        var container = Stretch(Node("Container", host));
        container.AddComponent<Image>().color = Theme.Mint;
        container.SetActive(false);
        maker.container = container;
        // The screen's own widgets and art (a large card drawn in code) wait for its first opening.
        container.AddComponent<BuiltWhenShown>().build = () => Screen(host, container, theme, maker);
        // Counterpart of the pencil below: the pencil hides the list's container before opening
        // the maker, and leaving opens the list again.
        maker.onLeave = () => list.OnOpen(true);

        // The pencil beside the list's title, across from its back button.
        RoundButton(list.container, "MakePuzzle", "icon-pencil", theme, new Vector2(1f, 1f), new Vector2(-90, TopRow), Theme.BackButton,
            () => { list.container.SetActive(false); maker.OnOpen(); });
        MyPuzzles(list, theme, maker, shelf);
        return maker;
    }

    /// <summary>
    /// Runs at the first opening, so the board, lines, status, button lists and confirm of the
    /// maker are not set before then. The host is passed as well because the question goes beside
    /// the container, not into it.
    /// </summary>
    static void Screen(GameObject host, GameObject container, Theme theme, PuzzleMaker maker)
    {
        var card = Node("Card", container);
        Widget(card, new Vector2(0.5f), Card, Vector2.Zero);
        card.AddComponent<Image>().sprite = UiArt.RoundedRect("maker-card", (int)Card.X, (int)Card.Y, 56, Theme.Paper, Theme.Ink, 6);
        maker.board = Stretch(Node("Board", container)).rectTransform!;
        maker.lines = new GameObject("Lines", maker.board).transform;
        // The card is centred, so its upper edge is at 430 and the text's centre at 430 - 36 =
        // 394, inside the card.
        maker.status = Label(container, PuzzleMaker.StartHint, theme.message, new Vector2(0, Card.Y / 2 - 36), "Status", size: new Vector2(600, 40));
        // The position in this array is the ink's number: the swatches below are made in the same
        // order and pass it to SetInk.
        maker.inks = [Hex(Theme.Ink), Hex(Theme.Accent), Hex(Theme.Leaf), Hex(Theme.Sky)];
        maker.partBand = Theme.Sun.WithAlpha(0.55f);

        var top = new Vector2(0.5f, 1f);
        RoundButton(container, "Back", "icon-back", theme, new Vector2(0f, 1f), new Vector2(90, TopRow), Theme.BackButton, maker.OnClickBack);
        // Icons and actions are paired by position, so a change to one array needs the same change
        // in the other.
        string[] icons = ["icon-undo", "icon-redo", "icon-clear", "icon-part"];
        Action[] tools = [maker.OnClickUndo, maker.OnClickRedo, maker.OnClickClear, maker.OnClickMark];
        // Centres at -135, -45, 45 and 135 keep the four buttons centred; 80 wide at a step of 90,
        // they stand 10 apart.
        for (int i = 0; i < icons.Length; i++)
        {
            // The slice drops the "icon-" prefix, so "icon-undo" names its button "undo". A name
            // without that prefix would lose its first five characters.
            var b = RoundButton(container, icons[i][5..], icons[i], theme, top, new Vector2(-135 + 90 * i, TopRow), ToolButton, tools[i]);
            // Tied to the place of "icon-part" in the array: reordering the icons means changing
            // this index.
            if (i == 3) maker.markButton = b.rectTransform!;
        }
        var tryButton = RoundButton(container, "Try", "icon-play", theme, new Vector2(1f, 1f), new Vector2(-90, TopRow), Theme.BackButton, maker.OnClickTry);
        // Relies on RoundButton making a child called "Icon" with an Image; without it the maker
        // would have no picture to change between the two sprites below.
        maker.tryIcon = tryButton.transform.Find("Icon")!.GetComponent<Image>()!;
        maker.playSprite = theme.Icon("icon-play");
        maker.keepSprite = theme.Tick;

        // Under the card: the inks, then the widths, one row.
        float rowY = Theme.AboveBanner(Swatch, 23);
        var bottom = new Vector2(0.5f, 0f);
        // Inks are centred at -252, -176, -100 and -24, and the widths start at 80, which leaves a
        // wider gap of 40 between the two groups.
        for (int i = 0; i < maker.inks.Length; i++)
        {
            // A for loop has one i for all its passes, so a handler using i itself would see its
            // final value; the copy keeps each button's own number.
            int k = i;
            var b = RoundButton(container, "Ink" + i, null, theme, bottom, new Vector2(-252 + 76 * i, rowY), Swatch, () => maker.SetInk(k));
            // Painted from the stored hex string, not the theme colour, so the swatch shows
            // exactly the colour the maker holds. Each ink needs its own sprite name because the
            // fills differ.
            b.GetComponent<Image>()!.sprite = UiArt.Disc("ink-" + i, 64, ColourOf(maker.inks[k]), Theme.Ink, 5);
            maker.inkButtons.Add(b.rectTransform!);
        }
        for (int i = 0; i < PuzzleMaker.Widths.Length; i++)
        {
            int k = i;
            var b = RoundButton(container, "Width" + i, null, theme, bottom, new Vector2(80 + 80 * i, rowY), Swatch, () => maker.SetWidth(k));
            b.GetComponent<Image>()!.sprite = UiArt.Disc("maker-swatch", 64, Theme.Paper, Theme.Ink, 5);
            var dot = Node("Dot", b, blocksDrawing: true);
            // The dot grows with the stroke it stands for: a width of 10 would give a dot 16
            // across on the 64 swatch.
            Widget(dot, new Vector2(0.5f), new Vector2(PuzzleMaker.Widths[i] * 1.6f), Vector2.Zero);
            var dotImage = dot.AddComponent<Image>();
            dotImage.sprite = UiArt.Disc("maker-dot", 64, Theme.Ink);
            // Lets a press on the dot reach the button under it.
            dotImage.raycastTarget = false;
            maker.widthButtons.Add(b.rectTransform!);
        }

        // Made after the container on the same host, so it lies over the whole screen.
        maker.confirm = Confirm(host, theme, maker);
    }

    /// <summary>The player's puzzles in the list: the cells, drawn like the level cells, with a thumbnail and a name.</summary>
    static void MyPuzzles(ListLevel list, Theme theme, PuzzleMaker maker, PuzzleShelf shelf)
    {
        var mine = list.gameObject.AddComponent<MyPuzzles>();
        mine.list = list;
        mine.shelf = shelf;
        mine.maker = maker;
        var art = theme.art;
        // Same art names and fallback shapes as the level cells: a won puzzle looks like a passed
        // level, any other like the current one. Change both places together.
        mine.wonSprite = art.Get("cell-passed", () => UiArt.RoundedRect("cell-passed", 120, 120, 28, new Color(0.7f, 0.92f, 0.76f), Theme.Ink, 5));
        mine.openSprite = art.Get("cell-current", () => UiArt.RoundedRect("cell-current", 120, 120, 28, new Color(1f, 0.86f, 0.45f), Theme.Ink, 5));
        var size = list.itemLevelTemplate.rectTransform!.sizeDelta;

        // A template with no parent, like the level cell.
        var cell = new GameObject("PuzzleCell", rect: true) { layer = Layers.DontDraw };
        cell.rectTransform!.sizeDelta = size;
        var inner = Stretch(Node("Content", cell, blocksDrawing: true));
        Stretch(Node("Background", inner, blocksDrawing: true)).AddComponent<Image>().sprite = mine.openSprite;
        var picture = Node("Picture", inner, blocksDrawing: true);
        // Both on the cell's raised face: under its gloss, above its lip.
        Widget(picture, new Vector2(0.5f), new Vector2(mine.pictureSize), new Vector2(0, 12));
        Label(inner, "", new TextStyle(theme.font, 20, Theme.Ink), new Vector2(0, -25), "Name", size: new Vector2(size.X - 8, 24), blocksDrawing: true);
        // The level cell carries its click handlers on the template; this button gets none here,
        // so each copy needs its own.
        cell.AddComponent<Button>();
        mine.cellTemplate = cell;

        // The template of the cell that starts a new puzzle, the same size as the others so that
        // it fits the same grid.
        var first = new GameObject("NewPuzzle", rect: true) { layer = Layers.DontDraw };
        first.rectTransform!.sizeDelta = size;
        var firstInner = Stretch(Node("Content", first, blocksDrawing: true));
        Stretch(Node("Background", firstInner, blocksDrawing: true)).AddComponent<Image>().sprite =
            UiArt.RoundedRect("cell-new", (int)size.X, (int)size.Y, 28, Theme.Accent, Theme.Ink, 5);
        var icon = Node("Icon", firstInner, blocksDrawing: true);
        Widget(icon, new Vector2(0.5f), new Vector2(72), new Vector2(0, 14));
        icon.AddComponent<Image>().sprite = theme.Icon("icon-pencil");
        Label(firstInner, "NEW", new TextStyle(theme.font, 26, Color.White), new Vector2(0, -38), "Word", size: new Vector2(size.X - 8, 30), blocksDrawing: true);
        first.AddComponent<Button>();
        mine.newCellTemplate = first;
    }

    /// <summary>The inbox of puzzle files from outside, with its notice along the top of the topmost canvas.</summary>
    public static void Inbox(GameObject managers, GameObject topCanvas, Theme theme, PuzzleShelf shelf)
    {
        // The component sits on the managers and not on the notice, so hiding the notice does not
        // switch the inbox off.
        var inbox = managers.AddComponent<PuzzleInbox>();
        inbox.shelf = shelf;
        var notice = Node("PuzzleNotice", topCanvas, blocksDrawing: true);
        Widget(notice, new Vector2(0.5f, 1f), new Vector2(680, 120), new Vector2(0, -200));
        notice.AddComponent<Image>().sprite = UiArt.RoundedRect("puzzle-notice", 680, 120, 30, Theme.Paper, Theme.Accent, 6);
        inbox.noticeTitle = Label(notice, "", theme.status, new Vector2(0, 22), "Title", size: new Vector2(640, 40), blocksDrawing: true);
        inbox.noticeText = Label(notice, "", new TextStyle(theme.font, 22, Theme.Muted), new Vector2(0, -20), "Line", size: new Vector2(640, 36), blocksDrawing: true);
        notice.SetActive(false);
        inbox.notice = notice;
    }

    static GameObject Confirm(GameObject host, Theme theme, PuzzleMaker maker)
    {
        // A sibling of the container, so hiding the container alone does not hide the question. It
        // covers the full screen to catch presses meant for the drawing behind.
        var dim = Stretch(Node("Confirm", host, blocksDrawing: true));
        dim.AddComponent<Image>().color = Theme.Shade.WithAlpha(0.6f);
        var panel = Node("Card", dim, blocksDrawing: true);
        Widget(panel, new Vector2(0.5f), Theme.RatePanel, Vector2.Zero);
        panel.AddComponent<Image>().sprite = theme.RateCard;
        Label(panel, "Throw away this drawing?", theme.subject, new Vector2(0, 70), size: new Vector2(580, 60));
        // KEEP spans -280 to -60 and DISCARD -20 to 260, which leaves 40 between them on a card
        // reaching 310 to each side.
        TextButton(panel, "Keep", "KEEP", theme.pillSmall, theme, new Vector2(-170, -54), maker.OnClickKeep);
        TextButton(panel, "Discard", "DISCARD", theme.pill, theme, new Vector2(120, -54), maker.OnClickDiscard);
        dim.SetActive(false);
        return dim;
    }

    /// <summary>
    /// Rounds each channel to a byte and drops alpha: Theme.Ink (0.23, 0.18, 0.29) gives 59, 46, 74
    /// and so "#3b2e4a". Channels must lie within 0 to 1 to give two digits each, which ColourOf
    /// counts on.
    /// </summary>
    static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):x2}{(int)MathF.Round(c.g * 255):x2}{(int)MathF.Round(c.b * 255):x2}";

    /// <summary>
    /// Reverses Hex by fixed positions, so it needs the full "#rrggbb" form; a shorter string
    /// throws. "3b" gives 59 / 255, about 0.231, and alpha is not read.
    /// </summary>
    static Color ColourOf(string hex) => new(
        Convert.ToInt32(hex.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(5, 2), 16) / 255f);
}
