/*
 * Runs the built service as a separate dotnet process and checks what survives a kill, and how the
 * service fails when its data folder is unusable. Start launches a process on the folder in dir
 * and returns once /health answers, so a test can send requests straight away. The kill test signs
 * players up on one process, lets them upload to three more that are killed mid-write, then reads
 * the saves back from a fifth. These share one port and one folder, so each process must be gone
 * before the next starts; Child waits for the exit to ensure it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json;

namespace Tumblo.Server.Tests;

/// <summary>
/// The built service as a child process, killed (SIGKILL) while players are saving: after a restart on the same
/// folder, every save it had acknowledged is there, with the text of the last acknowledged upload.
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so processes share this folder within one test
    /// but not between tests.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tumblo-server-kill").FullName;

    [Fact]
    public async Task AKillLosesNoAcknowledgedSave()
    {
        var random = new Random(20261224);
        int port = FreePort();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        var players = new List<(string id, string token)>();
        // Last upload answered with 200, by player id. The writers run at the same time, so they
        // lock it; it is read only after they have ended.
        var acknowledged = new Dictionary<string, string>();
        using (var server = Start(port))
        {
            // The same tokens are used after this process is killed, so accounts and sessions have
            // to survive the restart too.
            for (int i = 0; i < 8; i++) players.Add(await http.SignUp("killed" + i));
        }
        for (int round = 0; round < 3; round++)
        {
            using var server = Start(port);
            using var stop = new CancellationTokenSource();
            // ToArray starts the eight writers now; a lazy Select would start them only at
            // WhenAll, after the kill.
            var writers = players.Select(async p =>
            {
                for (int n = 0; !stop.IsCancellationRequested; n++)
                {
                    var data = JsonSerializer.Serialize(new { userID = p.id, round, n });
                    try
                    {
                        var (status, _) = await http.Send(HttpMethod.Post, "/datas", Speak.Upload(p.id, data), p.token);
                        // A writer waits for each answer before it sends again, so at most one
                        // upload per player is unanswered when the kill lands.
                        if (status == 200) lock (acknowledged) acknowledged[p.id] = data;
                    }
                    catch (HttpRequestException) { return; }
                    catch (TaskCanceledException) { return; }
                }
            }).ToArray();
            await Task.Delay(300 + random.Next(700));
            // The kill comes before the cancel, so that it hits while uploads are still under way.
            server.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        using (Start(port))
        {
            // Without this, a run in which no upload succeeded would skip each player below and
            // pass.
            Assert.NotEmpty(acknowledged);
            foreach (var (id, token) in players)
            {
                if (!acknowledged.TryGetValue(id, out var last)) continue;
                var (status, body) = await http.Send(HttpMethod.Get, $"/datas/user/{id}/game/com.tumblo.game", token: token);
                Assert.Equal(200, status);
                var stored = body.GetProperty("data").GetProperty("data").GetString()!;
                // the kill may land after the commit and before the answer: stored is the last acknowledged or one later
                var s = JsonDocument.Parse(stored).RootElement;
                var a = JsonDocument.Parse(last).RootElement;
                // Tuples compare round first, then n: with (2, 13) acknowledged, a stored (2, 14)
                // passes and (1, 90) fails.
                Assert.True((s.GetProperty("round").GetInt32(), s.GetProperty("n").GetInt32()).CompareTo((a.GetProperty("round").GetInt32(), a.GetProperty("n").GetInt32())) >= 0,
                    $"stored {stored}, acknowledged {last}");
            }
        }
    }

    [Fact]
    public async Task AFolderThatCannotHoldTheStoreIsAClearStartFailure()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var path = typeof(KillDuringSaveTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerPath").Value!;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { path, "--urls", $"http://127.0.0.1:{FreePort()}", "--data-dir", file }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, p.ExitCode);
        var text = await err;
        Assert.Contains("cannot start", text);
        Assert.DoesNotContain("   at ", text); // one line, no stack trace
    }

    sealed class Child(Process p) : IDisposable
    {
        /// <summary>
        /// May be called twice, as the kill test does through Dispose; HasExited makes the second
        /// call harmless.
        /// </summary>
        public void Kill() { if (!p.HasExited) p.Kill(); p.WaitForExit(); }
        public void Dispose() { try { Kill(); } catch (InvalidOperationException) { } p.Dispose(); }
    }

    Child Start(int port)
    {
        var path = typeof(KillDuringSaveTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerPath").Value!;
        Assert.True(File.Exists(path), "service not built at " + path);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The limits are raised so that the fast writers get 200 rather than 429.
        foreach (var a in new[] { path, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir,
                 "--Limits:PerAddressPerMinute", "10000000", "--Limits:PerAccountPerMinute", "10000000" })
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Empty handlers keep both pipes drained; a full pipe would block the service on its own
        // output.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var child = new Child(p);
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Result wraps a refused connection or a timeout in an AggregateException, which here
            // means not ready yet.
            try { if (probe.GetAsync($"http://127.0.0.1:{port}/health").Result.IsSuccessStatusCode) return child; }
            catch (AggregateException) { }
            if (p.HasExited) break;
            Thread.Sleep(50);
        }
        child.Dispose();
        throw new InvalidOperationException("the service did not start");
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
