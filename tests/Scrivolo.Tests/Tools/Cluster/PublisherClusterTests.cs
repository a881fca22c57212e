using System.Net;
using Npgsql;
using Scrivolo.Engine.Services;

namespace Scrivolo.Tests.Tools.Cluster;

/// <summary>Two publisher instances on Redis and PostgreSQL behind the balancer behave as one server: a game that
/// reconnects to the other instance resumes where it was, a push reaches every stream on both, a batch retried on
/// the other instance is stored once.</summary>
[Collection(PublisherClusterCollection.Name)]
public sealed class PublisherClusterTests(PublisherCluster cluster)
{
    static string NewTopic() => "t" + Guid.NewGuid().ToString("N")[..12];

    [Fact]
    public async Task A_game_moved_to_the_other_instance_resumes_without_loss_or_repeat()
    {
        await cluster.WaitIdle();
        string topic = NewTopic(), token = SseMessaging.NewToken();
        await cluster.Subscribe(cluster.front, token, topic);

        var before = await cluster.RequestsPerInstance();
        var (first, _) = await cluster.Open(cluster.front, token);
        var middle = await cluster.RequestsPerInstance();
        int firstOn = Enumerable.Range(0, middle.Length).FirstOrDefault(i => middle[i] > before[i], -1);
        Assert.True(firstOn >= 0, "the balancer's statistics show no instance taking the stream");
        // Pushed on both instances' machines: the stream on one instance gets all of them, in order.
        var seen = new List<long>();
        for (int i = 0; i < 4; i++) seen.Add(await cluster.Push(cluster.instances[i % 2], topic, $"m{i}"));
        Assert.Equal(seen, (await first!.Next(4)).Select(e => long.Parse(e.EventId!)));
        await first.DisposeAsync();

        // While the game is away: two more; it comes back through the front, which sends it to the other instance.
        var missed = new List<long> { await cluster.Push(cluster.instances[0], topic, "away0"), await cluster.Push(cluster.instances[1], topic, "away1") };
        var (second, _) = await cluster.Open(cluster.front, token, lastEventId: seen[^1].ToString());
        var after = await cluster.RequestsPerInstance();
        Assert.True(after[1 - firstOn] > middle[1 - firstOn], "the second stream was not sent to the other instance");
        await using (second)
        {
            var resumed = await second!.Next(2);
            Assert.Equal(missed, resumed.Select(e => long.Parse(e.EventId!)));
            Assert.Equal(["""{"data":{"text":"away0"}}""", """{"data":{"text":"away1"}}"""], resumed.Select(e => e.Data));
            long live = await cluster.Push(cluster.instances[firstOn], topic, "live");
            Assert.Equal([live], (await second.Next(1)).Select(e => long.Parse(e.EventId!)));
            await second.NothingMore(TimeSpan.FromMilliseconds(600));
        }
    }

