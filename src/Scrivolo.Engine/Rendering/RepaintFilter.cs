using System.Numerics;
using System.Runtime.InteropServices;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Rendering;

/// <summary>
/// Stands between the scene and a window's drawing backend and lets a window frame through only when it draws
/// something else than the frame shown last, or when the last frame shown is <see cref="idleSeconds"/> old, so a
/// still screen is shown again a few times a second (a covered window is soon repainted) and anything that moves is
/// drawn in the very frame it moves. A window frame's calls are recorded between BeginFrame and EndFrame and, at
/// EndFrame, either played to the backend in order or dropped; textures, fonts, measuring and off-screen targets go
/// straight through. What an opaque quad over the whole window hides (a screen under a full-screen panel) is neither
/// played nor compared: it costs nothing and its movement does not count. When that quad is a plain colour (a white
/// texture tinted), the frame is cleared to its colour instead of painting it: the same pixels without a full window
/// of blending.
/// <para>Over a backend that keeps the frame it showed (<see cref="IKeptFrameBackend"/>) only what changed is drawn:
/// the calls of the new frame are matched in order with those of the frame shown, and the bounds of every call that
/// appeared, vanished or changed (grown by <see cref="SoftEdge"/>; a quad whose texture got new pixels counts as
/// changed) are the damaged areas. Each area is cleared and the calls that touch it are drawn again, in order, inside
/// it; nothing damaged draws nothing; damage over <see cref="wholeFrameShare"/> of the window, a resize, a lost kept
/// frame or <see cref="MarkChanged"/> draws the whole frame (straight into the window, keeping nothing, when the
/// frame before it was large damage too).</para>
/// Main thread only.
/// </summary>
public sealed class RepaintFilter(IRenderBackend inner, Func<double> clockSeconds) : IRenderBackend
{
    /// <summary>Longest time a still screen goes without being shown again.</summary>
    public double idleSeconds = 0.1;

    /// <summary>Damaged areas larger than this share of the window are drawn as a whole frame.</summary>
    public double wholeFrameShare = 0.5;

    /// <summary>Every this many frames drawn in part, the kept frame is compared with the same frame drawn whole
    /// (0: never): <see cref="framesChecked"/>, <see cref="framesMismatched"/>.</summary>
    public int checkEvery;

    /// <summary>Pixels added round a changed call's bounds, for soft edges and filtering.</summary>
    public const int SoftEdge = 2;

    /// <summary>At most this many areas are drawn in one frame; more are merged.</summary>
    public const int MaxAreas = 4;

    // How far ahead the matching of calls looks for the call it lost, before counting both as changed.
    const int Lookahead = 24;

    public readonly IRenderBackend inner = inner;
    readonly IKeptFrameBackend? kept = inner as IKeptFrameBackend;
    readonly Func<double> clock = clockSeconds;
    List<Call> calls = [], shown = [];
    List<Vector2> points = [], shownPoints = [];
    readonly HashSet<object> opaqueTextures = new(ReferenceEqualityComparer.Instance);
    // Textures of nothing but opaque white (the plain rectangle's): a quad of one is its tint, pixel for pixel.
    readonly HashSet<object> whiteTextures = new(ReferenceEqualityComparer.Instance);
    // Textures given new pixels since the last window frame.
    readonly HashSet<object> updatedTextures = new(ReferenceEqualityComparer.Instance);
    readonly List<PixelRect> damage = [];
    readonly List<int> drawnA = [], drawnB = [];
    int start, shownStart;
    Color clear;
    Color? visibleClear, shownClear;
    int width, height, shownWidth, shownHeight;
    bool recording, changed = true, lastLarge;
    double shownAt = double.NegativeInfinity;

    /// <summary>Window frames played to the backend (whole or in part), and frames dropped because nothing changed.</summary>
    public long framesShown { get; private set; }
    public long framesDropped { get; private set; }
    /// <summary>Of the frames shown, those drawn only in their damaged areas, and those shown again unchanged.</summary>
    public long framesPartial { get; private set; }
    public long framesShownAgain { get; private set; }
    /// <summary>Frames compared with a whole redraw, those that differed, and the most pixels that differed.</summary>
    public long framesChecked { get; private set; }
    public long framesMismatched { get; private set; }
    public long mostPixelsDiffering { get; private set; }
    /// <summary>True when the last window frame reached the window (drawn, or the kept frame shown again).</summary>
    public bool lastFrameShown { get; private set; }
    /// <summary>The areas the last frame drawn in part was drawn in.</summary>
    public IReadOnlyList<PixelRect> lastDamage => damage;
    /// <summary>True between BeginFrame and EndFrame of a window frame.</summary>
    public bool InFrame => recording;

