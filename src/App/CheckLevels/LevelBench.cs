using System.Text.Json.Nodes;

namespace Tumblo.App.CheckLevels;

/// <summary>`tumblo bench` figures of level play, on the heaviest chapter-1 level.</summary>
public static class LevelBench
{
    static T WithStore<T>(Func<PreferencesStore, string, T> measure)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tumblo-bench-level-{Environment.ProcessId}");
        try
        {
            using var store = PreferencesStore.Open(folder);
            return measure(store, ContentFolder.Locate());
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>level_start_ms: building a level's copy (median).</summary>
    public static Task Start(JsonObject result)
    {
        result["level_start_ms"] = WithStore((store, content) =>
            Math.Round(LevelBenchmark.LevelStartMs(store, content, LevelBenchmark.HeaviestLevel(store, content)), 3));
        return Task.CompletedTask;
    }

    /// <summary>The moving-parts chapters' heaviest level (25 to 60) as it plays its solution and runs on, settled
    /// or not: physics steps and simulated seconds per wall-clock second, headless (median of 5).</summary>
    public static Task Moving(JsonObject result)
    {
        var (level, multiple) = WithStore((store, content) =>
        {
            int n = LevelBenchmark.HeaviestLevel(store, content, 25, 60);
            var runs = Enumerable.Range(0, 5).Select(_ => LevelBenchmark.SimRealtimeMultiple(store, content, n)).Order().ToArray();
            return (n, runs[runs.Length / 2]);
        });
        result["moving_level"] = level;
        result["physics_steps_per_s_moving"] = Math.Round(multiple / 0.02, 0);
        result["sim_realtime_multiple_moving"] = Math.Round(multiple, 1);
        return Task.CompletedTask;
    }

    /// <summary>sim_realtime_multiple: simulated over wall-clock time of the heaviest level's solution from its start
    /// until it is won, headless, after three whole attempts of warm-up (median of 5).</summary>
    public static Task Simulation(JsonObject result)
    {
        result["sim_realtime_multiple"] = WithStore((store, content) =>
        {
            int level = LevelBenchmark.HeaviestLevel(store, content);
            var runs = Enumerable.Range(0, 5).Select(_ => LevelBenchmark.SimRealtimeMultipleUntilWon(store, content, level)).ToList();
            if (runs.Any(double.IsNaN)) throw new InvalidOperationException($"level {level}'s solution does not win");
            return Math.Round(Bench.BenchCommand.Median(runs), 1);
        });
        return Task.CompletedTask;
    }

    /// <summary>check_levels_s: the whole checker over every level file, as the test command runs it, in a child process.</summary>
    public static async Task CheckAll(JsonObject result)
    {
        var psi = SelfLaunch.StartInfo();
        psi.ArgumentList.Add("check-levels");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        using var p = System.Diagnostics.Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        sw.Stop();
        await errors;
        if (p.ExitCode != 0) throw new InvalidOperationException($"check-levels exited {p.ExitCode}");
        result["check_levels_files"] = output.Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^ +\d+ "));
        result["check_levels_s"] = Math.Round(sw.Elapsed.TotalSeconds, 2);
    }
}
