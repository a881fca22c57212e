using System.Text.Json;

namespace Scrivolo.Platform;

/// <summary>
/// Settings that come with the build (content/settings.json): the outbound link addresses and the like.
/// A missing or unreadable file leaves every value empty and is reported once in the log.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";
    readonly Dictionary<string, string> links = new(StringComparer.Ordinal);

    /// <summary>The address of a named link ("rate", "instagram", "facebook", "youtube", "twitter", "moreGames"), or "".</summary>
    public string Link(string name) => links.TryGetValue(name, out var v) ? v : "";

    public static DeploymentSettings Load(ContentStore content, ILog log)
    {
        var s = new DeploymentSettings();
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(FileName));
            if (doc.RootElement.TryGetProperty("links", out var l) && l.ValueKind == JsonValueKind.Object)
                foreach (var p in l.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) s.links[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"Deployment settings ({FileName}) cannot be read: {e.Message}");
        }
        return s;
    }
}
