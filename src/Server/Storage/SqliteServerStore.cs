/*
 * Keeps accounts, login sessions, saves, per-package config and analytics events in one SQLite
 * database. The public methods mostly just build a delegate of SQL: queries hand theirs to Read,
 * changes hand theirs to Write, which queues it for WriteLoop and returns a task that ends after
 * the batch's commit or failure. MigrateAsync has to finish before the other methods are used,
 * since the constructor creates no tables. Times are stored as Unix milliseconds, so anything
 * finer is lost. DisposeAsync lets the queued writes finish before it closes the writer
 * connection.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tumblo.Server.Storage;

/// <summary>
/// SQLite in the service's data folder (WAL, synchronous FULL). Reads run on pooled connections side by side;
/// every write goes through one writer connection fed by a queue, which commits whatever has queued up in one
/// transaction (group commit) and only then answers each caller — many writer connections would starve each
/// other on SQLite's single write lock, one writer keeps the tail short.
/// </summary>
public sealed class SqliteServerStore : IServerStore
{
    /// <summary>
    /// One queued change. Work runs inside WriteLoop's transaction, so it must neither commit nor
    /// keep the connection; Done carries its return value or its exception back to the caller.
    /// </summary>
    sealed record WriteOp(Func<SqliteConnection, SqliteTransaction, object?> Work, TaskCompletionSource<object?> Done);

    /// <summary>
    /// Upper limit on the changes that share a commit: with 600 waiting, the loop commits 256, 256
    /// and then 88.
    /// </summary>
    const int MaxBatch = 256;
    readonly string connectionString;
    /// <summary>
    /// Being unbounded, the queue refuses an item only after DisposeAsync has completed it.
    /// SingleReader is a promise that WriteLoop keeps by being the sole reader; a second reader
    /// would break it.
    /// </summary>
    readonly Channel<WriteOp> queue = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// A connection must not be used by two threads at once. The constructor uses this one before
    /// the loop starts, then the loop alone, then DisposeAsync once the loop has ended.
    /// </summary>
    readonly SqliteConnection writerConnection;
    readonly Task writerLoop;

    public SqliteServerStore(string file)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writerConnection = new SqliteConnection(connectionString);
        writerConnection.Open();
        // These run outside a transaction because SQLite ignores a foreign_keys change inside one.
        // WAL mode is kept in the database file and so holds for the readers too; the other two
        // settings belong to this connection alone, which is enough as it does the writing.
        Exec(writerConnection, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
        // StartNew on an async method yields a task within a task. Without Unwrap, DisposeAsync
        // would await only the part up to the loop's first suspension and could close the
        // connection under a running batch.
        writerLoop = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>
    /// The entry at index v takes the schema from version v to v + 1. Add new steps at the end: a
    /// database that has recorded a version never runs that entry again, so editing or reordering
    /// old entries leaves it with a different schema.
    /// </summary>
    static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE,
            salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL, created INTEGER NOT NULL);
        CREATE TABLE sessions (token_hash BLOB PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts(id),
            expires INTEGER NOT NULL);
        CREATE INDEX sessions_expires ON sessions(expires);
        CREATE TABLE saves (user_id TEXT NOT NULL, package TEXT NOT NULL, id TEXT NOT NULL, data TEXT NOT NULL,
            created INTEGER NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (user_id, package));
        CREATE TABLE remote_config (package TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (package, key));
        CREATE TABLE events (install_id TEXT NOT NULL, event_id TEXT NOT NULL, name TEXT NOT NULL,
            time INTEGER NOT NULL, params TEXT NOT NULL, received INTEGER NOT NULL, PRIMARY KEY (install_id, event_id));
        """,
    ];

    /// <summary>
    /// All steps run as one queued change, so a failing step undoes the earlier ones together with
    /// their version rows. On an empty database MAX gives NULL, COALESCE turns it into 0,
    /// Migrations[0] runs and version 1 is recorded; a second call reads 1 and the loop has nothing
    /// to do.
    /// </summary>
    public Task MigrateAsync(CancellationToken ct = default) => Write((c, tx) =>
    {
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = Convert.ToInt32(Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version"));
        for (int v = current; v < Migrations.Length; v++)
        {
            Exec(c, tx, Migrations[v]);
            Exec(c, tx, "INSERT INTO schema_version (version) VALUES ($v)", ("$v", v + 1));
        }
        return null;
    });

    /// <summary>
    /// Inserts without looking first and lets the unique index decide, so two simultaneous requests
    /// for one name cannot both succeed. The index is on the lower-cased name: "Anna" and "anna"
    /// clash, while the name column keeps the spelling given.
    /// </summary>
    public async Task<bool> CreateAccountAsync(AccountRecord a, CancellationToken ct = default)
    {
        try
        {
            await Write((c, tx) => Exec(c, tx,
                "INSERT INTO accounts (id, name, name_key, salt, hash, iterations, created) VALUES ($id, $n, $k, $s, $h, $i, $c)",
                ("$id", a.Id), ("$n", a.Name), ("$k", a.Name.ToLowerInvariant()), ("$s", a.Salt), ("$h", a.Hash),
                ("$i", a.Iterations), ("$c", a.Created.ToUnixTimeMilliseconds())));
            return true;
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == 2067 || e.SqliteExtendedErrorCode == 1555) // unique / primary key
        {
            // WriteLoop has already rolled back this insert alone. A repeated id ends here as well
            // as a taken name; other database errors go on to the caller.
            return false;
        }
    }

    /// <summary>
    /// Lower-cases the name exactly as CreateAccountAsync does; change one without the other and
    /// existing accounts are no longer found. Gives null when there is no match.
    /// </summary>
    public Task<AccountRecord?> FindAccountAsync(string name, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, null, "SELECT id, name, salt, hash, iterations, created FROM accounts WHERE name_key = $k",
            ("$k", name.ToLowerInvariant()));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new AccountRecord(r.GetString(0), r.GetString(1), (byte[])r[2], (byte[])r[3], r.GetInt32(4),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)));
    });

    /// <summary>
    /// The insert comes first and needs an existing account, because foreign keys are enforced on
    /// the writer. If it fails, the clean-up is not run and the caller gets the exception.
    /// </summary>
    public Task AddSessionAsync(byte[] tokenHash, string accountId, DateTimeOffset expires, CancellationToken ct = default) =>
        Write((c, tx) =>
        {
            Exec(c, tx, "INSERT INTO sessions (token_hash, account_id, expires) VALUES ($t, $a, $e)",
                ("$t", tokenHash), ("$a", accountId), ("$e", expires.ToUnixTimeMilliseconds()));
            // sessions long past their expiry are of no use to anyone
            Exec(c, tx, "DELETE FROM sessions WHERE expires < $old",
                ("$old", DateTimeOffset.UtcNow.AddDays(-7).ToUnixTimeMilliseconds()));
            return null;
        });

    /// <summary>
    /// Does not filter on expiry: an expired session still in the table is returned with its expiry
    /// time, which the caller has to compare with the clock. Null means there is no such token
    /// hash.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, null,
            "SELECT s.account_id, a.name, s.expires FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = $t",
            ("$t", tokenHash));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new SessionRecord(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
    });

    public Task<SaveRecord?> GetSaveAsync(string userId, string package, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, null, "SELECT id, data, created, updated FROM saves WHERE user_id = $u AND package = $p",
            ("$u", userId), ("$p", package));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new SaveRecord(r.GetString(0), userId, package, r.GetString(1),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)));
    });

    /// <summary>
    /// Inserts or overwrites the one save a user has per package. The new id and created time count
    /// only for the first insert; RETURNING reads back what the row really holds. A put at 1000 ms
    /// and another at 5000 ms give the same id, created 1000 and updated 5000.
    /// </summary>
    public async Task<SaveRecord> PutSaveAsync(string userId, string package, string data, DateTimeOffset now, CancellationToken ct = default)
    {
        var result = await Write((c, tx) =>
        {
            using var cmd = Command(c, tx, """
                INSERT INTO saves (user_id, package, id, data, created, updated) VALUES ($u, $p, $id, $d, $now, $now)
                ON CONFLICT (user_id, package) DO UPDATE SET data = excluded.data, updated = excluded.updated
                RETURNING id, created, updated
                """, ("$u", userId), ("$p", package), ("$id", Guid.NewGuid().ToString("N")), ("$d", data),
                ("$now", now.ToUnixTimeMilliseconds()));
            using var r = cmd.ExecuteReader();
            // The result needs no check, as the statement yields one row whether it inserts or
            // updates.
            r.Read();
            return new SaveRecord(r.GetString(0), userId, package, data,
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
        });
        return (SaveRecord)result!;
    }

    /// <summary>
    /// A package without config gives an empty dictionary, not null. Keys are compared by exact
    /// case, as the table's primary key does.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(string package, CancellationToken ct = default) =>
        Read<IReadOnlyDictionary<string, string>>(c =>
        {
            using var cmd = Command(c, null, "SELECT key, value FROM remote_config WHERE package = $p ORDER BY key", ("$p", package));
            using var r = cmd.ExecuteReader();
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            while (r.Read()) values[r.GetString(0)] = r.GetString(1);
            return values;
        });

    /// <summary>
    /// Merges into the stored config: a null value deletes its key, and keys not mentioned stay as
    /// they are. All entries are one queued change, so they take effect together or not at all.
    /// </summary>
    public Task SetConfigAsync(string package, IReadOnlyDictionary<string, string?> values, CancellationToken ct = default) =>
        Write((c, tx) =>
        {
            foreach (var (key, value) in values)
            {
                if (value is null)
                    Exec(c, tx, "DELETE FROM remote_config WHERE package = $p AND key = $k", ("$p", package), ("$k", key));
                else
                    Exec(c, tx, "INSERT INTO remote_config (package, key, value) VALUES ($p, $k, $v) ON CONFLICT (package, key) DO UPDATE SET value = excluded.value",
                        ("$p", package), ("$k", key), ("$v", value));
            }
            return null;
        });

    /// <summary>
    /// Returns how many events were new. A row that already exists for the install and event id is
    /// skipped and counts 0, so a client can resend a batch: three events of which one is already
    /// stored give 2.
    /// </summary>
    public async Task<int> AddEventsAsync(string installId, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset received, CancellationToken ct = default)
    {
        var added = await Write((c, tx) =>
        {
            int n = 0;
            foreach (var e in events)
                n += Exec(c, tx, "INSERT INTO events (install_id, event_id, name, time, params, received) VALUES ($i, $e, $n, $t, $p, $r) ON CONFLICT DO NOTHING",
                    ("$i", installId), ("$e", e.EventId), ("$n", e.Name), ("$t", e.Time.ToUnixTimeMilliseconds()), ("$p", e.ParamsJson),
                    ("$r", received.ToUnixTimeMilliseconds()));
            return n;
        });
        return (int)added!;
    }

    Task<object?> Write(Func<SqliteConnection, SqliteTransaction, object?> work)
    {
        // Without this option a caller's continuation could run inside TrySetResult, on the writer
        // loop, and hold up the next batch.
        var done = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite(new WriteOp(work, done))) done.SetException(new ObjectDisposedException(nameof(SqliteServerStore)));
        return done.Task;
    }

    /// <summary>
    /// The delegate must read all it needs before it returns, because the connection closes right
    /// after. It sees committed data only, never a batch still in progress.
    /// </summary>
    async Task<T> Read<T>(Func<SqliteConnection, T> work)
    {
        await using var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        return work(c);
    }

    /// <summary>
    /// Ends when the queue has been completed and emptied, because WaitToReadAsync then returns
    /// false.
    /// </summary>
    async Task WriteLoop()
    {
        var batch = new List<WriteOp>(MaxBatch);
        var outcomes = new List<(WriteOp op, object? result, Exception? error)>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            // Both lists are reused from batch to batch. The loop below takes what is already
            // waiting and does not wait for more, so a lone change is committed at once.
            batch.Clear();
            outcomes.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var op)) batch.Add(op);
            try
            {
                using var tx = writerConnection.BeginTransaction(); // BEGIN IMMEDIATE: no read-then-upgrade deadlocks
                foreach (var op in batch)
                {
                    // each caller's work in its own savepoint, so one refusal does not undo the others'
                    Exec(writerConnection, tx, "SAVEPOINT op");
                    try
                    {
                        var result = op.Work(writerConnection, tx);
                        Exec(writerConnection, tx, "RELEASE op");
                        outcomes.Add((op, result, null));
                    }
                    catch (Exception e)
                    {
                        // ROLLBACK TO undoes the work but leaves the savepoint open; RELEASE then
                        // removes it, so that the next change does not nest inside it.
                        Exec(writerConnection, tx, "ROLLBACK TO op; RELEASE op");
                        outcomes.Add((op, null, e));
                    }
                }
                tx.Commit();
            }
            catch (Exception e)
            {
                // Reached when beginning, committing or handling a savepoint fails. Nothing of the
                // batch was kept, so callers whose own work succeeded get the error too; the loop
                // then goes on with the next batch.
                foreach (var op in batch) op.Done.TrySetException(e);
                continue;
            }
            // answered only once the batch is on disk
            foreach (var (op, result, error) in outcomes)
            {
                if (error is null) op.Done.TrySetResult(result);
                else op.Done.TrySetException(error);
            }
        }
    }

    /// <summary>
    /// While a transaction is open on the connection, the library refuses a command that does not
    /// carry it, so write delegates must pass their tx on. Readers pass null.
    /// </summary>
    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    static int Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// The order matters: completing the queue refuses new changes, awaiting the loop lets the
    /// queued ones commit, and only then may the connection close. ClearAllPools acts on the whole
    /// process and closes the idle read connections that would keep the file open.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
        await writerConnection.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }
}
