using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Scrivolo.Publisher;

/// <summary>
/// The publisher's server on Kestrel: the remote configuration document (<c>GET /v1/config</c>), push messaging
/// (<c>POST /v1/messaging/subscribe</c>, <c>GET /v1/messaging/stream</c> as server-sent events,
/// <c>POST /v1/messaging/push</c> for the operator), analytics ingest (<c>POST /v1/analytics</c>) and the
/// promotion catalogue's videos (<c>GET /v1/videos/{file}</c>); each route in its file under Routes/.
/// It holds what it can: connections below the file limit, streams below that (503 beyond), a bounded queue per
/// stream, subscribes per address per minute (429 beyond).
/// Tests start it in-process on a free loopback port (<c>http://127.0.0.1:0</c>).
/// </summary>
public sealed class PublisherServer : IAsyncDisposable
{
    public const string DefaultListen = "http://127.0.0.1:8787";
    /// <summary>Largest request body.</summary>
    public const int MaxBodyBytes = 1 << 20;

    public readonly PublisherConfig config;
    public readonly Messaging messages;
    public readonly PublisherBackends backends;
    readonly WebApplication app;
    readonly ConfigRoute configRoute;
    readonly AnalyticsRoute analyticsRoute;
    readonly VideosRoute videosRoute;
    internal readonly PushRoute pushRoute;
    internal string catalogueText = "";

    /// <summary>The fault played on the configuration and analytics endpoints (badjson: configuration only).</summary>
    public volatile Fault fault;
    /// <summary>The Retry-After text a 429 carries, instead of <see cref="PublisherConfig.retryAfterSeconds"/> (tests
    /// use it for the date form and for a broken one).</summary>
    public volatile string? retryAfterText;

    /// <summary>Where it listens (the real port when it was started on port 0).</summary>
    public Uri address { get; private set; } = null!;
    public int ConfigRequests => configRoute.count;
    public int AnalyticsRequests => analyticsRoute.count;
    public int VideoRequests => videosRoute.count;
    /// <summary>The address the catalogue's videos are served under.</summary>
    public string videoBase => (config.publicUrl?.TrimEnd('/') ?? address.AbsoluteUri.TrimEnd('/')) + "/" + PublisherRoutes.Videos + "/";

    PublisherServer(PublisherConfig config, WebApplication app, PublisherBackends backends, PushKey? key, int maxStreams, Fault fault)
    {
        this.config = config;
        this.app = app;
        this.backends = backends;
        this.fault = fault;
        messages = new Messaging(backends.messages, backends.subscriptions, new StreamHub(maxStreams, config.streamQueue));
        var faults = new Faults(this);
        configRoute = new ConfigRoute(this, faults);
        analyticsRoute = new AnalyticsRoute(this, faults);
        videosRoute = new VideosRoute(config);
        pushRoute = new PushRoute(this, key, app.Logger);
    }

    /// <summary>Starts listening on <paramref name="listen"/>; <paramref name="log"/> false keeps the console quiet
    /// (<paramref name="logging"/> adds providers either way). <paramref name="backends"/> (disposed with the server)
    /// default to the embedded ones. Throws <see cref="InvalidDataException"/> for a catalogue the game could not
    /// read or a push key that is named but cannot be read.</summary>
    public static async Task<PublisherServer> StartAsync(PublisherConfig config, string listen = DefaultListen, Fault fault = Fault.None, bool log = true,
        PublisherBackends? backends = null, Action<ILoggingBuilder>? logging = null)
    {
        var key = PushKey.Load(config);
        var (maxConnections, maxStreams) = FileLimit.Caps(config);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (log)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
                .AddFilter("Microsoft", LogLevel.Warning);
        logging?.Invoke(builder.Logging);
        // The host's per-request log (Information and below) is never shown, yet while its category is enabled at
        // all every request carries an Activity and two logging scopes: about 1 KiB for each held stream.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // No line printed here shows a scope, yet while scopes are captured Kestrel opens one for every connection and
        // each held stream keeps it, with a copy of its execution context: about 0.1 KiB a stream.
        builder.Logging.Services.Configure<LoggerFilterOptions>(o => o.CaptureScopes = false);
        builder.WebHost.UseUrls(listen);
        // A flush sends on the writing thread instead of queueing the send to one of the transport's I/O threads: a
        // push's thousands of flushes each return their buffer at once rather than all holding one while they queue.
        // Socket completions still arrive on the thread pool, so no request runs on the socket engine's thread.
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            // Connections that send nothing go soon, so idle ones cannot hold the slots for long.
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
            var cap = new ConnectionCap(maxConnections, k.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Publisher"));
            k.ConfigureEndpointDefaults(listen => listen.Use(cap.Use));
        });
        // The streams end as shutdown begins (see below), so a stop never waits on a connected game.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return ValueTask.CompletedTask;
            };
            o.AddPolicy(MessagingRoutes.SubscribeLimit, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Connection.RemoteIpAddress ?? IPAddress.None,
                _ => new FixedWindowRateLimiterOptions { PermitLimit = config.subscriptionsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });
        var app = builder.Build();
        backends ??= PublisherBackends.Embedded(config);
        var server = new PublisherServer(config, app, backends, key, maxStreams, fault);
        try
        {
            server.Build();
            await backends.fanOut.StartAsync(m => server.messages.streams.Deliver(m), app.Lifetime.ApplicationStopping);
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            await backends.DisposeAsync();
            throw;
        }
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
        server.NoteMissingVideos();
        if (key == null && config.forwardedBy.Count > 0)
            app.Logger.LogWarning("behind a balancer with no push key: push is refused (name pushKeyFile or pushKeyEnv in publisher.json)");
        return server;
    }

    void Build()
    {
        app.Lifetime.ApplicationStopping.Register(DropStreams);
        app.Lifetime.ApplicationStopping.Register(messages.streams.StopHeartbeat);
        messages.streams.StartHeartbeat(TimeSpan.FromSeconds(config.heartbeatSeconds));
        if (config.forwardedBy.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var a in config.forwardedBy) forwarded.KnownProxies.Add(IPAddress.Parse(a));
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRateLimiter();
        configRoute.Map(app);
        MessagingRoutes.Map(app, new SubscribeRoute(messages), new StreamRoute(messages), pushRoute);
        analyticsRoute.Map(app);
        videosRoute.Map(app);
    }

    /// <summary>Says which catalogue videos are not in the videos folder (the game would get a 404 for each) and how
    /// to make the demo ones.</summary>
    void NoteMissingVideos()
    {
        string folder = Path.GetFullPath(config.videosDir);
        var missing = config.catalogue.Select(e => e.video).Where(v => !File.Exists(Path.Combine(folder, v))).Distinct().ToList();
        if (missing.Count == 0) return;
        app.Logger.LogWarning("catalogue videos not found in {Folder}: {Missing}; the games get 404 for them. " +
                              "Make the demo ones with: dotnet run --project tools/Publisher -- demo-videos --out {Folder}",
            folder, string.Join(", ", missing), folder);
    }

    /// <summary>Runs until the app is stopped (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Stops as on SIGTERM: the streams end first, then the server.</summary>
    public Task StopAsync() => app.StopAsync();

    /// <summary>Ends every open stream (its clients reconnect).</summary>
    public void DropStreams() => messages.DropStreams();

    public async ValueTask DisposeAsync()
    {
        messages.streams.StopHeartbeat();
        DropStreams();
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
        await backends.DisposeAsync();
    }
}
