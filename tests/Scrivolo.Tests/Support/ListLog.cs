using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Scrivolo.Tests.Support;

/// <summary>Every line a server logs, with its level and exception, for tests that check what reaches the log.</summary>
sealed class ListLog : ILoggerProvider
{
    public readonly ConcurrentQueue<(LogLevel level, string category, string text, Exception? exception)> lines = new();

    public ILogger CreateLogger(string category) => new Logger(this, category);

    public void Dispose() { }

    sealed class Logger(ListLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue((level, category, formatter(state, exception), exception));
    }
}
