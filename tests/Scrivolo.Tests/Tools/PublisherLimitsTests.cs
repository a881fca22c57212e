/*
 * Runs a real publisher on this machine, or one of its parts alone, and pushes it past a limit.
 * The HTTP tests start a TestPublisher with one cap lowered through its configuration, send
 * requests built by Post and Stream, and check the status, the reason and often the log. The tests
 * of Subscriptions, StreamHub and AnalyticsStore build the object directly, so that time, queue
 * length and contention are in the test's hands. Where the server acts on another thread, the test
 * waits for the result with an upper bound.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Publisher;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Tools;

/// <summary>The publisher stays up under what a client can throw at it: badly typed bodies get a 400 that says why
/// (and no trace in the log), streams and subscribes are capped, a stream that stops reading is dropped, an
/// overloaded store answers 503, and a stop does not wait on a connected game.</summary>
public class PublisherLimitsTests
{
    /// <summary>
    /// The body is taken as raw bytes, because a string content would encode it and could not carry
    /// invalid UTF-8. Without a token no Authorization header is sent, which the analytics route
    /// accepts.
    /// </summary>
    static HttpRequestMessage Post(string url, byte[] body, string? token = null)
    {
        var r = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        r.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token != null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    /// <summary>
    /// The url must end in a slash, as the path is simply appended. Callers send this with
    /// ResponseHeadersRead, since the body of an open stream does not end and waiting for it would
    /// hang the test.
    /// </summary>
    static HttpRequestMessage Stream(string url, string token)
    {
        var r = new HttpRequestMessage(HttpMethod.Get, url + "v1/messaging/stream");
        r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    /// <summary>
    /// A valid row, so that a batch made of it can be refused only for its count or by the store.
    /// </summary>
    const string Row = """{"id":1,"time":"t","kind":"event","name":"n","value":""}""";

    /// <summary>
    /// The third column is text the reason must contain, so the client learns which field to
    /// correct: a path such as rows[0].id or data.n, or a word such as UTF-8. The fourth only
    /// labels a failing case. The batch of 1001 rows is one over the limit, and each of its rows is
    /// valid.
    /// </summary>
    public static TheoryData<string, string, string, string> BadBodies => new()
    {
        // route, body (\xff: a byte that is not UTF-8), what the reason names
        { "v1/analytics", """{"client":"c","rows":[{"id":"1","time":"t","kind":"event","name":"n","value":""}]}""", "rows[0].id", "a row id sent as a string" },
        { "v1/analytics", """{"client":"c","rows":[{"id":1.5,"time":"t","kind":"event","name":"n","value":""}]}""", "rows[0].id", "a row id with a fraction" },
        { "v1/analytics", "{\"client\":\"c\",\"rows\":[{\"id\":1,\"time\":\"t\",\"kind\":\"event\",\"name\":\"n\xff\",\"value\":\"\"}]}", "UTF-8", "invalid UTF-8 in a field" },
        { "v1/analytics", """{"client":"c","rows":[{"id":1,"time":"t","kind":"event","name":null,"value":""}]}""", "name", "a null name" },
        { "v1/analytics", """{"client":"c","rows":{"id":1}}""", "rows", "rows not an array" },
        { "v1/analytics", """{"rows":[]}""", "client", "no client" },
        { "v1/analytics", "{\"client\":\"c\",\"rows\":[" + string.Join(",", Enumerable.Repeat(Row, 1001)) + "]}", "1000 rows", "too many rows" },
        { "v1/analytics", "", "JSON", "an empty body" },
        { "v1/messaging/push", """{"data":{"n":1}}""", "data.n", "a data value that is a number" },
        { "v1/messaging/push", """{"data":{"n":null}}""", "data.n", "a data value that is null" },
        { "v1/messaging/push", """{"notification":"hello"}""", "notification", "a notification that is text" },
        { "v1/messaging/push", """{"topic":7,"data":{}}""", "topic", "a topic that is a number" },
        { "v1/messaging/push", "{\"from\":\"a\xffb\"}", "UTF-8", "invalid UTF-8 in from" },
        { "v1/messaging/subscribe", """{"topic":["t"]}""", "topic", "a topic that is an array" },
        { "v1/messaging/subscribe", "{\"topic\":\"t\xff\"}", "UTF-8", "invalid UTF-8 in a topic" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_badly_typed_field_gets_400_with_a_one_line_reason_and_no_trace_in_the_log(string route, string body, string names, string what)
    {
        var log = new ListLog();
        await using var publisher = await TestPublisher.Start(log: log);
        using var http = new HttpClient();
        // The table's bodies are ASCII, with "\xff" standing for the byte 0xFF.
        byte[] bytes = body.Select(c => (byte)c).ToArray();
        // The token is sent to each route, so a subscribe is refused for its body and not for a
        // missing token.
        using var response = await http.SendAsync(Post(publisher.url + route, bytes, SseMessaging.NewToken()));
        Assert.True(HttpStatusCode.BadRequest == response.StatusCode, $"{what}: {response.StatusCode}");
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        string reason = answer.RootElement.GetProperty("error").GetString()!;
        Assert.DoesNotContain('\n', reason);
        Assert.True(reason.Contains(names, StringComparison.Ordinal), $"{what}: \"{reason}\" does not name {names}");
        // A client's mistake must not fill the log: no entry may carry an exception, whatever its
        // level, nor be at Error or above. A plain warning would pass.
        Assert.DoesNotContain(log.lines, l => l.exception != null || l.level >= LogLevel.Error);
    }

    [Theory]
    [InlineData("v1/analytics")]
    [InlineData("v1/messaging/push")]
    [InlineData("v1/messaging/subscribe")]
    public async Task A_body_over_the_limit_gets_413_with_a_one_line_reason_and_no_trace_in_the_log(string route)
    {
        var log = new ListLog();
        await using var publisher = await TestPublisher.Start(log: log);
        using var http = new HttpClient();
        // The value alone is as long as the limit, and the JSON around it adds 12 bytes, so the
        // body is too large whatever the limit is set to. The same body goes to all three routes,
        // also to analytics, which has no topic: size is judged before shape.
        byte[] body = Encoding.ASCII.GetBytes("{\"topic\":\"" + new string('a', PublisherServer.MaxBodyBytes) + "\"}");
        using var response = await http.SendAsync(Post(publisher.url + route, body, SseMessaging.NewToken()));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Contains("larger than", answer.RootElement.GetProperty("error").GetString());
        Assert.DoesNotContain(log.lines, l => l.exception != null || l.level >= LogLevel.Error);
    }

    [Fact]
    public async Task Rows_of_two_installations_with_the_same_row_ids_are_both_kept()
    {
        await using var publisher = await TestPublisher.Start();
        using var http = new HttpClient();
        // The third batch repeats the first, as a client does when it never saw the answer.
        foreach (var client in new[] { "install-a", "install-b", "install-a" })
        {
            string batch = $$"""{"client":"{{client}}","rows":[{"id":1,"time":"t","kind":"event","name":"Won","value":""},{"id":2,"time":"t","kind":"event","name":"Won","value":""}]}""";
            (await http.SendAsync(Post(publisher.url + "v1/analytics", Encoding.UTF8.GetBytes(batch)))).EnsureSuccessStatusCode();
        }
        // A row is known by its client and its id together: two clients with ids 1 and 2 make 4.
        // By id alone the count would be 2, and without any check for repeats it would be 6.
        Assert.Equal([("Won", 4L)], AnalyticsStore.EventCounts(publisher.analyticsDb));
    }

    /// <summary>A store that is always overloaded.</summary>
    sealed class Overloaded : IAnalyticsStore
    {
        public Task<AnalyticsAdd> AddAsync(string client, IReadOnlyList<Wire.AnalyticsRow> rows, CancellationToken cancel = default) =>
            Task.FromResult(AnalyticsAdd.Overloaded);

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task An_overloaded_store_answers_503_with_Retry_After()
    {
        var log = new MessageLog(10);
        // The one log fills two of the backends' places. Only the store is replaced, so the 503
        // can come from nothing else.
        await using var publisher = await TestPublisher.Start(backends: new PublisherBackends(log, log, new Subscriptions(TimeSpan.FromHours(1)), new Overloaded()));
        using var http = new HttpClient();
        using var response = await http.SendAsync(Post(publisher.url + "v1/analytics", Encoding.UTF8.GetBytes($$"""{"client":"c","rows":[{{Row}}]}""")));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.NotNull(response.Headers.RetryAfter);
    }

    [Fact]
    public async Task The_embedded_store_under_many_batches_at_once_stores_each_taken_batch_once_and_refuses_the_rest_whole()
    {
        string folder = Directory.CreateTempSubdirectory("scrivolo-store-").FullName;
        string path = Path.Combine(folder, "a.db");
        // With two places to wait and 32 batches arriving together, some must be turned away. The
        // inner block disposes the store before the folder is deleted, so the database file is no
        // longer held open.
        await using (var store = new AnalyticsStore(path, maxWaiting: 2))
        {
            // The row ids are the same for each caller; only the client names c0 to c31 keep the
            // batches apart.
            var rows = Enumerable.Range(1, 500).Select(i => new Wire.AnalyticsRow(i, "t", "event", "n", "")).ToList();
            // Task.Run starts the calls on pool threads. Called one after another from this
            // thread, they might not meet in the queue.
            var results = await Task.WhenAll(Enumerable.Range(0, 32).Select(c => Task.Run(() => store.AddAsync($"c{c}", rows))));
            // Both outcomes have to occur, or the checks that follow would hold without proving
            // anything about the mix.
            Assert.Contains(results, r => r.overloaded);
            Assert.Contains(results, r => !r.overloaded);
            // A batch is all or nothing: 500 rows added, or 0 when refused.
            Assert.All(results, r => Assert.Equal(r.overloaded ? 0 : 500, r.added));
            long stored = AnalyticsStore.EventCounts(path).Sum(c => c.count);
            // The file must agree with the answers: if 5 batches were taken it holds 2500 rows.
            // More would mean a refused batch left rows behind, fewer that a taken one was lost.
            Assert.Equal(results.Count(r => !r.overloaded) * 500L, stored);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Beyond_its_stream_cap_a_stream_gets_503_with_Retry_After_and_the_configuration_is_still_served()
    {
        await using var publisher = await TestPublisher.Start([TestPublisher.Pair("adduration", "30")], configure: c => c.maxStreams = 2);
        using var http = new HttpClient();
        // The responses are kept and not disposed in the loop, because disposing one closes its
        // stream and would free a place under the cap.
        var open = new List<HttpResponseMessage>();
        for (int i = 0; i < 3; i++)
        {
            // Each stream has its own token and subscription, so the third can be refused only for
            // the cap.
            string token = SseMessaging.NewToken();
            (await http.SendAsync(Post(publisher.url + "v1/messaging/subscribe", """{"topic":"t"}"""u8.ToArray(), token))).EnsureSuccessStatusCode();
            open.Add(await http.SendAsync(Stream(publisher.url, token), HttpCompletionOption.ResponseHeadersRead));
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable], open.Select(r => r.StatusCode));
        Assert.NotNull(open[2].Headers.RetryAfter);
        // A full set of streams must not block ordinary requests.
        Assert.Contains("adduration", await http.GetStringAsync(publisher.url + "v1/config"));
        // The refused stream takes no place in the count.
        Assert.Equal(2, publisher.server.messages.openStreams);
        foreach (var r in open) r.Dispose();
    }

    [Fact]
    public async Task Beyond_its_connection_cap_a_connection_is_answered_503_with_Retry_After_and_served_again_once_others_go()
    {
        await using var publisher = await TestPublisher.Start([TestPublisher.Pair("adduration", "30")], configure: c => c.maxConnections = 2);
        var port = new Uri(publisher.url).Port;
        // Bare TCP connections that send nothing: being connected is enough to use up the cap.
        var idle = new List<System.Net.Sockets.TcpClient>();
        for (int i = 0; i < 2; i++)
        {
            var held = new System.Net.Sockets.TcpClient();
            await held.ConnectAsync(IPAddress.Loopback, port);
            idle.Add(held);
        }
        using (var extra = new System.Net.Sockets.TcpClient())
        {
            await extra.ConnectAsync(IPAddress.Loopback, port);
            // No request is sent here either, so the 503 is written on connecting. ReadToEndAsync
            // returns only when the server closes the connection, which makes this a check of the
            // close as well; the time-out turns a connection left open into a failure.
            string answer = await new StreamReader(extra.GetStream()).ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.StartsWith("HTTP/1.1 503 Service Unavailable\r\n", answer);
            Assert.Contains("\r\nRetry-After: ", answer);
        }
        foreach (var c in idle) c.Dispose();
        using var http = new HttpClient();
        string? config = null;
        // The server learns of the closed connections a little later, so a 503 is still a fair
        // answer at first. The loop allows 300 tries, 50 ms apart, about 15 seconds of waiting.
        for (int i = 0; i < 300 && config == null; i++)
        {
            using var r = await http.GetAsync(publisher.url + "v1/config");
            if (r.IsSuccessStatusCode) config = await r.Content.ReadAsStringAsync();
            else await Task.Delay(50);
        }
        Assert.Contains("adduration", config);
    }

    [Fact]
    public async Task Subscribes_beyond_the_cap_of_one_address_a_minute_get_429()
    {
        // Each request below brings a new token, so only a count kept by address can reach the cap
        // of 3.
        await using var publisher = await TestPublisher.Start(configure: c => c.subscriptionsPerMinute = 3);
        using var http = new HttpClient();
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            using var r = await http.SendAsync(Post(publisher.url + "v1/messaging/subscribe", """{"topic":"t"}"""u8.ToArray(), SseMessaging.NewToken()));
            statuses.Add(r.StatusCode);
            if (r.StatusCode == HttpStatusCode.TooManyRequests) Assert.NotNull(r.Headers.RetryAfter);
        }
        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    /// <summary>
    /// Time stands still until a test moves it, so an hour's expiry can be checked at once and
    /// exactly.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public async Task A_subscription_expires_unless_a_subscribe_renews_it()
    {
        var clock = new ManualClock();
        var subs = new Subscriptions(TimeSpan.FromHours(1), clock);
        await subs.SubscribeAsync("a", "t", 5);
        await subs.SubscribeAsync("b", "t", 5);
        // The clock starts at 12:00, so both subscriptions are due to end at 13:00. At 12:50 only
        // a is renewed, which moves its end to 13:50.
        clock.now += TimeSpan.FromMinutes(50);
        await subs.SubscribeAsync("a", "u", 9);
        clock.now += TimeSpan.FromMinutes(20);
        // It is now 13:10: b has been over for ten minutes, while a has forty left.
        Assert.Null(await subs.FindAsync("b"));
        var a = await subs.FindAsync("a");
        // Renewing adds the topic u and keeps t, and the position moves from 5 to 9. The topics
        // are sorted first, so the check does not depend on their order.
        Assert.Equal(("t u", 9L), (string.Join(" ", a!.topics.Order()), a.position));
        clock.now += TimeSpan.FromMinutes(61);
        Assert.Null(await subs.FindAsync("a"));
        // Swept as new ones come: the expired ones are no longer kept.
        await subs.SubscribeAsync("c", "t", 1);
        // Only c remains. Without the sweep, a and b would still be counted, and tokens that never
        // return would pile up.
        Assert.Equal(1, subs.count);
    }

    [Fact]
    public void A_stream_whose_queue_is_full_is_dropped_and_the_others_still_get_the_message()
    {
        // Room for 10 streams, each with a queue of 2 messages.
        var hub = new StreamHub(10, 2);
        int aborted = 0;
        var slow = hub.TryOpen(["t"], _ => Interlocked.Increment(ref aborted))!;
        var reading = hub.TryOpen(["t"], _ => { })!;
        // Ids 1 and 2 fill the queue of slow, and 3 finds no room and drops it. The other stream
        // reads after each delivery, so it never holds more than one.
        for (int id = 1; id <= 3; id++)
        {
            hub.Deliver(new StoredMessage(id, "t", "{}"));
            Assert.True(reading.TryRead(out _));
        }
        Assert.True(slow.fellBehind);
        Assert.Equal((1, 1), (hub.openStreams, hub.droppedStreams));
        // The abort callback runs on another thread, so the count may still be 0 when Deliver
        // returns; the wait allows it five seconds.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref aborted) == 1, 5000));
        // The result is the number of streams reached, now without the dropped one.
        Assert.Equal(1, hub.Deliver(new StoredMessage(4, "t", "{}")));
    }

    [Fact]
    public void A_stream_its_reader_closed_before_the_drop_reached_it_keeps_its_connection()
    {
        // The drop aborts the connection from another thread; by then the connection may be serving its next request.
        var hub = new StreamHub(10, 1);
        // Records each call of the abort callback along with the state it was given, here the text
        // passed to TryOpen.
        var seen = new List<object?>();
        var s = hub.TryOpen(["t"], state => seen.Add(state), "the connection")!;
        s.Abort();
        hub.Close(s);
        // Once the stream is closed, Abort must do nothing. A second entry in the list would mean
        // that a connection already handed on to another request was cut.
        s.Abort();
        Assert.Equal(["the connection"], seen);
    }

    [Fact]
    public async Task A_client_that_stops_reading_its_stream_is_cut_off()
    {
        // A short queue, so that few messages are needed to overflow it.
        await using var publisher = await TestPublisher.Start(configure: c => c.streamQueue = 4);
        using var http = new HttpClient();
        string token = SseMessaging.NewToken();
        (await http.SendAsync(Post(publisher.url + "v1/messaging/subscribe", """{"topic":"t"}"""u8.ToArray(), token))).EnsureSuccessStatusCode();
        using var stream = await http.SendAsync(Stream(publisher.url, token), HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(1, publisher.server.messages.openStreams);
        // Never read: once the socket buffers are full the server's queue fills and the stream is dropped.
        string big = "{\"data\":{\"x\":\"" + new string('x', 256 * 1024) + "\"}}";
        // The loop stops at the first drop. The socket buffers differ between systems, so the
        // bound is generous: 200 messages of 256 KB are about 50 MB.
        for (int i = 0; i < 200 && publisher.server.messages.streams.droppedStreams == 0; i++)
            await publisher.server.messages.PushAsync("t", big);
        Assert.Equal(1, publisher.server.messages.streams.droppedStreams);
        // A dropped stream gives back its place, so a stalled client does not use up the cap.
        Assert.Equal(0, publisher.server.messages.openStreams);
    }

    [Fact]
    public async Task A_stop_ends_the_open_streams_at_once_instead_of_waiting_for_the_game()
    {
        // There is no await using here, because the stop is what the test examines; the publisher
        // is disposed at the end by hand.
        var publisher = await TestPublisher.Start();
        using var http = new HttpClient();
        string token = SseMessaging.NewToken();
        (await http.SendAsync(Post(publisher.url + "v1/messaging/subscribe", """{"topic":"t"}"""u8.ToArray(), token))).EnsureSuccessStatusCode();
        using var response = await http.SendAsync(Stream(publisher.url, token), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        // Not awaited yet: the stream has to be read while the server is stopping, to see how it
        // ends.
        var stopping = publisher.server.StopAsync();
        // The stream ends cleanly; a stream still open at the shutdown time-out would be cut (an IOException here).
        string rest = await new StreamReader(body).ReadToEndAsync();
        // The ping sent on opening is in the text, so the stream had really started before it was
        // ended.
        Assert.Contains("event: ping", rest);
        await stopping;
        await publisher.DisposeAsync();
    }
}
