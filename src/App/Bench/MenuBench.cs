using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>The menus' figures.</summary>
public static class MenuBench
{
    /// <summary>Whole frames (tick, draw, present) on the home screen with its cup scene and liquid pass, in a
    /// 540×960 window, in Japanese, over 15 s of play — one cup knocked over, the next dropping in and filling: p99 and p50, the
    /// bytes the main thread allocates per frame and the collections in the measured frames (what makes p99
    /// spikes). Null without a display.</summary>
    public static Task HomeFrames(JsonObject result)
    {
        result["home_frame_p99_ms"] = null;
        result["home_frame_p50_ms"] = null;
        result["home_frame_alloc_bytes"] = null;
        result["home_frame_gc_count"] = null;
        if (!GameWindow.HasDisplay || GameWindow.IsOpen) return Task.CompletedTask;
        var dir = Path.Combine(Path.GetTempPath(), $"tumblo-bench-home-{Environment.ProcessId}");
        try
        {
            // in Japanese: the CJK glyph atlas is built and drawn from
            Directory.CreateDirectory(dir);
            using (var store = PreferencesStore.Open(dir)) store.SetInt("Language_Key", (int)Language.JP);
            using var boot = Boot.Start(dir, 5, headless: false);
            using var window = GameWindow.Open(540, 960, "Tumblo bench", resizable: false);
            var e = boot.Engine;
            e.Clock.targetFrameRate = 0; // unthrottled: measure the work, not the wait
            const int warm = 120, measured = 900;
            var times = new double[measured];
            var sw = new Stopwatch();
            long bytes = 0;
            int gcs = 0;
            for (int f = 0; f < warm + measured; f++)
            {
                if (f == warm)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread();
                    gcs = GC.CollectionCount(0);
                }
                sw.Restart();
                window.ReadInput(e);
                e.Tick(1f / 60f);
                if (f >= warm) times[f - warm] = sw.Elapsed.TotalMilliseconds;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            gcs = GC.CollectionCount(0) - gcs;
            Array.Sort(times);
            result["home_frame_p99_ms"] = Math.Round(Percentile(times, 0.99), 3);
            result["home_frame_p50_ms"] = Math.Round(Percentile(times, 0.5), 3);
            result["home_frame_alloc_bytes"] = Math.Round((double)bytes / measured, 1);
            result["home_frame_gc_count"] = gcs;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return Task.CompletedTask;
    }

    static double Percentile(double[] sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
