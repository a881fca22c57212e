using System.Numerics;

namespace Scrivolo.Game.Fairness;

/// <summary>
/// Plays strokes on one level for the judge: a level afresh, then strokes one after another, each accepted or not
/// by the game's rule (85 % of the points on the level, every check point of the current part crossed).
/// </summary>
public abstract class Referee
{
    /// <summary>Level <paramref name="id"/> (read as <paramref name="doc"/>) loaded afresh: no part drawn yet.</summary>
    public abstract void Fresh(int id, LevelDocument doc);

    /// <summary>Draws one stroke (canvas units); true when it was accepted for the current part.</summary>
    public abstract bool Stroke(List<Vector2> canvasPoints);

    /// <summary>Every part has been accepted and the level is won.</summary>
    public abstract bool Won { get; }
}
