/*
 * Provides a PostgreSQL server to the test classes of the "postgres" collection, either one
 * already running or one created in a temp folder. xUnit calls InitializeAsync before the
 * collection's tests and DisposeAsync after them. In between, NewDatabaseAsync creates databases
 * through baseConnection, which InitializeAsync must have set. When the server comes from the
 * environment, dir and pgCtl stay null, and DisposeAsync takes that as nothing to stop or delete.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tumblo.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run (initdb + pg_ctl, as the "postgres" user when run as root),
/// or the server named by TUMBLO_TEST_POSTGRES. Each test class gets a fresh database of its own.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    string? dir;
    string? pgCtl;
    string baseConnection = "";

    public async Task InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable("TUMBLO_TEST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(given)) { baseConnection = given; return; }
        var initdb = Find("initdb") ?? throw new InvalidOperationException(
            "PostgreSQL is needed by the server tests: install it (initdb and pg_ctl on the PATH) or set TUMBLO_TEST_POSTGRES");
        pgCtl = Find("pg_ctl")!;
        dir = Directory.CreateTempSubdirectory("tumblo-pg").FullName;
        bool root = Environment.UserName == "root";
        // PostgreSQL refuses to run as root, so the postgres user runs the tools and must own the
        // folder.
        if (root) Run("chown", "postgres", dir);
        int port = FreePort();
        RunAs(root, initdb, "-D", Path.Combine(dir, "data"), "-U", "postgres", "--auth=trust", "-E", "UTF8");
        // -w returns once the server accepts connections. -l sends its output to a file; otherwise
        // the server would hold the redirected pipe open and Run would never finish reading it.
        RunAs(root, pgCtl, "-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w",
            "-o", $"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=on", "start");
        baseConnection = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=false";
        await Task.CompletedTask;
    }

    /// <summary>A connection string to a new, empty database.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        // A database name cannot be a command parameter; a letter followed by 16 hex digits needs
        // no quoting.
        var name = "t" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(baseConnection))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(baseConnection) { Database = name, Pooling = true }.ToString();
    }

    public Task DisposeAsync()
    {
        if (dir is null || pgCtl is null) return Task.CompletedTask;
        // An immediate stop skips the orderly shutdown, which is enough for data about to be
        // deleted. A failed stop still lets the deletion be tried.
        try { RunAs(Environment.UserName == "root", pgCtl, "-D", Path.Combine(dir, "data"), "-m", "immediate", "stop"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return Task.CompletedTask;
    }

    static string? Find(string tool)
    {
        // The PATH wins; after it, version folders are tried in descending order, so 16 comes
        // before 15.
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return Path.Combine(d, tool);
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (var v in Directory.GetDirectories("/usr/lib/postgresql").OrderDescending())
                if (File.Exists(Path.Combine(v, "bin", tool))) return Path.Combine(v, "bin", tool);
        return null;
    }

    static void RunAs(bool root, string tool, params string[] args)
    {
        if (root) Run("runuser", ["-u", "postgres", "--", tool, .. args]);
        else Run(tool, args);
    }

    static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read alongside standard output, so a tool that fills one pipe cannot
        // stall while the other is being read.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(tool)} failed ({p.ExitCode}): {err.Result}");
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;
