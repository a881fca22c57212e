using Scrivolo.Engine.Core;

namespace Scrivolo.Game;

/// <summary>A check point of a part: every one must be crossed by a stroke for the part to be accepted.</summary>
public sealed class LevelHint : Component
{
    /// <summary>Crossed by the running stroke.</summary>
    public bool pass;

    public void UpdateWhenCollision() => pass = true;
    public void ResetPass() => pass = false;
}
