namespace Scrivolo.Engine.Inputs;

/// <summary>The keys the game reacts to, as flags: the host reports which went down this frame.</summary>
[Flags]
public enum Keys
{
    None = 0,
    Escape = 1,
    M = 2,
}
