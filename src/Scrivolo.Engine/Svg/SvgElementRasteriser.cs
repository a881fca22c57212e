using System.Numerics;
using System.Runtime.InteropServices;
using Scrivolo.Engine.Rendering;
using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace Scrivolo.Engine.Svg;

/// <summary>
/// Renders single elements (whole sub-trees) of one parsed SVG document, each into its own image
/// cropped to the pixels it covers. The document is compiled for drawing once; each element is then
/// recorded as its own picture and played back into a buffer just big enough for it.
/// </summary>
public static class SvgElementRasteriser
{
    /// <summary>Transparent border kept around the covered pixels so scaled edges fade out cleanly.</summary>
    public const int margin = 1;

    /// <summary>Idle scratch kept between renders: enough for every piece of a level at a large window.</summary>
    public const long ScratchKept = 48L << 20;

    /// <summary>The scratch buffers pieces are played back into, shared by every thread that rasterises.</summary>
    internal static readonly ScratchPool scratchPool = new(ScratchKept);

    // Recording space for one element in its parent's coordinates: big enough for anything sane.
    static readonly SKRect recordCull = new(-1e6f, -1e6f, 1e6f, 1e6f);

    /// <summary>
    /// Renders each of <paramref name="elements"/> (which must belong to <paramref name="document"/>) on its own,
    /// with its own transform and every ancestor's transform applied, at <paramref name="scale"/> pixels per SVG unit,
    /// clipped to <paramref name="clip"/> (SVG units; normally the root viewport). Inherited paint and referenced
    /// definitions (gradients, clip paths) are resolved as in the whole document; ancestors' opacity, filters and
    /// clips are not applied. Results are in the order of <paramref name="elements"/>; an element that draws
    /// nothing visible gets a result with <see cref="RasterisedElement.error"/> set.
    /// Runs on any thread (no shared state; the document must not change meanwhile). With
    /// <paramref name="parallel"/> the playback of the elements is spread over the thread pool.
    /// Throws <see cref="InvalidOperationException"/> if the document cannot be compiled for drawing.
    /// </summary>
    public static RasterisedElement[] Render(SvgDocument document, IReadOnlyList<SvgElement> elements, float scale, SKRect clip, bool parallel = true)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        var results = new RasterisedElement[elements.Count];
        var jobs = new Job?[elements.Count];
        var model = new SkiaModel(new SKSvgSettings());
        if (!SvgSceneRuntime.TryCompile(document, new SkiaSvgAssetLoader(model), DrawAttributes.None, out var scene) || scene is null)
            throw new InvalidOperationException("the SVG document could not be compiled for drawing");

