using Scrivolo.Engine.Services;

namespace Scrivolo.Engine.Headless;

/// <summary>Analytics of the headless host: keeps every call as "event NAME" or "property NAME=VALUE".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    readonly List<string> calls = new();
    public IReadOnlyList<string> log => calls;
    public void LogEvent(string name) => calls.Add("event " + name);
    public void SetUserProperty(string name, string value) => calls.Add($"property {name}={value}");
}
