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

    public async ValueTask DisposeAsync()
    {
        await analytics.DisposeAsync();
        foreach (var part in new object[] { messages, fanOut, subscriptions }.Distinct())
            if (part is IAsyncDisposable d) await d.DisposeAsync();
            else if (part is IDisposable s) s.Dispose();
    }
}
