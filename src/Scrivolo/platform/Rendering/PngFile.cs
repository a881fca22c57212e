using SkiaSharp;

namespace Scrivolo.Platform;

/// <summary>PNG encoding and decoding through the drawing library. Any thread.</summary>
public static class PngFile
{
    /// <summary>The image as a PNG of colour type RGB (no alpha channel), 8 bits per channel.</summary>
    public static unsafe byte[] EncodeRgb(RgbImage image)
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
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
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
