using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;
using SkiaSharp;
using Svg;
using Svg.Model.Services;

namespace Scrivolo.Engine.Svg;

/// <summary>
/// Loads SVG files under one content folder ("Ui/gear" → "Ui/gear.svg") as sprites: each file is rasterised once per
/// raster scale into a premultiplied texture covering its whole viewBox, so the sprite's size in canvas units is the
/// viewBox size. Files must be small standalone pictures: a viewBox, no text, no references outside the file.
/// Main thread only (the cache is not shared between threads); <see cref="Rasterise(byte[], string, float, RasterCache)"/> itself runs on any thread.
/// </summary>
public sealed class SvgSpriteLoader
{
    readonly ContentStore content;
    readonly string prefix;
    readonly Func<float> rasterScale;
    readonly Dictionary<(string name, float scale), Sprite> sprites = new();
    readonly Dictionary<string, XElement> roots = new(StringComparer.Ordinal);

    /// <summary>Where rasterised files are kept between starts (set by the layout); none when null.</summary>
    public RasterCache? cache;

    /// <param name="content">Where the files are read from.</param>
    /// <param name="folder">The content folder this loader answers for ("Ui").</param>
    /// <param name="rasterScale">Texture pixels per canvas unit, asked at each load (sprites are cached per scale).</param>
    public SvgSpriteLoader(ContentStore content, string folder, Func<float> rasterScale)
    {
        this.content = content;
        prefix = folder.TrimEnd('/') + "/";
        this.rasterScale = rasterScale;
    }

