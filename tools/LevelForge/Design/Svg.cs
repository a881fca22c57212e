using System.Numerics;
using System.Security;

namespace Scrivolo.LevelForge.Design;

/// <summary>
/// SVG elements as text, for the drawings. Colours are "#rrggbb"; a null fill or stroke leaves it out
/// (fill "none" must be asked for). Every shape may take an opacity and a transform.
/// </summary>
public static class Svg
{
    public static string Circle(float cx, float cy, float r, string? fill, string? stroke = null, float width = 0, float opacity = 1) =>
        $"<circle cx=\"{Num.F(cx)}\" cy=\"{Num.F(cy)}\" r=\"{Num.F(r)}\"{Paint(fill, stroke, width, opacity)}/>";

    public static string Ellipse(float cx, float cy, float rx, float ry, string? fill, string? stroke = null, float width = 0,
        float opacity = 1, float rotate = 0) =>
        $"<ellipse cx=\"{Num.F(cx)}\" cy=\"{Num.F(cy)}\" rx=\"{Num.F(rx)}\" ry=\"{Num.F(ry)}\"{Rotate(rotate, cx, cy)}{Paint(fill, stroke, width, opacity)}/>";

    public static string Rect(float x, float y, float w, float h, string? fill, string? stroke = null, float width = 0,
        float rx = 0, float opacity = 1, float rotate = 0) =>
        $"<rect x=\"{Num.F(x)}\" y=\"{Num.F(y)}\" width=\"{Num.F(w)}\" height=\"{Num.F(h)}\"{(rx > 0 ? $" rx=\"{Num.F(rx)}\"" : "")}" +
        $"{Rotate(rotate, x + w / 2, y + h / 2)}{Paint(fill, stroke, width, opacity)}/>";

    /// <summary>A filled (and optionally outlined) path; round joins.</summary>
    public static string Path(string d, string? fill, string? stroke = null, float width = 0, float opacity = 1) =>
        $"<path d=\"{d}\"{Paint(fill, stroke, width, opacity)}{(stroke != null ? " stroke-linejoin=\"round\"" : "")}/>";

    /// <summary>An open line with round caps and joins.</summary>
    public static string Line(string d, string stroke, float width, float opacity = 1) =>
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{stroke}\" stroke-width=\"{Num.F(width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"{Opacity(opacity)}/>";

    /// <summary>A polygon through the points, closed, outlined with round joins.</summary>
    public static string Polygon(IEnumerable<Vector2> points, string? fill, string? stroke = null, float width = 0, float opacity = 1) =>
        Path(PathBuilder.Through(points).Close().ToString(), fill, stroke, width, opacity);

    /// <summary>Elements moved, turned and scaled together (about the origin of the group).</summary>
    public static string Group(string transform, params string[] elements) =>
        $"<g transform=\"{SecurityElement.Escape(transform)}\">{string.Concat(elements)}</g>";

    /// <summary>Elements turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public static string Rotated(float degrees, float cx, float cy, params string[] elements) =>
        Group($"rotate({Num.F(degrees)} {Num.F(cx)} {Num.F(cy)})", elements);

    static string Rotate(float degrees, float cx, float cy) =>
        degrees == 0 ? "" : $" transform=\"rotate({Num.F(degrees)} {Num.F(cx)} {Num.F(cy)})\"";

    static string Opacity(float opacity) => opacity < 1 ? $" opacity=\"{Num.F(opacity)}\"" : "";

    static string Paint(string? fill, string? stroke, float width, float opacity)
    {
        string s = "";
        if (fill != null) s += $" fill=\"{fill}\"";
        if (stroke != null) s += $" stroke=\"{stroke}\" stroke-width=\"{Num.F(width)}\"";
        return s + Opacity(opacity);
    }
}
