using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Actions handed over from any thread to run on the main loop. One lock guards each enqueue and dequeue; the
/// owner's frame step drains the queue, running each action outside the lock, so an action enqueued during the
/// drain runs in the same drain. An action that throws is logged; the drain stops there and the rest runs next frame.
/// </summary>
public sealed class MainThreadQueue
{
    // What the draining thread queued and what other threads queued, apart, so a spent budget can hold back the
    // others' without holding back the owner's; the numbers keep the order across both.
    readonly Queue<(Action action, long order, int thread)> fromOwner = new(), fromOthers = new();
    readonly Lock gate = new();
    long nextOrder;
    // The thread that drains (the main thread), known from the first drain on.
    int owner = -1;

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        int thread = Environment.CurrentManagedThreadId;
        lock (gate) (thread == owner ? fromOwner : fromOthers).Enqueue((action, nextOrder++, thread));
    }

    public int Count { get { lock (gate) return fromOwner.Count + fromOthers.Count; } }

    /// <summary>Runs queued actions in the order they were queued until the queue is empty or one fails. Main thread.</summary>
    public void Drain(ILog log) => Drain(log, long.MaxValue);

    /// <summary>As <see cref="Drain(ILog)"/>, but once <paramref name="budgetSeconds"/> have passed (after at
    /// least one action) what other threads handed in waits for the next drain, so threads that keep enqueuing cannot
    /// hold the frame. Actions enqueued on the main thread never wait for the budget, also those queued behind another
    /// thread's: they run in the frame the game expects. Main thread.</summary>
    public void Drain(ILog log, double budgetSeconds) =>
        Drain(log, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budgetSeconds * System.Diagnostics.Stopwatch.Frequency));

    void Drain(ILog log, long deadline)
    {
        int self = Environment.CurrentManagedThreadId;
        for (bool first = true; ; first = false)
        {
            bool spent = !first && deadline != long.MaxValue && System.Diagnostics.Stopwatch.GetTimestamp() >= deadline;
            Action next;
            lock (gate)
            {
                if (owner != self) Adopt(self);
                bool mine = fromOwner.TryPeek(out var m), theirs = fromOthers.TryPeek(out var t);
                if (mine && (spent || !theirs || m.order < t.order)) next = fromOwner.Dequeue().action;
                else if (theirs && !spent) next = fromOthers.Dequeue().action;
                else return;
            }
            try { next(); }
            catch (Exception e)
            {
                log.Error($"Queued action failed: {e.GetType().Name}: {e.Message}");
                return;
            }
        }
    }

    /// <summary>A new draining thread (the first drain): what is queued is sorted again by who queued it.</summary>
    void Adopt(int self)
    {
        owner = self;
        // Each queue is in order already, so a merge restores the order of all (by hand: a sort of these tuples would
        // be compiled at run time, in the first frame).
        int count = fromOwner.Count + fromOthers.Count;
        if (count == 0) return;
        var all = new (Action action, long order, int thread)[count];
        for (int i = 0; i < count; i++)
        {
            bool ownerFirst = fromOthers.Count == 0 || (fromOwner.Count > 0 && fromOwner.Peek().order < fromOthers.Peek().order);
            all[i] = ownerFirst ? fromOwner.Dequeue() : fromOthers.Dequeue();
        }
        foreach (var e in all) (e.thread == self ? fromOwner : fromOthers).Enqueue(e);
    }
}
