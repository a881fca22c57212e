/*
 * Checks a message stream at three levels: the text of one event, the queue and heartbeat inside
 * StreamHub, and a whole stream over HTTP. The event text is compared with what the platform's own
 * formatter writes, so the expected form is not spelled out here. The queue tests write and read a
 * stream directly, first on one thread to fix order and limits, then on two to check that a
 * waiting reader is woken. In the HTTP test the platform's parser reads the pings and the message,
 * and the client then leaves.
 */
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text;
using Scrivolo.Engine.Services;
using Scrivolo.Publisher;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Tools;

/// <summary>A stream's events are the standard server-sent event text, a quiet stream is pinged every beat, and a
/// client that goes away frees its stream while it waits.</summary>
public class PublisherStreamTests
{
    [Theory]
    [InlineData("ping", "", null)]
    [InlineData(null, """{"data":{"a":"x\ny"}}""", 1798832979073001L)]
    [InlineData(null, "first\nsecond\r\nthird", 7L)]
    [InlineData("note", "ends with a line break\n", null)]
    [InlineData(null, "é ✓ 🎨", 0L)]
    public async Task An_event_is_written_as_the_standard_formatter_writes_it(string? type, string data, long? id)
    {
        // A null id stays null and writes no id line, while 0 is a real id; the last case keeps
        // the two apart.
        var item = new SseItem<string>(data, type) { EventId = id?.ToString() };
        using var expected = new MemoryStream();
        await SseFormatter.WriteAsync(ToAsync(item), expected);
        // Compared as text, so that a failure shows the differing lines and not byte numbers.
        Assert.Equal(Encoding.UTF8.GetString(expected.ToArray()), Encoding.UTF8.GetString(SseText.Event(type, data, id)));
    }

    static async IAsyncEnumerable<SseItem<string>> ToAsync(SseItem<string> item)
    {
        await Task.Yield();
        yield return item;
    }

    [Fact]
    public void The_heartbeat_pings_only_quiet_streams_and_never_grows_a_full_queue()
    {
        var hub = new StreamHub(10, 2);
        var quiet = hub.TryOpen(["q"], _ => { })!;
        var busy = hub.TryOpen(["b"], _ => { })!;
        var full = hub.TryOpen(["f"], _ => { })!;
        hub.Deliver(new StoredMessage(1, "f", "{}"));
        hub.Deliver(new StoredMessage(2, "f", "{}"));
        // Sets all three back by a minute, past the 30-second beat, instead of waiting. The
        // delivery on the next line makes busy recent again, so only quiet and full are due for a
        // ping.
        quiet.lastQueued = busy.lastQueued = full.lastQueued = Environment.TickCount64 - 60_000;
        hub.Deliver(new StoredMessage(3, "b", "{}"));
        hub.Beat(30_000);
        // The ping is one shared object, so it can be recognised by reference and costs no new
        // message per stream.
        Assert.True(quiet.TryRead(out var ping) && ReferenceEquals(ping, StreamHub.Ping));
        Assert.True(busy.TryRead(out var m) && m.id == 3);
        Assert.False(busy.TryRead(out _));
        // The full stream was due but had no room. It is skipped, not dropped: a ping is no reason
        // to cut off a reader that still has messages waiting.
        Assert.Equal(2, full.Count);
        Assert.Equal(0, hub.droppedStreams);
        // Just pinged: quiet again only after another beat.
        hub.Beat(30_000);
        Assert.False(quiet.TryRead(out _));
    }

