/*
 * Computes interface shapes pixel by pixel and returns each as a sprite over a new texture. For
 * every pixel centre it takes a distance to the shape's edge, negative inside, and derives from it
 * both the edge coverage and the outline-to-fill blend. Mix then blends the colours and Put stores
 * them premultiplied.
 */
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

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
                // The edge fades over one pixel: outside = -0.5 gives full cover, 0 gives half,
                // 0.5 gives none.
                float cover = Math.Clamp(0.5f - outside, 0f, 1f);
                var c = fill;
                if (border is { } b && borderWidth > 0)
                {
                    // 0 is pure border, 1 pure fill. Since outside never drops below -radius, the
                    // centre reaches full fill only when radius is at least borderWidth + 0.5.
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

    /// <summary>A light bulb: a round glass over a ribbed base, outlined; the hint graphic.</summary>
    public static Sprite Bulb(string name, int size, Color glass, Color ink)
    {
        var img = new PixelImage(size, size);
        float s = size;
        // Fractions of size: the glass spans 0.10 to 0.70 down the image and the base 0.68 to
        // 0.88, so they overlap without a gap.
        float cx = s * 0.5f, cy = s * 0.40f, r = s * 0.30f, line = s * 0.06f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Signed distances: negative inside.
                float glassD = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;
                float bx = MathF.Abs(px - cx) - s * 0.13f, by = MathF.Abs(py - s * 0.78f) - s * 0.10f;
                float baseD = MathF.Max(bx, by);
                // The smaller distance joins glass and base into one shape, from which cover and
                // outline are measured.
                float shape = MathF.Min(glassD, baseD);
                float cover = Math.Clamp(0.5f - shape, 0f, 1f);
                if (cover <= 0f) continue;
                // Bands 0.065 of size high alternate; at size 100, py 71.5 falls in band 11
                // (plain) and 78.5 in band 12 (rib).
                bool rib = baseD < 0 && glassD > 0 && ((int)(py / (s * 0.065f)) % 2 == 0);
                float inner = Math.Clamp(-shape - line + 0.5f, 0f, 1f);
                var fill = glassD < 0 ? glass : rib ? ink.WithAlpha(0.55f) : new Color(0.85f, 0.83f, 0.88f);
                Put(img, x, y, Mix(ink, fill, inner), cover);
            }
        return new Sprite(name, new Texture(name, img));
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Channels must lie within 0 to 1 to fit a byte. White at alpha 0.9 with cover 0.5 stores 115
    /// in all four.
    /// </summary>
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
