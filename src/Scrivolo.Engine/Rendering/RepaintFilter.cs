using System.Numerics;
using System.Runtime.InteropServices;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Rendering;

/// <summary>
/// Stands between the scene and a window's drawing backend and lets a window frame through only when it draws
/// something else than the frame shown last, or when the last frame shown is <see cref="idleSeconds"/> old, so a
/// still screen is drawn a few times a second (a covered window is soon repainted) and anything that moves is drawn
/// in the very frame it moves. A window frame's calls are recorded between BeginFrame and EndFrame and, at EndFrame,
/// either played to the backend in order or dropped; textures, fonts, measuring and off-screen targets go straight
/// through. What an opaque quad over the whole window hides (a screen under a full-screen panel) is neither played
/// nor compared: it costs nothing and its movement does not count. When that quad is a plain colour (a white texture
/// tinted), the frame is cleared to its colour instead of painting it: the same pixels without a full window of
/// blending. Main thread only.
/// </summary>
public sealed class RepaintFilter(IRenderBackend inner, Func<double> clockSeconds) : IRenderBackend
{
    /// <summary>Longest time a still screen goes without being drawn again.</summary>
    public double idleSeconds = 0.1;

    public readonly IRenderBackend inner = inner;
    readonly Func<double> clock = clockSeconds;
    List<Call> calls = [], shown = [];
    List<Vector2> points = [], shownPoints = [];
    readonly HashSet<object> opaqueTextures = new(ReferenceEqualityComparer.Instance);
    // Textures of nothing but opaque white (the plain rectangle's): a quad of one is its tint, pixel for pixel.
    readonly HashSet<object> whiteTextures = new(ReferenceEqualityComparer.Instance);
    int from, shownFrom;
    Color clear, shownClear;
    int width, height, shownWidth, shownHeight;
    bool recording, changed = true;
    double shownAt = double.NegativeInfinity;

    /// <summary>Window frames played to the backend, and frames dropped because nothing changed.</summary>
    public long framesShown { get; private set; }
    public long framesDropped { get; private set; }
    /// <summary>True when the last window frame was played to the backend.</summary>
    public bool lastFrameShown { get; private set; }
    /// <summary>True between BeginFrame and EndFrame of a window frame.</summary>
    public bool InFrame => recording;

    /// <summary>The next frame goes through even when it draws the same (a texture's pixels changed in place, say).</summary>
    public void MarkChanged() => changed = true;

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public object CreateTexture(PixelImage image)
    {
        var handle = inner.CreateTexture(image);
        if (IsOpaque(image)) opaqueTextures.Add(handle);
        if (IsWhite(image)) whiteTextures.Add(handle);
        return handle;
    }

    /// <summary>New pixels in a texture (a video frame): the frame that draws it goes through even if its calls are
    /// the same.</summary>
    public void UpdateTexture(object handle, PixelImage image)
    {
        inner.UpdateTexture(handle, image);
        if (IsOpaque(image)) opaqueTextures.Add(handle);
        else opaqueTextures.Remove(handle);
        if (IsWhite(image)) whiteTextures.Add(handle);
        else whiteTextures.Remove(handle);
        changed = true;
    }

    public void DestroyTexture(object handle)
    {
        opaqueTextures.Remove(handle);
        whiteTextures.Remove(handle);
        inner.DestroyTexture(handle);
    }

    static bool IsOpaque(PixelImage image)
    {
        var px = image.pixels;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>A tiny texture of opaque white only (larger ones are never plain rectangles, so are not scanned).</summary>
    static bool IsWhite(PixelImage image) =>
        image.width * image.height <= 16 && !image.pixels.AsSpan().ContainsAnyExcept((byte)255);

    public object? LoadFont(string path) => inner.LoadFont(path);
    public Vector2 MeasureText(object? font, string text, float size) => inner.MeasureText(font, text, size);
    public object CreateRenderTarget(int w, int h) => inner.CreateRenderTarget(w, h);
    public void DestroyRenderTarget(object target) => inner.DestroyRenderTarget(target);
    public void BeginTarget(object target, Color clearColor) => inner.BeginTarget(target, clearColor);
    public void EndTarget() => inner.EndTarget();
    public RgbImage ReadPixels(object target, int x, int y, int w, int h) => inner.ReadPixels(target, x, y, w, h);

    public void BeginFrame(Color clearColor)
    {
        if (recording) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        recording = true;
        clear = clearColor;
        width = inner.ScreenWidth;
        height = inner.ScreenHeight;
        calls.Clear();
        points.Clear();
    }

    public void DrawQuad(object texture, in ScreenQuad quad, Color tint)
    {
        if (!recording) { inner.DrawQuad(texture, quad, tint); return; }
        calls.Add(new Call { kind = Kind.Quad, handle = texture, quad = quad, color = tint });
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> line, float lineWidth, Color color)
    {
        if (!recording) { inner.DrawPolyline(line, lineWidth, color); return; }
        calls.Add(new Call { kind = Kind.Line, start = points.Count, count = line.Length, size = lineWidth, color = color });
        points.AddRange(line);
    }

    public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color)
    {
        if (!recording) { inner.DrawText(font, text, topLeft, size, color); return; }
        calls.Add(new Call { kind = Kind.Text, handle = font, text = text, at = topLeft, size = size, color = color });
    }

