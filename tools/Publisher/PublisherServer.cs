using System.Net;
using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Scrivolo.Publisher;

/// <summary>
/// The publisher's server on Kestrel: the remote configuration document (<c>GET /v1/config</c>), push messaging
/// (<c>POST /v1/messaging/subscribe</c>, <c>GET /v1/messaging/stream</c> as server-sent events,
/// <c>POST /v1/messaging/push</c> from this machine only), analytics ingest (<c>POST /v1/analytics</c>) and the
/// promotion catalogue's videos (<c>GET /v1/videos/{file}</c>).
/// Tests start it in-process on a free loopback port (<c>http://127.0.0.1:0</c>).
/// </summary>
public sealed partial class PublisherServer : IAsyncDisposable
{
    public const string DefaultListen = "http://127.0.0.1:8787";
    /// <summary>Most rows one analytics batch may carry.</summary>
    public const int MaxBatchRows = 1000;

    public readonly PublisherConfig config;
    public readonly Messaging messages;
    public readonly PublisherBackends backends;
    readonly IAnalyticsStore analytics;
    readonly WebApplication app;
    int configRequests, analyticsRequests, videoRequests;
    string catalogueText = "";

    /// <summary>The fault played on the configuration and analytics endpoints (badjson: configuration only).</summary>
    public volatile Fault fault;
    /// <summary>The Retry-After text a 429 carries, instead of <see cref="PublisherConfig.retryAfterSeconds"/> (tests
    /// use it for the date form and for a broken one).</summary>
    public volatile string? retryAfterText;

    /// <summary>Where it listens (the real port when it was started on port 0).</summary>
    public Uri address { get; private set; } = null!;
    public int ConfigRequests => Volatile.Read(ref configRequests);
    public int AnalyticsRequests => Volatile.Read(ref analyticsRequests);
    public int VideoRequests => Volatile.Read(ref videoRequests);
    /// <summary>The address the catalogue's videos are served under.</summary>
    public string videoBase => address.AbsoluteUri + "v1/videos/";

    PublisherServer(PublisherConfig config, WebApplication app, PublisherBackends backends, Fault fault)
    {
        this.config = config;
        this.app = app;
        this.backends = backends;
        analytics = backends.analytics;
        this.fault = fault;
        messages = new Messaging(backends.messages, backends.subscriptions, new StreamHub(int.MaxValue, int.MaxValue));
    }

    /// <summary>Starts listening on <paramref name="listen"/>; <paramref name="log"/> false keeps the console quiet.
    /// <paramref name="backends"/> (disposed with the server) default to the embedded ones.</summary>
    public static async Task<PublisherServer> StartAsync(PublisherConfig config, string listen = DefaultListen, Fault fault = Fault.None, bool log = true,
        PublisherBackends? backends = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (log)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
                .AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseUrls(listen);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 1 << 20);
        var app = builder.Build();
        var server = new PublisherServer(config, app, backends ?? PublisherBackends.Embedded(config), fault);
        server.Map();
        await server.backends.fanOut.StartAsync(m => server.messages.streams.Deliver(m), app.Lifetime.ApplicationStopping);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.address = new Uri(bound.Replace("//[::]", "//127.0.0.1").Replace("//0.0.0.0", "//127.0.0.1") + "/");
        try
        {
            if (config.catalogue.Count > 0) server.catalogueText = Catalogue.Text(config.catalogue, server.videoBase);
        }
        catch (InvalidDataException)
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>Runs until the app is stopped (Ctrl+C).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    void Map()
    {
        app.MapGet("/v1/config", ServeConfig);
        app.MapPost("/v1/messaging/subscribe", (Delegate)Subscribe);
        app.MapGet("/v1/messaging/stream", (Delegate)Stream);
        app.MapPost("/v1/messaging/push", (Delegate)Push);
        app.MapPost("/v1/analytics", (Delegate)Ingest);
        app.MapGet("/v1/videos/{file}", (Delegate)Video);
    }

    /// <summary>A video of the catalogue, by its file name; nothing else of the folder is served.</summary>
    IResult Video(string file)
    {
        Interlocked.Increment(ref videoRequests);
        if (!config.catalogue.Any(e => e.video == file)) return Results.NotFound();
        string path = Path.Combine(Path.GetFullPath(config.videosDir), file);
        return File.Exists(path) ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound();
    }

