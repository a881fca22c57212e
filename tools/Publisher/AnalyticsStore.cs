/*
 * Stores batches of game analytics in SQLite and counts them by event name. The constructor opens
 * the long-lived connection and creates the table, so Add can rely on the schema. EventCounts is
 * static and uses neither that connection nor its lock: it opens the file by path for a single
 * query, and needs the table to exist already. Write-ahead logging lets it read while Add is
 * writing.
 */
using Microsoft.Data.Sqlite;

namespace Scrivolo.Publisher;

/// <summary>
/// The analytics the games sent, in one SQLite file: table <c>events</c>, one row per (client, row id), so a batch
/// sent again adds nothing. Any thread (one connection behind a lock).
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    readonly SqliteConnection db;
    readonly Lock gate = new();

    public AnalyticsStore(string path)
    {
        // The path is made full first because a bare file name has an empty directory part, which
        // CreateDirectory rejects; the folder is null only for a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("""
            CREATE TABLE IF NOT EXISTS events (
              client TEXT NOT NULL, row INTEGER NOT NULL, time TEXT NOT NULL, kind TEXT NOT NULL,
              name TEXT NOT NULL, value TEXT NOT NULL, received TEXT NOT NULL,
              PRIMARY KEY (client, row))
            """);
    }

    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Appends the rows not already there; returns how many were new.</summary>
    public int Add(string client, IReadOnlyList<AnalyticsRow> rows)
    {
        lock (gate)
        {
            // Makes the batch all or nothing: an exception before Commit disposes the transaction,
            // which rolls back the rows already inserted.
            using var tx = db.BeginTransaction();
            using var c = db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "INSERT OR IGNORE INTO events (client, row, time, kind, name, value, received) VALUES ($c, $r, $t, $k, $n, $v, $at)";
            var pc = c.Parameters.Add("$c", SqliteType.Text);
            var pr = c.Parameters.Add("$r", SqliteType.Integer);
            var pt = c.Parameters.Add("$t", SqliteType.Text);
            var pk = c.Parameters.Add("$k", SqliteType.Text);
            var pn = c.Parameters.Add("$n", SqliteType.Text);
            var pv = c.Parameters.Add("$v", SqliteType.Text);
            var pa = c.Parameters.Add("$at", SqliteType.Text);
            string now = DateTime.UtcNow.ToString("O");
            int added = 0;
            foreach (var row in rows)
            {
                pc.Value = client; pr.Value = row.id; pt.Value = row.time; pk.Value = row.kind;
                pn.Value = row.name; pv.Value = row.value; pa.Value = now;
                // An ignored duplicate counts 0 and a new row 1, so five rows of which two are
                // already stored return 3. This also holds for repeats within one batch.
                added += c.ExecuteNonQuery();
            }
            tx.Commit();
            return added;
        }
    }

    /// <summary>Rows per event name (events only, not user properties), by name.</summary>
    public static List<(string name, long count)> EventCounts(string path)
    {
        // Read-only mode does not create a missing file; Open throws instead.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT name, COUNT(*) FROM events WHERE kind = 'event' GROUP BY name ORDER BY name";
        using var r = c.ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public void Dispose()
    {
        // Taking the lock lets a running Add finish before the connection closes.
        lock (gate) db.Dispose();
    }
}
