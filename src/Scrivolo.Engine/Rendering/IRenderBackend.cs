using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Rendering;

/// <summary>A textured quad in screen pixels: corners in the order bottom-left, bottom-right, top-right, top-left.</summary>
public struct ScreenQuad
{
    public Vector2 bl, br, tr, tl;
    /// <summary>Texture coordinates, 0..1, v = 0 at the top row of the image.</summary>
    public float u0, v0, u1, v1;
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the scene needs from a drawing backend. Coordinates are screen pixels with the origin at the
/// bottom-left and y up; the backend converts to its window's own convention. Main thread only.
/// Colours are premultiplied when passed here.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Current size of the drawable area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Uploads an image; returns the backend's handle for it.</summary>
    object CreateTexture(PixelImage image);
    void DestroyTexture(object handle);
    /// <summary>Replaces the pixels of a texture made by <see cref="CreateTexture"/> with the image's, of the same size.</summary>
    void UpdateTexture(object handle, PixelImage image);

    /// <summary>Loads a TTF font from a file path; returns null when it cannot (the backend's default font is used then).</summary>
    object? LoadFont(string path);

    /// <summary>Starts drawing a window frame, cleared to the colour.</summary>
    void BeginFrame(Color clearColor);
    void DrawQuad(object texture, in ScreenQuad quad, Color tint);
    /// <summary>A line through the points with round joins and caps.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color);
    /// <summary>Text whose baseline box starts at topLeft (screen pixels, y up: the top edge of the line).</summary>
    void DrawText(object? font, string text, Vector2 topLeft, float size, Color color);
    /// <summary>Limits drawing to a screen rectangle (x, y of its lower-left corner, width, height), or lifts the
    /// limit when null. Lasts until the next call or the end of the frame.</summary>
    void SetClip(Rect? screenRect);
    /// <summary>Width and height in pixels of the text at the size.</summary>
    Vector2 MeasureText(object? font, string text, float size);
    void EndFrame();

    /// <summary>Creates an off-screen colour target with a depth buffer, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    object CreateRenderTarget(int width, int height);
    void DestroyRenderTarget(object target);
    /// <summary>Starts drawing into an off-screen target instead of the window, cleared to the colour; the drawing
    /// calls then go to it, in its own pixels (origin bottom-left, y up), until <see cref="EndTarget"/>. Not inside a
    /// window frame.</summary>
    void BeginTarget(object target, Color clearColor);
    void EndTarget();
    /// <summary>Reads a rectangle of a target's pixels (x, y of its lower-left corner, in target pixels; the rectangle
    /// must lie inside the target) as opaque RGB, top row first.</summary>
    RgbImage ReadPixels(object target, int x, int y, int width, int height);
}
