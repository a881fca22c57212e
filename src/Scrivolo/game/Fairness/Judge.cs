using System.Numerics;

namespace Scrivolo.Game.Fairness;

/// <summary>
/// The trials that prove a level fair, played by a referee stroke by stroke: each part's path traced at a human speed
/// wins, and so does it drawn backwards; a stroke stopping at two thirds, a straight shortcut of a bending path, and
/// another part's path drawn for the current part are refused.
/// </summary>
public sealed class Judge(Referee referee)
{
    /// <summary>Below this bend a path counts as straight (its straight stroke is the right one).</summary>
    public const float StraightBend = 28f;

    public readonly Referee referee = referee;

    /// <summary>Every trial for one level whose document has been read.</summary>
    public IEnumerable<Finding> All(int id, LevelDocument doc) =>
        Traced(id, doc).Concat(Reversed(id, doc)).Concat(TwoThirds(id, doc))
            .Concat(Straight(id, doc)).Concat(OtherPart(id, doc)).ToList();

    /// <summary>Each part's path, traced at a human speed with a shaky hand, is accepted, and the last wins the level.</summary>
    public IEnumerable<Finding> Traced(int id, LevelDocument doc) => WholeLevel(id, doc, "traced", reversed: false);

    /// <summary>The same, each path drawn from its end to its start.</summary>
    public IEnumerable<Finding> Reversed(int id, LevelDocument doc) => WholeLevel(id, doc, "reversed", reversed: true);

    /// <summary>A stroke that stops two thirds of the way along a part's path is rejected.</summary>
    public IEnumerable<Finding> TwoThirds(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
        {
            if (!ReachPart(id, doc, j)) { yield return new(id, "two-thirds", $"could not reach part {j + 1}", part: j + 1); continue; }
            if (referee.Stroke(StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 3), 0f, 2f / 3f)))
                yield return new(id, "two-thirds", $"part {j + 1}: a stroke stopping at two thirds of the path is accepted (a check point is needed between two thirds and the end; on a closed loop the end is the start, so put one at about 0.85)", part: j + 1);
        }
    }

    /// <summary>A straight stroke from a part's start to its end is rejected when the path is not straight.</summary>
    public IEnumerable<Finding> Straight(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
        {
            var path = doc.parts[j].stroke;
            float bend = StrokeMaker.Bend(path);
            if (bend < StraightBend || Vector2.Distance(path[0], path[^1]) < 1f) continue;
            if (!ReachPart(id, doc, j)) { yield return new(id, "straight", $"could not reach part {j + 1}", part: j + 1); continue; }
            if (referee.Stroke(StrokeMaker.Human([path[0], path[^1]], Seed(id, j, 4))))
                yield return new(id, "straight", $"part {j + 1}: a straight stroke from its start to its end is accepted though the path bends {bend:0} away (a check point is needed on the far side)", part: j + 1);
        }
    }

    /// <summary>With several parts, drawing a later part's path while an earlier part is current is rejected.</summary>
    public IEnumerable<Finding> OtherPart(int id, LevelDocument doc)
    {
        for (int j = 0; j < doc.parts.Count; j++)
            for (int k = j + 1; k < doc.parts.Count; k++)
            {
                if (!ReachPart(id, doc, j)) { yield return new(id, "other-part", $"could not reach part {j + 1}", part: j + 1); continue; }
                if (referee.Stroke(StrokeMaker.Human(doc.parts[k].stroke, Seed(id, k, 5))))
                    yield return new(id, "other-part", $"drawing part {k + 1} while part {j + 1} is current is accepted", part: k + 1);
            }
    }

    IEnumerable<Finding> WholeLevel(int id, LevelDocument doc, string rule, bool reversed)
    {
        referee.Fresh(id, doc);
        for (int j = 0; j < doc.parts.Count; j++)
        {
            var stroke = reversed
                ? StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 2), 1f, 0f)
                : StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 1));
            if (!referee.Stroke(stroke))
            {
                yield return new(id, rule, $"part {j + 1}: its own path{(reversed ? " drawn backwards" : "")} at a human speed is rejected ({Why(doc.parts[j], stroke)})", part: j + 1);
                yield break;
            }
        }
        if (!referee.Won) yield return new(id, rule, "all parts accepted but the level is not won");
    }

    /// <summary>The level afresh with the parts before <paramref name="part"/> drawn; false if one was refused.</summary>
    bool ReachPart(int id, LevelDocument doc, int part)
    {
        referee.Fresh(id, doc);
        for (int j = 0; j < part; j++)
            if (!referee.Stroke(StrokeMaker.Human(doc.parts[j].stroke, Seed(id, j, 1)))) return false;
        return true;
    }

    /// <summary>What the judging saw of a stroke, in canvas terms: the share of points in the draw box and the check points missed.</summary>
    static string Why(LevelPartData part, List<Vector2> stroke)
    {
        int inside = stroke.Count(p => FileRules.Distance(part.drawBox, p) <= part.drawBoxRadius);
        int missed = part.checks.Count(c => !stroke.Any(p => Vector2.Distance(p, c.centre) <= c.radius));
        return $"{stroke.Count} points, {100f * inside / stroke.Count:0} % in the draw box, {missed} check point(s) missed";
    }

    static int Seed(int id, int part, int trial) => id * 1009 + part * 37 + trial;
}
