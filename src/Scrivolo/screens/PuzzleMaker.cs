using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Game.Fairness;
using Scrivolo.Game.Maker;

namespace Scrivolo.Screens;

/// <summary>
/// The puzzle maker: a drawing board on the level card. The player draws the picture in strokes (a few inks, three
/// widths, undo and redo, clear), then marks one to three strokes as the parts the solver draws. The drawing is kept
/// in canvas units, so it survives a change of the window's size; its lines are laid out again from it.
/// </summary>
public sealed class PuzzleMaker : Component
{
    /// <summary>The whole screen; active exactly while the maker is open.</summary>
    public GameObject container = null!;
    /// <summary>Stretched over the canvas like the play area: its local space is the level's (origin at the centre).</summary>
    public RectTransform board = null!;
    public Transform lines = null!;
    public Text status = null!;
    /// <summary>The question asked before a drawing is thrown away.</summary>
    public GameObject confirm = null!;
    public List<RectTransform> inkButtons = [];
    public List<RectTransform> widthButtons = [];
    public RectTransform markButton = null!;
    /// <summary>Called when the player leaves the maker (the level list opens again).</summary>
    public Action? onLeave;
    /// <summary>Where kept puzzles go.</summary>
    public PuzzleShelf? shelf;
    /// <summary>The try button's icon: play until the author has solved this drawing, then keep.</summary>
    public Image tryIcon = null!;
    public Sprite? playSprite, keepSprite;

    /// <summary>The theme's inks the player picks from, as "#rrggbb".</summary>
    public string[] inks = ["#3b2f4a"];
    /// <summary>The band under a part's line.</summary>
    public Color partBand = new(1f, 0.85f, 0.3f, 0.6f);
    /// <summary>The widths the player picks from, in canvas units.</summary>
    public static readonly float[] Widths = [8, 14, 22];

    public const string StartHint = "Draw a picture, then tap the parts to draw";
    public const string MarkHint = "Tap 1 to 3 strokes: they are the parts to draw";
    public const string SolveFirst = "Fair! Now solve it yourself";
    public const string Solved = "Solved! Press the tick to keep it";

    public PuzzleDrawing drawing = new();
    public int ink, width = 1;
    /// <summary>Taps pick parts instead of drawing.</summary>
    public bool marking;

    /// <summary>The drawing's version its author solved in the play screen (-1: not solved).</summary>
    public int solvedVersion = -1;
    /// <summary>The version last kept on the shelf (-1: never), so leaving does not ask about a kept drawing.</summary>
    int keptVersion = -1;
    public string? keptName;

    public bool IsSolved => solvedVersion == drawing.version && !drawing.IsEmpty;

    InkStroke? drawingNow;
    LineRenderer? lineNow;
    Matrix4x4 laidOutFor;
    bool pressed;

    public bool IsOpen => container.activeSelf;

    public void OnOpen()
    {
        container.SetActive(true);
        confirm.SetActive(false);
        if (GameController.instance != null) GameController.instance.currentState = State.Menu;
        Say(Hint());
        Redraw();
        scene.log.Info("Puzzle maker opened");
    }

    /// <summary>Back: asks first when there is a drawing to lose.</summary>
    public void OnClickBack()
    {
        if (confirm.activeSelf) { confirm.SetActive(false); return; }
        if (!drawing.IsEmpty && keptVersion != drawing.version)
        {
            // The pointer's release goes unseen behind the question: the stroke being drawn ends here, unkept.
            EndStroke(keep: false);
            confirm.SetActive(true);
            return;
        }
        Leave();
    }

    /// <summary>The answer "throw it away": the drawing goes and the list opens.</summary>
    public void OnClickDiscard()
    {
        drawing = new PuzzleDrawing();
        marking = false;
        solvedVersion = keptVersion = -1;
        Leave();
    }

    public void OnClickKeep() => confirm.SetActive(false);

    void Leave()
    {
        confirm.SetActive(false);
        container.SetActive(false);
        EndStroke(keep: false);
        onLeave?.Invoke();
    }

    // Undo, redo and clear say again where the drawing is: the line may have spoken of a solve or of strokes now gone.
    // While a stroke is being drawn, undo drops that stroke only (the rest of the drag draws nothing) and redo waits
    // for the stroke's end: a key pressed mid-stroke never takes a finished stroke away.
    public void OnClickUndo()
    {
        if (drawingNow != null) { EndStroke(keep: false); return; }
        if (drawing.Undo()) Stepped();
    }

