namespace Scrivolo.Engine.Storage;

/// <summary>
/// A file replaced in one step: the new one is written under a temporary name beside it and renamed over it, so a
/// reader (or a start after a crash) sees the old file or the new one, never half of one. Any thread.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> to <paramref name="temp"/> (beside <paramref name="path"/>), then moves
    /// it over <paramref name="path"/>; see <see cref="MoveOver"/> for a failure.</summary>
    public static void WriteAllBytes(string path, string temp, byte[] data)
    {
        try { File.WriteAllBytes(temp, data); }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
        MoveOver(temp, path);
    }

    /// <summary>Moves the finished file <paramref name="temp"/> over <paramref name="path"/>. When that fails the
    /// temporary file is removed and the error thrown: <paramref name="path"/> keeps what it held.</summary>
    public static void MoveOver(string temp, string path)
    {
        try { File.Move(temp, path, overwrite: true); }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a file if it can; false when it could not (or was not there to remove).</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
