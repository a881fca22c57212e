/*
 * Drives a Messaging object directly, with no server, over a message log, a table of subscriptions
 * that last an hour, and a stream hub. Make joins the three, and each test then subscribes a
 * token, appends or pushes messages and opens a stream. What the stream gets back, as backlog or
 * from its queue, is compared with the ids that were stored.
 */
using Scrivolo.Publisher;

namespace Scrivolo.Tests.Tools;

/// <summary>The publisher's message log, subscriptions and streams: what a reconnecting stream gets back.</summary>
public class MessageLogTests
{
    const string Token = "token-hash";

    static Messaging Make(int kept, out MessageLog log, int maxStreams = 100, int queue = 100)
    {
        log = new MessageLog(kept);
        var m = new Messaging(log, new Subscriptions(TimeSpan.FromHours(1)), new StreamHub(maxStreams, queue));
        // The callback is what links storing to delivery, and it captures m, so it can only be
        // given once m is built.
        log.StartAsync(s => m.streams.Deliver(s), CancellationToken.None);
        return m;
    }

    [Fact]
    public async Task A_topic_keeps_its_last_messages_and_a_stream_resumes_after_the_id_it_names()
    {
        var messaging = Make(1000, out var log);
        await messaging.SubscribeAsync(Token, "t");
        for (int i = 1; i <= 1005; i++) log.Append("t", $"{{\"n\":{i}}}");
        log.Append("other", "{}");
        var kept = log.Kept("t");
        Assert.Equal(1000, kept.Count);
        // With room for 1000, appending 1005 drops ids 1 to 5.
        Assert.Equal((6L, 1005L), (kept[0].id, kept[^1].id));

        var (all, _) = await messaging.OpenAsync(Token, 0, _ => { });
        Assert.Equal(1000, all!.backlog.Count);
        // The id named is the last one seen, so 1003 itself is left out, and so is 1006, which
        // went to another topic.
        var (tail, _) = await messaging.OpenAsync(Token, 1003, _ => { });
        Assert.Equal([1004L, 1005L], tail!.backlog.Select(m => m.id));
        // Without an id, from where the token subscribed: only what came after.
        await messaging.SubscribeAsync(Token, "t");
        var (fresh, _) = await messaging.OpenAsync(Token, null, _ => { });
        Assert.Empty(fresh!.backlog);
    }

    [Fact]
    public async Task An_open_stream_gets_each_later_message_of_its_topics_once()
    {
        var messaging = Make(10, out _);
        await messaging.SubscribeAsync(Token, "a");
        var (opened, _) = await messaging.OpenAsync(Token, null, _ => { });
        await messaging.PushAsync("a", "1");
        await messaging.PushAsync("b", "2");
        var (third, delivered) = await messaging.PushAsync("a", "3");
        Assert.Equal(1, delivered);
        // Closing keeps what is already queued readable, and lets the wait below return false
        // instead of hanging.
        messaging.streams.Close(opened!.stream);
        var queued = new List<string>();
        while (opened.stream.TryRead(out var m)) queued.Add(m.json);
        Assert.Equal(["1", "3"], queued);
        Assert.False(await opened.stream.WaitToReadAsync());
        // Ids run across topics: the push to b took 2.
        Assert.Equal(3, third.id);
        Assert.Equal(Messaging.Refusal.NotSubscribed, (await messaging.OpenAsync("never subscribed", null, _ => { })).refusal);
    }
}
