/*
 * Writes one embedded level to a temporary folder, plays it fifteen times and puts the median
 * swipe time into the caller's JSON object. The store, art cache and content folder serve all the
 * runs, while the level is started afresh each time because a swipe uses its blocks up. A swipe
 * that yields too few pieces throws, so no figure is stored.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>cut_ms: one swipe across three cuttable blocks, from the release to the pieces simulated (the release
/// frame, which cuts, and the next frame with its physics step), through the real pointer path; median of 15.</summary>
public static class CutBench
{
    /// <summary>
    /// The cuttable blocks start with their lowest edge on the ground's top, y = -8.6 + 2 / 2 =
    /// -7.6, so they need not fall before the swipe.
    /// </summary>
    const string Level = """
        { "level": 1, "numberOfBall": 3, "numberOfGlass": 1,
          "pieces": [{"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"},
                     {"shape": "ball", "size": "small"}, {"shape": "ball", "size": "small"}],
          "items": [
            {"kind": "ground", "position": [0, -8.6], "size": [12, 2]},
            {"kind": "block", "isCutable": true, "type": "Wood", "position": [-3, -7.1], "size": [1.6, 1]},
            {"kind": "block", "isCutable": true, "type": "Red", "shape": "polygon", "position": [0, -7.1],
             "points": [[-1, -0.5], [1, -0.5], [1, 0.8], [0.4, 0.8], [0.4, 0], [-0.4, 0], [-0.4, 0.8], [-1, 0.8]]},
            {"kind": "block", "isCutable": true, "type": "Green", "shape": "circle", "radius": 0.7, "position": [3, -6.9]},
            {"kind": "block", "body": "static", "position": [0, 2], "size": [1.2, 0.4]},
            {"kind": "glass", "glass": "glass", "position": [0, 2.2]}
          ],
          "solution": [{"wait": 0.5, "dx": 0}] }
        """;

    public static Task Measure(JsonObject result)
    {
        var root = Path.Combine(Path.GetTempPath(), $"tumblo-bench-cut-{Environment.ProcessId}");
        try
        {
            // the shipped content (settings, physics, languages) with this one level as level 1
            var content = ContentFolder.Locate();
            var levels = Path.Combine(root, "levels");
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "001.json"), Level);
            using var store = PreferencesStore.Open(Path.Combine(root, "data"));
            var art = new ArtCache();
            var times = new List<double>();
            for (int i = 0; i < 15; i++)
            {
                using var run = LevelRun.Start(1, store, content, art, levelsFolder: levels);
                run.Wait(0.5f);
                var input = InputState.Of(run.Engine);
                // The swipe rises from y = -7 to -6.8, passing x = -3, 0 and 3 at -6.96, -6.9 and
                // -6.84, which is inside the height of each block there.
                input.PointerDown(LevelPlayHooks.Of(run.Engine).WorldToScreen(new Vector2(-5, -7)));
                run.RunFrames(1);
                input.PointerMove(LevelPlayHooks.Of(run.Engine).WorldToScreen(new Vector2(5, -6.8f)));
                run.RunFrames(1);
                var sw = Stopwatch.StartNew();
                input.PointerUp(input.pointerPosition);
                run.RunFrames(2);
                sw.Stop();
                // Three blocks split at least in two make six; fewer means the time would not be
                // that of a full cut.
                if (SlicerRegistry.Of(run.Engine).Snapshot().Length < 6) throw new InvalidOperationException("the bench swipe did not cut the three blocks");
                // Runs 0 and 1 are dropped, so the median is the seventh of 13 sorted times.
                if (i >= 2) times.Add(sw.Elapsed.TotalMilliseconds); // the first runs warm the code up
            }
            result["cut_ms"] = Math.Round(BenchCommand.Median(times), 3);
        }
        finally
        {
            // The store is disposed on leaving the try block, before this delete; a failed delete
            // does not lose the figure.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        return Task.CompletedTask;
    }
}
