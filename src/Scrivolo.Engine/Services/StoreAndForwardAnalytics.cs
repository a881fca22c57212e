using System.Globalization;
using System.Net.Http.Json;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Analytics kept on this machine and sent on: every event and user property becomes a row of <c>analytics.db</c>
/// (SQLite in the data folder: time, kind, name, value), written by a background writer so no frame waits on the
/// disk. With a publisher, unsent rows go up in batches (<c>POST {publisher}/v1/analytics</c>) at start, at most
/// every <see cref="UploadEvery"/> and at exit; a batch is marked sent only after a 2xx, and carries this
/// installation's id and each row's id, so the publisher keeps each row once even when a batch is sent again.
/// A file that cannot be opened turns analytics off for the run with one error line.
/// <see cref="LogEvent"/> and <see cref="SetUserProperty"/>: any thread, never blocking.
/// </summary>
public sealed class StoreAndForwardAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.db";
    public static readonly TimeSpan UploadEvery = TimeSpan.FromSeconds(30);
    /// <summary>Longest the exit waits for the last rows to be written and sent.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);
    public const int BatchRows = 500;

    /// <summary>A row as logged: the time in UTC ticks (made into text by the writer, off the main loop).</summary>
    readonly record struct Row(long ticks, string kind, string name, string value);

    /// <summary>A row to write, or (with <c>done</c>) a request to report once everything before it is written
    /// (and, with <c>upload</c>, sent).</summary>
    readonly record struct Job(Row row, TaskCompletionSource? done = null, bool upload = false);

    readonly string path;
    readonly Uri? endpoint;
    readonly ILog log;
    readonly TimeSpan uploadEvery;
    readonly HttpClient http;
    readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource quitting = new();
    readonly Task worker;
    SqliteConnection? db;
    string client = "";
    bool uploadFailing;

    /// <param name="publisher">Where rows are sent; null keeps them here only.</param>
    public StoreAndForwardAnalytics(string path, Uri? publisher, ILog log, TimeSpan? uploadEvery = null, HttpMessageHandler? handler = null)
    {
        this.path = path;
        this.log = log;
        this.uploadEvery = uploadEvery ?? UploadEvery;
        endpoint = publisher == null ? null : new Uri(PublisherServices.WithSlash(publisher), Scrivolo.Wire.PublisherRoutes.Analytics);
        http = handler == null ? new HttpClient() : new HttpClient(handler, false);
        http.Timeout = TimeSpan.FromSeconds(10);
        worker = Task.Run(Run);
    }

    public void LogEvent(string name) => Add("event", name, "");

    public void SetUserProperty(string name, string value) => Add("property", name, value);

    void Add(string kind, string name, string value) => queue.Writer.TryWrite(new Job(new Row(DateTime.UtcNow.Ticks, kind, name, value)));

    static string TimeText(long ticks) =>
        new DateTime(ticks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Completes once every row logged before it is written, and with <paramref name="upload"/> once an
    /// upload has been tried too. Any thread.</summary>
    public Task FlushAsync(bool upload = false)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite(new Job(default, done, upload))) done.SetResult();
        return done.Task;
    }

    async Task Run()
    {
        bool open = Open();
        var reader = queue.Reader;
        var nextUpload = DateTime.UtcNow;
        var batch = new List<Row>();
        var waiting = new List<Job>();
        while (true)
        {
            if (open && endpoint != null && DateTime.UtcNow >= nextUpload)
            {
                await Upload(quitting.Token).ConfigureAwait(false);
                nextUpload = DateTime.UtcNow + uploadEvery;
            }
            bool more;
            using (var wake = new CancellationTokenSource())
            {
                if (open && endpoint != null) wake.CancelAfter(Max(nextUpload - DateTime.UtcNow, TimeSpan.Zero));
                try { more = await reader.WaitToReadAsync(wake.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { continue; }
            }
            if (!more) break;
            while (reader.TryRead(out var job))
            {
                if (job.done != null) waiting.Add(job);
                else batch.Add(job.row);
            }
            if (open && batch.Count > 0) Write(batch);
            batch.Clear();
            foreach (var job in waiting)
            {
                if (open && job.upload && endpoint != null) await Upload(quitting.Token).ConfigureAwait(false);
                job.done!.TrySetResult();
            }
            waiting.Clear();
        }
        // Closing: the last rows are written; one more upload in what is left of the exit's wait.
        if (open && endpoint != null) await Upload(quitting.Token).ConfigureAwait(false);
        db?.Dispose();
    }

    static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    bool Open()
    {
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            Exec("PRAGMA journal_mode=WAL");
            Exec("PRAGMA synchronous=NORMAL");
            Exec("""
                CREATE TABLE IF NOT EXISTS events (
                  id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, kind TEXT NOT NULL,
                  name TEXT NOT NULL, value TEXT NOT NULL, sent INTEGER NOT NULL DEFAULT 0);
                CREATE INDEX IF NOT EXISTS events_unsent ON events (sent, id);
                CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
                INSERT OR IGNORE INTO meta (key, value) VALUES ('client', lower(hex(randomblob(16))));
                """);
            using var c = db.CreateCommand();
            c.CommandText = "SELECT value FROM meta WHERE key = 'client'";
            client = (string)c.ExecuteScalar()!;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Analytics are off for this run: {path} cannot be used ({e.Message})");
            db?.Dispose();
            db = null;
            return false;
        }
    }

    void Exec(string sql)
    {
        using var c = db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    void Write(List<Row> rows)
    {
        try
        {
            using var tx = db!.BeginTransaction();
            using var c = db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "INSERT INTO events (time, kind, name, value) VALUES ($t, $k, $n, $v)";
            var t = c.Parameters.Add("$t", SqliteType.Text);
            var k = c.Parameters.Add("$k", SqliteType.Text);
            var n = c.Parameters.Add("$n", SqliteType.Text);
            var v = c.Parameters.Add("$v", SqliteType.Text);
            foreach (var r in rows)
            {
                t.Value = TimeText(r.ticks); k.Value = r.kind; n.Value = r.name; v.Value = r.value;
                c.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            log.Error($"Analytics: {rows.Count} rows could not be written to {path} ({e.Message})");
        }
    }

    /// <summary>Sends unsent rows, a batch at a time, until none is left or a batch is not taken.</summary>
    async Task Upload(CancellationToken stop)
    {
        long sentUpTo = 0;
        while (!stop.IsCancellationRequested)
        {
            long last;
            List<object> rows;
            try { (last, rows) = Unsent(); }
            catch (SqliteException e)
            {
                log.Error($"Analytics: {path} cannot be read ({e.Message})");
                return;
            }
            if (rows.Count == 0) return;
            // Each batch starts after the last one marked; one that does not would be sent again and again.
            if (last <= sentUpTo)
            {
                log.Error($"Analytics: rows up to {sentUpTo} were sent but are still unsent in {path}; stopped sending for now");
                return;
            }
            string? failure = null;
            try
            {
                using var response = await http.PostAsJsonAsync(endpoint, new { client, rows }, stop).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) failure = $"the publisher answered {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                failure = e is TaskCanceledException ? "no answer in time" : e.Message;
            }
            if (failure != null)
            {
                // One line when sending starts failing, not one every half minute while offline.
                if (!uploadFailing) log.Info($"Analytics kept for later: {failure}");
                uploadFailing = true;
                return;
            }
            uploadFailing = false;
            sentUpTo = last;
            try { MarkSent(last); }
            catch (SqliteException e)
            {
                log.Error($"Analytics: sent rows cannot be marked in {path} ({e.Message})");
                return;
            }
        }
    }

    /// <summary>The oldest unsent rows (one batch) and the last id among them.</summary>
    (long last, List<object> rows) Unsent()
    {
        var rows = new List<object>();
        long last = 0;
        using var c = db!.CreateCommand();
        c.CommandText = $"SELECT id, time, kind, name, value FROM events WHERE sent = 0 ORDER BY id LIMIT {BatchRows}";
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            long id = r.GetInt64(0);
            last = id;
            rows.Add(new { id, time = r.GetString(1), kind = r.GetString(2), name = r.GetString(3), value = r.GetString(4) });
        }
        return (last, rows);
    }

    void MarkSent(long upTo)
    {
        using var c = db!.CreateCommand();
        c.CommandText = "UPDATE events SET sent = 1 WHERE sent = 0 AND id <= $max";
        c.Parameters.AddWithValue("$max", upTo);
        c.ExecuteNonQuery();
    }

    /// <summary>Writes what is queued and sends it, waiting at most <see cref="ExitWait"/>; later rows are dropped.
    /// Main thread, at exit.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        quitting.CancelAfter(ExitWait);
        try { worker.Wait(ExitWait + TimeSpan.FromSeconds(0.5)); }
        catch (AggregateException e) { log.Error($"Analytics writer failed: {e.InnerException?.Message}"); }
        http.Dispose();
    }
}
