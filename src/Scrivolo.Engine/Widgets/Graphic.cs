using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// A widget that draws into its rectangle: an image, a text, an animated graphic. Its colour's alpha is what
/// fades tween. A raycast target is found by the interface raycast under the pointer.
/// </summary>
public abstract class Graphic : Component, IDrawable
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a widget rectangle");

    public abstract void Draw(SceneRenderer renderer, float alpha);

    /// <summary>True when the screen point lies inside the rectangle as the camera shows it.</summary>
    public virtual bool ContainsScreenPoint(Vector2 screen, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        // A widget scaled to nothing (a popup before it scales in) covers nothing.
        if (!transform.TryInverseTransformPoint(new Vector3(world.X, world.Y, transform.position.Z), out var local)) return false;
        return rectTransform.rect.Contains(new Vector2(local.X, local.Y));
    }
}
