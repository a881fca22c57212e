/*
 * Keeps analytics rows in a local SQLite file through one connection opened by the constructor,
 * which also creates the folder and table. AddAsync limits how many callers may queue, lets them
 * through one by one, and leaves the writing to the synchronous Add, which can also be called
 * directly. EventCounts is independent of any instance: it opens its own read-only connection to
 * the file at the given path.
 */
using Microsoft.Data.Sqlite;

namespace Scrivolo.Publisher;

/// <summary>
/// The embedded analytics store, one SQLite file: table <c>events</c>, one row per (client, row id), so a batch
/// sent again adds nothing; each batch in one transaction. Any thread: one connection, one batch at a time; with
/// more than <c>maxWaiting</c> batches already waiting it answers overloaded instead of queueing more.
/// </summary>
public sealed class AnalyticsStore : IAnalyticsStore, IDisposable
{
    readonly SqliteConnection db;
    readonly Lock gate = new();
    readonly SemaphoreSlim turn = new(1, 1);
    readonly int maxWaiting;
    /// <summary>
    /// Callers now inside AddAsync, the one writing included; changed only through Interlocked.
    /// </summary>
    int waiting;

    public AnalyticsStore(string path, int maxWaiting = 64)
    {
        this.maxWaiting = maxWaiting;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // Without pooling, disposing the connection closes the file rather than keeping a handle
        // open for reuse.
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

    public async Task<AnalyticsAdd> AddAsync(string client, IReadOnlyList<AnalyticsRow> rows, CancellationToken cancel = default)
    {
        // The extra one is the batch being written: with maxWaiting 64, 65 callers are admitted
        // and the 66th is turned away.
        if (Interlocked.Increment(ref waiting) > maxWaiting + 1)
        {
            Interlocked.Decrement(ref waiting);
            return AnalyticsAdd.Overloaded;
        }
        try
        {
            // Waits outside the inner try, so a cancelled wait never releases a turn it did not
            // get; the outer finally still lowers the count.
            await turn.WaitAsync(cancel).ConfigureAwait(false);
            try { return new AnalyticsAdd(Add(client, rows), false); }
            finally { turn.Release(); }
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }

    /// <summary>Appends the rows not already there; returns how many were new.</summary>
    public int Add(string client, IReadOnlyList<AnalyticsRow> rows)
    {
        // The turn only orders AddAsync callers; this lock also covers direct calls to Add and
        // Dispose, which use the same connection.
        lock (gate)
        {
            // If a row throws before Commit, disposing the transaction rolls back the rows already
            // inserted.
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
                // An inserted row counts 1 and an ignored one 0: after ids 1, 2, 3, sending 2, 3,
                // 4 for the same client returns 1, and the stored 2 and 3 keep their first values.
                added += c.ExecuteNonQuery();
            }
            tx.Commit();
            return added;
        }
    }

    /// <summary>Rows per event name (events only, not user properties), by name.</summary>
    public static List<(string name, long count)> EventCounts(string path)
    {
        // Read-only mode makes a missing file an error instead of creating an empty database.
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
        // Taking the lock lets a batch in progress commit before the connection closes.
        lock (gate) db.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