    public void OnClickRedo() { if (drawingNow == null && drawing.Redo()) Stepped(); }
    public void OnClickClear() { drawing.Clear(); Stepped(); }

    void Stepped()
    {
        if (drawing.IsEmpty) marking = false; // nothing to mark: the next drag draws, as the line says
        Say(Hint());
        Changed();
    }

    public void SetInk(int i) { ink = Math.Clamp(i, 0, inks.Length - 1); marking = false; Changed(); }
    public void SetWidth(int i) { width = Math.Clamp(i, 0, Widths.Length - 1); marking = false; Changed(); }

    public void OnClickMark()
    {
        marking = !marking;
        Say(marking ? MarkHint : StartHint);
        Changed();
    }

    /// <summary>Try: judges the puzzle; a fair one is played in the play screen for its author to solve, an unfair one
    /// is refused with what to change. Once solved, the same button keeps it on the shelf.</summary>
    public void OnClickTry()
    {
        if (IsSolved) { Keep(); return; }
        if (Refusal() is { } why) { Say(why); return; }
        var gc = GameController.instance;
        if (gc == null) return;
        int version = drawing.version;
        var play = new PuzzlePlay
        {
            name = "My puzzle",
            text = PuzzleWriter.Write(drawing, "draft", authorSolved: false),
            onWon = () => solvedVersion = version,
            onNext = OnOpen,
            shareText = () => PuzzleWriter.Write(drawing, "My puzzle", authorSolved: solvedVersion == version),
        };
        container.SetActive(false);
        if (!gc.PlayPuzzle(play)) { container.SetActive(true); Say("This drawing cannot be played"); return; }
        scene.log.Info("Puzzle maker: the author plays the puzzle");
    }

