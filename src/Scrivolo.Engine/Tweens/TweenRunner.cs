using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Tweens;

/// <summary>
/// Steps every running tween once per frame, after routines and before drawing, on game time.
/// Tweens whose target has been destroyed are dropped. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    readonly Scene scene;
    readonly List<Tween> tweens = new();

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int runningCount => tweens.Count(t => t.isActive);

    /// <summary>A tween of <paramref name="duration"/> seconds calling <paramref name="apply"/> with the eased
    /// fraction 0..1 every frame; the building block of every other tween.</summary>
    public Tween Create(object? target, float duration, Action<float> apply)
    {
        var t = new Tween(this, target, duration, apply, scene.time.time);
        tweens.Add(t);
        return t;
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>, often used as a timer.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Create(null, duration, f => onUpdate(from + (to - from) * f));

    /// <summary>Kills (without completing, unless asked) every running tween on <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (t.isActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public int KillById(object id, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (t.isActive && Equals(t.stringId, id)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>True when some running tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    internal void Step()
    {
        double now = scene.time.time;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.isActive) continue;
            if (TargetGone(t.target)) { t.state = TweenState.Killed; continue; }
            try { t.Step(now); }
            catch (Exception e)
            {
                t.state = TweenState.Killed;
                scene.LogException(e, $"Tween on {t.target?.ToString() ?? "a value"}");
            }
        }
        tweens.RemoveAll(static t => !t.isActive);
    }

    static bool TargetGone(object? target) => target switch
    {
        Component c => c.isDestroyed,
        GameObject g => g.isDestroyed,
        _ => false,
    };

    // ----- the tweens the game uses -----

    public Tween Fade(Graphic g, float endAlpha, float duration)
    {
        float start = g.color.a;
        return Create(g, duration, f => { var c = g.color; c.a = start + (endAlpha - start) * f; g.color = c; });
    }

    public Tween Fade(CanvasGroup group, float endAlpha, float duration)
    {
        float start = group.alpha;
        return Create(group, duration, f => group.alpha = start + (endAlpha - start) * f);
    }

    public Tween Scale(Transform t, Vector3 end, float duration)
    {
        var start = t.localScale;
        return Create(t, duration, f => t.localScale = Vector3.Lerp(start, end, f));
    }

    public Tween Move(Transform t, Vector3 endWorld, float duration)
    {
        var start = t.position;
        return Create(t, duration, f => t.position = Vector3.Lerp(start, endWorld, f));
    }

    public Tween LocalMove(Transform t, Vector3 endLocal, float duration)
    {
        var start = t.localPosition;
        return Create(t, duration, f => t.localPosition = Vector3.Lerp(start, endLocal, f));
    }

    /// <summary>Moves through world points joined by straight segments, at even speed along the whole path.</summary>
    public Tween Path(Transform t, Vector3[] points, float duration)
    {
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        var path = (Vector3[])points.Clone();
        var cumulative = new float[path.Length];
        for (int i = 1; i < path.Length; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        float total = cumulative[^1];
        return Create(t, duration, f => t.position = PointAlong(path, cumulative, total, f)).SetEase(Ease.Linear);
    }

    static Vector3 PointAlong(Vector3[] path, float[] cumulative, float total, float f)
    {
        if (total <= 0f || path.Length == 1) return path[0];
        float d = Math.Clamp(f, 0f, 1f) * total;
        int i = Array.BinarySearch(cumulative, d);
        if (i >= 0) return path[i];
        i = ~i;
        if (i >= path.Length) return path[^1];
        float seg = cumulative[i] - cumulative[i - 1];
        return seg <= 0f ? path[i] : Vector3.Lerp(path[i - 1], path[i], (d - cumulative[i - 1]) / seg);
    }
}
