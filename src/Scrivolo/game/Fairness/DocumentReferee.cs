using System.Numerics;

namespace Scrivolo.Game.Fairness;

/// <summary>
/// Judges strokes on a level document alone, the way the play screen's colliders do: a point counts when it lies on
/// any part's draw box or check point, and a stroke is accepted when at least 85 % of its points count and it
/// crossed every check point of the current part. Runs inside the game without a second scene.
/// </summary>
public sealed class DocumentReferee : Referee
{
    LevelDocument doc = new();
    int current;

    public override void Fresh(int id, LevelDocument doc)
    {
        this.doc = doc;
        current = 0;
    }

    public override bool Won => current >= doc.parts.Count;

    public override bool Stroke(List<Vector2> canvasPoints)
    {
        // The play screen judges only strokes of more than two points.
        if (Won || canvasPoints.Count <= 2) return false;
        int inside = canvasPoints.Count(OnLevel);
        var part = doc.parts[current];
        bool crossed = part.checks.All(c => canvasPoints.Any(p => Vector2.Distance(p, c.centre) <= c.radius));
        if ((float)inside / canvasPoints.Count < GameController.AcceptRatio || !crossed) return false;
        current++;
        return true;
    }

    bool OnLevel(Vector2 p)
    {
        foreach (var part in doc.parts)
        {
            if (FileRules.Distance(part.drawBox, p) <= part.drawBoxRadius) return true;
            foreach (var c in part.checks)
                if (Vector2.Distance(p, c.centre) <= c.radius) return true;
        }
        return false;
    }
}
