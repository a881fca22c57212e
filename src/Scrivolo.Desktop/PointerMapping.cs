using System.Numerics;

namespace Scrivolo.Desktop;

/// <summary>Converts raylib's mouse position to the game's screen pixels. Pure; any thread.</summary>
public static class PointerMapping
{
    /// <summary>
    /// raylib reports the mouse in window units with the origin top-left; on a high-DPI display those differ from the
    /// render pixels the game draws in by <paramref name="renderSize"/> / <paramref name="windowSize"/>. The result is
    /// in render pixels with the origin bottom-left and y up, the inverse of how the backend places what it draws.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 mouse, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(mouse.X * sx, renderSize.Y - mouse.Y * sy);
    }
}
