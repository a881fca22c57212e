using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Platform;

/// <summary>
/// A data folder the player cannot write (with a readable progress database in it): the progress is read and the
/// game plays on with it for the session, saying once that it will not be saved; the missing cache folder moves to
/// the system's temporary folder; the log carries on without its file.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string data;

    public ReadOnlyDataFolderTests()
    {
        data = temp.PathOf("data");
        Directory.CreateDirectory(data);
    }

    public void Dispose() => temp.Dispose();

    void StoreProgress(int current, int last)
    {
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), new MemoryLog());
        store.SetInt("LastLevelKey", last);
        store.SetInt("CurrentLevelKey", current);
    }

    [Fact]
    public void The_stored_progress_is_read_and_play_goes_on_without_saving()
    {
        StoreProgress(current: 7, last: 9);
        byte[] before = File.ReadAllBytes(Path.Combine(data, "prefs.db"));
        var log = new MemoryLog();

        Unprivileged.InReadOnlyFolder(data, () =>
        {
            using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), log);
            Assert.True(store.IsInMemory);
            Assert.Equal(7, store.GetInt("CurrentLevelKey"));
            Assert.Equal(9, store.GetInt("LastLevelKey"));
            // Winning a level writes progress: it holds for the session and reports nothing more.
            store.SetInt("CurrentLevelKey", 8);
            store.SetInt("LastLevelKey", 10);
            Assert.Equal(8, store.GetInt("CurrentLevelKey"));
        });

        var line = Assert.Single(log.errors);
        Assert.Contains(Path.Combine(data, "prefs.db"), line);
        Assert.Contains("will not be saved", line);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "prefs.db")));
        Assert.Equal(["prefs.db"], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_cache_folder_that_cannot_be_made_moves_to_the_temp_folder()
    {
        DataDirectories? dirs = null;
        Unprivileged.InReadOnlyFolder(data, () => dirs = DataDirectories.Resolve(data, "Scrivolo").EnsureCreated("Scrivolo"));

        Assert.Equal(data, dirs!.dataDir);
        Assert.StartsWith(Path.GetTempPath(), dirs.cacheDir);
        Assert.True(Directory.Exists(dirs.cacheDir));
        Assert.Contains(Path.Combine(data, "cache"), dirs.note);
        Assert.Contains(dirs.cacheDir, dirs.note);
        TempCacheFolder.Release(dirs.cacheDir);
        Assert.False(Directory.Exists(dirs.cacheDir));

        // Where the cache folder can be made, nothing changes.
        var usual = DataDirectories.Resolve(data, "Scrivolo").EnsureCreated("Scrivolo");
        Assert.Equal(Path.Combine(data, "cache"), usual.cacheDir);
        Assert.Null(usual.note);
    }

    [Fact]
    public void The_log_goes_on_without_its_file_and_says_so_once()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Unprivileged.InReadOnlyFolder(data, () =>
        {
            using var log = new FileLog(Path.Combine(data, "scrivolo.log"), stdout, stderr, TimeProvider.System);
            log.Info("Load 07");
            log.Error("something");
        });
        Assert.Equal(["Load 07", "something"], stdout.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(data, "scrivolo.log")));
    }
}
