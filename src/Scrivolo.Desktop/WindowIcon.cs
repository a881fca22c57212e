using Raylib_cs;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Svg;

namespace Scrivolo.Desktop;

/// <summary>The window's icon (title bar and task bar): content/Icon/scrivolo.svg, rasterised at
/// <see cref="Size"/> pixels.</summary>
public static class WindowIcon
{
    public const string File = "Icon/scrivolo.svg";
    public const int Size = 128;

    /// <summary>The raster scale of the icon (its file is 256 units square).</summary>
    public const float Scale = Size / 256f;

    /// <summary>Starts rasterising the icon (or reading it from <paramref name="cache"/>) on the thread pool; null when
    /// the file is missing or broken. Any thread.</summary>
    public static Task<PixelImage?> Rasterise(ContentStore content, RasterCache? cache) => Task.Run(() =>
    {
        try
        {
            return (PixelImage?)Straight(SvgSpriteLoader.Rasterise(content.ReadBytes(File), File, Scale, cache).texture.image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    });

    /// <summary>Sets the icon made by <see cref="Rasterise"/> (waiting for it); a missing or broken file only costs a
    /// log line. Main thread, after InitWindow.</summary>
    public static unsafe void Apply(Task<PixelImage?> rasterised, ILog log)
    {
        if (rasterised.GetAwaiter().GetResult() is not { } icon)
        {
            log.Error($"window icon not set: content/{File} is missing or cannot be drawn");
            return;
        }
        fixed (byte* data = icon.pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = icon.width,
                Height = icon.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The window system wants straight alpha; the rasteriser gives premultiplied.</summary>
    static PixelImage Straight(PixelImage image)
    {
        var px = (byte[])image.pixels.Clone();
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        return new PixelImage(image.width, image.height, px);
    }
}
