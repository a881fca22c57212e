namespace Scrivolo.Engine.Logging;

/// <summary>The level of a log line.</summary>
public enum LogLevel
{
    Info,
    Error,
}
