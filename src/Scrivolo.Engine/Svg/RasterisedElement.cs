using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Svg;

/// <summary>
/// One element of an SVG document rendered on its own: its pixels and where they sit,
/// or why it produced none.
/// </summary>
public readonly struct RasterisedElement
{
    /// <summary>Left edge of the image in output pixels (canvas units × scale).</summary>
    public readonly int x;
    /// <summary>Top edge of the image in output pixels.</summary>
    public readonly int y;
    /// <summary>The pixels, premultiplied RGBA; null when the element drew nothing visible.</summary>
    public readonly PixelImage? image;
    /// <summary>Why there is no image (e.g. "renders nothing"), else null.</summary>
    public readonly string? error;

    public RasterisedElement(int x, int y, PixelImage image)
    {
        this.x = x; this.y = y; this.image = image; error = null;
    }

    public RasterisedElement(string error)
    {
        x = 0; y = 0; image = null; this.error = error;
    }
}
