using System.Diagnostics.CodeAnalysis;
using System.Threading.Tasks.Sources;

namespace Scrivolo.Publisher;

/// <summary>
/// The streams open on this instance, by topic. Each has a bounded queue: a stream whose queue is full when a
/// message comes has fallen behind and is dropped (its connection aborted; the game resumes from its
/// Last-Event-ID), so a reader that stops reading costs at most its queue. At most <c>maxStreams</c> are open at
/// once. Any thread; <see cref="Deliver"/> one call at a time (the fan-out's contract).
/// </summary>
public sealed class StreamHub(int maxStreams, int queueLength)
{
    /// <summary>One open stream and its queue: read it (<see cref="WaitToReadAsync"/>, <see cref="TryRead"/>) until it
    /// completes. Its own small queue rather than a channel: a held stream keeps one object and a short array instead
    /// of a channel's six (about 0.6 KiB), and a message wakes its reader with no allocation.</summary>
    public sealed class Stream : IValueTaskSource<bool>, IThreadPoolWorkItem
    {
        internal readonly string[] topics;
        readonly Action<object?> abort;
        readonly object? abortState;
        readonly int capacity;
        /// <summary>The queue, oldest at <see cref="head"/>; it grows as needed up to <see cref="capacity"/>.</summary>
        StoredMessage[] items = [];
        int head, count;
        bool completed, waiting;
        // Continuations run from the thread pool work item below, never on a writer's thread.
        ManualResetValueTaskSourceCore<bool> waiter;
        /// <summary>True once it was dropped for falling behind.</summary>
        public volatile bool fellBehind;
        /// <summary>True once its reader closed it: its connection may serve another request by then, and is not
        /// aborted for it.</summary>
        volatile bool ended;
        /// <summary>When something was last queued to it (<see cref="Environment.TickCount64"/>): the heartbeat
        /// pings the streams that have been quiet for a beat.</summary>
        internal long lastQueued = Environment.TickCount64;

        internal Stream(string[] topics, int queueLength, Action<object?> abort, object? abortState)
        {
            this.topics = topics;
            this.abort = abort;
            this.abortState = abortState;
            capacity = Math.Max(1, queueLength);
        }

        internal void End() => ended = true;

        /// <summary>Ends its connection (it fell behind), unless its reader closed it meanwhile.</summary>
        internal void Abort()
        {
            if (!ended) abort(abortState);
        }

        /// <summary>Messages waiting to be read.</summary>
        public int Count { get { lock (this) return count; } }

