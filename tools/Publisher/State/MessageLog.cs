namespace Scrivolo.Publisher;

/// <summary>
/// The embedded message log and fan-out: the last messages of each topic in this process, and each append handed
/// to this instance's streams under the same lock that gives it its id (so they get it once, in id order).
/// Any thread.
/// </summary>
/// <param name="firstId">Ids start after it; the server starts them from the clock, so ids stay increasing across
/// restarts and a game that reconnects after one is not taken for having seen the new messages.</param>
public sealed class MessageLog(int kept, long firstId = 0) : IMessageLog, IFanOut
{
    readonly Lock gate = new();
    readonly Dictionary<string, Queue<StoredMessage>> topics = new(StringComparer.Ordinal);
    Action<StoredMessage>? deliver;
    long lastId = firstId;

    public Task StartAsync(Action<StoredMessage> deliver, CancellationToken stop)
    {
        lock (gate) this.deliver = deliver;
        stop.Register(() => { lock (gate) this.deliver = null; });
        return Task.CompletedTask;
    }

    /// <summary>Keeps the message (the oldest of its topic goes beyond <c>kept</c>) and hands it to the streams.</summary>
    public StoredMessage Append(string topic, string json)
    {
        lock (gate)
        {
            var m = new StoredMessage(++lastId, topic, json);
            if (!topics.TryGetValue(topic, out var q)) topics[topic] = q = new Queue<StoredMessage>();
            q.Enqueue(m);
            while (q.Count > kept) q.Dequeue();
            deliver?.Invoke(m);
            return m;
        }
    }

    public Task<StoredMessage> AppendAsync(string topic, string json, CancellationToken cancel = default) =>
        Task.FromResult(Append(topic, json));

    public Task<IReadOnlyList<StoredMessage>> ReadAfterAsync(IReadOnlyCollection<string> topicNames, long after, CancellationToken cancel = default)
    {
        var list = new List<StoredMessage>();
        lock (gate)
            foreach (var topic in topicNames)
                if (topics.TryGetValue(topic, out var q)) list.AddRange(q.Where(m => m.id > after));
        list.Sort((a, b) => a.id.CompareTo(b.id));
        return Task.FromResult<IReadOnlyList<StoredMessage>>(list);
    }

    public Task<long> LastIdAsync(CancellationToken cancel = default)
    {
        lock (gate) return Task.FromResult(lastId);
    }

    /// <summary>The kept messages of a topic, oldest first.</summary>
    public IReadOnlyList<StoredMessage> Kept(string topic)
    {
        lock (gate) return topics.TryGetValue(topic, out var q) ? q.ToArray() : [];
    }
}
