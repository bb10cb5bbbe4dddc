using System.Collections;
using System.Globalization;
using Tumblo.Game.services.online;

namespace Tumblo.Game.services;

/// <summary>The hub's online side: the connectivity probe, the time sources and the installed-app check.</summary>
public partial class MasterControl
{
    /// <summary>The three time sources (A, B, C), from the "online.timeServers" setting.</summary>
    public string[] timeServer = OnlineSettings.Current.TimeServers.ToArray();

    /// <summary>Runs the connectivity probe and keeps its answer in <see cref="isConnected"/>.</summary>
    public void CheckInternet() => StartCoroutine(checkInternetConnection(ok => isConnected = ok));

    /// <summary>Fetches the probe addresses one after another; true as soon as one answers with a byte or more.</summary>
    public IEnumerator checkInternetConnection(Action<bool> callback)
    {
        var probes = OnlineSettings.Current.Probes;
        var web = WebRequests.Of(Engine);
        string[] labels = ["1: ", "2 : ", "3 : ", "4 : "];
        for (int i = 0; i < probes.Count; i++)
        {
            var request = web.Get(probes[i]);
            yield return request.Wait;
            var bytes = request.Response.Bytes; // a failed request counts as 0 bytes
            Log.Line(labels[Math.Min(i, 3)] + bytes);
            if (bytes > 0)
            {
                callback(true);
                yield break;
            }
        }
        callback(false);
    }

    /// <summary>Reads the date and time from sources A, B and C in turn (see <see cref="GetTimeS1"/> and its kin).</summary>
    public IEnumerator GetRealTime(Action<DateTime> callback)
    {
        Log.Line("GET REAL TIME");
        var web = WebRequests.Of(Engine);
        var readers = new (Func<string, Action<DateTime>, bool> parse, string error)[]
        {
            (GetTimeS2, "ERROR server 1"), (GetTimeS1, "ERROR server 2"), (GetTimeS3, "ERROR server 3"),
        };
        for (int i = 0; i < 3; i++)
        {
            var request = web.Get(timeServer.Length > i ? timeServer[i] : "");
            yield return request.Wait;
            var text = request.Response.Text;
            if (request.Response.Bytes < 3)
            {
                if (i == 0) callback(default); // source A silent: the zero date, the others are not asked
                yield break;
            }
            if (readers[i].parse(text, callback)) yield break;
            Log.Line(readers[i].error);
        }
    }

    /// <summary>Source B's form: member 1 is a date text such as 2019-08-01T09:21Z.</summary>
    public bool GetTimeS1(string text, Action<DateTime> callback) => FromStamp(text, 1, "server 2", callback);

    /// <summary>Source A's form: member 9 is a date text such as 2019-08-01T09:21Z.</summary>
    public bool GetTimeS2(string text, Action<DateTime> callback) => FromStamp(text, 9, "server 1", callback);

    /// <summary>Source C's form: members 5, 3, 2, 6 and 7 are year, month, day, hour and minute.</summary>
    public bool GetTimeS3(string text, Action<DateTime> callback)
    {
        var members = JsonMembers.Of(text);
        if (members is null || members.Count < 8) return false;
        var parts = new[] { 5, 3, 2, 6, 7 }.Select(i => JsonMembers.Text(members[i].Value)).ToArray();
        return Deliver(parts, "server 3", callback);
    }

    static bool FromStamp(string text, int member, string source, Action<DateTime> callback)
    {
        var members = JsonMembers.Of(text);
        if (members is null || members.Count <= member) return false;
        var pieces = JsonMembers.Text(members[member].Value).Split(':', 'T', '-', 'Z');
        return pieces.Length >= 5 && Deliver(pieces[..5], source, callback);
    }

    static bool Deliver(string[] parts, string source, Action<DateTime> callback)
    {
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        DateTime date;
        try { date = new DateTime(n[0], n[1], n[2], n[3], n[4], 0); }
        catch (ArgumentOutOfRangeException) { return false; }
        Log.Line($"TIME {source}: {date:yyyy-MM-dd HH:mm:ss}");
        callback(date);
        return true;
    }

    /// <summary>
    /// Whether an application with this id is installed on the desktop: a desktop entry "ID.desktop" in one of
    /// the XDG application folders (the desktop's way of saying an app can be launched).
    /// </summary>
    public bool CheckAppInstallation(string packageId)
    {
        if (string.IsNullOrWhiteSpace(packageId) || packageId.IndexOfAny(['/', '\\', '\0']) >= 0 || packageId.Contains("..")) return false;
        try
        {
            return ApplicationFolders().Any(d => File.Exists(Path.Combine(d, packageId + ".desktop")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    static IEnumerable<string> ApplicationFolders()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        yield return Path.Combine(home, "applications");
        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var d in (string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(d, "applications");
    }
}
