using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>
/// skeleton_update_us: one stickman's frame (time, events and pose of his animation, mid-mix into the next),
/// median of 9 runs of 2,000 frames; level_start_ms_stickman: a level's SetUp, as level_start_ms measures it,
/// on the shipped level with a skeleton stickman that has the most items.
/// </summary>
public static class StickBench
{
    public static Task Measure(JsonObject result)
    {
        var engine = new GameEngine();
        var data = StickSkeleton.Of(engine).Data(engine) ?? throw new InvalidOperationException(StickSkeleton.Of(engine).Error);
        var anim = new GameObject("StickMan").AddComponent<SkeletonAnimation>();
        anim.skeletonData = data;
        anim.Initialize();
        anim.enabled = false;
        var state = anim.state!;
        var runs = new List<double>();
        for (int r = 0; r < 10; r++)
        {
            state.SetAnimation(0, "dance_02", loop: true);
            anim.Step(1f / 60f);
            state.SetAnimation(0, "dienthoai_ngu_sau", loop: false); // the reaction mixes in over the next frames
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 2000; i++) anim.Step(i < 10 ? 1f / 60f : 1e-4f);
            if (r > 0) runs.Add(sw.Elapsed.TotalMicroseconds / 2000); // the first run warms the code up
        }
        engine.Clear();
        result["skeleton_update_us"] = Math.Round(BenchCommand.Median(runs), 2);

        var folder = Path.Combine(Path.GetTempPath(), $"tumblo-bench-stick-{Environment.ProcessId}");
        try
        {
            using var store = PreferencesStore.Open(folder);
            var content = ContentFolder.Locate();
            var level = Directory.GetFiles(Path.Combine(content, "levels"), "???.json")
                .Select(LevelFile.Load)
                .Where(f => f.stickMan is { } sm && sm.settings.kind == "skeletal")
                .OrderByDescending(f => f.items.Count).Select(f => f.level).FirstOrDefault();
            result["stickman_level"] = level;
            result["level_start_ms_stickman"] = level == 0 ? null : Math.Round(LevelBenchmark.LevelStartMs(store, content, level), 3);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return Task.CompletedTask;
    }
}
