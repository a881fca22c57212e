using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Headless;

/// <summary>
/// The drawing backend of the headless host: a screen of a fixed size that draws nothing and counts what a
/// frame asked for, keeping the last frame's texts and lines so tests can see what a player would.
/// </summary>
public sealed class RecordingRenderer : IRenderBackend
{
    int nextTexture;
    // Two sets of lists, swapped each frame, so recording allocates nothing in steady state.
    List<string> texts = new(), lastTextsList = new();
    List<int> lines = new(), lastLinesList = new();
    List<(ScreenQuad quad, Color tint)> quads = new(), lastQuadList = new();

    public RecordingRenderer(int width = 720, int height = 1280) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Textures uploaded and not yet destroyed.</summary>
    public int liveTextures { get; private set; }
    public int framesDrawn { get; private set; }
    /// <summary>What the last finished frame drew.</summary>
    public int lastQuads => lastQuadList.Count;
    /// <summary>The quads the last frame drew, in drawing order, with their (premultiplied) tints.</summary>
    public IReadOnlyList<(ScreenQuad quad, Color tint)> lastQuadCalls => lastQuadList;
    public IReadOnlyList<string> lastTexts => lastTextsList;
    /// <summary>Point counts of the lines the last frame drew.</summary>
    public IReadOnlyList<int> lastLines => lastLinesList;

    public object CreateTexture(PixelImage image) { liveTextures++; return ++nextTexture; }
    public void DestroyTexture(object handle) => liveTextures--;
    /// <summary>Pixel uploads into existing textures (video frames).</summary>
    public int textureUpdates { get; private set; }
    public void UpdateTexture(object handle, PixelImage image) => textureUpdates++;
    public object? LoadFont(string path) => File.Exists(path) ? path : null;

    /// <summary>The colour the last finished frame was cleared to.</summary>
    public Color lastClear { get; private set; }
    Color clearing;

    public void BeginFrame(Color clearColor)
    {
        clearing = clearColor;
        quads.Clear();
        texts.Clear();
        lines.Clear();
    }

    public void DrawQuad(object texture, in ScreenQuad quad, Color tint) => quads.Add((quad, tint));
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) => lines.Add(points.Length);
    public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color) => texts.Add(text);
    public Vector2 MeasureText(object? font, string text, float size) => new(text.Length * size * 0.55f, size);
    /// <summary>The clip in force, as the last call set it.</summary>
    public Rect? clip { get; private set; }
    public void SetClip(Rect? screenRect) => clip = screenRect;

    /// <summary>An off-screen target of the headless host: its size and the colour it was last cleared to.</summary>
    public sealed class Target(int width, int height)
    {
        public readonly int width = width, height = height;
        public Color clearColor;
        public bool destroyed;
    }

    Target? drawingInto;
    /// <summary>Off-screen targets created and not yet destroyed.</summary>
    public int liveTargets { get; private set; }
    /// <summary>Times something was drawn into an off-screen target, and the texts the last of them drew.</summary>
    public int targetDraws { get; private set; }
    public IReadOnlyList<string> lastTargetTexts => lastTargetTextsList;
    List<string> lastTargetTextsList = new();
    List<string>? windowTexts;

    public object CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"target size {width} x {height}");
        liveTargets++;
        return new Target(width, height);
    }

    public void DestroyRenderTarget(object target)
    {
        var t = (Target)target;
        if (t.destroyed) throw new ObjectDisposedException(nameof(Target), "the target was destroyed");
        t.destroyed = true;
        liveTargets--;
    }

    public void BeginTarget(object target, Color clearColor)
    {
        if (drawingInto != null) throw new InvalidOperationException("BeginTarget called twice without EndTarget");
        var t = (Target)target;
        if (t.destroyed) throw new ObjectDisposedException(nameof(Target), "the target was destroyed");
        t.clearColor = clearColor;
        drawingInto = t;
        windowTexts = texts;
        texts = new List<string>();
    }

    public void EndTarget()
    {
        if (drawingInto == null) throw new InvalidOperationException("EndTarget without BeginTarget");
        drawingInto = null;
        targetDraws++;
        lastTargetTextsList = texts;
        texts = windowTexts!;
    }

    /// <summary>The rectangle filled with the colour the target was last cleared to (nothing is really drawn here).</summary>
    public RgbImage ReadPixels(object target, int x, int y, int width, int height)
    {
        var t = (Target)target;
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > t.width || y + height > t.height)
            throw new ArgumentOutOfRangeException(nameof(width), $"rectangle {x},{y} {width} x {height} is outside the {t.width} x {t.height} target");
        var image = new RgbImage(width, height);
        byte r = ToByte(t.clearColor.r), g = ToByte(t.clearColor.g), b = ToByte(t.clearColor.b);
        for (int i = 0; i < image.pixels.Length; i += 3) { image.pixels[i] = r; image.pixels[i + 1] = g; image.pixels[i + 2] = b; }
        return image;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void EndFrame()
    {
        framesDrawn++;
        lastClear = clearing;
        (lastQuadList, quads) = (quads, lastQuadList);
        (lastTextsList, texts) = (texts, lastTextsList);
        (lastLinesList, lines) = (lines, lastLinesList);
    }
}
