using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Inputs;

/// <summary>
/// The primary pointer for the current frame, as sampled at the start of it: pressed this frame, held,
/// released this frame, and its position in screen pixels (origin bottom-left, y up). The mouse is the finger:
/// while it is down there is one touch. Main thread only.
/// </summary>
public sealed class Input
{
    readonly Scene scene;
    bool down, wasDown;
    Vector2 pos, lastPos;
    float scroll;
    Keys keysDown;

    internal Input(Scene scene) => this.scene = scene;

    /// <summary>Only one finger is read; a second one is ignored.</summary>
    public bool multiTouchEnabled = true;

    internal void Sample(PointerState p, Keys pressed)
    {
        keysDown = pressed;
        wasDown = down;
        down = p.down;
        lastPos = pos;
        pos = p.position;
        scroll = p.scroll;
    }

    public Vector3 mousePosition => new(pos, 0);
    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 mouseDelta => pos - lastPos;
    /// <summary>Wheel turn this frame (see <see cref="PointerState.scroll"/>).</summary>
    public float mouseScrollDelta => scroll;
    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Keys key) => (keysDown & key) != 0;

    public bool GetMouseButtonDown(int button) => button == 0 && down && !wasDown;
    public bool GetMouseButton(int button) => button == 0 && down;
    public bool GetMouseButtonUp(int button) => button == 0 && !down && wasDown;

    /// <summary>1 while the finger is down (including the frame it lifts), else 0.</summary>
    public int touchCount => down || wasDown ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return new Touch(pos);
    }
}


