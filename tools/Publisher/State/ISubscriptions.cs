namespace Scrivolo.Publisher;

/// <summary>What a token subscribed to: its topics and the log position of its last subscribe (where a stream
/// opened without a Last-Event-ID starts).</summary>
public sealed record Subscription(IReadOnlyCollection<string> topics, long position);

/// <summary>
/// The subscriptions, keyed by the SHA-256 of the game's token (the token itself is never kept), shared by every
/// instance of the server.
/// <para>Threading: any thread, any number of calls at once.</para>
/// <para>Expiry: a subscription lives <c>subscriptionHours</c> after its last subscribe; each subscribe renews the
/// whole token (all its topics) and moves its position. An expired token is unknown (the stream answers 403 and the
/// game subscribes again).</para>
/// </summary>
public interface ISubscriptions
{
    /// <summary>Adds <paramref name="topic"/> to the token's topics, sets its position, renews its expiry.</summary>
    Task SubscribeAsync(string tokenHash, string topic, long position, CancellationToken cancel = default);

    /// <summary>The token's live subscription, or null when it has none (never subscribed, or expired).</summary>
    Task<Subscription?> FindAsync(string tokenHash, CancellationToken cancel = default);
}
