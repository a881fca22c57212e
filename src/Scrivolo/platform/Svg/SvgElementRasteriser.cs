using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace Scrivolo.Platform;

/// <summary>
/// Renders single elements (whole sub-trees) of one parsed SVG document, each into its own image
/// cropped to the pixels it covers. The document is compiled for drawing once; each element is then
/// recorded as its own picture and played back into a buffer just big enough for it.
/// </summary>
public static class SvgElementRasteriser
{
    /// <summary>Transparent border kept around the covered pixels so scaled edges fade out cleanly.</summary>
    public const int margin = 1;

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
                SKPicture picture;
                using (var recorder = new SKPictureRecorder())
                {
                    // The R-tree makes the finished picture's cull rectangle the bounds of what it draws,
                    // strokes, caps and filters included (conservatively).
                    var canvas = recorder.BeginRecording(recordCull, true);
                    model.Draw(scene.CreateNodeModel(node, null), canvas, false);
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

            if (parallel && jobs.Count(j => j is not null) > 1)
                Parallel.For(0, jobs.Length, i => { if (jobs[i] is { } job) results[i] = Play(job, scale); });
            else
                for (int i = 0; i < jobs.Length; i++)
                    if (jobs[i] is { } job) results[i] = Play(job, scale);
        }
        finally
        {
            foreach (var job in jobs) job?.picture.Dispose();
        }
        return results;
    }

    sealed record Job(SKPicture picture, SKMatrix toCanvas, SKRectI area);

    static RasterisedElement Play(Job job, float scale)
    {
        int w = job.area.Width, h = job.area.Height, byteCount = w * h * 4;
        byte[] scratch = ArrayPool<byte>.Shared.Rent(byteCount);
        var pin = GCHandle.Alloc(scratch, GCHandleType.Pinned);
        try
        {
            Array.Clear(scratch, 0, byteCount);
            // Bgra8888 is Skia's native order here and blends several times faster than Rgba8888;
            // the channels are swapped while cropping.
            var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
            using (var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), w * 4))
            {
                if (surface is null) return new RasterisedElement($"could not get a {w} x {h} drawing surface");
                var canvas = surface.Canvas;
                canvas.Translate(-job.area.Left, -job.area.Top);
                canvas.Scale(scale);
                canvas.Concat(job.toCanvas);
                canvas.DrawPicture(job.picture);
                canvas.Flush();
            }

            var pixels = MemoryMarshal.Cast<byte, uint>(scratch.AsSpan(0, byteCount));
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
            var image = new PixelImage(cw, ch);
            var dst = MemoryMarshal.Cast<byte, uint>(image.pixels.AsSpan());
            for (int y = 0; y < ch; y++)
                BgraToRgba(pixels.Slice((y0 + y) * w + x0, cw), dst.Slice(y * cw, cw));
            return new RasterisedElement(job.area.Left + x0, job.area.Top + y0, image);
        }
        finally
        {
            pin.Free();
            ArrayPool<byte>.Shared.Return(scratch);
        }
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
