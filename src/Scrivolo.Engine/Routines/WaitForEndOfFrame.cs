namespace Scrivolo.Engine.Routines;

/// <summary>Yield from a routine: resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}
