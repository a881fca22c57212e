/*
 * Start builds a config, starts a publisher server from it and hands back a wrapper that owns both
 * the server and its folder until disposal.
 */
using Microsoft.Extensions.Logging;
using Scrivolo.Publisher;

namespace Scrivolo.Tests.Support;

/// <summary>The real publisher server, in this process on a free loopback port, with its analytics file in a
/// folder of its own.</summary>
sealed class TestPublisher : IAsyncDisposable
{
    public readonly PublisherServer server;
    readonly string folder;

    TestPublisher(PublisherServer server, string folder)
    {
        this.server = server;
        this.folder = folder;
    }

    /// <summary>
    /// Taken from the running server, since the default listen address has port 0 and the system
    /// picks the real port.
    /// </summary>
    public string url => server.address.AbsoluteUri;
    public string analyticsDb => server.config.analyticsDb;

    public static async Task<TestPublisher> Start(IEnumerable<KeyValuePair<string, string>>? config = null, double heartbeatSeconds = 15,
        string listen = "http://127.0.0.1:0", string? folder = null, Action<PublisherConfig>? configure = null,
        ListLog? log = null, PublisherBackends? backends = null)
    {
        folder ??= Directory.CreateTempSubdirectory("scrivolo-publisher-").FullName;
        var c = new PublisherConfig
        {
            analyticsDb = Path.Combine(folder, "analytics.db"),
            heartbeatSeconds = heartbeatSeconds,
        };
        if (config != null) c.config.AddRange(config);
        // Runs after the defaults and the config pairs are set, so it can override both before the
        // server starts.
        configure?.Invoke(c);
        return new TestPublisher(await PublisherServer.StartAsync(c, listen, log: false, backends: backends,
            logging: log == null ? null : b => b.AddProvider(log)), folder);
    }

    public static KeyValuePair<string, string> Pair(string key, string value) => new(key, value);

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        // The server is stopped first; this then removes the folder even if the caller passed it
        // to Start, and an IOException does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
