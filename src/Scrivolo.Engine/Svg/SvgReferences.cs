using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Scrivolo.Engine.Svg;

/// <summary>
/// Finds what in an SVG file would make a renderer reach outside it: links (<c>href</c>, <c>xlink:href</c>),
/// <c>url(…)</c> in attributes and style sheets, <c>@import</c>, style-sheet processing instructions, scripts and
/// foreign content. Allowed are references inside the file (<c>#id</c>) and embedded raster images
/// (<c>data:image/png</c>, jpeg, gif, webp, bmp); an embedded SVG image could itself reach out, so it is not.
/// Stateless: any thread.
/// </summary>
public static partial class SvgReferences
{
    static readonly string[] rasterData = ["data:image/png", "data:image/jpeg", "data:image/jpg", "data:image/gif", "data:image/webp", "data:image/bmp"];

    /// <summary>Why <paramref name="e"/> (its name, attributes and, for a style sheet, its text) reaches outside the
    /// file, or null when it does not. Only elements in <paramref name="svg"/>'s namespace are drawn, so editor
    /// metadata in other namespaces is not examined, except for links.</summary>
    public static string? Problem(XElement e, XNamespace svg)
    {
        bool drawn = e.Name.Namespace == svg;
        if (drawn && e.Name.LocalName is "script" or "foreignObject" or "iframe" or "audio" or "video")
            return $"<{e.Name.LocalName}> is not allowed: the file must be a picture and nothing else";
        foreach (var a in e.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            if (a.Name.LocalName == "href" && LinkProblem(a.Value) is { } link) return link;
            if (drawn && UrlProblem(a.Value) is { } url) return $"{a.Name.LocalName}: {url}";
        }
        if (drawn && e.Name.LocalName == "style")
        {
            if (importRule().IsMatch(e.Value)) return "the style sheet imports another one (@import)";
            if (UrlProblem(e.Value) is { } url) return $"the style sheet {url}";
        }
        return null;
    }

    /// <summary>Why the document's processing instructions reach outside it (a linked style sheet), or null.</summary>
    public static string? DocumentProblem(XDocument document)
    {
        foreach (var pi in document.Nodes().OfType<XProcessingInstruction>())
            if (pi.Target.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
                return $"<?xml-stylesheet {Short(pi.Data)}?> links a style sheet outside the file";
        return null;
    }

    static string? LinkProblem(string value)
    {
        string v = value.Trim();
        if (v.StartsWith('#')) return null;
        foreach (var prefix in rasterData)
            if (v.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && v.Length > prefix.Length && v[prefix.Length] is ';' or ',')
                return null;
        if (v.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            return $"refers to embedded data that is not a PNG, JPEG, GIF, WebP or BMP image (\"{Short(v)}\"), which could reach outside the file";
        return $"refers to \"{Short(v)}\" outside the file: only references inside it (#id) and embedded images (data:) are followed";
    }

    static string? UrlProblem(string value)
    {
        foreach (Match m in urlCall().Matches(value))
        {
            string target = m.Groups[1].Value.Trim().Trim('"', '\'').Trim();
            if (!target.StartsWith('#')) return $"url({Short(target)}) refers outside the file: only url(#id) is followed";
        }
        return null;
    }

    static string Short(string s) => s.Length > 60 ? s[..60] + "…" : s;

    [GeneratedRegex(@"url\s*\(([^)]*)\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex urlCall();

    [GeneratedRegex(@"@import", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex importRule();
}
