namespace Scrivolo.Engine.Rendering;

/// <summary>Opaque pixels in memory: 8-bit RGB, no alpha, rows from the top (what a capture of the screen gives).</summary>
public sealed class RgbImage
{
    public readonly int width;
    public readonly int height;
    /// <summary>width × height × 3 bytes, R G B, top row first.</summary>
    public readonly byte[] pixels;

    public RgbImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 3];
        if (this.pixels.Length != width * height * 3)
            throw new ArgumentException($"expected {width * height * 3} bytes, got {this.pixels.Length}", nameof(pixels));
    }
}
