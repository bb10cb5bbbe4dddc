using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>The windowed game's figures, each child a fresh process with a real window: process start to the first
/// interactive home frame, and resident memory after a while on home and level 1 played in the window.</summary>
public static class WindowBench
{
    const int Runs = 3;

    public static async Task Measure(JsonObject result)
    {
        if (!GameWindow.HasDisplay) throw new InvalidOperationException("needs a display");
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find my own executable");
        var ready = new List<double>();
        var rss = new List<double>();
        string? failure = null;
        for (int r = 0; r < Runs; r++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"tumblo-bench-window-{Environment.ProcessId}-{r}");
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (exe.EndsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
            foreach (var a in new[] { "window-probe", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            var said = await errors;
            try { Directory.Delete(dir, true); } catch (IOException) { }
            var parts = output.Trim().Split(' ');
            if (p.ExitCode == 0 && parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var ms)
                && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var mb))
            {
                ready.Add(ms);
                rss.Add(mb);
            }
            else failure = $"a windowed child exited {p.ExitCode}: {said.Trim().Split('\n').LastOrDefault()}";
        }
        if (ready.Count == 0) throw new InvalidOperationException(failure ?? "no windowed child answered");
        result["window_ready_ms"] = Math.Round(BenchCommand.Median(ready), 1);
        result["window_rss_mb"] = Math.Round(BenchCommand.Median(rss), 1);
    }

    /// <summary>Child side: the game in its window until the home screen is up and drawn once (ms since process
    /// start), then 20 s on home and level 1 played through its designer drop (resident MB); prints both.</summary>
    public static int Probe(string? dataDir)
    {
        using var boot = Boot.Start(dataDir, null, headless: false);
        try
        {
            using var window = GameWindow.Open();
            var engine = boot.Engine;
            SceneRenderer.Of(engine);
            window.NextDelta();
            double readyMs = -1;
            var hooks = LevelPlayHooks.Of(engine);
            bool HomeUp() => hooks.ScreenName() == "home" && DriveSession.VisibleControls(engine).Contains("ButtonPlayNow");
            for (int f = 0; f < 60 * 30 && readyMs < 0; f++)
            {
                window.ReadInput(engine);
                engine.Tick(window.NextDelta());
                if (HomeUp()) readyMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            if (readyMs < 0) throw new InvalidOperationException("the home screen never came up");
            void Run(double seconds)
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < seconds) { window.ReadInput(engine); engine.Tick(window.NextDelta()); }
            }
            Run(10);
            var error = hooks.StartLevel(1, true);
            if (error is not null) throw new InvalidOperationException(error);
            Run(10);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{readyMs:F1} {self.WorkingSet64 / (1024.0 * 1024.0):F1}"));
            return 0;
        }
        finally { boot.Engine.GetService<AudioSystem>()?.Dispose(); }
    }
}
