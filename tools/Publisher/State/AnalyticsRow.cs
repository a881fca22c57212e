namespace Scrivolo.Publisher;

/// <summary>One analytics row as a game sends it: its own row id, time, kind ("event" or "property"), name, value.</summary>
public sealed record AnalyticsRow(long id, string time, string kind, string name, string value);
