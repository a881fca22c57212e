namespace Scrivolo.Engine.Routines;

/// <summary>Yield from a routine: resume after this many seconds of game time (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}
