using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>
/// `tumblo bench`: the performance figures, each the median of repeated runs. Prints one line per figure, or
/// with --json a single JSON object. A figure that cannot be measured here (no display) is null.
/// </summary>
public static class BenchCommand
{
    /// <summary>Each entry adds its keys to the result; later subsystems append their own. The keys listed are
    /// printed null when the entry fails.</summary>
    static readonly List<(string title, string[] keys, Func<JsonObject, Task>)> Figures =
    [
        ("frame loop", ["frame_us_1000_components"], FrameLoop),
        ("preferences store", ["store_read_us", "store_write_us"], Store),
        ("start-up", ["startup_ms"], Startup),
        ("physics", PhysicsKeys, Physics),
        ("drawing", [], Drawing),
        ("sound bank", ["soundbank_ms"], SoundBank),
        ("home screen", [], ShellBench.HomeReady),
        ("home frames", [], MenuBench.HomeFrames),
        ("frame garbage", GarbageBench.HeadlessKeys, GarbageBench.Headless),
        ("frame garbage in a window", GarbageBench.WindowKeys, GarbageBench.Windowed),
        ("memory", [], ShellBench.Rss),
        ("windowed start", ["window_ready_ms"], WindowBench.Ready),
        ("windowed memory", ["window_rss_mb"], WindowBench.Rss),
        ("level start", ["level_start_ms"], CheckLevels.LevelBench.Start),
        ("level simulation", ["sim_realtime_multiple"], CheckLevels.LevelBench.Simulation),
        ("moving parts", [], CheckLevels.LevelBench.Moving),
        ("cutting", [], CutBench.Measure),
        ("stickman", ["skeleton_update_us", "stickman_level", "level_start_ms_stickman"], StickBench.Measure),
        ("blast", ["physics_steps_per_s_blast", "frame_p99_ms_blast"], Blast),
        ("level checker", ["check_levels_files", "check_levels_s"], CheckLevels.LevelBench.CheckAll),
    ];

    /// <summary>Measures every figure on its own: one that fails (or cannot be taken here) is null, with its reason
    /// in "errors", and the others still print.</summary>
    public static int Run(bool json, IReadOnlyList<string>? only = null)
    {
        var result = new JsonObject();
        var errors = new JsonObject();
        var chosen = Figures.Where(f => only is not { Count: > 0 } || only.Any(w => f.title == w || f.keys.Contains(w))).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No figure is called {string.Join(" or ", only!)}; the figures: {string.Join(", ", Figures.SelectMany(f => f.keys.Prepend(f.title)).Where(k => k.Length > 0))}.");
            return 2;
        }
        foreach (var (title, keys, measure) in chosen)
        {
            if (!json) Console.Error.WriteLine($"measuring {title}...");
            var part = new JsonObject();
            try { measure(part).GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{title} could not be measured: {e.Message}");
                errors[title] = e.Message;
            }
            foreach (var k in keys) if (!part.ContainsKey(k)) part[k] = null;
            foreach (var (k, v) in part)
            {
                result[k] = v?.DeepClone();
                if (v is null && !errors.ContainsKey(title) && !errors.ContainsKey(k))
                    errors[k] = GameWindow.HasDisplay ? "not measured" : "needs a display";
            }
        }
        result["errors"] = errors;
        if (json) Console.WriteLine(result.ToJsonString());
        else foreach (var (k, v) in result) Console.WriteLine($"{k,-36} {v?.ToJsonString() ?? "null"}");
        return 0;
    }

    public static double Median(IList<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static double Round(double v, int digits = 2) => Math.Round(v, digits);

    sealed class Idle : MonoBehaviour;
    sealed class Busy : MonoBehaviour { public float t; protected override void Update() => t += Time.deltaTime; }

    /// <summary>µs per headless frame with 1,000 active components (900 idle, 100 with an Update).</summary>
    static Task FrameLoop(JsonObject result)
    {
        var engine = new GameEngine();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("c" + i);
            if (i % 10 == 0) go.AddComponent<Busy>(); else go.AddComponent<Idle>();
        }
        engine.RunFrames(120);
        var runs = new List<double>();
        for (int r = 0; r < 9; r++)
        {
            var sw = Stopwatch.StartNew();
            engine.RunFrames(600);
            runs.Add(sw.Elapsed.TotalMicroseconds / 600);
        }
        engine.Clear();
        result["frame_us_1000_components"] = Round(Median(runs));
        return Task.CompletedTask;
    }

    static Task Store(JsonObject result)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tumblo-bench-" + Environment.ProcessId);
        try
        {
            var (read, write) = StoreBenchmark.Measure(folder);
            result["store_read_us"] = Round(read);
            result["store_write_us"] = Round(write);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return Task.CompletedTask;
    }

    /// <summary>Process start to the first headless frame, in a fresh child process each run.</summary>
    static async Task Startup(JsonObject result) =>
        result["startup_ms"] = await ChildProbe.Median("startup-probe", 7, 1);

    static string[] PhysicsKeys => [.. from scene in new[] { "pile200", "rope30", "circles300" }
        from state in new[] { "settled", "awake" }
        from kind in new[] { "physics_steps_per_s", "physics_bare_steps_per_s", "physics_ratio" }
        select $"{kind}_{scene}_{state}"];

    /// <summary>Steps per second of three scenes, settled and awake, through our components and on bare Aether, and
    /// the ratio of our time per step to bare Aether's.</summary>
    static Task Physics(JsonObject result)
    {
        foreach (var f in PhysicsBenchmark.Run())
        {
            string at = $"{f.Scene}_{f.State}";
            result[$"physics_steps_per_s_{at}"] = Round(f.StepsPerSecond, 0);
            result[$"physics_bare_steps_per_s_{at}"] = Round(f.BareStepsPerSecond, 0);
            result[$"physics_ratio_{at}"] = Round(f.Ratio, 3);
        }
        return Task.CompletedTask;
    }

    /// <summary>Frame times in a window under the display (null figures without one).</summary>
    static Task Drawing(JsonObject result)
    {
        var r = DrawBenchmark.Run();
        foreach (var (k, v) in r.Figures) result[k] = v is null ? null : Round(v.Value, 3);
        return Task.CompletedTask;
    }

    /// <summary>A chain of five crates beside a pile of blocks: physics over the blast, and drawn frames in a window
    /// (in a child process, so a display that fails to open a further window cannot take the whole bench down).</summary>
    static async Task Blast(JsonObject result)
    {
        result["physics_steps_per_s_blast"] = Round(BlastBenchmark.StepsPerSecond(), 0);
        result["frame_p99_ms_blast"] = GameWindow.HasDisplay ? await ChildProbe.Median("blast-probe", 1, 3) : null;
    }

    /// <summary>The child side of the blast frame figure: prints the p99 frame milliseconds, or nothing without a window.</summary>
    public static int BlastProbe()
    {
        var p99 = BlastBenchmark.FrameP99Ms();
        if (p99 is { } v) Console.WriteLine(v.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        return p99 is null ? 1 : 0;
    }

    static Task SoundBank(JsonObject result)
    {
        result["soundbank_ms"] = Round(SoundBankBenchmark.MeasureMs(), 1);
        return Task.CompletedTask;
    }

    /// <summary>The child side of the start-up figure: boot headless, run one frame, print ms since process start.</summary>
    public static int StartupProbe(string? dataDir)
    {
        using var boot = Boot.Start(dataDir, null, headless: true);
        boot.Engine.Tick(1f / 60f);
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
