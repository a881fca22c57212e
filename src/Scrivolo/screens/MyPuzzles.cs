using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Game.Maker;
using Scrivolo.Progress;

namespace Scrivolo.Screens;

/// <summary>
/// The player's puzzles in the level list, after the hundred levels on a row of their own: first a cell that opens
/// the maker, then one cell per kept puzzle with its finished picture. Read from the shelf each time the list opens;
/// a puzzle is played in the ordinary play screen and its win is kept in its own key. A puzzle's cell and thumbnail
/// are kept from one opening to the next while the shelf hands back the same reading of its file (its time and length
/// unchanged), and released once the file changes or is gone.
/// </summary>
public sealed class MyPuzzles : Component
{
    public ListLevel list = null!;
    public PuzzleShelf? shelf;
    public PuzzleMaker maker = null!;
    /// <summary>The cell a puzzle's is copied from; its "Picture" child holds the thumbnail, "Name" its name.</summary>
    public GameObject cellTemplate = null!;
    /// <summary>The first cell of the row, which opens the maker.</summary>
    public GameObject newCellTemplate = null!;
    public Sprite? wonSprite, openSprite;
    /// <summary>Side of the square the thumbnail is fitted into.</summary>
    public float pictureSize = 48;

    public readonly List<(string name, GameObject cell)> cells = [];
    GameObject? newCell;
    // By the shelf's reading of each file: a file read again (changed) is a new reading, so a new cell.
    readonly Dictionary<PuzzleFile.Opened, Shown> shown = new(ReferenceEqualityComparer.Instance);
    bool wasOpen;

    sealed class Shown(GameObject cell, Image background)
    {
        public readonly GameObject cell = cell;
        public readonly Image background = background;
        public readonly List<Texture> textures = [];
    }

    public override void Update()
    {
        bool open = list.container.activeSelf;
        if (open && !wasOpen) Refresh();
        wasOpen = open;
    }

    public override void OnDestroy()
    {
        foreach (var s in shown.Values)
            foreach (var t in s.textures) t.Release();
    }

    static void Release(Shown s)
    {
        s.cell.Destroy();
        foreach (var t in s.textures) t.Release();
    }

    /// <summary>The cells again from the shelf: kept ones as they are, new or changed puzzles made, gone ones released.</summary>
    public void Refresh()
    {
        cells.Clear();
        if (!list.isInit) return;
        var parent = list.itemLevelContainer;
        var puzzles = shelf?.List() ?? [];
        var now = puzzles.ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (var gone in shown.Keys.Where(k => !now.Contains(k)).ToList())
        {
            Release(shown[gone]);
            shown.Remove(gone);
        }
        // The hundred cells fill whole rows, so the section begins a row of its own.
        if (newCell == null)
        {
            newCell = Instantiate(newCellTemplate, parent);
            newCell.SetActive(true);
            newCell.GetComponent<Button>()!.onClick.Add(() => { list.container.SetActive(false); maker.OnOpen(); });
        }
        newCell.transform.SetAsLastSibling();
        cells.Add(("", newCell));
        foreach (var p in puzzles)
        {
            if (!shown.TryGetValue(p, out var s)) shown[p] = s = Cell(p, parent);
            s.background.sprite = PuzzleProgress.Won(SectionSettings.Store, p.name) ? wonSprite : openSprite;
            s.cell.transform.SetAsLastSibling();
            cells.Add((p.name, s.cell));
        }
        scene.ForceLayout();
    }

    Shown Cell(PuzzleFile.Opened p, Transform parent)
    {
        var cell = Instantiate(cellTemplate, parent);
        cell.SetActive(true);
        cell.name = "Puzzle " + p.name;
        var content = cell.transform.Find("Content")!;
        content.Find("Name")!.GetComponent<Text>()!.text = p.name;
        var s = new Shown(cell, content.Find("Background")!.GetComponent<Image>()!);
        Thumbnail(p.doc!, content.Find("Picture")!, s.textures);
        cell.GetComponent<Button>()!.onClick.Add(() => PlayPuzzle(p));
        return s;
    }

    /// <summary>Plays a kept puzzle; after it, the list again.</summary>
    public void PlayPuzzle(PuzzleFile.Opened p)
    {
        var gc = GameController.instance;
        if (gc == null || p.text == null) return;
        var store = SectionSettings.Store;
        var play = new PuzzlePlay
        {
            name = p.name,
            text = p.text,
            onWon = () => PuzzleProgress.MarkWon(store, p.name),
            onNext = () => list.OnOpen(false),
        };
        if (gc.PlayPuzzle(play)) list.OnClose();
    }

    /// <summary>The finished picture (without its card) fitted into the cell's picture square.</summary>
    void Thumbnail(LevelDocument doc, Transform into, List<Texture> textures)
    {
        var pieces = doc.after.Where(p => !p.id.StartsWith("card", StringComparison.Ordinal)).ToList();
        if (pieces.Count == 0) return;
        float x0 = pieces.Min(p => p.bounds.x), y0 = pieces.Min(p => p.bounds.y);
        float x1 = pieces.Max(p => p.bounds.xMax), y1 = pieces.Max(p => p.bounds.yMax);
        float scale = pictureSize / MathF.Max(1f, MathF.Max(x1 - x0, y1 - y0));
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        foreach (var piece in pieces)
        {
            var go = new GameObject("piece", into, rect: true) { layer = into.gameObject.layer };
            var rt = go.rectTransform!;
            rt.sizeDelta = new Vector2(piece.bounds.width, piece.bounds.height) * scale;
            var c = piece.bounds.center - centre;
            rt.anchoredPosition = new Vector2(c.X, -c.Y) * scale;
            var img = go.AddComponent<Image>();
            img.sprite = LevelPieces.SpriteOf(piece, textures);
            img.raycastTarget = false;
        }
    }
}
