using System.Globalization;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>
/// The bytes a frame allocates on home, in play and on the win panel (<see cref="FrameGarbage"/>), headless and in
/// a window, each walk in a fresh child process with Japanese chosen (its glyphs are the most a screen can need).
/// </summary>
public static class GarbageBench
{
    public const string Probe = "frame-garbage-probe";

    public static readonly string[] HeadlessKeys =
    [
        "home_alloc_bytes_per_frame", "home_alloc_bytes_per_frame_physics", "play_alloc_bytes_per_frame",
        "win_panel_alloc_bytes_per_frame", "win_panel_settled_alloc_bytes_per_frame", "win_panel_alloc_bytes_per_frame_process",
    ];

    public static readonly string[] WindowKeys =
    [
        "home_alloc_bytes_per_frame_window", "home_alloc_bytes_per_frame_physics_window", "play_alloc_bytes_per_frame_window", "win_panel_alloc_bytes_per_frame_window",
        "win_panel_settled_alloc_bytes_per_frame_window", "win_panel_frame_p99_ms", "win_panel_atlas_rebuilds",
    ];

    public static async Task Headless(JsonObject result) => Copy(await Child(window: false), result, HeadlessKeys);

    public static async Task Windowed(JsonObject result)
    {
        if (!GameWindow.HasDisplay) throw new InvalidOperationException("needs a display");
        Copy(await Child(window: true), result, WindowKeys);
    }

    static void Copy(JsonObject from, JsonObject to, string[] keys)
    {
        foreach (var k in keys) to[k] = from[k]?.DeepClone();
    }

    /// <summary>Runs the walk in a fresh process and answers the JSON object it printed: the bench's figures, and
    /// for each screen how many of its measured frames allocated outside the physics library (`…_allocating_frames`).</summary>
    public static async Task<JsonObject> Child(bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tumblo-bench-garbage-{Environment.ProcessId}-{(window ? "w" : "h")}");
        try
        {
            Directory.CreateDirectory(dir);
            using (var store = PreferencesStore.Open(dir)) store.SetInt("Language_Key", (int)Language.JP);
            var psi = SelfLaunch.StartInfo();
            psi.ArgumentList.Add(Probe);
            if (window) psi.ArgumentList.Add("--window");
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            using var p = System.Diagnostics.Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync(); // drained so a chatty child never blocks on a full pipe
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            var errors = await stderr;
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            if (line is null || JsonNode.Parse(line) is not JsonObject figures)
                throw new InvalidOperationException($"the {(window ? "windowed" : "headless")} walk printed no figures (exit {p.ExitCode}): "
                    + string.Join(" | ", errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3)));
            return figures;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The child side: the walk headless or in a 540×960 window (unthrottled, so frame times are the
    /// work and not the wait); prints one JSON object.</summary>
    public static int RunProbe(string? dataDir, bool window)
    {
        Log.ToStandardError = false;
        using var boot = Boot.Start(dataDir, 5, headless: !window);
        using var w = window ? GameWindow.Open(540, 960, "Tumblo bench", resizable: false) : null;
        boot.Engine.Clock.targetFrameRate = 0;
        var s = FrameGarbage.Walk(w is null ? FrameGarbage.Headless(boot) : FrameGarbage.Windowed(boot, w));
        static double R(double v) => Math.Round(v, 1);
        var o = new JsonObject();
        string suffix = window ? "_window" : "";
        o["home_alloc_bytes_per_frame" + suffix] = R(s.home.MainPerFrame);
        o["play_alloc_bytes_per_frame" + suffix] = R(s.play.MainPerFrame);
        o["win_panel_alloc_bytes_per_frame" + suffix] = R(s.win.MainPerFrame);
        o["win_panel_settled_alloc_bytes_per_frame" + suffix] = R(s.winSettled.MainPerFrame);
        o["home_alloc_bytes_per_frame_physics" + suffix] = R(s.home.PhysicsPerFrame);
        o["home_allocating_frames" + suffix] = s.home.allocatingFrames;
        o["play_allocating_frames" + suffix] = s.play.allocatingFrames;
        o["win_panel_settled_allocating_frames" + suffix] = s.winSettled.allocatingFrames;
        if (window)
        {
            var ms = s.winFrameMs.Order().ToArray();
            o["win_panel_frame_p99_ms"] = ms.Length == 0 ? null : Math.Round(ms[Math.Clamp((int)Math.Ceiling(0.99 * ms.Length) - 1, 0, ms.Length - 1)], 3);
            o["win_panel_atlas_rebuilds"] = s.win.atlasRebuilds + s.winSettled.atlasRebuilds;
        }
        else o["win_panel_alloc_bytes_per_frame_process"] = R(s.win.ProcessPerFrame);
        Console.WriteLine(o.ToJsonString());
        return 0;
    }
}
