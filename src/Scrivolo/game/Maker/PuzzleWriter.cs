using System.Globalization;
using System.Numerics;
using System.Text;

namespace Scrivolo.Game.Maker;

/// <summary>
/// Writes a maker's drawing as a level file: the card and the strokes that are not parts as pose 1; each part's
/// stroke, its draw box along the same path, check points at its ends and along it, hint markers along it; pose 2 the
/// card and every stroke, swaying gently; the anchor at the middle of the picture.
/// </summary>
public static class PuzzleWriter
{
    public const float CheckRadius = 28f, HintRadius = 14f;
    /// <summary>The draw box half-thickness the middle levels use; wide ink gets a little more room.</summary>
    public static float DrawRadius(float width) => MathF.Max(36f, width * 0.5f + 24f);

    /// <summary>Points closer than this along a stroke are dropped: the file stays small and the path smooth.</summary>
    const float Spacing = 6f;
    /// <summary>A stroke whose ends are this close is a closed loop: its end check point is its start.</summary>
    const float LoopGap = 40f;
    /// <summary>A stretch between check points longer than this gets one more in its middle.</summary>
    const float LongStretch = 320f;
    const string CardColour = "#fff8ee", Ink = "#3b2f4a";

    /// <summary>The level's text. <paramref name="name"/> goes on the root, <paramref name="authorSolved"/> records
    /// that its author has won it in the play screen.</summary>
    public static string Write(PuzzleDrawing drawing, string name, bool authorSolved)
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"720\" height=\"1280\" viewBox=\"0 0 720 1280\"");
        sb.Append($" data-subject=\"puzzle\" data-variant=\"{Escape(name)}\" data-puzzle=\"{Escape(name)}\"");
        if (authorSolved) sb.Append(" data-author-solved=\"1\"");
        sb.Append(">\n");
        var strokes = drawing.strokes.Select(s => (stroke: s, path: Simplify(s.points))).Where(s => s.path.Count >= 2).ToList();
        sb.Append("  <g id=\"before\">\n");
        Card(sb, "card-before");
        foreach (var (s, path) in strokes.Where(s => !s.stroke.part)) sb.Append($"    <g class=\"image\">{StrokePath(s, path)}</g>\n");
        sb.Append("  </g>\n");
        int number = 0;
        foreach (var (s, path) in strokes.Where(s => s.stroke.part)) Part(sb, ++number, s, path);
        sb.Append("  <g id=\"after\">\n");
        Card(sb, "card-after");
        var (lo, hi) = Bounds(strokes.SelectMany(s => s.path));
        sb.Append($"    <g class=\"anim\" data-anim=\"sway\" data-pivot=\"{F((lo.X + hi.X) / 2)} {F(hi.Y)}\">");
        foreach (var (s, path) in strokes) sb.Append(StrokePath(s, path));
        sb.Append("</g>\n");
        sb.Append("  </g>\n");
        sb.Append($"  <circle id=\"offset\" cx=\"{F((lo.X + hi.X) / 2)}\" cy=\"{F((lo.Y + hi.Y) / 2)}\" r=\"4\" fill=\"none\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>Where the check points go along a path (fractions of its length): its ends, the point that bends
    /// furthest from the straight line between them (so no shortcut passes), and more between where a stretch is
    /// long; a closed loop's last one stands short of its start, after two thirds of the way.</summary>
    public static float[] CheckPlaces(IReadOnlyList<Vector2> path)
    {
        float length = Length(path);
        bool loop = Vector2.Distance(path[0], path[^1]) < LoopGap && length > 3 * LoopGap;
        if (loop)
        {
            float last = MathF.Min(0.85f, 1f - 2.3f * CheckRadius / length);
            return [0f, last / 3, last * 2 / 3, last];
        }
        var places = new List<float> { 0f, 1f };
        int far = Farthest(path, out float bend);
        if (bend >= Fairness.Judge.StraightBend) places.Insert(1, LengthTo(path, far) / length);
        while (places.Count < 5)
        {
            int widest = 0;
            for (int i = 1; i + 1 < places.Count; i++)
                if (places[i + 1] - places[i] > places[widest + 1] - places[widest]) widest = i;
            if ((places[widest + 1] - places[widest]) * length < LongStretch) break;
            places.Insert(widest + 1, (places[widest] + places[widest + 1]) / 2);
        }
        return [.. places];
    }

    /// <summary>The index of the point furthest from the line between the ends, and how far it is.</summary>
    static int Farthest(IReadOnlyList<Vector2> path, out float distance)
    {
        int best = 0;
        distance = 0;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Fairness.FileRules.Distance([path[0], path[^1]], path[i]);
            if (d > distance) { distance = d; best = i; }
        }
        return best;
    }

    static float LengthTo(IReadOnlyList<Vector2> path, int index)
    {
        float total = 0;
        for (int i = 1; i <= index; i++) total += Vector2.Distance(path[i - 1], path[i]);
        return total;
    }

    static void Card(StringBuilder sb, string id) =>
        sb.Append($"    <g class=\"image\" id=\"{id}\"><rect x=\"{F(PuzzleDrawing.CardLeft)}\" y=\"{F(PuzzleDrawing.CardTop)}\" width=\"{F(PuzzleDrawing.CardRight - PuzzleDrawing.CardLeft)}\" height=\"{F(PuzzleDrawing.CardBottom - PuzzleDrawing.CardTop)}\" rx=\"56\" fill=\"{CardColour}\"/></g>\n");

    static void Part(StringBuilder sb, int number, InkStroke s, List<Vector2> path)
    {
        string d = PathData(path);
        sb.Append($"  <g id=\"part-{number}\" class=\"part\">\n");
        sb.Append($"    {StrokePath(s, path, "stroke")}\n");
        sb.Append($"    <path class=\"drawbox\" d=\"{d}\" data-radius=\"{F(DrawRadius(s.width))}\"/>\n");
        foreach (float f in CheckPlaces(path)) Circle(sb, "check", At(path, f), CheckRadius);
        int hints = Math.Clamp((int)MathF.Round(Length(path) / 80f) + 1, 4, 10);
        for (int i = 0; i < hints; i++) Circle(sb, "hint", At(path, (float)i / (hints - 1)), HintRadius);
        sb.Append("  </g>\n");
    }

    static string StrokePath(InkStroke s, List<Vector2> path, string? cls = null) =>
        $"<path{(cls != null ? $" class=\"{cls}\"" : "")} d=\"{PathData(path)}\" fill=\"none\" stroke=\"{Colour(s.ink)}\" stroke-width=\"{F(s.width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>";

    static void Circle(StringBuilder sb, string cls, Vector2 c, float r) =>
        sb.Append($"    <circle class=\"{cls}\" cx=\"{F(c.X)}\" cy=\"{F(c.Y)}\" r=\"{F(r)}\"/>\n");

    /// <summary>The points kept at least <see cref="Spacing"/> apart, the last one always kept.</summary>
    public static List<Vector2> Simplify(IReadOnlyList<Vector2> points)
    {
        var kept = new List<Vector2>();
        foreach (var raw in points)
        {
            var p = PuzzleDrawing.Clamp(raw);
            if (kept.Count == 0 || Vector2.Distance(kept[^1], p) >= Spacing) kept.Add(p);
        }
        if (points.Count > 0 && kept.Count > 1 && kept[^1] != PuzzleDrawing.Clamp(points[^1])) kept[^1] = PuzzleDrawing.Clamp(points[^1]);
        return kept;
    }

    static string PathData(List<Vector2> path)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < path.Count; i++) sb.Append(i == 0 ? "M " : " L ").Append(F(path[i].X)).Append(' ').Append(F(path[i].Y));
        return sb.ToString();
    }

    static (Vector2 lo, Vector2 hi) Bounds(IEnumerable<Vector2> points)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in points) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        if (lo.X > hi.X) return (new Vector2(360, 640), new Vector2(360, 640));
        return (lo, hi);
    }

    static float Length(IReadOnlyList<Vector2> path)
    {
        float total = 0;
        for (int i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);
        return total;
    }

    static Vector2 At(IReadOnlyList<Vector2> path, float fraction)
    {
        float target = fraction * Length(path);
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            if (target <= seg) return Vector2.Lerp(path[i - 1], path[i], seg > 0 ? target / seg : 0);
            target -= seg;
        }
        return path[^1];
    }

    /// <summary>Only a plain "#rrggbb" ink reaches the file.</summary>
    static string Colour(string ink) =>
        ink.Length == 7 && ink[0] == '#' && ink.Skip(1).All(Uri.IsHexDigit) ? ink : Ink;

    static string F(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
    static string Escape(string s) => System.Security.SecurityElement.Escape(s) ?? "";
}
