using System.Numerics;

namespace Scrivolo.LevelForge.Design;

/// <summary>One level as drawn: the picture before, the parts to draw, the picture after.</summary>
public sealed class LevelDesign
{
    /// <summary>The subject a player recognises ("cup"); the same subject may come back with another missing part.</summary>
    public string subject = "";
    /// <summary>What is missing or what scene it is ("handle"); unique within the subject.</summary>
    public string variant = "";
    /// <summary>One line a person would say: "a cup missing its handle".</summary>
    public string title = "";
    /// <summary>1 (a line or a gentle arc) to 3 (spirals, long zigzags, several tricky parts): orders the levels.</summary>
    public int difficulty = 1;
    /// <summary>The win sound's name from the sound catalogue, or null for the general win sound.</summary>
    public string? sound;
    /// <summary>The picture's anchor (where the win board holds it): usually its centre.</summary>
    public Vector2 offset = new(360, 640);
    public readonly List<Piece> before = [];
    public readonly List<PartDesign> parts = [];
    public readonly List<Piece> after = [];

    public string key => subject + "/" + variant;
}
