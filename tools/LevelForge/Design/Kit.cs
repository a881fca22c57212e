using System.Numerics;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Design;

/// <summary>
/// The game's drawing style in one place: one ink for every outline, a few line weights, soft card backgrounds,
/// and the faces, sparkles and shadows every picture shares.
/// </summary>
public static class Kit
{
    // Ink and weights: outlines are always Ink; main shapes Bold, details Mid, small marks Fine.
    public const string Ink = "#3b2f4a";
    public const string White = "#ffffff";
    public const float Bold = 8f, Mid = 6f, Fine = 4f;

    // Card backgrounds (pale, so the picture reads) and a night one.
    public const string Mint = "#c9f0dd", Lemon = "#fff3c4", Sky = "#d4ecff", Peach = "#ffe1d2", Lilac = "#e6dcff",
        Leaf = "#e1f3c2", Rose = "#ffdbe6", Sand = "#f6e7cf", Night = "#3d4a7a";

    // Friendly colours for things.
    public const string Red = "#ff6b6b", Pink = "#ff8db3", Orange = "#ffa94d", Yellow = "#ffd45c", Green = "#6fc25c",
        Teal = "#5fc6bd", Blue = "#6aa8ff", Purple = "#c7a4f2", Brown = "#b9835a", Tan = "#f6d29a", Grey = "#c9c3d6",
        Cream = "#fff6e0", Blush = "#ff6f91";

    /// <summary>The rounded card behind every picture (the picture lives between y 210 and 1070).</summary>
    public static string Card(string color) => Rect(40, 210, 640, 860, color, rx: 56);

    public const float CardTop = 210, CardBottom = 1070, CardLeft = 40, CardRight = 680;

    /// <summary>Ground across the bottom of the card from height <paramref name="y"/>, gently wavy, following the card's corners.</summary>
    public static string Ground(string color, float y = 945, float wave = 14) =>
        Path($"M 40 {Num.F(y)} Q 200 {Num.F(y - wave)} 360 {Num.F(y)} Q 520 {Num.F(y + wave)} 680 {Num.F(y - 4)} L 680 1014 " +
             "A 56 56 0 0 1 624 1070 L 96 1070 A 56 56 0 0 1 40 1014 Z", color);

    /// <summary>A few soft white dots on the card (fixed places, picked by <paramref name="pattern"/> 0–3).</summary>
    public static string Dots(int pattern = 0, float opacity = 0.55f)
    {
        var sets = new (float x, float y, float r)[][]
        {
            [(120, 300, 10), (600, 280, 14), (580, 760, 9), (130, 820, 12), (610, 520, 7), (100, 560, 8)],
            [(110, 260, 8), (640, 330, 11), (620, 900, 9), (90, 700, 13), (560, 240, 7), (150, 980, 9)],
            [(150, 250, 12), (590, 300, 8), (640, 640, 10), (80, 480, 9), (600, 1000, 12), (110, 1010, 7)],
            [(90, 360, 9), (630, 250, 12), (650, 780, 8), (100, 900, 10), (500, 1020, 9), (260, 250, 7)],
        };
        return string.Concat(sets[((pattern % 4) + 4) % 4].Select(d => Circle(d.x, d.y, d.r, White, opacity: opacity)));
    }

    /// <summary>A flat table top or floor from height <paramref name="y"/> down, its front edge ruled in ink.</summary>
    public static string Tabletop(string color, float y, float edgeOpacity = 1) =>
        Ground(color, y, 0) + Line($"M 40 {Num.F(y)} L 680 {Num.F(y)}", Ink, Mid, edgeOpacity);

    /// <summary>The sea across the bottom of the card from height 900, in even waves, following the card's corners.</summary>
    public static string Sea(string color) =>
        Path("M 40 900 Q 120 880 200 900 Q 280 920 360 900 Q 440 880 520 900 Q 600 920 680 900 L 680 1014 A 56 56 0 0 1 624 1070 L 96 1070 A 56 56 0 0 1 40 1014 Z", color);

    /// <summary>A flat-bottomed white cloud with no outline, for the sky behind a picture; <paramref name="s"/> scales it about (x, y).</summary>
    public static string FlatCloud(float x, float y, float s, float opacity) =>
        Path($"M {Num.F(x - 70 * s)} {Num.F(y + 24 * s)} Q {Num.F(x - 86 * s)} {Num.F(y - 14 * s)} {Num.F(x - 44 * s)} {Num.F(y - 14 * s)} Q {Num.F(x - 34 * s)} {Num.F(y - 52 * s)} {Num.F(x + 6 * s)} {Num.F(y - 44 * s)} " +
             $"Q {Num.F(x + 44 * s)} {Num.F(y - 60 * s)} {Num.F(x + 56 * s)} {Num.F(y - 16 * s)} Q {Num.F(x + 90 * s)} {Num.F(y - 8 * s)} {Num.F(x + 74 * s)} {Num.F(y + 24 * s)} Z", White, opacity: opacity);

