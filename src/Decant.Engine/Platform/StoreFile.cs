using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Decant.Engine.Platform;

/// <summary>
/// The SQLite file behind a <see cref="KeyValueStore"/>: one table of key and typed value.
///
/// Durability: WAL journal with synchronous=NORMAL. Every assignment is its own transaction,
/// committed before the setter returns, so its WAL frames are already with the operating system;
/// a killed or crashed game loses nothing it has set. FULL would add an fsync to every commit
/// (about 8x slower per set here, milliseconds on a laptop disk, and on the main thread); all it adds
/// is surviving a power cut or OS crash, where NORMAL may roll back the last commits but never
/// corrupts the file.
/// </summary>
sealed class StoreFile : IDisposable
{
    const int SchemaVersion = 1;
    const string UpsertSql = "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    /// <summary>Seconds a write waits for a lock held by another process (a second game running).</summary>
    internal const int BusyTimeoutSeconds = 1;

    readonly SqliteConnection _connection;
    readonly SqliteCommand _upsert;
    readonly SqliteParameter _upsertKey, _upsertValue;
    readonly SqliteCommand _delete;
    readonly SqliteParameter _deleteKey;
    // the same upsert prepared once on the connection itself, for texts given as UTF-8 (see WriteUtf8)
    sqlite3_stmt _upsertUtf8;
    readonly Dictionary<string, byte[]> _keysUtf8 = new(StringComparer.Ordinal);
    // A write failed: the file lags the memory copy until a whole rewrite succeeds.
    bool _failing;
    string _failure;

    /// <summary>Why the file lags the values in memory (a write failed, e.g. the disk is full), or null while saving works.</summary>
    public string FailureReason => _failing ? _failure : null;

    public string Path { get; }