    /// <summary>Keeps the solved puzzle on the shelf as "Puzzle N", its file recording that its author solved it.</summary>
    void Keep()
    {
        if (shelf == null) return;
        string name = keptName != null && keptVersion == drawing.version ? keptName : shelf.NextName();
        try
        {
            keptName = shelf.Keep(name, PuzzleWriter.Write(drawing, name, authorSolved: true));
            keptVersion = drawing.version;
            Say($"Kept as {keptName}: it is in the level list, under My puzzles");
            scene.log.Info($"Puzzle kept: {shelf.PathOf(keptName)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("The puzzle could not be kept: " + e.Message);
            scene.log.Error("Puzzle could not be kept: " + e.Message);
        }
    }

    /// <summary>Why the drawing cannot be played yet, in the player's words; null when it is fair.</summary>
    public string? Refusal()
    {
        if (drawing.IsEmpty) return StartHint;
        if (drawing.PartCount == 0) return MarkHint;
        LevelDocument doc;
        try { doc = LevelSvgReader.Read(PuzzleWriter.Write(drawing, "draft", false), "Puzzles/draft"); }
        catch (LevelFormatException e) { return "This drawing cannot be made into a puzzle: " + e.Message; }
        var first = PuzzleJudge.Judge(doc).FirstOrDefault(f => !f.warning);
        return first == null ? null : PuzzleJudge.Say(first);
    }

    public override void Update()
    {
        if (!container.activeSelf) return;
        // The card moves when the window's size (and so the canvas's fit) changes: the lines follow it.
        if (board.localToWorldMatrix != laidOutFor) Redraw();
        var input = scene.input;
        if (confirm.activeSelf) return;
        if (input.GetKeyDown(Keys.Undo)) OnClickUndo();
        if (input.GetKeyDown(Keys.Redo)) OnClickRedo();
        if (input.GetMouseButtonDown(0) && !InputUtil.IsPointerOverUIElement(InputUtil.GetEventSystemRaycastResults()))
        {
            pressed = true;
            if (!marking) BeginStroke(CanvasPoint(input.mousePosition));
        }
        else if (input.GetMouseButton(0) && pressed && drawingNow != null) AddPoint(CanvasPoint(input.mousePosition));
        else if (input.GetMouseButtonUp(0) && pressed)
        {
            pressed = false;
            if (marking) Pick(CanvasPoint(input.mousePosition));
            else EndStroke(keep: true);
        }
    }

    /// <summary>A screen position as canvas units of the level card (origin top-left, y down), kept on the card.</summary>
    public Vector2 CanvasPoint(Vector3 screen)
    {
        var world = scene.mainCamera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        var local = board.InverseTransformPoint(world);
        return PuzzleDrawing.Clamp(new Vector2(local.X + LevelCanvas.Width * 0.5f, LevelCanvas.Height * 0.5f - local.Y));
    }

    /// <summary>Canvas units to the world, where the lines are drawn.</summary>
    public Vector3 World(Vector2 canvas) => board.TransformPoint(new Vector3(LevelTemplates.ToLocal(canvas), 0));

    float WorldWidth(float canvasWidth) => Vector3.Distance(World(Vector2.Zero), World(new Vector2(canvasWidth, 0)));

    void BeginStroke(Vector2 p)
    {
        drawingNow = new InkStroke { ink = inks[ink], width = Widths[width], points = [p] };
        lineNow = Line(drawingNow, highlight: false);
        lineNow.positionCount = 1;
        lineNow.SetPosition(0, World(p));
    }

    void AddPoint(Vector2 p)
    {
        if (drawingNow == null || lineNow == null) return;
        if (Vector2.Distance(drawingNow.points[^1], p) < 2f) return;
        drawingNow.points.Add(p);
        lineNow.positionCount = drawingNow.points.Count;
        lineNow.SetPosition(drawingNow.points.Count - 1, World(p));
    }

    void EndStroke(bool keep)
    {
        var stroke = drawingNow;
        drawingNow = null;
        lineNow = null;
        if (keep && stroke != null && drawing.Add(stroke)) Say(Hint());
        Redraw();
    }

    void Pick(Vector2 p)
    {
        int i = drawing.StrokeNear(p, 30f);
        if (i < 0) return;
        if (!drawing.TogglePart(i)) { Say($"At most {PuzzleDrawing.MaxParts} parts"); return; }
        Say(drawing.PartCount == 0 ? MarkHint : $"{drawing.PartCount} part{(drawing.PartCount == 1 ? "" : "s")} marked: press play to try it");
        Changed();
    }

    void Changed()
    {
        Redraw();
        ShowChoices();
    }

    void Say(string text) => status.text = text;

    /// <summary>The line for the drawing as it is.</summary>
    string Hint() =>
        IsSolved ? Solved
        : drawing.IsEmpty ? StartHint
        : marking ? MarkHint
        : drawing.PartCount > 0 ? $"{drawing.PartCount} part{(drawing.PartCount == 1 ? "" : "s")} marked: press play to try it"
        : drawing.strokes.Count >= 2 ? "Now tap the parts button and pick the parts"
        : StartHint;

    /// <summary>The chosen ink, width and mode stand out from the others.</summary>
    void ShowChoices()
    {
        for (int i = 0; i < inkButtons.Count; i++) inkButtons[i].localScale = Vector3.One * (!marking && i == ink ? 1.25f : 1f);
        for (int i = 0; i < widthButtons.Count; i++) widthButtons[i].localScale = Vector3.One * (!marking && i == width ? 1.25f : 1f);
        markButton.localScale = Vector3.One * (marking ? 1.25f : 1f);
        tryIcon.sprite = IsSolved ? keepSprite : playSprite;
    }

    /// <summary>Lays every line out again from the drawing (after a change, or when the window's size changed).</summary>
    public void Redraw()
    {
        laidOutFor = board.localToWorldMatrix;
        for (int i = lines.childCount - 1; i >= 0; i--) lines.GetChild(i).gameObject.Destroy();
        foreach (var s in drawing.strokes)
        {
            if (s.part) Fill(Line(s, highlight: true), s);
            Fill(Line(s, highlight: false), s);
        }
        if (drawingNow != null)
        {
            lineNow = Line(drawingNow, highlight: false);
            Fill(lineNow, drawingNow);
        }
        ShowChoices();
    }

    void Fill(LineRenderer line, InkStroke s)
    {
        line.positionCount = s.points.Count;
        for (int i = 0; i < s.points.Count; i++) line.SetPosition(i, World(s.points[i]));
    }

    /// <summary>A stroke's line; a part has a wide pale band under it, so the player sees what the solver draws.</summary>
    LineRenderer Line(InkStroke s, bool highlight)
    {
        var go = new GameObject(highlight ? "PartBand" : "Ink", lines);
        var line = go.AddComponent<LineRenderer>();
        line.width = WorldWidth(highlight ? s.width + 26 : s.width);
        line.color = highlight ? partBand : Colour(s.ink);
        return line;
    }

    static Color Colour(string hex) => new(
        Convert.ToInt32(hex.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(5, 2), 16) / 255f);
}
