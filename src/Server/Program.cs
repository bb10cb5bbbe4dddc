// Tumblo's own web service: accounts, cloud saves, remote settings, time and analytics.
//   tumblo-server --urls http://127.0.0.1:5080 [--data-dir DIR] [--postgres CONNECTION-STRING]
//   tumblo-server bench [--json]
using Tumblo.Server;
using Tumblo.Server.Bench;

if (args.Length > 0 && args[0] == "bench") return await ServerBench.RunAsync(args[1..]);

WebApplication app;
try
{
    var builder = WebApplication.CreateBuilder(args);
    ServerApp.Configure(builder);
    app = builder.Build();
    await ServerApp.StartAsync(app);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                          or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException or ArgumentException)
{
    Console.Error.WriteLine($"tumblo-server: cannot start: {e.Message}");
    return 1;
}
await app.RunAsync();
return 0;

public partial class Program;
