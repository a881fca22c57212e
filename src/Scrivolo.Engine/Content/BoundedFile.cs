using System.Text;

namespace Scrivolo.Engine.Content;

/// <summary>
/// Reads a whole file that may be hostile: one that is not a regular file (a link to a device or a pipe would never
/// end) or holds more than a limit is refused before anything is parsed, and never more than the limit + 1 bytes are
/// read, whatever the file claims its size is. Stateless: any thread.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of the file at <paramref name="path"/>; <see cref="InvalidDataException"/> when it is not a
    /// regular file or is larger than <paramref name="maxBytes"/>, <see cref="FileNotFoundException"/> when it is
    /// missing. <paramref name="shownAs"/> names the file in those errors ("content file 'Levels/Level3.svg'").</summary>
    public static byte[] ReadBytes(string path, long maxBytes, string shownAs)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The {shownAs} is missing (looked for {path}).", path);
        if (FileKind.IsSpecial(path))
            throw new InvalidDataException($"The {shownAs} is not a regular file (a device, pipe or socket); it is not read.");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(shownAs, maxBytes);
        // The size a file reports is not trusted: a device reports 0 and never ends.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLarge(shownAs, maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of the file as UTF-8 (a byte order mark is skipped), with the limits of
    /// <see cref="ReadBytes"/>.</summary>
    public static string ReadText(string path, long maxBytes, string shownAs)
    {
        var text = ReadBytes(path, maxBytes, shownAs).AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    static InvalidDataException TooLarge(string shownAs, long maxBytes) =>
        new($"The {shownAs} is larger than {maxBytes} bytes ({maxBytes / (1024.0 * 1024.0):0.#} MB), the most that is read; it is not read.");
}