    /// <summary>
    /// A loader for <see cref="Resources.AddLoader"/>: answers a <see cref="Sprite"/> for names under the folder, null for
    /// other names and types and when the file is missing; a broken file throws <see cref="InvalidDataException"/> naming it.
    /// Main thread.
    /// </summary>
    public object? Load(string name, Type type)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !type.IsAssignableFrom(typeof(Sprite))) return null;
        return LoadSprite(name, rasterScale());
    }

    /// <summary>
    /// The sprite of "<paramref name="name"/>.svg" at <paramref name="scale"/> texture pixels per canvas unit, rasterised
    /// on the first call and cached per name and scale. Null when the file does not exist; a broken file throws
    /// <see cref="InvalidDataException"/> naming it (and is read again next time). Main thread.
    /// </summary>
    public Sprite? LoadSprite(string name, float scale)
    {
        if (sprites.TryGetValue((name, scale), out var cached)) return cached;
        string file = name + ".svg";
        if (!content.Exists(file)) return null;
        var sprite = Rasterise(content.ReadBytes(file), file, scale, cache, out var root);
        sprites[(name, scale)] = sprite;
        roots[name] = root;
        return sprite;
    }

    /// <summary>
    /// A point given on the root element of a loaded file as "x y" in viewBox units (such as data-tip="34 6"),
    /// measured from the viewBox's top-left corner. Null when the file was not loaded or has no such attribute;
    /// an attribute that is not two numbers throws <see cref="InvalidDataException"/> naming the file. Main thread.
    /// </summary>
    public System.Numerics.Vector2? RootPoint(string name, string attribute)
    {
        if (!roots.TryGetValue(name, out var root) || root.Attribute(attribute)?.Value is not { } text) return null;
        var n = text.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (n.Length == 2 && float.TryParse(n[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(n[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            var box = ViewBox(root, name + ".svg");
            return new System.Numerics.Vector2(x - box.Left, y - box.Top);
        }
        throw new InvalidDataException($"{name}.svg: {attribute}=\"{text}\" is not two numbers \"x y\"");
    }

    /// <summary>
    /// Rasterises an SVG file's bytes at <paramref name="scale"/> texture pixels per viewBox unit into a sprite whose
    /// size in canvas units is the viewBox size. <paramref name="file"/> names the file in errors. Runs on any thread.
    /// Throws <see cref="InvalidDataException"/> ("Ui/gear.svg: …") when the file is not well-formed, has no usable
    /// viewBox, uses text or outside references, or draws nothing.
    /// </summary>
    public static Sprite Rasterise(byte[] bytes, string file, float scale) => Rasterise(bytes, file, scale, null, out _);

    /// <summary>As <see cref="Rasterise(byte[], string, float)"/>, read from or kept in <paramref name="cache"/>.</summary>
    public static Sprite Rasterise(byte[] bytes, string file, float scale, RasterCache? cache) => Rasterise(bytes, file, scale, cache, out _);

    /// <summary>
    /// Rasterises every file under <paramref name="folder"/> at <paramref name="scale"/> into <paramref name="into"/>,
    /// where a loader with that cache then finds them (read from its folder, or made now). A broken file is left for
    /// its load to report. Any thread; used to do the work while the window opens.
    /// </summary>
    public static void Prepare(ContentStore content, string folder, float scale, RasterCache into)
    {
        var files = Directory.Exists(content.PathOf(folder)) ? Directory.GetFiles(content.PathOf(folder), "*.svg") : [];
        Parallel.ForEach(files, path =>
        {
            string file = folder.TrimEnd('/') + "/" + Path.GetFileName(path);
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            try
            {
                var (xml, box) = Parse(bytes, file);
                into.Prepare(bytes, scale, () => [new RasterisedElement(0, 0, Draw(xml, box, file, scale))]);
            }
            catch (InvalidDataException) { /* reported when the file is loaded */ }
        });
    }

    static Sprite Rasterise(byte[] bytes, string file, float scale, RasterCache? cache, out XElement root)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        var (xml, box) = Parse(bytes, file);
        root = xml.Root!;
        var image = cache is null
            ? Draw(xml, box, file, scale)
            : cache.GetOrMake(bytes, scale, () => [new RasterisedElement(0, 0, Draw(xml, box, file, scale))])[0].image!;
        if (image.width != PixelSize(box.Width, scale) || image.height != PixelSize(box.Height, scale))
            image = Draw(xml, box, file, scale); // an entry of another size cannot be this file's
        string name = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
        return new Sprite(name, new Texture(name, image), new Rect(0, 0, box.Width * scale, box.Height * scale), scale);
    }

    static int PixelSize(float units, float scale) => Math.Max(1, (int)MathF.Ceiling(units * scale - 1e-3f));

    /// <summary>The file's XML, checked (well-formed, a usable viewBox, no text or outside references), and its viewBox.</summary>
    static (XDocument xml, SKRect box) Parse(byte[] bytes, string file)
    {
        XDocument xml;
        try
        {
            using var stream = new MemoryStream(bytes, false);
            xml = XDocument.Load(stream, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{file}: XML is not well-formed at line {e.LineNumber}, position {e.LinePosition}: {e.Message}", e);
        }
        var root = xml.Root!;
        if (root.Name.LocalName != "svg") throw new InvalidDataException($"{file}: the root element is <{root.Name.LocalName}>, not <svg>");
        var box = ViewBox(root, file);
        foreach (var e in root.DescendantsAndSelf())
        {
            // Text would depend on the fonts of the machine; outside files may be missing or change.
            if (e.Name.LocalName is "text" or "foreignObject")
                throw new InvalidDataException($"{file}: <{e.Name.LocalName}> at line {Line(e)} is not supported (draw it as paths)");
            foreach (var a in e.Attributes())
                if (a.Name.LocalName == "href" && !a.Value.TrimStart().StartsWith('#'))
                    throw new InvalidDataException($"{file}: line {Line(e)} refers to \"{a.Value}\" outside the file");
        }

        return (xml, box);
    }

    /// <summary>The checked file drawn at the scale into an image covering its whole viewBox.</summary>
    static PixelImage Draw(XDocument xml, SKRect box, string file, float scale)
    {
        SvgDocument svg;
        try
        {
            using var reader = xml.CreateReader();
            svg = SvgService.Open(reader) ?? throw new InvalidOperationException("the SVG library returned no document");
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"{file}: cannot be read as SVG: {e.Message}", e);
        }
        // The viewport is the viewBox at one unit per canvas unit, whatever width and height say.
        svg.Width = new SvgUnit(SvgUnitType.User, box.Width);
        svg.Height = new SvgUnit(SvgUnitType.User, box.Height);
        svg.X = svg.Y = new SvgUnit(SvgUnitType.User, 0);

        // Each child of the root is rendered on its own (the root itself is no drawing node) and laid over the
        // ones before it, which is how the whole document would paint them.
        var children = svg.Children.ToList();
        RasterisedElement[] drawn;
        try
        {
            drawn = SvgElementRasteriser.Render(svg, children, scale, new SKRect(0, 0, box.Width, box.Height), parallel: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the drawing library trips over in a file is that file's fault, reported as such.
            throw new InvalidDataException($"{file}: cannot be drawn: {e.Message}", e);
        }
        if (drawn.All(d => d.image is null)) throw new InvalidDataException($"{file}: renders nothing");

        // The rasteriser crops to what is drawn; the sprite covers the whole viewBox so layouts can rely on its size.
        var image = new PixelImage(PixelSize(box.Width, scale), PixelSize(box.Height, scale));
        bool empty = true;
        foreach (var d in drawn)
        {
            if (d.image is not { } part) continue;
            Over(image, part, d.x, d.y, empty);
            empty = false;
        }
        return image;
    }

    /// <summary>Lays premultiplied <paramref name="top"/> over <paramref name="dst"/> with its top-left at (x, y).
    /// Over a <paramref name="dstEmpty"/> (all clear) image, and for an opaque pixel, that is a plain copy.</summary>
    static void Over(PixelImage dst, PixelImage top, int x, int y, bool dstEmpty)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(dst.width, x + top.width);
        int y0 = Math.Max(0, y), y1 = Math.Min(dst.height, y + top.height);
        if (x0 >= x1) return;
        var d = dst.pixels;
        var s = top.pixels;
        for (int ty = y0; ty < y1; ty++)
        {
            if (dstEmpty)
            {
                Array.Copy(s, ((ty - y) * top.width + (x0 - x)) * 4, d, (ty * dst.width + x0) * 4, (x1 - x0) * 4);
                continue;
            }
            for (int tx = x0; tx < x1; tx++)
            {
                int si = ((ty - y) * top.width + (tx - x)) * 4, di = (ty * dst.width + tx) * 4;
                int a = s[si + 3];
                if (a == 0) continue;
                if (a == 255)
                {
                    d[di] = s[si]; d[di + 1] = s[si + 1]; d[di + 2] = s[si + 2]; d[di + 3] = 255;
                    continue;
                }
                int keep = 255 - a;
                for (int c = 0; c < 4; c++) d[di + c] = (byte)(s[si + c] + (d[di + c] * keep + 127) / 255);
            }
        }
    }

    static SKRect ViewBox(XElement root, string file)
    {
        var text = root.Attribute("viewBox")?.Value ?? throw new InvalidDataException($"{file}: the <svg> root has no viewBox");
        var n = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var v = new float[4];
        if (n.Length != 4 || !n.Select((s, i) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && float.IsFinite(v[i])).All(ok => ok))
            throw new InvalidDataException($"{file}: viewBox=\"{text}\" is not four numbers");
        if (!(v[2] > 0) || !(v[3] > 0) || v[2] > 2048 || v[3] > 2048)
            throw new InvalidDataException($"{file}: viewBox=\"{text}\" must have a width and height between 0 and 2048");
        return SKRect.Create(v[0], v[1], v[2], v[3]);
    }

    static int Line(XElement e) => ((IXmlLineInfo)e).LineNumber;
}
