using System.Numerics;

namespace Scrivolo.Game.Maker;

/// <summary>One stroke of a drawing on the maker's board: its points in canvas units, ink and width, and whether
/// the solver is to draw it.</summary>
public sealed class InkStroke
{
    public List<Vector2> points = [];
    /// <summary>The ink as "#rrggbb".</summary>
    public string ink = "#3b2f4a";
    public float width = 14;
    public bool part;

    public InkStroke Copy() => new() { points = [.. points], ink = ink, width = width, part = part };
}

/// <summary>The maker's drawing: the strokes in the order drawn, with an undo history of whole states.</summary>
public sealed class PuzzleDrawing
{
    public const int MaxParts = 3;
    /// <summary>The card the picture is drawn on, in canvas units; strokes keep inside it by this margin.</summary>
    public const float CardLeft = 40, CardTop = 210, CardRight = 680, CardBottom = 1070, Margin = 24;

    public List<InkStroke> strokes = [];
    readonly List<List<InkStroke>> undo = [], redo = [];

    /// <summary>Goes up with every change (undo and redo too): a solve is for the version it was played at.</summary>
    public int version;

    public int PartCount => strokes.Count(s => s.part);
    public bool IsEmpty => strokes.Count == 0;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Keeps a point inside the card, where the picture band of a level is.</summary>
    public static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, CardLeft + Margin, CardRight - Margin), Math.Clamp(p.Y, CardTop + Margin, CardBottom - Margin));

    /// <summary>Adds a finished stroke (ignored when it is a dot).</summary>
    public bool Add(InkStroke stroke)
    {
        if (stroke.points.Count < 2) return false;
        Remember();
        strokes.Add(stroke);
        return true;
    }

    /// <summary>Marks or unmarks stroke <paramref name="index"/> as a part; false when it would make a fourth part.</summary>
    public bool TogglePart(int index)
    {
        if (index < 0 || index >= strokes.Count) return false;
        if (!strokes[index].part && PartCount >= MaxParts) return false;
        Remember();
        strokes[index].part = !strokes[index].part;
        return true;
    }

    public void Clear()
    {
        if (IsEmpty) return;
        Remember();
        strokes.Clear();
    }

    public bool Undo() => Step(undo, redo);
    public bool Redo() => Step(redo, undo);

    /// <summary>The stroke nearest to a point within <paramref name="reach"/>, the latest drawn first; -1 when none.</summary>
    public int StrokeNear(Vector2 p, float reach)
    {
        int best = -1;
        float bestD = reach;
        for (int i = strokes.Count - 1; i >= 0; i--)
        {
            float d = Fairness.FileRules.Distance(strokes[i].points, p) - strokes[i].width * 0.5f;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void Remember()
    {
        version++;
        undo.Add(Snapshot());
        redo.Clear();
    }

    bool Step(List<List<InkStroke>> from, List<List<InkStroke>> to)
    {
        if (from.Count == 0) return false;
        version++;
        to.Add(Snapshot());
        strokes = from[^1];
        from.RemoveAt(from.Count - 1);
        return true;
    }

    List<InkStroke> Snapshot() => strokes.Select(s => s.Copy()).ToList();
}