    [Fact]
    public async Task Ids_keep_increasing_when_Redis_loses_its_counter()
    {
        string topic = NewTopic();
        long before = await cluster.Push(cluster.instances[0], topic, "before");
        await using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(cluster.redis))
            Assert.True(await redis.GetDatabase().KeyDeleteAsync("{scrivolo}:id"));
        long after = await cluster.Push(cluster.instances[1], topic, "after");
        Assert.True(after > before, $"id {after} after the counter was lost, {before} before");
    }

    [Fact]
    public async Task A_message_pushed_to_either_instance_reaches_every_stream_on_both_once()
    {
        await cluster.WaitIdle();
        string topic = NewTopic();
        var streams = new List<PublisherCluster.Stream>();
        var before = await cluster.RequestsPerInstance();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                string token = SseMessaging.NewToken();
                await cluster.Subscribe(cluster.instances[i % 2], token, topic);
                streams.Add((await cluster.Open(cluster.front, token)).stream!);
            }
            var after = await cluster.RequestsPerInstance();
            Assert.All(after.Zip(before), p => Assert.True(p.First - p.Second >= 2, "the streams did not spread over both instances"));

            var ids = new List<long>();
            for (int i = 0; i < 3; i++) ids.Add(await cluster.Push(cluster.instances[i % 2], topic, $"m{i}"));
            foreach (var s in streams)
            {
                Assert.Equal(ids, (await s.Next(3)).Select(e => long.Parse(e.EventId!)));
                await s.NothingMore(TimeSpan.FromMilliseconds(200));
            }
        }
        finally
        {
            foreach (var s in streams) await s.DisposeAsync();
        }
    }

    [Fact]
    public async Task Batches_sent_to_both_instances_at_once_are_stored_once()
    {
        // Every batch goes to both instances at the same moment, as a game's retry after a timeout may; clients
        // overlap their row ids, so rows are told apart by (client, row id) only.
        const int Clients = 8, Batches = 5, Rows = 200;
        string run = Guid.NewGuid().ToString("N")[..8];
        long added = 0;
        await Parallel.ForAsync(0, Clients, async (c, _) =>
        {
            for (int b = 0; b < Batches; b++)
            {
                string rows = string.Join(",", Enumerable.Range(b * Rows, Rows + Rows / 2).Select(id =>
                    $$"""{"id":{{id}},"time":"2026-12-24T09:00:00.000Z","kind":"event","name":"{{run}}","value":"{{id}}"}"""));
                string batch = $$"""{"client":"{{run}}-{{c}}","rows":[{{rows}}]}""";
                var answers = await Task.WhenAll(cluster.instances.Select(async server =>
                {
                    using var r = await cluster.http.SendAsync(PublisherCluster.Request(HttpMethod.Post, new Uri(server, "v1/analytics"), json: batch));
                    string body = await r.Content.ReadAsStringAsync();
                    Assert.True(r.StatusCode == HttpStatusCode.OK, $"{(int)r.StatusCode} {body}");
                    using var doc = System.Text.Json.JsonDocument.Parse(body);
                    return doc.RootElement.GetProperty("added").GetInt64();
                }));
                Interlocked.Add(ref added, answers.Sum());
            }
        });

        // Each batch reaches 300 ids, the next one starts 200 later: 5 batches cover ids 0 to 1099.
        long expected = Clients * (Batches * Rows + Rows / 2);
        Assert.Equal(expected, added);
        await using var db = NpgsqlDataSource.Create(cluster.analyticsDb);
        await using var count = db.CreateCommand("SELECT COUNT(*), COUNT(DISTINCT (client, row)) FROM events WHERE name = $1");
        count.Parameters.AddWithValue(run);
        await using var r = await count.ExecuteReaderAsync();
        Assert.True(await r.ReadAsync());
        Assert.Equal((expected, expected), (r.GetInt64(0), r.GetInt64(1)));

        // The operator's count reads the same table.
        var (output, errors) = (new StringWriter(), new StringWriter());
        int status = await Scrivolo.Publisher.Program.Run(["stats", "--analytics-db", cluster.analyticsDb], output, errors);
        Assert.Equal(0, status);
        Assert.Contains($"{expected,8}  {run}", output.ToString());

        // And through the front, the retry lands on the other instance and adds nothing.
        string again = $$"""{"client":"{{run}}-0","rows":[{"id":0,"time":"t","kind":"event","name":"{{run}}","value":"x"}]}""";
        for (int i = 0; i < 2; i++)
        {
            using var resp = await cluster.http.SendAsync(PublisherCluster.Request(HttpMethod.Post, new Uri(cluster.front, "v1/analytics"), json: again));
            Assert.Equal("""{"received":1,"added":0}""", await resp.Content.ReadAsStringAsync());
        }
    }
}

/// <summary>Through the balancer, the cluster holds what it can and refuses the rest the way a game expects.</summary>
[Collection(PublisherClusterCollection.Name)]
public sealed class PublisherClusterLimitsTests(PublisherCluster cluster)
{
    static string NewTopic() => "t" + Guid.NewGuid().ToString("N")[..12];

