using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>A rectangle of a texture shown by an image widget, with its size in canvas units.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly Texture texture;
    /// <summary>Pixel rectangle inside the texture (x, y from the top-left).</summary>
    public readonly Rect pixelRect;
    /// <summary>Texture pixels per canvas unit.</summary>
    public readonly float pixelsPerUnit;

    public Sprite(string name, Texture texture, float pixelsPerUnit = 1f) : this(name, texture, new Rect(0, 0, texture.width, texture.height), pixelsPerUnit) { }

    public Sprite(string name, Texture texture, Rect pixelRect, float pixelsPerUnit)
    {
        this.name = name;
        this.texture = texture;
        this.pixelRect = pixelRect;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The sprite's own size in canvas units.</summary>
    public Vector2 size => new(pixelRect.width / pixelsPerUnit, pixelRect.height / pixelsPerUnit);

    public override string ToString() => name;
}
