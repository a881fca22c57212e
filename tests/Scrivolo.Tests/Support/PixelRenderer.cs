/*
 * Rasterises quads, polylines and text on the CPU into packed pixel arrays, so that tests can
 * compare a partly redrawn frame with a whole redraw. A Begin method chooses the array that `into`
 * points at: the kept frame, an unkept window or the check frame. Each draw call then cuts its
 * bounding box down to Limit and writes through Blend. EndFrame closes a window frame and EndCheck
 * closes a check frame; beginning another before that throws. A partial frame needs a valid kept
 * frame of the current screen size, and BeginArea then names and clears each region to redraw.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Tests.Support;

/// <summary>
/// A small software renderer that keeps its frame, for comparing frames drawn in part with the same frames drawn
/// whole, byte for byte. Quads sample their texture at the nearest texel, lines cover the pixels within half their
/// width of the line, text paints a shaded box the size <see cref="MeasureText"/> gives; every call blends
/// premultiplied colours, and draws only inside the clip and the area being drawn.
/// </summary>
public sealed class PixelRenderer(int width, int height) : IRenderBackend, IKeptFrameBackend
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;

    /// <summary>
    /// Pixels take four bytes each, row by row. UpdateTexture replaces only px, while w and h stay
    /// as created, so an update must keep the texture's dimensions or DrawQuad will index it
    /// wrongly.
    /// </summary>
    sealed class Image(int w, int h, byte[] px) { public int w = w, h = h; public byte[] px = px; }

    /// <summary>
    /// `into` is an alias of the array being drawn to, not a buffer of its own; writing through it
    /// changes that array directly.
    /// </summary>
    uint[] kept = [], check = [], into = [];
    /// <summary>
    /// Also the row stride for Fill, Limit and Blend, which is why an unkept frame sets these too.
    /// They hold the size at the last begun window frame, while ScreenWidth and ScreenHeight may
    /// change at any time.
    /// </summary>
    int keptWidth, keptHeight;
    bool keptValid, inFrame;
    /// <summary>
    /// Null means no restriction from that rectangle.
    /// </summary>
    PixelRect? area, clip;

    /// <summary>Pixels written in the last window frame (whole or in part): what drawing cost.</summary>
    public long pixelsWritten { get; private set; }
    /// <summary>
    /// Running count for the open frame. Only EndFrame copies it to pixelsWritten, so a check pass
    /// leaves the last window frame's figure alone.
    /// </summary>
    long writing;
    public int wholeFrames { get; private set; }
    public int partialFrames { get; private set; }
    public int presentedAgain { get; private set; }

    /// <summary>The kept frame as RGBA bytes, bottom row first.</summary>
    public uint[] keptPixels => kept;

    public object CreateTexture(PixelImage image) => new Image(image.width, image.height, (byte[])image.pixels.Clone());
    public void DestroyTexture(object handle) { }
    public void UpdateTexture(object handle, PixelImage image) => ((Image)handle).px = (byte[])image.pixels.Clone();
    public object? LoadFont(string path) => null;
    /// <summary>
    /// The font is ignored: three characters at size 20 measure 33 by 20.
    /// </summary>
    public Vector2 MeasureText(object? font, string text, float size) => new(text.Length * size * 0.55f, size);

    public bool HasKeptFrame => keptValid && keptWidth == ScreenWidth && keptHeight == ScreenHeight;

    public void BeginFrame(Color clearColor)
    {
        Begin();
        if (kept.Length != ScreenWidth * ScreenHeight) kept = new uint[ScreenWidth * ScreenHeight];
        (keptWidth, keptHeight) = (ScreenWidth, ScreenHeight);
        into = kept;
        Fill(new PixelRect(0, 0, keptWidth, keptHeight), clearColor);
        keptValid = true;
        wholeFrames++;
    }

    /// <summary>Drawn into a window of its own (kept nothing): the kept frame is lost.</summary>
    public void BeginUnkeptFrame(Color clear)
    {
        Begin();
        if (window.Length != ScreenWidth * ScreenHeight) window = new uint[ScreenWidth * ScreenHeight];
        (keptWidth, keptHeight) = (ScreenWidth, ScreenHeight);
        into = window;
        Fill(new PixelRect(0, 0, keptWidth, keptHeight), clear);
        keptValid = false;
        unkeptFrames++;
    }

    uint[] window = [];
    public int unkeptFrames { get; private set; }

    /// <summary>
    /// Nothing is cleared here, so pixels outside the redrawn areas keep their values from earlier
    /// frames.
    /// </summary>
    public void BeginPartialFrame()
    {
        if (!HasKeptFrame) throw new InvalidOperationException("no kept frame");
        Begin();
        into = kept;
        partialFrames++;
    }

    public void BeginArea(PixelRect damaged, Color clear)
    {
        // Fill does no clipping of its own, so the rectangle is cut to the frame before it is
        // used. The clip is dropped so that one left from the previous area cannot limit this one.
        area = damaged.Intersect(new PixelRect(0, 0, keptWidth, keptHeight));
        clip = null;
        Fill(area.Value, clear);
    }

    public void SkipPolyline(int points, float width, Color color) { }

    public void PresentKept() => presentedAgain++;

    public void BeginCheck(Color clear)
    {
        Begin();
        if (check.Length != kept.Length) check = new uint[kept.Length];
        into = check;
        Fill(new PixelRect(0, 0, keptWidth, keptHeight), clear);
    }

    public long EndCheck()
    {
        inFrame = false;
        long differing = 0;
        // Packed pixels are compared exactly: a difference of one in a single channel counts the
        // pixel, and several differing channels still count it once.
        for (int i = 0; i < kept.Length; i++) if (kept[i] != check[i]) differing++;
        return differing;
    }

    void Begin()
    {
        if (inFrame) throw new InvalidOperationException("a frame is already begun");
        inFrame = true;
        area = clip = null;
        writing = 0;
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("EndFrame without a frame");
        inFrame = false;
        pixelsWritten = writing;
    }

    /// <summary>
    /// Rounds outwards so that partly covered pixels stay inside: x from 1.2 to 3.5 becomes start
    /// 1, width 3. Null lifts the clip, but the area still applies.
    /// </summary>
    public void SetClip(Rect? screenRect) => clip = screenRect is { } r
        ? new PixelRect((int)MathF.Floor(r.x), (int)MathF.Floor(r.y),
            (int)MathF.Ceiling(r.xMax) - (int)MathF.Floor(r.x), (int)MathF.Ceiling(r.yMax) - (int)MathF.Floor(r.y))
        : null;

    /// <summary>Where drawing may write: the frame, inside the area and the clip.</summary>
    PixelRect Limit()
    {
        var l = new PixelRect(0, 0, keptWidth, keptHeight);
        if (area is { } a) l = l.Intersect(a);
        if (clip is { } c) l = l.Intersect(c);
        return l;
    }

    /// <summary>
    /// Overwrites instead of blending and does not add to the written count, so clearing is not
    /// part of pixelsWritten.
    /// </summary>
    void Fill(PixelRect r, Color c)
    {
        uint v = Pack(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        for (int y = r.y; y < r.yMax; y++) into.AsSpan(y * keptWidth + r.x, r.width).Fill(v);
    }

    public void DrawQuad(object texture, in ScreenQuad q, Color tint)
    {
        var t = (Image)texture;
        var (box, l) = (Box(Math.Min(Math.Min(q.bl.X, q.br.X), Math.Min(q.tr.X, q.tl.X)), Math.Min(Math.Min(q.bl.Y, q.br.Y), Math.Min(q.tr.Y, q.tl.Y)),
            Math.Max(Math.Max(q.bl.X, q.br.X), Math.Max(q.tr.X, q.tl.X)), Math.Max(Math.Max(q.bl.Y, q.br.Y), Math.Max(q.tr.Y, q.tl.Y))), Limit());
        box = box.Intersect(l);
        int tr = Byte(tint.r), tg = Byte(tint.g), tb = Byte(tint.b), ta = Byte(tint.a);
        for (int y = box.y; y < box.yMax; y++)
            for (int x = box.x; x < box.xMax; x++)
            {
                // Pixels are sampled at their centre. The quad is split along bl–tr, and the
                // second triangle is tried only if the first misses, so a pixel on the diagonal is
                // blended once.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Texture coordinates at the corners: tl (u0, v0), bl (u0, v1), br (u1, v1), tr (u1, v0).
                if (!Uv(p, q.bl, q.br, q.tr, new(q.u0, q.v1), new(q.u1, q.v1), new(q.u1, q.v0), out var uv)
                    && !Uv(p, q.bl, q.tr, q.tl, new(q.u0, q.v1), new(q.u1, q.v0), new(q.u0, q.v0), out uv)) continue;
                // A coordinate of exactly 1 would give index t.w or t.h, one past the end; the
                // clamp keeps it on the last texel.
                int tx = Math.Clamp((int)MathF.Floor(uv.X * t.w), 0, t.w - 1), ty = Math.Clamp((int)MathF.Floor(uv.Y * t.h), 0, t.h - 1);
                int i = (ty * t.w + tx) * 4;
                Blend(x, y, t.px[i] * tr / 255, t.px[i + 1] * tg / 255, t.px[i + 2] * tb / 255, t.px[i + 3] * ta / 255);
            }
    }

    /// <summary>
    /// Finds barycentric weights; dividing by the signed area makes either winding work. For a
    /// (0,0), b (4,0), c (4,4) and p (3,1), area is 16 and the weights are 0.25, 0.5 and 0.25.
    /// Edges count as inside, and a flat triangle contains nothing.
    /// </summary>
    static bool Uv(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, out Vector2 uv)
    {
        uv = default;
        float area = Cross(b - a, c - a);
        if (area == 0) return false;
        float wa = Cross(b - p, c - p) / area, wb = Cross(c - p, a - p) / area, wc = 1 - wa - wb;
        if (wa < 0 || wb < 0 || wc < 0) return false;
        uv = ua * wa + ub * wb + uc * wc;
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float lineWidth, Color color)
    {
        // The negated test also turns away a NaN width.
        if (points.IsEmpty || !(lineWidth > 0)) return;
        float r = lineWidth * 0.5f;
        Vector2 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var box = Box(min.X - r, min.Y - r, max.X + r, max.Y + r).Intersect(Limit());
        int cr = Byte(color.r), cg = Byte(color.g), cb = Byte(color.b), ca = Byte(color.a);
        for (int y = box.y; y < box.yMax; y++)
            for (int x = box.x; x < box.xMax; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool near = false;
                // The search stops at the first segment near enough, so overlapping segments blend
                // a pixel once and a translucent line stays even at its joints. The last index
                // pairs a point with itself, which lets a single point draw as a disc.
                for (int i = 0; i < points.Length && !near; i++)
                    near = Distance(p, points[i], points[Math.Min(i + 1, points.Length - 1)]) <= r;
                if (near) Blend(x, y, cr, cg, cb, ca);
            }
    }

    static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Clamping t measures to the nearest end beyond the segment, giving round caps: from
        // (0,0)–(4,0), point (6,0) has t 1.5, held to 1, distance 2. A zero-length segment uses t
        // 0 to avoid dividing by zero.
        float t = d.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + d * t);
    }

    public void DrawText(object? font, string text, Vector2 topLeft, float size, Color color)
    {
        var m = MeasureText(font, text, size);
        // Y grows upwards, so the box extends down from topLeft.Y.
        var box = Box(topLeft.X, topLeft.Y - m.Y, topLeft.X + m.X, topLeft.Y).Intersect(Limit());
        float charWidth = size * 0.55f;
        for (int y = box.y; y < box.yMax; y++)
            for (int x = box.x; x < box.xMax; x++)
            {
                int ch = Math.Clamp((int)((x + 0.5f - topLeft.X) / charWidth), 0, text.Length - 1);
                // Makes the shade depend on the character, so changed text usually changes pixels:
                // 'A' (65) gives 2405 % 200 + 55 = 60. Scaling all four channels keeps the colour
                // premultiplied.
                float shade = (text[ch] * 37 % 200 + 55) / 255f;
                Blend(x, y, Byte(color.r * shade), Byte(color.g * shade), Byte(color.b * shade), Byte(color.a * shade));
            }
    }

    static PixelRect Box(float x0, float y0, float x1, float y1)
    {
        // Written as a negated test so that a NaN corner yields an empty box. The limits of a
        // million below keep the casts within int range.
        if (!(x0 <= x1 && y0 <= y1)) return default;
        int ix = (int)MathF.Floor(Math.Max(x0, -1e6f)), iy = (int)MathF.Floor(Math.Max(y0, -1e6f));
        return new PixelRect(ix, iy, (int)MathF.Ceiling(Math.Min(x1, 1e6f)) - ix, (int)MathF.Ceiling(Math.Min(y1, 1e6f)) - iy);
    }

    /// <summary>
    /// Source plus destination times (255 - a) / 255, truncated: red 100 with alpha 128 over 200
    /// gives 100 + 99 = 199. Callers must pass coordinates inside Limit, since a column past the
    /// row's end would land in the next row.
    /// </summary>
    void Blend(int x, int y, int r, int g, int b, int a)
    {
        ref uint d = ref into[y * keptWidth + x];
        int k = 255 - a;
        d = Pack(r + (int)(d & 255) * k / 255, g + (int)(d >> 8 & 255) * k / 255, b + (int)(d >> 16 & 255) * k / 255, a + (int)(d >> 24) * k / 255);
        writing++;
    }

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest. Capping at 255 stops a sum that is too
    /// large from spilling into the neighbouring channel.
    /// </summary>
    static uint Pack(int r, int g, int b, int a) =>
        (uint)Math.Min(r, 255) | (uint)Math.Min(g, 255) << 8 | (uint)Math.Min(b, 255) << 16 | (uint)Math.Min(a, 255) << 24;

    /// <summary>
    /// NaN is replaced first because Math.Clamp would pass it through.
    /// </summary>
    static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    // Off-screen targets are not part of the window's frame: they take their calls and keep nothing.
    public object CreateRenderTarget(int w, int h) => new object();
    public void DestroyRenderTarget(object target) { }
    /// <summary>
    /// Drawing goes to a throwaway array with the frame's stride, so Blend's indexing still holds.
    /// `saved` has room for one state, so EndTarget must come before another BeginTarget.
    /// </summary>
    public void BeginTarget(object target, Color clearColor) { saved = (into, area, clip); into = new uint[Math.Max(1, keptWidth * keptHeight)]; area = clip = null; }
    public void EndTarget() => (into, area, clip) = saved;
    (uint[], PixelRect?, PixelRect?) saved;
    public RgbImage ReadPixels(object target, int x, int y, int w, int h) => new(w, h);
}
