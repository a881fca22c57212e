namespace Scrivolo.Publisher;

/// <summary>
/// Push messaging over the shared state: subscribe, open a stream (its backlog then the live messages, with no gap
/// and no repeat), push. Any thread.
/// </summary>
public sealed class Messaging(IMessageLog log, ISubscriptions subscriptions, StreamHub streams)
{
    public readonly StreamHub streams = streams;
    public readonly IMessageLog log = log;

    public int openStreams => streams.openStreams;

    public async Task SubscribeAsync(string tokenHash, string topic, CancellationToken cancel = default) =>
        await subscriptions.SubscribeAsync(tokenHash, topic, await log.LastIdAsync(cancel), cancel);

    /// <summary>An open stream: send <see cref="backlog"/>, then the stream's messages with an id above
    /// <see cref="sent"/> (raise it as you send).</summary>
    public sealed record Opened(StreamHub.Stream stream, IReadOnlyList<StoredMessage> backlog, long sent);

    public enum Refusal { None, NotSubscribed, Full }

    /// <summary>Opens a stream for the token with the kept messages after <paramref name="after"/> (where it last
    /// subscribed when null); <paramref name="abort"/>(<paramref name="abortState"/>) ends its connection if it falls
    /// behind.</summary>
    public async Task<(Opened? opened, Refusal refusal)> OpenAsync(string tokenHash, long? after, Action<object?> abort, object? abortState = null,
        CancellationToken cancel = default)
    {
        var sub = await subscriptions.FindAsync(tokenHash, cancel);
        if (sub == null) return (null, Refusal.NotSubscribed);
        // Registered before the backlog is read: a message pushed meanwhile is in one or both, never in neither.
        var stream = streams.TryOpen(sub.topics, abort, abortState);
        if (stream == null) return (null, Refusal.Full);
        try
        {
            long from = after ?? sub.position;
            var backlog = await log.ReadAfterAsync(sub.topics, from, cancel);
            return (new Opened(stream, backlog, backlog.Count > 0 ? Math.Max(from, backlog[^1].id) : from), Refusal.None);
        }
        catch
        {
            streams.Close(stream);
            throw;
        }
    }

    /// <summary>Keeps the message and sends it to every stream of its topic; returns it and how many streams of
    /// this instance take the topic.</summary>
    public async Task<(StoredMessage message, int delivered)> PushAsync(string topic, string json, CancellationToken cancel = default)
    {
        var m = await log.AppendAsync(topic, json, cancel);
        return (m, streams.StreamsOn(topic));
    }

    /// <summary>Ends every open stream (its clients reconnect).</summary>
    public void DropStreams() => streams.CloseAll();
}
