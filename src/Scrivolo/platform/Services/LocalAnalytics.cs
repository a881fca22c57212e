using System.Text.Json;

namespace Scrivolo.Platform;

/// <summary>
/// Analytics kept on this machine: each event and user property is appended as one JSON line to a file in the
/// data folder, so what the game reports can be read back. A write that fails is logged once and dropped.
/// </summary>
public sealed class LocalAnalytics(string path, ILog log) : IAnalytics
{
    bool failed;

    public void LogEvent(string name) => Append(new Dictionary<string, string> { ["event"] = name });

    public void SetUserProperty(string name, string value) =>
        Append(new Dictionary<string, string> { ["property"] = name, ["value"] = value });

    void Append(Dictionary<string, string> record)
    {
        record["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ");
        try { File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed) log.Error($"Analytics cannot write {path}: {e.Message}");
            failed = true;
        }
    }
}
