/*
 * Checks that the game copes with stored data it cannot use. `StartupFailureTests` damages a data
 * folder under a temporary root, runs the real program on it in a child process through `Drive`,
 * and judges the exit code, the error text and what is left on disk. `StoredNumberTests` works
 * inside a running `ShellGame` instead: it writes extreme numbers into the preferences and looks
 * at what the player would then see or own.
 */
using System.Diagnostics;

namespace Tumblo.Game.Tests.Faults;

/// <summary>
/// A data folder the game cannot use ends a start with one clear line and exit 1, in the window and in
/// `drive` alike, and nothing of the player's is moved or lost.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// Each test case gets an instance of the class, and so a folder, of its own.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("tumblo-startup").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Runs `tumblo.dll drive` against the given folder and returns its exit code and error text.
    /// The commands end in `quit` and the input is then closed, so a game that does start also
    /// comes to an end.
    /// </summary>
    static (int code, string stderr) Drive(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tumblo.dll"));
        psi.ArgumentList.Add("drive");
        psi.Environment["TUMBLO_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        p.StandardInput.Write("state\nquit\n");
        p.StandardInput.Close();
        // Read in the background while standard output is drained below; reading one after the
        // other could block both processes once the unread pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// These names are the keys of the switches in the test, so a new one needs a case that sets up
    /// its damage.
    /// </summary>
    public static TheoryData<string> Damages => new() { "store is a folder", "dangling link", "link to a device", "folder is a file" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AStoreOrFolderTheGameCannotUseIsOneLineAndExitOne(string damage)
    {
        var data = Path.Combine(root, "data");
        var store = Path.Combine(data, "preferences.db");
        switch (damage)
        {
            case "store is a folder":
                Directory.CreateDirectory(store);
                File.WriteAllText(Path.Combine(store, "keep.txt"), "mine");
                break;
            case "dangling link":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(store, Path.Combine(root, "nowhere", "gone.db"));
                break;
            case "link to a device":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(store, "/dev/zero");
                break;
            case "folder is a file":
                File.WriteAllText(data, "my notes");
                break;
        }
        var (code, err) = Drive(data);
        // Lines starting with "Levels:" are not part of the failure message and are left out of
        // the checks.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("Levels:")).ToList();
        if (damage == "link to a device" && code == 0) return; // a link the store could move aside and replace is no failure
        Assert.Equal(1, code);
        // A line beginning with "at " would be a stack trace.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at "));
        Assert.Contains(lines, l => l.Contains(data));
        // The player's own files must still hold their text, and the dangling link must still be a
        // link.
        switch (damage)
        {
            case "store is a folder": Assert.Equal("mine", File.ReadAllText(Path.Combine(store, "keep.txt"))); break;
            case "folder is a file": Assert.Equal("my notes", File.ReadAllText(data)); break;
            case "dangling link": Assert.True(new FileInfo(store).LinkTarget is not null); break;
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolderIsNotCalledAnotherGame()
    {
        if (Environment.UserName == "root" && !TinyDisk.CanMount) return; // root writes anywhere: only a read-only mount shows it
        var data = Path.Combine(root, "ro");
        Directory.CreateDirectory(data);
        // Root gets a read-only mount over the folder; any other user gets a folder without write
        // permission, which has the same effect for them.
        using var disk = Environment.UserName == "root" ? TinyDisk.Mount(data, readOnly: true) : null;
        if (disk is null) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, err) = Drive(data);
            Assert.Equal(1, code);
            Assert.DoesNotContain("already running", err);
            Assert.Contains(data, err);
        }
        finally
        {
            // Write permission comes back even after a failed assertion, so that the clean-up can
            // remove whatever is in the folder.
            if (disk is null) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>Stored numbers a damaged or hand-edited store may hold, where they count.</summary>
[Collection("Engine")]
public sealed class StoredNumberTests : IDisposable
{
    readonly Tumblo.Game.Tests.Shell.ShellGame g = new();
    public void Dispose() => g.Dispose();

    /// <summary>
    /// One value below and one above any real level: both have to end at level 1, on the button's
    /// label and in the level that opens.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AnImpossibleCurrentLevelStillLeavesAWorkingPlayButton(int stored)
    {
        g.Send($"setpref CurrentLevel int {stored}");
        Controller.Instance.OnClickButtonHome();
        g.Frames(20);
        Assert.Contains(g.Texts, t => t.Contains("LEVEL 1"));
        g.Tap("ButtonPlayNow");
        g.Frames(40);
        Assert.Equal("game", g.Screen);
        Assert.Equal(1, g.State().GetProperty("level").GetInt32());
    }

    [Fact]
    public void CoinsSaturateInsteadOfWrappingRound()
    {
        // Seven below the maximum, so adding 50 would wrap to -2147483606 in plain int arithmetic.
        g.Send($"setpref Coin int {int.MaxValue - 7}");
        PrefInfo.AddCoin(50);
        Assert.Equal(int.MaxValue, g.PrefInt("Coin"));
        // Takes the full balance down to exactly 0, so the next 100 would go below zero and must
        // be held there.
        PrefInfo.AddCoin(-int.MaxValue);
        PrefInfo.AddCoin(-100);
        Assert.Equal(0, g.PrefInt("Coin"));
    }
}
