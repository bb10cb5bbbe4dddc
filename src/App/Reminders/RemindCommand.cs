using System.Diagnostics;

namespace Tumblo.App.Reminders;

/// <summary>
/// `tumblo remind ID TYPE TITLE TEXT [--data-dir DIR]`: what a reminder's timer runs. Shows the notification through
/// notify-send with a "Play" action; when the player clicks it, the game starts with the reminder's parameters
/// (`--notification ID:TYPE`), so the launch is counted. No shell anywhere: each argument is passed on its own.
/// </summary>
public static class RemindCommand
{
    public static int Run(CommandLine.Options options)
    {
        var a = options.Arguments;
        if (a.Count != 4 || !int.TryParse(a[0], out var id) || !int.TryParse(a[1], out var type) || id < 0 || type < 0)
        {
            Console.Error.WriteLine("usage: tumblo remind ID TYPE TITLE TEXT [--data-dir DIR]");
            return 2;
        }
        var notify = new ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--app-name=Tumblo", "--action=open=Play", "--wait", "--", a[2], a[3] }) notify.ArgumentList.Add(arg);
        string chosen;
        try
        {
            using var p = Process.Start(notify)!;
            chosen = p.StandardOutput.ReadToEnd().Trim();
            var err = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"tumblo remind: the notification could not be shown ({p.ExitCode}: {err})");
                return 1;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"tumblo remind: notify-send cannot be run ({e.Message}); install libnotify-bin to see reminders");
            return 1;
        }
        if (chosen == "open") OpenGame(id, type, options.DataDir);
        return 0;
    }

    static void OpenGame(int id, int type, string? dataDir)
    {
        var psi = SelfLaunch.StartInfo();
        psi.RedirectStandardOutput = psi.RedirectStandardError = false; // the game keeps its own terminal
        psi.ArgumentList.Add("--notification");
        psi.ArgumentList.Add($"{id}:{type}");
        if (!string.IsNullOrEmpty(dataDir)) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir); }
        try { Process.Start(psi)?.Dispose(); }
        catch (System.ComponentModel.Win32Exception e) { Console.Error.WriteLine($"tumblo remind: the game could not be started ({e.Message})"); }
    }

    /// <summary>A start through a reminder (`--notification ID:TYPE`) tells the reminders which one it was.</summary>
    public static void NoteOpenedThrough(CommandLine.Options options)
    {
        if (!options.Named.TryGetValue("--notification", out var value)) return;
        var parts = value.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], out var id) && int.TryParse(parts[1], out var type))
            LocalNotificationManager.OpenedThrough = (id.ToString(System.Globalization.CultureInfo.InvariantCulture), type.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
