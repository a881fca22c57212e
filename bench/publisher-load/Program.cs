/*
 * Puts load on a running cluster and prints what came of it. Main either becomes a worker process,
 * when --worker is given, or reads the cluster's folder and runs the named phases one after
 * another. In the streams phase the parent starts workers and keeps step with them over their
 * standard input and output: a worker prints READY when its streams are open, blocks on one line
 * of pushed ids, then prints RESULT and ends. The parent does the pushing, and the workers take
 * latency from the send time in each payload, which holds because both read one machine's clock.
 * The analytics and hostile phases run inside the parent and borrow Worker's helpers for tokens,
 * subscriptions and source addresses.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Scrivolo.PublisherLoad;

/// <summary>
/// A bounded load generator for a publisher cluster started by tools/Publisher/cluster/up.sh DIR:
///   streams   N streams (in worker processes of --per-worker each, 5 000 unless told, at most 9 000), M pushes carrying their send time, fan-out
///             latency, deliveries/s, each message on each stream once, RSS per stream of the instances, the config
///             served meanwhile;
///   analytics P posters of batches of 1 000 rows for S seconds, rows/s, each row stored once (with retries);
///   hostile   idle connections past the cap, slow readers, a subscription flood, badly typed fields.
/// Every phase has a limit on time and count; nothing here asserts, it prints figures.
/// </summary>
public static class Program
{
    /// <summary>
    /// Ready and Result carry their data in public fields, which System.Text.Json skips by default;
    /// without this option they would come back from the workers as zeros and empty collections.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static async Task<int> Main(string[] args)
    {
        var o = Options.Parse(args);
        // Tested before --cluster, because a worker is started with a URL and a topic but no
        // cluster folder.
        if (o.Get("worker") != null) return await Worker.Run(o);
        var cluster = new Cluster(o.Get("cluster") ?? throw new ArgumentException("--cluster DIR (the folder of up.sh) is needed"));
        string target = o.Get("target") ?? "front";
        // A target other than "front" is an instance number counted from 1, so "2" picks
        // instances[1].
        Uri url = target == "front" ? cluster.front : cluster.instances[int.Parse(target) - 1];
        Console.WriteLine($"cluster {cluster.folder}: {cluster.instances.Length} instances, target {url}");
        // Phases run in the order given. An unknown name throws only when its turn comes, after
        // the phases before it have run and printed.
        foreach (var phase in (o.Get("phases") ?? "streams,analytics").Split(','))
            switch (phase)
            {
                case "streams": await Streams(cluster, url, o.Int("streams", 1000), o.Int("messages", 20), o.Int("interval-ms", 250), o.Int("per-worker", 5000)); break;
                case "analytics": await Analytics(cluster, url, o.Int("posters", 32), o.Int("seconds", 10)); break;
                case "hostile": await Hostile(cluster, url, o.Int("tries", 10), o.Int("idle", 19_000)); break;
                default: throw new ArgumentException($"unknown phase {phase}");
            }
        return 0;
    }

    // ---------------------------------------------------------------- streams

    /// <summary>Streams opened and closed before the memory is measured.</summary>
    const int WarmStreams = 500;

    /// <summary>
    /// Takes the instances' memory before, between and during the held streams, then pushes
    /// messages and merges the workers' reports. The order matters: each memory reading is the
    /// baseline for the next, and the workers judge their streams only after the parent has told
    /// them which ids were pushed.
    /// </summary>
    static async Task Streams(Cluster cluster, Uri url, int streams, int messages, int intervalMs, int perWorker)
    {
        int PerWorker = Math.Clamp(perWorker, 1, 9000);
        // Rounds up: 12 000 streams at 5 000 per worker make 3 workers, and the last one takes the
        // remaining 2 000.
        int workers = (streams + PerWorker - 1) / PerWorker;
        // A random topic keeps subscriptions left by earlier runs from receiving this run's
        // pushes.
        string topic = "load" + Guid.NewGuid().ToString("N")[..8];
        // Starts this same program again in worker mode. The assembly's path goes first because
        // the running executable is expected to be the dotnet host; the worker's own options
        // follow it. Both pipes are redirected since they carry the READY, ids and RESULT
        // exchange.
        Process StartWorker(int w, int first, string topicOf, int n) => Process.Start(new ProcessStartInfo(Environment.ProcessPath!)
        {
            ArgumentList = { typeof(Program).Assembly.Location, "--worker", w.ToString(), "--first", first.ToString(), "--url", url.ToString(), "--topic", topicOf, "--streams", n.ToString() },
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        long[] rssStart = cluster.Rss();
        // A first round of streams, opened and closed, runs the stream route's code once: what that costs (code,
        // threads) is the process's, not the streams'.
        var warm = StartWorker(workers, streams, topic + "-warm", WarmStreams);
        await ReadTagged(warm, "READY", TimeSpan.FromMinutes(2));
        // An empty line means that no ids were pushed, so the warm-up worker reports, cancels its
        // streams and exits.
        await warm.StandardInput.WriteLineAsync("");
        await ReadTagged(warm, "RESULT", TimeSpan.FromMinutes(1));
        await warm.WaitForExitAsync();
        warm.Dispose();
        // Leaves the instances time to let go of the closed streams before the second baseline is
        // read.
        await Task.Delay(2000);
        long[] rssBefore = cluster.Rss();
        var sw = Stopwatch.StartNew();
        var procs = new List<Process>();
        for (int w = 0; w < workers; w++)
            procs.Add(StartWorker(w, w * PerWorker, topic, Math.Min(PerWorker, streams - w * PerWorker)));
        // All workers are awaited together, so they open their streams in parallel and the four
        // minutes cover the slowest one.
        var ready = await Task.WhenAll(procs.Select(async p => JsonSerializer.Deserialize<Worker.Ready>((await ReadTagged(p, "READY", TimeSpan.FromMinutes(4)))!, Json)!));
        int held = ready.Sum(r => r.held);
        Console.WriteLine($"streams: {held} of {streams} held after {sw.Elapsed.TotalSeconds:F1} s ({ready.Sum(r => r.refused)} refused, {ready.Sum(r => r.failed)} failed)");
        await Task.Delay(2000);
        long[] rssHeld = cluster.Rss();
        // Growth of all instances together, divided by the streams held: 100 MiB more over 5 000
        // streams is about 20.5 KiB each. Max(1, …) keeps a run that held none from dividing by
        // zero.
        double PerStream(long[] from) => (rssHeld.Sum() - from.Sum()) / (double)Math.Max(1, held) / 1024.0;
        Console.WriteLine($"  RSS of the instances {string.Join(" + ", rssStart.Select(r => $"{r / 1048576}"))} MiB at the start, " +
                          $"{string.Join(" + ", rssBefore.Select(r => $"{r / 1048576}"))} after {WarmStreams} streams opened and closed, " +
                          $"{string.Join(" + ", rssHeld.Select(r => $"{r / 1048576}"))} with the streams held: " +
                          $"{PerStream(rssBefore):F1} KiB per stream held ({PerStream(rssStart):F1} KiB counting from the start)");

        // The config served while the streams are held.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        int configOk = 0;
        for (int i = 0; i < 20; i++)
            try { using var r = await http.GetAsync(new Uri(url, "v1/config")); if (r.IsSuccessStatusCode) configOk++; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
        Console.WriteLine($"  config served {configOk} of 20 while the streams are held");

        // Pushes go straight to the instances in turn, whatever the target, so the exactly-once
        // count covers messages that entered through every one of them.
        var pushTo = cluster.instances;
        // One figure for each instance, then a single last one for all workers together. The
        // printing below relies on this layout when it splits off the last element.
        double[] Cpu() => [.. cluster.Pids().Select(Cluster.CpuSeconds), procs.Sum(p => Cluster.CpuSeconds(p.Id))];
        double[] cpuBefore = [];
        sw.Restart();
        var pushed = new List<long>();
        // The first pushes warm the servers up (threads, code): they count for exactly once, not for the latency.
        const int Warmup = 3;
        // Warm-up pushes have negative numbers: with 20 messages, i runs from -3 to 19 and 23
        // pushes are sent.
        for (int i = -Warmup; i < messages; i++)
        {
            // The clock and the CPU baseline start at the first measured push, which leaves the
            // warm-up out of both.
            if (i == 0) { sw.Restart(); cpuBefore = Cpu(); }
            // Adding Warmup keeps the index from going negative: i = -3 goes to instance 0.
            var server = pushTo[(i + Warmup) % pushTo.Length];
            // The workers search the payload for a "t" field to take the latency. A warm-up push
            // names it "w", so its id is recorded but it never enters the histogram.
            string field = i < 0 ? "w" : "t";
            var req = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/messaging/push"))
            {
                Content = new StringContent($$$"""{"topic":"{{{topic}}}","data":{"{{{field}}}":"{{{DateTime.UtcNow.Ticks}}}"}}""", Encoding.UTF8, "application/json"),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", cluster.pushKey);
            using var r = await http.SendAsync(req);
            // Only the ids of accepted pushes are kept; this list is what each stream's received
            // ids are compared with.
            if (r.IsSuccessStatusCode) pushed.Add(JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64());
            else Console.WriteLine($"  push {i}: {(int)r.StatusCode}");
            await Task.Delay(intervalMs);
        }
        // The pauses between pushes are included, so the deliveries per second describe the chosen
        // pace and not the most the cluster can do.
        double pushSeconds = sw.Elapsed.TotalSeconds;
        // Seconds of CPU become milliseconds per push: 0.5 s used over 20 messages is 25 ms.
        var cpuUsed = Cpu().Zip(cpuBefore, (a, b) => (a - b) * 1000 / Math.Max(1, messages)).ToArray();
        // Late deliveries get three more seconds to arrive, since the workers start counting as
        // soon as they read the ids.
        await Task.Delay(3000);
        // The ids must go out as exactly one line, because a worker reads a single line and then
        // reports.
        foreach (var p in procs) { await p.StandardInput.WriteLineAsync(string.Join(",", pushed)); await p.StandardInput.FlushAsync(); }
        var results = await Task.WhenAll(procs.Select(async p => JsonSerializer.Deserialize<Worker.Result>((await ReadTagged(p, "RESULT", TimeSpan.FromMinutes(2)))!, Json)!));
        foreach (var p in procs) { await p.WaitForExitAsync(); p.Dispose(); }
        // The workers trim their histograms, so the arrays can differ in length. Grouping by
        // bucket index adds them up all the same, and the sort gives Percentile the ascending
        // order it needs.
        var latencies = results.SelectMany(r => r.histogram.Select((count, bucket) => (count, bucket))).GroupBy(x => x.bucket)
            .Select(g => (bucket: g.Key, count: g.Sum(x => (long)x.count))).OrderBy(x => x.bucket).ToList();
        long deliveries = latencies.Sum(x => x.count);
        Console.WriteLine($"  {pushed.Count - Warmup} pushes (after {Warmup} to warm up) over {pushSeconds:F1} s to {pushTo.Length} instance(s): {deliveries} deliveries " +
                          $"({deliveries / pushSeconds:F0}/s); exactly once on {results.Sum(r => r.exact)} of {held} streams, " +
                          $"{results.Sum(r => r.missing)} missing, {results.Sum(r => r.duplicates)} repeated, {results.Sum(r => r.ended)} ended by the server");
        Console.WriteLine($"  fan-out p50 {Percentile(latencies, 0.5):F1} ms, p99 {Percentile(latencies, 0.99):F1} ms, max {Percentile(latencies, 1):F1} ms " +
                          $"(send to receipt, {Worker.BucketMs} ms buckets)");
        // Whether the tail is every push's last streams or a few slow pushes.
        var spans = results.SelectMany(r => r.spans).GroupBy(kv => kv.Key)
            .Select(g => (first: g.Min(kv => kv.Value[0]) * Worker.BucketMs, last: (g.Max(kv => kv.Value[1]) + 1) * Worker.BucketMs)).ToList();
        // Each pair is the lower edge of the earliest bucket and the upper edge of the latest over
        // all workers: buckets 4 and 10 print as 2 to 5.5 ms before rounding.
        Console.WriteLine($"  each push, first to last stream (ms): {string.Join(" ", spans.Select(x => $"{x.first:F0}-{x.last:F0}"))}");
        Console.WriteLine($"  CPU per push (ms, user + system, with the heartbeat's and the idle time's): instances {string.Join(" + ", cpuUsed[..^1].Select(c => $"{c:F0}"))}, " +
                          $"the load's readers {cpuUsed[^1]:F0}");
    }

    /// <summary>
    /// Walks the buckets, which must be in ascending order, until the running count reaches the
    /// wanted share, and returns that bucket's upper edge. With 50 deliveries in bucket 2 and 50 in
    /// bucket 6, the median needs 50, is met in bucket 2 and comes out as 1.5 ms. No deliveries
    /// give NaN.
    /// </summary>
    static double Percentile(List<(int bucket, long count)> h, double q)
    {
        long total = h.Sum(x => x.count), seen = 0;
        if (total == 0) return double.NaN;
        foreach (var (bucket, count) in h)
        {
            seen += count;
            if (seen >= Math.Ceiling(q * total)) return (bucket + 1) * Worker.BucketMs;
        }
        return (h[^1].bucket + 1) * Worker.BucketMs;
    }

    /// <summary>
    /// Reads a worker's output up to the line with the given tag and returns what follows the tag.
    /// Other lines are echoed, which lets a worker print notes without upsetting the exchange. The
    /// limit covers the whole wait and ends it with a cancellation exception; output that closes
    /// first gives an IOException.
    /// </summary>
    static async Task<string?> ReadTagged(Process p, string tag, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        while (await p.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            if (line.StartsWith(tag + " ", StringComparison.Ordinal)) return line[(tag.Length + 1)..];
            else Console.WriteLine("  worker: " + line);
        throw new IOException($"a worker ended without {tag}");
    }

    // ---------------------------------------------------------------- analytics

    static async Task Analytics(Cluster cluster, Uri url, int posters, int seconds)
    {
        const int Rows = 1000;
        // Starts every client name of this run, so the database query at the end can pick out its
        // rows alone.
        string run = Guid.NewGuid().ToString("N")[..8];
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = posters * 2 }) { Timeout = TimeSpan.FromSeconds(30) };
        long sentRows = 0, added = 0, overloaded = 0, failed = 0, retriedAdded = 0;
        var until = Stopwatch.StartNew();
        var batchCache = new byte[posters][];
        // There are as many loop bodies as posters and all may run at once; each is one poster
        // that keeps sending until the time is up.
        await Parallel.ForAsync(0, posters, new ParallelOptions { MaxDegreeOfParallelism = posters }, async (c, _) =>
        {
            // Row ids start from 0 in each poster, so the name must differ by poster as well as by
            // run to keep (client, row) unique.
            string client = $"{run}-{c}";
            // The time is checked before a batch is built, so one under way at the deadline still
            // finishes. After a 503 the body steps b back and the same ids are sent again; any
            // other failure moves on to the next batch.
            for (int b = 0; until.Elapsed.TotalSeconds < seconds; b++)
            {
                var sb = new StringBuilder($$"""{"client":"{{client}}","rows":[""");
                // Ids follow on from batch to batch: batch 3 holds 3000 to 3999. A batch sent
                // again therefore carries the ids it had before.
                for (int i = 0; i < Rows; i++)
                    sb.Append(i == 0 ? "" : ",").Append($$"""{"id":{{b * Rows + i}},"time":"2026-12-24T09:00:00.000Z","kind":"event","name":"Load_{{i % 20}}","value":"v{{i}}"}""");
                byte[] body = Encoding.UTF8.GetBytes(sb.Append("]}").ToString());
                var (status, n) = await Post(http, new Uri(url, "v1/analytics"), body);
                // Rows sent and rows the server says it added are kept apart, so that rows
                // accepted but not stored as new show up as a difference.
                if (status == 200) { Interlocked.Add(ref added, n); Interlocked.Add(ref sentRows, Rows); }
                else if (status == 503) { Interlocked.Increment(ref overloaded); b--; await Task.Delay(50, CancellationToken.None); }
                else Interlocked.Increment(ref failed);
                // One batch in ten is sent again, as a game whose answer was lost does: it must add nothing.
                if (status == 200 && b % 10 == 0)
                {
                    // Batches 0, 10, 20 and so on are repeated with identical bytes. What the
                    // server adds for them is summed on its own, and anything above zero means
                    // that rows were taken twice.
                    var (s2, n2) = await Post(http, new Uri(url, "v1/analytics"), body);
                    if (s2 == 200) Interlocked.Add(ref retriedAdded, n2);
                }
            }
        });
        double elapsed = until.Elapsed.TotalSeconds;
        // Both stay -1 in the printed line when the folder has no analytics.conn to reach the
        // database with.
        long stored = -1, distinct = -1;
        if (File.Exists(Path.Combine(cluster.folder, "analytics.conn")))
        {
            await using var db = NpgsqlDataSource.Create(File.ReadAllText(Path.Combine(cluster.folder, "analytics.conn")).Trim());
            // The two counts agree when no (client, row) pair was stored twice. The total may
            // exceed the accepted rows if a batch was stored but its answer never arrived.
            await using var q = db.CreateCommand("SELECT COUNT(*), COUNT(DISTINCT (client, row)) FROM events WHERE client LIKE $1");
            q.Parameters.AddWithValue(run + "-%");
            await using var r = await q.ExecuteReaderAsync();
            await r.ReadAsync();
            (stored, distinct) = (r.GetInt64(0), r.GetInt64(1));
        }
        Console.WriteLine($"analytics: {posters} posters, {sentRows} rows in {elapsed:F1} s = {sentRows / elapsed:F0} rows/s accepted; " +
                          $"{added} added, {retriedAdded} added by the batches sent again, {overloaded} answered 503, {failed} failed; " +
                          $"stored {stored} ({distinct} distinct (client, row))");
    }

    /// <summary>
    /// Returns the HTTP status with the "added" figure, which is read only from a 200. A lost
    /// connection or a timeout gives status 0, so callers can count it without catching anything.
    /// </summary>
    static async Task<(int status, long added)> Post(HttpClient http, Uri url, byte[] body)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var r = await http.PostAsync(url, content);
            if (r.StatusCode != HttpStatusCode.OK) return ((int)r.StatusCode, 0);
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            return (200, doc.RootElement.GetProperty("added").GetInt64());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return (0, 0); }
    }

    // ---------------------------------------------------------------- hostile

    static async Task Hostile(Cluster cluster, Uri url, int tries, int idleConnections)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // Read once, before the load: an instance that dies and is started again has another pid
        // and still counts as down.
        var pids = cluster.Pids();

        // Idle connections past the cap: as many as this process may open, each sending nothing.
        var probes = Enumerable.Range(0, 5).Select(_ => Worker.NewToken()).ToList();
        // The probe tokens are subscribed while connections are still free, so that later only the
        // opening of their streams is put to the test.
        foreach (var t in probes) await Worker.Subscribe(http, url, t, "probe");
        int crashes = 0;
        for (int t = 0; t < tries; t++)
        {
            // The sockets are kept here so they stay open for the whole try; a concurrent
            // collection because up to 100 connects add to it at once.
            var idle = new System.Collections.Concurrent.ConcurrentBag<Socket>();
            int opened = 0, refusedOpen = 0;
            await Parallel.ForAsync(0, idleConnections, new ParallelOptions { MaxDegreeOfParallelism = 100 }, async (i, _) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    Worker.BindSource(s, i);
                    // A connect that takes longer than two seconds counts as not opened, which
                    // keeps a full server from holding up the phase.
                    using var c = new CancellationTokenSource(2000);
                    await s.ConnectAsync(url.Host, url.Port, c.Token);
                    idle.Add(s);
                    Interlocked.Increment(ref opened);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException) { s.Dispose(); Interlocked.Increment(ref refusedOpen); }
            });
            await Task.Delay(1000);
            int configOk = 0;
            for (int i = 0; i < 5; i++)
                try { using var r = await http.GetAsync(new Uri(url, "v1/config")); if (r.IsSuccessStatusCode) configOk++; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            // One status for each probe, with 0 standing for no answer at all.
            var streamCodes = new List<int>();
            foreach (var token in probes)
                try
                {
                    var req = new HttpRequestMessage(HttpMethod.Get, new Uri(url, "v1/messaging/stream"));
                    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    // Returns at the headers, because the body of an event stream has no end to
                    // wait for; disposing the response then closes the stream.
                    using var r = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead);
                    streamCodes.Add((int)r.StatusCode);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { streamCodes.Add(0); }
            foreach (var s in idle) s.Dispose();
            // On Linux a process has its /proc folder for as long as it exists, so a missing stat
            // file means the instance is gone.
            bool alive = pids.All(p => File.Exists($"/proc/{p}/stat"));
            if (!alive) crashes++;
            Console.WriteLine($"hostile: try {t + 1}: {opened} of {idleConnections} idle connections opened ({refusedOpen} not opened), config served {configOk} of 5 meanwhile, streams answered {string.Join(" ", streamCodes)}, instances {(alive ? "up" : "DOWN")}");
            await Task.Delay(2000);
        }
        Console.WriteLine($"hostile: {crashes} crashes in {tries} tries of idle connections");

        // Slow readers: streams that never read (a 4 KB receive buffer) while large messages are pushed.
        using var slowHttp = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            ConnectCallback = async (ctx, cancel) =>
            {
                // The small buffer is set before connecting, so little data fits on this side and
                // the rest has to wait at the sender.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                try { await socket.ConnectAsync(ctx.DnsEndPoint, cancel); return new NetworkStream(socket, ownsSocket: true); }
                catch { socket.Dispose(); throw; }
            },
        }) { Timeout = Timeout.InfiniteTimeSpan };
        // Holding the response together with its body keeps each connection open and unread until
        // the streams are examined below.
        var slow = new List<(HttpResponseMessage response, Stream body)>();
        for (int i = 0; i < 200; i++)
        {
            string tok = Worker.NewToken();
            await Worker.Subscribe(http, url, tok, "slow");
            var req = new HttpRequestMessage(HttpMethod.Get, new Uri(url, "v1/messaging/stream"));
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tok);
            var response = await slowHttp.SendAsync(req, HttpCompletionOption.ResponseHeadersRead);
            // Streams that were turned away are left out, so the printed number of slow readers
            // can be below 200.
            if (response.IsSuccessStatusCode) slow.Add((response, await response.Content.ReadAsStreamAsync()));
            else response.Dispose();
        }
        long[] rss0 = cluster.Rss();
        string big = new('x', 128 * 1024);
        int pushedBig = 0;
        // 400 messages of 128 KiB are 50 MiB for each stream, or about 10 000 MiB for 200 streams
        // if the instances kept everything for readers that do not read.
        for (int i = 0; i < 400; i++)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, new Uri(cluster.instances[i % cluster.instances.Length], "v1/messaging/push"))
            {
                Content = new StringContent($$$"""{"topic":"slow","data":{"big":"{{{big}}}"}}""", Encoding.UTF8, "application/json"),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", cluster.pushKey);
            using var r = await http.SendAsync(req);
            if (r.IsSuccessStatusCode) pushedBig++;
        }
        await Task.Delay(2000);
        long[] rss1 = cluster.Rss();
        int closed = 0;
        // Runs as many at once as there are processors, and each stream's 20 s start at its own
        // turn: with 8 processors, 200 streams that all stay open take about 500 s.
        await Parallel.ForEachAsync(slow, async (s, _) =>
        {
            // A dropped stream ends once what is buffered is read; one still open is still reading after 20 s.
            var buffer = new byte[1 << 16];
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // A read of 0 bytes is the server's orderly end. A connection error before the limit
            // counts as closed too, and only a stream that outlasts the limit counts as still
            // open.
            try { while (await s.body.ReadAsync(buffer, limit.Token) > 0) { } Interlocked.Increment(ref closed); }
            catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException) { if (!limit.IsCancellationRequested) Interlocked.Increment(ref closed); }
            s.response.Dispose();
        });
        Console.WriteLine($"hostile: {slow.Count} slow readers and {pushedBig} of 400 pushes of 128 KB taken: {closed} streams closed by the server, " +
                          $"RSS {string.Join(" + ", rss0.Select(r => r / 1048576))} → {string.Join(" + ", rss1.Select(r => r / 1048576))} MiB");

        // A subscription flood from one address.
        var codes = new Dictionary<int, int>();
        await Parallel.ForAsync(0, 3000, new ParallelOptions { MaxDegreeOfParallelism = 50 }, async (i, _) =>
        {
            int code;
            try
            {
                var req = new HttpRequestMessage(HttpMethod.Post, new Uri(url, "v1/messaging/subscribe")) { Content = new StringContent("""{"topic":"flood"}""", Encoding.UTF8, "application/json") };
                // A new token for each request leaves the source address as what the requests have
                // in common.
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Worker.NewToken());
                using var r = await http.SendAsync(req, CancellationToken.None);
                code = (int)r.StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { code = 0; }
            // Up to 50 requests finish at the same time and a Dictionary does not allow concurrent
            // writes.
            lock (codes) codes[code] = codes.GetValueOrDefault(code) + 1;
        });
        Console.WriteLine($"hostile: 3000 subscribes from one address: {string.Join(", ", codes.OrderBy(c => c.Key).Select(c => $"{c.Value} × {c.Key}"))}");

        // Badly typed fields.
        var bad = new (string what, byte[] body)[]
        {
            ("a row id as a string", Encoding.UTF8.GetBytes("""{"client":"c","rows":[{"id":"1","time":"t","kind":"event","name":"n","value":""}]}""")),
            ("invalid UTF-8 in a field", [.. Encoding.UTF8.GetBytes("""{"client":"c","rows":[{"id":1,"time":"t","kind":"event","name":"n"""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(""" ","value":""}]}""")]),
            ("rows not an array", Encoding.UTF8.GetBytes("""{"client":"c","rows":{}}""")),
            ("a number too large", Encoding.UTF8.GetBytes("""{"client":"c","rows":[{"id":1e400,"time":"t","kind":"event","name":"n","value":""}]}""")),
        };
        // Only the status is printed, with 0 for no answer. The UTF-8 case is built from bytes
        // because a C# string could not carry it: 0xC3 opens a two-byte character and 0x28 cannot
        // continue one.
        foreach (var (what, body) in bad)
        {
            var (status, _) = await Post(http, new Uri(url, "v1/analytics"), body);
            Console.WriteLine($"hostile: {what}: {status}");
        }
        Console.WriteLine($"hostile: instances {(pids.All(p => File.Exists($"/proc/{p}/stat")) ? "all up" : "NOT all up")} at the end");
    }
}

/// <summary>The cluster up.sh left in its folder.</summary>
sealed class Cluster
{
    public readonly string folder, pushKey;
    public readonly Uri front;
    public readonly Uri[] instances;

    /// <summary>
    /// Reads the three files it needs straight away, so a missing or incomplete cluster folder
    /// fails before any load starts.
    /// </summary>
    public Cluster(string folder)
    {
        this.folder = Path.GetFullPath(folder);
        // The closing slash matters: resolving "v1/config" against a base without it would replace
        // the last part of the base's path.
        instances = File.ReadAllLines(Path.Combine(folder, "instances")).Select(l => new Uri(l.Trim() + "/")).ToArray();
        var cfg = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "publisher.json"))).RootElement;
        front = new Uri(cfg.GetProperty("publicUrl").GetString()!.TrimEnd('/') + "/");
        pushKey = File.ReadAllText(Path.Combine(folder, "push.key")).Trim();
    }

    /// <summary>
    /// Read from the pid files at each call, in the same order as the instances; the files are
    /// numbered from 1.
    /// </summary>
    public int[] Pids() => Enumerable.Range(1, instances.Length).Select(i => int.Parse(File.ReadAllText(Path.Combine(folder, "run", $"publisher-{i}.pid")).Trim())).ToArray();

    /// <summary>CPU time (user + system) a process has used, seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        // The second field of stat is the process name in brackets, which may itself hold spaces
        // or brackets, so splitting starts after the last ")". Index 0 is then field 3, and
        // indexes 11 and 12 are fields 14 and 15, user and system time.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The fields count clock ticks, taken here as 100 a second: 200 user and 50 system ticks
        // make 2.5 s.
        return (long.Parse(f[11]) + long.Parse(f[12])) / 100.0;
    }

    /// <summary>Resident memory of each instance, bytes.</summary>
    public long[] Rss() => Pids().Select(p =>
    {
        // The line gives the size in kB, hence the factor of 1024. A process without the line
        // counts as 0.
        var line = File.ReadLines($"/proc/{p}/status").FirstOrDefault(l => l.StartsWith("VmRSS:"));
        return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }).ToArray();
}

/// <summary>One worker process: holds its streams, records when each message arrived, reports.</summary>
static class Worker
{
    /// <summary>
    /// Together with Buckets this spans 10 s; anything slower lands in the last bucket. Parent and
    /// workers must use the same value, as only bucket numbers travel between them.
    /// </summary>
    public const double BucketMs = 0.5;
    const int Buckets = 20_000;

    /// <summary>What a worker may allocate while the pushes arrive (a few MB a push) before it must collect.</summary>
    const long NoGcBytes = 240L << 20;

    public sealed class Ready { public int held, refused, failed; }
    public sealed class Result
    {
        public int[] histogram = [];
        /// <summary>Per push (by its send time): the first and the last bucket it arrived in.</summary>
        public Dictionary<long, int[]> spans = new();
        /// <summary>
        /// exact and ended count streams, while missing and duplicates count messages over all the
        /// held streams.
        /// </summary>
        public int exact, missing, duplicates, ended;
    }

    /// <summary>
    /// 32 random bytes give 43 characters once the padding is cut, with "+" and "/" swapped for
    /// characters that are also valid in URLs.
    /// </summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A loopback source address of its own for every 8 000 connections (each address has ~28 000 ports).</summary>
    public static IPAddress Source(int i) => new([127, 0, 1, (byte)(1 + i / 8000 % 200)]);

    /// <summary>Binds to a source address but leaves the port to connect(), which may share it across destinations
    /// (IP_BIND_ADDRESS_NO_PORT): a port taken by bind() is lost to every other connection, the balancer's to the
    /// instances included, and 39 000 streams would use up the range.</summary>
    public static void BindSource(Socket s, int i)
    {
        // Has to come before Bind, since it changes what Bind does with port 0.
        s.SetRawSocketOption(0 /* SOL_IP */, 24 /* IP_BIND_ADDRESS_NO_PORT */, BitConverter.GetBytes(1));
        s.Bind(new IPEndPoint(Source(i), 0));
    }

    /// <summary>
    /// Throws on any status but success, so a worker counts a rejected subscription as failed, not
    /// as refused. The topic is put into the JSON as it stands and must not contain quotes or
    /// backslashes.
    /// </summary>
    public static async Task Subscribe(HttpClient http, Uri url, string token, string topic, CancellationToken cancel = default)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, new Uri(url, "v1/messaging/subscribe")) { Content = new StringContent($$"""{"topic":"{{topic}}"}""", Encoding.UTF8, "application/json") };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(req, cancel);
        r.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// What is known of one stream. Its opener, its reader and the final count run on different
    /// threads, so each locks the object before touching it.
    /// </summary>
    sealed class One
    {
        public readonly List<long> ids = new();
        public bool held, ended;
    }

    /// <summary>
    /// Opens the streams, reports READY, waits for the ids, judges each stream and reports RESULT.
    /// The readers run in the background all the while.
    /// </summary>
    public static async Task<int> Run(Options o)
    {
        int worker = o.Int("worker", 0), n = o.Int("streams", 1);
        var url = new Uri(o.Get("url")!);
        string topic = o.Get("topic")!;
        int next = o.Int("first", worker * 9000);
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
            ConnectCallback = async (ctx, cancel) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    BindSource(s, Interlocked.Increment(ref next));
                    await s.ConnectAsync(ctx.DnsEndPoint, cancel);
                    return new NetworkStream(s, ownsSocket: true);
                }
                catch { s.Dispose(); throw; }
            },
        };
        // The client-wide timeout is off because streams stay open for the whole run; each opening
        // has its own 30 s limit instead.
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        var histogram = new int[Buckets];
        var streams = new One[n];
        int held = 0, refused = 0, failed = 0;
        using var stop = new CancellationTokenSource();
        var running = new List<Task>();
        // At most 200 openings are under way. The loop takes a place before starting a task and
        // the task gives it back in its finally block, whichever way it ends.
        using var gate = new SemaphoreSlim(200);
        var opened = new List<Task>();
        for (int i = 0; i < n; i++)
        {
            var one = streams[i] = new One();
            await gate.WaitAsync();
            opened.Add(Task.Run(async () =>
            {
                // Completed by the stream's reader: true at the first ping, false if the stream
                // ends before one.
                var firstPing = new TaskCompletionSource<bool>();
                try
                {
                    // A stream not open with its first ping within 30 s counts as failed (the run goes on).
                    using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                    string token = NewToken();
                    await Subscribe(http, url, token, topic, limit.Token);
                    var req = new HttpRequestMessage(HttpMethod.Get, new Uri(url, "v1/messaging/stream"));
                    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    var response = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, limit.Token);
                    // Refused means the server answered the stream request with something other
                    // than 200; errors and timeouts count as failed.
                    if (response.StatusCode != HttpStatusCode.OK) { response.Dispose(); Interlocked.Increment(ref refused); return; }
                    var body = await response.Content.ReadAsStreamAsync(stop.Token);
                    // Not awaited here: the reader lives as long as its stream, while this task
                    // only waits for the first ping.
                    lock (running) running.Add(Read(one, response, body, histogram, firstPing, stop.Token));
                    if (await firstPing.Task.WaitAsync(limit.Token)) { Interlocked.Increment(ref held); lock (one) one.held = true; }
                    else Interlocked.Increment(ref failed);
                }
                catch (Exception) { Interlocked.Increment(ref failed); }
                finally { gate.Release(); }
            }));
        }
        await Task.WhenAll(opened);
        // The pushes are received with the collector held off: a collection in a worker stalls all of its readers at
        // once (its server GC takes every core, the instances' too), and that would be counted as the fan-out's.
        bool noGc = GC.TryStartNoGCRegion(NoGcBytes);
        // Printed only after every opening has settled and the no-collection region has been
        // tried, because the parent takes it as leave to go on.
        Console.WriteLine("READY " + JsonSerializer.Serialize(new Ready { held = held, refused = refused, failed = failed }, new JsonSerializerOptions { IncludeFields = true }));
        // Blocks until the parent has finished pushing. An empty line or a closed input gives an
        // empty list.
        var pushed = (Console.ReadLine() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToList();
        // The runtime leaves the region by itself once the budget is spent, and ending it then
        // would throw, so the mode is checked first. The note has no tag, so the parent echoes it.
        if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        else if (noGc) Console.WriteLine("the pushes outgrew the worker's allocation budget: a collection ran while they arrived");
        Result result;
        // Copied under the lock because the readers are still running and may add entries during
        // serialization.
        lock (spans) result = new Result { histogram = histogram, spans = new(spans) };
        foreach (var one in streams)
            lock (one)
            {
                if (!one.held) continue;
                if (one.ended) result.ended++;
                // With ids 1, 2, 3 pushed and 1, 2, 2 received there is one duplicate and one
                // missing. Receiving 1, 2, 3, 3 misses nothing, but the count of 4 against 3 keeps
                // the stream from being exact.
                var distinct = one.ids.Distinct().ToHashSet();
                result.duplicates += one.ids.Count - distinct.Count;
                int missing = pushed.Count(p => !distinct.Contains(p));
                result.missing += missing;
                if (missing == 0 && one.ids.Count == pushed.Count) result.exact++;
            }
        // Trim the trailing empty buckets.
        int last = Array.FindLastIndex(histogram, c => c > 0);
        // With no deliveries the last index is -1 and the range yields an empty array.
        result.histogram = histogram[..(last + 1)];
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(result, new JsonSerializerOptions { IncludeFields = true }));
        // Cancelled only after the report, so that streams closed from this side are not counted
        // as ended by the server.
        stop.Cancel();
        return 0;
    }

    /// <summary>
    /// Keyed by the send time in ticks, which is the same in every worker, so the parent can merge
    /// the entries of one push. Shared by all the readers of the process and guarded by locking the
    /// dictionary itself.
    /// </summary>
    static readonly Dictionary<long, int[]> spans = new();

    /// <summary>
    /// Follows one stream to its end: pings release the opener, messages leave their latency and
    /// id.
    /// </summary>
    static async Task Read(One one, HttpResponseMessage response, Stream body, int[] histogram, TaskCompletionSource<bool> firstPing, CancellationToken stop)
    {
        try
        {
            await foreach (var item in SseParser.Create(body).EnumerateAsync(stop))
            {
                // Pings after the first change nothing, and none of them is recorded as a message.
                if (item.EventType == "ping") { firstPing.TrySetResult(true); continue; }
                // Taken before the parsing and the locks below, so that their cost stays out of
                // the latency.
                long now = DateTime.UtcNow.Ticks;
                int at = item.Data.IndexOf("\"t\":\"", StringComparison.Ordinal);
                // The marker is five characters long, so the number starts at at + 5 and runs to
                // the next quote. Messages without it, the warm-up ones, skip the timing but still
                // have their id recorded.
                if (at >= 0 && long.TryParse(item.Data.AsSpan(at + 5, item.Data.IndexOf('"', at + 5) - at - 5), out long sent))
                {
                    // A delay of 12 ms falls in bucket 24. The clamp puts a negative difference,
                    // as after a clock correction, in bucket 0 and anything past the range in the
                    // last one.
                    int bucket = (int)Math.Clamp((now - sent) / TimeSpan.TicksPerMillisecond / BucketMs, 0, Buckets - 1);
                    // All readers of the process share the array, so a plain increment could lose
                    // counts.
                    Interlocked.Increment(ref histogram[bucket]);
                    lock (spans)
                        if (spans.TryGetValue(sent, out var span)) { span[0] = Math.Min(span[0], bucket); span[1] = Math.Max(span[1], bucket); }
                        else spans[sent] = [bucket, bucket];
                }
                lock (one) one.ids.Add(long.Parse(item.EventId!));
            }
        }
        catch (Exception) { }
        finally
        {
            // Frees an opener still waiting when the stream ends early; it does nothing if a ping
            // has already come.
            firstPing.TrySetResult(false);
            // Reached on a normal end and on an error alike, so ended means that the stream
            // stopped before this worker asked it to.
            lock (one) one.ended = !stop.IsCancellationRequested;
            response.Dispose();
        }
    }
}

/// <summary>
/// Command-line options as text, keyed by name without the leading dashes; nothing checks the
/// names, so a misspelt one is silently left unused.
/// </summary>
sealed class Options
{
    readonly Dictionary<string, string> values = new();

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--")) throw new ArgumentException($"unexpected argument {args[i]}");
            // The next argument is the value unless it starts with dashes itself; then, or at the
            // end of the line, the option is stored as "true". A repeated option keeps its last
            // value.
            o.values[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : "true";
        }
        return o;
    }

    public string? Get(string name) => values.GetValueOrDefault(name);
    /// <summary>
    /// The fallback serves only for an absent option; a value that is not a whole number throws.
    /// </summary>
    public int Int(string name, int fallback) => values.TryGetValue(name, out var v) ? int.Parse(v) : fallback;
}