        /// <summary>Queues <paramref name="m"/>; false when the queue is full or completed. Any thread.</summary>
        public bool TryWrite(StoredMessage m)
        {
            lock (this)
            {
                if (completed || count == capacity) return false;
                if (count == items.Length)
                {
                    var grown = new StoredMessage[Math.Min(capacity, Math.Max(4, items.Length * 2))];
                    for (int i = 0; i < count; i++) grown[i] = items[(head + i) % items.Length];
                    items = grown;
                    head = 0;
                }
                items[(head + count) % items.Length] = m;
                count++;
                if (!Wake()) return true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return true;
        }

        /// <summary>Ends the queue: what is in it may still be read, then <see cref="WaitToReadAsync"/> answers false.
        /// Any thread, any number of times.</summary>
        public void Complete()
        {
            lock (this)
            {
                if (completed) return;
                completed = true;
                if (!Wake()) return;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>The next message, oldest first. The reader's thread only.</summary>
        public bool TryRead([MaybeNullWhen(false)] out StoredMessage m)
        {
            lock (this)
            {
                if (count == 0)
                {
                    m = null;
                    return false;
                }
                m = items[head];
                items[head] = null!;
                head = (head + 1) % items.Length;
                count--;
                return true;
            }
        }

        /// <summary>True once there is a message to read, false once the queue completed empty. One wait at a time.</summary>
        public ValueTask<bool> WaitToReadAsync()
        {
            lock (this)
            {
                if (count > 0) return new ValueTask<bool>(true);
                if (completed) return new ValueTask<bool>(false);
                waiter.Reset();
                waiting = true;
                return new ValueTask<bool>(this, waiter.Version);
            }
        }

        /// <summary>Under the lock: whether a waiting reader is to be woken (outside it).</summary>
        bool Wake()
        {
            if (!waiting) return false;
            waiting = false;
            return true;
        }

        // The reader looks again once woken: it finds a message, or the queue completed.
        void IThreadPoolWorkItem.Execute() => waiter.SetResult(true);

        bool IValueTaskSource<bool>.GetResult(short token) => waiter.GetResult(token);
        ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => waiter.GetStatus(token);
        void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            waiter.OnCompleted(continuation, state, token, flags);
    }

    /// <summary>Queued by the heartbeat to a quiet stream: send a "ping" (it is no message and has no id).</summary>
    public static readonly StoredMessage Ping = new(0, "", "");

    readonly Lock gate = new();
    readonly Dictionary<string, HashSet<Stream>> byTopic = new(StringComparer.Ordinal);
    int open, dropped;
    Timer? heartbeat;

    public int openStreams { get { lock (gate) return open; } }
    /// <summary>Streams dropped so far for falling behind.</summary>
    public int droppedStreams => Volatile.Read(ref dropped);
    public int capacity => maxStreams;

    /// <summary>Registers a stream of <paramref name="topics"/>; null when <c>maxStreams</c> are open.
    /// <paramref name="abort"/>(<paramref name="abortState"/>) ends its connection when it falls behind (a callback
    /// and its state rather than a closure: a held stream keeps no delegate of its own).</summary>
    public Stream? TryOpen(IReadOnlyCollection<string> topics, Action<object?> abort, object? abortState = null)
    {
        var s = new Stream(topics.ToArray(), queueLength, abort, abortState);
        lock (gate)
        {
            if (open >= maxStreams) return null;
            open++;
            foreach (var t in s.topics)
            {
                if (!byTopic.TryGetValue(t, out var set)) byTopic[t] = set = new();
                set.Add(s);
            }
        }
        return s;
    }

    /// <summary>The reader's end of a stream: it leaves its topics and its connection is no longer aborted for it.</summary>
    public void Close(Stream s)
    {
        s.End();
        Remove(s);
        s.Complete();
    }

    bool Remove(Stream s)
    {
        lock (gate)
        {
            bool was = false;
            foreach (var t in s.topics)
                if (byTopic.TryGetValue(t, out var set) && set.Remove(s))
                {
                    was = true;
                    if (set.Count == 0) byTopic.Remove(t);
                }
            if (was) open--;
            return was;
        }
    }

    /// <summary>Queues the message to every stream of its topic; drops those that fell behind. Returns how many got it.</summary>
    public int Deliver(StoredMessage m)
    {
        List<Stream>? behind = null;
        int delivered = 0;
        lock (gate)
        {
            if (!byTopic.TryGetValue(m.topic, out var set)) return 0;
            // Encoded here, once, rather than by each of the streams.
            _ = m.Frame;
            long now = Environment.TickCount64;
            foreach (var s in set)
                if (s.TryWrite(m))
                {
                    delivered++;
                    s.lastQueued = now;
                }
                else (behind ??= new()).Add(s);
        }
        if (behind != null)
            foreach (var s in behind)
                if (Remove(s))
                {
                    Interlocked.Increment(ref dropped);
                    s.fellBehind = true;
                    s.Complete();
                    // The connection may be blocked in a write to a client that stopped reading: abort it off this thread.
                    ThreadPool.UnsafeQueueUserWorkItem(static d => d.Abort(), s, preferLocal: false);
                }
        return delivered;
    }

    /// <summary>Pings every stream quiet for <paramref name="beat"/> or more, checking a few times a beat: one timer
    /// for all the streams rather than one per stream and wait.</summary>
    public void StartHeartbeat(TimeSpan beat)
    {
        long beatMs = Math.Max(1, (long)beat.TotalMilliseconds);
        var every = TimeSpan.FromMilliseconds(Math.Max(10, beatMs / 4));
        var timer = new Timer(_ => Beat(beatMs), null, Timeout.Infinite, Timeout.Infinite);
        lock (gate)
        {
            heartbeat?.Dispose();
            heartbeat = timer;
        }
        timer.Change(every, every);
    }

    public void StopHeartbeat()
    {
        lock (gate)
        {
            heartbeat?.Dispose();
            heartbeat = null;
        }
    }

    /// <summary>Queues a ping to each stream with nothing queued for <paramref name="beatMs"/>; a stream whose queue
    /// is full is behind and gets none (the next message drops it).</summary>
    internal void Beat(long beatMs)
    {
        lock (gate)
        {
            long now = Environment.TickCount64;
            foreach (var set in byTopic.Values)
                foreach (var s in set)
                    if (now - s.lastQueued >= beatMs && s.TryWrite(Ping))
                        s.lastQueued = now;
        }
    }

    /// <summary>How many open streams take <paramref name="topic"/>.</summary>
    public int StreamsOn(string topic)
    {
        lock (gate) return byTopic.TryGetValue(topic, out var set) ? set.Count : 0;
    }

    /// <summary>Ends every open stream (shutting down, or a test: the clients reconnect).</summary>
    public void CloseAll()
    {
        List<Stream> all;
        lock (gate)
        {
            all = byTopic.Values.SelectMany(s => s).Distinct().ToList();
            byTopic.Clear();
            open = 0;
        }
        foreach (var s in all) s.Complete();
    }
}
