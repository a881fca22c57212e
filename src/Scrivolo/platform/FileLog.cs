using System.Globalization;
using System.Text;

namespace Scrivolo.Platform;

/// <summary>
/// The game's log: each line goes to stdout with its text unchanged (line breaks inside become spaces, so one call is
/// one line) and is appended to a log file with a UTC time stamp and level in front
/// (<c>2026-12-22T23:15:00Z INFO  Load 01</c>). Every line is flushed as it is written so a crash keeps
/// the last lines. If the file cannot be opened or written, logging carries on to stdout and the failure is reported
/// once on stderr. Safe from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    readonly object gate = new();
    // Null means the console writer current at the time of the call, so redirections made later are honoured.
    readonly TextWriter? stdout;
    readonly TextWriter? stderr;
    readonly TimeProvider time;
    StreamWriter? file;
    bool fileFailureReported;

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (or creates, with its folder) the log file at <paramref name="filePath"/> for appending.
    /// Never throws for an unusable file. Any thread, usually at start-up.</summary>
    public FileLog(string filePath) : this(filePath, null, null, TimeProvider.System) { }

    internal FileLog(string filePath, TextWriter? stdout, TextWriter? stderr, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        this.stdout = stdout;
        this.stderr = stderr;
        this.time = time;
        FilePath = Path.GetFullPath(filePath);
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (folder != null) Directory.CreateDirectory(folder);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReportFileFailure(e);
        }
    }

    /// <summary>Writes an info line. Any thread.</summary>
    public void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes an error line. Any thread.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    void Write(LogLevel level, string line)
    {
        string text = LogLine.SingleLine(line);
        lock (gate)
        {
            try
            {
                (stdout ?? Console.Out).WriteLine(text);
            }
            catch (IOException)
            {
                // A closed or broken stdout must not stop the game or the file log.
            }
            if (file == null) return;
            string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            string tag = level == LogLevel.Error ? "ERROR" : "INFO ";
            try
            {
                // One Write call per line: with AutoFlush that is one flush, so a line is never half written.
                file.Write(stamp + " " + tag + " " + text + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                CloseFile();
                ReportFileFailure(e);
            }
        }
    }

    void ReportFileFailure(Exception e)
    {
        if (fileFailureReported) return;
        fileFailureReported = true;
        (stderr ?? Console.Error).WriteLine($"Cannot write the log file {FilePath} ({e.Message}); logging to stdout only.");
    }

    void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { /* the file is being abandoned anyway */ }
        file = null;
    }

    /// <summary>Closes the log file; later lines still go to stdout. Any thread, usually at shut-down.</summary>
    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