    /// <summary>A far-off bird in flight: two ink arcs like a flat "m", <paramref name="halfWidth"/> either side of (x, y).</summary>
    public static string Gull(float x, float y, float halfWidth = 26, float rise = 16) =>
        Line($"M {Num.F(x - halfWidth)} {Num.F(y)} Q {Num.F(x - halfWidth / 2)} {Num.F(y - rise)} {Num.F(x)} {Num.F(y)} Q {Num.F(x + halfWidth / 2)} {Num.F(y - rise)} {Num.F(x + halfWidth)} {Num.F(y)}", Ink, Fine);

    /// <summary>
    /// Overlapping circles, and maybe a rounded bar along their foot, with one ink outline round the lot: every ink rim
    /// first, then every fill (a cloud, a leafy crown, a guitar's two bouts).
    /// </summary>
    public static string Blobs(string fill, IEnumerable<(float x, float y, float r)> circles, (float x, float y, float w, float h, float rx)? bar = null)
    {
        var list = circles.ToList();
        string Bar(float grow, string f) => bar is { } b ? Rect(b.x - grow, b.y - grow, b.w + 2 * grow, b.h + 2 * grow, f, rx: b.rx + grow) : "";
        return string.Concat(list.Select(c => Circle(c.x, c.y, c.r + Bold / 2, Ink))) + Bar(Bold / 2, Ink)
             + string.Concat(list.Select(c => Circle(c.x, c.y, c.r - Bold / 2, fill))) + Bar(-Bold / 2, fill);
    }

    /// <summary>A soft shadow under something standing at (cx, cy).</summary>
    public static string Shadow(float cx, float cy, float rx, float ry = 14) => Ellipse(cx, cy, rx, ry, Ink, opacity: 0.13f);

    /// <summary>A thick coloured stroke with an ink outline showing 6 either side (a tail, a handle, a branch).</summary>
    public static string Thick(string d, string color, float width) => Line(d, Ink, width + 12) + Line(d, color, width);

    /// <summary>A shine: a short white curve on a rounded surface.</summary>
    public static string Shine(string d, float width = 12, float opacity = 0.6f) => Line(d, White, width, opacity);

    /// <summary>One open eye with a highlight, centred at (x, y).</summary>
    public static string Eye(float x, float y, float size = 12) =>
        Ellipse(x, y, size, size * 1.3f, Ink) + Circle(x - size * 0.3f, y - size * 0.5f, size * 0.38f, White);

    /// <summary>Two open eyes with highlights, centred at (x1, y) and (x2, y).</summary>
    public static string Eyes(float x1, float x2, float y, float size = 12) => Eye(x1, y, size) + Eye(x2, y, size);

    /// <summary>One happy closed eye (an upside-down arc) centred at (x, y).</summary>
    public static string HappyEye(float x, float y, float size = 12, float width = Mid) =>
        Line($"M {Num.F(x - size * 1.4f)} {Num.F(y + size * 0.6f)} Q {Num.F(x)} {Num.F(y - size)} {Num.F(x + size * 1.4f)} {Num.F(y + size * 0.6f)}", Ink, width);

    /// <summary>Two happy closed eyes (upside-down arcs).</summary>
    public static string HappyEyes(float x1, float x2, float y, float size = 12, float width = Mid) =>
        HappyEye(x1, y, size, width) + HappyEye(x2, y, size, width);

    /// <summary>A small closed smile (or a frown with a negative depth).</summary>
    public static string Smile(float cx, float cy, float halfWidth = 14, float depth = 8, float width = Mid) =>
        Line($"M {Num.F(cx - halfWidth)} {Num.F(cy)} Q {Num.F(cx)} {Num.F(cy + depth * 2)} {Num.F(cx + halfWidth)} {Num.F(cy)}", Ink, width);

