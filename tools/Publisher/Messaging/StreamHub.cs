using System.Threading.Channels;

namespace Scrivolo.Publisher;

/// <summary>
/// The streams open on this instance, by topic. Each has a bounded queue: a stream whose queue is full when a
/// message comes has fallen behind and is dropped (its connection aborted; the game resumes from its
/// Last-Event-ID), so a reader that stops reading costs at most its queue. At most <c>maxStreams</c> are open at
/// once. Any thread; <see cref="Deliver"/> one call at a time (the fan-out's contract).
/// </summary>
public sealed class StreamHub(int maxStreams, int queueLength)
{
    /// <summary>One open stream: read its channel until it completes.</summary>
    public sealed class Stream
    {
        internal readonly string[] topics;
        internal readonly Action abort;
        public readonly Channel<StoredMessage> channel;
        /// <summary>True once it was dropped for falling behind.</summary>
        public volatile bool fellBehind;
        /// <summary>When something was last queued to it (<see cref="Environment.TickCount64"/>): the heartbeat
        /// pings the streams that have been quiet for a beat.</summary>
        internal long lastQueued = Environment.TickCount64;

        internal Stream(string[] topics, int queueLength, Action abort)
        {
            this.topics = topics;
            this.abort = abort;
            channel = Channel.CreateBounded<StoredMessage>(new BoundedChannelOptions(queueLength)
            {
                SingleReader = true,
                SingleWriter = true,
                FullMode = BoundedChannelFullMode.Wait,
            });
        }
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
    /// <paramref name="abort"/> ends its connection when it falls behind.</summary>
    public Stream? TryOpen(IReadOnlyCollection<string> topics, Action abort)
    {
        var s = new Stream(topics.ToArray(), queueLength, abort);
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

    public void Close(Stream s)
    {
        Remove(s);
        s.channel.Writer.TryComplete();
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
                if (s.channel.Writer.TryWrite(m))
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
                    s.channel.Writer.TryComplete();
                    // The connection may be blocked in a write to a client that stopped reading: abort it off this thread.
                    ThreadPool.UnsafeQueueUserWorkItem(a => a(), s.abort, preferLocal: false);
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
                    if (now - s.lastQueued >= beatMs && s.channel.Writer.TryWrite(Ping))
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
        foreach (var s in all) s.channel.Writer.TryComplete();
    }
}
