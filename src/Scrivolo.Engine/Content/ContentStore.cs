using System.Text;

namespace Scrivolo.Engine.Content;

/// <summary>
/// The game's read-only content (levels, fonts, sounds...), addressed by names relative to the content folder such as
/// <c>Levels/Level7.svg</c>; '/' and '\' both separate folders. A name can never reach outside the folder. Stateless
/// after construction: any thread.
/// </summary>
public sealed class ContentStore
{
    static readonly StringComparison pathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path of the content folder.</summary>
    public readonly string root;

    readonly string rootPrefix;

    /// <summary>Uses the folder <paramref name="root"/>, which must exist. Any thread, usually at start-up.</summary>
    public ContentStore(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(this.root))
            throw new DirectoryNotFoundException($"The content folder {this.root} does not exist.");
        rootPrefix = Path.EndsInDirectorySeparator(this.root) ? this.root : this.root + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The full path of content <paramref name="name"/>. Throws <see cref="ArgumentException"/> for an empty or rooted
    /// name, a ".." part, or one that would end up outside <see cref="root"/>. The file need not exist. Any thread.
    /// </summary>
    public string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A content name must not be empty.", nameof(name));
        if (name.Contains('\0'))
            throw new ArgumentException($"The content name '{name.Replace("\0", "\\0")}' contains a NUL character.", nameof(name));

        string relative = name.Replace('\\', '/');
        // ':' would make a drive name ("C:x") on Windows; no content name needs it anywhere.
        if (Path.IsPathRooted(name) || relative.StartsWith('/') || relative.Contains(':'))
            throw new ArgumentException($"The content name '{name}' must be relative to the content folder, not a rooted path.", nameof(name));
        if (relative.Split('/').Contains(".."))
            throw new ArgumentException($"The content name '{name}' must not contain '..'.", nameof(name));

        string full = Path.GetFullPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(rootPrefix, pathComparison))
            throw new ArgumentException($"The content name '{name}' resolves to {full}, outside the content folder {root}.", nameof(name));
        return full;
    }

    /// <summary>Whether content file <paramref name="name"/> exists (bad names throw as in <see cref="PathOf"/>). Any thread.</summary>
    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The bytes of content file <paramref name="name"/>; <see cref="FileNotFoundException"/> naming it if
    /// it is missing. Any thread.</summary>
    public byte[] ReadBytes(string name) => File.ReadAllBytes(ExistingPath(name));

    /// <summary>The text of content file <paramref name="name"/>, read as UTF-8 (a byte order mark is skipped);
    /// <see cref="FileNotFoundException"/> naming it if it is missing. Any thread.</summary>
    public string ReadText(string name) => File.ReadAllText(ExistingPath(name), Encoding.UTF8);

    /// <summary>
    /// The bytes of content file <paramref name="name"/>, refused before anything is parsed when it holds more than
    /// <paramref name="maxBytes"/> or is not a regular file, as <see cref="BoundedFile.ReadBytes"/> does:
    /// <see cref="InvalidDataException"/> naming the file. <see cref="FileNotFoundException"/> as in
    /// <see cref="ReadBytes(string)"/>. Any thread.
    /// </summary>
    public byte[] ReadBytes(string name, long maxBytes) => BoundedFile.ReadBytes(ExistingPath(name), maxBytes, $"content file '{name}'");

    /// <summary>The text of content file <paramref name="name"/> as UTF-8 (a byte order mark is skipped), with the
    /// limits of <see cref="ReadBytes(string, long)"/>. Any thread.</summary>
    public string ReadText(string name, long maxBytes) => BoundedFile.ReadText(ExistingPath(name), maxBytes, $"content file '{name}'");

    string ExistingPath(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The content file '{name}' is missing (looked for {path}).", path);
        return path;
    }

    /// <summary>
    /// Finds the installed or checked-out content folder: <c>content</c> beside the program, else the first folder
    /// named <c>content</c> holding <paramref name="marker"/> (a file or folder every copy of the content has) in the
    /// current directory or one of its parents, or in a parent of the program's folder. Throws
    /// <see cref="DirectoryNotFoundException"/> listing where it looked. Any thread, at start-up.
    /// </summary>
    public static ContentStore FindDefault(string marker) => FindDefault(marker, AppContext.BaseDirectory, Environment.CurrentDirectory);

    internal static ContentStore FindDefault(string marker, string baseDirectory, string currentDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(marker);
        var looked = new List<string>();
        foreach (string candidate in Candidates(baseDirectory, currentDirectory))
        {
            if (looked.Contains(candidate, StringComparer.FromComparison(pathComparison))) continue;
            looked.Add(candidate);
            if (Path.Exists(Path.Combine(candidate, marker)))
                return new ContentStore(candidate);
        }
        throw new DirectoryNotFoundException(
            $"Could not find the game's content folder (a folder named 'content' holding '{marker}'). Looked in: " + string.Join(", ", looked));
    }

    static IEnumerable<string> Candidates(string baseDirectory, string currentDirectory)
    {
        string baseFull = Path.GetFullPath(baseDirectory);
        yield return Path.Combine(baseFull, "content");
        foreach (string start in new[] { Path.GetFullPath(currentDirectory), baseFull })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                yield return Path.Combine(dir.FullName, "content");
    }
}
