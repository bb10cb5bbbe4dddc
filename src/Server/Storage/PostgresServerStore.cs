/*
 * Keeps accounts, sessions, saves, remote settings and analytics events in PostgreSQL.
 * MigrateAsync has to finish first, as the other methods expect its tables. A method takes a
 * connection from the shared data source, runs its SQL through the two helpers at the end and
 * gives the connection back on return; no other state is held between calls. Races between callers
 * or instances are settled by the primary keys and ON CONFLICT clauses, not by locks in this
 * process. Times are stored as Unix milliseconds, so finer fractions are lost.
 */
using Npgsql;

namespace Tumblo.Server.Storage;

/// <summary>
/// PostgreSQL, for a service that outgrows one machine: several instances share one database, every request a
/// committed statement of its own. The schema is made or upgraded at start under an advisory lock, so instances
/// starting together do not race.
/// </summary>
public sealed class PostgresServerStore(string connectionString) : IServerStore
{
    /// <summary>
    /// Owns the connection pool. Creating it does not connect yet; the first connection is opened
    /// by MigrateAsync.
    /// </summary>
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);
    const long MigrationLock = 0x54756d626c6f; // any constant shared by every instance

    /// <summary>
    /// The entry at index v takes a database from version v to v + 1. Add changes as new entries at
    /// the end: a database that has passed an entry skips it, so an edit to it would not reach that
    /// database.
    /// </summary>
    static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (id TEXT PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE,
            salt BYTEA NOT NULL, hash BYTEA NOT NULL, iterations INTEGER NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE sessions (token_hash BYTEA PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts(id),
            expires BIGINT NOT NULL);
        CREATE INDEX sessions_expires ON sessions(expires);
        CREATE TABLE saves (user_id TEXT NOT NULL, package TEXT NOT NULL, id TEXT NOT NULL, data TEXT NOT NULL,
            created BIGINT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (user_id, package));
        CREATE TABLE remote_config (package TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (package, key));
        CREATE TABLE events (install_id TEXT NOT NULL, event_id TEXT NOT NULL, name TEXT NOT NULL,
            time BIGINT NOT NULL, params TEXT NOT NULL, received BIGINT NOT NULL, PRIMARY KEY (install_id, event_id));
        """,
    ];

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        // The advisory lock belongs to the database session, so locking, migrating and unlocking
        // must share this one connection.
        await using var c = await source.OpenConnectionAsync(ct);
        // Waits while another instance holds the lock; by the time it is granted, that instance
        // has committed and the version read below is current.
        await Exec(c, null, "SELECT pg_advisory_lock($1)", ct, MigrationLock);
        try
        {
            // PostgreSQL can roll back table creation, so a failure part way leaves neither new
            // tables nor a new version row. The transaction is disposed on leaving the try block,
            // before the unlock runs.
            await using var tx = await c.BeginTransactionAsync(ct);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
            // A new version table has no rows and MAX gives null, which COALESCE turns into 0,
            // meaning that no migration has run.
            await using var q = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", c, tx);
            var current = Convert.ToInt32(await q.ExecuteScalarAsync(ct));
            // With one entry, a new database starts at 0, runs entry 0 and records 1; the next
            // start reads 1 and skips the loop. A version above the number of entries also skips
            // it.
            for (int v = current; v < Migrations.Length; v++)
            {
                // An entry may hold several statements because it is run without parameters;
                // Npgsql does not accept several in one command with positional ones.
                await Exec(c, tx, Migrations[v], ct);
                await Exec(c, tx, "INSERT INTO schema_version (version) VALUES ($1)", ct, v + 1);
            }
            await tx.CommitAsync(ct);
        }
        finally
        {
            // Not tied to ct, so a cancelled start still releases the lock for the instances
            // waiting on it.
            await Exec(c, null, "SELECT pg_advisory_unlock($1)", CancellationToken.None, MigrationLock);
        }
    }

    public async Task<bool> CreateAccountAsync(AccountRecord a, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // The conflict clause names no column, so a clash on id or name_key inserts nothing and
        // counts 0 rows. "Ann" and "ann" share the key "ann"; if both arrive together, the unique
        // constraint lets one in and the other gets false, with no prior lookup needed.
        var n = await Exec(c, null,
            "INSERT INTO accounts (id, name, name_key, salt, hash, iterations, created) VALUES ($1, $2, $3, $4, $5, $6, $7) ON CONFLICT DO NOTHING",
            ct, a.Id, a.Name, a.Name.ToLowerInvariant(), a.Salt, a.Hash, a.Iterations, a.Created.ToUnixTimeMilliseconds());
        return n == 1;
    }

    public async Task<AccountRecord?> FindAccountAsync(string name, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // Must lower the name exactly as CreateAccountAsync does, or stored accounts would not be
        // found.
        await using var cmd = Command(c, null, "SELECT id, name, salt, hash, iterations, created FROM accounts WHERE name_key = $1", name.ToLowerInvariant());
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new AccountRecord(r.GetString(0), r.GetString(1), (byte[])r[2], (byte[])r[3], r.GetInt32(4),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)));
    }

    public async Task AddSessionAsync(byte[] tokenHash, string accountId, DateTimeOffset expires, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        await Exec(c, null, "INSERT INTO sessions (token_hash, account_id, expires) VALUES ($1, $2, $3)", ct,
            tokenHash, accountId, expires.ToUnixTimeMilliseconds());
        // Clean-up rides on sign-in, so no timer is needed. Rows are kept for seven days past
        // their expiry: one that expired six days ago stays, one from eight days ago goes. The
        // insert above has already committed and stands even if this delete fails.
        await Exec(c, null, "DELETE FROM sessions WHERE expires < $1", ct, DateTimeOffset.UtcNow.AddDays(-7).ToUnixTimeMilliseconds());
    }

    public async Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // The name is joined from accounts because a session row holds just the account id. Expiry
        // is not filtered here, so a session past its time still comes back, with the time for the
        // caller to compare.
        await using var cmd = Command(c, null,
            "SELECT s.account_id, a.name, s.expires FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = $1", tokenHash);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new SessionRecord(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
    }

    public async Task<SaveRecord?> GetSaveAsync(string userId, string package, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // The primary key covers both columns, so there is at most one row to read.
        await using var cmd = Command(c, null, "SELECT id, data, created, updated FROM saves WHERE user_id = $1 AND package = $2", userId, package);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new SaveRecord(r.GetString(0), userId, package, r.GetString(1),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)));
    }

    public async Task<SaveRecord> PutSaveAsync(string userId, string package, string data, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // Insert or update in one statement, so two uploads at once cannot create two records. $5
        // fills both times on insert; on conflict just data and updated change, and the new id is
        // discarded. A first save at 1000 gives created 1000 and updated 1000; a second at 5000
        // gives 1000 and 5000 under the first id.
        await using var cmd = Command(c, null, """
            INSERT INTO saves (user_id, package, id, data, created, updated) VALUES ($1, $2, $3, $4, $5, $5)
            ON CONFLICT (user_id, package) DO UPDATE SET data = excluded.data, updated = excluded.updated
            RETURNING id, created, updated
            """, userId, package, Guid.NewGuid().ToString("N"), data, now.ToUnixTimeMilliseconds());
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // Needs no check: DO UPDATE returns a row for an insert and for an update alike, and a
        // failure throws.
        await r.ReadAsync(ct);
        // Id and times come from the row, not the arguments, so the answer matches what a later
        // GetSaveAsync reads.
        return new SaveRecord(r.GetString(0), userId, package, data,
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
    }

    /// <summary>
    /// A package without settings gives an empty dictionary, not null.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetConfigAsync(string package, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT key, value FROM remote_config WHERE package = $1 ORDER BY key", package);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await r.ReadAsync(ct)) values[r.GetString(0)] = r.GetString(1);
        return values;
    }

    public async Task SetConfigAsync(string package, IReadOnlyDictionary<string, string?> values, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // One transaction for the whole set, so readers see the old settings or the new ones, not
        // a mix. Keys absent from values keep what they had.
        await using var tx = await c.BeginTransactionAsync(ct);
        foreach (var (key, value) in values)
        {
            // The value column is NOT NULL, so removing a setting means deleting its row; a key
            // that was not there is no error.
            if (value is null) await Exec(c, tx, "DELETE FROM remote_config WHERE package = $1 AND key = $2", ct, package, key);
            else await Exec(c, tx, "INSERT INTO remote_config (package, key, value) VALUES ($1, $2, $3) ON CONFLICT (package, key) DO UPDATE SET value = excluded.value",
                ct, package, key, value);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<int> AddEventsAsync(string installId, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset received, CancellationToken ct = default)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        int n = 0;
        // An insert counts 1 when new and 0 when the install and event id are already stored,
        // which also covers repeats within the batch: ids e1, e2, e1 add up to 2. The first copy
        // stored is kept.
        foreach (var e in events)
            n += await Exec(c, tx, "INSERT INTO events (install_id, event_id, name, time, params, received) VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT DO NOTHING",
                ct, installId, e.EventId, e.Name, e.Time.ToUnixTimeMilliseconds(), e.ParamsJson, received.ToUnixTimeMilliseconds());
        // The count is returned after this commit; if an insert fails, the whole batch rolls back
        // and can be sent again.
        await tx.CommitAsync(ct);
        return n;
    }

    /// <summary>
    /// Parameters are unnamed and bound by position: args[0] is $1, and so on, so their order must
    /// follow the SQL. Npgsql infers types from the values, which is why callers pass times as long
    /// for the BIGINT columns. Without a transaction the statement commits by itself. The caller
    /// disposes the command.
    /// </summary>
    static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params object[] args)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return cmd;
    }

    /// <summary>
    /// Gives the number of affected rows, which account creation and event storage rely on to tell
    /// new rows from duplicates.
    /// </summary>
    static async Task<int> Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, CancellationToken ct, params object[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Closes the pool, so the store cannot be used afterwards.
    /// </summary>
    public ValueTask DisposeAsync() => source.DisposeAsync();
}
