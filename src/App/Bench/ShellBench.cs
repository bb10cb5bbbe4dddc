using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>The shell's figures: time to the home screen and memory after a session, each from fresh child processes.</summary>
public static class ShellBench
{
    /// <summary>Process start to the first headless frame with the home screen up (median of 7 children).</summary>
    public static async Task HomeReady(JsonObject result) =>
        result["home_ready_ms"] = await ChildProbe.Median("home-probe", 7, 1);

    /// <summary>Resident memory after a minute on the home screen and one level played (median of 3 children).</summary>
    public static async Task Rss(JsonObject result) =>
        result["rss_mb"] = await ChildProbe.Median("rss-probe", 3, 1);

    /// <summary>Child side: boot headless and tick until the home screen is in front; print ms since process start.</summary>
    public static int HomeProbe(string? dataDir)
    {
        using var boot = Boot.Start(dataDir, null, headless: true);
        for (int f = 0; f < 600; f++)
        {
            boot.Engine.Tick(1f / 60f);
            if (LevelPlayHooks.Of(boot.Engine).ScreenName() == "home" && DriveSession.VisibleControls(boot.Engine).Contains("ButtonPlayNow")) break;
        }
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(ms.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Child side: a minute on the home screen, then level 1 played through its designer drop; print RSS in MB.</summary>
    public static int RssProbe(string? dataDir)
    {
        using var boot = Boot.Start(dataDir, null, headless: true);
        var session = new DriveSession(boot.Engine, boot.Store);
        session.Handle("wait 60");
        session.Handle("tap ButtonPlayNow");
        session.Handle("wait 0.6");
        session.Handle("drop 0");
        session.Handle("wait 8");
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine((self.WorkingSet64 / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }
}
