using System.Threading.Channels;

namespace Scrivolo.Publisher;

/// <summary>
/// Subscriptions, the last messages of each topic and the open streams. Messages get one increasing id across the
/// server; a stream opened with the last id its client saw gets every kept message after it, then the live ones,
/// with no gap and no repeat (the backlog is taken and the stream registered under the lock pushes take). A stream
/// opened without an id starts where the token last subscribed. Tokens are kept only as their SHA-256. Any thread.
/// </summary>
/// <param name="firstId">Ids start after it; the server starts them from the clock, so ids stay increasing across
/// restarts and a game that reconnects after one is not taken for having seen the new messages.</param>
public sealed class MessageLog(int kept, long firstId = 0)
{
    internal sealed class Subscriber
    {
        public readonly HashSet<string> topics = new(StringComparer.Ordinal);
        public long position;
    }

    /// <summary>One open stream: read its channel until the client goes.</summary>
    public sealed class Listener
    {
        internal Subscriber subscriber = null!;
        public readonly Channel<StoredMessage> channel = Channel.CreateUnbounded<StoredMessage>(new UnboundedChannelOptions { SingleReader = true });
    }

    readonly Lock gate = new();
    readonly Dictionary<string, Queue<StoredMessage>> topics = new(StringComparer.Ordinal);
    readonly Dictionary<string, Subscriber> subscribers = new(StringComparer.Ordinal);
    readonly List<Listener> listeners = new();
    long lastId = firstId;

    public int openStreams { get { lock (gate) return listeners.Count; } }

    public void Subscribe(string tokenHash, string topic)
    {
        lock (gate)
        {
            if (!subscribers.TryGetValue(tokenHash, out var s)) subscribers[tokenHash] = s = new Subscriber();
            s.topics.Add(topic);
            s.position = lastId;
        }
    }

    /// <summary>Opens a stream for a subscribed token, with the kept messages after <paramref name="after"/>
    /// (its own subscription point when null); null when the token never subscribed.</summary>
    public Listener? Open(string tokenHash, long? after, out List<StoredMessage> backlog)
    {
        lock (gate)
        {
            backlog = new();
            if (!subscribers.TryGetValue(tokenHash, out var s)) return null;
            long from = after ?? s.position;
            foreach (var topic in s.topics)
                if (topics.TryGetValue(topic, out var q)) backlog.AddRange(q.Where(m => m.id > from));
            backlog.Sort((a, b) => a.id.CompareTo(b.id));
            var l = new Listener { subscriber = s };
            listeners.Add(l);
            return l;
        }
    }

    public void Close(Listener l)
    {
        lock (gate) listeners.Remove(l);
        l.channel.Writer.TryComplete();
    }

    /// <summary>Ends every open stream.</summary>
    public void CloseAll()
    {
        Listener[] all;
        lock (gate)
        {
            all = listeners.ToArray();
            listeners.Clear();
        }
        foreach (var l in all) l.channel.Writer.TryComplete();
    }

    /// <summary>Keeps the message (the oldest of its topic goes beyond <c>kept</c>) and hands it to every open
    /// stream of a subscriber of the topic; returns it and how many streams got it.</summary>
    public (StoredMessage message, int delivered) Push(string topic, string json)
    {
        lock (gate)
        {
            var m = new StoredMessage(++lastId, topic, json);
            if (!topics.TryGetValue(topic, out var q)) topics[topic] = q = new Queue<StoredMessage>();
            q.Enqueue(m);
            while (q.Count > kept) q.Dequeue();
            int delivered = 0;
            foreach (var l in listeners)
                if (l.subscriber.topics.Contains(topic) && l.channel.Writer.TryWrite(m)) delivered++;
            return (m, delivered);
        }
    }

    /// <summary>The kept messages of a topic, oldest first.</summary>
    public IReadOnlyList<StoredMessage> Kept(string topic)
    {
        lock (gate) return topics.TryGetValue(topic, out var q) ? q.ToArray() : [];
    }
}
