namespace Tumblo.Server;

/// <summary>
/// The service's settings, read once from configuration (command line "--data-dir DIR", "--postgres CONN",
/// appsettings, or environment variables such as Limits__PerAddressPerMinute). Nothing secret has a built-in
/// value: the operator key has none, and the endpoint it guards is off until one is set.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>Folder of the SQLite database and the operator's remote-config file.</summary>
    public string DataDir { get; init; } = "";
    /// <summary>PostgreSQL connection string; when set the data folder holds only the remote-config file.</summary>
    public string? Postgres { get; init; }
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(7);
    /// <summary>Largest save record text ("data" of an upload), in bytes of UTF-8.</summary>
    public int MaxSaveBytes { get; init; } = 64 * 1024;
    /// <summary>Largest request body of any kind, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;
    public int MaxEventsPerBatch { get; init; } = 500;
    public int PerAddressPerMinute { get; init; } = 1200;
    public int PerAccountPerMinute { get; init; } = 600;
    /// <summary>Sign-in attempts per account name a minute: guessing passwords stays slow.</summary>
    public int SignInsPerNamePerMinute { get; init; } = 10;
    /// <summary>Bearer key of the operator-only endpoint; null or empty switches it off.</summary>
    public string? OperatorKey { get; init; }

    public static ServerSettings From(IConfiguration c)
    {
        var defaults = new ServerSettings();
        var dataDir = c["data-dir"] ?? c["DataDir"];
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataDir = Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "tumblo-server");
        }
        int Int(string key, int fallback, int min) =>
            int.TryParse(c[key], out var v) && v >= min ? v : fallback;
        return new ServerSettings
        {
            DataDir = Path.GetFullPath(dataDir),
            Postgres = NullIfEmpty(c["postgres"] ?? c["Postgres"]),
            TokenLifetime = TimeSpan.FromHours(Int("Tokens:LifetimeHours", (int)defaults.TokenLifetime.TotalHours, 1)),
            MaxSaveBytes = Int("Limits:MaxSaveBytes", defaults.MaxSaveBytes, 1024),
            MaxBodyBytes = Int("Limits:MaxBodyBytes", defaults.MaxBodyBytes, 4096),
            MaxEventsPerBatch = Int("Limits:MaxEventsPerBatch", defaults.MaxEventsPerBatch, 1),
            PerAddressPerMinute = Int("Limits:PerAddressPerMinute", defaults.PerAddressPerMinute, 1),
            PerAccountPerMinute = Int("Limits:PerAccountPerMinute", defaults.PerAccountPerMinute, 1),
            SignInsPerNamePerMinute = Int("Limits:SignInsPerNamePerMinute", defaults.SignInsPerNamePerMinute, 1),
            OperatorKey = NullIfEmpty(c["Operator:Key"]),
        };
    }

    static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
