using System.Text.Json;

namespace Scrivolo.Publisher;

/// <summary>The server's own settings, from publisher.json (every member optional).</summary>
public sealed class PublisherConfig
{
    public const string FileName = "publisher.json";

    /// <summary>The remote configuration document the game fetches: key → text, served in this order.</summary>
    public List<KeyValuePair<string, string>> config = new();
    /// <summary>Seconds a 429 (fault 429) asks the game to wait.</summary>
    public int retryAfterSeconds = 60;
    /// <summary>The topic <c>push</c> sends to when none is named.</summary>
    public string topic = "com.scrivolo.game";
    /// <summary>Messages kept per topic for clients that reconnect.</summary>
    public int messagesKept = 1000;
    /// <summary>Seconds between the "ping" events that keep an idle stream alive.</summary>
    public double heartbeatSeconds = 15;
    /// <summary>Hours a subscription lives after the game's last subscribe.</summary>
    public double subscriptionHours = 24;
    /// <summary>Analytics batches that may wait for the embedded store before more are answered 503.</summary>
    public int analyticsMaxWaiting = 64;
    /// <summary>The file holding the operator's push key (relative to the current folder); with a key, push needs
    /// <c>Authorization: Bearer KEY</c> from any address.</summary>
    public string? pushKeyFile;
    /// <summary>The environment variable holding the push key, when no <see cref="pushKeyFile"/> is named.</summary>
    public string? pushKeyEnv;
    /// <summary>The addresses of the balancers in front: their X-Forwarded-For is believed, and push needs the key.</summary>
    public List<string> forwardedBy = new();
    /// <summary>Connections held at once (0: the process's open-file limit less a reserve); more are closed at once.</summary>
    public int maxConnections;
    /// <summary>Streams held at once (0: <see cref="maxConnections"/> less a reserve for the other routes); more are
    /// answered 503 with Retry-After.</summary>
    public int maxStreams;
    /// <summary>Messages a stream may have waiting to be sent; a stream that falls further behind is dropped.</summary>
    public int streamQueue = 256;
    /// <summary>Subscribes one address may make a minute; more are answered 429.</summary>
    public int subscriptionsPerMinute = 120;
    /// <summary>The SQLite file analytics are appended to (relative to the current folder).</summary>
    public string analyticsDb = "publisher-analytics.db";

    /// <summary>The promoted games; when there are any, the configuration's "ad_inhouse" is their catalogue, with the
    /// videos served from <see cref="videosDir"/> under /v1/videos/.</summary>
    public List<CatalogueEntry> catalogue = new();
    /// <summary>The address the games reach the server at, when that is not where it listens (behind a load
    /// balancer): the catalogue's video links start with it. Null: the listening address.</summary>
    public string? publicUrl;
    /// <summary>The folder of the catalogue's video files (relative to the current folder).</summary>
    public string videosDir = "publisher-videos";

    /// <summary>The file beside the program, where the build copies tools/Publisher/publisher.json.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static PublisherConfig Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        var c = new PublisherConfig();
        if (root.TryGetProperty("config", out var cfg))
        {
            if (cfg.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: config must be an object of strings");
            foreach (var p in cfg.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{path}: config member '{p.Name}' must be a string (the game reads every value as text)");
                c.config.Add(new(p.Name, p.Value.GetString()!));
            }
        }
        if (root.TryGetProperty("retryAfterSeconds", out var r)) c.retryAfterSeconds = r.GetInt32();
        if (root.TryGetProperty("topic", out var t)) c.topic = t.GetString() ?? c.topic;
        if (root.TryGetProperty("messagesKept", out var k)) c.messagesKept = Math.Max(1, k.GetInt32());
        if (root.TryGetProperty("heartbeatSeconds", out var h)) c.heartbeatSeconds = Math.Max(0.05, h.GetDouble());
        if (root.TryGetProperty("subscriptionHours", out var sh)) c.subscriptionHours = Math.Max(1.0 / 60, sh.GetDouble());
        if (root.TryGetProperty("analyticsMaxWaiting", out var aw)) c.analyticsMaxWaiting = Math.Max(0, aw.GetInt32());
        if (root.TryGetProperty("pushKeyFile", out var pkf)) c.pushKeyFile = pkf.GetString();
        if (root.TryGetProperty("pushKeyEnv", out var pke)) c.pushKeyEnv = pke.GetString();
        if (root.TryGetProperty("forwardedBy", out var fb))
        {
            if (fb.ValueKind != JsonValueKind.Array || fb.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String || !System.Net.IPAddress.TryParse(e.GetString(), out _)))
                throw new InvalidDataException($"{path}: forwardedBy must be an array of IP addresses");
            c.forwardedBy = fb.EnumerateArray().Select(e => e.GetString()!).ToList();
        }
        if (root.TryGetProperty("maxConnections", out var mc)) c.maxConnections = Math.Max(0, mc.GetInt32());
        if (root.TryGetProperty("maxStreams", out var ms)) c.maxStreams = Math.Max(0, ms.GetInt32());
        if (root.TryGetProperty("streamQueue", out var sq)) c.streamQueue = Math.Max(1, sq.GetInt32());
        if (root.TryGetProperty("subscriptionsPerMinute", out var spm)) c.subscriptionsPerMinute = Math.Max(1, spm.GetInt32());
        if (root.TryGetProperty("analyticsDb", out var a)) c.analyticsDb = a.GetString() ?? c.analyticsDb;
        if (root.TryGetProperty("publicUrl", out var pu) && pu.GetString() is { Length: > 0 } publicUrl)
            c.publicUrl = Uri.TryCreate(publicUrl, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"
                ? publicUrl
                : throw new InvalidDataException($"{path}: publicUrl must be an http or https address, not '{publicUrl}'");
        if (root.TryGetProperty("videosDir", out var vd)) c.videosDir = vd.GetString() ?? c.videosDir;
        if (root.TryGetProperty("catalogue", out var cat)) c.catalogue = ReadCatalogue(cat, path);
        return c;
    }

    static List<CatalogueEntry> ReadCatalogue(JsonElement cat, string path)
    {
        if (cat.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{path}: catalogue must be an array of entries");
        var list = new List<CatalogueEntry>();
        int n = 0;
        foreach (var e in cat.EnumerateArray())
        {
            n++;
            string Field(string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new InvalidDataException($"{path}: catalogue entry {n} needs \"{name}\" as text");
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || !id.TryGetInt32(out int idValue))
                throw new InvalidDataException($"{path}: catalogue entry {n} needs a whole number \"id\"");
            list.Add(new CatalogueEntry(idValue, Field("name"), Field("link"), Field("video")));
        }
        return list;
    }
}
