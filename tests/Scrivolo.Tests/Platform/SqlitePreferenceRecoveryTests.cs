/*
 * Puts a damaged, read-only or foreign `prefs.db` into a temporary folder, opens the preference
 * store on it and checks the file, the values and the log. A store that had to move a file aside
 * must carry on with a fresh database, so those tests save something and read it back through a
 * second store. The clock is fixed, which makes the name of the moved file predictable. Stores and
 * raw connections are closed before the file is read or opened again.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using static Scrivolo.Tests.Support.RawSqlite;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Platform;

/// <summary>The store's ways out of a bad file: every journal companion moved aside with a damaged database, a
/// read-only file played from a copy, and a <c>prefs</c> table of another shape set aside.</summary>
public sealed class SqlitePreferenceRecoveryTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string db;
    /// <summary>
    /// Paths that carry the immutable flag and must lose it before the folder can be deleted.
    /// </summary>
    readonly List<string> locked = new();

    public SqlitePreferenceRecoveryTests() => db = temp.PathOf("prefs.db");

    public void Dispose()
    {
        // Has to come before the folder is removed, since Linux refuses to delete an immutable
        // file, even for root.
        foreach (var path in locked) SetImmutable(path, false);
        temp.Dispose();
    }

    /// <summary>
    /// The time stamp comes from the fixed clock handed over in `Open`, so the two must change
    /// together. A companion keeps its suffix after this name, as in `Aside + "-wal"`.
    /// </summary>
    string Aside => db + ".corrupt-20261222-231500";

    SqlitePreferenceStore Open(MemoryLog log) => new(db, log, FixedTime.Dec22, 1);

    /// <summary>
    /// The qualified name is needed: this method hides the statically imported one, so a plain
    /// `Raw` here would call itself.
    /// </summary>
    static SqliteConnection Raw(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => Support.RawSqlite.Raw(path, mode);

    /// <summary>A database the store wrote, holding a level and a name.</summary>
    void SavedProgress()
    {
        // Disposed on return, so the file is closed before a test changes its mode or reads its
        // bytes.
        using var store = Open(new MemoryLog());
        store.SetInt("CurrentLevelKey", 12);
        store.SetString("name", "Ada");
    }

    // ---- companions of a damaged database ----

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData("-journal")]
    public void Every_journal_companion_of_a_damaged_database_moves_aside_with_it_intact(string suffix)
    {
        var bytes = new byte[8192];
        // The fixed seed gives the same garbage on each run, and these bytes do not begin with the
        // header SQLite expects.
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(db, bytes);
        // Header zeroed, as SQLite leaves a journal it has finished with: nothing it would play back on its own.
        byte[] companion = [.. new byte[32], .. "left by the damaged database, not for the fresh one"u8, .. bytes.AsSpan(0, 600)];
        File.WriteAllBytes(db + suffix, companion);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            Assert.Equal(Aside, store.MovedAsidePath);
            Assert.False(store.IsInMemory);
            // Both files must arrive byte for byte, so that whatever can be rescued from them is
            // still there.
            Assert.Equal(bytes, File.ReadAllBytes(Aside));
            Assert.Equal(companion, File.ReadAllBytes(Aside + suffix));
            store.SetInt("level", 2);
        }
        Assert.Single(log.errors);

        log.Clear();
        using (var reopened = Open(log)) Assert.Equal(2, reopened.GetInt("level"));
        // Opening a second time logs nothing, which shows that the fresh database is sound and
        // that no old companion was left beside it.
        Assert.Empty(log.lines);
    }

    // ---- a read-only file ----

    /// <summary>Makes a file read-only for this process: mode 0444, and for root (who may write anyway) the
    /// immutable flag as well.</summary>
    void MakeReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the desktop game runs on Linux");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Environment.UserName != "root") return;
        SetImmutable(path, true);
        // Recorded only once the flag has been set, as `SetImmutable` fails the test otherwise.
        locked.Add(path);
    }

    static void SetImmutable(string path, bool on)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        // Only setting the flag is checked. Without it root could still write to the file, and the
        // test would prove nothing. Clearing is cleanup and goes on regardless.
        if (on) Assert.True(chattr.ExitCode == 0, "chattr +i failed: " + chattr.StandardError.ReadToEnd());
    }

    [Fact]
    public void A_read_only_file_is_played_from_an_in_memory_copy_and_saves_do_not_throw()
    {
        SavedProgress();
        MakeReadOnly(db);
        byte[] before = File.ReadAllBytes(db);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            Assert.True(store.IsInMemory);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(12, store.GetInt("CurrentLevelKey"));
            Assert.Equal("Ada", store.GetString("name"));
            // Changes and deletions reach only the copy in memory. They can be read back from this
            // store, while the bytes on disk are compared with `before` further down.
            store.SetInt("CurrentLevelKey", 13);
            store.DeleteKey("name");
            Assert.Equal(13, store.GetInt("CurrentLevelKey"));
            Assert.False(store.HasKey("name"));
        }

        string error = Assert.Single(log.errors);
        Assert.Contains(db, error);
        Assert.Contains("read-only", error);
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Empty(Directory.GetFiles(temp.path, "*corrupt*"));
    }

    // ---- a prefs table of another shape ----

    public static TheoryData<string, string> ForeignTables => new()
    {
        { "no value column", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, amount INTEGER)" },
        { "integer key", "CREATE TABLE prefs (key INTEGER PRIMARY KEY, value)" },
        { "key not the primary key", "CREATE TABLE prefs (id INTEGER PRIMARY KEY, key TEXT, value)" },
        { "key without a primary key", "CREATE TABLE prefs (key TEXT, value)" },
        { "two-column primary key", "CREATE TABLE prefs (key TEXT, value, PRIMARY KEY (key, value))" },
    };

    [Theory, MemberData(nameof(ForeignTables))]
    public void A_prefs_table_the_store_cannot_write_is_moved_aside_and_saves_work(string shape, string create)
    {
        using (var c = Raw(db)) Execute(c, create);
        byte[] original = File.ReadAllBytes(db);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            // Uses `True` with a message rather than `Equal`, so that a failure names the table
            // shape that caused it.
            Assert.True(store.MovedAsidePath == Aside, $"{shape}: moved to {store.MovedAsidePath ?? "nowhere"}");
            Assert.False(store.IsInMemory);
            store.SetInt("level", 5);
            // Writes the same key again with another type. The second value must replace the
            // first, which is why the reopened store reads `five`.
            store.SetString("level", "five");
        }
        Assert.Equal(original, File.ReadAllBytes(Aside));
        Assert.Contains("'prefs' table", Assert.Single(log.errors));

        using var reopened = Open(new MemoryLog());
        Assert.Equal("five", reopened.GetString("level"));
    }

    [Fact]
    public void A_prefs_table_of_the_right_shape_written_by_another_program_is_kept()
    {
        using (var c = Raw(db))
        {
            // Differs from the store's own spelling in letter case and has an extra column, but
            // `Key` alone is the primary key and a `Value` column exists. SQLite ignores case in
            // such names, so the table is usable as it stands.
            Execute(c, "CREATE TABLE Prefs (Key text PRIMARY KEY, Value BLOB, note TEXT)");
            Execute(c, "INSERT INTO Prefs VALUES ('level', 4, 'hand-made')");
        }
        var log = new MemoryLog();
        using (var store = Open(log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(4, store.GetInt("level"));
            store.SetInt("level", 6);
        }
        Assert.Empty(log.lines);
        using var reopened = Open(log);
        // The new value replaced the 4 in the row written by hand, and neither opening logged a
        // line before this point.
        Assert.Equal(6, reopened.GetInt("level"));
    }
}
