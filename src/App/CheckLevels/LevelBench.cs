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

    /// <summary>sim_realtime_multiple: simulated over wall-clock time of the heaviest level, headless (median of 5).</summary>
    public static Task Simulation(JsonObject result)
    {
        result["sim_realtime_multiple"] = WithStore((store, content) =>
        {
            int level = LevelBenchmark.HeaviestLevel(store, content);
            var runs = Enumerable.Range(0, 5).Select(_ => LevelBenchmark.SimRealtimeMultiple(store, content, level)).Order().ToArray();
            return Math.Round(runs[runs.Length / 2], 1);
        });
        return Task.CompletedTask;
    }
}