    /// <summary>Plays the fault, if any; true when it answered the request.</summary>
    async Task<bool> PlayFault(HttpContext ctx, bool config)
    {
        switch (fault)
        {
            case Fault.TooManyRequests:
                ctx.Response.StatusCode = 429;
                ctx.Response.Headers.RetryAfter = retryAfterText ?? this.config.retryAfterSeconds.ToString();
                return true;
            case Fault.ServerError:
                ctx.Response.StatusCode = 500;
                return true;
            case Fault.BadJson when config:
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync("{\"adduration\": \"30\", this is not JSON");
                return true;
            case Fault.Stall:
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                return true;
        }
        return false;
    }

    async Task ServeConfig(HttpContext ctx)
    {
        Interlocked.Increment(ref configRequests);
        if (await PlayFault(ctx, true)) return;
        ctx.Response.ContentType = "application/json";
        ctx.Response.Headers.CacheControl = "no-cache";
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            bool catalogue = catalogueText.Length > 0;
            foreach (var kv in config.config) w.WriteString(kv.Key, catalogue && kv.Key == "ad_inhouse" ? catalogueText : kv.Value);
            if (catalogue && !config.config.Any(kv => kv.Key == "ad_inhouse")) w.WriteString("ad_inhouse", catalogueText);
            w.WriteEndObject();
        }
        await ctx.Response.Body.WriteAsync(buffer.ToArray());
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex TokenShape();

    [GeneratedRegex("^[A-Za-z0-9_.~%-]{1,200}$")]
    private static partial Regex TopicShape();

