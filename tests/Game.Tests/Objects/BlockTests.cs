/*
 * Checks how blocks move, freeze, float and hide. Each test builds its blocks from JSON with Item
 * and calls Start; where time matters it then advances the engine by frames or seconds and reads
 * the rigidbody. What a block must find as it starts, such as a gravity scale, a stopped clock or
 * a water zone, is set up before Start. Acceleration turns a change of velocity into a rate, and
 * Water lays the trigger zone for the floating tests.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class BlockTests : ObjectScene
{
    /// <summary>
    /// Counts physics steps, not drawn frames, so that Acceleration knows how much time was really
    /// simulated.
    /// </summary>
    int Steps => PhysicsWorld2D.Of(Engine).StepIndex;

    /// <summary>Acceleration of <paramref name="rb"/> over <paramref name="seconds"/>, from its velocity change per physics step.</summary>
    Vector2 Acceleration(Rigidbody2D rb, float seconds)
    {
        var v0 = rb.velocity;
        int s0 = Steps;
        Run(seconds);
        // Divides by the steps taken, not by the seconds asked for, since frames and steps need
        // not line up. With 25 steps, 0.5 s, a change of 4.905 gives 9.81. The run must span at
        // least one step, or the divisor is zero.
        return (rb.velocity - v0) / ((Steps - s0) * 0.02f);
    }

    [Theory]
    [InlineData("Up", 0f, 9.81f)]
    [InlineData("Left", -9.81f, 0f)]
    [InlineData("Right", 9.81f, 0f)]
    public void A_custom_gravity_block_accelerates_at_9_81_along_its_direction_whatever_its_mass(string gravity, float ax, float ay)
    {
        var go = Item($$"""{"kind":"block","size":[1,1],"mass":3,"gravityType":"{{gravity}}"}""");
        Start();
        var rb = go.GetComponent<Rigidbody2D>()!;
        // The engine's own gravity must be off, or a Left block would also gain speed downwards.
        Assert.Equal(0f, rb.gravityScale);
        Assert.True(go.GetComponent<Block>()!.isEffectByCustomGravity);
        // With mass 3, a force of 9.81 not scaled by mass would give just 3.27, so the expected
        // figure shows that mass cancels out.
        var a = Acceleration(rb, 0.5f);
        Assert.InRange(a.X, ax - 0.01f, ax + 0.01f);
        Assert.InRange(a.Y, ay - 0.01f, ay + 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_down_block_keeps_the_engine_gravity_and_its_own_gravity_scale(float scale)
    {
        var go = Item("""{"kind":"block","size":[1,1],"mass":3}""");
        // Set before Start, so the test would notice if starting the block overwrote it.
        go.GetComponent<Rigidbody2D>()!.gravityScale = scale;
        Start();
        var rb = go.GetComponent<Rigidbody2D>()!;
        Assert.False(go.GetComponent<Block>()!.isEffectByCustomGravity);
        Assert.Equal(scale, rb.gravityScale);
        var a = Acceleration(rb, 0.5f);
        Assert.InRange(a.X, -0.01f, 0.01f);
        // A scale of 0.5 must give -4.905, so the scale really acts and is not merely stored.
        Assert.InRange(a.Y, -9.81f * scale - 0.01f, -9.81f * scale + 0.01f);
    }

    [Fact]
    public void The_custom_gravity_flow_scrolls_along_the_gravity_on_one_shared_material()
    {
        var up1 = Item("""{"kind":"block","size":[1,1],"gravityType":"Up","position":[-2,0]}""").GetComponent<Block>()!;
        var up2 = Item("""{"kind":"block","size":[1,1],"gravityType":"Up","position":[2,0]}""").GetComponent<Block>()!;
        var left = Item("""{"kind":"block","size":[1,1],"gravityType":"Left","position":[0,3]}""").GetComponent<Block>()!;
        Start();
        Run(1f);
        Assert.NotNull(up1.FlyMaterial);
        // Blocks with the same direction must hold the very same material object, not two equal
        // ones.
        Assert.Same(up1.FlyMaterial, up2.FlyMaterial);
        // every custom-gravity material scrolls its v by the game clock × 0.1; the flow drawn on a block turns it
        float v = -Engine.Clock.time * 0.1f;
        // The tolerance of 0.01 stands for a tenth of a second of game clock.
        foreach (var m in new[] { up1.FlyMaterial!, left.FlyMaterial! })
        {
            Assert.Equal(0f, m.mainTextureOffset.X);
            Assert.InRange(m.mainTextureOffset.Y, v - 0.01f, v + 0.01f);
        }
        // The material offset is alike for both directions, so the direction can be seen only on
        // the fill: in y for Up, in x for Left.
        Assert.True(up1.GetComponentInChildren<GravityFlow>()!.fill!.textureOffset.Y > 0, "an up block's chevrons move up");
        Assert.True(left.GetComponentInChildren<GravityFlow>()!.fill!.textureOffset.X > 0, "a left block's chevrons move left");
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 0f, 0f, 0f)]   // zero velocity: the spin is not given either
    [InlineData(2f, 1f, 90f, 2f, 1f, 90f)]
    public void The_initial_motion_is_given_once_and_only_with_a_non_zero_velocity(
        float vx, float vy, float spin, float wantVx, float wantVy, float wantSpin)
    {
        var go = Item($$"""{"kind":"block","size":[1,1],"initVelocity":[{{vx}},{{vy}}],"initAngularVelocity":{{spin}}}""");
        // Gravity is off so that the velocity read after Start is the given one and nothing else.
        go.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        Start();
        var rb = go.GetComponent<Rigidbody2D>()!;
        var block = go.GetComponent<Block>()!;
        Assert.Equal(wantVx, rb.velocity.X, 3);
        Assert.Equal(wantVy, rb.velocity.Y, 3);
        Assert.Equal(wantSpin, rb.angularVelocity, 2);
        // Spent values are cleared, so copies (cut pieces) do not get them again; unspent ones stay.
        Assert.Equal(Vector3.Zero, block.initVelocity);
        // With zero velocity the spin of 90 was not spent and stays on the block; in the other row
        // it was given out and must read 0.
        Assert.Equal(vx == 0 && vy == 0 ? spin : 0f, block.initAngularVelocity);
    }

    [Fact]
    public void A_level_started_while_time_stands_still_keeps_its_blocks_frozen_until_the_clock_runs()
    {
        var go = Item("""{"kind":"block","size":[1,1],"position":[0,2]}""");
        // The clock has to stand still before Start, since the test is about what a block does
        // when it starts in stopped time.
        Engine.Clock.timeScale = 0;
        Start();
        var rb = go.GetComponent<Rigidbody2D>()!;
        Engine.RunFrames(30);
        // The body itself is taken out of the simulation, which is more than standing still
        // because no time passes.
        Assert.False(rb.simulated);
        Assert.Equal(2f, go.transform.position.Y, 4);

        Engine.Clock.timeScale = 1;
        // One frame with the clock running must be enough to switch the body back on.
        Engine.RunFrames(1);
        Assert.True(rb.simulated);
        Run(0.5f);
        // Half a second of free fall is about 1.2 units, from 2 down to about 0.8, so 1.5 leaves
        // ample room.
        Assert.True(go.transform.position.Y < 1.5f, "it falls once time runs");
    }

    [Fact]
    public void A_block_started_with_time_running_is_simulated_at_once()
    {
        var go = Item("""{"kind":"block","size":[1,1]}""");
        Start();
        Assert.True(go.GetComponent<Rigidbody2D>()!.simulated);
    }

    [Theory]
    [InlineData("Metal", 4f, 1f)]
    [InlineData("Plastic", 3f, 0f)]
    [InlineData("Wood", 3f, -1f)]
    public void Water_sets_the_drag_and_gravity_of_the_material(string material, float drag, float gravityScale)
    {
        // The zone is laid before the block, which starts inside it; two frames then let the
        // contact take effect.
        Water(new Vector2(0, 0), new Vector2(6, 4));
        var go = Item($$"""{"kind":"block","size":[0.5,0.5],"material":"{{material}}"}""");
        Start();
        Engine.RunFrames(2);
        var rb = go.GetComponent<Rigidbody2D>()!;
        Assert.Equal(drag, rb.drag);
        Assert.Equal(0.1f, rb.angularDrag);
        // The sign decides the behaviour: metal sinks, plastic hovers and wood rises. The angular
        // drag is the same for all three.
        Assert.Equal(gravityScale, rb.gravityScale);
    }

    [Fact]
    public void A_wooden_block_that_rises_out_of_the_water_keeps_gravity_scale_minus_one_and_air_drag()
    {
        // The water's surface lies at y = 1. Waiting until the block's centre passes 2 puts its
        // lower edge at about 1.75, well clear of the water.
        Water(new Vector2(0, 0), new Vector2(6, 2));
        var go = Item("""{"kind":"block","size":[0.5,0.5],"material":"Wood","position":[0,0.2]}""");
        Start();
        Assert.True(RunUntil(() => go.transform.position.Y > 2f, 300), "the block rises out");
        var rb = go.GetComponent<Rigidbody2D>()!;
        // Only the drags go back to their air values on leaving; the scale stays at -1, so the
        // wood goes on rising.
        Assert.Equal(-1f, rb.gravityScale);
        Assert.Equal(0f, rb.drag);
        Assert.Equal(0.05f, rb.angularDrag);
    }

    [Fact]
    public void The_first_custom_gravity_block_marks_TutBlock_and_a_down_block_does_not()
    {
        Item("""{"kind":"block","size":[1,1]}""");
        Start();
        Assert.False(Store.HasKey(Block.TutBlockKey));

        // Added after the down block was checked, because the stored key would otherwise already
        // be there. The scene is running by now, so one frame lets the new block start.
        Item("""{"kind":"block","size":[1,1],"gravityType":"Right","position":[3,0]}""");
        Engine.RunFrames(1);
        Assert.Equal(1, Store.GetInt(Block.TutBlockKey, 0));
    }

    [Fact]
    public void Hiding_operations_hide_after_their_delay()
    {
        var block = Item("""{"kind":"block","size":[1,1]}""").GetComponent<Block>()!;
        Start();
        // Destroy hides the block and leaves the object alive, which is why Active can bring it
        // back below. It is still shown after 3 frames, 0.05 s, and must be gone by about 0.2 s.
        block.Destroy();
        Engine.RunFrames(3);
        Assert.True(block.gameObject.activeSelf);
        Run(0.15f);
        Assert.False(block.gameObject.activeSelf);
        block.Active();
        // With a delay of 0.5 s, the block is still shown at 0.3 s and hidden at 0.6 s.
        block.DelayDeactive(0.5f);
        Run(0.3f);
        Assert.True(block.gameObject.activeSelf);
        Run(0.3f);
        Assert.False(block.gameObject.activeSelf);
    }

    /// <summary>
    /// Takes the full size, not half: a height of 2 around y = 0 spans -1 to 1. The trigger flag
    /// lets blocks pass through, and the tag marks the zone as water.
    /// </summary>
    void Water(Vector2 centre, Vector2 size)
    {
        var water = new GameObject("Water") { tag = Tags.Underwater };
        water.transform.position = new Vector3(centre, 0);
        var zone = water.AddComponent<BoxCollider2D>();
        zone.size = size;
        zone.isTrigger = true;
    }
}
