namespace Scrivolo.Publisher;

/// <summary>
/// The shared state one server runs on: message log, fan-out, subscriptions and analytics store. The embedded set
/// keeps everything in this process (and analytics in SQLite); another set shares them between instances.
/// Disposed with the server.
/// </summary>
public sealed record PublisherBackends(IMessageLog messages, IFanOut fanOut, ISubscriptions subscriptions, IAnalyticsStore analytics) : IAsyncDisposable
{
    /// <summary>This process only: the log in memory (ids from the clock), analytics in <c>analyticsDb</c>.</summary>
    public static PublisherBackends Embedded(PublisherConfig config)
    {
        var log = new MessageLog(config.messagesKept, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000);
        return new PublisherBackends(log, log, new Subscriptions(TimeSpan.FromHours(config.subscriptionHours)),
            new AnalyticsStore(config.analyticsDb, config.analyticsMaxWaiting));
    }

    /// <summary>State shared between instances: the log, fan-out and subscriptions in Redis at <paramref name="redis"/>
    /// and analytics in PostgreSQL at <paramref name="analyticsDb"/>; either left null stays embedded.</summary>
    public static async Task<PublisherBackends> SharedAsync(PublisherConfig config, string? redis, string? analyticsDb, ILogger? log = null)
    {
        RedisState? shared = null;
        try
        {
            if (redis != null) shared = await RedisState.ConnectAsync(redis, config.messagesKept, TimeSpan.FromHours(config.subscriptionHours), log);
            IAnalyticsStore analytics = analyticsDb != null
                ? await PostgresAnalyticsStore.OpenAsync(analyticsDb, config.analyticsMaxWaiting, log)
                : new AnalyticsStore(config.analyticsDb, config.analyticsMaxWaiting);
            if (shared != null) return new PublisherBackends(shared, shared, shared, analytics);
            var embedded = new MessageLog(config.messagesKept, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000);
            return new PublisherBackends(embedded, embedded, new Subscriptions(TimeSpan.FromHours(config.subscriptionHours)), analytics);
        }
        catch
        {
            if (shared != null) await shared.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await analytics.DisposeAsync();
        foreach (var part in new object[] { messages, fanOut, subscriptions }.Distinct())
            if (part is IAsyncDisposable d) await d.DisposeAsync();
            else if (part is IDisposable s) s.Dispose();
    }
}
