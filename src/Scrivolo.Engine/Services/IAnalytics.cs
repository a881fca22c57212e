namespace Scrivolo.Engine.Services;

/// <summary>The analytics service: events by name and user properties. Main thread.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void SetUserProperty(string name, string value);
}
