using System.Numerics;
using System.Text.Json;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Physics;

namespace Scrivolo.Game.Fairness;

/// <summary>The rules a level file must keep that can be seen in the file itself, once the game's loader has read it.</summary>
public static class FileRules
{
    public const float CanvasWidth = 720, CanvasHeight = 1280, PictureTop = 200, PictureBottom = 1080;
    /// <summary>How far a hint marker may sit from its stroke and still count as on it.</summary>
    const float OnPath = 6f;

    /// <summary>Two to five check points per part, and each lies on its part's draw box.</summary>
    public static IEnumerable<Finding> Checks(int id, LevelDocument doc)
    {
        for (int i = 0; i < doc.parts.Count; i++)
        {
            var p = doc.parts[i];
            if (p.checks.Count is < 2 or > 5)
                yield return new(id, "checks", $"part {i + 1} has {p.checks.Count} check points (two to five)");
            for (int c = 0; c < p.checks.Count; c++)
            {
                float d = Distance(p.drawBox, p.checks[c].centre);
                if (d > p.drawBoxRadius)
                    yield return new(id, "checks", $"part {i + 1}: check point {c + 1} at {Show(p.checks[c].centre)} is {d:0.#} from the draw box's centre line (draw box radius {p.drawBoxRadius:0.#})");
            }
        }
    }

    /// <summary>Four to ten hint markers per part, each on the stroke, in the stroke's order.</summary>
    public static IEnumerable<Finding> Hints(int id, LevelDocument doc)
    {
        for (int i = 0; i < doc.parts.Count; i++)
        {
            var p = doc.parts[i];
            if (p.hints.Count is < 4 or > 10)
                yield return new(id, "hints", $"part {i + 1} has {p.hints.Count} hint markers (four to ten)");
            int from = 0;
            for (int h = 0; h < p.hints.Count; h++)
            {
                var c = p.hints[h].centre;
                int at = FirstNear(p.stroke, c, from);
                if (at >= 0) { from = at; continue; }
                yield return Distance(p.stroke, c) > OnPath
                    ? new(id, "hints", $"part {i + 1}: hint marker {h + 1} at {Show(c)} is not on the stroke")
                    : new(id, "hints", $"part {i + 1}: hint marker {h + 1} at {Show(c)} comes before the previous marker along the stroke");
                break;
            }
        }
    }

    /// <summary>Everything on the 720 × 1280 canvas; the picture between y 200 and 1080.</summary>
    public static IEnumerable<Finding> Canvas(int id, LevelDocument doc)
    {
        foreach (var (pose, pieces) in new[] { ("pose 1", doc.before), ("pose 2", doc.after) })
            foreach (var piece in pieces)
            {
                var b = piece.bounds;
                if (b.x < 0 || b.y < PictureTop || b.xMax > CanvasWidth || b.yMax > PictureBottom)
                    yield return new(id, "canvas", $"a {pose} piece{Named(piece)} covers x {b.x:0}..{b.xMax:0}, y {b.y:0}..{b.yMax:0}: outside the canvas or the picture band y {PictureTop:0}..{PictureBottom:0}");
            }
        for (int i = 0; i < doc.parts.Count; i++)
        {
            var p = doc.parts[i];
            float r = p.drawBoxRadius;
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var q in p.drawBox) { lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q); }
            if (lo.X - r < 0 || lo.Y - r < 0 || hi.X + r > CanvasWidth || hi.Y + r > CanvasHeight)
                yield return new(id, "canvas", $"part {i + 1}: the draw box reaches x {lo.X - r:0}..{hi.X + r:0}, y {lo.Y - r:0}..{hi.Y + r:0}, off the canvas");
            if (lo.Y < PictureTop || hi.Y > PictureBottom)
                yield return new(id, "canvas", $"part {i + 1}: the stroke runs y {lo.Y:0}..{hi.Y:0}, outside the picture band");
        }
        if (doc.offset.X is < 0 or > CanvasWidth || doc.offset.Y is < 0 or > CanvasHeight)
            yield return new(id, "canvas", $"the offset {Show(doc.offset)} is off the canvas");
    }

    /// <summary>The win sound is one the game knows; a known sound whose file is not there yet is only a warning.</summary>
    public static IEnumerable<Finding> Sound(int id, LevelDocument doc, ContentStore content)
    {
        if (doc.sound is not { } name) yield break;
        if (!LevelSounds(content).Contains(name))
        {
            yield return new(id, "sound", $"data-sound \"{name}\" is not one of the level sounds in Sounds/catalogue.json");
            yield break;
        }
        if (!content.Exists($"Sounds/Levels/{name}.ogg") && !content.Exists($"Sounds/Levels/{name}.wav"))
            yield return new(id, "sound", $"the level sound \"{name}\" has no file yet", warning: true);
    }

    /// <summary>The level sound names from the catalogue, the one list every tool reads.</summary>
    public static IReadOnlySet<string> LevelSounds(ContentStore content)
    {
        using var json = JsonDocument.Parse(content.ReadText("Sounds/catalogue.json"));
        return json.RootElement.GetProperty("levelSounds").EnumerateArray().Select(e => e.GetString() ?? "").ToHashSet(StringComparer.Ordinal);
    }

    static int FirstNear(List<Vector2> path, Vector2 c, int from)
    {
        for (int j = from; j < path.Count; j++)
        {
            if (Vector2.Distance(path[j], c) <= OnPath) return j;
            if (j + 1 < path.Count && SegmentDistance(path[j], path[j + 1], c) <= OnPath) return j;
        }
        return -1;
    }

    /// <summary>Distance from a point to a polyline.</summary>
    public static float Distance(IReadOnlyList<Vector2> line, Vector2 p)
    {
        if (line.Count == 1) return Vector2.Distance(line[0], p);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++) best = MathF.Min(best, SegmentDistance(line[i], line[i + 1], p));
        return best;
    }

    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p) => MathF.Sqrt(PolylineCollider2D.DistanceSquaredToSegment(p, a, b));

    static string Show(Vector2 v) => $"({v.X:0.#}, {v.Y:0.#})";
    static string Named(LevelPiece p) => p.id.Length > 0 ? $" \"{p.id}\"" : "";
}
