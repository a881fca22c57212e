using System.Globalization;
using Microsoft.Data.Sqlite;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Storage;

/// <summary>
/// The player's preferences in one SQLite file: table <c>prefs</c> (<c>key TEXT PRIMARY KEY NOT NULL, value</c>), ints
/// stored as INTEGER and strings as TEXT in one key space. Every Set/Delete is its own autocommit statement, so it is
/// on disk when the call returns (WAL journal, <c>synchronous=NORMAL</c>: a crash of the game loses nothing; a power
/// cut may lose the last writes). Reads come from a copy of the table loaded at open and updated only after each
/// write has committed (a read from the file costs ~5 µs, from the copy ~10 ns); writes by other programs while the
/// game runs are therefore not seen.
/// <para>Opening never throws for a bad file. A file that is not a database, is damaged or has an incompatible
/// <c>prefs</c> table is renamed to <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> (UTC; its -wal/-shm/-journal files
/// alongside) and a fresh store is started, holding every row of a damaged file's <c>prefs</c> table that can still
/// be read (copied in one transaction; one info line says how many). A file that cannot be opened for another reason (a locked file, a folder
/// that cannot be created) is left untouched and the store runs in memory for the session; a read-only file, or one in
/// a read-only folder, is copied into memory so the player keeps their progress for the session. Each of these cases
/// logs one error line naming the path and the reason.</para>
/// <para>After opening, a failing write throws <see cref="IOException"/> naming the key and the file, with the SQLite
/// error as inner exception, and changes nothing; it is not retried or queued, the caller decides.</para>
/// Main thread only (one connection, which is not thread-safe).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    const int DefaultBusyTimeoutSeconds = 5;
    const string InMemoryNote = "using in-memory preferences for this session, nothing will be saved";
    // SQLite's integrity report can run to hundreds of characters; the log gets its start.
    const int MaxProblemChars = 200;
    // The database file itself, then the journal files SQLite keeps beside it.
    static readonly string[] allSuffixes = ["", "-wal", "-shm", "-journal"];

    readonly int busyTimeoutSeconds;
    readonly SqliteConnection connection;
    // Exactly the rows of the table: long for INTEGER, string for TEXT, whatever else another program stored.
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly SqliteCommand upsert;
    readonly SqliteCommand delete;
    bool disposed;

    /// <summary>The full path of the database file (also when the store fell back to memory).</summary>
    public string DbPath { get; }

    /// <summary>True when the file could not be used and this session's preferences live in memory only.</summary>
    public bool IsInMemory { get; private set; }

    /// <summary>Where an unusable file was moved at open, or null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Opens or creates the store at <paramref name="dbPath"/> (creating its folder), recovering from a bad file as
    /// described on the type; problems go to <paramref name="log"/> as one error line. Main thread, at start-up.
    /// </summary>
    public SqlitePreferenceStore(string dbPath, ILog log) : this(dbPath, log, TimeProvider.System, DefaultBusyTimeoutSeconds) { }

    internal SqlitePreferenceStore(string dbPath, ILog log, TimeProvider time, int busyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dbPath);
        ArgumentNullException.ThrowIfNull(log);
        this.busyTimeoutSeconds = busyTimeoutSeconds;
        DbPath = Path.GetFullPath(dbPath);
        connection = OpenOrRecover(log, time);

        upsert = Prepare("INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", withValue: true);
        delete = Prepare("DELETE FROM prefs WHERE key = $key", withValue: false);
    }

    /// <summary>The int at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds a
    /// string. Main thread only.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => Read(key) is long value && value >= int.MinValue && value <= int.MaxValue ? (int)value : defaultValue;

    /// <summary>Stores an int at <paramref name="key"/> (replacing a string there), committed before returning.
    /// Throws <see cref="IOException"/> if the write fails; the stored value is then unchanged. Main thread only.</summary>
    public void SetInt(string key, int value) => Write(upsert, key, (long)value);

    /// <summary>The string at <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds
    /// an int. Main thread only.</summary>
    public string GetString(string key, string defaultValue = "") => Read(key) as string ?? defaultValue;

    /// <summary>Stores a string at <paramref name="key"/> (replacing an int there), committed before returning.
    /// Throws <see cref="IOException"/> if the write fails; the stored value is then unchanged. Main thread only.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(upsert, key, value);
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type. Main thread only.</summary>
    public bool HasKey(string key) => Read(key) != null;

    /// <summary>Removes <paramref name="key"/> (nothing happens if it is missing), committed before returning.
    /// Throws <see cref="IOException"/> if the write fails. Main thread only.</summary>
    public void DeleteKey(string key) => Write(delete, key, null);

    /// <summary>Every key that holds a value (a copy). Main thread only.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return values.Keys.ToArray();
        }
    }

    /// <summary>Does nothing: every write is committed when it returns, and SQLite checkpoints its journal on its own.
    /// Main thread only.</summary>
    public void Save() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>Closes the database (SQLite folds the journal back into the file). Main thread, at shut-down.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    /// <summary>Null when the key has no row.</summary>
    object? Read(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key);
    }

    /// <summary>Runs one autocommit upsert (<paramref name="value"/> given) or delete, then mirrors it.</summary>
    void Write(SqliteCommand command, string key, object? value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        command.Parameters[0].Value = key;
        if (value != null) command.Parameters[1].Value = value;
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A failed autocommit statement is rolled back, so the copy stays as it is.
            string verb = value == null ? "delete" : "save";
            throw new IOException($"Could not {verb} preference '{key}' in {Where}: {e.Message}", e);
        }
        if (value == null) values.Remove(key);
        else values[key] = value;
    }

    /// <summary>Fills the copy from <paramref name="c"/>; part of opening, so a failure counts as an open failure.</summary>
    void LoadValues(SqliteConnection c)
    {
        values.Clear();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            values[reader.GetString(0)] = reader.GetValue(1);
    }

    string Where => IsInMemory ? "the in-memory preferences" : DbPath;

    SqliteCommand Prepare(string sql, bool withValue)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        // No declared type: the value binds as INTEGER for a long and TEXT for a string.
        if (withValue) command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        command.Prepare();
        return command;
    }

    // ---- opening and recovery ----

    SqliteConnection OpenOrRecover(ILog log, TimeProvider time)
    {
        string? folder = Path.GetDirectoryName(DbPath);
        try
        {
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return OpenInMemory(log, $"Could not create the folder of the preferences database {DbPath} ({e.Message}); {InMemoryNote}.");
        }

        string problem;
        try
        {
            ProbeExistingFile();
            return OpenFile();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = e.Message;
        }
        catch (UnusableDatabaseException e)
        {
            problem = e.Message;
        }
        catch (ReadOnlyFileException)
        {
            return OpenReadOnlyCopy(log);
        }
        catch (SqliteException e) when (IsReadOnly(e) && File.Exists(DbPath))
        {
            // A folder that cannot be written: SQLite cannot make its journal files beside the database.
            return OpenReadOnlyCopy(log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, a folder where the file should be...: the data may be fine, so leave it alone.
            return OpenInMemory(log, $"Could not open the preferences database {DbPath} ({e.Message}); {InMemoryNote}.");
        }

        string aside;
        try
        {
            aside = MoveAside(time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenInMemory(log, $"The preferences database {DbPath} is unusable ({problem}) and could not be moved aside ({e.Message}); {InMemoryNote}.");
        }
        MovedAsidePath = aside;
        problem = Shortened(problem);

        try
        {
            var fresh = OpenFile();
            log.Error($"The preferences database {DbPath} is unusable ({problem}); moved it to {aside} and started a fresh one.");
            int kept = CarryOver(ReadableRows(aside), fresh, log);
            log.Info($"Kept {kept} preference{(kept == 1 ? "" : "s")} that could still be read from {Path.GetFileName(aside)}.");
            return fresh;
        }
        catch (Exception e) when (e is SqliteException or UnusableDatabaseException or ReadOnlyFileException or IOException or UnauthorizedAccessException)
        {
            return OpenInMemory(log, $"The preferences database {DbPath} is unusable ({problem}) and was moved to {aside}, but a fresh one could not be created ({e.Message}); {InMemoryNote}.");
        }
    }

    static string Shortened(string problem)
    {
        string line = LogLine.SingleLine(problem);
        return line.Length <= MaxProblemChars ? line : line[..MaxProblemChars] + "…";
    }

    /// <summary>
    /// The rows of the <c>prefs</c> table of a set-aside file that can still be read: a scan from the start up to the
    /// first damaged page, then one from the end back to it, so one bad page costs only its own rows. Nothing when
    /// the file cannot be read at all or its table is of another shape. Reads a scratch copy of the file and its
    /// journals: SQLite may change or delete a journal even on a read-only connection, and the set-aside files must
    /// stay as they were.
    /// </summary>
    static Dictionary<string, object> ReadableRows(string path)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        if (new FileInfo(path) is not { Exists: true, Length: > 0 }) return rows;
        DirectoryInfo? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("prefs-salvage-");
            string copy = Path.Combine(scratch.FullName, "prefs.db");
            // Not the shared-memory file: SQLite rebuilds it from the log.
            foreach (string suffix in new[] { "", "-wal", "-journal" })
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
            using var c = Opened(new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString()));
            if (Scalar(c, "SELECT type FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE") == null) return rows;
            CheckSchema(c);
            Scan(c, "SELECT key, value FROM prefs", rows);
            Scan(c, "SELECT key, value FROM prefs ORDER BY rowid DESC", rows);
        }
        catch (Exception e) when (e is SqliteException or UnusableDatabaseException or IOException or UnauthorizedAccessException)
        {
            // Not readable as a database, a table of another shape, or no room for the copy: nothing to carry over.
        }
        finally
        {
            try { scratch?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a few KB left in the temp folder */ }
        }
        return rows;
    }

    /// <summary>Adds rows to <paramref name="rows"/> until the scan ends or meets damage (a table without rowids
    /// cannot be scanned backwards: that scan adds nothing).</summary>
    static void Scan(SqliteConnection c, string sql, Dictionary<string, object> rows)
    {
        try
        {
            using var command = c.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (reader.GetValue(0) is string key) rows.TryAdd(key, reader.GetValue(1));
        }
        catch (SqliteException)
        {
            // The rest of this direction is behind a damaged page.
        }
    }

    /// <summary>Writes <paramref name="rows"/> into the fresh file in one transaction and reloads the copy; on a
    /// failure nothing is kept (and the log says why). Returns how many rows were kept.</summary>
    int CarryOver(Dictionary<string, object> rows, SqliteConnection fresh, ILog log)
    {
        if (rows.Count == 0) return 0;
        try
        {
            using (var transaction = fresh.BeginTransaction())
            using (var insert = fresh.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value)";
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
                foreach (var (k, v) in rows)
                {
                    key.Value = k;
                    value.Value = v;
                    insert.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            LoadValues(fresh);
            return rows.Count;
        }
        catch (SqliteException e)
        {
            log.Error($"Could not copy the readable preferences into the fresh database {DbPath}: {e.Message}");
            LoadValues(fresh);
            return 0;
        }
    }

    static bool IsReadOnly(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM;

    static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;
    }

    /// <summary>
    /// Checks an existing file without letting SQLite change it. SQLite deletes a write-ahead log beside an empty
    /// database file, and a read-write connection may fold or delete the log of a damaged one when it closes; a
    /// read-only connection does neither, so the player's data is still all there if it has to be moved aside.
    /// Throws for damage only; other trouble (a hot journal a reader cannot roll back...) is left to <see cref="OpenFile"/>.
    /// </summary>
    void ProbeExistingFile()
    {
        var main = new FileInfo(DbPath);
        var wal = new FileInfo(DbPath + "-wal");
        if ((!main.Exists || main.Length == 0) && wal.Exists && wal.Length > 0)
            throw new UnusableDatabaseException(main.Exists
                ? "the database file is empty but its write-ahead log is not"
                : "the database file is missing but its write-ahead log is there");
        if (!main.Exists) return;

        try
        {
            using var probe = Connect(SqliteOpenMode.ReadOnly);
            Validate(probe);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            // Not the file's fault (or not yet known); OpenFile meets it again and reports it.
        }
    }

    SqliteConnection OpenFile()
    {
        var opened = Connect(SqliteOpenMode.ReadWriteCreate);
        try
        {
            // SQLite silently opens read-only when it cannot write; every later write would fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(opened.Handle, "main") == 1)
                throw new ReadOnlyFileException();
            // Again here: opening for writing may have rolled back a journal the probe could not.
            Validate(opened);
            Execute(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = NORMAL");
            Execute(opened, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)");
            LoadValues(opened);
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    SqliteConnection Connect(SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DbPath,
            Mode = mode,
            // Without pooling, Dispose really closes the file, so it can be renamed and reopened.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());
        return Opened(connection);
    }

    /// <summary>The connection, open; closed again when it cannot be opened.</summary>
    static SqliteConnection Opened(SqliteConnection connection)
    {
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void Validate(SqliteConnection c)
    {
        string check = Convert.ToString(Scalar(c, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok") throw new UnusableDatabaseException($"integrity check failed: {check}");
        CheckSchema(c);
    }

    /// <summary>An existing <c>prefs</c> table must be one the upsert can work with; a missing one is created later.</summary>
    static void CheckSchema(SqliteConnection c)
    {
        object? kind = Scalar(c, "SELECT type FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE");
        if (kind == null) return;
        if (!"table".Equals(kind)) throw new UnusableDatabaseException($"'prefs' is a {kind}, not a table");

        bool keyOk = false, hasValue = false;
        int keyColumns = 0;
        using (var command = c.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                long pk = reader.GetInt64(2);
                if (pk > 0) keyColumns++;
                if (name.Equals("key", StringComparison.OrdinalIgnoreCase))
                    keyOk = pk == 1 && reader.GetString(1).Equals("TEXT", StringComparison.OrdinalIgnoreCase);
                else if (name.Equals("value", StringComparison.OrdinalIgnoreCase))
                    hasValue = true;
            }
        }
        if (!keyOk || !hasValue || keyColumns != 1)
            throw new UnusableDatabaseException("the 'prefs' table does not have a text primary key 'key' and a 'value' column");
    }

    /// <summary>Renames the file and its journal companions to a unique <c>.corrupt-</c> name; never overwrites.</summary>
    string MoveAside(TimeProvider time)
    {
        string stem = DbPath + ".corrupt-" + time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 2; allSuffixes.Any(s => File.Exists(aside + s)); n++)
            aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        // Companions keep their suffix so SQLite pairs them with the moved file if someone opens it to recover data.
        // One left behind would be applied to the fresh file, so any failure here abandons the file (the caller
        // falls back to memory).
        foreach (string suffix in allSuffixes)
            if (File.Exists(DbPath + suffix))
                File.Move(DbPath + suffix, aside + suffix, overwrite: false);
        return aside;
    }

    /// <summary>A file or folder that cannot be written: play with a copy of its values in memory rather than with
    /// none, and say once that nothing will be saved.</summary>
    SqliteConnection OpenReadOnlyCopy(ILog log)
    {
        var memory = new SqliteConnection("Data Source=:memory:");
        string? missed = null;
        try
        {
            memory.Open();
            try
            {
                using var file = Connect(SqliteOpenMode.ReadOnly);
                file.BackupDatabase(memory);
            }
            catch (SqliteException e) when (IsReadOnly(e))
            {
                // A write-ahead-log database needs its shared-memory file even to be read, and a read-only folder
                // cannot hold a new one: read the database file as it is on disk instead.
                using var file = ConnectImmutable();
                file.BackupDatabase(memory);
                if (new FileInfo(DbPath + "-wal") is { Exists: true, Length: > 0 }) missed = " (the changes still in its write-ahead log could not be read)";
            }
            CheckSchema(memory);
            Execute(memory, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value)");
            LoadValues(memory);
        }
        catch (Exception e) when (e is SqliteException or UnusableDatabaseException)
        {
            memory.Dispose();
            return OpenInMemory(log, $"The preferences database {DbPath} is read-only and could not be read ({e.Message}); {InMemoryNote}.");
        }
        log.Error($"The preferences database {DbPath} cannot be written (the file or its folder is read-only): progress was read from it{missed} and will not be saved this session.");
        IsInMemory = true;
        return memory;
    }

    /// <summary>Reads the file without any journal or lock files (SQLite's immutable mode).</summary>
    SqliteConnection ConnectImmutable()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(DbPath).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        return Opened(connection);
    }

    SqliteConnection OpenInMemory(ILog log, string errorLine)
    {
        log.Error(errorLine);
        IsInMemory = true;
        values.Clear();
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        Execute(memory, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value)");
        return memory;
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    sealed class ReadOnlyFileException() : Exception("the file is read-only");

    /// <summary>The file is a database but not one this store can use.</summary>
    sealed class UnusableDatabaseException(string message) : Exception(message);
}
