/*
 * Plays a headless game through the text commands of DriveSession and checks the animation names
 * that the `objects` reply gives for the button, door, spring and pipe. Each test gets its own
 * Boot with a fixed seed and a fresh temporary folder. Send parses the JSON reply to one line, and
 * StateOf asks again on each call, so it reports the state at that moment.
 */
using System.Text.Json;

namespace Tumblo.Game.Tests.App;

/// <summary>`drive objects` tells what the push objects of chapter 4 are doing.</summary>
[Collection("Engine")]
public sealed class PushObjectStateTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tumblo-drive-push-" + Guid.NewGuid().ToString("N"));
    readonly Boot boot;
    readonly DriveSession session;

    public PushObjectStateTests()
    {
        boot = Boot.Start(folder, seed: 7, headless: true);
        session = new DriveSession(boot.Engine, boot.Store);
    }

    public void Dispose()
    {
        // Boot was started on this folder, so it is shut down before the folder goes.
        boot.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    JsonElement Send(string line) => JsonDocument.Parse(session.Handle(line)).RootElement;

    string? StateOf(string kind) => Send("objects").GetProperty("objects").EnumerateArray()
        .First(o => o.GetProperty("kind").GetString() == kind).GetProperty("animation").GetString();

    [Fact]
    public void A_press_on_the_button_shows_it_pressed_and_the_door_opening_then_open()
    {
        Send("level 38 --force");
        Send("wait 0.5");
        Assert.Equal("up", StateOf("button"));
        Assert.Equal("closed", StateOf("door"));
        Send("drop -1.5");
        // Stepping single frames stops at the first one where the button has left "up", so six
        // frames later the door is still caught opening.
        for (int i = 0; i < 240 && StateOf("button") == "up"; i++) Send("frames 1");
        Assert.Equal("pressed", StateOf("button"));
        Send("frames 6");
        Assert.Equal("opening", StateOf("door"));
        Send("wait 1.5");
        Assert.Equal("open", StateOf("door"));
    }

    [Fact]
    public void The_spring_shows_rest_until_a_piece_squashes_it_and_the_blower_shows_on()
    {
        Send("level 37 --force");
        Send("wait 0.5");
        Assert.Equal("rest", StateOf("spring"));
        Send("drop -2.6");
        // Sampled after each of 150 frames, as a state may pass quickly; their order is not
        // checked.
        var seen = new HashSet<string?>();
        for (int i = 0; i < 150; i++)
        {
            Send("frames 1");
            seen.Add(StateOf("spring"));
        }
        Assert.Contains("compressed", seen);
        Assert.Contains("extended", seen);
        Send("back"); // to the level screen, where a level can be started
        Send("frames 40");
        Send("level 39 --force");
        Send("wait 0.5");
        Assert.Equal("on", StateOf("pipe"));
    }
}
