/*
 * Checks which queued actions MainThreadQueue.Drain runs once its time budget is spent, depending
 * on the thread that queued them. Worker threads are started and joined before the drain, so the
 * queue's content and order are fixed and no timing race decides a result. Actions write to a
 * list, which is compared after each drain.
 */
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
                // The loop variable is shared by all the lambdas, so without this copy every
                // action would add 3.
                int n = i;
                // The sleep of 5 ms outlasts the budget of 0.001, so a single worker action spends
                // it.
                queue.Enqueue(() => { ran.Add(n); Thread.Sleep(5); });
            }
        });
        worker.Start();
        worker.Join();
        var log = new MemoryLog();
        // The budget is still unspent when the first action starts, so even a tiny one lets a
        // drain make progress: 0 runs, 1 and 2 wait.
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
        // Starts with the budget already spent and queues 3 from inside the drain, which must pick
        // it up before returning.
        queue.Enqueue(() => { ran.Add(2); queue.Enqueue(() => ran.Add(3)); });
        queue.Drain(new MemoryLog(), 0.001);
        Assert.Equal([1, 2, 3], ran);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void What_the_main_thread_queues_behind_another_threads_actions_still_runs_once_the_budget_is_spent()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        var log = new MemoryLog();
        queue.Drain(log); // the main thread drains from now on
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                int n = i;
                queue.Enqueue(() => { ran.Add($"worker {n}"); Thread.Sleep(5); });
            }
        });
        worker.Start();
        worker.Join();
        queue.Enqueue(() => ran.Add("main 1"));
        queue.Enqueue(() => { ran.Add("main 2"); queue.Enqueue(() => ran.Add("main 3")); });

        // Worker 0 uses up the budget; the main thread's actions then overtake workers 1 and 2,
        // which keep their places.
        queue.Drain(log, 0.001);
        Assert.Equal(["worker 0", "main 1", "main 2", "main 3"], ran);
        Assert.Equal(2, queue.Count);
        // Within the budget everything runs in the order it was queued.
        queue.Enqueue(() => ran.Add("main 4"));
        queue.Drain(log);
        Assert.Equal(["worker 0", "main 1", "main 2", "main 3", "worker 1", "worker 2", "main 4"], ran);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void What_was_queued_before_the_first_drain_is_told_apart_by_who_queued_it_and_keeps_its_order()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        // Join makes the order of calls the order in the queue, even though each call uses a
        // thread of its own.
        void FromWorker(string name)
        {
            var worker = new Thread(() => queue.Enqueue(() => { ran.Add(name); Thread.Sleep(5); }));
            worker.Start();
            worker.Join();
        }
        // Nothing has drained yet, so no thread is known as the main one while these four are
        // queued alternately.
        FromWorker("worker 1");
        queue.Enqueue(() => ran.Add("main 1"));
        FromWorker("worker 2");
        queue.Enqueue(() => ran.Add("main 2"));

        // The first drain makes this thread the main thread: once the budget is spent, its own actions still run
        // and the worker's second waits.
        queue.Drain(new MemoryLog(), 0.001);
        Assert.Equal(["worker 1", "main 1", "main 2"], ran);
        queue.Drain(new MemoryLog());
        Assert.Equal(["worker 1", "main 1", "main 2", "worker 2"], ran);
    }
}
