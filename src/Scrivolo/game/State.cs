namespace Scrivolo.Game;

/// <summary>Whether the player is drawing (Play) or a menu, the level list or the win sequence is up (Menu).</summary>
public enum State
{
    Menu = 0,
    Play = 1,
}
