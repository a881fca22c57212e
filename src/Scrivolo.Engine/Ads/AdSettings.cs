using System.Globalization;
using System.Text.Json;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Ads;

/// <summary>
/// The ad settings of the build (the "ads" object of content/settings.json): ad unit ids by name under "units",
/// the house network's load latency "adLatencySeconds" (seconds, or [min, max] for a random latency in that range)
/// and its fill rate "adFillRate" (0 … 1, the share of loads that succeed). A missing or unusable value is reported
/// in one error line and its default is used.
/// </summary>
public sealed class AdSettings
{
    public const double DefaultLatencyMin = 0.3, DefaultLatencyMax = 1.0, DefaultFillRate = 1.0;

    readonly Dictionary<string, string> units = new(StringComparer.Ordinal);
    public double latencyMin = DefaultLatencyMin, latencyMax = DefaultLatencyMax;
    public double fillRate = DefaultFillRate;

    /// <summary>The ad unit id under a name, or null when the settings do not give one.</summary>
    public string? Unit(string name) => units.TryGetValue(name, out var v) ? v : null;

    /// <summary>Reads the "ads" object of the settings document's root. Any thread.</summary>
    public static AdSettings Read(JsonElement root, ILog log)
    {
        var s = new AdSettings();
        if (!root.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object)
        {
            log.Error($"Ad settings (\"ads\") are missing; using a latency of {s.LatencyText()} and a fill rate of {s.fillRate.ToString(CultureInfo.InvariantCulture)}");
            return s;
        }
        if (ads.TryGetProperty("units", out var u) && u.ValueKind == JsonValueKind.Object)
            foreach (var p in u.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) s.units[p.Name] = p.Value.GetString()!;
                else log.Error($"Ad unit id ads.units.{p.Name} is not text; ignored");
        s.ReadLatency(ads, log);
        s.ReadFillRate(ads, log);
        return s;
    }

    void ReadLatency(JsonElement ads, ILog log)
    {
        const string name = "ads.adLatencySeconds";
        if (!ads.TryGetProperty("adLatencySeconds", out var v))
        {
            log.Error($"{name} is missing; using {LatencyText()}");
            return;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && double.IsFinite(d))
        {
            latencyMin = latencyMax = d;
            return;
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
            && v[0].TryGetDouble(out double lo) && v[1].TryGetDouble(out double hi)
            && lo >= 0 && hi >= lo && double.IsFinite(hi))
        {
            latencyMin = lo;
            latencyMax = hi;
            return;
        }
        log.Error($"{name} is not a number of seconds or a [min, max] pair ({v.GetRawText()}); using {LatencyText()}");
    }

    void ReadFillRate(JsonElement ads, ILog log)
    {
        const string name = "ads.adFillRate";
        if (!ads.TryGetProperty("adFillRate", out var v))
        {
            log.Error($"{name} is missing; using {fillRate.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1)
        {
            fillRate = d;
            return;
        }
        log.Error($"{name} is not a number from 0 to 1 ({v.GetRawText()}); using {fillRate.ToString(CultureInfo.InvariantCulture)}");
    }

    string LatencyText() => latencyMin == latencyMax
        ? $"{latencyMin.ToString(CultureInfo.InvariantCulture)} s"
        : $"{latencyMin.ToString(CultureInfo.InvariantCulture)} to {latencyMax.ToString(CultureInfo.InvariantCulture)} s";
}
