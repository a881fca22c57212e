namespace Scrivolo.Game;

/// <summary>A level file that cannot be used; the message names the file and the element.</summary>
public sealed class LevelFormatException(string file, string element, string reason, Exception? inner = null)
    : Exception($"{file}: {element}: {reason}", inner)
{
    public string file { get; } = file;
    public string element { get; } = element;
    public string reason { get; } = reason;
}
