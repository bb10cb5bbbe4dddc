using Microsoft.Data.Sqlite;

namespace Tumblo.Engine.Storage;

/// <summary>The kind of a stored preference value (<c>type</c> column: 'int', 'float', 'text').</summary>
public enum PrefValueType { Int, Float, Text }

/// <summary>
/// The persistent preferences store (PlayerPrefs-shaped): string keys holding a 32-bit int, a 32-bit float
/// or a text. Backed by the SQLite file <c>preferences.db</c> in the data folder.
/// <para>Schema (other code and tests may read the file directly):
/// <code>
/// CREATE TABLE prefs(
///   key   TEXT PRIMARY KEY NOT NULL,   -- the key exactly as given (case-sensitive, no normalisation)
///   type  TEXT NOT NULL CHECK(type IN ('int','float','text')),
///   value                              -- no column affinity: values are stored exactly as written
/// ) WITHOUT ROWID;                     -- PRAGMA user_version = 1
/// </code>
/// 'int' rows hold an INTEGER in the 32-bit range; 'text' rows hold TEXT (UTF-8, may be empty);
/// 'float' rows hold a REAL equal to the float widened to double (exact, so it reads back bit-identical),
/// except NaN and negative zero, which SQLite cannot keep as a REAL: those hold an INTEGER that is the
/// float's 32-bit pattern (<see cref="BitConverter.SingleToInt32Bits"/>).</para>
/// <para>Every Set/Delete is its own committed transaction before the call returns (WAL journal,
/// synchronous=FULL), so a process killed at any point keeps every write that returned. Reads go straight
/// to the database through one open connection and cached prepared commands. Reading a key as a type
/// other than the stored one answers the default, like PlayerPrefs. Thread-safe (one lock); meant for the
/// main thread. Does not take the <see cref="SingleInstanceLock"/>: the app does that first.</para>
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.db";
    const int SchemaVersion = 1;
    const int SqliteNotADatabase = 26, SqliteCorrupt = 11;

    readonly object gate = new();
    SqliteConnection? connection;
    readonly SqliteCommand select, upsert, delete, deleteAll, exists;
    readonly SqliteParameter selectKey, upsertKey, upsertType, upsertValue, deleteKey, existsKey;

    PreferencesStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        select = Prepare("SELECT type, value FROM prefs WHERE key = $key", out selectKey);
        exists = Prepare("SELECT 1 FROM prefs WHERE key = $key", out existsKey);
        delete = Prepare("DELETE FROM prefs WHERE key = $key", out deleteKey);
        upsert = Prepare("INSERT INTO prefs(key, type, value) VALUES($key, $type, $value) " +
                         "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", out upsertKey);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob); // type set per write
        upsert.Prepare();
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
    }

    /// <summary>Absolute path of the SQLite file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) <c>preferences.db</c> in <paramref name="folder"/> (created if missing). A file that is
    /// not a valid store — not SQLite, corrupt, or another schema — is moved aside as
    /// <c>preferences.db.corrupt-yyyyMMdd-HHmmss</c> (its -wal/-shm files with it, never overwriting anything),
    /// one log line names both files, and a fresh store starts. Other failures (permissions, disk) throw
    /// <see cref="PreferencesStoreException"/>. <paramref name="time"/> stamps the aside name (default: system).
    /// </summary>
    public static PreferencesStore Open(string folder, TimeProvider? time = null)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        string? problem;
        try
        {
            var store = TryOpenValid(path, out problem);
            if (store is not null) return store;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            problem = e.Message;
        }
        catch (SqliteException e)
        {
            throw new PreferencesStoreException($"Preferences store {path} cannot be opened: {e.Message}", e);
        }

        var aside = MoveAside(path, (time ?? TimeProvider.System).GetLocalNow().DateTime);
        Log.Line($"Preferences store {path} is not a valid store ({problem}); moved it to {aside} and started a fresh store.");
        try
        {
            return TryOpenValid(path, out problem)
                   ?? throw new PreferencesStoreException($"Preferences store {path} cannot be created: {problem}");
        }
        catch (SqliteException e)
        {
            throw new PreferencesStoreException($"Preferences store {path} cannot be created: {e.Message}", e);
        }
    }

    /// <summary>Opens and checks the file; null with <paramref name="problem"/> when it is not a valid store.</summary>
    static PreferencesStore? TryOpenValid(string path, out string? problem)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a pooled connection would keep the file open after Dispose
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            problem = Check(connection);
            if (problem is not null)
            {
                connection.Dispose();
                return null;
            }
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new PreferencesStoreException($"Preferences store {path}: WAL journal refused (journal_mode={mode}).");
            Execute(connection, "PRAGMA synchronous = FULL");
            return new PreferencesStore(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null when the database is a valid store (creating the table in an empty database), else the reason.</summary>
    static string? Check(SqliteConnection connection)
    {
        var integrity = Scalar(connection, "PRAGMA quick_check") as string; // also reads the header: NOTADB throws here
        if (!string.Equals(integrity, "ok", StringComparison.Ordinal)) return $"integrity check: {integrity}";

        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"));
        if (tables.Count == 0 && version == 0)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, " +
                                "type TEXT NOT NULL CHECK(type IN ('int','float','text')), value) WITHOUT ROWID", transaction);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
            transaction.Commit();
            return null;
        }
        if (version != SchemaVersion) return $"schema version {version}, expected {SchemaVersion}";
        if (tables.Count != 1 || tables[0] != "prefs") return $"tables [{string.Join(", ", tables)}], expected [prefs]";
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (!columns.SequenceEqual(["key", "type", "value"]))
            return $"prefs columns [{string.Join(", ", columns)}], expected [key, type, value]";
        return null;
    }

    /// <summary>Renames the file (and its -wal/-shm companions) to a free timestamped name; answers the new path.</summary>
    static string MoveAside(string path, DateTime now)
    {
        SqliteConnection.ClearAllPools();
        var stem = $"{path}.corrupt-{now:yyyyMMdd-HHmmss}";
        var aside = stem;
        for (var n = 2; Exists(aside); n++) aside = $"{stem}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside, overwrite: false);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesStoreException(
                $"Preferences store {path} is not a valid store and cannot be moved aside to {aside}: {e.Message}", e);
        }
        return aside;

        static bool Exists(string p) => File.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm") ||
                                        File.Exists(p + "-journal") || Directory.Exists(p);
    }

    // ---- reads -------------------------------------------------------------------------------------------

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is ("int", int v) ? v : defaultValue;

    /// <summary>The stored float (bit-identical to what was set), or <paramref name="defaultValue"/> when the key is
    /// missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is ("float", float v) ? v : defaultValue;

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        Read(key) is ("text", string v) ? v : defaultValue;

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key) => Read(key) is not null;

    /// <summary>The type of the stored value, or null when the key is missing.</summary>
    public PrefValueType? TypeOf(string key) => Read(key) is { } r ? ParseType(r.type) : null;

    /// <summary>Type and value in one read (value is int, float or string); false when the key is missing.
    /// Serves the drive command <c>pref KEY</c>.</summary>
    public bool TryGet(string key, out PrefValueType type, out object value)
    {
        if (Read(key) is { } r)
        {
            type = ParseType(r.type);
            value = r.value;
            return true;
        }
        type = default;
        value = "";
        return false;
    }

    /// <summary>
    /// The key's type and value: a write waiting for disk space first, else the row. A row whose value does not
    /// fit its type (NULL, another storage class, an int past 32 bits) reads as missing, with one log line per
    /// key, so one damaged value never stops the game.
    /// </summary>
    (string type, object value)? Read(string key)
    {
        lock (gate)
        {
            CheckKey(key);
            EnsureOpen();
            if (pending.TryGetValue(key, out var p)) return p.value is null ? null : (p.type, p.value);
            if (pendingDeleteAll) return null;
            using var reader = Find(key);
            if (reader is null) return null;
            var type = reader.GetString(0);
            var storage = reader.IsDBNull(1) ? null : reader.GetFieldType(1);
            object? value = (type, storage) switch
            {
                ("int", var t) when t == typeof(long) => reader.GetInt64(1) is var n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null,
                ("float", var t) when t == typeof(long) => reader.GetInt64(1) is var bits && bits is >= int.MinValue and <= int.MaxValue
                    ? BitConverter.Int32BitsToSingle((int)bits) : null,
                ("float", var t) when t == typeof(double) => reader.GetDouble(1) is var d && (Math.Abs(d) <= float.MaxValue || double.IsInfinity(d)) ? (float)d : null,
                ("text", var t) when t == typeof(string) => reader.GetString(1),
                _ => null,
            };
            if (value is null)
            {
                if (damagedLogged.Add(key))
                    Log.Line($"Preferences store: \"{key}\" holds no usable {type} value; its default is used instead.");
                return null;
            }
            return (type, value);
        }
    }

    /// <summary>Every key, in ordinal order (diagnostics and tests).</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (gate)
        {
            EnsureOpen();
            using var command = connection!.CreateCommand();
            command.CommandText = "SELECT key FROM prefs ORDER BY key";
            using var reader = command.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read()) keys.Add(reader.GetString(0));
            return keys;
        }
    }

    // ---- writes (each one committed before returning) -----------------------------------------------------

    /// <summary>Stores an int under the key (replacing any value of any type); committed on return.</summary>
    public void SetInt(string key, int value) => Write(key, "int", SqliteType.Integer, (long)value);

    /// <summary>Stores a float under the key; committed on return; reads back bit-identical (NaN payloads too).</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || (value == 0f && float.IsNegative(value)))
            Write(key, "float", SqliteType.Integer, (long)BitConverter.SingleToInt32Bits(value));
        else
            Write(key, "float", SqliteType.Real, (double)value);
    }

    /// <summary>Stores a text under the key (null is stored as empty); committed on return.</summary>
    public void SetString(string key, string value) => Write(key, "text", SqliteType.Text, value ?? "");


    /// <summary>Removes the key if present; committed on return.</summary>
    public void DeleteKey(string key) => Write(CheckKey(key), null, SqliteType.Text, null);

    /// <summary>Removes every key; committed on return.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureOpen();
            pending.Clear();
            pendingDeleteAll = true;
            Flush();
        }
    }

    // ---- a disk that refuses writes ------------------------------------------------------------------------

    readonly Dictionary<string, (string type, object? value)> pending = new(StringComparer.Ordinal);
    bool pendingDeleteAll;
    readonly HashSet<string> damagedLogged = new(StringComparer.Ordinal);

    /// <summary>Writes the disk refused (full, read-only, failing), newest value per key; they are read back as
    /// if stored and written as soon as the disk takes them again.</summary>
    public int PendingWrites { get { lock (gate) return pending.Count + (pendingDeleteAll ? 1 : 0); } }

    /// <summary>Raised once when writes start failing (the reason as text), and again only after they recovered.</summary>
    public event Action<string>? WritesFailing;
    /// <summary>Raised when every waiting write has reached the disk.</summary>
    public event Action? WritesResumed;

    /// <summary>Tries the waiting writes again; true when none is left.</summary>
    public bool RetryPending()
    {
        lock (gate)
        {
            if (connection is null) return false;
            return Flush();
        }
    }

    void Write(string key, string? type, SqliteType sqliteType, object? value)
    {
        lock (gate)
        {
            CheckKey(key);
            EnsureOpen();
            // behind writes that are still waiting, so the disk never sees them out of order
            if (pending.Count > 0 || pendingDeleteAll)
            {
                pending[key] = (type ?? "", Normal(type, value));
                Flush();
                return;
            }
            try
            {
                ExecuteWrite(key, type, sqliteType, value); // autocommit: its own transaction, durable (WAL + synchronous=FULL)
            }
            catch (SqliteException e) when (IsDiskTrouble(e))
            {
                pending[key] = (type ?? "", Normal(type, value));
                Failing(e.Message);
            }
        }
    }

    /// <summary>The value as a read answers it (floats kept as floats, ints as ints).</summary>
    static object? Normal(string? type, object? value) => type switch
    {
        null => null,
        "int" => (int)(long)value!,
        "float" => value is long bits ? BitConverter.Int32BitsToSingle((int)bits) : (float)(double)value!,
        _ => value,
    };

    void ExecuteWrite(string key, string? type, SqliteType sqliteType, object? value)
    {
        if (type is null)
        {
            deleteKey.Value = key;
            delete.ExecuteNonQuery();
            return;
        }
        upsertKey.Value = key;
        upsertType.Value = type;
        upsertValue.SqliteType = sqliteType;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
    }

    /// <summary>Writes everything waiting in one transaction; true when nothing is left waiting.</summary>
    bool Flush()
    {
        if (pending.Count == 0 && !pendingDeleteAll) return true;
        try
        {
            using var transaction = connection!.BeginTransaction();
            foreach (var command in new[] { upsert, delete, deleteAll }) command.Transaction = transaction;
            try
            {
                if (pendingDeleteAll) deleteAll.ExecuteNonQuery();
                foreach (var (key, (type, value)) in pending)
                {
                    if (value is null) ExecuteWrite(key, null, SqliteType.Text, null);
                    else if (type == "float")
                    {
                        var f = (float)value;
                        if (float.IsNaN(f) || (f == 0f && float.IsNegative(f))) ExecuteWrite(key, type, SqliteType.Integer, (long)BitConverter.SingleToInt32Bits(f));
                        else ExecuteWrite(key, type, SqliteType.Real, (double)f);
                    }
                    else ExecuteWrite(key, type, type == "int" ? SqliteType.Integer : SqliteType.Text, type == "int" ? (long)(int)value : value);
                }
                transaction.Commit();
            }
            finally
            {
                foreach (var command in new[] { upsert, delete, deleteAll }) command.Transaction = null;
            }
        }
        catch (SqliteException e) when (IsDiskTrouble(e))
        {
            Failing(e.Message);
            return false;
        }
        int saved = pending.Count;
        pending.Clear();
        pendingDeleteAll = false;
        if (failing)
        {
            failing = false;
            Log.Line($"Preferences store: the disk takes writes again; {saved} waiting values saved.");
            WritesResumed?.Invoke();
        }
        return true;
    }

    bool failing;

    void Failing(string reason)
    {
        if (failing) return;
        failing = true;
        Log.Line($"Preferences store: cannot save ({reason}); keeping the values in memory and trying again.");
        WritesFailing?.Invoke(reason);
    }

    /// <summary>Full, failing or read-only storage: worth waiting out, never a reason to stop the game.</summary>
    static bool IsDiskTrouble(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 13 or 10 or 8 or 14;

    // ---- plumbing -----------------------------------------------------------------------------------------

    /// <summary>Closes the database (checkpointing the WAL). Later calls throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (connection is null) return;
            if (!Flush()) Log.Line($"Preferences store: {pending.Count} values could not be saved before closing (the disk refused them).");
            foreach (var command in new[] { select, upsert, delete, deleteAll, exists }) command.Dispose();
            connection.Dispose();
            connection = null;
        }
    }

    SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        if (!sql.Contains("$type")) command.Prepare();
        return command;
    }

    SqliteDataReader? Find(string key)
    {
        selectKey.Value = CheckKey(key);
        EnsureOpen();
        var reader = select.ExecuteReader();
        if (reader.Read()) return reader;
        reader.Dispose();
        return null;
    }

    static PrefValueType ParseType(string type) => type switch
    {
        "int" => PrefValueType.Int,
        "float" => PrefValueType.Float,
        _ => PrefValueType.Text,
    };

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));

    void EnsureOpen() => ObjectDisposedException.ThrowIf(connection is null, this);

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}

/// <summary>The preferences file cannot be opened or created for a reason other than its contents
/// (permissions, disk, a file that could not be moved aside).</summary>
public sealed class PreferencesStoreException(string message, Exception? inner = null) : Exception(message, inner);
