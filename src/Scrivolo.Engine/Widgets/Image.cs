using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>A widget showing a sprite stretched over its rectangle (or a plain coloured rectangle without one).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = sprite.size;
    }

    public override void Draw(SceneRenderer renderer, float alpha)
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (preserveAspect && sprite != null && r.width > 0 && r.height > 0)
        {
            float sa = sprite.size.X / sprite.size.Y, ra = r.width / r.height;
            r = sa > ra
                ? new Rect(r.x, r.y + (r.height - r.width / sa) * 0.5f, r.width, r.width / sa)
                : new Rect(r.x + (r.width - r.height * sa) * 0.5f, r.y, r.height * sa, r.height);
        }
        renderer.DrawSprite(sprite, r, transform.localToWorldMatrix, color, alpha);
    }
}
