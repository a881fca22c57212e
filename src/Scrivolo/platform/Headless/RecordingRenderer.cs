using System.Numerics;

namespace Scrivolo.Platform;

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
    int quads;

    public RecordingRenderer(int width = 720, int height = 1280) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Textures uploaded and not yet destroyed.</summary>
    public int liveTextures { get; private set; }
    public int framesDrawn { get; private set; }
    /// <summary>What the last finished frame drew.</summary>
    public int lastQuads { get; private set; }
    public IReadOnlyList<string> lastTexts => lastTextsList;
    /// <summary>Point counts of the lines the last frame drew.</summary>
    public IReadOnlyList<int> lastLines => lastLinesList;

    public object CreateTexture(PixelImage image) { liveTextures++; return ++nextTexture; }
    public void DestroyTexture(object handle) => liveTextures--;
    public object? LoadFont(string path) => File.Exists(path) ? path : null;

    public void BeginFrame(Color clearColor)
    {
        quads = 0;
        texts.Clear();
        lines.Clear();
    }

    public void DrawQuad(object texture, in ScreenQuad quad, Color tint) => quads++;
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) => lines.Add(points.Length);
    public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color) => texts.Add(text);
    public Vector2 MeasureText(object? font, string text, float size) => new(text.Length * size * 0.55f, size);
    /// <summary>The clip in force, as the last call set it.</summary>
    public Rect? clip { get; private set; }
    public void SetClip(Rect? screenRect) => clip = screenRect;

    public void EndFrame()
    {
        framesDrawn++;
        lastQuads = quads;
        (lastTextsList, texts) = (texts, lastTextsList);
        (lastLinesList, lines) = (lines, lastLinesList);
    }
}
