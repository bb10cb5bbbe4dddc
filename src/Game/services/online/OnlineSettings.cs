namespace Tumblo.Game.services.online;

/// <summary>
/// Where the game's online services are, from the "online" settings: the service's base address, the
/// connectivity probes, the three time sources and the analytics batching. Addresses starting with "/" are
/// under the service; the defaults point at a service on this machine.
/// </summary>
public sealed record OnlineSettings(
    string Service,
    string Package,
    IReadOnlyList<string> Probes,
    IReadOnlyList<string> TimeServers,
    int AnalyticsBatch,
    float AnalyticsEverySeconds)
{
    public const string DefaultService = "http://127.0.0.1:5080";

    public static OnlineSettings Current => From(GameEngine.Current?.GetService<Tumblo.Engine.Storage.Settings>());

    public static OnlineSettings From(Tumblo.Engine.Storage.Settings? s)
    {
        var service = (s?.GetString("online.service", DefaultService) ?? DefaultService).TrimEnd('/');
        string At(string a) => a.StartsWith('/') ? service + a : a;
        var probes = s?.GetStringList("online.probes", Defaults.Probes) ?? Defaults.Probes;
        var times = s?.GetStringList("online.timeServers", Defaults.TimeServers) ?? Defaults.TimeServers;
        if (times.Count != 3) times = Defaults.TimeServers;
        return new OnlineSettings(
            service,
            s?.GetString("app.packageId", "com.tumblo.game") ?? "com.tumblo.game",
            probes.Select(At).ToArray(),
            times.Select(At).ToArray(),
            Math.Clamp(s?.GetInt("online.analyticsBatch", 50) ?? 50, 1, 500),
            Math.Clamp(s?.GetFloat("online.analyticsEverySeconds", 30) ?? 30, 1, 3600));
    }

    static class Defaults
    {
        public static readonly string[] Probes = ["/health", "/health", "/health", "/time/s1"];
        public static readonly string[] TimeServers = ["/time/s2", "/time/s1", "/time/s3"];
    }
}
