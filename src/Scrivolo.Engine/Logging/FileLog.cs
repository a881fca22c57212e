using System.Globalization;
using System.Text;

namespace Scrivolo.Engine.Logging;

/// <summary>
/// The game's log: each line goes to stdout with its text unchanged (line breaks inside become spaces, so one call is
/// one line) and is appended to a log file with a UTC time stamp and level in front
/// (<c>2026-12-22T23:15:00Z INFO  Load 01</c>). Every line is flushed as it is written so a crash keeps
/// the last lines. The file is kept bounded: once it holds <see cref="DefaultMaxBytes"/> (at start-up or while the game
/// runs) it becomes the previous log (its name with <c>.1</c> added, replacing the one before) and a new file is begun. A
/// line longer than <see cref="MaxLineChars"/> is cut there, saying how much was cut. If the file cannot be opened or
/// written, logging carries on to stdout, the failure is reported once on stderr, and the next line tries the file
/// again; once it can be written it says how many lines it missed. Safe from any thread.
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
    bool fileFailureReported, disposed;
    // Lines that reached stdout but not the file while it could not be written.
    long linesMissed;

    /// <summary>Size at which the log file is rolled over: 1 MB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Characters of one line that are written; the rest is cut (a message body, a document quoted whole).</summary>
    public const int MaxLineChars = 16 * 1024;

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
        // The console opens its stderr handle on first use, which fails once the process is out of file handles:
        // opened now, the notice that the file cannot be written still gets out then.
        if (stderr == null) _ = Console.Error;
        try
        {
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
        string? folder = Path.GetDirectoryName(FilePath);
        if (folder != null) Directory.CreateDirectory(folder);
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
            WriteStderr($"Cannot roll over the log file {FilePath} ({e.Message}); it keeps growing.");
        }
        OpenFile();
    }

    /// <summary>Writes an info line. Any thread.</summary>
    public void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes an error line. Any thread.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    void Write(LogLevel level, string line)
    {
        string text = LogLine.SingleLine(Capped(line));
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
            if (disposed) return;
            try
            {
                if (file == null) Reopen();
                else if (fileBytes >= maxBytes) RollOver();
                WriteEntry(level, text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseFile();
                linesMissed++;
                ReportFileFailure(e);
            }
        }
    }

    void WriteEntry(LogLevel level, string text)
    {
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        string tag = level == LogLevel.Error ? "ERROR" : "INFO ";
        string entry = stamp + " " + tag + " " + text + Environment.NewLine;
        // One Write call per line: with AutoFlush that is one flush, so a line is never half written.
        file!.Write(entry);
        fileBytes += Encoding.UTF8.GetByteCount(entry);
    }

    /// <summary>The file could not be written before (out of file handles, its folder gone...): tried again at
    /// each line, and once it opens it says how many lines it missed.</summary>
    void Reopen()
    {
        OpenFile();
        if (fileBytes >= maxBytes) RollOver();
        fileFailureReported = false;
        if (linesMissed == 0) return;
        WriteEntry(LogLevel.Error, $"{linesMissed} log lines before this one could not be written to this file (they went to stdout only)");
        linesMissed = 0;
    }

    /// <summary>The line cut at <see cref="MaxLineChars"/>, saying how much went.</summary>
    static string Capped(string? line)
    {
        if (line == null || line.Length <= MaxLineChars) return line ?? "";
        int keep = char.IsHighSurrogate(line[MaxLineChars - 1]) ? MaxLineChars - 1 : MaxLineChars;
        return string.Concat(line.AsSpan(0, keep), $" … ({line.Length - keep} more characters cut)");
    }

    void ReportFileFailure(Exception e)
    {
        if (fileFailureReported) return;
        fileFailureReported = true;
        WriteStderr($"Cannot write the log file {FilePath} ({e.Message}); logging to stdout only until it can be written again.");
    }

    void WriteStderr(string line)
    {
        try
        {
            (stderr ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it; the game goes on.
        }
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
        lock (gate)
        {
            disposed = true;
            CloseFile();
        }
    }
}
