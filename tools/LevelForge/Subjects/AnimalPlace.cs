using System.Numerics;
using Scrivolo.LevelForge.Design;
using static Scrivolo.LevelForge.Design.Svg;

namespace Scrivolo.LevelForge.Subjects;

/// <summary>Where a drawing made around a home point goes: moved, scaled and maybe mirrored, for its art and its strokes alike.</summary>
internal readonly record struct AnimalPlace(Vector2 home, Vector2 at, float scale = 1f, bool mirror = false)
{
    public static AnimalPlace Home(Vector2 home) => new(home, home);

    public Vector2 this[Vector2 p] => at + new Vector2((p.X - home.X) * (mirror ? -scale : scale), (p.Y - home.Y) * scale);

    public List<Vector2> Map(IEnumerable<Vector2> points)
    {
        var self = this;
        return points.Select(p => self[p]).ToList();
    }

    /// <summary>Art drawn at the home point, shown at this place.</summary>
    public string Wrap(params string[] art) =>
        at == home && scale == 1f && !mirror
            ? string.Concat(art)
            : Group($"translate({Num.F(at.X)} {Num.F(at.Y)}) scale({S(mirror ? -scale : scale)} {S(scale)}) translate({Num.F(-home.X)} {Num.F(-home.Y)})", art);

    // Scales need more than the one decimal of Num.F.
    static string S(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
