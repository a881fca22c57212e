namespace Scrivolo.Publisher;

/// <summary>A pushed message as the server keeps it: its id (one sequence for the whole server), topic and JSON.</summary>
public sealed record StoredMessage(long id, string topic, string json)
{
    byte[]? frame;

    /// <summary>The message as the server-sent event a stream writes, encoded once for every stream that sends it.
    /// Any thread (two threads may both encode it; either copy is the same).</summary>
    internal byte[] Frame => frame ??= SseText.Event(null, json, id);

    // The encoded copy is not part of what the message is.
    public bool Equals(StoredMessage? other) => other is not null && id == other.id && topic == other.topic && json == other.json;

    public override int GetHashCode() => HashCode.Combine(id, topic, json);
}
