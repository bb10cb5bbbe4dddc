/*
 * Gives the storage tests their surroundings: throwaway folders, captured log lines, a fixed
 * clock, a helper child process and raw SQLite reads. The disposable helpers undo what they set
 * up, so tests hold them in using statements. A child process is made only through
 * StoreWriterProcess.Start, which hands it over together with its first output line, the sign that
 * it has got going.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Tumblo.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps tests running side by side out of each other's folders. The initializer runs
    /// before the constructor body, which needs the path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumblo-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Only an IOException, such as a file still in use, is ignored; other failures surface in
        // the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects <see cref="Log"/> lines while alive (tests using it belong to the "Engine" collection).</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// These initializers save the global log settings before the constructor replaces them. Nested
    /// captures must be disposed in reverse order, or an outer listener is not restored properly.
    /// </summary>
    readonly Action<string>? previousListener = Log.Listener;
    readonly bool previousStdErr = Log.ToStandardError;
    readonly List<string> lines = [];

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.Listener = line => { lock (lines) lines.Add(line); };
    }

    /// <summary>
    /// Returns a copy made under the lock the listener takes, so a line logged meanwhile from
    /// another thread cannot disturb a caller's loop.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public void Dispose()
    {
        Log.Listener = previousListener;
        Log.ToStandardError = previousStdErr;
    }
}

/// <summary>A clock fixed at one local (UTC) time.</summary>
sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
    /// <summary>
    /// Keeps local-time conversions independent of the machine's own time zone.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>Runs tests/Engine.Tests.StoreWriter (built alongside this assembly) as a child process.</summary>
sealed class StoreWriterProcess : IDisposable
{
    readonly Process process;

    StoreWriterProcess(Process process) => this.process = process;

    /// <summary>
    /// The path comes from assembly metadata; Single throws if the key is missing or given twice.
    /// </summary>
    public static string HelperPath =>
        typeof(StoreWriterProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;

    /// <summary>Starts the helper and waits (up to 30 s) for its first output line.</summary>
    public static (StoreWriterProcess Process, string FirstLine) Start(params string[] args)
    {
        Assert.True(System.IO.File.Exists(HelperPath), $"helper not built at {HelperPath}");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The helper's path goes first because the dotnet host runs it; ArgumentList quotes each
        // item, so paths with spaces stay whole.
        info.ArgumentList.Add(HelperPath);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var child = new StoreWriterProcess(process);
        // An asynchronous read lets the wait be limited; a plain ReadLine would hang the suite
        // with a silent helper.
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Dispose();
            Assert.Fail("helper printed nothing within 30 s");
        }
        // A null line means the helper closed its output without printing. Its error text then
        // stands in for the line, so the caller's failed assertion shows the cause.
        return (child, read.Result ?? "(end of output: " + process.StandardError.ReadToEnd() + ")");
    }

    /// <summary>SIGKILL (Process.Kill on Linux) and wait until it is gone.</summary>
    public void Kill()
    {
        // Waiting after the kill lets callers rely on the process being gone, for instance before
        // taking its lock.
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "helper did not exit");
        return process.ExitCode;
    }

    public void Dispose()
    {
        // Ends a helper that still runs, so a failed assertion leaves no child behind. After an
        // earlier Kill the HasExited check makes this a plain wait.
        try { Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }

    static string DotnetHost()
    {
        // Tries the host named by the environment, then this process if it is itself dotnet, and
        // last whatever "dotnet" the search path finds.
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && System.IO.File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

static class Sqlite
{
    /// <summary>An independent connection to a store file (as other developers' tests would read it).</summary>
    public static SqliteConnection OpenRaw(string path)
    {
        // Without pooling, disposing the connection closes the file, so it does not stay open when
        // the temp folder is deleted.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static List<object?[]> Query(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            // Database NULL becomes a plain null, which tests can compare directly.
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
