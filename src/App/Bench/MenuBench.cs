using System.Diagnostics;
using System.Text.Json.Nodes;
using Tumblo.Engine;
using Tumblo.Engine.Platform;

namespace Tumblo.App.Bench;

/// <summary>The menus' figures.</summary>
public static class MenuBench
{
    /// <summary>p99 of whole frames (tick, draw, present) on the home screen with its cup scene and liquid pass, in a
    /// 540×960 window over 15 s of play — one cup knocked over, the next dropping in and filling. Null without a display.</summary>
    public static Task HomeFrames(JsonObject result)
    {
        result["home_frame_p99_ms"] = null;
        if (!GameWindow.HasDisplay || GameWindow.IsOpen) return Task.CompletedTask;
        var dir = Path.Combine(Path.GetTempPath(), $"tumblo-bench-home-{Environment.ProcessId}");
        try
        {
            using var boot = Boot.Start(dir, 5, headless: false);
            using var window = GameWindow.Open(540, 960, "Tumblo bench", resizable: false);
            var e = boot.Engine;
            e.Clock.targetFrameRate = 0; // unthrottled: measure the work, not the wait
            var times = new List<double>();
            var sw = new Stopwatch();
            for (int f = 0; f < 120 + 900; f++)
            {
                sw.Restart();
                window.ReadInput(e);
                e.Tick(1f / 60f);
                if (f >= 120) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            result["home_frame_p99_ms"] = Math.Round(times[Math.Clamp((int)Math.Ceiling(0.99 * times.Count) - 1, 0, times.Count - 1)], 3);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return Task.CompletedTask;
    }
}
