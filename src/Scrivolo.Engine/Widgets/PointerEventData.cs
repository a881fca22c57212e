using System.Numerics;

namespace Scrivolo.Engine.Widgets;

/// <summary>The pointer as a widget event sees it: where it is, where it was pressed, and how it moved.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 delta;
    /// <summary>Wheel turn this frame.</summary>
    public float scrollDelta;
}
