namespace Scrivolo.Engine.Tweens;

public enum TweenState { Running, Completed, Killed }

public enum LoopType { Restart }

/// <summary>
/// A window of game time on one property of one target. It reads its start value when it is created, writes
/// the eased value every frame in the tween step, and on reaching the end writes the end value and runs its
/// completion callback. Kill stops it without completing; tweens on the same property run side by side.
/// A tween dies with its target. Main thread only.
/// </summary>
public sealed class Tween
{
    static long s_nextId;
    public readonly long id = Interlocked.Increment(ref s_nextId);

    internal readonly TweenRunner runner;
    /// <summary>What the tween animates (a transform, a graphic, an alpha group), or null for a plain timer.</summary>
    public readonly object? target;
    public readonly float duration;
    internal readonly Action<float> apply;
    internal readonly double startTime;

    Ease ease = Ease.OutQuad;
    Func<float, float>? curve;
    int loops = 1;
    Action? onComplete;

    /// <summary>An id given by the layout, for restarting or killing by id.</summary>
    public object? stringId { get; private set; }
    public TweenState state { get; internal set; }
    public bool isActive => state == TweenState.Running;

    internal Tween(TweenRunner runner, object? target, float duration, Action<float> apply, double startTime)
    {
        this.runner = runner;
        this.target = target;
        this.duration = duration;
        this.apply = apply;
        this.startTime = startTime;
        // A tween of no duration shows its end value at once; its callback runs in the frame's tween step.
        if (duration <= 0f) apply(1f);
    }

    public Tween SetEase(Ease e) { ease = e; curve = null; return this; }
    /// <summary>Eases by a curve over 0..1 (as an authored animation curve would).</summary>
    public Tween SetEase(Func<float, float> easingCurve) { curve = easingCurve; return this; }
    /// <summary>Repeats the tween; -1 loops without end, each loop starting again from the beginning.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween SetId(object id) { stringId = id; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first and
    /// runs its callback. A tween that has ended is left alone.</summary>
    public void Kill(bool complete = false)
    {
        if (state != TweenState.Running) return;
        if (complete) { Finish(); return; }
        state = TweenState.Killed;
    }

    internal void Step(double now)
    {
        if (duration <= 0f) { Finish(); return; }
        double elapsed = now - startTime;
        if (loops >= 0 && elapsed + 1e-6 >= duration * Math.Max(1, loops)) { Finish(); return; }
        apply(Eval((float)(elapsed % duration / duration)));
    }

    float Eval(float t) => curve != null ? curve(t) : Easing.Evaluate(ease, t);

    void Finish()
    {
        apply(Eval(1f));
        state = TweenState.Completed;
        var cb = onComplete;
        onComplete = null;
        cb?.Invoke();
    }
}
