/*
 * Checks doors and the floor buttons that open them, plus the format errors of these and of
 * springs and pipes. A button names its door by id, and the name is resolved when the items are
 * linked, so a wrong target shows up there. The physics tests drop a ball on the button and follow
 * the door from closed through opening to open.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>
/// xUnit runs test classes of the same collection one after another, so the classes marked "Engine"
/// do not overlap.
/// </summary>
[Collection("Engine")]
public sealed class DoorButtonTests : ObjectScene
{
    /// <summary>
    /// Building and linking share one lambda because the cases fail at different stages: a door id
    /// that names no item can be noticed when the ids are looked up, a value out of range while its
    /// own item is read.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"button"}""", "$.items[0].door", "missing")]
    [InlineData("""{"kind":"button","door":"nowhere"}""", "$.items[0].door", "names no item")]
    [InlineData("""{"kind":"door","slide":[0,0]}""", "$.items[0].slide", "at least 0.1")]
    [InlineData("""{"kind":"door","time":0}""", "$.items[0].time", "from 0.1 to 5")]
    [InlineData("""{"kind":"spring","strength":"hard"}""", "$.items[0].strength", "a number")]
    [InlineData("""{"kind":"spring","power":3}""", "$.items[0].power", "\"strength\"")]
    [InlineData("""{"kind":"pipe","power":-1}""", "$.items[0].power", "from 0 to 100")]
    [InlineData("""{"kind":"pipe","on":"yes"}""", "$.items[0].on", "true or false")]
    public void A_malformed_item_is_refused_with_its_path_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => { Item(json); Link(); });
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }

    [Fact]
    public void A_button_pointing_at_something_else_than_a_door_is_refused()
    {
        // Each call to Item numbers from zero, so the button is reported as items[0] although it
        // is added second. Its own call stands outside the assertion and must succeed, because the
        // target's kind is checked in Link.
        Item("""{"kind":"spring","id":"s"}""");
        Item("""{"kind":"button","door":"s"}""");
        var e = Assert.Throws<LevelFormatException>(Link);
        Assert.Equal("$.items[0].door", e.JsonPath);
        Assert.Contains("is not a door", e.Expected);
    }

    [Fact]
    public void A_piece_on_the_button_opens_its_door_once_for_good()
    {
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        var door = Item("""{"kind":"door","id":"d","position":[3,1.5],"size":[0.4,3],"time":0.5}""");
        var button = Item("""{"kind":"button","door":"d","position":[0,0]}""");
        Start();
        var sfx = Sounds();
        var state = door.GetComponent<SlidingDoor>()!;
        var press = button.GetComponent<DoorButton>()!;
        var panel = door.transform.Find("Panel")!;
        var cap = button.transform.Find("Cap")!;
        var light = button.transform.Find("Light")!.GetComponent<SpriteRenderer>()!;
        Run(0.3f);
        Assert.Equal("closed", state.State);
        Assert.Equal("up", press.State);
        Assert.Equal(1.5f, panel.position.Y, 3);
        float capUp = cap.localPosition.Y;

        Ball(new Vector2(0, 1.2f));
        Assert.True(RunUntil(() => press.IsPressed, 120), "pressed");
        // Checked in the moment of the press, before the half-second slide can end; the 1.2
        // seconds that follow outlast it.
        Assert.Equal("opening", state.State);
        Run(1.2f);
        Assert.Equal("pressed", press.State);
        Assert.Equal("open", state.State);
        Assert.Equal(4.5f, panel.position.Y, 2);           // slid up by its height
        Assert.Equal(3f, panel.position.X, 3);
        Assert.True(cap.localPosition.Y < capUp - 0.1f, "the cap sank");
        Assert.True(light.color.g > 0.8f && light.color.r < 0.4f, $"the light is green ({light.color})");
        Assert.Equal(1, Count(sfx, "button"));
        Assert.Equal(1, Count(sfx, "objVObj"));           // the thud at the end of the slide

        // A second piece on the pressed button must not start another slide or repeat the click,
        // so the sound count stays at 1 and the panel stays at 1.5 + 3 = 4.5.
        Ball(new Vector2(0.1f, 1.5f));
        Run(1f);
        Assert.Equal(1, Count(sfx, "button"));
        Assert.Equal(4.5f, panel.position.Y, 2);
    }

    [Fact]
    public void A_closed_door_stops_a_piece_and_the_open_door_lets_it_through()
    {
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        var door = Item("""{"kind":"door","id":"d","position":[0,1.5],"size":[0.4,3],"slide":[0,3],"time":0.4}""");
        var button = Item("""{"kind":"button","door":"d","position":[-4,0]}""");
        Start();
        var ball = Ball(new Vector2(-1.5f, 0.3f), velocity: new Vector2(4, 0));
        Run(1.5f);
        // The door is 0.4 wide and centred on x 0, so its near face is at -0.2 and the ball's
        // centre has to stay left of that.
        Assert.True(ball.position.X < -0.2f, $"stopped by the closed door at {ball.position}");
        Ball(new Vector2(-4, 1));
        Assert.True(RunUntil(() => button.GetComponent<DoorButton>()!.IsPressed, 120));
        Run(1f);
        // The ball lost its speed at the closed door and needs a new push for the second try.
        ball.velocity = new Vector2(4, 0);
        Run(1.5f);
        Assert.True(ball.position.X > 1f, $"through the open door at {ball.position}");
    }
}
