using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Tests.Util;

/// <summary>The main-loop queue's drain with a time budget.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public void A_spent_budget_holds_back_what_other_threads_handed_in_and_the_rest_runs_at_the_next_drain_in_order()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                int n = i;
                queue.Enqueue(() => { ran.Add(n); Thread.Sleep(5); });
            }
        });
        worker.Start();
        worker.Join();
        var log = new MemoryLog();
        queue.Drain(log, 0.001);
        Assert.Equal([0], ran);
        queue.Drain(log, 0.001);
        Assert.Equal([0, 1], ran);
        queue.Drain(log);
        Assert.Equal([0, 1, 2], ran);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void What_the_main_thread_queues_runs_in_the_same_drain_whatever_the_budget()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        queue.Enqueue(() => { ran.Add(1); Thread.Sleep(5); });
        queue.Enqueue(() => { ran.Add(2); queue.Enqueue(() => ran.Add(3)); });
        queue.Drain(new MemoryLog(), 0.001);
        Assert.Equal([1, 2, 3], ran);
        Assert.Equal(0, queue.Count);
    }
}
