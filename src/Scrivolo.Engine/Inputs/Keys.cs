namespace Scrivolo.Engine.Inputs;

/// <summary>The keys the game reacts to, as flags: the host reports which went down this frame.</summary>
[Flags]
public enum Keys
{
    None = 0,
    Escape = 1,
    M = 2,
    /// <summary>The platform's undo shortcut (Ctrl+Z).</summary>
    Undo = 4,
    /// <summary>The platform's redo shortcut (Ctrl+Y, Ctrl+Shift+Z).</summary>
    Redo = 8,
}
