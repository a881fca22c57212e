using System.Numerics;

namespace Scrivolo.LevelForge.Design;

/// <summary>One piece of a pose: still art (class "image") or a piece that moves in pose 2 (class "anim").</summary>
public sealed class Piece
{
    public string? anim;
    public Vector2? pivot;
    public readonly List<string> elements = [];

    /// <summary>Still art.</summary>
    public static Piece Image(params string[] elements)
    {
        var p = new Piece();
        p.elements.AddRange(elements);
        return p;
    }

    /// <summary>
    /// Art that moves in pose 2: "sway" (rocks about the pivot), "bob" (floats up and down), "pulse" (breathes in size about
    /// the pivot) or "spin" (turns about the pivot). Without a pivot the centre of the piece is used.
    /// </summary>
    public static Piece Anim(string kind, Vector2? pivot, params string[] elements)
    {
        var p = Image(elements);
        p.anim = kind;
        p.pivot = pivot;
        return p;
    }
}
