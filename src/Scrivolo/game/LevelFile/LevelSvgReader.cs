using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Scrivolo.Engine.Svg;
using SkiaSharp;
using Svg;
using Svg.Model.Services;

namespace Scrivolo.Game;

/// <summary>
/// Reads a level file (SVG on the 720 × 1280 level canvas) into a <see cref="LevelDocument"/>:
/// the parts' geometry as numbers, and every piece (pose 1 and pose 2 groups, each part's stroke) rasterised
/// into its own image cropped to what it covers.
/// </summary>
/// <remarks>
/// The text is parsed once into an XML tree. Structure and geometry are checked and read from that tree
/// (strictly: the SVG library silently drops values it cannot read); the SVG library then builds its model
/// from the same tree, without the elements the game never draws, and the pieces are rendered from it.
/// Transforms on geometry elements and their ancestors are applied. Text is rejected: the game ships no fonts
/// for SVG text, so it would not render the same everywhere.
/// </remarks>
public static class LevelSvgReader
{
    /// <summary>Distance between the points a stroke or draw box centre line is flattened to, in canvas units.</summary>
    public const float pointSpacing = 4f;

    const string pieceMark = "data-scrivolo-piece";
    const int maxDepth = 100;
    static readonly Regex partId = new(@"^part-(\d+)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Reads a level from its SVG text. <paramref name="name"/> is the content name ("Levels/Level3") used in errors;
    /// <paramref name="rasterScale"/> is image pixels per canvas unit. With <paramref name="parallel"/> the pieces are
    /// rasterised on the thread pool. Runs on any thread; calls share no state, so levels can be read ahead.
    /// Throws <see cref="LevelFormatException"/> naming the file and element when the file cannot be used.
    /// With a <paramref name="cache"/>, the pieces' images are taken from it when it holds them for this text and scale,
    /// and put there when they are made.
    /// </summary>
    public static LevelDocument Read(string svgText, string name, float rasterScale = 1f, bool parallel = true,
        RasterCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        CheckScale(rasterScale);
        XDocument xml;
        try { xml = XDocument.Parse(svgText, LoadOptions.SetLineInfo); }
        catch (XmlException e) { throw NotWellFormed(name, e); }
        return new Reader(name, rasterScale, parallel, cache, cache is null ? null : Encoding.UTF8.GetBytes(svgText)).Read(xml);
    }

    /// <summary>
    /// Reads a level from the bytes of its file (encoding taken from the BOM or XML declaration, else UTF-8).
    /// Same contract as <see cref="Read(string, string, float, bool, RasterCache)"/>.
    /// </summary>
    public static LevelDocument Read(byte[] svgBytes, string name, float rasterScale = 1f, bool parallel = true,
        RasterCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(svgBytes);
        CheckScale(rasterScale);
        XDocument xml;
        try
        {
            using var stream = new MemoryStream(svgBytes, false);
            xml = XDocument.Load(stream, LoadOptions.SetLineInfo);
        }
        catch (XmlException e) { throw NotWellFormed(name, e); }
        return new Reader(name, rasterScale, parallel, cache, svgBytes).Read(xml);
    }

    static LevelSvgReader()
    {
        // Process-wide switches of the SVG library: it resolves no external element, image or entity anywhere.
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    // Before the text is parsed, so the caller's mistake is named as theirs whatever the file holds.
    static void CheckScale(float rasterScale)
    {
        if (!(rasterScale > 0f) || !float.IsFinite(rasterScale))
            throw new ArgumentOutOfRangeException(nameof(rasterScale), rasterScale, "raster scale must be positive");
    }

    static LevelFormatException NotWellFormed(string name, XmlException e) =>
        new(name, "svg document", $"XML is not well-formed at line {e.LineNumber}, position {e.LinePosition}: {e.Message}", e);

    /// <summary>State of one read; never shared between threads.</summary>
    sealed class Reader(string name, float scale, bool parallel, RasterCache? cache, byte[]? source)
    {
        readonly Dictionary<string, XElement> byId = new(StringComparer.Ordinal);
        readonly HashSet<string> duplicateIds = new(StringComparer.Ordinal);
        readonly Dictionary<XElement, SKMatrix> ownTransforms = [];
        readonly List<float> numbers = new(4);
        XNamespace ns = XNamespace.None;
        XElement root = null!;
        // The first drawn shape outside every group the game draws; reported once the structure is known good.
        XElement? strayShape;

        public LevelDocument Read(XDocument xml)
        {
            root = xml.Root ?? throw Fail("svg root", "the file has no root element");
            if (SvgReferences.DocumentProblem(xml) is { } linked) throw Fail("svg document", linked);
            CheckRoot();
            ScanAll(root, drawnContext: false, depth: 0);

            var doc = new LevelDocument { name = name };
            doc.sound = root.Attribute("data-sound")?.Value.Trim() is { Length: > 0 } sound ? sound : null;

            var offset = Structural("offset", "circle", "the picture's anchor, a <circle id=\"offset\">");
            doc.offset = Map(ToCanvas(offset), ReadCentre(offset));
            var before = Structural("before", "g", "the pose 1 pieces, a <g id=\"before\">");
            var after = Structural("after", "g", "the pose 2 pieces, a <g id=\"after\">");
            var parts = FindParts();
            foreach (var group in parts.Append(before).Append(after)) CheckGroupEffects(group);
            if (strayShape is not null)
                throw Fail(strayShape, "is outside before, after and the parts, so the game never draws it: move it into a piece or <defs>");

            // Pieces to render, in the order the results are used: before, the parts' strokes, after.
            var drawn = new List<(XElement element, LevelPiece piece)>();
            ReadPieces(before, doc.before, drawn);
            var notDrawn = new List<XElement> { offset };
            foreach (var part in parts)
                doc.parts.Add(ReadPart(part, drawn, notDrawn));
            ReadPieces(after, doc.after, drawn);

            Rasterise(xml, drawn, notDrawn);
            return doc;
        }

        void CheckRoot()
        {
            if (root.Name.LocalName != "svg" || !(root.Name.Namespace == XNamespace.None || root.Name.Namespace == "http://www.w3.org/2000/svg"))
                throw Fail("svg root", $"the root element is <{root.Name.LocalName}>, not <svg>", root);
            ns = root.Name.Namespace;
            CheckLength("width", LevelCanvas.Width);
            CheckLength("height", LevelCanvas.Height);
            string? viewBox = Attr(root, "viewBox");
            if (!SvgNumbers.TryParseList(viewBox, numbers) || numbers.Count != 4
                || numbers[0] != 0 || numbers[1] != 0 || numbers[2] != LevelCanvas.Width || numbers[3] != LevelCanvas.Height)
                throw Fail("svg root", $"viewBox must be \"0 0 {LevelCanvas.Width} {LevelCanvas.Height}\" (is {Quote(viewBox)})", root);
        }

        void CheckLength(string attribute, float expected)
        {
            string? text = Attr(root, attribute);
            if (!SvgNumbers.TryParseLength(text, out float v) || v != expected)
                throw Fail("svg root", $"{attribute} must be {expected} (is {Quote(text)})", root);
        }

        /// <summary>
        /// One pass over every element: indexes ids, checks every transform and path outline (the renderer would
        /// silently skip bad ones), rejects text, and rejects drawn shapes outside any group the game draws.
        /// </summary>
        void ScanAll(XElement e, bool drawnContext, int depth)
        {
            // Bounded so a runaway file fails with a message instead of overflowing the stack.
            if (depth > maxDepth) throw Fail(e, $"elements are nested more than {maxDepth} deep");
            string? id = Attr(e, "id");
            if (id is not null && !byId.TryAdd(id, e)) duplicateIds.Add(id);
            if (Attr(e, "transform") is { } transform)
            {
                if (SvgNumbers.TryParseTransform(transform, out var m) is { } problem) throw Fail(e, problem);
                ownTransforms[e] = m;
            }
            // A level is a picture and nothing else: nothing in it may make the renderer open a file or an address.
            if (SvgReferences.Problem(e, ns) is { } outside) throw Fail(e, outside);
            if (e.Name.Namespace != ns) return; // editor metadata in other namespaces
            string tag = e.Name.LocalName;
            if (tag is "text" or "tspan" or "textPath" or "flowRoot")
                throw Fail(e, "text is not supported (the game ships no fonts for level art): convert it to paths");
            if (tag == "path")
            {
                using var path = SKPath.ParseSvgPathData(Attr(e, "d") ?? "");
                if (path is null) throw Fail(e, $"path data cannot be read: {Quote(Attr(e, "d"), 60)}");
            }
            if (!drawnContext && e != root && IsShape(tag) && id != "offset") strayShape ??= e;
            bool drawn = drawnContext || tag is "defs" or "symbol" or "clipPath" or "mask" or "pattern" or "marker" or "linearGradient" or "radialGradient" or "filter"
                || id is "before" or "after" || HasClass(e, "part");
            foreach (var child in e.Elements()) ScanAll(child, drawn, depth + 1);
        }

        XElement Structural(string id, string tag, string what)
        {
            if (!byId.TryGetValue(id, out var e)) throw Fail(tag + "#" + id, $"missing: the level needs {what}");
            if (duplicateIds.Contains(id)) throw Fail(e, $"the id \"{id}\" is used more than once");
            if (e.Name != ns + tag) throw Fail(e, $"must be a <{tag}> ({what})");
            return e;
        }

        /// <summary>
        /// Pieces are rendered one by one, so group effects above them (opacity, filters, clips, masks) would be lost.
        /// </summary>
        void CheckGroupEffects(XElement group)
        {
            for (var a = group; a is not null; a = a.Parent)
                foreach (var effect in groupEffects)
                    if (Attr(a, effect) is not null || StyleSets(a, effect))
                        throw Fail(a, $"{effect} on a group above the pieces is not applied to them: set it on the pieces instead");
        }

        static readonly string[] groupEffects = ["opacity", "filter", "clip-path", "mask"];

        static bool StyleSets(XElement e, string property)
        {
            string? style = Attr(e, "style");
            if (style is null) return false;
            foreach (var declaration in style.Split(';'))
            {
                int colon = declaration.IndexOf(':');
                if (colon > 0 && declaration.AsSpan(0, colon).Trim().SequenceEqual(property)) return true;
            }
            return false;
        }

        List<XElement> FindParts()
        {
            var parts = root.Descendants().Where(e => HasClass(e, "part") || (Attr(e, "id") is { } id && partId.IsMatch(id))).ToList();
            if (parts.Count == 0) throw Fail("svg root", "no parts: the level needs <g id=\"part-1\" class=\"part\"> (up to part-3)");
            if (parts.Count > 3) throw Fail(parts[3], $"a level has at most 3 parts (found {parts.Count})");
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                string expected = $"part-{i + 1}";
                if (Attr(p, "id") != expected)
                    throw Fail(p, $"parts must be numbered part-1 to part-{parts.Count} in document order; expected id \"{expected}\" here (is {Quote(Attr(p, "id"))})");
                if (duplicateIds.Contains(expected)) throw Fail(p, $"the id \"{expected}\" is used more than once");
                if (p.Name != ns + "g" || !HasClass(p, "part")) throw Fail(p, "a part must be a <g class=\"part\">");
            }
            return parts;
        }

        LevelPartData ReadPart(XElement part, List<(XElement, LevelPiece)> drawn, List<XElement> notDrawn)
        {
            var data = new LevelPartData();
            XElement? stroke = null, drawBox = null;
            int strokes = 0, drawBoxes = 0;
            foreach (var child in part.Elements())
            {
                if (IsIgnorable(child)) continue;
                string tag = child.Name.LocalName;
                if (tag == "path" && HasClass(child, "stroke")) { stroke = child; strokes++; }
                else if (tag == "path" && HasClass(child, "drawbox")) { drawBox = child; drawBoxes++; notDrawn.Add(child); }
                else if (tag == "circle" && HasClass(child, "check")) { data.checks.Add(ReadCircle(child)); notDrawn.Add(child); }
                else if (tag == "circle" && HasClass(child, "hint")) { data.hints.Add(ReadCircle(child)); notDrawn.Add(child); }
                else throw Fail(child, "does not belong in a part: a part holds one path.stroke, one path.drawbox, circle.check and circle.hint");
            }
            if (strokes != 1 || stroke is null) throw Fail(part, $"needs exactly one <path class=\"stroke\"> (has {strokes})");
            if (drawBoxes != 1 || drawBox is null) throw Fail(part, $"needs exactly one <path class=\"drawbox\"> (has {drawBoxes})");

            var strokeMatrix = ToCanvas(stroke);
            ReadLine(stroke, strokeMatrix, data.stroke);
            data.strokePiece = new LevelPiece { id = Attr(stroke, "id") ?? "" };
            drawn.Add((stroke, data.strokePiece));

            var boxMatrix = ToCanvas(drawBox);
            ReadLine(drawBox, boxMatrix, data.drawBox);
            string? radius = Attr(drawBox, "data-radius");
            if (!SvgNumbers.TryParseLength(radius, out float r) || r <= 0)
                throw Fail(drawBox, $"data-radius must be a positive number (is {Quote(radius)})");
            data.drawBoxRadius = r * SvgNumbers.LengthScale(boxMatrix);
            return data;
        }

        void ReadLine(XElement path, SKMatrix toCanvas, List<Vector2> into)
        {
            using var outline = SKPath.ParseSvgPathData(Attr(path, "d") ?? "");
            if (outline is null) throw Fail(path, "path data cannot be read");
            outline.Transform(toCanvas);
            if (SvgNumbers.TryFlatten(outline, pointSpacing, into) is { } problem) throw Fail(path, problem);
        }

        LevelCircle ReadCircle(XElement circle)
        {
            var centre = ReadCentre(circle);
            string? r = Attr(circle, "r");
            if (!SvgNumbers.TryParseLength(r, out float radius) || radius <= 0)
                throw Fail(circle, $"r must be a positive number (is {Quote(r)})");
            var m = ToCanvas(circle);
            return new LevelCircle(Map(m, centre), radius * SvgNumbers.LengthScale(m));
        }

        Vector2 ReadCentre(XElement circle)
        {
            string? cx = Attr(circle, "cx"), cy = Attr(circle, "cy");
            if (!SvgNumbers.TryParseLength(cx, out float x) || !SvgNumbers.TryParseLength(cy, out float y))
                throw Fail(circle, $"cx and cy must be numbers (are {Quote(cx)} and {Quote(cy)})");
            return new Vector2(x, y);
        }

        void ReadPieces(XElement group, List<LevelPiece> into, List<(XElement, LevelPiece)> drawn)
        {
            int count = into.Count;
            foreach (var g in group.Elements())
            {
                if (IsIgnorable(g)) continue;
                bool image = HasClass(g, "image"), anim = HasClass(g, "anim");
                if (g.Name != ns + "g" || image == anim)
                    throw Fail(g, $"only <g class=\"image\"> and <g class=\"anim\"> belong directly in {Attr(group, "id")}");
                var piece = new LevelPiece { id = Attr(g, "id") ?? "", animated = anim };
                if (anim)
                {
                    piece.anim = Attr(g, "data-anim")?.Trim();
                    if (string.IsNullOrEmpty(piece.anim)) throw Fail(g, "an animated piece needs data-anim (\"sway\", \"bob\", …)");
                }
                if (Attr(g, "data-pivot") is { } pivot)
                {
                    if (!SvgNumbers.TryParseList(pivot, numbers) || numbers.Count != 2)
                        throw Fail(g, $"data-pivot must be two numbers \"x y\" (is {Quote(pivot)})");
                    // Like any coordinate on the element, the pivot is in its own (transformed) user space.
                    piece.pivot = Map(ToCanvas(g), new Vector2(numbers[0], numbers[1]));
                }
                into.Add(piece);
                drawn.Add((g, piece));
            }
            if (into.Count == count) throw Fail(group, "has no pieces: it needs at least one <g class=\"image\"> or <g class=\"anim\">");
        }

        void Rasterise(XDocument xml, List<(XElement element, LevelPiece piece)> drawn, List<XElement> notDrawn)
        {
            // Leave out what the game never draws.
            foreach (var e in notDrawn) e.Remove();

            // Pose 2 usually repeats pose 1 pieces (the background card, the body): a piece whose markup and
            // ancestors match an earlier one draws the same pixels, so it is rendered once and shares the image.
            // Style sheets could tell them apart by id, so with a <style> every piece is rendered.
            var slotOf = new int[drawn.Count];
            var unique = new List<XElement>();
            var slotByKey = root.Descendants(ns + "style").Any() ? null : new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < drawn.Count; i++)
            {
                var element = drawn[i].element;
                if (slotByKey is not null)
                {
                    string key = RenderKey(element);
                    if (slotByKey.TryGetValue(key, out int slot)) { slotOf[i] = slot; continue; }
                    slotByKey[key] = unique.Count;
                }
                slotOf[i] = unique.Count;
                // Marked so the element can be found in the SVG model.
                element.SetAttributeValue(pieceMark, unique.Count);
                unique.Add(element);
            }

            RasterisedElement[] images = cache is not null && source is not null
                ? cache.GetOrMake(source, scale, () => Render(xml, unique))
                : Render(xml, unique);
            // An entry for other pieces cannot be this file's: drawn afresh.
            if (images.Length != unique.Count) images = Render(xml, unique);
            for (int i = 0; i < drawn.Count; i++)
            {
                var (element, piece) = drawn[i];
                var result = images[slotOf[i]];
                if (result.image is null) throw Fail(element, result.error ?? "renders nothing");
                piece.image = result.image;
                piece.bounds = new RectF(result.x / scale, result.y / scale, result.image.width / scale, result.image.height / scale);
                if (Attr(element, "data-pivot") is null) piece.pivot = piece.bounds.center;
            }
        }

        /// <summary>The SVG library's model of the marked document, each unique piece rendered on its own.</summary>
        RasterisedElement[] Render(XDocument xml, List<XElement> unique)
        {
            SvgDocument svg;
            try
            {
                using var reader = xml.CreateReader();
                svg = SvgService.Open(reader) ?? throw new InvalidOperationException("the SVG library returned no document");
            }
            catch (Exception e) when (e is not LevelFormatException)
            {
                throw new LevelFormatException(name, "svg document", $"cannot be read as SVG: {e.Message}", e);
            }
            // Nothing outside the file passed the checks above; the library is told so as well.
            svg.LoadOptions = new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly };

            var elements = new SvgElement?[unique.Count];
            foreach (var e in svg.Descendants())
                if (e.CustomAttributes.TryGetValue(pieceMark, out var mark) && int.TryParse(mark, out int i) && i >= 0 && i < elements.Length)
                    elements[i] = e;
            for (int i = 0; i < elements.Length; i++)
                if (elements[i] is null) throw Fail(unique[i], "the SVG library did not load this element");

            try
            {
                return SvgElementRasteriser.Render(svg, elements!, scale, new SKRect(0, 0, LevelCanvas.Width, LevelCanvas.Height), parallel);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the drawing library trips over is this file's fault, reported with its name.
                throw new LevelFormatException(name, "svg document", $"cannot be drawn: {e.Message}", e);
            }
        }

