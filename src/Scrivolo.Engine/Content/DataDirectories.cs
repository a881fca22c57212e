namespace Scrivolo.Engine.Content;

/// <summary>
/// Where the game keeps the player's data (preferences, log, video cache) and its throw-away cache (the shared
/// picture). Immutable; any thread.
/// </summary>
public sealed record DataDirectories(string dataDir, string cacheDir)
{
    /// <summary>
    /// With <paramref name="dataDirOption"/> (a folder from the command line) everything lives under it: data in it,
    /// cache in its <c>cache</c> subfolder. Otherwise the per-user folders of the application
    /// <paramref name="appName"/> ("App"): on Linux <c>$XDG_DATA_HOME/app</c> (else <c>~/.local/share/app</c>) and
    /// <c>$XDG_CACHE_HOME/app</c> (else <c>~/.cache/app</c>), in lower case; on Windows <c>%LOCALAPPDATA%\App</c> and
    /// <c>%TEMP%\App</c>; on macOS <c>~/Library/Application Support/App</c> and <c>~/Library/Caches/App</c>. Creates
    /// nothing. Any thread, at start-up.
    /// </summary>
    public static DataDirectories Resolve(string? dataDirOption, string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            string data = Path.GetFullPath(dataDirOption);
            return new DataDirectories(data, Path.Combine(data, "cache"));
        }
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length == 0) throw new InvalidOperationException("Windows reports no local application data folder; pass a data folder to the game.");
            return new DataDirectories(Path.Combine(local, appName), Path.Combine(Path.GetTempPath(), appName));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            string library = Path.Combine(RequireHome(home), "Library");
            return new DataDirectories(Path.Combine(library, "Application Support", appName), Path.Combine(library, "Caches", appName));
        }
        return ForXdg(Environment.GetEnvironmentVariable, home, appName);
    }

    /// <summary>The XDG base-directory rule: a variable counts only when it holds an absolute path.</summary>
    internal static DataDirectories ForXdg(Func<string, string?> environment, string home, string appName)
    {
        string Base(string variable, string fallback)
        {
            string? value = environment(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(RequireHome(home), fallback);
        }
        string folder = appName.ToLowerInvariant();
        return new DataDirectories(
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), folder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), folder));
    }

    static string RequireHome(string home)
        => home.Length > 0 ? home : throw new InvalidOperationException("The home folder is not known (HOME is not set); pass a data folder to the game.");

    /// <summary>What was changed when the folders were made (the cache moved to the temp folder), or null. For the log.</summary>
    public string? note { get; init; }

    /// <summary>
    /// Creates both folders if missing and returns the folders to use: <see cref="IOException"/> naming the data folder
    /// if it cannot be made; a cache folder that cannot be made is replaced by a new private folder in the system's
    /// temporary folder (its contents are throw-away; named after <paramref name="appName"/>; removed at exit, and one
    /// a killed process left is removed by the next start that needs one), and <see cref="note"/> says so. Any thread,
    /// at start-up.
    /// </summary>
    public DataDirectories EnsureCreated(string appName)
    {
        Create(dataDir, "data");
        try
        {
            Create(cacheDir, "cache");
            return this;
        }
        catch (IOException e)
        {
            string fallback = TempCacheFolder.Make(appName.ToLowerInvariant() + "-cache-");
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