    StoreFile(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>
    /// Opens the file and loads every value into <paramref name="into"/>. An unreadable file is moved
    /// aside and replaced by a fresh one. A readable file that cannot be written (a read-only folder, a
    /// full disk) is loaded read-only and left exactly as it is. Null (logged) when no file can be
    /// written this run; <paramref name="notSaved"/> then says why.
    /// </summary>
    public static StoreFile Open(string path, Dictionary<string, StoredValue> into, HashSet<string> unreadable, out string notSaved)
    {
        notSaved = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path));
        }
        catch (Exception e)
        {
            Log.Error($"Key-value store {path}: its folder cannot be created ({e.Message}); values are kept in memory only this run.");
            notSaved = e.Message;
            return null;
        }

        // a pipe in the file's place would block the first read for good: it is moved aside like a damaged file
        if (FileKinds.IsPipe(path))
        {
            if (!MoveAside(path, "it is a pipe, not a file")) { notSaved = "the save file is a pipe"; return null; }
        }
        var file = TryOpen(path, into, unreadable, out string problem, out string failure, out bool loadedReadOnly, out bool valuesRead);
        if (file != null) return file;
        if (problem == null)
        {
            notSaved = failure;
            if (!loadedReadOnly) { into.Clear(); unreadable.Clear(); }
            if (loadedReadOnly || File.Exists(path) && TryLoadReadOnly(path, into, unreadable))
                Log.Warn($"Key-value store {path} cannot be written ({failure}); its progress is loaded read-only, it is left untouched, and this run's changes are kept in memory only.");
            else
                Log.Error($"Key-value store {path} cannot be opened ({failure}); it is left untouched and values are kept in memory only this run.");
            return null;
        }
        if (!MoveAside(path, problem)) { notSaved = problem; return null; }

        // what read from a file that could not be written is carried into the fresh one
        var kept = valuesRead ? new Dictionary<string, StoredValue>(into, StringComparer.Ordinal) : null;
        into.Clear();
        if (kept == null) unreadable.Clear();
        file = TryOpen(path, into, unreadable, out problem, out failure, out _, out _);
        if (file == null)
        {
            notSaved = problem ?? failure;
            Log.Error($"Key-value store {path}: a fresh file could not be started ({notSaved}); values are kept in memory only this run.");
            if (kept != null) foreach (var pair in kept) into[pair.Key] = pair.Value;
        }
        else if (kept != null)
        {
            foreach (var pair in kept) into[pair.Key] = pair.Value;
            file.RewriteAll(into);
            Log.Info($"Key-value store {path}: the {kept.Count} values that read from the old file are kept in the fresh one.");
        }
        return file;
    }

    /// <summary>
    /// Reads every value of a store file that cannot be opened for writing, without writing anything
    /// beside it: an immutable read needs no lock, journal or shared-memory file.
    /// </summary>
    static bool TryLoadReadOnly(string path, Dictionary<string, StoredValue> into, HashSet<string> unreadable)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        using var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var problem = CheckSchema(connection, out bool fresh);
            if (problem != null && !fresh)
            {
                Log.Warn($"Key-value store {path}: read-only, it cannot be read either ({problem})");
                return false;
            }
            LoadAll(connection, path, into, unreadable);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Warn($"Key-value store {path}: read-only, it cannot be read either ({e.Message})");
            into.Clear();
            unreadable.Clear();
            return false;
        }
    }

    /// <summary>
    /// Null with <paramref name="problem"/> set: the file is not a usable store. Null without: it
    /// could not be opened for writing, <paramref name="failure"/> says why.
    /// </summary>
    static StoreFile TryOpen(string path, Dictionary<string, StoredValue> into, HashSet<string> unreadable, out string problem, out string failure, out bool loadedReadOnly, out bool valuesRead)
    {
        valuesRead = false;
        problem = null;
        failure = null;
        loadedReadOnly = false;
        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // SQLite fell back to reading: the file or its folder refuses writes. Read it as it is.
                failure = "the file or its folder is read-only";
                var fault = CheckSchema(connection, out bool empty);
                if (fault == null && !empty) { LoadAll(connection, path, into, unreadable); loadedReadOnly = true; }
                else if (fault != null) failure += "; " + fault;
                connection.Dispose();
                return null;
            }
            problem = CheckSchema(connection, out bool fresh);
            // a table of another shape reads, but would refuse every write (tried before the file is touched)
            if (problem == null && !fresh && (problem = WriteProblem(connection)) != null)
            {
                LoadAll(connection, path, into, unreadable);
                valuesRead = true;
            }
            if (problem == null)
            {
                UseWriteAheadLog(connection, path);
                if (fresh) CreateSchema(connection);
                LoadAll(connection, path, into, unreadable);
                return new StoreFile(connection, path);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = e.Message;
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        connection.Dispose();
        return null;
    }

    static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled handle would keep the file open after Dispose and survive a move aside.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    static string CheckSchema(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") return "integrity check: " + check;
        long version = (long)Scalar(connection, "PRAGMA user_version");
        long objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master");
        if (version == 0 && objects == 0)
        {
            fresh = true;
            return null;
        }
        if (version != SchemaVersion) return $"schema version {version}, expected {SchemaVersion}";

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('kv')";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        return columns.Contains("key") && columns.Contains("value") ? null : "no table kv with key and value columns";
    }

    const int SqliteError = 1, SqliteConstraint = 19;

    /// <summary>
    /// Null when the table takes the store's own write (tried and taken back); otherwise why not:
    /// a kv table without a key to update on, or with a column every row must fill.
    /// </summary>
    static string WriteProblem(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        using var probe = connection.CreateCommand();
        probe.Transaction = tx;
        probe.CommandText = "INSERT INTO kv (key, value) VALUES ($key, 0) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        probe.Parameters.AddWithValue("$key", "\u0001write probe");
        try
        {
            probe.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteError or SqliteConstraint)
        {
            return "its kv table cannot be written (" + e.Message.Replace("SQLite Error " + e.SqliteErrorCode + ": ", "").TrimEnd('.') + ")";
        }
        finally { tx.Rollback(); }
    }

    static void UseWriteAheadLog(SqliteConnection connection, string path)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warn($"Key-value store {path}: the file system refused the WAL journal; running with journal mode {mode}.");
        Scalar(connection, "PRAGMA synchronous = NORMAL");
    }

    static void CreateSchema(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = tx;
        // No declared type on value: SQLite keeps each value's own type (INTEGER, REAL, TEXT).
        create.CommandText = $"CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; PRAGMA user_version = {SchemaVersion};";
        create.ExecuteNonQuery();
        tx.Commit();
    }

    static void LoadAll(SqliteConnection connection, string path, Dictionary<string, StoredValue> into, HashSet<string> unreadable)
    {
        int ignored = 0;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value, typeof(value) FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer":
                    long number = reader.GetInt64(1);
                    if (number is >= int.MinValue and <= int.MaxValue) into[key] = StoredValue.Of((int)number);
                    else { ignored++; unreadable.Add(key); }
                    break;
                case "real": into[key] = StoredValue.Of((float)reader.GetDouble(1)); break;
                case "text": into[key] = StoredValue.Of(reader.GetString(1)); break;
                default: ignored++; unreadable.Add(key); break;
            }
        }
        if (ignored > 0) Log.Warn($"Key-value store {path}: {ignored} entries are not an integer, float or text and read as absent.");
    }

    static bool MoveAside(string path, string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            // The journal files belong to the old file; left behind they would be replayed into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        catch (Exception e)
        {
            Log.Error($"Key-value store {path} could not be read ({problem}) and could not be moved aside ({e.Message}); it is left in place and values are kept in memory only this run.");
            return false;
        }
        Log.Error($"Key-value store {path} could not be read ({problem}); moved it aside to {target} and started a fresh store.");
        return true;
    }

    static object Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Write(string key, StoredValue value, IReadOnlyDictionary<string, StoredValue> all)
    {
        if (_failing)
        {
            RewriteAll(all);
            return;
        }
        try
        {
            _upsertKey.Value = key;
            _upsertValue.Value = value.ToDatabaseValue();
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Failed($"'{key}'", e);
        }
    }

    /// <summary>
    /// Writes a text given as UTF-8 through a statement prepared once and bound straight from the
    /// bytes: the command layer would make a reader, a string and its UTF-8 copy on every write.
    /// The row is the one <see cref="Write"/> makes for the same text. A lock held by another
    /// process is waited for as long as the command layer waits.
    /// </summary>
    public void WriteUtf8(string key, ReadOnlySpan<byte> utf8, IReadOnlyDictionary<string, StoredValue> all)
    {
        if (_failing)
        {
            RewriteAll(all);
            return;
        }
        var db = _connection.Handle;
        int rc = _upsertUtf8 == null ? raw.sqlite3_prepare_v2(db, UpsertSql, out _upsertUtf8) : raw.SQLITE_OK;
        if (rc == raw.SQLITE_OK)
        {
            if (!_keysUtf8.TryGetValue(key, out var keyUtf8)) _keysUtf8[key] = keyUtf8 = System.Text.Encoding.UTF8.GetBytes(key);
            rc = raw.sqlite3_bind_text(_upsertUtf8, 1, keyUtf8);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text(_upsertUtf8, 2, utf8);
            if (rc == raw.SQLITE_OK) rc = StepWaitingForLock(_upsertUtf8);
        }
        if (rc == raw.SQLITE_DONE) return;
        Failed($"'{key}'", new SqliteException($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc));
        if (_upsertUtf8 != null) raw.sqlite3_reset(_upsertUtf8);
    }

    static int StepWaitingForLock(sqlite3_stmt statement)
    {
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + BusyTimeoutSeconds * System.Diagnostics.Stopwatch.Frequency;
        while (true)
        {
            int rc = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            if (rc is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED) || System.Diagnostics.Stopwatch.GetTimestamp() >= end) return rc;
            Thread.Sleep(10);
        }
    }

    /// <summary>Writes <paramref name="values"/> in one transaction.</summary>
    public void WriteTogether(IReadOnlyList<(string key, StoredValue value)> values, IReadOnlyDictionary<string, StoredValue> all)
    {
        if (_failing)
        {
            RewriteAll(all);
            return;
        }
        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            try
            {
                foreach (var (key, value) in values)
                {
                    _upsertKey.Value = key;
                    _upsertValue.Value = value.ToDatabaseValue();
                    _upsert.ExecuteNonQuery();
                }
            }
            finally { _upsert.Transaction = null; }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Failed(string.Join(", ", values.Select(v => $"'{v.key}'")), e);
        }
    }

    public void Delete(string key, IReadOnlyDictionary<string, StoredValue> all)
    {
        if (_failing)
        {
            RewriteAll(all);
            return;
        }
        try
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Failed($"the removal of '{key}'", e);
        }
    }

    public void DeleteAll(IReadOnlyDictionary<string, StoredValue> all) => RewriteAll(all);

    void Failed(string what, SqliteException e)
    {
        if (!_failing)
            Log.Error($"Key-value store {Path}: saving {what} failed ({e.Message}); values are kept in memory and saved again with the next change.");
        _failure = e.Message;
        _failing = true;
    }

    /// <summary>Makes the file hold exactly <paramref name="all"/>, in one transaction.</summary>
    internal void RewriteAll(IReadOnlyDictionary<string, StoredValue> all)
    {
        try
        {
            using var tx = _connection.BeginTransaction();
            using (var clear = _connection.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM kv";
                clear.ExecuteNonQuery();
            }
            _upsert.Transaction = tx;
            try
            {
                foreach (var pair in all)
                {
                    _upsertKey.Value = pair.Key;
                    _upsertValue.Value = pair.Value.ToDatabaseValue();
                    _upsert.ExecuteNonQuery();
                }
            }
            finally
            {
                _upsert.Transaction = null;
            }
            tx.Commit();
            if (_failing) Log.Info($"Key-value store {Path}: saving works again; every value is saved.");
            _failing = false;
        }
        catch (SqliteException e)
        {
            Failed("all values", e);
        }
    }

    /// <summary>Moves the journal into the file and closes it: the file alone then holds every value.</summary>
    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _upsertUtf8?.Dispose();
        try
        {
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException e) { Log.Warn($"Key-value store {Path}: the journal could not be moved into the file at close ({e.Message}); it stays beside it and is read at the next start."); }
        _connection.Dispose();
    }
}
