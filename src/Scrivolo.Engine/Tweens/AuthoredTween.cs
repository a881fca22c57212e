using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Tweens;

/// <summary>What an authored tween animates.</summary>
public enum TweenProperty { Scale, LocalMove, Fade }

/// <summary>
/// A tween the layout sets up on an object, as an editor would: a property, from and to values, a duration, an
/// easing and an id. Nothing runs until it is restarted, by itself or by id; a restart kills its running tween,
/// jumps to the start value and plays to the end.
/// </summary>
public sealed class AuthoredTween : Component
{
    public string id = "";
    public TweenProperty property = TweenProperty.Scale;
    /// <summary>Start and end values; for fades the alpha is their x.</summary>
    public Vector3 from, to = Vector3.One;
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    Tween? running;

    /// <summary>Restarts every authored tween with <paramref name="tweenId"/> on <paramref name="target"/>; returns how many.</summary>
    public static int RestartById(GameObject target, string tweenId)
    {
        int n = 0;
        var list = new List<AuthoredTween>();
        target.GetComponents(list);
        foreach (var t in list)
            if (t.id == tweenId) { t.Restart(); n++; }
        return n;
    }

    public bool isPlaying => running?.isActive ?? false;

    /// <summary>From the start value to the end value again, now.</summary>
    public void Restart()
    {
        running?.Kill();
        Apply(0f);
        var tweens = scene.tweens;
        if (delay > 0f)
        {
            running = tweens.Create(this, delay, _ => { }).OnComplete(Play);
            return;
        }
        Play();
    }

    void Play() => running = scene.tweens.Create(Target(), duration, Apply).SetEase(ease);

    object Target() => property == TweenProperty.Fade ? (object?)GetComponent<Graphic>() ?? this : transform;

    void Apply(float f)
    {
        var v = Vector3.Lerp(from, to, f);
        switch (property)
        {
            case TweenProperty.Scale: transform.localScale = v; break;
            case TweenProperty.LocalMove: transform.localPosition = v; break;
            case TweenProperty.Fade:
                if (GetComponent<Graphic>() is { } g) g.color = g.color.WithAlpha(v.X);
                else if (GetComponent<CanvasGroup>() is { } c) c.alpha = v.X;
                break;
        }
    }
}
