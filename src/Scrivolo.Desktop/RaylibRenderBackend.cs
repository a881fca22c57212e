using System.Numerics;
using Raylib_cs;
using Color = Scrivolo.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Desktop;

/// <summary>
/// Draws the game into the raylib window. <see cref="BeginFrame"/> and <see cref="EndFrame"/> own raylib's
/// BeginDrawing/EndDrawing, so one BeginFrame/EndFrame pair is one presented window frame (EndDrawing also polls input
/// and waits for the target frame rate). Everything is drawn in render pixels: the projection is reset at the start of
/// each frame so that on high-DPI displays nothing is scaled by raylib. Blending is premultiplied throughout; font
/// atlases are premultiplied on load to match. Main thread only, between InitWindow and CloseWindow.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IKeptFrameBackend, IDisposable
{
    /// <summary>Font atlases are rasterised at this size and scaled (bilinear) to the size asked for.</summary>
    public const int FontAtlasSize = 96;

    // Depth values of polylines: within a line each piece lies a little farther than the one before, so with the
    // LEQUAL test rlgl sets up no pixel is covered twice (a translucent line shows no darker joints); each new line
    // starts nearer than everything drawn before it in the frame, so later lines still cover earlier ones.
    const float DepthStep = 1e-6f;

    readonly ILog log;
    readonly HashSet<RaylibTexture> liveTextures = [];
    readonly List<RaylibFont> loadedFonts = [];
    RaylibFont? defaultFont;
    bool inFrame;
    int frameHeight;
    float nextLineDepth;
    Vector2[] circle = [];
    float circleRadius = -1;

    // Until the window is open the size it is being opened at stands in for its render size, so the game can be
    // built while it opens; nothing is uploaded or drawn before then.
    readonly int plannedWidth, plannedHeight;
    bool windowOpen;

    /// <summary>Creates the backend; the raylib window must already be open. Main thread.</summary>
    public RaylibRenderBackend(ILog log)
    {
        this.log = log;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the raylib window is not open");
        windowOpen = true;
    }

    /// <summary>Creates the backend for a window about to be opened at <paramref name="width"/> ×
    /// <paramref name="height"/>: until <see cref="WindowOpened"/> it reports that size and refuses to upload or
    /// draw. Any thread.</summary>
    public RaylibRenderBackend(ILog log, int width, int height)
    {
        this.log = log;
        plannedWidth = Math.Max(1, width);
        plannedHeight = Math.Max(1, height);
    }

    /// <summary>The window is open: sizes are the window's own from now on, and uploads and drawing may start.
    /// Main thread, once the game built meanwhile has been handed over.</summary>
    public void WindowOpened()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the raylib window is not open");
        windowOpen = true;
    }

    /// <summary>Number of frames presented so far (EndFrame calls). Main thread.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Textures and off-screen targets uploaded and not yet freed (the soak reports them). Main thread.</summary>
    public int LiveTextureCount => liveTextures.Count;
    public int LiveTargetCount => liveTargets.Count;

    /// <summary>True between BeginFrame and EndFrame. Main thread.</summary>
    public bool InFrame => inFrame;

    /// <summary>Render width of the window in pixels (follows resizes). Main thread.</summary>
    public int ScreenWidth => windowOpen ? Math.Max(1, Raylib.GetRenderWidth()) : plannedWidth;

    /// <summary>Render height of the window in pixels (follows resizes). Main thread.</summary>
    public int ScreenHeight => windowOpen ? Math.Max(1, Raylib.GetRenderHeight()) : plannedHeight;

    /// <summary>Uploads the premultiplied RGBA image as a bilinear, edge-clamped texture. Main thread.</summary>
    public unsafe object CreateTexture(PixelImage image)
    {
        RequireWindow();
        ArgumentNullException.ThrowIfNull(image);
        Texture2D texture;
        fixed (byte* data = image.pixels)
        {
            var source = new RlImage
            {
                Data = data,
                Width = image.width,
                Height = image.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(source);
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"could not upload a {image.width} x {image.height} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamped so bilinear sampling at an edge does not pull in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var handle = new RaylibTexture(texture);
        liveTextures.Add(handle);
        return handle;
    }

    /// <summary>Frees a texture made by <see cref="CreateTexture"/>; a second call for the same handle is an error.
    /// Main thread.</summary>
    public void DestroyTexture(object handle)
    {
        var texture = AsTexture(handle);
        liveTextures.Remove(texture);
        Raylib.UnloadTexture(texture.texture);
        texture.destroyed = true;
    }

    /// <summary>Replaces a texture's pixels (premultiplied RGBA of the texture's own size), as a video frame does.
    /// Main thread.</summary>
    public unsafe void UpdateTexture(object handle, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = AsTexture(handle);
        if (texture.texture.Width != image.width || texture.texture.Height != image.height)
            throw new ArgumentException($"a {image.width} x {image.height} image for a {texture.texture.Width} x {texture.texture.Height} texture");
        fixed (byte* data = image.pixels) Raylib.UpdateTexture(texture.texture, data);
    }

    /// <summary>Loads a TTF/OTF file at <see cref="FontAtlasSize"/> px with Latin-1 and common punctuation; null
    /// (and a log line) when the file is missing or unreadable. Main thread.</summary>
    public object? LoadFont(string path)
    {
        RequireWindow();
        if (!File.Exists(path))
        {
            log.Error($"font not found: {path}; using the built-in font");
            return null;
        }
        RlFont font = LoadPremultipliedFont(path);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Error($"font could not be read: {path}; using the built-in font");
            return null;
        }
        var handle = new RaylibFont(font, ownsFont: true, spacingPerSize: 0f);
        loadedFonts.Add(handle);
        return handle;
    }

    /// <summary>A font read and laid out into a premultiplied atlas, not yet uploaded: raylib's glyphs and rectangles
    /// (its own allocations, freed by UnloadFont) and the atlas pixels in their format.</summary>
    sealed unsafe class FontAtlas
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public byte[] pixels = [];
        public PixelFormat format;
        public int width, height;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<FontAtlas?>> preparedFonts = new();

    /// <summary>Starts reading the font file and laying out its atlas on the thread pool, so that <see cref="LoadFont"/>
    /// for the same path only uploads it. Any thread (before the window opens, say).</summary>
    public static void PrepareFont(string path) => preparedFonts.TryAdd(path, Task.Run(() => ReadFontAtlas(path)));

    /// <summary>What LoadFontEx does before its upload, with the atlas premultiplied on the CPU (reading a texture
    /// back to premultiply it costs tens of milliseconds on a software renderer, at every start). Null when the file
    /// is unreadable. Any thread: it touches no GL state.</summary>
    static unsafe FontAtlas? ReadFontAtlas(string path)
    {
        const int padding = 4;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = FontCodepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontAtlasSize, codepoints, FontCodepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        RlImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, FontCodepoints.Length, FontAtlasSize, padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, FontCodepoints.Length);
            return null;
        }
        int pixels = atlas.Width * atlas.Height;
        byte[] premultiplied;
        var format = atlas.Format;
        if (format == PixelFormat.UncompressedGrayAlpha)
        {
            // Kept as grey and alpha: sampled as (grey, grey, grey, alpha), the same colours as four channels at half
            // the upload (the atlas is 2048 x 1024).
            premultiplied = new byte[pixels * 2];
            byte* src = (byte*)atlas.Data;
            for (int i = 0; i < pixels; i++)
            {
                int a = src[i * 2 + 1];
                premultiplied[i * 2] = (byte)((src[i * 2] * a + 127) / 255);
                premultiplied[i * 2 + 1] = (byte)a;
            }
        }
        else
        {
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            premultiplied = new ReadOnlySpan<byte>(atlas.Data, pixels * 4).ToArray();
            format = PixelFormat.UncompressedR8G8B8A8;
        }
        var result = new FontAtlas { glyphs = glyphs, recs = recs, pixels = premultiplied, format = format, width = atlas.Width, height = atlas.Height };
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>The font of the file (prepared ahead or read now), its atlas uploaded. Main thread.</summary>
    static unsafe RlFont LoadPremultipliedFont(string path)
    {
        var atlas = preparedFonts.TryRemove(path, out var prepared) ? prepared.GetAwaiter().GetResult() : ReadFontAtlas(path);
        if (atlas is null) return default;
        Texture2D texture;
        fixed (byte* data = atlas.pixels)
        {
            var image = new RlImage { Data = data, Width = atlas.width, Height = atlas.height, Mipmaps = 1, Format = atlas.format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RlFont
        {
            BaseSize = FontAtlasSize,
            GlyphCount = FontCodepoints.Length,
            GlyphPadding = 4,
            Texture = texture,
            Recs = atlas.recs,
            Glyphs = atlas.glyphs,
        };
    }

    /// <summary>Starts a window frame: BeginDrawing, clears colour and depth, sets up render-pixel coordinates and
    /// premultiplied blending. The frame is drawn into the kept frame, which EndFrame shows. Main thread; not nested.</summary>
    public void BeginFrame(Color clearColor)
    {
        RequireWindow();
        if (inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        inFrame = true;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        intoKept = EnsureKept();
        if (intoKept) Raylib.BeginTextureMode(keptFrame);
        SetUpPixels(ScreenWidth, ScreenHeight, clearColor);
        keptValid = intoKept;
    }

    // The last frame shown, the window's render size, drawn into and then copied to the window; and a scratch frame
    // of the same size for comparing it with a whole redraw.
    RenderTexture2D keptFrame, checkFrame;
    bool keptValid, keptUnavailable, intoKept, checking;
    PixelRect? area;

    /// <summary>The directory where the first check that finds a difference writes both pictures (PNG); none when
    /// null.</summary>
    public string? checkPictures;
    bool checkPicturesWritten;

    public bool HasKeptFrame => keptValid && keptFrame.Texture.Width == ScreenWidth && keptFrame.Texture.Height == ScreenHeight;

    /// <summary>A kept frame the window's render size (made again after a resize); false when none can be made
    /// (frames are then drawn straight into the window, whole).</summary>
    bool EnsureKept()
    {
        if (keptUnavailable) return false;
        int w = ScreenWidth, h = ScreenHeight;
        if (keptFrame.Id != 0 && keptFrame.Texture.Width == w && keptFrame.Texture.Height == h) return true;
        if (keptFrame.Id != 0) Raylib.UnloadRenderTexture(keptFrame);
        keptValid = false;
        keptFrame = Raylib.LoadRenderTexture(w, h);
        if (keptFrame.Id != 0) return true;
        keptUnavailable = true;
        log.Error("no off-screen frame could be made: every frame is drawn whole");
        return false;
    }

    public void BeginUnkeptFrame(Color clear)
    {
        RequireWindow();
        if (inFrame) throw new InvalidOperationException("BeginUnkeptFrame called twice without EndFrame");
        inFrame = true;
        keptValid = false;
        intoKept = false;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        SetUpPixels(ScreenWidth, ScreenHeight, clear);
    }

    public void BeginPartialFrame()
    {
        RequireWindow();
        if (inFrame) throw new InvalidOperationException("BeginPartialFrame inside a frame");
        if (!HasKeptFrame) throw new InvalidOperationException("no kept frame to draw in part");
        inFrame = true;
        intoKept = true;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(keptFrame);
    }

    public void BeginArea(PixelRect damaged, Color clear)
    {
        RequireFrame();
        if (!intoKept || checking) throw new InvalidOperationException("BeginArea outside a partial frame");
        Rlgl.DrawRenderBatchActive();
        area = damaged;
        clipping = false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(damaged.x, damaged.y, Math.Max(0, damaged.width), Math.Max(0, damaged.height));
        // The clear respects the scissor: only the area is cleared, colour and depth.
        SetUpPixels(ScreenWidth, ScreenHeight, clear);
    }

    public void SkipPolyline(int points, float width, Color color)
    {
        if (points == 0 || !(width > 0)) return;
        RlColor c = ToBytes(color);
        if (c.A == 0 && c.R == 0 && c.G == 0 && c.B == 0) return;
        float depth = LineDepth(points, width);
        if (depth > 0f) nextLineDepth = depth;
    }

    /// <summary>Where a line of so many points starts in depth, below all lines before it.</summary>
    float LineDepth(int points, float width) => nextLineDepth - (points * 2 + 2) * DepthStep - EdgeDepthSteps * DepthStep;

    public void PresentKept()
    {
        RequireWindow();
        if (inFrame) throw new InvalidOperationException("PresentKept inside a frame");
        if (!HasKeptFrame) throw new InvalidOperationException("no kept frame to show");
        Raylib.BeginDrawing();
        ShowKept();
        Raylib.EndDrawing();
        FramesPresented++;
    }

    /// <summary>Copies the kept frame to the window, unblended (its rows are bottom first, as the window's).</summary>
    /// <summary>Copies the kept frame to the window as a framebuffer blit: a plain copy of its pixels (a textured
    /// quad over the window costs a software renderer most of a frame).</summary>
    void ShowKept()
    {
        int w = keptFrame.Texture.Width, h = keptFrame.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, keptFrame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9; // GL_READ_FRAMEBUFFER, GL_DRAW_FRAMEBUFFER
    const int ColorBufferBit = 0x4000; // GL_COLOR_BUFFER_BIT

    // rlgl's blit between the bound read and draw framebuffers (nearest, same size); the binding lacks it.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void BeginCheck(Color clear)
    {
        RequireWindow();
        if (inFrame) throw new InvalidOperationException("BeginCheck inside a frame");
        if (!HasKeptFrame) throw new InvalidOperationException("no kept frame to compare with");
        int w = keptFrame.Texture.Width, h = keptFrame.Texture.Height;
        if (checkFrame.Id == 0 || checkFrame.Texture.Width != w || checkFrame.Texture.Height != h)
        {
            if (checkFrame.Id != 0) Raylib.UnloadRenderTexture(checkFrame);
            checkFrame = Raylib.LoadRenderTexture(w, h);
            if (checkFrame.Id == 0) throw new InvalidOperationException("could not make a frame to check against");
        }
        inFrame = true;
        checking = true;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(checkFrame);
        SetUpPixels(w, h, clear);
    }

    public unsafe long EndCheck()
    {
        if (!checking) throw new InvalidOperationException("EndCheck without BeginCheck");
        if (clipping) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); clipping = false; }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        checking = false;
        inFrame = false;
        RlImage whole = Raylib.LoadImageFromTexture(checkFrame.Texture), shown = Raylib.LoadImageFromTexture(keptFrame.Texture);
        try
        {
            Raylib.ImageFormat(&whole, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(&shown, PixelFormat.UncompressedR8G8B8A8);
            int n = whole.Width * whole.Height;
            if (whole.Data == null || shown.Data == null || shown.Width * shown.Height != n)
                throw new InvalidOperationException("the frames to compare could not be read");
            var a = new ReadOnlySpan<uint>(whole.Data, n);
            var b = new ReadOnlySpan<uint>(shown.Data, n);
            long differing = 0;
            for (int i = 0; i < n; i++) if (a[i] != b[i]) differing++;
            if (differing > 0 && checkPictures != null && !checkPicturesWritten)
            {
                checkPicturesWritten = true;
                Directory.CreateDirectory(checkPictures);
                // Rows are bottom first: flipped so the files look like the window.
                Raylib.ImageFlipVertical(&whole);
                Raylib.ImageFlipVertical(&shown);
                Raylib.ExportImage(whole, Path.Combine(checkPictures, "whole.png"));
                Raylib.ExportImage(shown, Path.Combine(checkPictures, "kept.png"));
                log.Error($"a frame drawn in part differs from the same frame drawn whole in {differing} pixels: {checkPictures}");
            }
            return differing;
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(shown);
        }
    }

    /// <summary>Render-pixel coordinates over the whole surface, cleared, premultiplied blending: the set-up shared
    /// by window frames and off-screen targets.</summary>
    void SetUpPixels(int width, int height, Color clearColor)
    {
        frameHeight = height;
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(ToBytes(clearColor));
        // Mirrored quads (negative scale) wind the other way and must not be culled.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        nextLineDepth = 1f;
    }

    /// <summary>Draws a textured quad; corners in screen pixels (y up), tint premultiplied. Main thread, in a frame.</summary>
    public void DrawQuad(object texture, in ScreenQuad quad, Color tint)
    {
        RequireFrame();
        var t = AsTexture(texture);
        RlColor c = ToBytes(tint);
        float h = frameHeight;
        Rlgl.SetTexture(t.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(quad.u0, quad.v0);
        Rlgl.Vertex2f(quad.tl.X, h - quad.tl.Y);
        Rlgl.TexCoord2f(quad.u0, quad.v1);
        Rlgl.Vertex2f(quad.bl.X, h - quad.bl.Y);
        Rlgl.TexCoord2f(quad.u1, quad.v1);
        Rlgl.Vertex2f(quad.br.X, h - quad.br.Y);
        Rlgl.TexCoord2f(quad.u1, quad.v0);
        Rlgl.Vertex2f(quad.tr.X, h - quad.tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a line of the given width through the points (screen pixels, y up) with round joins and caps;
    /// the colour is premultiplied. Overlapping parts of one line are covered once, so translucent lines stay even.
    /// Its edge fades out over one pixel (<see cref="EdgeFade"/>), so the line is smooth without multisampling.
    /// Main thread, in a frame.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        RequireFrame();
        if (points.Length == 0 || !(width > 0)) return;
        RlColor c = ToBytes(color);
        if (c.A == 0 && c.R == 0 && c.G == 0 && c.B == 0) return;

        float radius = width * 0.5f;
        float inner = Math.Max(0f, radius - EdgeFade * 0.5f), outer = radius + EdgeFade * 0.5f;
        EnsureCircle(outer);
        // The solid middle first, from the last point back, each piece a little farther than the one before; then
        // the faded edge, whose depth grows with the distance from the middle, so where the edges of two pieces
        // overlap the nearer one wins, which is the one whose edge is truest at that pixel. Each depth depends only
        // on where the line starts and on the piece's place from the first point, so a line that grows at its end
        // draws its earlier pieces exactly as before (only the new end need be drawn again).
        float edgeDepth = EdgeDepthSteps * DepthStep;
        float top = nextLineDepth, depth = LineDepth(points.Length, width);
        bool useDepth = depth > 0f;
        if (useDepth) nextLineDepth = depth;
        float edgeNear = top - 2 * DepthStep - edgeDepth;
        // Flush what came before: the depth test applies to whole batches.
        Rlgl.DrawRenderBatchActive();
        if (useDepth) Rlgl.EnableDepthTest();

        float h = frameHeight;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = points.Length - 1; i >= 0; i--)
        {
            var p = Flip(points[i], h);
            // rlgl's projection maps eye z in [-1, 0] to depth [1, 0].
            Disc(p, inner, -(edgeNear - (2 * i + 2) * DepthStep));
            if (i + 1 < points.Length) Segment(p, Flip(points[i + 1], h), inner, -(edgeNear - (2 * i + 1) * DepthStep));
        }
        var edge = new EdgeStyle(inner, outer, c, -edgeNear, -(edgeNear + edgeDepth));
        for (int i = 0; i + 1 < points.Length; i++) SegmentEdges(Flip(points[i], h), Flip(points[i + 1], h), edge);
        for (int i = 0; i < points.Length; i++) Ring(Flip(points[i], h), edge);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (useDepth) Rlgl.DisableDepthTest();
    }

    /// <summary>Width in pixels over which a line's edge fades from its colour to nothing.</summary>
    public const float EdgeFade = 1.2f;

    // Depth across the faded edge, in depth steps: enough that distances a thousandth of a pixel apart differ in a
    // 24-bit depth buffer.
    const int EdgeDepthSteps = 64;

    /// <summary>The faded edge of one line: radii and depths where it starts (in colour) and ends (clear).</summary>
    readonly record struct EdgeStyle(float inner, float outer, RlColor color, float zInner, float zOuter);

    static Vector2 Flip(Vector2 p, float height) => new(p.X, height - p.Y);

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (screen pixels, y up); colour
    /// premultiplied; null font means the built-in one. Main thread, in a frame.</summary>
    public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color)
    {
        RequireFrame();
        if (string.IsNullOrEmpty(text)) return;
        var f = AsFont(font);
        Raylib.DrawTextEx(f.font, text, new Vector2(topLeft.X, frameHeight - topLeft.Y), size, f.spacingPerSize * size,
            ToBytes(color));
    }

    /// <summary>The size in pixels that <see cref="DrawText"/> covers for the text (several lines when it holds line
    /// breaks). Main thread, inside or outside a frame.</summary>
    public Vector2 MeasureText(object? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var f = AsFont(font);
        return Raylib.MeasureTextEx(f.font, text, size, f.spacingPerSize * size);
    }

    /// <summary>Limits drawing to the pixels the rectangle touches (inside the area being drawn, in a partial frame).
    /// The scissor is in the surface's own pixels, origin bottom-left: the same as screen pixels.</summary>
    public void SetClip(Scrivolo.Engine.Core.Rect? screenRect)
    {
        Rlgl.DrawRenderBatchActive();
        clipping = screenRect != null;
        PixelRect? limit = area;
        if (screenRect is { } r)
        {
            int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
            var clip = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y));
            limit = area is { } a ? a.Intersect(clip) : clip;
        }
        if (limit is not { } l) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(l.x, l.y, Math.Max(0, l.width), Math.Max(0, l.height));
    }

    bool clipping;

    /// <summary>Ends the frame and presents it (the kept frame copied to the window, then EndDrawing). Main thread,
    /// after BeginFrame or BeginPartialFrame.</summary>
    public void EndFrame()
    {
        RequireFrame();
        if (drawingInto != null) throw new InvalidOperationException("EndFrame while drawing into a render target");
        if (checking) throw new InvalidOperationException("EndFrame while checking a frame");
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        clipping = false;
        area = null;
        Raylib.EndBlendMode();
        if (intoKept)
        {
            Raylib.EndTextureMode();
            ShowKept();
            intoKept = false;
        }
        Raylib.EndDrawing();
        inFrame = false;
        FramesPresented++;
    }

    readonly HashSet<RaylibTarget> liveTargets = [];
    RaylibTarget? drawingInto;

    /// <summary>An off-screen render texture (colour and depth) with its size. Main thread.</summary>
    public object CreateRenderTarget(int width, int height)
    {
        RequireWindow();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"target size {width} x {height}");
        RenderTexture2D rt = Raylib.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"could not create a {width} x {height} render target");
        var target = new RaylibTarget(rt, width, height);
        liveTargets.Add(target);
        return target;
    }

    public void DestroyRenderTarget(object target)
    {
        var t = AsTarget(target);
        liveTargets.Remove(t);
        Raylib.UnloadRenderTexture(t.target);
        t.destroyed = true;
    }

    /// <summary>Starts drawing into the render texture with the same conventions as a window frame. Main thread,
    /// outside a window frame.</summary>
    public void BeginTarget(object target, Color clearColor)
    {
        if (inFrame) throw new InvalidOperationException("BeginTarget inside a window frame or another target");
        var t = AsTarget(target);
        inFrame = true;
        drawingInto = t;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(t.target);
        SetUpPixels(t.width, t.height, clearColor);
    }

    public void EndTarget()
    {
        if (drawingInto == null) throw new InvalidOperationException("EndTarget without BeginTarget");
        if (clipping) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); clipping = false; }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        drawingInto = null;
        inFrame = false;
    }

    /// <summary>Reads the rectangle back from the GPU as RGB, top row first. Main thread, outside a frame.</summary>
    public unsafe RgbImage ReadPixels(object target, int x, int y, int width, int height)
    {
        var t = AsTarget(target);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > t.width || y + height > t.height)
            throw new ArgumentOutOfRangeException(nameof(width), $"rectangle {x},{y} {width} x {height} is outside the {t.width} x {t.height} target");
        RlImage image = Raylib.LoadImageFromTexture(t.target.Texture);
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Width != t.width || image.Height != t.height)
                throw new InvalidOperationException("the render target's pixels could not be read");
            var result = new RgbImage(width, height);
            byte* src = (byte*)image.Data;
            // A render texture's rows come back bottom row first, which is the target's own y-up order.
            for (int row = 0; row < height; row++)
            {
                byte* line = src + ((long)(y + height - 1 - row) * t.width + x) * 4;
                int d = row * width * 3;
                for (int i = 0; i < width; i++, d += 3)
                {
                    result.pixels[d] = line[i * 4];
                    result.pixels[d + 1] = line[i * 4 + 1];
                    result.pixels[d + 2] = line[i * 4 + 2];
                }
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static RaylibTarget AsTarget(object handle)
    {
        if (handle is not RaylibTarget t)
            throw new ArgumentException($"not a render target of this backend: {handle?.GetType().Name ?? "null"}", nameof(handle));
        if (t.destroyed) throw new ObjectDisposedException(nameof(RaylibTarget), "the render target was destroyed");
        return t;
    }

    sealed class RaylibTarget(RenderTexture2D target, int width, int height)
    {
        public readonly RenderTexture2D target = target;
        public readonly int width = width, height = height;
        public bool destroyed;
    }

    /// <summary>Frees fonts and any textures the game left; call before CloseWindow. Main thread.</summary>
    public void Dispose()
    {
        if (keptFrame.Id != 0) Raylib.UnloadRenderTexture(keptFrame);
        if (checkFrame.Id != 0) Raylib.UnloadRenderTexture(checkFrame);
        keptFrame = checkFrame = default;
        keptValid = false;
        foreach (var t in liveTargets)
        {
            Raylib.UnloadRenderTexture(t.target);
            t.destroyed = true;
        }
        liveTargets.Clear();
        foreach (var t in liveTextures)
        {
            Raylib.UnloadTexture(t.texture);
            t.destroyed = true;
        }
        liveTextures.Clear();
        foreach (var f in loadedFonts) f.Unload();
        loadedFonts.Clear();
        defaultFont?.Unload();
        defaultFont = null;
    }

    void RequireWindow()
    {
        if (!windowOpen) throw new InvalidOperationException("the game window is not open yet");
    }

    void RequireFrame()
    {
        if (!inFrame) throw new InvalidOperationException("drawing outside BeginFrame/EndFrame");
    }

    static RaylibTexture AsTexture(object handle)
    {
        if (handle is not RaylibTexture t)
            throw new ArgumentException($"not a texture of this backend: {handle?.GetType().Name ?? "null"}", nameof(handle));
        if (t.destroyed) throw new ObjectDisposedException(nameof(RaylibTexture), "the texture was destroyed");
        return t;
    }

    RaylibFont AsFont(object? font)
    {
        if (font == null)
        {
            RequireWindow();
            // raylib's own pixel font, with its atlas premultiplied like ours; its usual spacing is size / 10.
            defaultFont ??= new RaylibFont(Raylib.GetFontDefault(), ownsFont: false, spacingPerSize: 0.1f);
            if (!defaultFont.premultiplied)
            {
                defaultFont.font.Texture = PremultipliedCopy(defaultFont.font.Texture, TextureFilter.Point, unloadSource: false);
                defaultFont.premultiplied = true;
            }
            return defaultFont;
        }
        if (font is not RaylibFont f)
            throw new ArgumentException($"not a font of this backend: {font.GetType().Name}", nameof(font));
        return f;
    }

    static unsafe Texture2D PremultipliedCopy(Texture2D source, TextureFilter filter, bool unloadSource)
    {
        RlImage image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        Texture2D copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (copy.Id == 0) return source;
        if (unloadSource) Raylib.UnloadTexture(source);
        Raylib.SetTextureFilter(copy, filter);
        Raylib.SetTextureWrap(copy, TextureWrap.Clamp);
        return copy;
    }

    void EnsureCircle(float radius)
    {
        if (radius == circleRadius) return;
        circleRadius = radius;
        // Enough sides that the chord strays less than a fifth of a pixel from the true circle; unit directions.
        double side = 2 * Math.Acos(Math.Max(-1, 1 - 0.2 / radius));
        int n = Math.Clamp((int)Math.Ceiling(2 * Math.PI / side), 8, 96);
        circle = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            double a = 2 * Math.PI * i / n;
            circle[i] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }
    }

    /// <summary>A solid disc in the current colour.</summary>
    void Disc(Vector2 centre, float radius, float z)
    {
        var ring = circle;
        for (int i = 0; i + 1 < ring.Length; i++)
        {
            Rlgl.Vertex3f(centre.X, centre.Y, z);
            Rlgl.Vertex3f(centre.X + ring[i + 1].X * radius, centre.Y + ring[i + 1].Y * radius, z);
            Rlgl.Vertex3f(centre.X + ring[i].X * radius, centre.Y + ring[i].Y * radius, z);
        }
    }

    /// <summary>A joint's faded edge, all round.</summary>
    void Ring(Vector2 centre, in EdgeStyle e)
    {
        var ring = circle;
        for (int i = 0; i + 1 < ring.Length; i++)
        {
            Vector2 a = ring[i], b = ring[i + 1];
            Faded(centre + a * e.inner, centre + b * e.inner, centre + b * e.outer, centre + a * e.outer, e);
        }
    }

    /// <summary>A solid quad around the segment, <paramref name="radius"/> to each side, in the current colour.</summary>
    static void Segment(Vector2 a, Vector2 b, float radius, float z)
    {
        if (Normal(a, b) is not { } n) return;
        n *= radius;
        Vector2 a0 = a + n, a1 = a - n, b0 = b + n, b1 = b - n;
        Rlgl.Vertex3f(a0.X, a0.Y, z);
        Rlgl.Vertex3f(a1.X, a1.Y, z);
        Rlgl.Vertex3f(b1.X, b1.Y, z);
        Rlgl.Vertex3f(a0.X, a0.Y, z);
        Rlgl.Vertex3f(b1.X, b1.Y, z);
        Rlgl.Vertex3f(b0.X, b0.Y, z);
    }

    /// <summary>The segment's faded edges, one each side.</summary>
    static void SegmentEdges(Vector2 a, Vector2 b, in EdgeStyle e)
    {
        if (Normal(a, b) is not { } n) return;
        Faded(a + n * e.inner, b + n * e.inner, b + n * e.outer, a + n * e.outer, e);
        Faded(a - n * e.inner, b - n * e.inner, b - n * e.outer, a - n * e.outer, e);
    }

    static Vector2? Normal(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float length = d.Length();
        return length > 1e-4f ? new Vector2(-d.Y, d.X) / length : null;
    }

    /// <summary>A quad of the edge: its first two corners on the inner radius, the others on the outer.</summary>
    static void Faded(Vector2 in0, Vector2 in1, Vector2 out1, Vector2 out0, in EdgeStyle e)
    {
        RlColor c = e.color;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(in0.X, in0.Y, e.zInner);
        Rlgl.Vertex3f(in1.X, in1.Y, e.zInner);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex3f(out1.X, out1.Y, e.zOuter);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(in0.X, in0.Y, e.zInner);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex3f(out1.X, out1.Y, e.zOuter);
        Rlgl.Vertex3f(out0.X, out0.Y, e.zOuter);
    }

    static RlColor ToBytes(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    // Printable ASCII, Latin-1 and the punctuation and symbols a game's text commonly uses.
    static readonly int[] FontCodepoints =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x100 - 0xA0),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713,
    ];
}
