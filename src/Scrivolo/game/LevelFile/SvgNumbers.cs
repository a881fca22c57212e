using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Scrivolo.Game;

/// <summary>
/// Strict readers for the numbers, transforms and path outlines in level files. The SVG library is lenient
/// (it drops what it cannot read), so geometry the game depends on is read here and every fault is reported.
/// </summary>
internal static class SvgNumbers
{
    /// <summary>A single number, optionally followed by "px" (the only unit that means canvas units).</summary>
    public static bool TryParseLength(string? text, out float value)
    {
        value = 0;
        if (text is null) return false;
        var s = text.AsSpan().Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2].TrimEnd();
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>Numbers separated by whitespace and/or commas ("0 0 720 1280", "12,30").</summary>
    public static bool TryParseList(string? text, List<float> into)
    {
        into.Clear();
        if (text is null) return false;
        int pos = 0;
        SkipSeparators(text, ref pos);
        while (pos < text.Length)
        {
            if (!TryReadNumber(text, ref pos, out float v)) return false;
            into.Add(v);
            SkipSeparators(text, ref pos);
        }
        return true;
    }

    /// <summary>
    /// Reads an SVG transform list ("translate(10 20) rotate(30)") into one matrix mapping the element's
    /// coordinates into its parent's. Returns null on success, else the reason.
    /// </summary>
    public static string? TryParseTransform(string text, out SKMatrix matrix)
    {
        matrix = SKMatrix.Identity;
        var args = new List<float>(6);
        int pos = 0;
        SkipSeparators(text, ref pos);
        while (pos < text.Length)
        {
            int start = pos;
            while (pos < text.Length && char.IsAsciiLetter(text[pos])) pos++;
            string kind = text[start..pos];
            SkipWhite(text, ref pos);
            if (kind.Length == 0 || pos >= text.Length || text[pos] != '(')
                return $"transform \"{text}\" cannot be read at \"{Excerpt(text, start)}\"";
            pos++;
            args.Clear();
            SkipSeparators(text, ref pos);
            while (pos < text.Length && text[pos] != ')')
            {
                if (!TryReadNumber(text, ref pos, out float v)) return $"transform \"{text}\" has a bad number at \"{Excerpt(text, pos)}\"";
                args.Add(v);
                SkipSeparators(text, ref pos);
            }
            if (pos >= text.Length) return $"transform \"{text}\" is missing a \")\"";
            pos++;
            SKMatrix m;
            switch (kind)
            {
                case "matrix" when args.Count == 6:
                    m = new SKMatrix(args[0], args[2], args[4], args[1], args[3], args[5], 0, 0, 1);
                    break;
                case "translate" when args.Count is 1 or 2:
                    m = SKMatrix.CreateTranslation(args[0], args.Count == 2 ? args[1] : 0);
                    break;
                case "scale" when args.Count is 1 or 2:
                    m = SKMatrix.CreateScale(args[0], args.Count == 2 ? args[1] : args[0]);
                    break;
                case "rotate" when args.Count is 1 or 3:
                    m = args.Count == 3 ? SKMatrix.CreateRotationDegrees(args[0], args[1], args[2]) : SKMatrix.CreateRotationDegrees(args[0]);
                    break;
                case "skewX" when args.Count == 1:
                    m = SKMatrix.CreateSkew(MathF.Tan(args[0] * MathF.PI / 180f), 0);
                    break;
                case "skewY" when args.Count == 1:
                    m = SKMatrix.CreateSkew(0, MathF.Tan(args[0] * MathF.PI / 180f));
                    break;
                case "matrix" or "translate" or "scale" or "rotate" or "skewX" or "skewY":
                    return $"transform \"{text}\": {kind} cannot take {args.Count} numbers";
                default:
                    return $"transform \"{text}\": unknown function \"{kind}\"";
            }
            matrix = matrix.PreConcat(m);
            SkipSeparators(text, ref pos);
        }
        return null;
    }

    /// <summary>How much the matrix scales lengths (the square root of its area scale).</summary>
    public static float LengthScale(in SKMatrix m) => MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));

    /// <summary>
    /// Samples one continuous path at even steps of at most <paramref name="spacing"/>, both ends included.
    /// Returns null on success, else the reason.
    /// </summary>
    public static string? TryFlatten(SKPath path, float spacing, List<Vector2> into)
    {
        // resScale 8: curves are measured to about 1/16 unit, so the samples land evenly on them.
        using var measure = new SKPathMeasure(path, false, 8f);
        int contours = 0;
        do
        {
            float length = measure.Length;
            if (length <= 0) continue;
            if (++contours > 1) return "has more than one sub-path; it must be one continuous line";
            int steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
            for (int i = 0; i <= steps; i++)
            {
                measure.GetPosition(length * i / steps, out var p);
                into.Add(new Vector2(p.X, p.Y));
            }
        }
        while (measure.NextContour());
        return contours == 0 ? "has no length" : null;
    }

    static bool TryReadNumber(string s, ref int pos, out float value)
    {
        // SVG number: sign, digits with an optional point, optional exponent; "1-2" is two numbers.
        int start = pos, i = pos;
        if (i < s.Length && (s[i] == '+' || s[i] == '-')) i++;
        int digits = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i])) { i++; digits++; }
        if (i < s.Length && s[i] == '.')
        {
            i++;
            while (i < s.Length && char.IsAsciiDigit(s[i])) { i++; digits++; }
        }
        if (digits == 0) { value = 0; return false; }
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            int e = i + 1;
            if (e < s.Length && (s[e] == '+' || s[e] == '-')) e++;
            if (e < s.Length && char.IsAsciiDigit(s[e]))
            {
                while (e < s.Length && char.IsAsciiDigit(s[e])) e++;
                i = e;
            }
        }
        pos = i;
        return float.TryParse(s.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    static void SkipWhite(string s, ref int pos)
    {
        while (pos < s.Length && char.IsWhiteSpace(s[pos])) pos++;
    }

    static void SkipSeparators(string s, ref int pos)
    {
        SkipWhite(s, ref pos);
        if (pos < s.Length && s[pos] == ',') pos++;
        SkipWhite(s, ref pos);
    }

    static string Excerpt(string s, int pos) => pos >= s.Length ? "end" : s.Substring(pos, Math.Min(12, s.Length - pos));
}
