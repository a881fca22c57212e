namespace Scrivolo.Engine.Logging;

/// <summary>Single plain lines at info or error level; safe from any thread.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
}
