/*
 * Measures the real service over HTTP within one process and returns an exit code. RunAsync starts
 * the app on a temporary folder, signs up the players, then runs Measure once with Get and once
 * with Post, and reports rates, percentiles and errors. Each player sends its next request only
 * after the last answer, so the number of players is also the number of requests in flight.
 * Cleanup runs in the finally block, after the app has been disposed.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tumblo.Server.Bench;

/// <summary>
/// `tumblo-server bench`: the service on loopback with a fresh SQLite folder, 64 concurrent keep-alive clients,
/// each signed in as its own player: GETs of their save records, then POSTs of new ones (each answered only
/// once durable). Prints GET/s, POST/s and the 99th percentile latency over both.
/// </summary>
public static class ServerBench
{
    const int Clients = 64;
    static readonly TimeSpan Phase = TimeSpan.FromSeconds(5), Warmup = TimeSpan.FromSeconds(1);
    const string Package = "bench.tumblo";

    public static async Task<int> RunAsync(string[] args)
    {
        bool json = args.Contains("--json");
        var dir = Directory.CreateTempSubdirectory("tumblo-server-bench");
        try
        {
            // Port 0 lets the system pick a free port. The limits are raised because all clients
            // share one loopback address and would otherwise be measured against the rate limiter.
            var builder = WebApplication.CreateBuilder([
                "--urls", "http://127.0.0.1:0", "--data-dir", dir.FullName,
                "--Limits:PerAddressPerMinute", "100000000", "--Limits:PerAccountPerMinute", "100000000",
            ]);
            builder.Logging.ClearProviders();
            ServerApp.Configure(builder);
            await using var app = builder.Build();
            await ServerApp.StartAsync(app);
            await app.StartAsync();
            // The chosen port is known only once the app has started, so this cannot move above
            // StartAsync.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

            // One connection for each client, so that none waits for another's, and a lifetime
            // longer than the run, so that none is reopened midway.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            { BaseAddress = new Uri(address) };
            var players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => SignUp(http, i)));

            var get = await Measure(players, p => Get(http, p));
            var post = await Measure(players, p => Post(http, p));
            // Sorted again because two sorted arrays joined are not in order, and Percentile
            // relies on order.
            var all = get.latencies.Concat(post.latencies).OrderBy(x => x).ToArray();
            var result = new JsonObject
            {
                ["server_get_per_s"] = Math.Round(get.perSecond),
                ["server_post_per_s"] = Math.Round(post.perSecond),
                ["server_p99_ms"] = Math.Round(Percentile(all, 0.99), 2),
                ["server_get_p99_ms"] = Math.Round(Percentile(get.latencies, 0.99), 2),
                ["server_post_p99_ms"] = Math.Round(Percentile(post.latencies, 0.99), 2),
                ["server_clients"] = Clients,
                ["server_errors"] = get.errors + post.errors,
            };
            if (json) Console.WriteLine(result.ToJsonString());
            else foreach (var (k, v) in result) Console.WriteLine($"{k,-24} {v}");
            await app.StopAsync();
            // A single failed request in either measured phase makes the exit code 1.
            return get.errors + post.errors == 0 ? 0 : 1;
        }
        finally
        {
            // Pooled connections can keep the database file open, which stops the folder from
            // being deleted on some systems, so they are closed first. A folder that still cannot
            // be deleted does not fail the run.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    sealed record Player(string Id, string Token);

    static async Task<Player> SignUp(HttpClient http, int i)
    {
        var name = $"bench{i:00}";
        var created = await (await http.PostAsJsonAsync("/accounts", new { name, password = "bench-password" })).Content.ReadFromJsonAsync<JsonElement>();
        var session = await (await http.PostAsJsonAsync("/sessions", new { name, password = "bench-password" })).Content.ReadFromJsonAsync<JsonElement>();
        var p = new Player(created.GetProperty("id").GetString()!, session.GetProperty("token").GetString()!);
        // Stores a first record, so that the GET phase has something to find.
        if (!await Post(http, p)) throw new InvalidOperationException("the first save failed");
        return p;
    }

    static async Task<bool> Get(HttpClient http, Player p)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, $"/datas/user/{p.Id}/game/{Package}");
        req.Headers.Authorization = new("Bearer", p.Token);
        using var res = await http.SendAsync(req);
        await res.Content.ReadAsByteArrayAsync();
        return res.IsSuccessStatusCode;
    }

    static async Task<bool> Post(HttpClient http, Player p)
    {
        var data = JsonSerializer.Serialize(new { date = DateTime.UtcNow.ToString("o"), userID = p.Id, totalLevel = 42, dataArray = new object[] { 0, 17 } });
        using var req = new HttpRequestMessage(HttpMethod.Post, "/datas")
        {
            Content = JsonContent.Create(new Dictionary<string, string> { ["game_id"] = Package, ["user_id"] = p.Id, ["data"] = data }),
        };
        req.Headers.Authorization = new("Bearer", p.Token);
        using var res = await http.SendAsync(req);
        await res.Content.ReadAsByteArrayAsync();
        return res.IsSuccessStatusCode;
    }

    /// <summary>
    /// Runs the call in a loop for each player, first unrecorded for the warm-up, then timed.
    /// Failed calls count as errors, but their times are in the latencies and the rate as well.
    /// </summary>
    static async Task<(double perSecond, double[] latencies, int errors)> Measure(Player[] players, Func<Player, Task<bool>> call)
    {
        var warm = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async p => { while (warm.Elapsed < Warmup) await call(p); }));
        var lists = new List<double>[players.Length];
        int errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            // Each player adds to a list of its own, so no lock is needed; only the error count is
            // shared and needs Interlocked.
            var mine = lists[i] = new List<double>(4096);
            while (clock.Elapsed < Phase)
            {
                var t0 = Stopwatch.GetTimestamp();
                if (!await call(p)) Interlocked.Increment(ref errors);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }));
        // Read after the last player is done: requests begun before the deadline finish after it
        // and are counted, so the real time is the divisor, not the 5 seconds of Phase.
        var seconds = clock.Elapsed.TotalSeconds;
        var latencies = lists.SelectMany(l => l).OrderBy(x => x).ToArray();
        return (latencies.Length / seconds, latencies, errors);
    }

    /// <summary>
    /// Nearest rank on an ascending array: with 150 values and q = 0.99, 148.5 rounds up to rank
    /// 149, index 148. No values give NaN; q must be above 0, or the index would be -1.
    /// </summary>
    static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
