using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Actions handed over from any thread to run on the main loop. One lock guards each enqueue and dequeue; the
/// owner's frame step drains the queue, running each action outside the lock, so an action enqueued during the
/// drain runs in the same drain. An action that throws is logged; the drain stops there and the rest runs next frame.
/// </summary>
public sealed class MainThreadQueue
{
    readonly Queue<(Action action, int thread)> queue = new();
    readonly Lock gate = new();

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) queue.Enqueue((action, Environment.CurrentManagedThreadId));
    }

    public int Count { get { lock (gate) return queue.Count; } }

    /// <summary>Runs queued actions until the queue is empty or one fails. Main thread.</summary>
    public void Drain(ILog log) => Drain(log, long.MaxValue);

    /// <summary>As <see cref="Drain(ILog)"/>, but once <paramref name="budgetSeconds"/> have passed (after at
    /// least one action) it stops at the first action handed in from another thread: that one and the rest run at the
    /// next drain, so threads that keep enqueuing cannot hold the frame. Actions enqueued on the main thread never
    /// wait for the budget, so what the game itself queues runs in the frame it expects. Main thread.</summary>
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
                if (!queue.TryPeek(out var head) || (spent && head.thread != self)) return;
                next = queue.Dequeue().action;
            }
            try { next(); }
            catch (Exception e)
            {
                log.Error($"Queued action failed: {e.GetType().Name}: {e.Message}");
                return;
            }
        }
    }
}
