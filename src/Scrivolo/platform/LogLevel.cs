namespace Scrivolo.Platform;

/// <summary>The level of a log line.</summary>
public enum LogLevel
{
    Info,
    Error,
}
