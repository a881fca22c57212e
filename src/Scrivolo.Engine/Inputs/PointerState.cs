using System.Numerics;

namespace Scrivolo.Engine.Inputs;

/// <summary>
/// The primary pointer as the host sampled it for one frame: whether it is down and where, in screen pixels
/// (origin bottom-left, y up), and how far the wheel turned this frame (positive: away from the player, which
/// scrolls content down into view from above). The mouse on the desktop is the finger.
/// </summary>
public readonly record struct PointerState(bool down, Vector2 position, float scroll = 0f);
