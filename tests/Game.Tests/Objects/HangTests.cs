/*
 * Checks hanging things in running physics: what a hook catches and lets go, how ropes carry loads
 * and take blows, and how the hook wheel turns under a weight. Items are built from JSON and an id
 * in "hang" ties a rope to its load when they are linked. Hooks, ropes and the wheel sum
 * themselves up in a State text, which the tests read beside positions and joints. Loads made with
 * Loose float until a test turns their gravity on, so the moment of the catch is under the test's
 * control.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>Ropes, hooks and the hook wheel, built from their level items and run in real physics.</summary>
[Collection("Engine")]
public sealed class HangTests : ObjectScene
{
    /// <summary>A loose box of <paramref name="tag"/> at <paramref name="at"/>, hanging in the air until released.</summary>
    Rigidbody2D Loose(string tag, Vector2 at)
    {
        var go = new GameObject(tag == Tags.Stick ? "Stick" : "Block") { tag = tag };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.3f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        return rb;
    }

    /// <summary>
    /// An offset in the hook's own frame. It serves as a world position as long as the hook stands
    /// unturned at the origin; for a hook that has moved it must go through the hook's transform.
    /// </summary>
    static readonly Vector2 Tip = HangArt.HookTip(0.9f);

    /// <summary>
    /// The third value says which of the two bodies is held at the end, 0 for the first and 1 for
    /// the second. A stick gives way even to another stick, while a block stays. Check ends up true
    /// in the three cases with a block in them.
    /// </summary>
    [Theory]
    [InlineData("Stick", "Block", 1, "block")]
    [InlineData("Block", "Stick", 0, "block")]
    [InlineData("Stick", "Stick", 1, "stick")]
    [InlineData("Block", "Block", 0, "block")]
    public void A_hook_keeps_the_first_block_but_gives_a_stick_up_to_whatever_comes_next(string first, string second, int heldIndex, string heldWord)
    {
        var hook = Item("""{"kind":"hook","position":[0,0]}""").GetComponent<Hook>()!;
        Start();
        Assert.Equal("free", hook.State);
        var a = Loose(first, Tip);
        // The hook gets time to catch the first body before the second exists, so the order of the
        // catches is fixed.
        Run(0.1f);
        var b = Loose(second, Tip);
        Run(0.1f);
        var held = heldIndex == 0 ? a : b;
        Assert.Same(held.gameObject, hook.Held);
        Assert.Equal($"holding {heldWord} {held.gameObject.name}", hook.State);
        Assert.Equal(first == "Block" || second == "Block", hook.Check);
    }

    [Fact]
    public void A_block_caught_by_a_fixed_hook_hangs_from_it_while_a_block_beside_it_falls()
    {
        Item("""{"kind":"hook","position":[0,0]}""");
        Start();
        var caught = Loose(Tags.Block, Tip + new Vector2(0, -0.05f));
        var missed = Loose(Tags.Block, new Vector2(3, 0));
        // Both bodies float during this run, so the hook has hold of the near one before any
        // weight pulls on it.
        Run(0.1f);
        caught.gravityScale = 1;
        missed.gravityScale = 1;
        Run(2f);
        Assert.True(Vector2.Distance(caught.position, Tip) < 0.4f, $"the caught block stays at the hook's bend, at {caught.position}");
        // Free fall for 2 seconds is about 19.6 units, so -15 is passed with room to spare by a
        // body that nothing holds.
        Assert.True(missed.position.Y < -15, "the other one falls");
    }

    [Fact]
    public void A_glass_never_caught_is_not_grabbed_and_a_hook_hung_on_a_rope_swings_its_catch_along()
    {
        var hook = Item("""{"kind":"hook","id":"h","body":"dynamic","position":[0,0]}""").GetComponent<Hook>()!;
        Item("""{"kind":"rope","position":[0,3],"hang":"h"}""");
        Start();
        var glass = GlassItems.Create(null!, GlassKind.Glass);
        glass.transform.position = new Vector3(Tip + new Vector2(0, -0.2f), 0);
        Run(0.3f);
        Assert.Equal("free", hook.State);
        // The glass is cleared away so that it cannot keep the block from the hook's bend.
        glass.SetActive(false);
        // The hook hangs from a rope and may have swung or sunk since the start, so the place of
        // its bend is worked out from its present transform.
        var block = Loose(Tags.Block, hook.transform.TransformPoint(new Vector3(Tip, 0)).XY());
        block.gravityScale = 1;
        Run(0.1f);
        Assert.StartsWith("holding block", hook.State);
        Run(2f);
        // Ring at y 3, hook's eye 0.38 above its origin: the load hangs about a rope's length plus the hook below.
        Assert.InRange(block.position.Y, -0.9f, 0.2f);
        Assert.InRange(block.position.X, -0.6f, 0.6f);
    }

    /// <summary>
    /// Links count from 0 at the lower end, and those from 5 up to links - 5 can be hit. With 14
    /// links that is 5 to 9, leaving 10 to 13 at the top; with 10 just link 5; with 9 the range 5
    /// to 4 is empty. A rope without physics has none.
    /// </summary>
    [Theory]
    [InlineData(10, true, new[] { 5 })]
    [InlineData(9, true, new int[0])]
    [InlineData(14, true, new[] { 5, 6, 7, 8, 9 })]
    [InlineData(14, false, new int[0])]
    public void Only_a_ropes_middle_links_can_be_hit_five_from_the_lower_end_four_from_the_top(int links, bool physics, int[] hit)
    {
        var rope = Item($$"""{"kind":"rope","position":[0,4],"end":[0,0],"links":{{links}},"physics":{{(physics ? "true" : "false")}}}""").GetComponent<Rope>()!;
        Start();
        var onRope = rope.Joints.Select((j, i) => (j, i)).Where(x => x.j.gameObject.layer == Rope.RopeLayer).Select(x => x.i).ToArray();
        Assert.Equal(hit, onRope);
        Assert.All(rope.Joints.Where(j => j.gameObject.layer != Rope.RopeLayer), j => Assert.Equal(Rope.LooseLayer, j.gameObject.layer));
        Assert.Equal(links, rope.Joints.Count);
    }

    [Fact]
    public void A_spare_second_joint_on_the_top_link_goes_and_the_ring_holds_the_top_link_instead()
    {
        var rope = Item("""{"kind":"rope","position":[0,4],"end":[0,0],"links":8}""").GetComponent<Rope>()!;
        // Linking ahead of Start makes the links available, so the top one can be given its spare
        // hinge before the rope wakes and sorts out its joints.
        Link();
        // The last of the 8 children, since the children run from the lower end upwards.
        var top = rope.transform.GetChild(7).gameObject;
        top.AddComponent<HingeJoint2D>();
        Start();
        Run(0.1f);
        Assert.Single(top.GetComponents<HingeJoint2D>());
        Assert.Equal(8, rope.Joints.Count);
        var ring = rope.TopHook!;
        Assert.Same(top.GetComponent<Rigidbody2D>(), ring.connectedBody);
        Run(2f);
        // The third argument is a float here and so a tolerance of 0.4 units; where it is a whole
        // number, as in other tests, it means decimal places.
        Assert.Equal(4f, top.transform.position.Y, 0.4f);
        Assert.Equal("whole", rope.State);
        // Switching off one link in the middle is enough to break the rope, and State shows it at
        // once, with no frame run in between.
        rope.transform.GetChild(3).gameObject.SetActive(false);
        Assert.Equal("broken", rope.State);
    }

    [Fact]
    public void A_glass_hangs_still_on_its_rope_without_stretching_it_and_without_breaking()
    {
        var glass = Item("""{"kind":"glass","id":"g","position":[1,-1]}""").GetComponent<GlassController>()!;
        var rope = Item("""{"kind":"rope","position":[1,3],"hang":"g"}""").GetComponent<Rope>()!;
        Start();
        Run(4f);
        Assert.False(glass.isBreak);
        Assert.Equal("whole", rope.State);
        // The glass starts at y -1 and may sink by 0.08 at most in 4 seconds, which bounds the
        // stretch of the rope.
        Assert.InRange(glass.transform.position.Y, -1.08f, -0.96f);
        Assert.InRange(glass.transform.position.X, 0.95f, 1.05f);
        Assert.InRange(glass.transform.rotationDegrees, -3f, 3f);
    }

    [Fact]
    public void A_sagging_rope_tied_at_both_ends_takes_a_piece_falling_on_it_without_coming_apart()
    {
        // The ends are 6.9 apart and the rope is 7.3 long, which gives it its sag; each of the 24
        // links is about 0.3 long.
        var rope = Item("""{"kind":"rope","position":[-3.45,0.3],"end":[3.45,0.3],"length":7.3,"links":24,"bendLimit":180}""").GetComponent<Rope>()!;
        Start();
        Run(1f);
        Ball(new Vector2(1.2f, 4f), radius: 0.45f).mass = 1.6f;
        Run(3f);
        float link = 7.3f / 24;
        var links = Enumerable.Range(0, 24).Select(i => rope.transform.GetChild(i).position.XY()).ToArray();
        // Children that follow each other are neighbours on the rope. Two of them may be up to 1.3
        // link lengths apart, about 0.395, so a joint pulled open by the falling ball fails here
        // even if State still says whole.
        for (int i = 1; i < links.Length; i++)
            Assert.True(Vector2.Distance(links[i - 1], links[i]) < link * 1.3f, $"links {i - 1} and {i} are {Vector2.Distance(links[i - 1], links[i]):0.###} apart");
        Assert.Equal("whole", rope.State);
    }

    [Fact]
    public void A_piece_falling_on_the_wheels_right_side_turns_it_clockwise_and_the_gear_follows_the_axle()
    {
        var root = Item("""{"kind":"hookWheel","position":[0,0],"radius":1.2,"hooks":4}""");
        var wheel = root.GetComponent<HookWheel>()!;
        var gear = root.transform.Find("Gear")!;
        Start();
        // With no load the wheel has to stay at 0, so the later turn comes from the ball.
        Run(0.5f);
        Assert.Equal("angle 0", wheel.State);
        // The ball falls at x 0.9, right of the axle and inside the radius of 1.2, so its weight
        // turns the wheel clockwise, which is a negative angle.
        Ball(new Vector2(0.9f, 3f));
        Run(1f);
        Assert.True(wheel.Angle < -10, $"turned clockwise, at {wheel.Angle}");
        Assert.Equal($"angle {(int)MathF.Round(wheel.Angle)}", wheel.State);
        // cos -1/30 against a joint speed measured ground-against-wheel: the gear turns the same way, twice as far.
        Assert.True(gear.localRotationDegrees < -10, $"the gear turned with it, at {gear.localRotationDegrees}");
    }

    /// <summary>
    /// A rope needs either "hang" or "end": with neither, the error points at "hang", with both, at
    /// "end". A given length may not be less than the distance between the ends, here 3. Building
    /// and linking are both in the lambda, because an unknown id can come to light as late as
    /// linking.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"rope","position":[0,3]}""", "$.items[0].hang", "\"end\"")]
    [InlineData("""{"kind":"rope","position":[0,3],"hang":"nobody"}""", "$.items[0].hang", "no item has the id \"nobody\"")]
    [InlineData("""{"kind":"rope","position":[0,3],"end":[0,0],"length":2}""", "$.items[0].length", "at least 3")]
    [InlineData("""{"kind":"rope","position":[0,3],"end":[0,0],"hang":"x"}""", "$.items[0].end", "not both")]
    [InlineData("""{"kind":"rope","position":[0,3],"end":[0,0],"links":1}""", "$.items[0].links", "from 2 to 80")]
    [InlineData("""{"kind":"hook","body":"kinematic"}""", "$.items[0].body", "one of \"static\", \"dynamic\"")]
    [InlineData("""{"kind":"hook","mass":2}""", "$.items[0].mass", "no mass on a static hook")]
    [InlineData("""{"kind":"hookWheel","limits":[40,-40]}""", "$.items[0].limits", "min no more than max")]
    [InlineData("""{"kind":"hookWheel","motorTorque":5}""", "$.items[0].motorTorque", "without \"motorSpeed\"")]
    public void A_malformed_hanging_item_is_refused_with_its_path_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => { Item(json); Link(); });
        Assert.Equal("fixture.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }
}
