namespace Scrivolo.Game.Fairness;

/// <summary>One broken rule of one level (or a warning that does not fail the check).</summary>
public sealed record Finding(int level, string rule, string message, bool warning = false, int part = 0)
{
    public override string ToString() => $"Level{level}: {(warning ? "warning" : "error")} [{rule}] {message}";
}