    /// <summary>A wide open laughing mouth with a tongue.</summary>
    public static string Laugh(float cx, float cy, float halfWidth = 30, float depth = 34)
    {
        float l = cx - halfWidth, r = cx + halfWidth, b = cy + depth;
        return Path($"M {Num.F(l)} {Num.F(cy)} Q {Num.F(cx)} {Num.F(cy + 5)} {Num.F(r)} {Num.F(cy)} Q {Num.F(r - 3)} {Num.F(b)} {Num.F(cx)} {Num.F(b)} Q {Num.F(l + 3)} {Num.F(b)} {Num.F(l)} {Num.F(cy)} Z", Ink, Ink, Mid)
             + Path($"M {Num.F(cx - halfWidth * 0.6f)} {Num.F(b - depth * 0.22f)} Q {Num.F(cx)} {Num.F(b - depth * 0.7f)} {Num.F(cx + halfWidth * 0.6f)} {Num.F(b - depth * 0.22f)} Q {Num.F(cx)} {Num.F(b + 2)} {Num.F(cx - halfWidth * 0.6f)} {Num.F(b - depth * 0.22f)} Z", "#ff7f9b");
    }

    /// <summary>Rosy cheeks.</summary>
    public static string Cheeks(float x1, float x2, float y, float rx = 20, float ry = 11) =>
        Ellipse(x1, y, rx, ry, Blush, opacity: 0.4f) + Ellipse(x2, y, rx, ry, Blush, opacity: 0.4f);

    /// <summary>A four-pointed twinkle star.</summary>
    public static string Twinkle(float x, float y, float r, string fill = Yellow)
    {
        float k = r * 0.22f;
        return Path($"M {Num.F(x)} {Num.F(y - r)} Q {Num.F(x + k)} {Num.F(y - k)} {Num.F(x + r)} {Num.F(y)} Q {Num.F(x + k)} {Num.F(y + k)} {Num.F(x)} {Num.F(y + r)} " +
                    $"Q {Num.F(x - k)} {Num.F(y + k)} {Num.F(x - r)} {Num.F(y)} Q {Num.F(x - k)} {Num.F(y - k)} {Num.F(x)} {Num.F(y - r)} Z", fill, Ink, Fine);
    }

    /// <summary>Twinkles that pulse in pose 2: the usual "well done" around a finished picture.</summary>
    public static Piece Sparkles(params (float x, float y, float r)[] stars) =>
        Piece.Anim("pulse", null, stars.Select(s => Twinkle(s.x, s.y, s.r)).ToArray());

    /// <summary>A five-pointed star.</summary>
    public static string Star(float cx, float cy, float r, string fill = Yellow, float width = Mid)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++) pts.Add(Shapes.OnCircle(new Vector2(cx, cy), i % 2 == 0 ? r : r * 0.45f, -90 + i * 36));
        return Polygon(pts, fill, Ink, width);
    }

    /// <summary>A heart with its point at the bottom, centred at (cx, cy).</summary>
    public static string Heart(float cx, float cy, float size, string fill = Red, float width = Fine)
    {
        float s = size;
        return Path($"M {Num.F(cx)} {Num.F(cy + s * 0.8f)} C {Num.F(cx - s * 1.3f)} {Num.F(cy - s * 0.1f)} {Num.F(cx - s * 0.7f)} {Num.F(cy - s * 1.1f)} {Num.F(cx)} {Num.F(cy - s * 0.45f)} " +
                    $"C {Num.F(cx + s * 0.7f)} {Num.F(cy - s * 1.1f)} {Num.F(cx + s * 1.3f)} {Num.F(cy - s * 0.1f)} {Num.F(cx)} {Num.F(cy + s * 0.8f)} Z", fill, Ink, width);
    }

    /// <summary>Three wisps of steam rising from (x, y): put it in a "bob" piece.</summary>
    public static string Steam(float x, float y, float height = 90, float gap = 34)
    {
        string Wisp(float wx) => Line(PathBuilder.Smooth(Shapes.Wave(new Vector2(wx, y), new Vector2(wx, y - height), 10, 1.5f)), White, 9, 0.9f);
        return Wisp(x - gap) + Wisp(x) + Wisp(x + gap);
    }

    /// <summary>Musical notes (pose 2 of anything that sings or plays).</summary>
    public static string Note(float x, float y, float size = 20, string fill = Ink) =>
        Ellipse(x, y, size * 0.7f, size * 0.5f, fill, rotate: -20) + Line($"M {Num.F(x + size * 0.6f)} {Num.F(y - size * 0.15f)} L {Num.F(x + size * 0.6f)} {Num.F(y - size * 2.2f)} Q {Num.F(x + size * 1.2f)} {Num.F(y - size * 1.8f)} {Num.F(x + size * 1.4f)} {Num.F(y - size * 1.2f)}", fill, size * 0.25f);
}
