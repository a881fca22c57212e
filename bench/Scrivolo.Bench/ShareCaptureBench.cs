using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;


namespace Scrivolo.Bench;

/// <summary>
/// What a share costs the main loop besides the GPU: encoding the captured screen as an RGB PNG, with the game's
/// settings (the "up" row filter, zlib level 3) and the library's defaults (every filter tried, level 6). The image is
/// the finished level 1 drawn at the screen size, so it compresses like a real capture.
/// </summary>
[MemoryDiagnoser]
public class ShareCaptureBench
{
    [Params(720)]
    public int Width { get; set; } = 720;

    [Params(3, 6)]
    public int ZlibLevel { get; set; } = 6;

    [Params(SKPngEncoderFilterFlags.AllFilters, SKPngEncoderFilterFlags.Up)]
    public SKPngEncoderFilterFlags Filters { get; set; } = SKPngEncoderFilterFlags.AllFilters;

    RgbImage image = null!;

    [GlobalSetup]
    public unsafe void Setup()
    {
        int w = Width, h = Width * 16 / 9;
        using var svg = new SKSvg();
        svg.FromSvg(File.ReadAllText(Path.Combine(BenchScene.ContentLevels(), "Level1.svg")));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xff, 0xfa, 0xf0));
            canvas.Scale(w / 720f);
            canvas.DrawPicture(svg.Picture);
        }
        image = new RgbImage(w, h);
        byte* src = (byte*)bitmap.GetPixels();
        for (int i = 0, d = 0; i < w * h; i++, d += 3)
        {
            image.pixels[d] = src[i * 4];
            image.pixels[d + 1] = src[i * 4 + 1];
            image.pixels[d + 2] = src[i * 4 + 2];
        }
    }

    [Benchmark]
    public byte[] EncodePng() => PngFile.EncodeRgb(image, ZlibLevel, Filters);

}
