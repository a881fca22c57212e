using Raylib_cs;

namespace Scrivolo.Desktop;

/// <summary>The handle <see cref="RaylibRenderBackend.LoadFont"/> returns: a raylib font whose atlas is premultiplied.
/// Main thread only.</summary>
sealed class RaylibFont(Font font, bool ownsFont, float spacingPerSize)
{
    public Font font = font;
    /// <summary>raylib's letter spacing as a fraction of the text size.</summary>
    public readonly float spacingPerSize = spacingPerSize;
    public bool premultiplied = ownsFont;
    readonly bool ownsFont = ownsFont;

    public void Unload()
    {
        // The built-in font belongs to raylib; only our premultiplied copy of its atlas is ours.
        if (ownsFont) Raylib.UnloadFont(font);
        else if (premultiplied) Raylib.UnloadTexture(font.Texture);
        premultiplied = false;
    }
}
