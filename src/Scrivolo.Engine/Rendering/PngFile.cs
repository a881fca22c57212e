using SkiaSharp;

namespace Scrivolo.Engine.Rendering;

/// <summary>PNG encoding and decoding through the drawing library. Any thread.</summary>
public static class PngFile
{
    // A shared picture is encoded on the main loop: the "up" filter and a light zlib level take 5.5 ms for a
    // 720 x 1280 capture where the library's defaults take 31 ms, for a file about a third larger (bench/README.md).
    public const int DefaultZlibLevel = 3;
    public const SKPngEncoderFilterFlags DefaultFilters = SKPngEncoderFilterFlags.Up;

    /// <summary>The image as a PNG of colour type RGB (no alpha channel), 8 bits per channel. <paramref name="zlibLevel"/>
    /// trades size for time (1 fastest, 9 smallest), and so do the row filters tried.</summary>
    public static unsafe byte[] EncodeRgb(RgbImage image, int zlibLevel = DefaultZlibLevel, SKPngEncoderFilterFlags filters = DefaultFilters)
    {
        // Opaque RGBX in memory is written by the encoder as PNG colour type 2 (RGB).
        var info = new SKImageInfo(image.width, image.height, SKColorType.Rgb888x, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        byte* dst = (byte*)bitmap.GetPixels();
        var src = image.pixels;
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < image.height; y++)
        {
            byte* row = dst + y * rowBytes;
            int s = y * image.width * 3;
            for (int x = 0; x < image.width; x++, s += 3)
            {
                row[x * 4] = src[s];
                row[x * 4 + 1] = src[s + 1];
                row[x * 4 + 2] = src[s + 2];
                row[x * 4 + 3] = 255;
            }
        }
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap?.Encode(new SKPngEncoderOptions(filters, Math.Clamp(zlibLevel, 0, 9)))
            ?? throw new InvalidOperationException($"the {image.width} x {image.height} image could not be encoded as PNG");
        return data.ToArray();
    }

    /// <summary>A PNG (or any image the library reads) as premultiplied RGBA; null when the bytes are no image.</summary>
    public static unsafe PixelImage? Decode(byte[] bytes)
    {
        using var decoded = SKBitmap.Decode(bytes);
        if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = new PixelImage(decoded.Width, decoded.Height);
        using var source = decoded.PeekPixels();
        if (source == null) return null;
        fixed (byte* p = image.pixels)
            if (!source.ReadPixels(info, (nint)p, decoded.Width * 4)) return null;
        return image;
    }
}