    /// <summary>The bearer token's hash, or null when the request carries none of the right shape.</summary>
    static string? TokenHash(HttpContext ctx)
    {
        string header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = header["Bearer ".Length..].Trim();
        return TokenShape().IsMatch(token) ? Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token))) : null;
    }

    static async Task<JsonDocument?> ReadJson(HttpContext ctx)
    {
        try { return await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted); }
        catch (JsonException) { return null; }
    }

    async Task<IResult> Subscribe(HttpContext ctx)
    {
        string? token = TokenHash(ctx);
        if (token == null) return Results.Unauthorized();
        using var doc = await ReadJson(ctx);
        if (doc?.RootElement is not { ValueKind: JsonValueKind.Object } root
            || !root.TryGetProperty("topic", out var t) || t.ValueKind != JsonValueKind.String || !TopicShape().IsMatch(t.GetString()!))
            return Results.BadRequest(new { error = "the body must be {\"topic\": NAME}, NAME of 1 to 200 of A-Z a-z 0-9 - _ . ~ %" });
        await messages.SubscribeAsync(token, t.GetString()!, ctx.RequestAborted);
        return Results.NoContent();
    }

    async Task<IResult> Stream(HttpContext ctx)
    {
        string? token = TokenHash(ctx);
        if (token == null) return Results.Unauthorized();
        long? after = long.TryParse(ctx.Request.Headers["Last-Event-ID"].ToString(), out long id) ? id : null;
        var (opened, _) = await messages.OpenAsync(token, after, ctx.Abort, ctx.RequestAborted);
        if (opened == null) return Results.StatusCode(403);
        return TypedResults.ServerSentEvents(Events(opened, ctx.RequestAborted));
    }

    async IAsyncEnumerable<SseItem<string>> Events(Messaging.Opened opened, [EnumeratorCancellation] CancellationToken aborted)
    {
        try
        {
            var beat = TimeSpan.FromSeconds(config.heartbeatSeconds);
            long sent = opened.sent;
            yield return new SseItem<string>("", "ping");
            foreach (var m in opened.backlog) yield return Item(m);
            var reader = opened.stream.channel.Reader;
            while (true)
            {
                bool ready = false, idle = false;
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted))
                {
                    wait.CancelAfter(beat);
                    try { ready = await reader.WaitToReadAsync(wait.Token); }
                    catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { idle = true; }
                    catch (OperationCanceledException) { yield break; }
                }
                if (idle) { yield return new SseItem<string>("", "ping"); continue; }
                // Closed: the server drops the stream (shutting down, or a test).
                if (!ready) yield break;
                while (reader.TryRead(out var m))
                    if (m.id > sent)
                    {
                        sent = m.id;
                        yield return Item(m);
                    }
            }
        }
        finally
        {
            messages.streams.Close(opened.stream);
        }
    }

    static SseItem<string> Item(StoredMessage m) => new(m.json) { EventId = m.id.ToString() };

    async Task<IResult> Push(HttpContext ctx)
    {
        if (ctx.Connection.RemoteIpAddress is not { } from || !IPAddress.IsLoopback(from))
            return Results.StatusCode(403);
        using var doc = await ReadJson(ctx);
        if (doc?.RootElement is not { ValueKind: JsonValueKind.Object } root)
            return Results.BadRequest(new { error = "the body must be a JSON message" });
        string topic = root.TryGetProperty("topic", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : config.topic;
        if (!TopicShape().IsMatch(topic)) return Results.BadRequest(new { error = $"'{topic}' is not a topic name" });
        string? json = MessageJson(root, out string error);
        if (json == null) return Results.BadRequest(new { error });
        var (m, delivered) = await messages.PushAsync(topic, json, ctx.RequestAborted);
        app.Logger.LogInformation("message {Id} pushed to {Topic}: {Delivered} open streams", m.id, topic, delivered);
        return Results.Ok(new { id = m.id, topic, delivered });
    }

    /// <summary>The message as the games get it (notification, from, link, data; nothing else), or null with why not.</summary>
    static string? MessageJson(JsonElement root, out string error)
    {
        error = "";
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (root.TryGetProperty("notification", out var n))
            {
                if (n.ValueKind != JsonValueKind.Object) { error = "notification must be an object"; return null; }
                w.WriteStartObject("notification");
                foreach (var name in new[] { "title", "body" })
                    if (n.TryGetProperty(name, out var v))
                    {
                        if (v.ValueKind != JsonValueKind.String) { error = $"notification.{name} must be a string"; return null; }
                        w.WriteString(name, v.GetString());
                    }
                w.WriteEndObject();
            }
            foreach (var name in new[] { "from", "link" })
                if (root.TryGetProperty(name, out var v))
                {
                    if (v.ValueKind != JsonValueKind.String) { error = $"{name} must be a string"; return null; }
                    if (name == "link" && !Uri.TryCreate(v.GetString(), UriKind.Absolute, out _)) { error = "link must be an absolute address"; return null; }
                    w.WriteString(name, v.GetString());
                }
            if (root.TryGetProperty("data", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object) { error = "data must be an object of strings"; return null; }
                w.WriteStartObject("data");
                foreach (var p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { error = $"data.{p.Name} must be a string"; return null; }
                    w.WriteString(p.Name, p.Value.GetString());
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ClientShape();

    async Task<IResult> Ingest(HttpContext ctx)
    {
        Interlocked.Increment(ref analyticsRequests);
        if (fault != Fault.BadJson && await PlayFault(ctx, false)) return Results.Empty;
        using var doc = await ReadJson(ctx);
        var (client, rows, error) = ReadBatch(doc);
        if (rows == null) return Results.BadRequest(new { error });
        var stored = await analytics.AddAsync(client, rows, ctx.RequestAborted);
        if (stored.overloaded)
        {
            ctx.Response.Headers.RetryAfter = "5";
            return Results.StatusCode(503);
        }
        return Results.Ok(new { received = rows.Count, added = stored.added });
    }

    static (string client, List<AnalyticsRow>? rows, string error) ReadBatch(JsonDocument? doc)
    {
        const string Shape = "the body must be {\"client\": ID, \"rows\": [{\"id\", \"time\", \"kind\", \"name\", \"value\"}]}";
        if (doc?.RootElement is not { ValueKind: JsonValueKind.Object } root
            || !root.TryGetProperty("client", out var c) || c.ValueKind != JsonValueKind.String || !ClientShape().IsMatch(c.GetString()!)
            || !root.TryGetProperty("rows", out var r) || r.ValueKind != JsonValueKind.Array)
            return ("", null, Shape);
        if (r.GetArrayLength() > MaxBatchRows) return ("", null, $"at most {MaxBatchRows} rows a batch");
        var rows = new List<AnalyticsRow>();
        foreach (var e in r.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || !id.TryGetInt64(out long n)
                || Text(e, "time", 40) is not { } time || Text(e, "kind", 16) is not ("event" or "property") || Text(e, "name", 200) is not { Length: > 0 } name
                || Text(e, "value", 1000) is not { } value)
                return ("", null, Shape);
            rows.Add(new AnalyticsRow(n, time, Text(e, "kind", 16)!, name, value));
        }
        return (c.GetString()!, rows, "");
    }

    static string? Text(JsonElement e, string name, int max) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= max ? v.GetString() : null;

    /// <summary>Ends every open stream (its clients reconnect).</summary>
    public void DropStreams() => messages.DropStreams();

    public async ValueTask DisposeAsync()
    {
        DropStreams();
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
        await backends.DisposeAsync();
    }
}