        var clipPixels = new SKRectI(
            (int)MathF.Floor(clip.Left * scale), (int)MathF.Floor(clip.Top * scale),
            (int)MathF.Ceiling(clip.Right * scale), (int)MathF.Ceiling(clip.Bottom * scale));
        try
        {
            // Recording walks the shared scene, so it stays on this thread; playback is independent per element.
            for (int i = 0; i < elements.Count; i++)
            {
                if (!scene.TryGetNode(elements[i], out var node) || node is null)
                {
                    results[i] = new RasterisedElement("renders nothing");
                    continue;
                }
                if (node.IsDisplayNone)
                {
                    results[i] = new RasterisedElement("renders nothing (display is none)");
                    continue;
                }
                var nodeModel = scene.CreateNodeModel(node, null);
                if (nodeModel is null)
                {
                    results[i] = new RasterisedElement("renders nothing");
                    continue;
                }
                SKPicture picture;
                using (var recorder = new SKPictureRecorder())
                {
                    // The R-tree makes the finished picture's cull rectangle the bounds of what it draws,
                    // strokes, caps and filters included (conservatively).
                    var canvas = recorder.BeginRecording(recordCull, true);
                    model.Draw(nodeModel, canvas, false);
                    picture = recorder.EndRecording();
                }
                // The node's picture carries its own transform but not its ancestors'.
                var toCanvas = node.Parent is { } parent ? model.ToSKMatrix(parent.TotalTransform) : SKMatrix.Identity;
                var local = picture.CullRect;
                if (local.IsEmpty)
                {
                    picture.Dispose();
                    results[i] = new RasterisedElement("renders nothing");
                    continue;
                }
                var onCanvas = toCanvas.MapRect(local);
                var area = new SKRectI(
                    (int)MathF.Floor(onCanvas.Left * scale) - margin, (int)MathF.Floor(onCanvas.Top * scale) - margin,
                    (int)MathF.Ceiling(onCanvas.Right * scale) + margin, (int)MathF.Ceiling(onCanvas.Bottom * scale) + margin);
                area.Intersect(clipPixels);
                if (area.IsEmpty)
                {
                    picture.Dispose();
                    results[i] = new RasterisedElement("renders nothing inside the canvas");
                    continue;
                }
                jobs[i] = new Job(picture, toCanvas, area);
            }

            // Playback is independent per element and per band of rows, so it spreads over the thread pool.
            var bands = new List<(Job job, int top, int rows)>();
            foreach (var job in jobs)
            {
                if (job is null) continue;
                int w = job.area.Width, h = job.area.Height;
                // At least 8 rows a band, unless the piece itself is lower than that.
                int rows = parallel ? Math.Clamp(bandPixels / w / 8 * 8, Math.Min(8, h), h) : h;
                for (int top = 0; top < h; top += rows) bands.Add((job, top, Math.Min(rows, h - top)));
            }
            if (parallel && bands.Count > 1)
            {
                RunShared(bands.Count, b => PlayBand(bands[b].job, bands[b].top, bands[b].rows, scale));
                RunShared(jobs.Length, i => { if (jobs[i] is { } job) results[i] = Crop(job); });
            }
            else
            {
                foreach (var (job, top, rows) in bands) PlayBand(job, top, rows, scale);
                for (int i = 0; i < jobs.Length; i++)
                    if (jobs[i] is { } job) results[i] = Crop(job);
            }
        }
        finally
        {
            foreach (var job in jobs) job?.Release();
        }
        return results;
    }

    /// <summary>
    /// Runs body(0..count-1) on this thread and on pool threads, all taking the next index from one counter.
    /// Every helper is queued at once so they wake together (Parallel.For wakes them one after another);
    /// helpers that start after the work is done leave at once, so a busy pool never holds the caller up.
    /// </summary>
    static void RunShared(int count, Action<int> body)
    {
        var loop = new SharedLoop(count, body);
        for (int h = Math.Min(count, Environment.ProcessorCount) - 1; h > 0; h--)
            ThreadPool.UnsafeQueueUserWorkItem(static l => l.Help(), loop, preferLocal: false);
        loop.Work();
        loop.Finish();
    }

    sealed class SharedLoop(int count, Action<int> body)
    {
        int next = -1, active, closed;
        Exception? failure;
        // Not disposed: a late helper may still set it after the caller has left.
        readonly ManualResetEventSlim idle = new(false);

        public void Work()
        {
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < count;) body(i);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
                Volatile.Write(ref next, count);
            }
        }

        public void Help()
        {
            Interlocked.Increment(ref active);
            if (Volatile.Read(ref closed) == 0) Work();
            if (Interlocked.Decrement(ref active) == 0 && Volatile.Read(ref closed) != 0) idle.Set();
        }

        /// <summary>Called by the caller after its own share: waits for helpers still running, rethrows a failure.</summary>
        public void Finish()
        {
            Interlocked.Exchange(ref closed, 1); // a full fence: helpers must see it before active is read
            if (Volatile.Read(ref active) != 0) idle.Wait();
            if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    // Rows per playback task: small enough to spread one big piece over several cores.
    const int bandPixels = 65536;

    /// <summary>One element to play back: its picture, where it goes, and a pinned buffer covering that area.</summary>
    sealed class Job
    {
        public readonly SKPicture picture;
        public readonly SKMatrix toCanvas;
        public readonly SKRectI area;
        public readonly byte[] scratch;
        GCHandle pin;

        public Job(SKPicture picture, SKMatrix toCanvas, SKRectI area)
        {
            this.picture = picture;
            this.toCanvas = toCanvas;
            this.area = area;
            scratch = scratchPool.Rent(area.Width * area.Height * 4);
            pin = GCHandle.Alloc(scratch, GCHandleType.Pinned);
        }

        public IntPtr Address => pin.AddrOfPinnedObject();
        public string? error;

        public void Release()
        {
            picture.Dispose();
            if (!pin.IsAllocated) return;
            pin.Free();
            scratchPool.Return(scratch);
        }
    }

    static void PlayBand(Job job, int top, int rows, float scale)
    {
        int w = job.area.Width;
        // Pooled buffers hold old pixels; each band clears its own rows.
        job.scratch.AsSpan(top * w * 4, rows * w * 4).Clear();
        // Bgra8888 is Skia's native order here and blends several times faster than Rgba8888;
        // the channels are swapped while cropping.
        var info = new SKImageInfo(w, rows, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, job.Address + top * w * 4, w * 4);
        if (surface is null)
        {
            job.error = $"could not get a {w} x {rows} drawing surface";
            return;
        }
        var canvas = surface.Canvas;
        canvas.Translate(-job.area.Left, -(job.area.Top + top));
        canvas.Scale(scale);
        canvas.Concat(job.toCanvas);
        canvas.DrawPicture(job.picture);
        canvas.Flush();
    }

    /// <summary>Cuts the covered pixels (plus the margin) out of the job's buffer as RGBA.</summary>
    static RasterisedElement Crop(Job job)
    {
        if (job.error is not null) return new RasterisedElement(job.error);
        int w = job.area.Width, h = job.area.Height;
        var pixels = MemoryMarshal.Cast<byte, uint>(job.scratch.AsSpan(0, w * h * 4));
        int top = -1, bottom = -1, left = w, right = -1;
        for (int y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * w, w);
            int first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        if (top < 0) return new RasterisedElement("renders nothing visible");

        int x0 = Math.Max(0, left - margin), y0 = Math.Max(0, top - margin);
        int x1 = Math.Min(w, right + 1 + margin), y1 = Math.Min(h, bottom + 1 + margin);
        int cw = x1 - x0, ch = y1 - y0;
        // Every byte is written below, so the array need not be zeroed first.
        var image = new PixelImage(cw, ch, GC.AllocateUninitializedArray<byte>(cw * ch * 4));
        var dst = MemoryMarshal.Cast<byte, uint>(image.pixels.AsSpan());
        for (int y = 0; y < ch; y++)
            BgraToRgba(pixels.Slice((y0 + y) * w + x0, cw), dst.Slice(y * cw, cw));
        return new RasterisedElement(job.area.Left + x0, job.area.Top + y0, image);
    }

    /// <summary>Swaps the first and third byte of each little-endian pixel word.</summary>
    static void BgraToRgba(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var keep = new Vector<uint>(0xFF00FF00u);
            var low = new Vector<uint>(0xFFu);
            for (; i <= src.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                var v = new Vector<uint>(src.Slice(i));
                ((v & keep) | (Vector.ShiftRightLogical(v, 16) & low) | Vector.ShiftLeft(v & low, 16)).CopyTo(dst.Slice(i));
            }
        }
        for (; i < src.Length; i++)
        {
            uint v = src[i];
            dst[i] = (v & 0xFF00FF00u) | ((v >> 16) & 0xFFu) | ((v & 0xFFu) << 16);
        }
    }
}