    public void SetClip(Rect? screenRect)
    {
        if (!recording) { inner.SetClip(screenRect); return; }
        calls.Add(new Call { kind = Kind.Clip, clip = screenRect });
    }

    public void EndFrame()
    {
        if (!recording) throw new InvalidOperationException("EndFrame without BeginFrame");
        recording = false;
        double now = clock();
        from = FirstVisible();
        bool same = !changed && width == shownWidth && height == shownHeight && SameCalls()
                    && (from > 0 || clear == shownClear);
        if (same && now - shownAt < idleSeconds)
        {
            framesDropped++;
            lastFrameShown = false;
            return;
        }
        Play();
        changed = false;
        shownAt = now;
        (shown, calls) = (calls, shown);
        (shownPoints, points) = (points, shownPoints);
        (shownClear, shownWidth, shownHeight, shownFrom) = (clear, width, height, from);
        framesShown++;
        lastFrameShown = true;
    }

    /// <summary>The last call that paints the whole window opaque, with no clip in force (0 when there is none):
    /// nothing before it can be seen.</summary>
    int FirstVisible()
    {
        int first = 0;
        Rect? clip = null;
        var all = CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var c = ref all[i];
            if (c.kind == Kind.Clip) clip = c.clip;
            else if (c.kind == Kind.Quad && clip is null && c.color.a >= 1f && opaqueTextures.Contains(c.handle!)
                     && Covers(c.quad, width, height)) first = i;
        }
        return first;
    }

    /// <summary>True when the quad is an upright rectangle over the whole w × h window.</summary>
    static bool Covers(in ScreenQuad q, int w, int h)
    {
        float x0 = MathF.Min(q.bl.X, q.tr.X), x1 = MathF.Max(q.bl.X, q.tr.X);
        float y0 = MathF.Min(q.bl.Y, q.tr.Y), y1 = MathF.Max(q.bl.Y, q.tr.Y);
        return q.tl.X == q.bl.X && q.br.X == q.tr.X && q.bl.Y == q.br.Y && q.tl.Y == q.tr.Y
               && x0 <= 0 && y0 <= 0 && x1 >= w && y1 >= h;
    }

    void Play()
    {
        var visible = CollectionsMarshal.AsSpan(calls)[from..];
        // A plain opaque colour over the whole window is the clear colour: the same bytes (both are the colour
        // rounded to 8 bits; white times the tint is the tint) at the cost of a clear.
        if (visible.Length > 0 && visible[0].kind == Kind.Quad && visible[0].color.a >= 1f && whiteTextures.Contains(visible[0].handle!)
            && Covers(visible[0].quad, width, height))
        {
            inner.BeginFrame(visible[0].color);
            visible = visible[1..];
        }
        else inner.BeginFrame(clear);
        var line = CollectionsMarshal.AsSpan(points);
        foreach (ref readonly var c in visible)
        {
            switch (c.kind)
            {
                case Kind.Quad: inner.DrawQuad(c.handle!, c.quad, c.color); break;
                case Kind.Line: inner.DrawPolyline(line.Slice(c.start, c.count), c.size, c.color); break;
                case Kind.Text: inner.DrawText(c.handle, c.text!, c.at, c.size, c.color); break;
                case Kind.Clip: inner.SetClip(c.clip); break;
            }
        }
        inner.EndFrame();
    }

    /// <summary>True when the visible calls are those of the frame shown, line points included.</summary>
    bool SameCalls()
    {
        var a = CollectionsMarshal.AsSpan(calls)[from..];
        var b = CollectionsMarshal.AsSpan(shown)[shownFrom..];
        if (a.Length != b.Length) return false;
        var pa = CollectionsMarshal.AsSpan(points);
        var pb = CollectionsMarshal.AsSpan(shownPoints);
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].Same(b[i])) return false;
            if (a[i].kind == Kind.Line && !pa.Slice(a[i].start, a[i].count).SequenceEqual(pb.Slice(b[i].start, b[i].count)))
                return false;
        }
        return true;
    }

    enum Kind : byte { Quad, Line, Text, Clip }

    /// <summary>One recorded drawing call; lines keep their points in the frame's shared point list.</summary>
    struct Call
    {
        public Kind kind;
        public object? handle;
        public ScreenQuad quad;
        public Color color;
        public Vector2 at;
        public float size;
        public int start, count;
        public string? text;
        public Rect? clip;

        public readonly bool Same(in Call o) =>
            kind == o.kind && ReferenceEquals(handle, o.handle) && color == o.color && kind switch
            {
                Kind.Quad => SameQuad(quad, o.quad),
                Kind.Line => size == o.size && count == o.count,
                Kind.Text => at == o.at && size == o.size && string.Equals(text, o.text, StringComparison.Ordinal),
                _ => SameRect(clip, o.clip),
            };

        static bool SameQuad(in ScreenQuad a, in ScreenQuad b) =>
            a.bl == b.bl && a.br == b.br && a.tr == b.tr && a.tl == b.tl
            && a.u0 == b.u0 && a.v0 == b.v0 && a.u1 == b.u1 && a.v1 == b.v1;

        static bool SameRect(Rect? a, Rect? b) => a == b;
    }
}
