/*
 * Sends text commands to a headless game inside the test process and checks the JSON answers. The
 * constructor boots a game in its own temporary folder and puts a DriveSession on that game's
 * engine and store. Most tests use Send, which handles one line at a time; two give Run a whole
 * input, to check how lines are split and where reading stops. Game time moves with commands such
 * as frames and wait, at 60 frames to the second, so the order of the lines decides what a test
 * sees.
 */
using System.Text.Json;

namespace Tumblo.Game.Tests.App;

[Collection("Engine")]
public sealed class DriveSessionTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own store, so a preference set by one test cannot reach
    /// another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tumblo-drive-" + Guid.NewGuid().ToString("N"));
    readonly Boot boot;
    readonly DriveSession session;

    /// <summary>
    /// xunit builds a new instance for each test case, so they all start on the home screen with
    /// nothing unlocked. The fixed seed keeps the runs repeatable.
    /// </summary>
    public DriveSessionTests()
    {
        boot = Boot.Start(folder, seed: 7, headless: true);
        session = new DriveSession(boot.Engine, boot.Store);
    }

    /// <summary>
    /// The game is shut down first, because its store lives in the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        boot.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Parse throws unless the answer is one valid JSON document, so each call checks the format as
    /// well.
    /// </summary>
    JsonElement Send(string line) => JsonDocument.Parse(session.Handle(line)).RootElement;

    [Theory]
    [InlineData("fly away", "unknown command")]
    [InlineData("wait", "usage: wait")]
    [InlineData("wait soon", "must be a number")]
    [InlineData("wait -1", "from 0 to 600")]
    [InlineData("frames 1.5", "whole number")]
    [InlineData("drop", "usage: drop")]
    [InlineData("drop NaN", "must be a number")]
    [InlineData("swipe 1 2 3", "usage: swipe")]
    [InlineData("swipe 1 2 3 far", "must be a number")]
    [InlineData("setpref k int 1.5", "32-bit whole number")]
    [InlineData("setpref k bool 1", "int, float or text")]
    [InlineData("level zero", "level number")]
    [InlineData("tap NoSuchButton", "NoSuchButton")]
    [InlineData("wait 1e38", "from 0 to 600")]     // ten minutes at most: never half a minute of real time
    [InlineData("frames 99999999", "whole number from 0")]
    [InlineData("quit now", "usage: quit")]
    [InlineData("   ", "empty line")]
    public void BadLinesAnswerAnErrorAndTheSessionGoesOn(string line, string expected)
    {
        var answer = Send(line);
        // GetProperty throws when there is no error field, so a bad line that is wrongly accepted
        // fails here. The frames command after it shows that the session still works.
        Assert.Contains(expected, answer.GetProperty("error").GetString());
        Assert.True(Send("frames 1").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void WaitAndFramesAdvanceWholeFramesOfASixtiethOfASecond()
    {
        // Counted from a starting value because booting may already have run frames. 3 frames and
        // 0.5 s × 60 = 30 make 33, which also shows that asking for the state costs no frame.
        int start = Send("state").GetProperty("frame").GetInt32();
        Send("frames 3");
        Send("wait 0.5");
        Assert.Equal(start + 33, Send("state").GetProperty("frame").GetInt32());
        Assert.Equal(1f, Send("state").GetProperty("timeScale").GetSingle());
    }

    [Theory]
    [InlineData("int", "42", "int", 42.0)]
    [InlineData("int", "-7", "int", -7.0)]
    [InlineData("float", "0.25", "float", 0.25)]
    public void SetprefThenPrefReadsTheTypedValueBack(string type, string value, string expectedType, double expected)
    {
        Send($"setpref level_best {type} {value}");
        var answer = Send("pref level_best");
        Assert.Equal(expectedType, answer.GetProperty("type").GetString());
        // GetDouble reads whole and fractional JSON numbers alike, so one check serves both types.
        Assert.Equal(expected, answer.GetProperty("value").GetDouble(), 5);
    }

    [Fact]
    public void TextPrefsKeepSpacesAndMissingKeysSaySo()
    {
        // The two spaces are the point: the value must be the rest of the line as typed, not words
        // split and joined again.
        Send("setpref greeting text hello  there");
        Assert.Equal("hello  there", Send("pref greeting").GetProperty("value").GetString());
        var missing = Send("pref nothing_here");
        Assert.Equal("missing", missing.GetProperty("type").GetString());
        Assert.Equal(JsonValueKind.Null, missing.GetProperty("value").ValueKind);
        // Asking for a missing key must not create it: the store still returns the fallback of 1
        // given here, not a stored 0.
        Assert.Equal(1, boot.Store.GetInt("nothing_here", 1));
    }

    [Fact]
    public void ALineIsAWholeLineAndAnErrorQuotesLittleOfIt()
    {
        var output = new StringWriter();
        var huge = "tap " + new string('x', 100_000);
        // StringReader.ReadLine would end a line at the lone carriage return and make quit a
        // command of its own. The session must instead see one bad frames line, then the huge tap,
        // then state: three answers.
        session.Run(new StringReader("frames 1\rquit\r\n" + huge + "\nstate\n"), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length); // the carriage return inside the first line did not make a second command
        Assert.Contains("error", lines[0]);
        Assert.False(session.Quit);
        Assert.InRange(lines[1].Length, 1, 1000); // a 100 kB line gets a short answer
        Assert.Contains("screen", lines[2]);
    }

    [Fact]
    public void RunStopsAtQuitAndAnswersEveryLine()
    {
        var output = new StringWriter();
        // Five lines go in and four answers come out, since frames 5 stands after quit. Splitting
        // drops just the empty piece after the last line break, as an empty command is answered
        // with an error text.
        session.Run(new StringReader("frames 2\n\nbogus\nquit\nframes 5\n"), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length); // the empty line is answered too
        Assert.Contains("empty line", lines[1]);
        Assert.Contains("error", lines[2]);
        Assert.True(session.Quit);
    }

    [Fact]
    public void ALockedLevelIsRefusedAsItsButtonWouldUnlessForced()
    {
        // In a fresh store level 2 is still locked. The refusal must leave the home screen as it
        // was, and an unknown option gets the usage text instead of being ignored.
        Assert.Contains("locked", Send("level 2").GetProperty("error").GetString());
        Assert.Equal("home", Send("state").GetProperty("screen").GetString());
        Assert.True(Send("level 2 --force").GetProperty("ok").GetBoolean());
        Assert.Equal(2, Send("state").GetProperty("level").GetInt32());
        Assert.Contains("usage: level N [--force]", Send("level 2 --now").GetProperty("error").GetString());
    }

    [Fact]
    public void ObjectsListsTheLevelCopyInAStableOrderWithKindsAndPoses()
    {
        // With no level open the list is empty, not an error.
        Assert.Empty(Send("objects").GetProperty("objects").EnumerateArray());
        Send("level 1");
        Send("frames 30");
        var all = Send("objects").GetProperty("objects").EnumerateArray().ToList();
        // Single also fails when there are two glasses or none.
        var glass = all.Single(o => o.GetProperty("kind").GetString() == "glass");
        // Compared at one decimal, which leaves room for small shifts as the glass settles during
        // the 30 frames.
        Assert.Equal(3.2, glass.GetProperty("x").GetDouble(), 1); // level 1's glass stands on the green block at x 3.2
        Assert.True(glass.GetProperty("active").GetBoolean());
        Assert.StartsWith("map", glass.GetProperty("path").GetString());
        Assert.EndsWith("/" + glass.GetProperty("name").GetString(), glass.GetProperty("path").GetString());
        Assert.Equal(JsonValueKind.Null, glass.GetProperty("animation").ValueKind);
        var blocks = all.Where(o => o.GetProperty("kind").GetString() == "block").Select(o => o.GetProperty("path").GetString()!).ToList();
        Assert.Equal(3, blocks.Count);
        Assert.Equal(3, blocks.Distinct().Count()); // same-named siblings get distinct paths
        Assert.Contains(all, o => o.GetProperty("kind").GetString() == "ground");
        foreach (var o in all)
            foreach (var field in new[] { "name", "path", "kind", "x", "y", "angle", "active", "animation" })
                Assert.True(o.TryGetProperty(field, out _), $"{o} has no {field}");

        // No frame runs between the two listings, so the paths must come back in exactly the same
        // order.
        var again = Send("objects").GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToList();
        Assert.Equal(all.Select(o => o.GetProperty("path").GetString()), again);

        var name = glass.GetProperty("name").GetString()!;
        // The argument is a prefix of the name, here its first three characters, and it must match
        // at least the glass itself.
        var some = Send("objects " + name[..3]).GetProperty("objects").EnumerateArray().ToList();
        Assert.NotEmpty(some);
        Assert.All(some, o => Assert.StartsWith(name[..3], o.GetProperty("name").GetString()));
    }

    [Fact]
    public void ObjectsShowACrateArmedUntilAPieceSetsItOff()
    {
        // Forced because a fresh store has the level locked.
        Send("level 61 --force");
        Send("frames 30");
        // Asks again at each call, since an earlier answer would not change. Single also requires
        // that the crate stays in the list after it has exploded.
        JsonElement Crate() => Send("objects").GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("kind").GetString() == "crate");
        Assert.Equal("armed", Crate().GetProperty("animation").GetString());
        Send("drop 0");
        Send("wait 3");
        var crate = Crate();
        Assert.Equal("exploded", crate.GetProperty("animation").GetString());
    }

    [Fact]
    public void A_swipe_cuts_the_hanger_of_the_first_cutting_level_and_wins_it()
    {
        // The swipe runs level at y 2.6 from x -1.4 to 1.4, right across the hanger, after half a
        // second in which the level comes to rest.
        Send("level 97 --force");
        Send("wait 0.5");
        Assert.True(Send("swipe -1.4 2.6 1.4 2.6").GetProperty("ok").GetBoolean());
        // The pieces are listed as blocks, the one still hanging as a piece at its first cut.
        var pieces = Send("objects").GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("animation").GetString() == "piece 1").ToList();
        // One cut leaves two objects, and both bear the same label, so they are counted and not
        // told apart by it.
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal("block", p.GetProperty("kind").GetString()));
        // 240 frames, enough for the freed part to fall and for the win screen to come up.
        Send("wait 4");
        Assert.Equal("win", Send("state").GetProperty("screen").GetString());
    }
}
