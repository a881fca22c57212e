namespace Scrivolo.Engine.Logging;

/// <summary>One captured log line: its level and its text as written (already a single line). Immutable; any thread.</summary>
public readonly record struct LogLine(LogLevel level, string text)
{
    static readonly char[] lineBreaks = ['\r', '\n', '\f', '\u0085', '\u2028', '\u2029'];

    /// <summary>
    /// The text as one line: leading and trailing line breaks are dropped and each inner one becomes a space,
    /// so one log call is always one line in a file. Pure; any thread.
    /// </summary>
    public static string SingleLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny(lineBreaks) < 0) return text;
        return text.Trim(lineBreaks).ReplaceLineEndings(" ");
    }
}
