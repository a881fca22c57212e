using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>A component that draws itself when the renderer reaches its object in hierarchy order.</summary>
public interface IDrawable
{
    /// <summary>Draws with <paramref name="alpha"/> (the product of the alpha groups above) through the renderer.
    /// Called in the draw step of the frame, main thread.</summary>
    void Draw(SceneRenderer renderer, float alpha);
}
