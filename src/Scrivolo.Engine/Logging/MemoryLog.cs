namespace Scrivolo.Engine.Logging;

/// <summary>
/// A log that keeps its lines in memory so tests can read them back, optionally forwarding each line to another log.
/// Safe from any thread; the lists it returns are snapshots.
/// </summary>
public sealed class MemoryLog : ILog
{
    readonly object gate = new();
    readonly List<LogLine> captured = new();
    readonly ILog? inner;

    /// <summary>Creates an empty log; each line is also passed to <paramref name="inner"/> when given. Any thread.</summary>
    public MemoryLog(ILog? inner = null)
    {
        this.inner = inner;
    }

    /// <summary>Every line so far, oldest first (a snapshot). Any thread.</summary>
    public IReadOnlyList<LogLine> lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    /// <summary>The texts of the info lines so far, oldest first (a snapshot). Any thread.</summary>
    public IReadOnlyList<string> infos => TextsAt(LogLevel.Info);

    /// <summary>The texts of the error lines so far, oldest first (a snapshot). Any thread.</summary>
    public IReadOnlyList<string> errors => TextsAt(LogLevel.Error);

    /// <summary>Forgets the captured lines (the inner log keeps its own). Any thread.</summary>
    public void Clear()
    {
        lock (gate) captured.Clear();
    }

    /// <summary>Captures an info line (made single-line as a file log would write it). Any thread.</summary>
    public void Info(string line) => Add(LogLevel.Info, line);

    /// <summary>Captures an error line (made single-line as a file log would write it). Any thread.</summary>
    public void Error(string line) => Add(LogLevel.Error, line);

    void Add(LogLevel level, string line)
    {
        lock (gate) captured.Add(new LogLine(level, LogLine.SingleLine(line)));
        if (level == LogLevel.Error) inner?.Error(line);
        else inner?.Info(line);
    }

    IReadOnlyList<string> TextsAt(LogLevel level)
    {
        lock (gate)
        {
            var texts = new List<string>();
            foreach (var line in captured)
                if (line.level == level) texts.Add(line.text);
            return texts;
        }
    }
}
