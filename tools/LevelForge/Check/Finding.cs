namespace Scrivolo.LevelForge.Check;

/// <summary>One broken rule of one level (or a warning that does not fail the check).</summary>
public sealed record Finding(int level, string rule, string message, bool warning = false)
{
    public override string ToString() => $"Level{level}: {(warning ? "warning" : "error")} [{rule}] {message}";
}
