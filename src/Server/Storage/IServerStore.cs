namespace Tumblo.Server.Storage;

/// <summary>An account as stored: the password only as a salted slow hash.</summary>
public sealed record AccountRecord(string Id, string Name, byte[] Salt, byte[] Hash, int Iterations, DateTimeOffset Created);

/// <summary>A sign-in session; the token itself is never stored, only its SHA-256.</summary>
public sealed record SessionRecord(string AccountId, string Name, DateTimeOffset Expires);

/// <summary>One player's save record for one game package.</summary>
public sealed record SaveRecord(string Id, string UserId, string Package, string Data, DateTimeOffset Created, DateTimeOffset Updated);

/// <summary>One analytics event of a batch; <see cref="EventId"/> makes a resent batch harmless.</summary>
public sealed record AnalyticsEvent(string EventId, string Name, DateTimeOffset Time, string ParamsJson);

/// <summary>
/// Everything the service keeps. Every write is durable when its task completes (committed, synced), so an
/// acknowledged answer never loses what it acknowledged. Implementations are safe for concurrent callers, and
/// several service instances may share one database (PostgreSQL).
/// </summary>
public interface IServerStore : IAsyncDisposable
{
    /// <summary>Creates the schema or upgrades it to the current version.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Adds the account; false when the name is taken (names compare case-insensitively).</summary>
    Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken ct = default);
    Task<AccountRecord?> FindAccountAsync(string name, CancellationToken ct = default);

    Task AddSessionAsync(byte[] tokenHash, string accountId, DateTimeOffset expires, CancellationToken ct = default);
    /// <summary>The session of a token hash, expired or not (the caller checks the time).</summary>
    Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default);

    Task<SaveRecord?> GetSaveAsync(string userId, string package, CancellationToken ct = default);
    /// <summary>Stores <paramref name="data"/> as the user's record for the package, keeping its id and creation time.</summary>
    Task<SaveRecord> PutSaveAsync(string userId, string package, string data, DateTimeOffset now, CancellationToken ct = default);

    Task<IReadOnlyDictionary<string, string>> GetConfigAsync(string package, CancellationToken ct = default);
    /// <summary>Sets (or with a null value removes) remote settings of a package.</summary>
    Task SetConfigAsync(string package, IReadOnlyDictionary<string, string?> values, CancellationToken ct = default);

    /// <summary>Stores the events not stored before (by install id and event id); answers how many were new.</summary>
    Task<int> AddEventsAsync(string installId, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset received, CancellationToken ct = default);
}
