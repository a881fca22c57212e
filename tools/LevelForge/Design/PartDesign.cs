namespace Scrivolo.LevelForge.Design;

/// <summary>A part the player draws in one stroke.</summary>
public sealed class PartDesign
{
    /// <summary>The stroke's path data in drawing order: one contour, no jumps.</summary>
    public string path = "";
    /// <summary>How the finished stroke looks (it is also the part's icon).</summary>
    public string color = Kit.Ink;
    public float width = 10f;
    /// <summary>
    /// Check points as fractions along the path (0 = start, 1 = end), two to five: at the ends, corners and the far
    /// side of curves, where a lazy stroke would miss them.
    /// </summary>
    public float[] checks = [0f, 1f];
    /// <summary>The draw box's half-thickness; null takes the level's from its place in the game (generous early, tight late).</summary>
    public float? radius;
    /// <summary>How many hint markers (4 to 10); null picks from the length.</summary>
    public int? hints;

    public PartDesign() { }

    public PartDesign(string path, float[] checks, string? color = null, float width = 10f)
    {
        this.path = path;
        this.checks = checks;
        if (color != null) this.color = color;
        this.width = width;
    }

    /// <summary>The finished stroke as art, for pose 2.</summary>
    public string Art() => Svg.Line(path, color, width);
}
