namespace Scrivolo.Publisher;

/// <summary>
/// The kept messages of every topic, shared by every instance of the server.
/// <para>Threading: any thread, any number of calls at once.</para>
/// <para>Ids: the message <see cref="AppendAsync"/> returns has an id greater than that of every message whose append
/// completed before it began, on any instance and across restarts, so a game that resumes after the last id it saw,
/// wherever it reconnects, gets only what is newer. Ids need not be consecutive.</para>
/// <para>Trimming: each topic keeps at least its last <c>messagesKept</c> messages (older ones may go).</para>
/// </summary>
public interface IMessageLog
{
    /// <summary>Keeps the message under a new id; the fan-out hands it to the streams (see <see cref="IFanOut"/>).</summary>
    Task<StoredMessage> AppendAsync(string topic, string json, CancellationToken cancel = default);

    /// <summary>The kept messages of <paramref name="topics"/> with an id above <paramref name="after"/>, oldest first
    /// (ascending id, topics merged).</summary>
    Task<IReadOnlyList<StoredMessage>> ReadAfterAsync(IReadOnlyCollection<string> topics, long after, CancellationToken cancel = default);

    /// <summary>The highest id appended so far (or below every id still to come): where a new subscription starts.</summary>
    Task<long> LastIdAsync(CancellationToken cancel = default);
}
