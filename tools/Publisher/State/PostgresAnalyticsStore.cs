using Npgsql;
using NpgsqlTypes;

namespace Scrivolo.Publisher;

/// <summary>
/// Analytics in PostgreSQL, shared by every instance: table <c>events</c>, one row per (client, row id). A batch is
/// one statement, its columns sent as arrays and unnested (a multi-row <c>INSERT … ON CONFLICT DO NOTHING</c>), so
/// a batch retried on any instance adds nothing and a batch is stored whole or not at all. At most
/// <c>connections</c> batches are written at once and <c>maxWaiting</c> more may wait; beyond that, or while the
/// database cannot be reached, it answers overloaded (503: the game keeps its rows for later). Any thread.
/// </summary>
public sealed class PostgresAnalyticsStore : IAnalyticsStore
{
    const string Insert = """
        INSERT INTO events (client, row, time, kind, name, value)
        SELECT $1, r, t, k, n, v FROM unnest($2::bigint[], $3::text[], $4::text[], $5::text[], $6::text[]) AS b(r, t, k, n, v)
        ON CONFLICT (client, row) DO NOTHING
        """;

    readonly NpgsqlDataSource source;
    readonly SemaphoreSlim writers;
    readonly int connections, maxWaiting;
    readonly ILogger? log;
    int waiting;
    long lastFailureLogged;

    PostgresAnalyticsStore(NpgsqlDataSource source, int connections, int maxWaiting, ILogger? log)
    {
        this.source = source;
        writers = new SemaphoreSlim(connections, connections);
        this.connections = connections;
        this.maxWaiting = maxWaiting;
        this.log = log;
    }

    /// <summary>Connects and makes the table if it is not there.</summary>
    public static async Task<PostgresAnalyticsStore> OpenAsync(string connectionString, int maxWaiting, ILogger? log = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        int connections = Math.Clamp(builder.MaxPoolSize, 1, 64);
        builder.MaxPoolSize = connections;
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            await using var c = await source.OpenConnectionAsync();
            // Instances starting together would race in CREATE TABLE IF NOT EXISTS (a duplicate key in the
            // catalogue): one at a time, under a lock held until the transaction ends.
            await using var tx = await c.BeginTransactionAsync();
            await using var create = new NpgsqlCommand("""
                SELECT pg_advisory_xact_lock(7281900001);
                CREATE TABLE IF NOT EXISTS events (
                  client text NOT NULL, row bigint NOT NULL, time text NOT NULL, kind text NOT NULL,
                  name text NOT NULL, value text NOT NULL, received timestamptz NOT NULL DEFAULT now(),
                  PRIMARY KEY (client, row))
                """, c);
            await create.ExecuteNonQueryAsync();
            await tx.CommitAsync();
        }
        catch (NpgsqlException e)
        {
            await source.DisposeAsync();
            throw new IOException($"PostgreSQL: {e.Message}", e);
        }
        return new PostgresAnalyticsStore(source, connections, maxWaiting, log);
    }

    public async Task<AnalyticsAdd> AddAsync(string client, IReadOnlyList<AnalyticsRow> rows, CancellationToken cancel = default)
    {
        if (rows.Count == 0) return new AnalyticsAdd(0, false);
        if (Interlocked.Increment(ref waiting) > connections + maxWaiting)
        {
            Interlocked.Decrement(ref waiting);
            return AnalyticsAdd.Overloaded;
        }
        try
        {
            await writers.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                await using var c = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
                await using var insert = new NpgsqlCommand(Insert, c);
                insert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = client, NpgsqlDbType = NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = rows.Select(r => r.id).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
                foreach (var column in new Func<AnalyticsRow, string>[] { r => r.time, r => r.kind, r => r.name, r => r.value })
                    insert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = rows.Select(column).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
                return new AnalyticsAdd(await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false), false);
            }
            finally
            {
                writers.Release();
            }
        }
        catch (NpgsqlException e) when (e.IsTransient || e.InnerException is IOException or System.Net.Sockets.SocketException || e is PostgresException { SqlState: "53300" or "57P03" })
        {
            // Unreachable, restarting or out of connections: nothing was stored, the game sends the batch again later.
            long now = Environment.TickCount64;
            if (now - Interlocked.Read(ref lastFailureLogged) > 10_000)
            {
                Interlocked.Exchange(ref lastFailureLogged, now);
                log?.LogWarning("analytics store unavailable ({Error}); answering 503", e.Message);
            }
            return AnalyticsAdd.Overloaded;
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }

    /// <summary>Rows per event name (events only, not user properties), by name.</summary>
    public static async Task<List<(string name, long count)>> EventCountsAsync(string connectionString)
    {
        await using var source = NpgsqlDataSource.Create(connectionString);
        await using var c = await source.OpenConnectionAsync();
        await using var q = new NpgsqlCommand("SELECT name, COUNT(*) FROM events WHERE kind = 'event' GROUP BY name ORDER BY name", c);
        await using var r = await q.ExecuteReaderAsync();
        var list = new List<(string, long)>();
        while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public async ValueTask DisposeAsync()
    {
        await source.DisposeAsync();
        writers.Dispose();
    }
}
