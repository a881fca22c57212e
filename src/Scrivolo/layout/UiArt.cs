using Scrivolo.Platform;

namespace Scrivolo.Layout;

/// <summary>Plain interface shapes drawn in code (rounded panels and discs), premultiplied, until the art files come.</summary>
public static class UiArt
{
    /// <summary>A rounded rectangle filled with a colour, with an optional border.</summary>
    public static Sprite RoundedRect(string name, int w, int h, float radius, Color fill, Color? border = null, float borderWidth = 0)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float dx = MathF.Max(MathF.Max(radius - px, px - (w - radius)), 0);
            float dy = MathF.Max(MathF.Max(radius - py, py - (h - radius)), 0);
            float outside = MathF.Sqrt(dx * dx + dy * dy) - radius; // < 0 inside the rounded shape
            float cover = Math.Clamp(0.5f - outside, 0f, 1f);
            var c = fill;
            if (border is { } b && borderWidth > 0)
            {
                float inner = Math.Clamp(-outside - borderWidth + 0.5f, 0f, 1f);
                c = Mix(b, fill, inner);
            }
            Put(img, x, y, c, cover);
        }
        return new Sprite(name, new Texture(name, img));
    }

    /// <summary>A disc with an optional ring.</summary>
    public static Sprite Disc(string name, int size, Color fill, Color? ring = null, float ringWidth = 0) =>
        RoundedRect(name, size, size, size * 0.5f, fill, ring, ringWidth);

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    static void Put(PixelImage img, int x, int y, Color c, float cover)
    {
        float a = c.a * cover;
        int i = (y * img.width + x) * 4;
        img.pixels[i] = (byte)MathF.Round(c.r * a * 255);
        img.pixels[i + 1] = (byte)MathF.Round(c.g * a * 255);
        img.pixels[i + 2] = (byte)MathF.Round(c.b * a * 255);
        img.pixels[i + 3] = (byte)MathF.Round(a * 255);
    }
}