    /// <summary>The next frame is drawn whole even when it draws the same (a texture's pixels changed in place, say).</summary>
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
        if (kept is null) changed = true;
        else updatedTextures.Add(handle);
    }

    public void DestroyTexture(object handle)
    {
        opaqueTextures.Remove(handle);
        whiteTextures.Remove(handle);
        updatedTextures.Remove(handle);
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
        FindVisible();
        Annotate();
        bool sameSize = width == shownWidth && height == shownHeight;
        bool drawWhole = true, keep = true;
        if (kept != null && !changed && sameSize && visibleClear == shownClear)
        {
            // The damage is against the frame shown, which the window holds whether or not it was kept.
            FindDamage();
            long area = 0;
            foreach (var r in damage) area += r.area;
            bool large = area > wholeFrameShare * width * height;
            if (damage.Count == 0)
            {
                updatedTextures.Clear();
                if (now - shownAt < idleSeconds)
                {
                    framesDropped++;
                    lastFrameShown = false;
                    return;
                }
                if (kept.HasKeptFrame)
                {
                    kept.PresentKept();
                    framesShownAgain++;
                    Shown(now);
                    return;
                }
            }
            drawWhole = large || !kept.HasKeptFrame;
            // Large damage twice running (a list scrolling, say): drawn straight into the window, without the copy
            // of the kept frame, until the frames settle again.
            keep = !(large && lastLarge);
            lastLarge = large;
        }
        else if (kept is null && !changed && sameSize && visibleClear == shownClear && SameCalls() && now - shownAt < idleSeconds)
        {
            framesDropped++;
            lastFrameShown = false;
            return;
        }
        else lastLarge = false;
        if (drawWhole)
        {
            damage.Clear();
            // The first frame goes straight to the window: the kept frame is made in the next, off the start's path.
            PlayWhole(keep && framesShown > 0);
        }
        else PlayPartial();
        changed = false;
        updatedTextures.Clear();
        (shown, calls) = (calls, shown);
        (shownPoints, points) = (points, shownPoints);
        (shownClear, shownWidth, shownHeight, shownStart) = (visibleClear, width, height, start);
        Shown(now);
        if (!drawWhole)
        {
            framesPartial++;
            if (checkEvery > 0 && framesPartial % checkEvery == 0) CheckKeptFrame();
        }
    }

    void Shown(double now)
    {
        shownAt = now;
        framesShown++;
        lastFrameShown = true;
    }

    /// <summary>Draws the frame shown last again, whole, beside the kept frame and compares the two (the counts
    /// <see cref="framesChecked"/>, <see cref="framesMismatched"/> and <see cref="mostPixelsDiffering"/> follow).
    /// Returns the pixels that differ; -1 without a kept frame. Main thread, between frames.</summary>
    public long CheckKeptFrame()
    {
        if (recording) throw new InvalidOperationException("CheckKeptFrame inside a frame");
        if (kept is not { HasKeptFrame: true } || framesShown == 0) return -1;
        kept.BeginCheck(shownClear ?? Color.Black);
        PlayCalls(CollectionsMarshal.AsSpan(shown)[shownStart..], CollectionsMarshal.AsSpan(shownPoints), null);
        long differing = kept.EndCheck();
        framesChecked++;
        if (differing > 0) framesMismatched++;
        mostPixelsDiffering = Math.Max(mostPixelsDiffering, differing);
        return differing;
    }

    /// <summary>Where the visible calls start and what colour is under them: after the last call that paints the
    /// whole window opaque with no clip in force (nothing before it can be seen). When that call is a plain colour
    /// it becomes the clear colour (the same bytes: both are the colour rounded to 8 bits, white times the tint is
    /// the tint, at the cost of a clear); when it is a picture, the clear is hidden (null).</summary>
    void FindVisible()
    {
        int cover = -1;
        Rect? clip = null;
        var all = CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var c = ref all[i];
            if (c.kind == Kind.Clip) clip = c.clip;
            else if (c.kind == Kind.Quad && clip is null && c.color.a >= 1f && opaqueTextures.Contains(c.handle!)
                     && Covers(c.quad, width, height)) cover = i;
        }
        if (cover < 0) (start, visibleClear) = (0, clear);
        else if (whiteTextures.Contains(all[cover].handle!)) (start, visibleClear) = (cover + 1, all[cover].color);
        else (start, visibleClear) = (cover, null);
    }

    /// <summary>True when the quad is an upright rectangle over the whole w × h window.</summary>
    static bool Covers(in ScreenQuad q, int w, int h)
    {
        float x0 = MathF.Min(q.bl.X, q.tr.X), x1 = MathF.Max(q.bl.X, q.tr.X);
        float y0 = MathF.Min(q.bl.Y, q.tr.Y), y1 = MathF.Max(q.bl.Y, q.tr.Y);
        return q.tl.X == q.bl.X && q.br.X == q.tr.X && q.bl.Y == q.br.Y && q.tl.Y == q.tr.Y
               && x0 <= 0 && y0 <= 0 && x1 >= w && y1 >= h;
    }

    /// <summary>Gives each visible call the clip in force, its place among the frame's lines and the pixels it can
    /// touch (its bounds grown by <see cref="SoftEdge"/>, inside the clip and the window).</summary>
    void Annotate()
    {
        if (kept is null) return;
        var visible = CollectionsMarshal.AsSpan(calls)[start..];
        var line = CollectionsMarshal.AsSpan(points);
        var screen = new PixelRect(0, 0, width, height);
        Rect? clip = null;
        int lines = 0, linePoints = 0;
        foreach (ref var c in visible)
        {
            if (c.kind == Kind.Clip)
            {
                clip = c.clip;
                c.bounds = default;
                continue;
            }
            c.inForce = clip;
            var b = c.kind switch
            {
                Kind.Quad => QuadBounds(c.quad),
                Kind.Line => LineBounds(line.Slice(c.start, c.count), c.size),
                _ => TextBounds(c),
            };
            b = b.Intersect(screen);
            if (clip is { } r) b = b.Intersect(Outer(r));
            c.bounds = b;
            if (c.kind == Kind.Line)
            {
                (c.linesBefore, c.pointsBefore) = (lines, linePoints);
                lines++;
                linePoints += c.count;
            }
        }
    }

    /// <summary>The whole pixels a float rectangle touches (a backend's clip covers the same).</summary>
    static PixelRect Outer(in Rect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        return new PixelRect(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
    }

    static PixelRect Grown(float x0, float y0, float x1, float y1, float by)
    {
        if (!(x0 <= x1 && y0 <= y1)) return default; // NaN or nothing
        x0 = Math.Clamp(x0 - by, -1e6f, 1e6f); y0 = Math.Clamp(y0 - by, -1e6f, 1e6f);
        x1 = Math.Clamp(x1 + by, -1e6f, 1e6f); y1 = Math.Clamp(y1 + by, -1e6f, 1e6f);
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
    }

    static PixelRect QuadBounds(in ScreenQuad q) => Grown(
        MathF.Min(MathF.Min(q.bl.X, q.br.X), MathF.Min(q.tr.X, q.tl.X)), MathF.Min(MathF.Min(q.bl.Y, q.br.Y), MathF.Min(q.tr.Y, q.tl.Y)),
        MathF.Max(MathF.Max(q.bl.X, q.br.X), MathF.Max(q.tr.X, q.tl.X)), MathF.Max(MathF.Max(q.bl.Y, q.br.Y), MathF.Max(q.tr.Y, q.tl.Y)),
        SoftEdge);

    static PixelRect LineBounds(ReadOnlySpan<Vector2> line, float size)
    {
        if (line.IsEmpty) return default;
        Vector2 min = line[0], max = line[0];
        foreach (var p in line) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // Half the width, a faded edge of up to a pixel and a half, and the soft edge.
        return Grown(min.X, min.Y, max.X, max.Y, size * 0.5f + 1.5f + SoftEdge);
    }

    /// <summary>The measured box under the text's top-left corner, grown generously: glyphs may reach past their
    /// advance (overhangs, an atlas's padding).</summary>
    PixelRect TextBounds(in Call c)
    {
        var size = inner.MeasureText(c.handle, c.text!, c.size);
        float margin = 0.3f * c.size + SoftEdge;
        return Grown(c.at.X, c.at.Y - size.Y, c.at.X + size.X, c.at.Y, margin);
    }

    /// <summary>Matches the visible drawing calls of the new frame in order with those of the frame shown and
    /// collects the bounds of those left over into at most <see cref="MaxAreas"/> areas.</summary>
    void FindDamage()
    {
        damage.Clear();
        Drawing(shown, shownStart, drawnA);
        Drawing(calls, start, drawnB);
        var a = CollectionsMarshal.AsSpan(shown);
        var b = CollectionsMarshal.AsSpan(calls);
        int na = drawnA.Count, nb = drawnB.Count, i = 0, j = 0;
        // Damage summed past twice what is drawn whole (overlaps counted twice or more): the whole window, without
        // matching the rest (a list that scrolls changes every call).
        damageLimit = (long)(2 * wholeFrameShare * width * height);
        damageSum = 0;
        while (i < na && j < nb)
        {
            if (damageSum > damageLimit)
            {
                damage.Clear();
                damage.Add(new PixelRect(0, 0, width, height));
                return;
            }
            if (Match(i, j)) { i++; j++; continue; }
            if (Grown(i, j)) { i++; j++; continue; }
            bool found = false;
            for (int d = 1; d <= Lookahead && !found; d++)
            {
                if (j + d < nb && Match(i, j + d))
                {
                    for (int k = j; k < j + d; k++) Damage(b[drawnB[k]].bounds);
                    j += d;
                    found = true;
                }
                else if (i + d < na && Match(i + d, j))
                {
                    for (int k = i; k < i + d; k++) Damage(a[drawnA[k]].bounds);
                    i += d;
                    found = true;
                }
            }
            if (found) continue;
            Damage(a[drawnA[i++]].bounds);
            Damage(b[drawnB[j++]].bounds);
        }
        for (; i < na; i++) Damage(a[drawnA[i]].bounds);
        for (; j < nb; j++) Damage(b[drawnB[j]].bounds);
        MergeDamage();
    }

    bool Match(int x, int y) => Equal(CollectionsMarshal.AsSpan(shown)[drawnA[x]], CollectionsMarshal.AsSpan(calls)[drawnB[y]],
        CollectionsMarshal.AsSpan(shownPoints), CollectionsMarshal.AsSpan(points));

    /// <summary>True, with the damage added, when one of the two is the same line as the other with points added
    /// at its end (a stroke being drawn): only the pieces from the shorter one's last point on differ (over a backend
    /// that draws a line's pieces the same whatever follows them).</summary>
    bool Grown(int x, int y)
    {
        ref readonly var a = ref CollectionsMarshal.AsSpan(shown)[drawnA[x]];
        ref readonly var b = ref CollectionsMarshal.AsSpan(calls)[drawnB[y]];
        if (a.kind != Kind.Line || b.kind != Kind.Line || a.count == b.count || a.count == 0 || b.count == 0) return false;
        if (a.color != b.color || a.size != b.size || a.inForce != b.inForce
            || a.linesBefore != b.linesBefore || a.pointsBefore != b.pointsBefore) return false;
        var pa = CollectionsMarshal.AsSpan(shownPoints).Slice(a.start, a.count);
        var pb = CollectionsMarshal.AsSpan(points).Slice(b.start, b.count);
        var shorter = a.count < b.count ? pa : pb;
        var longer = a.count < b.count ? pb : pa;
        if (!longer[..shorter.Length].SequenceEqual(shorter)) return false;
        var tail = LineBounds(longer[(shorter.Length - 1)..], a.size).Intersect(new PixelRect(0, 0, width, height));
        if (a.inForce is { } r) tail = tail.Intersect(Outer(r));
        Damage(tail);
        return true;
    }

    static void Drawing(List<Call> list, int from, List<int> into)
    {
        into.Clear();
        var all = CollectionsMarshal.AsSpan(list);
        for (int i = from; i < all.Length; i++)
            if (all[i].kind != Kind.Clip) into.Add(i);
    }

    bool Equal(in Call x, in Call y, ReadOnlySpan<Vector2> px, ReadOnlySpan<Vector2> py)
    {
        if (!x.Same(y) || x.inForce != y.inForce) return false;
        if (x.kind == Kind.Quad) return !updatedTextures.Contains(x.handle!);
        if (x.kind == Kind.Line)
            return x.linesBefore == y.linesBefore && x.pointsBefore == y.pointsBefore
                   && px.Slice(x.start, x.count).SequenceEqual(py.Slice(y.start, y.count));
        return true;
    }

    long damageSum, damageLimit;

    void Damage(in PixelRect r)
    {
        if (r.IsEmpty) return;
        damage.Add(r);
        damageSum += r.area;
    }

    /// <summary>Overlapping areas, and areas whose union wastes little, become one; then the closest pairs until
    /// there are at most <see cref="MaxAreas"/>.</summary>
    void MergeDamage()
    {
        if (damage.Count > 64)
        {
            var all = damage[0];
            foreach (var r in damage) all = all.Union(r);
            damage.Clear();
            damage.Add(all);
            return;
        }
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < damage.Count && !merged; i++)
                for (int k = i + 1; k < damage.Count && !merged; k++)
                {
                    var u = damage[i].Union(damage[k]);
                    if (!damage[i].Overlaps(damage[k]) && u.area > (damage[i].area + damage[k].area) * 5 / 4 + 256) continue;
                    damage[i] = u;
                    damage.RemoveAt(k);
                    merged = true;
                }
        }
        while (damage.Count > MaxAreas)
        {
            int bi = 0, bk = 1;
            long best = long.MaxValue;
            for (int i = 0; i < damage.Count; i++)
                for (int k = i + 1; k < damage.Count; k++)
                {
                    long waste = damage[i].Union(damage[k]).area - damage[i].area - damage[k].area;
                    if (waste < best) (best, bi, bk) = (waste, i, k);
                }
            damage[bi] = damage[bi].Union(damage[bk]);
            damage.RemoveAt(bk);
        }
    }

    void PlayWhole(bool keep = true)
    {
        if (keep || kept is null) inner.BeginFrame(visibleClear ?? clear);
        else kept.BeginUnkeptFrame(visibleClear ?? clear);
        PlayCalls(CollectionsMarshal.AsSpan(calls)[start..], CollectionsMarshal.AsSpan(points), null);
        inner.EndFrame();
    }

    void PlayPartial()
    {
        kept!.BeginPartialFrame();
        var visible = CollectionsMarshal.AsSpan(calls)[start..];
        var line = CollectionsMarshal.AsSpan(points);
        foreach (var area in damage)
        {
            kept.BeginArea(area, visibleClear ?? clear);
            PlayCalls(visible, line, area);
        }
        inner.EndFrame();
    }

    /// <summary>Plays the calls in order; with an area, only those that touch it (a line left out still takes its
    /// place among the lines).</summary>
    void PlayCalls(ReadOnlySpan<Call> visible, ReadOnlySpan<Vector2> line, PixelRect? area)
    {
        foreach (ref readonly var c in visible)
        {
            if (area is { } r && c.kind != Kind.Clip && !c.bounds.Overlaps(r))
            {
                if (c.kind == Kind.Line) kept!.SkipPolyline(c.count, c.size, c.color);
                continue;
            }
            switch (c.kind)
            {
                case Kind.Quad: inner.DrawQuad(c.handle!, c.quad, c.color); break;
                case Kind.Line: inner.DrawPolyline(line.Slice(c.start, c.count), c.size, c.color); break;
                case Kind.Text: inner.DrawText(c.handle, c.text!, c.at, c.size, c.color); break;
                case Kind.Clip: inner.SetClip(c.clip); break;
            }
        }
    }

    /// <summary>True when the visible calls are those of the frame shown, line points included.</summary>
    bool SameCalls()
    {
        var a = CollectionsMarshal.AsSpan(calls)[start..];
        var b = CollectionsMarshal.AsSpan(shown)[shownStart..];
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
        // Filled in at the end of the frame, over a backend that keeps its frame.
        public Rect? inForce;
        public PixelRect bounds;
        public int linesBefore, pointsBefore;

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
