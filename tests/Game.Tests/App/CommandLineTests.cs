/*
 * Starts the built program as a child process and checks its exit codes and what it prints, for
 * the game, drive and check-levels commands. The tests go through Run or RunWithInput, which give
 * back the exit code and both output texts once the child has ended. Exit code 0 means success, 1
 * a run that could not go ahead and 2 a command line that was not understood. Tests that touch
 * saved data point TUMBLO_DATA_DIR at a fresh temporary folder.
 */
using System.Diagnostics;

namespace Tumblo.Game.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// With empty input the child finds its standard input already at its end, so a command that
    /// reads lines does not hang.
    /// </summary>
    static (int code, string stdout, string stderr) Run(Action<ProcessStartInfo> setup, params string[] args) => RunWithInput(setup, "", args);

    /// <summary>
    /// Starts the program, feeds it the whole input and waits up to a minute. The setup callback
    /// runs last before the start, on an environment copied from this process, so it can add or
    /// remove variables for the child alone.
    /// </summary>
    static (int code, string stdout, string stderr) RunWithInput(Action<ProcessStartInfo> setup, string input, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "tumblo.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup(psi);
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(input);
        // Closing marks the end of input; a drive session given no quit line would otherwise keep
        // waiting for more.
        p.StandardInput.Close();
        // Reading starts before the wait so that a full pipe cannot block the child. The Result
        // calls further down then wait for the rest of the text.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "tumblo did not exit");
        return (p.ExitCode, o.Result, e.Result);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysHowToRunAndExitsOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-nodisplay-" + Guid.NewGuid().ToString("N"));
        // Both variables go, since either one could offer the child a display when the tests run
        // on a desktop.
        var (code, _, err) = Run(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["TUMBLO_DATA_DIR"] = dir;
        });
        Assert.Equal(1, code);
        Assert.Contains("xvfb-run", err);
        Assert.Contains("tumblo drive", err);
    }

    [Theory]
    [InlineData(":4242")]          // no X server answers there
    [InlineData(":99999999999")]   // a number no display can have
    public void WithADisplayThatCannotBeReachedTheGameSaysSoAndExitsOne(string display)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-baddisplay-" + Guid.NewGuid().ToString("N"));
        // The Wayland variable is removed so that the bad DISPLAY is the one display the child is
        // offered.
        var (code, _, err) = Run(psi =>
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["TUMBLO_DATA_DIR"] = dir;
        });
        Assert.Equal(1, code); // not a crash inside the window library
        Assert.Contains(display + " cannot be reached", err);
        Assert.Contains("tumblo drive", err);
    }

    [Theory]
    [InlineData("--version", 0, "tumblo ")]
    [InlineData("--help", 0, "check-levels")]
    public void VersionAndHelpPrintAndSucceed(string arg, int expectedCode, string expectedText)
    {
        var (code, stdout, _) = Run(_ => { }, arg);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, stdout);
    }

    [Theory]
    [InlineData(new[] { "juggle" }, "Unknown command")]
    [InlineData(new[] { "drive", "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "drive", "--seed", "x" }, "whole number")]
    public void BadCommandLinesExplainAndExitTwo(string[] args, string expected)
    {
        var (code, _, err) = Run(_ => { }, args);
        // Code 2 sets a mistyped command apart from a proper one that fails, which exits with 1 in
        // the tests around this.
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Theory]
    [InlineData("drive", false, "there is no folder")]
    [InlineData("drive", true, "holds no level files")]
    [InlineData("check-levels", false, "there is no folder")]
    [InlineData("check-levels", true, "holds no level files")]
    public void ALevelsFolderThatIsMissingOrEmptyIsRefusedWithExitOne(string command, bool exists, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-levels-" + Guid.NewGuid().ToString("N"));
        // When exists is false the folder is just not made; its fresh GUID keeps the name from
        // matching an old one.
        if (exists) Directory.CreateDirectory(dir);
        try
        {
            var (code, _, err) = Run(psi => psi.Environment["TUMBLO_DATA_DIR"] = dir + "-data", command, "--levels", dir);
            Assert.Equal(1, code);
            Assert.Contains(expected, err);
        }
        finally
        {
            if (exists) Directory.Delete(dir, true);
            // The child may refuse before or after it makes its data folder, so the clean-up
            // checks first.
            if (Directory.Exists(dir + "-data")) Directory.Delete(dir + "-data", true);
        }
    }

    [Fact]
    public void DriveReadsTheLevelsOfTheChosenFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A copy of level 1 with its own subtitle shows which folder was read, as the shipped
            // level does not carry that text.
            var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Locate(), "levels", "001.json")))!;
            level["levelSub"] = "From the work folder";
            File.WriteAllText(Path.Combine(dir, "001.json"), level.ToJsonString());
            // Each command is answered by one line, so the indexes below follow the input: state
            // is lines[1] and level 2 is lines[5]. The --force gets past the lock on level 2,
            // which would otherwise be refused before the missing file came to light.
            var (code, stdout, _) = RunWithInput(psi => psi.Environment["TUMBLO_DATA_DIR"] = Path.Combine(dir, "data"),
                "level 1\nstate\nframes 30\nback\nframes 30\nlevel 2 --force\nquit\n", "drive", "--levels", dir);
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(0, code);
            Assert.Contains("From the work folder", lines[1]);
            Assert.Contains("no such level file", lines[5]); // level 2 is not in the folder
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheQuitButtonEndsADriveSessionWithExitZeroAndTheStoreIntact()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Six commands go in but five answers are expected: the tap on QUIT is the fifth, and
            // the state line after it goes unread.
            var (code, stdout, _) = RunWithInput(psi => psi.Environment["TUMBLO_DATA_DIR"] = dir,
                "setpref kept int 42\nwait 1\nback\nwait 1\ntap QUIT\nstate\n", "drive");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(0, code);
            Assert.Equal(5, lines.Length); // the QUIT tap is answered, and nothing after it is read
            Assert.Contains("\"ok\":true", lines[4]);
            using var store = PreferencesStore.Open(dir); // closed cleanly: it opens again, as it was
            Assert.Equal(42, store.GetInt("kept", 0));
            Assert.Contains("Quit!!!", File.ReadAllText(Path.Combine(dir, "tumblo.log")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