    [Fact]
    public async Task A_quiet_stream_is_pinged_every_beat_then_gets_its_message_and_a_client_gone_frees_it()
    {
        // A beat of 0.2 seconds lets several pings arrive without slowing the test.
        await using var publisher = await TestPublisher.Start(heartbeatSeconds: 0.2);
        using var http = new HttpClient();
        string token = SseMessaging.NewToken();
        var subscribe = new HttpRequestMessage(HttpMethod.Post, publisher.url + "v1/messaging/subscribe") { Content = new StringContent("""{"topic":"t"}""", Encoding.UTF8, "application/json") };
        subscribe.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        (await http.SendAsync(subscribe)).EnsureSuccessStatusCode();
        var open = new HttpRequestMessage(HttpMethod.Get, publisher.url + "v1/messaging/stream");
        open.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await http.SendAsync(open, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        var events = SseParser.Create(await response.Content.ReadAsStreamAsync()).EnumerateAsync().GetAsyncEnumerator();
        // One limit of 20 seconds for all the reads together, so a ping or message that never
        // comes fails the test instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The one on opening, then two more with nothing else sent.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(await events.MoveNextAsync().AsTask().WaitAsync(limit.Token));
            Assert.Equal("ping", events.Current.EventType);
        }
        var (pushed, _) = await publisher.server.messages.PushAsync("t", """{"data":{"k":"v"}}""");
        // Further pings may come before the message, so they are passed over.
        do Assert.True(await events.MoveNextAsync().AsTask().WaitAsync(limit.Token));
        while (events.Current.EventType == "ping");
        Assert.Equal((pushed.id.ToString(), """{"data":{"k":"v"}}"""), (events.Current.EventId, events.Current.Data));

        Assert.Equal(1, publisher.server.messages.openStreams);
        response.Dispose();
        // The server notices the closed connection on its own thread, so the place is freed a
        // moment later. No message is sent meanwhile: the waiting stream has to be freed without
        // one.
        Assert.True(SpinWait.SpinUntil(() => publisher.server.messages.openStreams == 0, 10_000));
    }

    [Fact]
    public void A_stream_queue_keeps_its_order_as_it_wraps_and_grows_and_refuses_past_its_length()
    {
        var hub = new StreamHub(10, 10);
        var s = hub.TryOpen(["t"], _ => { })!;
        var read = new List<long>();
        // Takes exactly n messages, failing if one is missing, and notes their ids in the order
        // read.
        void Take(int n) { for (int i = 0; i < n; i++) { Assert.True(s.TryRead(out var m)); read.Add(m.id); } }
        // Three written and two taken leave one, so the nine of the next loop, ids 4 to 12, bring
        // the queue to exactly its limit of 10.
        for (int id = 1; id <= 3; id++) Assert.True(s.TryWrite(new StoredMessage(id, "t", "{}")));
        Take(2);
        // Now the oldest is in the middle of the first array: the next writes wrap around it, then outgrow it.
        for (int id = 4; id <= 12; id++) Assert.True(s.TryWrite(new StoredMessage(id, "t", "{}")));
        // The refused message must not disturb what is queued: the count stays 10, and 13 is
        // absent from the ids read.
        Assert.False(s.TryWrite(new StoredMessage(13, "t", "{}")));
        Assert.Equal(10, s.Count);
        Take(10);
        Assert.False(s.TryRead(out _));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (long)i), read);
    }

    [Fact]
    public async Task A_waiting_stream_is_woken_by_each_write_from_another_thread_and_ends_after_what_was_queued()
    {
        const int Messages = 200_000;
        // A queue of 64 against 200,000 messages makes the writer run into a full queue and the
        // reader into an empty one, the moments when a wake-up could be lost.
        var hub = new StreamHub(10, 64);
        var s = hub.TryOpen(["t"], _ => { })!;
        var writer = Task.Run(() =>
        {
            for (int id = 1; id <= Messages; id++)
                while (!s.TryWrite(new StoredMessage(id, "t", "{}"))) Thread.Yield();
            // Called after the last write, so that the reader's wait can end.
            s.Complete();
        });
        long expected = 1;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The wait gives true while there is something to read, and false only once the stream is
        // complete and empty. The inner loop empties the queue before waiting again.
        while (await s.WaitToReadAsync().AsTask().WaitAsync(limit.Token))
            while (s.TryRead(out var m)) Assert.Equal(expected++, m.id);
        // The counter ends one past the last id, so no message was lost, repeated or out of order.
        Assert.Equal(Messages + 1, expected);
        await writer;
        // After Complete a write is refused, although the queue is empty.
        Assert.False(s.TryWrite(new StoredMessage(0, "t", "{}")));
    }
}
