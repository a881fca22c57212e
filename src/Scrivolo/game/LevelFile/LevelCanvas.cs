using System.Numerics;

namespace Scrivolo.Game;

/// <summary>The 720 × 1280 canvas the levels are drawn on and the interface is laid out for.</summary>
public static class LevelCanvas
{
    public const float Width = 720f, Height = 1280f;

    public static Vector2 Size => new(Width, Height);
}
