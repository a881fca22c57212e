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
        var item = new SseItem<string>(data, type) { EventId = id?.ToString() };
        using var expected = new MemoryStream();
        await SseFormatter.WriteAsync(ToAsync(item), expected);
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
        var quiet = hub.TryOpen(["q"], () => { })!;
        var busy = hub.TryOpen(["b"], () => { })!;
        var full = hub.TryOpen(["f"], () => { })!;
        hub.Deliver(new StoredMessage(1, "f", "{}"));
        hub.Deliver(new StoredMessage(2, "f", "{}"));
        quiet.lastQueued = busy.lastQueued = full.lastQueued = Environment.TickCount64 - 60_000;
        hub.Deliver(new StoredMessage(3, "b", "{}"));
        hub.Beat(30_000);
        Assert.True(quiet.channel.Reader.TryRead(out var ping) && ReferenceEquals(ping, StreamHub.Ping));
        Assert.True(busy.channel.Reader.TryRead(out var m) && m.id == 3);
        Assert.False(busy.channel.Reader.TryRead(out _));
        Assert.Equal(2, full.channel.Reader.Count);
        Assert.Equal(0, hub.droppedStreams);
        // Just pinged: quiet again only after another beat.
        hub.Beat(30_000);
        Assert.False(quiet.channel.Reader.TryRead(out _));
    }

    [Fact]
    public async Task A_quiet_stream_is_pinged_every_beat_then_gets_its_message_and_a_client_gone_frees_it()
    {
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
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The one on opening, then two more with nothing else sent.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(await events.MoveNextAsync().AsTask().WaitAsync(limit.Token));
            Assert.Equal("ping", events.Current.EventType);
        }
        var (pushed, _) = await publisher.server.messages.PushAsync("t", """{"data":{"k":"v"}}""");
        do Assert.True(await events.MoveNextAsync().AsTask().WaitAsync(limit.Token));
        while (events.Current.EventType == "ping");
        Assert.Equal((pushed.id.ToString(), """{"data":{"k":"v"}}"""), (events.Current.EventId, events.Current.Data));

        Assert.Equal(1, publisher.server.messages.openStreams);
        response.Dispose();
        Assert.True(SpinWait.SpinUntil(() => publisher.server.messages.openStreams == 0, 10_000));
    }
}
