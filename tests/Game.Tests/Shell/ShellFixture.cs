using System.Text.Json;

namespace Tumblo.Game.Tests.Shell;

/// <summary>The whole game booted headless on a fresh data folder, driven through the drive protocol.</summary>
public sealed class ShellGame : IDisposable
{
    readonly string folder;
    readonly bool ownsFolder;
    public readonly Boot Boot;
    public readonly DriveSession Session;

    readonly string? levels;

    /// <param name="levels">A level folder to play from instead of the shipped one (see <see cref="TestLevels"/>);
    /// it is removed with the game.</param>
    /// <param name="web">The online service as it answers; by default a fresh service that is up.</param>
    /// <param name="dataFolder">The data folder (default: a fresh one in the temp folder).</param>
    public ShellGame(int seed = 7, string? levels = null, IWebTransport? web = null, string? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tumblo-shell-" + Guid.NewGuid().ToString("N"));
        this.levels = levels;
        Web = web ?? Services.StubService.Up();
        Boot = Boot.Start(folder, seed, headless: true, levelsFolder: levels, web: Web);
        Session = new DriveSession(Boot.Engine, Boot.Store);
    }

    public GameEngine Engine => Boot.Engine;
    public IWebTransport Web { get; }

    public JsonElement Send(string line)
    {
        var answer = JsonDocument.Parse(Session.Handle(line)).RootElement;
        if (answer.TryGetProperty("error", out var error)) throw new InvalidOperationException($"'{line}': {error.GetString()}");
        return answer;
    }

    public JsonElement State() => Send("state");
    public string Screen => State().GetProperty("screen").GetString()!;
    public int Coins => State().GetProperty("coins").GetInt32();
    public IReadOnlyList<string> Controls => State().GetProperty("controls").EnumerateArray().Select(e => e.GetString()!).ToList();
    public IReadOnlyList<string> Texts => State().GetProperty("texts").EnumerateArray().Select(e => e.GetString()!).ToList();

    public void Frames(int n) => Send("frames " + n);

    /// <summary>The back key until a screen with level buttons is in front (where `level N` may start a level).</summary>
    public void ToMenus()
    {
        for (int i = 0; i < 6 && Screen is not ("home" or "menuchap" or "menulevel"); i++)
        {
            Send("back");
            Frames(40);
        }
    }
    public void Wait(double seconds) => Send(FormattableString.Invariant($"wait {seconds}"));
    public void Tap(string control) => Send("tap " + control);

    /// <summary>Frames until the control is visible (at most <paramref name="seconds"/>); answers the seconds waited.</summary>
    public double WaitFor(string control, double seconds = 10)
    {
        for (int f = 0; f <= seconds * 60; f++)
        {
            if (Controls.Contains(control)) return f / 60.0;
            Frames(1);
        }
        throw new TimeoutException($"'{control}' did not appear within {seconds} s; visible: {string.Join(", ", Controls)}");
    }

    public int PrefInt(string key) => Send("pref " + key) is var p && p.GetProperty("type").GetString() == "int" ? p.GetProperty("value").GetInt32() : -1;

    public void Dispose()
    {
        Boot.Dispose();
        if (ownsFolder) try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        if (levels is not null) try { Directory.Delete(levels, recursive: true); } catch (IOException) { }
    }
}
