using Microsoft.Data.Sqlite;
using static Scrivolo.Tests.Support.RawSqlite;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Platform;

/// <summary>A damaged database is set aside whole, and the fresh one starts with every row of its <c>prefs</c> table
/// that can still be read.</summary>
public sealed class SqlitePreferenceSalvageTests : IDisposable
{
    const int Page = 4096;
    readonly TempFolder temp = new();
    readonly string db;

    public SqlitePreferenceSalvageTests() => db = temp.PathOf("prefs.db");

    public void Dispose() => temp.Dispose();

    string Aside => db + ".corrupt-20261222-231500";

    SqlitePreferenceStore Open(MemoryLog log) => new(db, log, FixedTime.Dec22, 1);

    /// <summary>A player's progress as the game stores it.</summary>
    static readonly (string key, object value)[] Progress =
        [("CurrentLevelKey", 37L), ("LastLevelKey", 37L), ("RateLevelKey", 16L), ("SoundKey", 0L), ("TutorialLevel1", 1L),
         ("adsInfor0", "{\"ID\":5,\"GameUrl\":\"https://games.example/5\",\"videoUrl\":\"https://v.example/5.mp4\",\"NameGame\":\"Sky\"}")];

    /// <summary>A database in rollback-journal mode (every row in the main file) with the progress rows first, then
    /// <paramref name="fillerRows"/> more prefs rows and a table of another program's spanning many pages.</summary>
    void Build(int fillerRows, string journal = "DELETE")
    {
        using var c = Raw(db, SqliteOpenMode.ReadWriteCreate);
        Execute(c, $"PRAGMA page_size = {Page}; PRAGMA journal_mode = {journal}");
        Execute(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value)");
        foreach (var (key, value) in Progress) Insert(c, key, value);
        for (int i = 0; i < fillerRows; i++) Insert(c, $"filler{i:000}", new string('f', 200));
        Execute(c, "CREATE TABLE history (id INTEGER PRIMARY KEY, note TEXT)");
        Execute(c, $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) INSERT INTO history SELECT i, printf('%0300d', i) FROM n");
    }

    static void Insert(SqliteConnection c, string key, object value)
    {
        using var command = c.CreateCommand();
        command.CommandText = "INSERT INTO prefs VALUES ($k, $v)";
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$v", value);
        command.ExecuteNonQuery();
    }

    /// <summary>The root page of a table, and the page count of the file.</summary>
    (int root, int pages) Layout(string table)
    {
        using var c = Raw(db, SqliteOpenMode.ReadOnly);
        return (Convert.ToInt32(Scalar(c, $"SELECT rootpage FROM sqlite_schema WHERE name = '{table}'")), Convert.ToInt32(Scalar(c, "PRAGMA page_count")));
    }

    /// <summary>Overwrites pages (1-based) of the main file.</summary>
    void Scribble(string file, IEnumerable<int> pages)
    {
        using var f = new FileStream(file, FileMode.Open, FileAccess.Write);
        foreach (int p in pages)
        {
            f.Position = (long)(p - 1) * Page;
            f.Write(Enumerable.Repeat((byte)0x5A, Page).ToArray());
        }
    }

    static Dictionary<string, object> Rows(string path)
    {
        var rows = new Dictionary<string, object>();
        using var c = Raw(path, SqliteOpenMode.ReadOnly);
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1);
        return rows;
    }

    public static TheoryData<string> DamageOutsidePrefs => new() { "another table's pages", "another table's pages, the latest writes in the write-ahead log" };

    [Theory, MemberData(nameof(DamageOutsidePrefs))]
    public void Damage_outside_the_prefs_table_keeps_every_row_of_it(string damage)
    {
        bool wal = damage.Contains("write-ahead");
        Build(fillerRows: 30, journal: wal ? "WAL" : "DELETE");
        if (wal)
        {
            // The latest progress only in the log, as a game killed before a checkpoint leaves it.
            using var c = Raw(db, SqliteOpenMode.ReadWrite);
            Execute(c, "PRAGMA wal_autocheckpoint = 0; UPDATE prefs SET value = 38 WHERE key = 'CurrentLevelKey'");
            File.Copy(db, db + ".copy");
            File.Copy(db + "-wal", db + ".copy-wal");
        }
        if (wal)
        {
            File.Delete(db);
            File.Move(db + ".copy", db);
            File.Move(db + ".copy-wal", db + "-wal");
        }
        var (root, pages) = Layout("history");
        Scribble(db, Enumerable.Range(root + 2, 3));
        byte[] original = File.ReadAllBytes(db);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            Assert.Equal(Aside, store.MovedAsidePath);
            Assert.Equal(wal ? 38 : 37, store.GetInt("CurrentLevelKey"));
            Assert.Equal(37, store.GetInt("LastLevelKey"));
            Assert.Equal(16, store.GetInt("RateLevelKey"));
            Assert.Equal(0, store.GetInt("SoundKey", -1));
            Assert.Equal(Progress[^1].value, store.GetString("adsInfor0"));
            Assert.Equal(new string('f', 200), store.GetString("filler029"));
            store.SetInt("CurrentLevelKey", 39);
        }

        // The damaged file is set aside as it was; the report of it is short and the count is one line of its own.
        Assert.Equal(original, File.ReadAllBytes(Aside));
        string error = Assert.Single(log.errors);
        Assert.Contains("integrity check failed", error);
        Assert.True(error.Length < 600, $"{error.Length} characters: {error}");
        Assert.Equal([$"Kept {Progress.Length + 30} preferences that could still be read from prefs.db.corrupt-20261222-231500."], log.infos);
        Assert.True(pages > root + 4);

        using var reopened = Open(new MemoryLog());
        Assert.Equal(39, reopened.GetInt("CurrentLevelKey"));
        Assert.Equal(16, reopened.GetInt("RateLevelKey"));
    }

    [Fact]
    public void A_damaged_page_of_the_prefs_table_costs_only_its_own_rows()
    {
        Build(fillerRows: 200);
        var before = Rows(db);
        var (root, _) = Layout("prefs");
        // A page of rows from the middle of the table: rows on both sides of it stay readable.
        Scribble(db, [root + 3]);
        var log = new MemoryLog();

        using (var store = Open(log))
        {
            Assert.Equal(Aside, store.MovedAsidePath);
            Assert.Equal(37, store.GetInt("CurrentLevelKey"));
            Assert.Equal(16, store.GetInt("RateLevelKey"));
            Assert.True(store.HasKey("filler199"), "rows after the damaged page are read from the end");
        }

        var kept = Rows(db);
        Assert.InRange(kept.Count, before.Count - 25, before.Count - 1);
        Assert.All(kept, row => Assert.Equal(before[row.Key], row.Value));
        Assert.Matches($@"^Kept {kept.Count} preferences that could still be read", Assert.Single(log.infos));
    }

    [Fact]
    public void A_file_with_nothing_readable_starts_empty_and_says_so()
    {
        var bytes = new byte[3 * Page];
        new Random(11).NextBytes(bytes);
        File.WriteAllBytes(db, bytes);
        var log = new MemoryLog();
        using (var store = Open(log))
        {
            Assert.Equal(Aside, store.MovedAsidePath);
            Assert.False(store.HasKey("CurrentLevelKey"));
        }
        Assert.Equal(["Kept 0 preferences that could still be read from prefs.db.corrupt-20261222-231500."], log.infos);
        Assert.Empty(Rows(db));
    }
}
