using System.Diagnostics;

namespace Tumblo.Game.Tests.App;

/// <summary>A test that plays the real window with xdotool (the test script gives it a virtual display).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Engine.Platform.GameWindow.HasDisplay) Skip = "No display; run under xvfb-run.";
        else if (Which("xdotool") is null) Skip = "xdotool is not installed (.ci/run installs it).";
    }

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

/// <summary>xdotool on the test's display.</summary>
static class Xdo
{
    public static int Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
        return p.HasExited ? p.ExitCode : -1;
    }

    /// <summary>The game in its window, on a data folder of its own; its standard error lines go to <paramref name="errors"/>.</summary>
    public static Process StartGame(string dataDir, System.Collections.Concurrent.ConcurrentQueue<string>? errors = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tumblo.dll"));
        psi.Environment["TUMBLO_DATA_DIR"] = dataDir;
        var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors?.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>The window of the game running as <paramref name="game"/>, if it has one open (other tests' windows on the
    /// same display carry the same title).</summary>
    public static string? FindWindow(Process game)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Tumblo$" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(5000);
        return id;
    }
}

[Collection("Engine")] // not beside this project's other window tests
public class WindowQuitTests
{
    [WindowFact]
    public void QuitOnTheQuitPanelClosesTheWindowAndExitsZeroWithTheStoreClosed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-window-quit-" + Guid.NewGuid().ToString("N"));
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = Xdo.StartGame(dir, errors);
        try
        {
            string? window = null;
            for (int i = 0; i < 200 && window is null && !game.HasExited; i++) { Thread.Sleep(100); window = Xdo.FindWindow(game); }
            Assert.True(window is not null, $"no window (exited: {(game.HasExited ? "code " + game.ExitCode : "no")}); the game said: {string.Join(" | ", errors.TakeLast(8))}");
            // back on the home screen opens the quit panel; its QUIT button sits at (180, 585) of the 540×960 window.
            // A back key that comes before the home screen is up is ignored, so the pair is tried again.
            for (int attempt = 0; attempt < 10 && !game.HasExited; attempt++)
            {
                Thread.Sleep(1000);
                Xdo.Run("windowraise", window!); // over any other test's window on the same display
                Xdo.Run("windowfocus", window!);
                // held for a while: the window reads key and button states once a frame, and a busy machine draws slowly
                Xdo.Run("keydown", "Escape"); Thread.Sleep(250); Xdo.Run("keyup", "Escape");
                Thread.Sleep(1500);
                Xdo.Run("mousemove", "--window", window!, "180", "585"); Thread.Sleep(100);
                Xdo.Run("mousedown", "1"); Thread.Sleep(250); Xdo.Run("mouseup", "1");
                game.WaitForExit(1500);
            }
            Assert.True(game.HasExited, "the game is still running after QUIT");
            Assert.Equal(0, game.ExitCode);
            Assert.NotEqual(0, Xdo.Run("getwindowname", window!)); // the window is gone
            Assert.Contains("Quit!!!", File.ReadAllText(Path.Combine(dir, "tumblo.log")));
            using var store = PreferencesStore.Open(dir); // closed cleanly: it opens as it was left
            Assert.Equal(0, store.GetInt("Chapter1", 1));
            Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).Contains("corrupt", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

[Collection("Engine")]
public class WindowKeyTapTests
{
    [WindowFact]
    public void AKeyLetGoBeforeTheNextFrameStillCounts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-window-tap-" + Guid.NewGuid().ToString("N"));
        var log = Path.Combine(dir, "tumblo.log");
        using var game = Xdo.StartGame(dir);
        string Log() { try { using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(f).ReadToEnd(); } catch (IOException) { return ""; } }
        try
        {
            string? window = null;
            // frames run once the launch's reminder check is logged, half a second after the first
            for (int i = 0; i < 300 && (window is null || !Log().Contains("CHECK CLICK NOTI")) && !game.HasExited; i++) { Thread.Sleep(100); window ??= Xdo.FindWindow(game); }
            Assert.True(window is not null && !game.HasExited, "no window");
            Xdo.Run("windowraise", window!);
            Xdo.Run("windowfocus", window!);
            Thread.Sleep(500);
            // press and release in one request: both reach the game between the same two frames
            Xdo.Run("keydown", "Return", "keyup", "Return");
            for (int i = 0; i < 50 && !Log().Contains("Level: 1"); i++) Thread.Sleep(100);
            Assert.Contains("Level: 1", Log()); // Enter on the home screen plays the first level
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit(5000);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
