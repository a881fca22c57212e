using Scrivolo.Platform;
using Scrivolo.Util;

namespace Scrivolo.Tests.Util;

/// <summary>The main-loop queue's drain with a time budget.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public void A_drain_with_a_budget_stops_when_it_is_spent_and_the_rest_runs_at_the_next_drain_in_order()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            queue.Enqueue(() => { ran.Add(n); Thread.Sleep(5); });
        }
        var log = new MemoryLog();
        queue.Drain(log, 0.001);
        Assert.Equal([0], ran);
        queue.Drain(log, 0.001);
        Assert.Equal([0, 1], ran);
        // Without a budget an action enqueued during the drain still runs in the same drain.
        queue.Enqueue(() => queue.Enqueue(() => ran.Add(9)));
        queue.Drain(log);
        Assert.Equal([0, 1, 2, 9], ran);
        Assert.Equal(0, queue.Count);
    }
}
