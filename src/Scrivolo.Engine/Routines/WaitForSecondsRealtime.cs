namespace Scrivolo.Engine.Routines;

/// <summary>Yield from a routine: resume after this many seconds of real time, paused or not.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}
