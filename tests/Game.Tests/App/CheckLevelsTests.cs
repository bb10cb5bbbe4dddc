/*
 * Runs the built program's check-levels command in a child process on an altered copy of level 25,
 * then judges it by its exit code and printed report. The altered drop wins as written but not
 * when its wait grows by 0.05 s, so the report must name 1.55 s and leave out 1.45 s.
 */
using System.Diagnostics;

namespace Tumblo.Game.Tests.App;

public class CheckLevelsTests
{
    [Fact]
    public async Task A_solution_that_wins_only_if_its_wait_is_not_later_is_reported_unstable_at_that_wait()
    {
        // Level 25's glass rides under a funnel: dropped from the far side after 1.5 s the ball still meets it,
        // 0.05 s later it comes down behind it.
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-check-wait-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "025.json"));
            const string solution = "\"solution\": [{\"wait\": 1.5, \"dx\": -2.5}]";
            // Replace does nothing when the text is absent, so this stops the test from quietly
            // checking the shipped solution after the level file has changed.
            Assert.Contains(solution, shipped);
            File.WriteAllText(Path.Combine(dir, "025.json"), shipped.Replace(solution, "\"solution\": [{\"wait\": 1.5, \"dx\": -3.5}]"));

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tumblo.dll"), "check-levels", "25", "--levels", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are read from the start, since a child whose output fills an unread pipe
            // would block and not exit. The error text is drained and dropped.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // After two minutes the token cancels the wait, and the exception fails the test.
            await p.WaitForExitAsync(timeout.Token);
            var lines = (await output).Split('\n').Select(l => l.TrimEnd()).ToArray();

            // The level is won with 3 stars, yet an unstable solution makes the whole run exit
            // with 1.
            Assert.Equal(1, p.ExitCode);
            Assert.Contains(lines, l => l.StartsWith("   25  yes      3       1      NO        yes", StringComparison.Ordinal));
            Assert.Contains("       unstable: drop 1 after wait 1.55 s", lines);
            Assert.DoesNotContain("       unstable: drop 1 after wait 1.45 s", lines);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
