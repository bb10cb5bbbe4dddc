using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>Explosive crates in a real physics scene: what lights a fuse, the blow, the chain to neighbours,
/// the contacts looked at, and the push that comes only from the blast particles.</summary>
[Collection("Engine")]
public sealed class CrateTests : ObjectScene
{
    readonly List<string> sfx = new();

    public CrateTests() => LevelPlayHooks.Of(Engine).Sfx = s => sfx.Add(s);

    const string Floor = """{"kind":"ground","position":[0,-1],"size":[20,2]}""";

    TNT Crate(float x, float y = 0.4f, string extra = "") =>
        Item($$"""{"kind":"crate","position":[{{x}},{{y}}]{{extra}}}""").GetComponent<TNT>()!;

    /// <summary>Frames until <paramref name="crate"/> has blown, or -1.</summary>
    int FramesUntilBlown(TNT crate, int max = 300)
    {
        for (int i = 0; i < max; i++)
        {
            if (crate.Blows > 0) return i;
            Engine.RunFrames(1);
        }
        return -1;
    }

    [Fact]
    public void A_piece_lights_the_fuse_once_and_a_second_piece_during_the_fuse_changes_nothing()
    {
        Item(Floor);
        var crate = Crate(0);
        Start();
        Run(1f);
        Assert.Equal("armed", crate.State);   // the ground under it never lights it

        Ball(new Vector2(0, 2.2f));
        Assert.True(RunUntil(() => crate.IsLit, 120));
        Assert.Equal("lit", crate.State);
        var plunger = crate.transform.GetChild(1).localPosition.Y;

        Run(0.2f);
        Ball(new Vector2(0.3f, 2.5f));   // enters while the fuse burns
        Run(0.1f);
        Assert.True(crate.transform.GetChild(1).localPosition.Y < plunger, "the plunger sinks as the fuse burns");
        Assert.Equal(0, crate.Blows);

        Assert.True(RunUntil(() => crate.Blows > 0, 60));
        Run(1f);
        Assert.Equal(1, crate.Blows);
        Assert.Equal("exploded", crate.State);
        Assert.Single(sfx, s => s == "Boom");
        Assert.False(crate.transform.GetChild(0).gameObject.activeSelf);   // the crate's picture is gone
        Assert.All(crate.GetComponents<Collider2D>(), c => Assert.False(c.enabled));
    }

    [Fact]
    public void The_fuse_takes_its_time_from_lighting_to_the_blow()
    {
        Item(Floor);
        var crate = Crate(0, extra: ""","fuse":1.0""");
        Start();
        Ball(new Vector2(0, 2.2f));
        Assert.True(RunUntil(() => crate.IsLit, 120));
        int frames = FramesUntilBlown(crate);
        Assert.InRange(frames, 59, 61);
    }

    [Fact]
    public void A_chain_runs_through_three_crates_a_tenth_of_a_second_apart()
    {
        // each circle reaches only the next crate in the row
        Item(Floor);
        var a = Crate(-1.5f, extra: ""","radius":1.3""");
        var b = Crate(0, extra: ""","radius":1.3""");
        var c = Crate(1.5f, extra: ""","radius":1.3""");
        Start();
        Run(0.5f);
        Assert.All(new[] { a, b, c }, t => Assert.Equal("armed", t.State));   // neighbours never light each other

        a.Blow();
        Assert.Equal(0, b.Blows);
        int toB = FramesUntilBlown(b), toC = FramesUntilBlown(c);
        Assert.InRange(toB, 5, 7);
        Assert.InRange(toC, 5, 7);
        Run(0.5f);
        Assert.Equal(3, sfx.Count(s => s == "Boom"));
        Assert.All(new[] { a, b, c }, t => Assert.Equal("exploded", t.State));
        Assert.False(b.IsLit);   // a chained crate goes off without its fuse
    }

    [Fact]
    public void A_crate_reached_by_two_chains_blows_twice()
    {
        Item(Floor);
        var a = Crate(-1.5f, extra: ""","radius":1.3""");
        var b = Crate(0, extra: ""","radius":0.5""");
        var c = Crate(1.5f, extra: ""","radius":1.3""");
        Start();
        Run(0.5f);
        a.Blow();
        c.Blow();
        Run(0.5f);
        Assert.Equal(2, b.Blows);
        Assert.Equal(4, sfx.Count(s => s == "Boom"));
    }

    [Fact]
    public void Contacts_past_the_tenth_are_not_looked_at()
    {
        // twelve small crates in a ring around one: their own circles reach nobody, so only the centre chains them
        var centre = Crate(0, 0);
        var ring = new List<TNT>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            ring.Add(Crate(1.5f * MathF.Cos(a), 1.5f * MathF.Sin(a), ""","size":[0.5,0.5],"radius":0.3"""));
        }
        foreach (var t in ring.Append(centre)) t.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        Start();
        Run(0.2f);
        centre.Blow();
        Run(0.5f);
        int blown = ring.Count(t => t.Blows > 0);
        // each crate meets the circle with its box and its own circle: ten contacts are five to ten crates
        Assert.InRange(blown, 5, 10);
        Assert.True(ring.Count(t => t.State == "armed") >= 2);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(0f, false)]
    public void The_blast_pushes_a_box_only_through_its_particles(float force, bool pushed)
    {
        Item(Floor);
        var crate = Crate(0, extra: $$""","force":{{force}},"radius":0.6""");
        var near = Item("""{"kind":"block","position":[1.5,0.3],"size":[0.6,0.6]}""").GetComponent<Rigidbody2D>()!;
        var far = Item("""{"kind":"block","position":[-6,0.3],"size":[0.6,0.6]}""").GetComponent<Rigidbody2D>()!;
        Start();
        Run(0.5f);
        float nearX = near.position.X, farX = far.position.X;
        Assert.Equal("armed", crate.State);

        crate.Blow();
        Run(0.2f);   // the particles cross the 1.2 units to the box in a tenth of a second
        Assert.True(pushed == near.velocity.X > 1f, $"v = {near.velocity}, at {near.position}, mass {near.mass}");
        Run(1f);
        Assert.Equal(pushed, near.position.X - nearX > 0.3f);
        Assert.InRange(far.position.X - farX, -0.01f, 0.01f);   // out of the blast's reach
    }

    [Fact]
    public void A_falling_block_lights_a_crate_and_a_resting_one_does_not()
    {
        Item(Floor);
        var crate = Crate(0, extra: ""","radius":1.2""");
        var resting = Item("""{"kind":"block","position":[-3,0.3],"size":[0.6,0.6]}""");
        Item("""{"kind":"block","position":[0.9,4],"size":[0.5,0.5]}""");
        Start();
        Assert.True(RunUntil(() => crate.IsLit, 120));
        Assert.True(resting.transform.position.X < -2.9f);
    }

    [Theory]
    [InlineData("""{"kind":"crate","radius":0.1}""", "$.items[0].radius")]
    [InlineData("""{"kind":"crate","fuse":-1}""", "$.items[0].fuse")]
    [InlineData("""{"kind":"crate","force":"big"}""", "$.items[0].force")]
    [InlineData("""{"kind":"crate","size":[4,1]}""", "$.items[0].size")]
    [InlineData("""{"kind":"crate","size":[2,2],"radius":0.6}""", "$.items[0].radius")]
    [InlineData("""{"kind":"crate","fuze":1}""", "$.items[0].fuze")]
    public void A_bad_crate_is_refused_with_where_and_what(string json, string path)
    {
        var e = Assert.Throws<LevelFormatException>(() => Item(json));
        Assert.Equal(path, e.JsonPath);
    }
}