        /// <summary>What decides how an element renders: its markup (less its id) and its ancestors' attributes (less their ids).</summary>
        static string RenderKey(XElement e)
        {
            var key = new StringBuilder(256);
            for (var a = e.Parent; a is not null; a = a.Parent) AppendStartTag(key, a);
            key.Append('|');
            AppendStartTag(key, e);
            foreach (var node in e.Nodes()) key.Append(node.ToString(SaveOptions.DisableFormatting));
            return key.ToString();
        }

        static void AppendStartTag(StringBuilder key, XElement e)
        {
            key.Append('<').Append(e.Name.ToString());
            foreach (var a in e.Attributes())
                if (a.Name != "id") key.Append(' ').Append(a.Name.ToString()).Append("=\"").Append(a.Value).Append('"');
            key.Append('>');
        }

        /// <summary>The element's coordinates to canvas coordinates: its own transform and every ancestor's.</summary>
        SKMatrix ToCanvas(XElement e)
        {
            var m = SKMatrix.Identity;
            for (var a = e; a is not null; a = a.Parent)
                if (ownTransforms.TryGetValue(a, out var own)) m = own.PreConcat(m);
            return m;
        }

        static Vector2 Map(in SKMatrix m, Vector2 p)
        {
            var q = m.MapPoint(p.X, p.Y);
            return new Vector2(q.X, q.Y);
        }

