using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Threading.Channels;

namespace Scrivolo.Tests.Tools.Cluster;

/// <summary>
/// Two publisher instances on Redis and PostgreSQL behind HAProxy, started by tools/Publisher/cluster/up.sh into a
/// folder of its own (the Debian packages it needs are installed first when missing) and stopped by down.sh when
/// the tests of the collection are done, or when the test process exits.
/// </summary>
public sealed class PublisherCluster : IAsyncLifetime
{
    /// <summary>Streams each instance holds in these tests (more are answered 503), and the messages a stream may
    /// have waiting before it is dropped.</summary>
    public const int MaxStreams = 6, StreamQueue = 8;

    public string folder = "";
    public Uri front = null!;
    public Uri[] instances = [];
    public string pushKey = "", analyticsDb = "", redis = "";
    Uri statistics = null!;
    string cluster = "";
    int stopped;

    public readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(1) })
    {
        Timeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>For readers that stop reading: a small receive buffer, so what the server sends piles up on its side.</summary>
    readonly HttpClient slowHttp = new(new SocketsHttpHandler
    {
        ConnectCallback = async (ctx, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
            try
            {
                await socket.ConnectAsync(ctx.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { Timeout = Timeout.InfiniteTimeSpan };

    public async Task InitializeAsync()
    {
        cluster = Path.Combine(RepoRoot(), "tools", "Publisher", "cluster");
        var (ok, output) = await Run(Path.Combine(cluster, "prerequisites.sh"), [], TimeSpan.FromMinutes(4));
        Assert.True(ok, $"the cluster's Debian packages could not be installed:\n{output}");

        folder = Directory.CreateTempSubdirectory("scrivolo-cluster-").FullName;
        // PostgreSQL runs as its own user when the tests run as root: it must be able to reach its folder.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(folder, "base.json"), $$"""
            {
              "config": { "adduration": "30" },
              "heartbeatSeconds": 0.5,
              "maxStreams": {{MaxStreams}},
              "streamQueue": {{StreamQueue}},
              "subscriptionsPerMinute": 100000,
              "messagesKept": 50,
              "retryAfterSeconds": 2
            }
            """);
        int portBase = FreePortBase();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        (ok, output) = await Run(Path.Combine(cluster, "up.sh"), [Path.Combine(folder, "c"), "2"], TimeSpan.FromMinutes(2), new()
        {
            ["PORT_BASE"] = portBase.ToString(),
            ["FRONTS"] = "1",
            ["PUBLISHER"] = Path.Combine(AppContext.BaseDirectory, "Publisher"),
            ["PUBLISHER_CONFIG"] = Path.Combine(folder, "base.json"),
        });
        Assert.True(ok, $"up.sh failed:\n{output}");
        string dir = Path.Combine(folder, "c");
        front = new Uri(output.Trim().Split('\n')[^1].Trim() + "/");
        instances = File.ReadAllLines(Path.Combine(dir, "instances")).Select(l => new Uri(l.Trim() + "/")).ToArray();
        pushKey = File.ReadAllText(Path.Combine(dir, "push.key")).Trim();
        analyticsDb = File.ReadAllText(Path.Combine(dir, "analytics.conn")).Trim();
        statistics = new Uri($"http://127.0.0.1:{portBase + 3}/;csv");
        redis = $"127.0.0.1:{portBase + 1}";
    }

    public Task DisposeAsync()
    {
        Stop();
        http.Dispose();
        slowHttp.Dispose();
        return Task.CompletedTask;
    }

    void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0 || folder == "") return;
        Run(Path.Combine(cluster, "down.sh"), [Path.Combine(folder, "c")], TimeSpan.FromMinutes(1)).GetAwaiter().GetResult();
        try { Directory.Delete(folder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A base port with the cluster's ports above it free (up.sh uses base .. base+3 and base+11 ..).</summary>
    static int FreePortBase()
    {
        var random = new Random();
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int b = random.Next(20_000, 30_000);
            if (new[] { 0, 1, 2, 3, 11, 12 }.All(o => Free(b + o))) return b;
        }
        throw new InvalidOperationException("no free loopback ports for the cluster");

        static bool Free(int port)
        {
            try
            {
                using var l = new TcpListener(IPAddress.Loopback, port);
                l.Start();
                return true;
            }
            catch (SocketException) { return false; }
        }
    }

    static async Task<(bool ok, string output)> Run(string script, string[] args, TimeSpan limit, Dictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            return (false, $"{script} took more than {limit}\n{await stderr}");
        }
        string output = await stdout;
        return (p.ExitCode == 0, output + (p.ExitCode == 0 ? "" : "\n" + await stderr));
    }

    static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", ".."));

    /// <summary>The balancer's count of requests each instance got so far (or of connections open to it now).</summary>
    public async Task<long[]> RequestsPerInstance(bool openNow = false)
    {
        string csv = await http.GetStringAsync(statistics);
        var rows = csv.Split('\n').Select(l => l.Split(',')).Where(r => r.Length > 8 && r[0] == "publishers" && r[1].StartsWith('p')).ToList();
        return Enumerable.Range(1, instances.Length).Select(i => long.Parse(rows.Single(r => r[1] == $"p{i}")[openNow ? 4 : 7])).ToArray();
    }

    /// <summary>Waits until no connection is open through the balancer (the streams of an earlier test are gone).</summary>
    public async Task WaitIdle()
    {
        for (int i = 0; i < 100 && (await RequestsPerInstance(openNow: true)).Sum() > 0; i++) await Task.Delay(50);
    }

    public static HttpRequestMessage PushRequest(Uri server, string topic, string text, string? key) =>
        Request(HttpMethod.Post, new Uri(server, "v1/messaging/push"), key, $$$"""{"topic":"{{{topic}}}","data":{"text":"{{{text}}}"}}""");

    public static HttpRequestMessage Request(HttpMethod method, Uri url, string? bearer = null, string? json = null)
    {
        var r = new HttpRequestMessage(method, url);
        if (bearer != null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (json != null) r.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return r;
    }

    public async Task Subscribe(Uri server, string token, string topic)
    {
        using var r = await http.SendAsync(Request(HttpMethod.Post, new Uri(server, "v1/messaging/subscribe"), token, $$"""{"topic":"{{topic}}"}"""));
        Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
    }

    /// <summary>Pushes as the operator does on an instance's machine (loopback, the key given), or through the front.</summary>
    public async Task<long> Push(Uri server, string topic, string text, string? key = null)
    {
        using var r = await http.SendAsync(PushRequest(server, topic, text, key ?? pushKey));
        string body = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"push to {server}: {(int)r.StatusCode} {body}");
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("id").GetInt64();
    }

    /// <summary>An open stream: its events arrive in <see cref="events"/> (pings left out); <see cref="ended"/>
    /// completes when the server ends it.</summary>
    public sealed class Stream : IAsyncDisposable
    {
        /// <summary>A stream opened with <c>read: false</c> starts reading when this is set.</summary>
        public readonly TaskCompletionSource startReading = new();
        public readonly Channel<SseItem<string>> events = Channel.CreateUnbounded<SseItem<string>>();
        public Task ended = Task.CompletedTask;
        public readonly CancellationTokenSource stop = new();
        public HttpResponseMessage response = null!;

        /// <summary>The next <paramref name="count"/> messages (fails after 10 s).</summary>
        public async Task<List<SseItem<string>>> Next(int count)
        {
            var list = new List<SseItem<string>>();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                while (list.Count < count) list.Add(await events.Reader.ReadAsync(timeout.Token));
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"got {list.Count} of {count} messages: {string.Join(", ", list.Select(e => e.EventId))}");
            }
            return list;
        }

        /// <summary>Everything until the server ends the stream; null if it is still open after <paramref name="wait"/>.</summary>
        public async Task<List<SseItem<string>>?> UntilEnded(TimeSpan wait)
        {
            var list = new List<SseItem<string>>();
            using var timeout = new CancellationTokenSource(wait);
            try
            {
                await foreach (var e in events.Reader.ReadAllAsync(timeout.Token)) list.Add(e);
                return list;
            }
            catch (OperationCanceledException) { return null; }
        }

        /// <summary>Nothing more arrives within <paramref name="wait"/>.</summary>
        public async Task NothingMore(TimeSpan wait)
        {
            await Task.Delay(wait);
            Assert.False(events.Reader.TryRead(out var extra), $"an extra message arrived: {extra.EventId} {extra.Data}");
        }

        public async ValueTask DisposeAsync()
        {
            stop.Cancel();
            try { await ended.WaitAsync(TimeSpan.FromSeconds(5)); } catch (Exception) { }
            response?.Dispose();
        }
    }

    /// <summary>Opens a stream and waits for its first ping (so it is registered); the response is returned as it
    /// came when it is not a stream.</summary>
    public async Task<(Stream? stream, HttpResponseMessage response)> Open(Uri server, string token, string? lastEventId = null, bool read = true)
    {
        var s = new Stream();
        var http = read ? this.http : slowHttp;
        var request = Request(HttpMethod.Get, new Uri(server, "v1/messaging/stream"), token);
        if (lastEventId != null) request.Headers.Add("Last-Event-ID", lastEventId);
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, s.stop.Token);
        if (response.StatusCode != HttpStatusCode.OK) return (null, response);
        s.response = response;
        var body = await response.Content.ReadAsStreamAsync(s.stop.Token);
        var firstPing = new TaskCompletionSource();
        s.ended = Task.Run(async () =>
        {
            try
            {
                if (!read)
                {
                    firstPing.TrySetResult();
                    // A reader that stopped: it holds the connection and reads nothing until told to.
                    await s.startReading.Task.WaitAsync(s.stop.Token);
                }
                await foreach (var item in SseParser.Create(body).EnumerateAsync(s.stop.Token))
                {
                    if (item.EventType == "ping") firstPing.TrySetResult();
                    else s.events.Writer.TryWrite(item);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException) { }
            finally
            {
                firstPing.TrySetResult();
                s.events.Writer.TryComplete();
            }
        });
        await firstPing.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return (s, response);
    }
}

[CollectionDefinition(Name)]
public sealed class PublisherClusterCollection : ICollectionFixture<PublisherCluster>
{
    public const string Name = "publisher cluster";
}
