using System.Diagnostics;

namespace Tumblo.Game.services.reminders;

/// <summary>Where reminders are scheduled: the desktop session's scheduler, or (headless) only a record.</summary>
public interface IReminderScheduler
{
    /// <summary>Schedules reminder <paramref name="id"/> to show at <paramref name="at"/> (local time); false when refused.</summary>
    bool Schedule(int id, DateTime at, string title, string message, int type);
    /// <summary>Cancels reminder <paramref name="id"/> if pending; false when the scheduler refused.</summary>
    bool Cancel(int id);
    /// <summary>Whether each call waits on another program (the desktop's scheduler): such calls are made off the
    /// game's frame, in order.</summary>
    bool Slow => false;
}

/// <summary>Headless runs and tests: remembers what would be pending, runs nothing.</summary>
public sealed class RecordingReminderScheduler : IReminderScheduler
{
    public readonly SortedDictionary<int, (DateTime at, string title, string message, int type)> Pending = new();
    public bool Schedule(int id, DateTime at, string title, string message, int type) { Pending[id] = (at, title, message, type); return true; }
    public bool Cancel(int id) { Pending.Remove(id); return true; }
}

/// <summary>
/// The user's session scheduler: one transient systemd timer per reminder ("tumblo-reminder-KEY-ID", KEY naming
/// the data folder, so two installs never touch each other's), replaced at every launch, stopped through
/// systemctl. When it fires it runs `tumblo remind ID TYPE TITLE TEXT --data-dir DIR`, which shows the
/// notification. Every argument goes on its own, never through a shell; texts are never interpreted.
/// </summary>
public sealed class SystemdReminderScheduler(string[] command, string dataFolder) : IReminderScheduler
{
    bool warned;

    public bool Slow => true;

    /// <summary>The unit of reminder <paramref name="id"/> for this data folder.</summary>
    public string Unit(int id) => $"tumblo-reminder-{FolderKey(dataFolder)}-{id}";

    public bool Schedule(int id, DateTime at, string title, string message, int type)
    {
        var args = new List<string>
        {
            "--user", "--unit", Unit(id), "--collect", "--quiet",
            "--on-calendar", at.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1min", "--",
        };
        args.AddRange(command);
        args.AddRange(["remind", id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            type.ToString(System.Globalization.CultureInfo.InvariantCulture), title, message, "--data-dir", dataFolder]);
        return Run("systemd-run", args);
    }

    public bool Cancel(int id) => Run("systemctl", ["--user", "stop", Unit(id) + ".timer"], quietFailure: true);

    bool Run(string tool, IReadOnlyList<string> args, bool quietFailure = false)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return false; }
            if (p.ExitCode == 0) return true;
            if (!quietFailure) Once($"Reminders: {tool} refused ({p.ExitCode}: {err.Result.Trim()}); reminders are off for this session.");
            return false;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Once($"Reminders: {tool} cannot be run ({e.Message}); reminders are off for this session.");
            return false;
        }
    }

    void Once(string line)
    {
        if (warned) return;
        warned = true;
        Log.Line(line);
    }

    static string FolderKey(string folder)
    {
        var hash = Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(folder)));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

}
