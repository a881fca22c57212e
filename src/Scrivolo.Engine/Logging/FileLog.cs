using System.Globalization;
using System.Text;

namespace Scrivolo.Engine.Logging;

/// <summary>
/// The game's log: each line goes to stdout with its text unchanged (line breaks inside become spaces, so one call is
/// one line) and is appended to a log file with a UTC time stamp and level in front
/// (<c>2026-12-22T23:15:00Z INFO  Load 01</c>). Every line is flushed as it is written so a crash keeps
/// the last lines. The file is kept bounded: once it holds <see cref="DefaultMaxBytes"/> (at start-up or while the game
/// runs) it becomes the previous log (its name with <c>.1</c> added, replacing the one before) and a new file is begun. If the
/// file cannot be opened or written, logging carries on to stdout and the failure is reported once on stderr. Safe
/// from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    readonly object gate = new();
    // Null means the console writer current at the time of the call, so redirections made later are honoured.
    readonly TextWriter? stdout;
    readonly TextWriter? stderr;
    readonly TimeProvider time;
    long maxBytes;
    StreamWriter? file;
    long fileBytes;
    bool fileFailureReported;

    /// <summary>Size at which the log file is rolled over: 1 MB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Where the previous log file is kept (the log file's name with ".1").</summary>
    public string PreviousFilePath => FilePath + ".1";

    /// <summary>Opens (or creates, with its folder) the log file at <paramref name="filePath"/> for appending.
    /// Never throws for an unusable file. Any thread, usually at start-up.</summary>
    public FileLog(string filePath) : this(filePath, null, null, TimeProvider.System) { }

    internal FileLog(string filePath, TextWriter? stdout, TextWriter? stderr, TimeProvider time, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        this.stdout = stdout;
        this.stderr = stderr;
        this.time = time;
        this.maxBytes = maxBytes;
        FilePath = Path.GetFullPath(filePath);
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (folder != null) Directory.CreateDirectory(folder);
            OpenFile();
            if (fileBytes >= maxBytes) RollOver();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            ReportFileFailure(e);
        }
    }

    void OpenFile()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The full file becomes the previous one and a new one is begun.</summary>
    void RollOver()
    {
        CloseFile();
        try
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Better a long log than none: keep appending, and stop trying.
            maxBytes = long.MaxValue;
            (stderr ?? Console.Error).WriteLine($"Cannot roll over the log file {FilePath} ({e.Message}); it keeps growing.");
        }
        OpenFile();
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
            string entry = stamp + " " + tag + " " + text + Environment.NewLine;
            try
            {
                if (fileBytes >= maxBytes) RollOver();
                if (file == null) return;
                // One Write call per line: with AutoFlush that is one flush, so a line is never half written.
                file.Write(entry);
                fileBytes += Encoding.UTF8.GetByteCount(entry);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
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
