using System.Text.Json;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Settings that come with the build (content/settings.json): the outbound link addresses and the like; a game reads
/// its own members with <see cref="PositiveWholeNumber"/>. A missing or unreadable file leaves every value empty and is
/// reported once in the log.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";
    readonly Dictionary<string, string> links = new(StringComparer.Ordinal);
    /// <summary>The ad unit ids and the house ad network's settings.</summary>
    public AdSettings ads = new();

    /// <summary>Longest a download of a promotion video may take ("downloadTimeoutSeconds").</summary>
    public double downloadTimeoutSeconds = HttpDownloader.DefaultTimeoutSeconds;
    /// <summary>Largest promotion video accepted ("downloadMaxBytes").</summary>
    public long downloadMaxBytes = HttpDownloader.DefaultMaxBytes;
    /// <summary>Pins network reachability ("networkReachable": true or false), for tests and demos; null: ask the machine.</summary>
    public bool? networkReachable;
    /// <summary>The publisher's address; empty: no publisher services.</summary>
    public string publisherUrl = "";
    /// <summary>The remote configuration document's own address (any static host); empty: the publisher's.</summary>
    public string remoteConfigUrl = "";
    /// <summary>The push-messaging topic: the application's package identifier.</summary>
    public string topic = "";
    /// <summary>False keeps no analytics at all.</summary>
    public bool analyticsEnabled = true;
    /// <summary>The whole document, for the members a game reads itself; an empty object when it could not be read.</summary>
    JsonElement root = EmptyObject();

    /// <summary>The address of a link named under "links" in the file, or "".</summary>
    public string Link(string name) => links.TryGetValue(name, out var v) ? v : "";

    /// <summary>The positive whole number at member <paramref name="name"/>; <paramref name="fallback"/> when it is
    /// absent, and also when it is anything else, which is logged. Any thread.</summary>
    public long PositiveWholeNumber(string name, long fallback, ILog log)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) && n > 0) return n;
        log.Error($"Deployment setting {name} must be a positive whole number; {fallback} is used");
        return fallback;
    }

    static JsonElement EmptyObject()
    {
        using var doc = JsonDocument.Parse("{}");
        return doc.RootElement.Clone();
    }

    public static DeploymentSettings Load(ContentStore content, ILog log)
    {
        var s = new DeploymentSettings();
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(FileName));
            if (doc.RootElement.TryGetProperty("links", out var l) && l.ValueKind == JsonValueKind.Object)
                foreach (var p in l.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) s.links[p.Name] = p.Value.GetString()!;
            s.ReadDownloads(doc.RootElement, log);
            s.publisherUrl = Text(doc.RootElement, "publisherUrl");
            s.remoteConfigUrl = Text(doc.RootElement, "remoteConfigUrl");
            s.topic = Text(doc.RootElement, "topic");
            if (doc.RootElement.TryGetProperty("analyticsEnabled", out var a))
                s.analyticsEnabled = a.ValueKind != JsonValueKind.False;
            s.ads = AdSettings.Read(doc.RootElement, log);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) s.root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"Deployment settings ({FileName}) cannot be read: {e.Message}");
        }
        return s;
    }

    void ReadDownloads(JsonElement root, ILog log)
    {
        if (root.TryGetProperty("downloadTimeoutSeconds", out var t))
        {
            if (t.ValueKind == JsonValueKind.Number && t.GetDouble() > 0) downloadTimeoutSeconds = t.GetDouble();
            else log.Error($"Deployment setting downloadTimeoutSeconds must be a positive number; {downloadTimeoutSeconds} is used");
        }
        if (root.TryGetProperty("downloadMaxBytes", out var m))
        {
            if (m.ValueKind == JsonValueKind.Number && m.TryGetInt64(out long bytes) && bytes > 0) downloadMaxBytes = bytes;
            else log.Error($"Deployment setting downloadMaxBytes must be a positive whole number; {downloadMaxBytes} is used");
        }
        if (root.TryGetProperty("networkReachable", out var r) && r.ValueKind is JsonValueKind.True or JsonValueKind.False)
            networkReachable = r.GetBoolean();
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
