namespace Scrivolo.Publisher;

/// <summary>The embedded subscriptions: in this process, each token until <c>lifetime</c> after its last subscribe
/// (expired ones are swept as new ones come). Any thread.</summary>
public sealed class Subscriptions(TimeSpan lifetime, TimeProvider? clock = null) : ISubscriptions
{
    sealed class Entry
    {
        /// <summary>Replaced, never changed: a token has a topic or two, and a lookup hands the array out as it is.</summary>
        public string[] topics = [];
        public long position;
        public DateTimeOffset expires;
    }

    readonly TimeProvider clock = clock ?? TimeProvider.System;
    readonly Lock gate = new();
    readonly Dictionary<string, Entry> tokens = new(StringComparer.Ordinal);
    DateTimeOffset nextSweep;

    public int count { get { lock (gate) return tokens.Count; } }

    public Task SubscribeAsync(string tokenHash, string topic, long position, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (now >= nextSweep) Sweep(now);
            if (!tokens.TryGetValue(tokenHash, out var e) || e.expires <= now) tokens[tokenHash] = e = new Entry();
            if (Array.IndexOf(e.topics, topic) < 0) e.topics = [.. e.topics, topic];
            e.position = position;
            e.expires = now + lifetime;
        }
        return Task.CompletedTask;
    }

    public Task<Subscription?> FindAsync(string tokenHash, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow();
        lock (gate)
            return Task.FromResult(tokens.TryGetValue(tokenHash, out var e) && e.expires > now
                ? new Subscription(e.topics, e.position)
                : null);
    }

    void Sweep(DateTimeOffset now)
    {
        foreach (var (key, e) in tokens)
            if (e.expires <= now) tokens.Remove(key);
        nextSweep = now + TimeSpan.FromTicks(Math.Max(lifetime.Ticks / 10, TimeSpan.TicksPerSecond));
    }
}
