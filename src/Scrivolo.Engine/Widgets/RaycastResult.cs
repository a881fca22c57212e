using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>One interface element under a screen point.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic)
{
    public int layer => gameObject.layer;
}
