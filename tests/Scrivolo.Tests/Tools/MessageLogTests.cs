/*
 * Checks which messages a log keeps and which of them a stream is given when it opens, by pushing
 * numbered messages and reading back their ids.
 */
using Scrivolo.Publisher;

namespace Scrivolo.Tests.Tools;

/// <summary>The publisher's message log: what a reconnecting stream gets back.</summary>
public class MessageLogTests
{
    const string Token = "token-hash";

    [Fact]
    public void A_topic_keeps_its_last_messages_and_a_stream_resumes_after_the_id_it_names()
    {
        var log = new MessageLog(1000);
        log.Subscribe(Token, "t");
        // With room for 1000, pushing 1005 drops ids 1 to 5, so 6 to 1005 stay. The push to the
        // other topic must not show among them.
        for (int i = 1; i <= 1005; i++) log.Push("t", $"{{\"n\":{i}}}");
        log.Push("other", "{}");
        var kept = log.Kept("t");
        Assert.Equal(1000, kept.Count);
        Assert.Equal((6L, 1005L), (kept[0].id, kept[^1].id));

        Assert.NotNull(log.Open(Token, 0, out var all));
        Assert.Equal(1000, all.Count);
        Assert.NotNull(log.Open(Token, 1003, out var tail));
        Assert.Equal([1004L, 1005L], tail.Select(m => m.id));
        // Without an id, from where the token subscribed: only what came after.
        log.Subscribe(Token, "t");
        Assert.NotNull(log.Open(Token, null, out var fresh));
        Assert.Empty(fresh);
    }

    [Fact]
    public void An_open_stream_gets_each_later_message_of_its_topics_once()
    {
        var log = new MessageLog(10);
        log.Subscribe(Token, "a");
        var listener = log.Open(Token, null, out _)!;
        log.Push("a", "1");
        log.Push("b", "2");
        var (third, delivered) = log.Push("a", "3");
        Assert.Equal(1, delivered);
        // Closing first lets the read below come to an end; on an open channel it would wait
        // forever.
        log.Close(listener);
        Assert.Equal(["1", "3"], listener.channel.Reader.ReadAllAsync().ToBlockingEnumerable().Select(m => m.json));
        // Ids run across topics: the message to "b" took 2.
        Assert.Equal(3, third.id);
        Assert.Null(log.Open("never subscribed", null, out _));
    }
}
