using System.Numerics;

namespace Scrivolo.Platform;

/// <summary>
/// The primary pointer as the host sampled it for one frame: whether it is down and where,
/// in screen pixels (origin bottom-left, y up). The mouse on the desktop is the finger.
/// </summary>
public readonly record struct PointerState(bool down, Vector2 position);
