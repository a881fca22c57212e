using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Game;

/// <summary>
/// A hint marker along a part's path: hidden until a hint is bought; while shown it counts as a collider for
/// strokes and pulses when a stroke first crosses it.
/// </summary>
public sealed class HintDot : Component
{
    const float PulseScale = 1.5f;
    const float PulseHalf = 0.25f;

    /// <summary>Crossed by the running stroke.</summary>
    public bool pass;

    /// <summary>First crossing in a stroke: marks it and pulses it (up to 1.5 over 0.25 s, then back to 1).</summary>
    public void UpdateWhenCollision()
    {
        if (pass) return;
        pass = true;
        var tweens = scene.tweens;
        tweens.Scale(transform, new Vector3(PulseScale), PulseHalf)
              .OnComplete(() => tweens.Scale(transform, Vector3.One, PulseHalf));
    }

    public void ResetPass() => pass = false;
    public void UseHint() => gameObject.SetActive(true);
    public void HideHint() => gameObject.SetActive(false);
}