    [Fact]
    public async Task Push_through_the_front_needs_the_operators_key()
    {
        await cluster.WaitIdle();
        string topic = NewTopic(), token = SseMessaging.NewToken();
        await cluster.Subscribe(cluster.front, token, topic);
        var (stream, _) = await cluster.Open(cluster.front, token);
        await using (stream)
        {
            // Behind the balancer every request comes from loopback: only the key tells the operator apart,
            // on the front and on an instance alike.
            var cases = new (Uri server, string? key, HttpStatusCode status)[]
            {
                (cluster.front, null, HttpStatusCode.Unauthorized),
                (cluster.front, cluster.pushKey + "x", HttpStatusCode.Unauthorized),
                (cluster.front, cluster.pushKey[..^1], HttpStatusCode.Unauthorized),
                (cluster.instances[0], null, HttpStatusCode.Unauthorized),
                (cluster.front, cluster.pushKey, HttpStatusCode.OK),
            };
            foreach (var (server, key, status) in cases)
            {
                using var r = await cluster.http.SendAsync(PublisherCluster.PushRequest(server, topic, $"key {key?.Length}", key));
                Assert.True(status == r.StatusCode, $"push to {server} with {(key == null ? "no key" : $"a key of {key.Length}")}: {r.StatusCode}, expected {status}");
            }
            var got = await stream!.Next(1);
            Assert.Equal($$$"""{"data":{"text":"key {{{cluster.pushKey.Length}}}"}}""", got[0].Data);
            await stream.NothingMore(TimeSpan.FromMilliseconds(300));
        }
    }

    [Fact]
    public async Task At_the_stream_cap_the_front_answers_503_and_still_serves_the_config()
    {
        await cluster.WaitIdle();
        string topic = NewTopic();
        var streams = new List<PublisherCluster.Stream>();
        try
        {
            int cap = PublisherCluster.MaxStreams * cluster.instances.Length;
            for (int i = 0; i < cap; i++)
            {
                // Subscribed on an instance, so that only the streams go round the balancer's rotation.
                string token = SseMessaging.NewToken();
                await cluster.Subscribe(cluster.instances[0], token, topic);
                var (s, response) = await cluster.Open(cluster.front, token);
                Assert.True(s != null, $"stream {i + 1} of {cap}: {response.StatusCode}");
                streams.Add(s!);
            }
            string last = SseMessaging.NewToken();
            await cluster.Subscribe(cluster.instances[0], last, topic);
            for (int i = 0; i < cluster.instances.Length; i++)
            {
                var (none, refused) = await cluster.Open(cluster.front, last);
                using (refused)
                {
                    Assert.Null(none);
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
                    Assert.NotNull(refused.Headers.RetryAfter);
                }
                using var config = await cluster.http.GetAsync(new Uri(cluster.front, "v1/config"));
                Assert.Equal(HttpStatusCode.OK, config.StatusCode);
            }

            // The held streams still get what is pushed; once one goes, a new one is taken again.
            await cluster.Push(cluster.instances[0], topic, "full");
            foreach (var s in streams) Assert.Single(await s.Next(1));
            foreach (var s in streams) await s.DisposeAsync();
            streams.Clear();
            await cluster.WaitIdle();
            var (again, _) = await cluster.Open(cluster.front, last);
            Assert.NotNull(again);
            streams.Add(again!);
        }
        finally
        {
            foreach (var s in streams) await s.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_reader_that_stops_reading_is_dropped_and_the_others_get_everything()
    {
        await cluster.WaitIdle();
        string topic = NewTopic(), slowToken = SseMessaging.NewToken(), token = SseMessaging.NewToken();
        await cluster.Subscribe(cluster.front, slowToken, topic);
        await cluster.Subscribe(cluster.front, token, topic);
        var (slow, _) = await cluster.Open(cluster.front, slowToken, read: false);
        var (reader, _) = await cluster.Open(cluster.front, token);
        await using (slow)
        await using (reader)
        {
            // Far more than the socket buffers of both hops and the stream's queue hold.
            string big = new('x', 128 * 1024);
            var ids = new List<long>();
            for (int i = 0; i < 200; i++) ids.Add(await cluster.Push(cluster.instances[i % 2], topic, $"{i} {big}"));
            Assert.Equal(ids, (await reader!.Next(ids.Count)).Select(e => long.Parse(e.EventId!)));

            slow!.startReading.SetResult();
            var got = await slow.UntilEnded(TimeSpan.FromSeconds(15));
            Assert.True(got != null, "the reader that stopped reading was never dropped");
            Assert.InRange(got!.Count, 0, ids.Count - 1);
            // What it got before it was dropped came in order and without a gap, so its Last-Event-ID is sound.
            Assert.Equal(ids.Take(got.Count), got.Select(e => long.Parse(e.EventId!)));
        }
    }
}