        static bool IsShape(string tag) => tag is "path" or "rect" or "circle" or "ellipse" or "line" or "polyline" or "polygon" or "image" or "use";

        bool IsIgnorable(XElement e) => e.Name.Namespace != ns || e.Name.LocalName is "title" or "desc" or "metadata";

        static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

        static bool HasClass(XElement e, params ReadOnlySpan<string> names)
        {
            string? cls = Attr(e, "class");
            if (cls is null) return false;
            foreach (var token in cls.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                foreach (var n in names)
                    if (token == n) return true;
            return false;
        }

        LevelFormatException Fail(string element, string reason, XElement? at = null) =>
            new(name, element, at is IXmlLineInfo info && info.HasLineInfo() ? $"{reason} (line {info.LineNumber})" : reason);

        LevelFormatException Fail(XElement e, string reason) => Fail(Label(e), reason, e);

        /// <summary>"part-2/circle.check[3]", "before/g.image#head", "svg root": where an element sits, for errors.</summary>
        string Label(XElement e)
        {
            if (e == root) return "svg root";
            string? id = Attr(e, "id");
            if (id is "before" or "after" || (id is not null && partId.IsMatch(id))) return id;
            string tag = e.Name.LocalName;
            string? cls = Attr(e, "class")?.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            string self = cls is null ? tag : tag + "." + cls;
            if (id is not null) self += "#" + id;
            else if (e.Parent is { } parent)
            {
                var same = parent.Elements(e.Name).Where(s => Attr(s, "class")?.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() == cls).ToList();
                if (same.Count > 1) self += $"[{same.IndexOf(e) + 1}]";
            }
            return e.Parent is null || e.Parent == root ? self : Label(e.Parent) + "/" + self;
        }

        static string Quote(string? s, int max = 40) =>
            s is null ? "missing" : "\"" + (s.Length > max ? s[..max] + "…" : s) + "\"";
    }
}
