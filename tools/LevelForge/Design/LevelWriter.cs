/*
 * Turns a LevelDesign into one SVG document, with all methods appending to the same StringBuilder.
 * Write emits the root tag, the before pose, the numbered parts, the after pose and the offset
 * circle in that order. Piece elements go in as ready-made markup, while subject, variant, sound,
 * title and animation kind pass through Escape. A part whose path cannot be read or has several
 * contours throws, so no text is returned for that level.
 */
using System.Numerics;
using System.Text;

namespace Scrivolo.LevelForge.Design;

/// <summary>Writes a design as a level file: pose 1, the parts with their draw boxes, check points and hint markers, pose 2, the anchor.</summary>
public static class LevelWriter
{
    public const float CheckRadius = 28f, HintRadius = 14f;

    /// <summary>The level's SVG text. <paramref name="drawRadius"/> is the draw box half-thickness for parts that set none.</summary>
    public static string Write(LevelDesign design, float drawRadius)
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"720\" height=\"1280\" viewBox=\"0 0 720 1280\"");
        sb.Append($" data-subject=\"{Escape(design.subject)}\" data-variant=\"{Escape(design.variant)}\"");
        if (design.sound != null) sb.Append($" data-sound=\"{Escape(design.sound)}\"");
        sb.Append(">\n");
        sb.Append($"  <!-- {Escape(design.title).Replace("--", "-")} ({Escape(design.key)}) -->\n");
        Pose(sb, "before", design.before);
        // Ids count from 1, so parts[0] becomes part-1, the number the contour error also shows.
        for (int i = 0; i < design.parts.Count; i++) Part(sb, i + 1, design.parts[i], drawRadius);
        Pose(sb, "after", design.after);
        sb.Append($"  <circle id=\"offset\" cx=\"{Num.F(design.offset.X)}\" cy=\"{Num.F(design.offset.Y)}\" r=\"4\" fill=\"none\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>Hint markers for a path of this length: about one per 80 units, four to ten.</summary>
    public static int HintCount(float length) => Math.Clamp((int)MathF.Round(length / 80f) + 1, 4, 10);

    static void Pose(StringBuilder sb, string id, List<Piece> pieces)
    {
        sb.Append($"  <g id=\"{id}\">\n");
        foreach (var p in pieces)
        {
            // A pivot is written only for an animated piece; on still art it is ignored.
            if (p.anim == null) sb.Append("    <g class=\"image\">");
            else
            {
                sb.Append($"    <g class=\"anim\" data-anim=\"{Escape(p.anim)}\"");
                if (p.pivot is Vector2 v) sb.Append($" data-pivot=\"{Num.F(v.X)} {Num.F(v.Y)}\"");
                sb.Append('>');
            }
            foreach (var e in p.elements) sb.Append(e);
            sb.Append("</g>\n");
        }
        sb.Append("  </g>\n");
    }

    static void Part(StringBuilder sb, int number, PartDesign part, float drawRadius)
    {
        // The rewritten data, rounded to one decimal, is both measured and written, so check and
        // hint marks follow the stroke the file holds.
        string d = PathGeometry.Normalise(part.path);
        using var g = new PathGeometry(d);
        // PathGeometry.At walks the first contour alone, so marks would miss any further one.
        if (g.contours != 1) throw new InvalidOperationException($"part {number}: the stroke has {g.contours} contours; a part is one stroke");
        sb.Append($"  <g id=\"part-{number}\" class=\"part\">\n");
        sb.Append($"    <path class=\"stroke\" d=\"{d}\" fill=\"none\" stroke=\"{part.color}\" stroke-width=\"{Num.F(part.width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n");
        sb.Append($"    <path class=\"drawbox\" d=\"{d}\" data-radius=\"{Num.F(part.radius ?? drawRadius)}\"/>\n");
        foreach (float f in part.checks) Circle(sb, "check", g.At(f), CheckRadius);
        // A length of 400 gives 400 / 80 + 1 = 6 hints, at fractions 0, 0.2, 0.4 and so on to 1; a
        // length of 100 gives 2, raised to 4.
        int hints = part.hints ?? HintCount(g.length);
        for (int i = 0; i < hints; i++) Circle(sb, "hint", g.At((float)i / (hints - 1)), HintRadius);
        sb.Append("  </g>\n");
    }

    static void Circle(StringBuilder sb, string cls, Vector2 c, float r) =>
        sb.Append($"    <circle class=\"{cls}\" cx=\"{Num.F(c.X)}\" cy=\"{Num.F(c.Y)}\" r=\"{Num.F(r)}\"/>\n");

    static string Escape(string s) => System.Security.SecurityElement.Escape(s) ?? "";
}
