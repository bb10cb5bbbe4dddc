using System.Diagnostics;
using System.Globalization;

namespace Tumblo.App.Bench;

/// <summary>Windowed start and memory, each from a fresh child process (needs a display).</summary>
public static class WindowProbe
{
    /// <summary>Child side: boot as the game does, open its window and run frames until the home screen is in front
    /// and drawn; print ms since process start.</summary>
    public static int Ready(string? dataDir)
    {
        var (boot, window) = WindowHost.Open(claimed => Boot.Start(dataDir, null, headless: false, claimed: claimed));
        using var _ = boot;
        using var __ = window;
        var e = boot.Engine;
        for (int f = 0; f < 1200; f++)
        {
            window.ReadInput(e);
            e.Tick(window.NextDelta());
            if (LevelPlayHooks.Of(e).ScreenName() == "home" && DriveSession.VisibleControls(e).Contains("ButtonPlayNow")) break;
        }
        Console.WriteLine((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Child side: in a window, a real minute of the game's own frames on the home screen, then level 1
    /// played through its designer drop and a few real seconds of it; print the resident memory in MB.</summary>
    public static int Rss(string? dataDir)
    {
        var (boot, window) = WindowHost.Open(claimed => Boot.Start(dataDir, null, headless: false, claimed: claimed));
        using var _ = boot;
        using var __ = window;
        RunFor(window, boot.Engine, TimeSpan.FromSeconds(60));
        var session = new DriveSession(boot.Engine, boot.Store);
        session.Handle("tap ButtonPlayNow");
        session.Handle("wait 0.6");
        session.Handle("drop 0");
        RunFor(window, boot.Engine, TimeSpan.FromSeconds(8));
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine((self.WorkingSet64 / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>The window's own loop (real time, the game's frame rate) for a while.</summary>
    static void RunFor(GameWindow window, GameEngine engine, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        window.Run(engine, () => clock.Elapsed >= time);
    }
}
