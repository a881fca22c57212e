using System.Collections;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Routines;

/// <summary>
/// Runs frame-stepped routines (iterators) hosted by components. A routine runs to its first yield when it is
/// started, then resumes when what it yielded is over: null (the next frame), <see cref="WaitForSeconds"/>
/// (game time), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, another iterator
/// (run nested) or a <see cref="RoutineHandle"/> (wait for it). A wait never ends in the frame it began.
/// A routine stops with its host: when the host is disabled, deactivated or destroyed. Main thread only.
/// </summary>
public sealed class RoutineRunner
{
    // Frame times accumulate 1/60 s steps; a wait that is due within this much counts as over.
    const double Epsilon = 1e-6;

    enum Wait { NextFrame, GameTime, RealTime, EndOfFrame, Handle }

    sealed class Routine
    {
        public required Component owner;
        public required RoutineHandle handle;
        public readonly Stack<IEnumerator> stack = new();
        public Wait wait;
        public double until;
        public RoutineHandle? waitFor;
        public int yieldFrame;
        public bool yieldedAtEnd;
    }

    readonly Scene scene;
    readonly List<Routine> routines = new();
    RoutinePhase phase = RoutinePhase.Frame;

    internal RoutineRunner(Scene scene) => this.scene = scene;

    /// <summary>Number of routines still running (for tests and diagnostics).</summary>
    public int runningCount => routines.Count(r => !r.handle.isDone);

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        // Awake may already start routines: the owner counts once it is awoken, enabled and active.
        if (owner.isDestroyed || !owner.awoken || !owner.isActiveAndEnabled) return new RoutineHandle(RoutineState.Stopped);
        var r = new Routine { owner = owner, handle = new RoutineHandle(RoutineState.Running) };
        r.stack.Push(routine);
        routines.Add(r);
        Advance(r);
        return r.handle;
    }

    internal void Stop(Component owner, RoutineHandle? handle)
    {
        if (handle == null || handle.isDone) return;
        foreach (var r in routines)
            if (r.handle == handle && r.owner == owner) { r.handle.state = RoutineState.Stopped; return; }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner && !r.handle.isDone) r.handle.state = RoutineState.Stopped;
    }

    internal void Step(RoutinePhase stepPhase)
    {
        phase = stepPhase;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.handle.isDone) continue;
            if (!r.owner.live || r.owner.isDestroyed) { r.handle.state = RoutineState.Stopped; continue; }
            if (Ready(r)) Advance(r);
        }
        if (stepPhase == RoutinePhase.Frame) ResumeHandleWaiters(n);
        routines.RemoveAll(static r => r.handle.isDone);
        phase = RoutinePhase.Frame;
    }

    // A routine waiting on one that ended later in this pass goes on in the same frame, as a nested iterator
    // would, whatever order the two were started in. Only waits begun in an earlier frame count, so each
    // routine resumes at most once here and one that keeps yielding finished handles cannot spin.
    void ResumeHandleWaiters(int n)
    {
        int frame = scene.time.frameCount;
        bool resumed = true;
        while (resumed)
        {
            resumed = false;
            for (int i = 0; i < n; i++)
            {
                var r = routines[i];
                if (r.handle.isDone || r.wait != Wait.Handle || !r.waitFor!.isDone || r.yieldFrame >= frame) continue;
                if (!r.owner.live || r.owner.isDestroyed) { r.handle.state = RoutineState.Stopped; continue; }
                Advance(r);
                resumed = true;
            }
        }
    }

    bool Ready(Routine r)
    {
        var clock = scene.time;
        bool laterFrame = r.yieldFrame < clock.frameCount;
        if (phase == RoutinePhase.EndOfFrame)
            return r.wait == Wait.EndOfFrame && (laterFrame || !r.yieldedAtEnd);
        return r.wait switch
        {
            Wait.NextFrame => laterFrame,
            Wait.GameTime => laterFrame && clock.time + Epsilon >= r.until,
            Wait.RealTime => laterFrame && clock.realtimeSinceStartup + Epsilon >= r.until,
            Wait.Handle => r.waitFor!.isDone,
            _ => false,
        };
    }

    void Advance(Routine r)
    {
        var clock = scene.time;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                scene.LogException(e, $"Routine of {r.owner}");
                r.handle.state = RoutineState.Stopped;
                return;
            }
            if (r.handle.isDone) return; // stopped from inside itself
            if (!more) { r.stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.yieldFrame = clock.frameCount;
            r.yieldedAtEnd = phase == RoutinePhase.EndOfFrame;
            r.waitFor = null;
            switch (y)
            {
                case null: r.wait = Wait.NextFrame; break;
                case WaitForSeconds w: r.wait = Wait.GameTime; r.until = clock.time + w.seconds; break;
                case WaitForSecondsRealtime w: r.wait = Wait.RealTime; r.until = clock.realtimeSinceStartup + w.seconds; break;
                case WaitForEndOfFrame: r.wait = Wait.EndOfFrame; break;
                case RoutineHandle h: r.wait = Wait.Handle; r.waitFor = h; break;
                default: r.wait = Wait.NextFrame; break;
            }
            return;
        }
        r.handle.state = RoutineState.Completed;
    }
}
