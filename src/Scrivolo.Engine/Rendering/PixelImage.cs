namespace Scrivolo.Engine.Rendering;

/// <summary>
/// Pixels in memory: 8-bit RGBA, rows from the top, alpha premultiplied into the colour
/// (textures are drawn with premultiplied blending so scaled edges keep no dark fringe).
/// </summary>
public sealed class PixelImage
{
    public readonly int width;
    public readonly int height;
    /// <summary>width × height × 4 bytes, R G B A, top row first.</summary>
    public readonly byte[] pixels;

    public PixelImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {this.pixels.Length}", nameof(pixels));
    }

    /// <summary>A filled disc with a soft edge, used for particles and markers drawn without art.</summary>
    public static PixelImage Disc(int size)
    {
        var img = new PixelImage(size, size);
        float c = (size - 1) * 0.5f, r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(r - d, 0f, 1f);
                byte v = (byte)MathF.Round(a * 255f);
                int i = (y * size + x) * 4;
                img.pixels[i] = v; img.pixels[i + 1] = v; img.pixels[i + 2] = v; img.pixels[i + 3] = v;
            }
        return img;
    }

    /// <summary>One opaque white pixel, the texture of plain rectangles.</summary>
    public static PixelImage WhitePixel() => new(1, 1, [255, 255, 255, 255]);
}
