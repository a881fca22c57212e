namespace Scrivolo.Engine.Content;

/// <summary>
/// The private folder in the system's temporary folder that stands in for a cache folder that cannot be made. Each
/// process makes its own (private, with an unguessable name) and holds a lock file in it while it runs; the folder is
/// removed when the process exits, and one left behind by a process that could not remove it (killed) is removed by
/// the next process that makes one, once its lock is free. Any thread.
/// </summary>
static class TempCacheFolder
{
    const string LockName = ".in-use";
    // A folder without a lock file may be one another process has only just made.
    static readonly TimeSpan LocklessGrace = TimeSpan.FromMinutes(10);
    static readonly Lock gate = new();
    static readonly Dictionary<string, FileStream> held = new();
    static bool exitHooked;

    /// <summary>Removes the unused folders whose names start with <paramref name="prefix"/> in the temporary folder,
    /// then makes and locks a new one, which goes when the process exits. Throws <see cref="IOException"/> when none
    /// can be made.</summary>
    public static string Make(string prefix)
    {
        Sweep(Path.GetTempPath(), prefix);
        string path = Directory.CreateTempSubdirectory(prefix).FullName;
        var lockFile = new FileStream(Path.Combine(path, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        lock (gate)
        {
            held[path] = lockFile;
            if (!exitHooked) AppDomain.CurrentDomain.ProcessExit += (_, _) => ReleaseAll();
            exitHooked = true;
        }
        return path;
    }

    /// <summary>Unlocks and removes a folder this process made. Any thread.</summary>
    public static void Release(string path)
    {
        FileStream? lockFile;
        lock (gate)
        {
            if (!held.Remove(path, out lockFile)) return;
        }
        lockFile.Dispose();
        TryDelete(path);
    }

    static void ReleaseAll()
    {
        string[] paths;
        lock (gate) paths = held.Keys.ToArray();
        foreach (string path in paths) Release(path);
    }

    static void Sweep(string tempRoot, string prefix)
    {
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(tempRoot, prefix + "*").ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (string path in candidates)
        {
            try
            {
                var folder = new DirectoryInfo(path);
                // Only real folders: a link is not followed, whoever put it there.
                if (folder.LinkTarget != null) continue;
                string lockPath = Path.Combine(path, LockName);
                if (!File.Exists(lockPath))
                {
                    if (DateTime.UtcNow - folder.LastWriteTimeUtc > LocklessGrace) TryDelete(path);
                    continue;
                }
                // Opened exclusively only when no running process holds it.
                using (new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                TryDelete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use, or another user's: left alone.
            }
        }
    }

    static void TryDelete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* swept at a later start */ }
    }
}
