/*
 * Checks water pools, waterfalls and liquid drops by what they do to bodies over time. Pool builds
 * the ground and the water into the hidden level, Start shows it, and a test then runs the clock
 * and reads heights, speeds, drag, gravity scale, sounds and the water's state text. The expected
 * values follow from simple mechanics, such as kinetic energy for splashes and fall speed after a
 * given time. A second class at the end covers single drops and their generator, which are made
 * directly and need no level items.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class WaterTests : ObjectScene
{
    // A pool 6 wide from y = -4 (its floor, on the ground) to the surface at y = 0.
    const float Surface = 0f, Floor = -4f;

    /// <summary>
    /// The ground's top is at -4.5 + 0.5 = -4 and meets the bottom of the water at -2 - 2, so what
    /// sinks comes to rest there. Only the water object is returned.
    /// </summary>
    GameObject Pool()
    {
        Item("""{"kind":"ground","position":[0,-4.5],"size":[10,1]}""");
        return Item("""{"kind":"water","position":[0,-2],"size":[6,4]}""");
    }

    [Theory]
    [InlineData(1.5f, true)]   // 0.5 × 1 × 1.5² = 1.125
    [InlineData(1.4f, false)]  // 0.98
    public void A_piece_falling_in_with_energy_above_one_splashes_at_the_surface(float speed, bool splashes)
    {
        var sounds = Sounds();
        // The effects object is set up before the ball is dropped, so the splash has a particle
        // system to play on.
        var fx = new GameObject("Effects").AddComponent<EffectController>();
        fx.waterSplash = WaterSplashEffect.Build(fx.transform);
        var line = Pool().GetComponentInChildren<LineRenderer>(includeInactive: true)!;
        Start();
        // The ball's lower edge starts 0.15 above the surface. With gravity off it arrives at
        // exactly the given speed, which together with the mass of 1 fixes the energy that decides
        // the splash.
        var ball = Ball(new Vector2(1.3f, 0.45f), 0.3f, new Vector2(0, -speed), gravityScale: 0);
        ball.mass = 1f;
        Run(0.3f);

        // the surface line dips where it went in, and only then
        var low = Enumerable.Range(0, line.positionCount).Select(line.GetPosition).MinBy(p => p.Y);
        if (splashes)
        {
            Assert.True(low.Y < Surface - 0.12f, $"the surface only dips to {low.Y}");
            Assert.InRange(low.X, 0.8f, 1.8f);
        }
        else Assert.True(low.Y > Surface - 0.1f, $"the surface dips to {low.Y} without a splash");
        Run(0.2f);
        Assert.Equal(splashes ? 1 : 0, Count(sounds, "water"));
        var splash = fx.waterSplash;
        Assert.Equal(splashes, splash.particleCount > 0);
        // Without a splash there is no position to compare.
        if (!splashes) return;
        Assert.Equal(1.3f, splash.transform.position.X, 3);
        Assert.Equal(Surface, splash.transform.position.Y, 3);
    }

    [Fact]
    public void A_body_of_several_parts_splashes_once()
    {
        var sounds = Sounds();
        Pool();
        Start();
        var glass = new GameObject("Glass") { tag = Tags.Glass };
        glass.transform.position = new Vector3(-1, 1, 0);
        var rb = glass.AddComponent<Rigidbody2D>();
        // Three circles hang on one body, and each crosses the surface by itself. The single sound
        // expected below means that entries are counted by body, not by collider.
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i, glass.transform);
            part.transform.localPosition = new Vector3(i * 0.2f - 0.2f, 0, 0);
            part.AddComponent<CircleCollider2D>().radius = 0.15f;
        }
        rb.velocity = new Vector2(0, -6);
        Run(0.6f);
        Assert.Equal(1, Count(sounds, "water"));
    }

    [Fact]
    public void The_splash_energy_is_read_from_the_body_on_the_object_or_its_parents()
    {
        var parent = new GameObject("Glass");
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.mass = 0.5f;
        rb.velocity = new Vector2(3, 4);
        var part = new GameObject("Part", parent.transform);
        // 0.5 × 0.5 × 5² = 6.25, where 5 is the length of (3, 4). The part has no body, so the
        // value comes from its parent; an object with no body at all gives 0.
        Assert.Equal(6.25f, WaterZone.GetForce(part), 4);
        Assert.Equal(0f, WaterZone.GetForce(new GameObject("Loose")));
    }

    /// <summary>
    /// The three blocks start away from where they should end: metal and plastic at the surface,
    /// wood deep down. The 8 s give each of them time to settle before its height is read.
    /// </summary>
    [Fact]
    public void Metal_sinks_to_the_floor_while_wood_floats_at_the_surface_and_plastic_hovers_under_it()
    {
        var water = Pool().GetComponent<WaterBody>()!;
        var metal = Item("""{"kind":"block","type":"Default","material":"Metal","position":[-2,0],"size":[0.8,0.4]}""");
        var wood = Item("""{"kind":"block","type":"Wood","material":"Wood","position":[0,-2.5],"size":[1.6,0.4]}""");
        var plastic = Item("""{"kind":"block","type":"Lavender","material":"Plastic","position":[2,0],"size":[0.8,0.4]}""");
        Start();
        Run(8f);
        // `drive objects` tells what is in the water, and of what
        Assert.StartsWith("holding ", water.State);
        foreach (var m in new[] { "Block (Metal)", "Block (Wood)", "Block (Plastic)" }) Assert.Contains(m, water.State);

        // metal on the floor
        Assert.InRange(metal.transform.position.Y, Floor + 0.15f, Floor + 0.25f);
        // wood risen from deep down and floating half out, level, not flying off
        Assert.InRange(wood.transform.position.Y, Surface - 0.1f, Surface + 0.1f);
        Assert.InRange(MathF.Abs(wood.transform.rotationDegrees % 180), 0f, 3f);
        Assert.InRange(MathF.Abs(wood.GetComponent<Rigidbody2D>()!.velocity.Y), 0f, 0.05f);
        // plastic sunk just under the surface and stays there
        float y = plastic.transform.position.Y;
        Assert.InRange(y, Surface - 0.6f, Surface - 0.15f);
        Run(2f);
        Assert.InRange(plastic.transform.position.Y, y - 0.05f, y + 0.05f);
    }

    [Fact]
    public void A_weight_on_one_end_of_a_floating_plank_tips_it_that_way()
    {
        Pool();
        var plank = Item("""{"kind":"block","type":"Wood","material":"Wood","position":[0,0],"size":[3,0.3]}""");
        // The weight's lower edge at 0.35 - 0.2 = 0.15 is exactly the plank's top, so it starts in
        // contact instead of dropping. Its place at 0.9 is well out on the right half, which
        // reaches to 1.5.
        var weight = Item("""{"kind":"block","type":"Red","material":"Metal","position":[0.9,0.35],"size":[0.4,0.4],"mass":0.3,"friction":1}""");
        Start();
        Run(5f);
        // the right end went down: a clockwise (negative) turn, and the weight is still aboard, above water
        Assert.InRange(plank.transform.rotationDegrees, -25f, -2f);
        Assert.True(weight.transform.position.Y > Surface - 0.3f, $"the weight sank to {weight.transform.position.Y}");
    }

    [Fact]
    public void Wood_thrown_out_of_the_water_falls_back_in()
    {
        Pool();
        var wood = Item("""{"kind":"block","type":"Wood","material":"Wood","position":[0,-1],"size":[1,0.4]}""");
        Start();
        var rb = wood.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(0, 12);
        Assert.True(RunUntil(() => wood.transform.position.Y > 2f, 120), "thrown out");
        // Out of the water the block is back to full gravity and no drag; with the water's values
        // left on it, the fall back would not be a normal one.
        Assert.Equal(1f, rb.gravityScale);
        Assert.Equal(0f, rb.drag);
        Run(5f);
        Assert.InRange(wood.transform.position.Y, Surface - 0.15f, Surface + 0.15f);
    }

    /// <summary>
    /// The counterpart of the wood thrown out above: there the gravity scale returns to 1, while a
    /// block that brings its own gravity has to keep 0.
    /// </summary>
    [Fact]
    public void A_block_with_its_own_gravity_keeps_it_in_the_water_and_gets_no_engine_gravity_back_when_it_leaves()
    {
        Pool();
        var go = Item("""{"kind":"block","type":"Lavender","material":"Plastic","gravityType":"Right","position":[-2,-2],"size":[0.4,0.4]}""");
        Start();
        var rb = go.GetComponent<Rigidbody2D>()!;
        Run(0.3f);
        // under water, plastic weighs nothing: it drifts right along its own gravity and neither sinks nor rises
        Assert.True(rb.velocity.X > 0.5f, $"drifts at {rb.velocity.X}");
        Assert.InRange(go.transform.position.Y, -2.05f, -1.95f);
        // lifted out: its own push is all it had in the air, so the engine's gravity stays off
        rb.position = new Vector2(0, 3);
        Run(0.1f);
        Assert.Equal(0f, rb.gravityScale);
    }

    [Fact]
    public void A_piece_slows_in_the_water_and_gets_its_drag_back_when_it_leaves()
    {
        var water = Pool().GetComponent<WaterBody>()!;
        Start();
        var ball = Ball(new Vector2(0, 2f));
        Assert.Equal("empty", water.State);
        Assert.True(RunUntil(() => ball.transform.position.Y < -1f, 120));
        Assert.Equal("holding Ball", water.State);
        // The water replaces the body's drag while it is inside; the ball's own value of 0 has to
        // be back after it leaves.
        Assert.Equal(WaterBody.PieceDrag, ball.drag);
        // terminal speed in water is g / drag, far below the free fall's
        Run(0.6f);
        // At terminal speed drag × v equals g, so v = 9.81 / PieceDrag. The 0.6 leaves room for
        // speed from the fall that is not yet lost.
        Assert.InRange(ball.velocity.Y, -9.81f / WaterBody.PieceDrag - 0.6f, 0f);
        // Transform and body are both moved, so they agree on the place before the next step.
        ball.transform.position = new Vector3(0, 3, 0);
        ball.position = new Vector2(0, 3);
        Run(0.1f);
        Assert.Equal(0f, ball.drag);
        Assert.Equal("empty", water.State);
    }

    [Fact]
    public void Each_copy_of_a_level_keeps_its_own_water()
    {
        // The pool's parent is the level holder, which is still inactive because Start is not
        // called. The copies are therefore hidden too, and the second can be moved before either
        // of them is shown.
        var template = Pool().transform.parent!.gameObject;
        var first = EngineObject.Instantiate(template, null);
        var second = EngineObject.Instantiate(template, null);
        // The pools are 6 wide, so a shift of 20 puts the second at x = 17 to 23, far from the
        // ball's fall at x = 0.
        second.transform.position = new Vector3(20, 0, 0);
        first.SetActive(true);
        second.SetActive(true);
        Engine.RunFrames(1);
        Ball(new Vector2(0, 1f));
        // In 0.5 s the ball falls about 1.2 units, from 1 to roughly -0.2, which is enough to
        // enter the first pool.
        Run(0.5f);
        Assert.Equal("holding Ball", first.GetComponentInChildren<WaterBody>()!.State);
        Assert.Equal("empty", second.GetComponentInChildren<WaterBody>()!.State);
    }

    [Fact]
    public void A_waterfall_runs_its_streaks_and_a_pushing_one_drives_what_falls_in_it()
    {
        var scenery = Item("""{"kind":"waterfall","position":[-3,0],"size":[1,6]}""").GetComponent<Waterfall>()!;
        var pusher = Item("""{"kind":"waterfall","position":[3,0],"size":[1,6],"push":20}""").GetComponent<Waterfall>()!;
        Start();
        var free = Ball(new Vector2(-3, 2.5f));
        var pushed = Ball(new Vector2(3, 2.5f));
        Run(0.3f);

        // The streaks scroll by 0.34 for each second of game time, and the drawn material has to
        // carry the same offset as the component.
        Assert.Equal(Engine.Clock.time * 0.34f, scenery.Offset.Y, 3);
        var streaks = scenery.transform.GetChild(1).GetComponent<SpriteRenderer>()!;
        Assert.Equal(scenery.Offset.Y, streaks.material.mainTextureOffset.Y, 4);
        Assert.Equal("running", scenery.State);
        Assert.StartsWith("pushing Ball", pusher.State);
        // the free one falls at g, the pushed one at g + 20 while in the stream
        Assert.InRange(free.velocity.Y, -3.3f, -2.6f);
        Assert.InRange(pushed.velocity.Y, -9.8f, -8f);
    }

    /// <summary>
    /// Each row breaks one rule of water or waterfall. The unknown key depth is refused under its
    /// own name, and the message has to mention size.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"water","size":[4,2],"rotation":15}""", "$.items[0].rotation", "level")]
    [InlineData("""{"kind":"water","size":[0.1,2]}""", "$.items[0].size", "width")]
    [InlineData("""{"kind":"water","size":[4,40]}""", "$.items[0].size", "height")]
    [InlineData("""{"kind":"water","size":[4,2],"bubbles":"yes"}""", "$.items[0].bubbles", "true or false")]
    [InlineData("""{"kind":"water","depth":2}""", "$.items[0].depth", "\"size\"")]
    [InlineData("""{"kind":"waterfall","push":-3}""", "$.items[0].push", "0")]
    [InlineData("""{"kind":"waterfall","size":[20,2]}""", "$.items[0].size", "width")]
    public void A_malformed_water_item_is_refused_with_its_path_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => Item(json));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }
}

/// <summary>
/// These tests do not use the hidden level: the objects are made directly, and running frames is
/// enough to wake them.
/// </summary>
[Collection("Engine")]
public sealed class LiquidDropTests : ObjectScene
{
    /// <summary>
    /// The limit itself still counts as inside: a drop at exactly -10 stays, and one at -10.01 is
    /// switched off rather than left active.
    /// </summary>
    [Theory]
    [InlineData(-10.0f, true)]
    [InlineData(-10.01f, false)]
    public void A_drop_is_retired_only_below_minus_ten(float y, bool kept)
    {
        var drop = new GameObject("Drop");
        drop.AddComponent<WaterControl>();
        drop.transform.position = new Vector3(0, y, 0);
        Engine.RunFrames(2);
        Assert.Equal(kept, drop.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_generator_makes_its_number_of_drops_at_its_own_place(int count)
    {
        // The template is inactive and is not a child of the generator, so it does not count among
        // the drops; the copies have to be active all the same.
        var template = new GameObject("DropTemplate", null, active: false);
        template.AddComponent<WaterControl>();
        var gen = new GameObject("Generator", null, active: false);
        gen.transform.position = new Vector3(1, 2, 0);
        var g = gen.AddComponent<LiquidGenarate>();
        g._numLiquid = count;
        g.template = template;
        // Activated only after the count and the template are set, since the generator makes its
        // drops once it wakes. A count of 0 leaves it without children.
        gen.SetActive(true);
        Engine.RunFrames(1);
        Assert.Equal(count, gen.transform.childCount);
        for (int i = 0; i < count; i++)
        {
            var d = gen.transform.GetChild(i);
            Assert.True(d.gameObject.activeSelf);
            Assert.Equal(new Vector3(1, 2, 0), d.position);
        }
    }
}
