/*
 * Plays the real program in a child process, kills it mid-play and then reads its database
 * directly. Four rounds share one data folder, so each start has to cope with what the previous
 * kill left behind. A value counts as acknowledged once the program's answer containing it has
 * been read, and the checks after each kill cover acknowledged values from earlier rounds too.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tumblo.Game.Tests.Faults;

/// <summary>
/// The game killed (SIGKILL) at random moments of scripted play: after each kill the store passes SQLite's
/// integrity check, and every write the game had acknowledged is there.
/// </summary>
public sealed class KillDuringPlayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumblo-kill-play").FullName;
    public void Dispose() { SqliteConnection.ClearAllPools(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public async Task NoKillLosesAnAcknowledgedWriteOrBreaksTheStore()
    {
        // The seed fixes the delays, though where a kill lands in the game's work still varies
        // with timing.
        var random = new Random(1224);
        var acknowledged = new Dictionary<string, int>();
        for (int round = 0; round < 4; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tumblo.dll"));
            psi.ArgumentList.Add("drive");
            psi.Environment["TUMBLO_DATA_DIR"] = dir;
            using var p = Process.Start(psi)!;
            // Error output is read and dropped, because a full pipe would block the child.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var killAt = TimeSpan.FromMilliseconds(400 + random.Next(1200));
            var clock = Stopwatch.StartNew();
            try
            {
                await p.StandardInput.WriteLineAsync("level 1");
                await p.StandardOutput.ReadLineAsync();
                for (int n = 0; clock.Elapsed < killAt; n++)
                {
                    // play a little, then write: the store is busy while the level runs
                    var key = "Kill" + (n % 7);
                    // Values for a key only grow: n = 5 in round 2 gives 200005, above everything
                    // from round 1. The final comparison depends on this.
                    int value = round * 100000 + n;
                    await p.StandardInput.WriteLineAsync(n % 3 == 0 ? "drop 0.1" : "frames 3");
                    await p.StandardInput.WriteLineAsync($"setpref {key} int {value}");
                    // Answers come in order, so this one belongs to the play command and the next
                    // to setpref.
                    await p.StandardOutput.ReadLineAsync();
                    var answer = await p.StandardOutput.ReadLineAsync();
                    if (answer is not null && answer.Contains($"\"value\":{value}")) acknowledged[key] = value;
                }
            }
            catch (IOException) { }
            // The loop ends at killAt, and the process gets no chance to shut down in order.
            p.Kill();
            await p.WaitForExitAsync();

            using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "preferences.db")};Pooling=False");
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }
            foreach (var (key, value) in acknowledged)
            {
                using var read = c.CreateCommand();
                read.CommandText = "SELECT value FROM prefs WHERE key = $k";
                read.Parameters.AddWithValue("$k", key);
                var stored = Convert.ToInt32(read.ExecuteScalar());
                // A newer value may have been stored without its answer being read, so more than
                // the acknowledged value is accepted.
                Assert.True(stored >= value, $"round {round}: {key} is {stored}, {value} was acknowledged");
            }
        }
        // Keeps the test from passing when no write was ever acknowledged.
        Assert.NotEmpty(acknowledged);
    }
}
