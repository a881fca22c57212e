/*
 * Checks the SQLite preference store against real database files in a temporary folder, both
 * through the store's own calls and through raw connections that bypass it. The tests cover normal
 * use (values kept, stored types, immediate writes), files the store can't use, paths where no
 * file can be opened, and writes refused by a lock. The damage tests share one path:
 * `MakeUnusable` writes a bad file, the test keeps a copy of its bytes, `Open` moves it aside, and
 * the copy is compared with what was set aside. The in-memory log is checked beside the data,
 * because what is reported is part of the behaviour under test.
 */
using Microsoft.Data.Sqlite;
using static Scrivolo.Tests.Support.RawSqlite;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Platform;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so the constructor and
    /// `Dispose` bracket a single case and these fields are not shared between cases.
    /// </summary>
    readonly TempFolder temp = new();
    readonly string db;

    public SqlitePreferenceStoreTests()
    {
        db = temp.PathOf("prefs.db");
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The fixed clock is what lets tests spell out set-aside names ending in 20261222-231500. The
    /// lock test passes a shorter timeout, since it has to wait for it.
    /// </summary>
    SqlitePreferenceStore Open(MemoryLog log, int busyTimeoutSeconds = 5) => new(db, log, FixedTime.Dec22, busyTimeoutSeconds);

    /// <summary>
    /// Hides the statically imported method of the same name, so the call must stay qualified or it
    /// would call itself. The default mode does not create a missing file; callers that build a
    /// database pass `ReadWriteCreate`.
    /// </summary>
    static SqliteConnection Raw(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWrite) => Support.RawSqlite.Raw(path, mode);

    [Fact]
    public void Values_survive_reopening_stored_as_INTEGER_and_TEXT()
    {
        // One log serves both openings, so the final check also covers the reopening.
        var log = new MemoryLog();
        using (var store = Open(log))
        {
            store.SetInt("level", 7);
            store.SetString("name", "Ada");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var raw = Raw(db, SqliteOpenMode.ReadOnly))
        {
            using var command = raw.CreateCommand();
            command.CommandText = "SELECT key || ':' || typeof(value) FROM prefs ORDER BY key";
            using var reader = command.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read()) rows.Add(reader.GetString(0));
            Assert.Equal(["level:integer", "name:text"], rows);
            // Write-ahead mode is recorded in the database file, so a separate connection can see
            // it after the store has closed.
            Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode"));
        }

        using (var store = Open(log))
        {
            Assert.Equal(7, store.GetInt("level"));
            Assert.Equal("Ada", store.GetString("name"));
            Assert.False(store.HasKey("gone"));
            Assert.False(store.IsInMemory);
            Assert.Null(store.MovedAsidePath);
        }
        Assert.Empty(log.lines);
    }

    [Fact]
    public void Each_write_is_in_the_file_when_the_call_returns()
    {
        using var store = Open(new MemoryLog());
        // A separate connection sees only committed data, so a value still held in an open
        // transaction or in the store's memory would fail the checks below.
        using var other = Raw(db, SqliteOpenMode.ReadOnly);

        store.SetInt("level", 3);
        Assert.Equal(3L, Scalar(other, "SELECT value FROM prefs WHERE key = 'level'"));
        // The same key changes from a number to text, so the row must be replaced together with
        // its stored type.
        store.SetString("level", "three");
        Assert.Equal("three", Scalar(other, "SELECT value FROM prefs WHERE key = 'level'"));
        store.DeleteKey("level");
        Assert.Null(Scalar(other, "SELECT value FROM prefs WHERE key = 'level'"));
    }

    [Fact]
    public void Values_another_program_stored_with_other_types_read_as_the_default()
    {
        // Opening the store first creates the table that the raw insert needs. That insert names
        // no columns, so it relies on the table having exactly two, key before value.
        using (var store = Open(new MemoryLog())) store.SetInt("seed", 1);
        using (var raw = Raw(db))
            Execute(raw, "INSERT INTO prefs VALUES ('big', 5000000000), ('real', 1.5), ('blob', x'01'), ('null', NULL)");

        using var reopened = Open(new MemoryLog());
        // 5000000000 is an integer to SQLite but is above the `int` limit of 2147483647, so it
        // reads as the default like the other three. `HasKey` is still true: it reports that the
        // row exists, not that its value can be read.
        foreach (string key in new[] { "big", "real", "blob", "null" })
        {
            Assert.Equal(-1, reopened.GetInt(key, -1));
            Assert.Equal("none", reopened.GetString(key, "none"));
            Assert.True(reopened.HasKey(key));
        }
    }

    /// <summary>
    /// Each name must have a case in `MakeUnusable`, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage", "text", "header then garbage", "damaged page", "other table", "view" };

    /// <summary>Writes an unusable prefs.db of the given kind at <paramref name="path"/>.</summary>
    static void MakeUnusable(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text":
                File.WriteAllText(path, "level=7\nscore=120\n");
                break;
            case "header then garbage":
                // The first 16 bytes are a valid SQLite signature, so the file can't be told from
                // a database by its signature alone.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, .. Enumerable.Repeat((byte)0xA5, 8000)]);
                break;
            case "damaged page":
                // Rollback journal so every row is in the main file, then scribble over a page in the middle.
                using (var c = Raw(path, SqliteOpenMode.ReadWriteCreate))
                {
                    // The page size has to be set before the first table is created, and it must
                    // match the 4096 used in the offset below.
                    Execute(c, "PRAGMA page_size = 4096; PRAGMA journal_mode = DELETE");
                    Execute(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value)");
                    for (int i = 0; i < 200; i++)
                        Execute(c, $"INSERT INTO prefs VALUES ('key{i}', '{new string('v', 200)}')");
                }
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Pages count from 1, so offset 4096 × 3 = 12288 is the start of page 4. The
                    // connection above is already closed, and the file keeps its length.
                    file.Position = 4096 * 3;
                    file.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
            case "other table":
                using (var c = Raw(path, SqliteOpenMode.ReadWriteCreate))
                {
                    // A sound database whose `prefs` table has other columns, so its row can't be
                    // taken over as a preference.
                    Execute(c, "CREATE TABLE prefs (name TEXT, amount INTEGER)");
                    Execute(c, "INSERT INTO prefs VALUES ('coins', 12)");
                }
                break;
            case "view":
                // The column names are right here, but `prefs` is a view, which can't be written
                // to like a table.
                using (var c = Raw(path, SqliteOpenMode.ReadWriteCreate))
                    Execute(c, "CREATE VIEW prefs AS SELECT 'coins' AS key, 12 AS value");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory, MemberData(nameof(Damage))]
    public void An_unusable_file_is_moved_aside_intact_and_a_fresh_store_starts(string damage)
    {
        MakeUnusable(damage, db);
        byte[] original = File.ReadAllBytes(db);
        string aside = db + ".corrupt-20261222-231500";
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.False(store.IsInMemory);
            // Both the other table and the view contain 'coins', so this shows that neither was
            // taken over.
            Assert.False(store.HasKey("coins"));
            store.SetInt("level", 8);
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(2, log.lines.Count);
        var line = log.lines[0];
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains(db, line.text);
        Assert.Contains(aside, line.text);
        // Only the damaged page's rows are lost; the other files have no prefs rows to keep.
        Assert.Equal(LogLevel.Info, log.lines[1].level);
        // The damaged file had 200 rows, so the pattern accepts 100 to 199 kept: some must be
        // lost, but not more than half.
        Assert.Matches((damage == "damaged page" ? @"^Kept 1\d\d" : "^Kept 0") + @" preferences that could still be read from prefs\.db\.corrupt-20261222-231500\.$", log.lines[1].text);

        log.Clear();
        using (var reopened = Open(log)) Assert.Equal(8, reopened.GetInt("level"));
        Assert.Empty(log.lines);
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    public static TheoryData<string> MainFileStates => new() { "garbage", "damaged page", "empty", "missing" };

    [Theory, MemberData(nameof(MainFileStates))]
    public void A_write_ahead_log_beside_an_unusable_file_moves_with_it_intact(string mainFile)
    {
        // "missing" writes no main file at all, leaving the log alone in the folder.
        if (mainFile == "empty") File.WriteAllBytes(db, []);
        else if (mainFile != "missing") MakeUnusable(mainFile, db);
        byte[] wal = "frames SQLite cannot use but a person recovering data might"u8.ToArray();
        File.WriteAllBytes(db + "-wal", wal);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            string aside = db + ".corrupt-20261222-231500";
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
            // With no main file the store still reports the set-aside path, though only the "-wal"
            // file exists under that name.
            Assert.Equal(mainFile != "missing", File.Exists(aside));
            store.SetInt("level", 1);
        }
        Assert.Contains(db, Assert.Single(log.errors));
        using (var reopened = Open(new MemoryLog())) Assert.Equal(1, reopened.GetInt("level"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        MakeUnusable("garbage", db);
        byte[] first = File.ReadAllBytes(db);
        // Opening and closing is enough to move the first bad file aside; the next line then
        // overwrites the fresh database left in its place.
        using (Open(new MemoryLog())) { }
        MakeUnusable("text", db);
        byte[] second = File.ReadAllBytes(db);

        // The clock has not moved, so the stamp is the same and the "-2" suffix is what keeps the
        // first file from being overwritten.
        using (var store = Open(new MemoryLog()))
            Assert.Equal(db + ".corrupt-20261222-231500-2", store.MovedAsidePath);
        Assert.Equal(first, File.ReadAllBytes(db + ".corrupt-20261222-231500"));
        Assert.Equal(second, File.ReadAllBytes(db + ".corrupt-20261222-231500-2"));
    }

    public static TheoryData<string> Unopenable => new() { "folder under a file", "folder at the file's path" };

    [Theory, MemberData(nameof(Unopenable))]
    public void When_no_file_can_be_used_the_store_runs_in_memory_and_touches_nothing(string obstacle)
    {
        string path;
        if (obstacle == "folder under a file")
        {
            File.WriteAllText(temp.PathOf("blocker"), "a file, not a folder");
            path = temp.PathOf("blocker", "prefs.db");
        }
        else
        {
            Directory.CreateDirectory(db);
            File.WriteAllText(Path.Combine(db, "keep.txt"), "mine");
            path = db;
        }
        var log = new MemoryLog();

        // Built directly because `Open` is tied to `db`, and one of the obstacles uses another
        // path.
        using (var store = new SqlitePreferenceStore(path, log, FixedTime.Dec22, 5))
        {
            Assert.True(store.IsInMemory);
            Assert.Null(store.MovedAsidePath);
            store.SetInt("level", 4);
            store.SetString("name", "Ada");
            Assert.Equal(4, store.GetInt("level"));
            Assert.Equal("", store.GetString("level"));
            Assert.Equal("Ada", store.GetString("name"));
        }

        string error = Assert.Single(log.errors);
        Assert.Contains(path, error);
        Assert.Contains("in-memory", error);
        // Searches subfolders too, so a file set aside anywhere under the temporary folder would
        // be found.
        Assert.Empty(Directory.GetFileSystemEntries(temp.path, "*corrupt*", SearchOption.AllDirectories));
        if (obstacle == "folder at the file's path") Assert.Equal("mine", File.ReadAllText(Path.Combine(db, "keep.txt")));
        else Assert.Equal("a file, not a folder", File.ReadAllText(temp.PathOf("blocker")));
    }

    [Fact]
    public void A_failed_write_throws_a_clear_error_and_leaves_the_store_usable()
    {
        using var store = Open(new MemoryLog(), busyTimeoutSeconds: 1);
        store.SetInt("level", 1);

        // A non-deferred transaction takes the write lock at once. A deferred one would hold no
        // lock until its first write, and the store's write would succeed.
        using (var other = Raw(db))
        using (var lockHolder = other.BeginTransaction(deferred: false))
        {
            var error = Assert.Throws<IOException>(() => store.SetInt("level", 2));
            Assert.Contains("'level'", error.Message);
            Assert.Contains(db, error.Message);
            Assert.IsType<SqliteException>(error.InnerException);
            Assert.Throws<IOException>(() => store.DeleteKey("level"));
        }

        // Leaving the block has rolled back the other transaction and released the lock. The value
        // is still 1, so neither the failed write nor the failed delete took effect.
        Assert.Equal(1, store.GetInt("level"));
        store.SetInt("level", 3);
        Assert.Equal(3, store.GetInt("level"));
    }
}
