namespace Scrivolo.Engine.Content;

/// <summary>
/// Where the game keeps the player's data (preferences, log, video cache) and its throw-away cache (the shared
/// picture). Immutable; any thread.
/// </summary>
public sealed record DataDirectories(string dataDir, string cacheDir)
{
    /// <summary>
    /// With <paramref name="dataDirOption"/> (a folder from the command line) everything lives under it: data in it,
    /// cache in its <c>cache</c> subfolder. Otherwise the per-user folders: on Linux <c>$XDG_DATA_HOME/scrivolo</c>
    /// (else <c>~/.local/share/scrivolo</c>) and <c>$XDG_CACHE_HOME/scrivolo</c> (else <c>~/.cache/scrivolo</c>); on
    /// Windows <c>%LOCALAPPDATA%\Scrivolo</c> and <c>%TEMP%\Scrivolo</c>; on macOS
    /// <c>~/Library/Application Support/Scrivolo</c> and <c>~/Library/Caches/Scrivolo</c>. Creates nothing. Any
    /// thread, at start-up.
    /// </summary>
    public static DataDirectories Resolve(string? dataDirOption)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            string data = Path.GetFullPath(dataDirOption);
            return new DataDirectories(data, Path.Combine(data, "cache"));
        }
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length == 0) throw new InvalidOperationException("Windows reports no local application data folder; pass a data folder to the game.");
            return new DataDirectories(Path.Combine(local, "Scrivolo"), Path.Combine(Path.GetTempPath(), "Scrivolo"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            string library = Path.Combine(RequireHome(home), "Library");
            return new DataDirectories(Path.Combine(library, "Application Support", "Scrivolo"), Path.Combine(library, "Caches", "Scrivolo"));
        }
        return ForXdg(Environment.GetEnvironmentVariable, home);
    }

    /// <summary>The XDG base-directory rule: a variable counts only when it holds an absolute path.</summary>
    internal static DataDirectories ForXdg(Func<string, string?> environment, string home)
    {
        string Base(string variable, string fallback)
        {
            string? value = environment(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(RequireHome(home), fallback);
        }
        return new DataDirectories(
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), "scrivolo"),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), "scrivolo"));
    }

    static string RequireHome(string home)
        => home.Length > 0 ? home : throw new InvalidOperationException("The home folder is not known (HOME is not set); pass a data folder to the game.");

    /// <summary>What was changed when the folders were made (the cache moved to the temp folder), or null. For the log.</summary>
    public string? note { get; init; }

    /// <summary>
    /// Creates both folders if missing and returns the folders to use: <see cref="IOException"/> naming the data folder
    /// if it cannot be made; a cache folder that cannot be made is replaced by a new private folder in the system's
    /// temporary folder (its contents are throw-away), and <see cref="note"/> says so. Any thread, at start-up.
    /// </summary>
    public DataDirectories EnsureCreated()
    {
        Create(dataDir, "data");
        try
        {
            Create(cacheDir, "cache");
            return this;
        }
        catch (IOException e)
        {
            string fallback = Directory.CreateTempSubdirectory("scrivolo-cache-").FullName;
            return this with { cacheDir = fallback, note = $"{e.Message.TrimEnd('.')}; using {fallback} for this session" };
        }
    }

    static void Create(string folder, string what)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Could not create the {what} folder {folder}: {e.Message}", e);
        }
    }
}
