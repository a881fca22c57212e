namespace Scrivolo.Engine.Tweens;

/// <summary>The easings the game's tweens use. <see cref="OutQuad"/> is the default.</summary>
public enum Ease { OutQuad, Linear, InQuad, OutBack }

/// <summary>The easing functions, all mapping 0..1 onto a curve from 0 to 1.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutBack => OutBack(t),
        _ => t * (2f - t),
    };

    static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }
}
