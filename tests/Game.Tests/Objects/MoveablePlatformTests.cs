/*
 * Checks moving platforms by building them from level JSON, running the engine for a known time
 * and comparing positions, speeds and state words. Items are built first and Start is called
 * afterwards, because Start links items by id, shows the hidden level and runs the first frame.
 * Steps then advances one physics step per frame where the exact step matters, while RunSeconds
 * covers longer rides. The last tests feed in bad JSON and expect a LevelFormatException, from
 * Item or, for an unknown id, from Start.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others marked Engine.
/// </summary>
[Collection("Engine")]
public sealed class MoveablePlatformTests : ObjectScene
{
    const float Step = 0.02f;

    MoveablePlatform Platform(string json) => Item(json).GetComponent<MoveablePlatform>()!;

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    void Steps(int steps) => Engine.RunFrames(steps, Step);

    static Vector2 At(MoveablePlatform p) => p.transform.position.XY();

    [Fact]
    public void A_triangle_path_takes_its_two_authored_legs_over_speed_and_closes_within_the_same_trip()
    {
        // Legs 3 and 4 at speed 4: 7 / 4 s; the closing leg of 5 comes on top, so the trip runs at 12 / 1.75.
        var p = Platform("""{"kind":"platform","position":[0,0],"wayPoints":[[3,0],[3,4]],"speed":4,"pathType":"Linear"}""");
        Start();
        Assert.Equal(1.75f, p.TripTime, 5);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 4, 0)], p.WayPoints);

        // The closed path is 3 + 4 + 5 = 12 units long. A sum near 12 that ends near the origin
        // shows that the closing leg was ridden too, since the authored legs alone give 7.
        float travelled = 0, fastest = 0;
        var last = At(p);
        // The plank follows the guide a step behind: 88 steps bring it to 1.74 s of the 1.75 s trip.
        for (int i = 0; i < 88; i++)
        {
            Steps(1);
            float d = Vector2.Distance(last, At(p));
            travelled += d;
            fastest = MathF.Max(fastest, d / Step);
            last = At(p);
        }
        Assert.Equal(12f, travelled, 0.2f);
        // 12 / 1.75 is about 6.86 units a second, so 6.5 lies between the authored speed and the
        // real one.
        Assert.True(fastest > 6.5f, $"faster than its speed of 4 ({fastest:0.00})");
        Assert.Equal(0f, At(p).Length(), 0.1f);
        Assert.Equal("moving", p.State);
    }

    [Fact]
    public void A_platform_waits_for_the_clock_at_exactly_normal_speed_before_it_leaves()
    {
        var p = Platform("""{"kind":"platform","position":[1,2],"wayPoints":[[3,0]]}""");
        Engine.Clock.timeScale = 0.5f;
        Start();
        Engine.RunSeconds(2);
        Assert.Equal(new Vector2(1, 2), At(p));
        Assert.Equal("waiting", p.State);

        Engine.Clock.timeScale = 1f;
        Engine.RunSeconds(0.5f);
        Assert.True(At(p).X > 1.5f, $"on its way ({At(p).X:0.00})");
        // Y stays at 2 although the way point is [3,0], so way points are offsets from the
        // platform's position, not places in the level.
        Assert.Equal(2f, At(p).Y, 4);
        Assert.Equal("moving", p.State);
    }

    [Theory]
    [InlineData(4f, 180f, -1f)]
    [InlineData(-4f, 0f, 1f)]
    public void A_turning_platform_decides_its_facing_at_the_fourth_physics_step(float firstLegX, float facing, float mirror)
    {
        var p = Platform($$"""{"kind":"platform","position":[0,0],"wayPoints":[[{{firstLegX}},0]],"canRotate":true}""");
        Start();
        // Facing and mirror are read on both sides of the fourth step, so a turn one step early or
        // late fails.
        Steps(3);
        Assert.Equal(0f, p.Facing.Y);
        Assert.Equal(1f, p.look!.localScale.X);
        Steps(1);
        Assert.Equal(facing, p.Facing.Y);
        Assert.Equal(mirror, p.look.localScale.X);
        // Only the picture turns: the plank's collider keeps its pose.
        Assert.Equal(0f, p.transform.rotationDegrees);
    }

    [Fact]
    public void A_carried_object_keeps_its_offset_from_the_platform_and_stop_leaves_both_where_they_are()
    {
        // The platform names an item that is built only on the next line. That works because the
        // id is looked up in Link, which Start runs.
        var p = Platform("""{"kind":"platform","position":[-2,0],"wayPoints":[[4,1]],"carry":"teeth"}""");
        var spike = Item("""{"kind":"spike","id":"teeth","position":[-2,0.45],"size":[1.2,0.45]}""");
        Start();
        Engine.RunSeconds(0.7f);
        Assert.True(At(p).X > -1.2f, "moved");
        Assert.Equal(At(p) + new Vector2(0, 0.45f), spike.transform.position.XY(), new Vector2Comparer(0.001f));

        p.Stop();
        var stoppedAt = At(p);
        // The plank follows the guide, so both have to hold still for the second that follows.
        var guide = p.Guide!.position;
        Engine.RunSeconds(1);
        Assert.Equal(stoppedAt, At(p));
        Assert.Equal(guide, p.Guide.position);
        Assert.Equal(stoppedAt + new Vector2(0, 0.45f), spike.transform.position.XY(), new Vector2Comparer(0.001f));
        Assert.Equal("stopped", p.State);
    }

    [Fact]
    public void A_piece_landing_on_a_platform_rides_across_with_it()
    {
        // A small square dropped onto a plank going right at 2 units a second (8 there and back in 8 / speed 1).
        var p = Platform("""{"kind":"platform","position":[-2,0],"wayPoints":[[8,0]],"speed":1,"pathType":"Linear","size":[2.4,0.4]}""");
        Start();
        // The piece falls 0.7 to its resting height in about 0.38 s. The plank moves about 0.76
        // meanwhile, which puts its left edge near -2.44, still beyond the piece's left side at
        // -2.3.
        var piece = Square(new Vector2(-2, 1.2f));
        Engine.RunSeconds(1f); // landed, and friction has brought it up to the plank's speed
        float offset = piece.transform.position.X - At(p).X;
        Engine.RunSeconds(0.8f);
        Assert.True(At(p).X > 0.5f, $"the platform crossed ({At(p).X:0.00})");
        Assert.Equal(offset, piece.transform.position.X - At(p).X, 0.1f);
        Assert.Equal(0.5f, piece.transform.position.Y, 0.05f); // sitting on the plank's top (0.2) by half its side
    }

    Rigidbody2D Square(Vector2 at)
    {
        var go = new GameObject("Ball") { tag = Tags.Ball };
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.6f);
        box.sharedMaterial = PieceFactory.Material;
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Each row breaks one rule. Item gives its item the path $.items[0], so the expected paths
    /// differ only after that prefix. In the fifth row the first way point is a bare number, which
    /// takes the path down to wayPoints[0].
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"platform"}""", "$.items[0].wayPoints", "missing")]
    [InlineData("""{"kind":"platform","wayPoints":[[0,0]]}""", "$.items[0].wayPoints", "no length")]
    [InlineData("""{"kind":"platform","wayPoints":[[1,0]],"speed":0}""", "$.items[0].speed", "from 0.1")]
    [InlineData("""{"kind":"platform","wayPoints":[[1,0]],"pathType":"Bezier"}""", "$.items[0].pathType", "\"CatmullRom\"")]
    [InlineData("""{"kind":"platform","wayPoints":[1,0]}""", "$.items[0].wayPoints[0]", "[x, y]")]
    [InlineData("""{"kind":"platform","wayPoints":[[1,0]],"carried":"a"}""", "$.items[0].carried", "\"carry\"")]
    [InlineData("""{"kind":"conveyor","length":0.1}""", "$.items[0].length", "from 0.5")]
    [InlineData("""{"kind":"conveyor","speed":"fast"}""", "$.items[0].speed", "a number")]
    public void A_malformed_moving_part_is_refused_with_its_path_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => Item(json));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }

    [Fact]
    public void A_platform_carrying_an_id_no_item_has_is_refused_once_the_items_are_linked()
    {
        Item("""{"kind":"platform","wayPoints":[[1,0]],"carry":"ghost"}""");
        // Item accepts the unknown id; the refusal comes from Link inside Start, before the level
        // is shown.
        var e = Assert.Throws<LevelFormatException>(Start);
        Assert.Equal("$.items[0].carry", e.JsonPath);
        Assert.Contains("\"ghost\"", e.Expected);
    }
}

/// <summary>Compares points within a distance.</summary>
sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points within the tolerance count as equal, and equal values must share a hash, so one
    /// constant serves every point.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
