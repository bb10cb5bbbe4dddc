/*
 * Checks that a spring throws pieces along its axis at its strength, and that its coil, sound and
 * state follow the push. The Spring helper builds the item from JSON and calls Start at once; a
 * test that needs other items in the level builds them all itself first. Balls are then dropped on
 * the plate, and the launch counter tells when a throw has happened and how many there were.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class SpringTests : ObjectScene
{
    GameObject Spring(string fields = "")
    {
        // The fields are spliced in as raw JSON, so a non-empty text has to begin with a comma.
        var go = Item($$"""{"kind":"spring","position":[0,0]{{fields}}}""");
        Start();
        return go;
    }

    /// <summary>Runs until the spring has thrown; answers the velocity it gave.</summary>
    Vector2 VelocityAfterThrow(SpringLaunch launch, Rigidbody2D ball)
    {
        // The velocity is read in the first frame that shows a launch, before gravity has had time
        // to slow the ball much.
        Assert.True(RunUntil(() => launch.Launches > 0, 240), "the spring threw");
        return ball.velocity;
    }

    [Theory]
    [InlineData(0f, 11f)]
    [InlineData(-30f, 9f)]
    [InlineData(45f, 14f)]
    public void A_piece_landing_on_a_spring_leaves_along_its_arrow_at_its_strength(float rotation, float strength)
    {
        var go = Spring($$""","rotation":{{rotation}},"strength":{{strength}}""");
        var launch = go.GetComponent<SpringLaunch>()!;
        var plate = go.transform.Find("Plate")!;
        var ball = Ball(plate.position.XY() + new Vector2(0, 1.2f));
        var v = VelocityAfterThrow(launch, ball);
        // The throw is along the axis at the strength, give or take what one physics step of gravity adds.
        Assert.InRange(Vector2.Dot(v, launch.Axis), strength - 0.4f, strength + 0.05f);
        // (Y, -X) is the axis turned by a quarter, so this dot product is the sideways part of the
        // throw; for an upright spring it is simply the X velocity.
        Assert.InRange(MathF.Abs(Vector2.Dot(v, new Vector2(launch.Axis.Y, -launch.Axis.X))), 0f, 0.6f);
        Assert.Equal(1, launch.Launches);
    }

    [Fact]
    public void The_push_squashes_the_coil_plays_the_spring_sound_once_and_kicks_past_rest_before_settling()
    {
        var go = Spring();
        var sfx = Sounds();
        var compress = go.GetComponent<SpringCompress>()!;
        var animator = go.GetComponent<Animator>()!;
        Assert.Equal("rest", compress.State);
        Ball(new Vector2(0, 2.5f));
        var seen = new HashSet<string>();
        // Percent is 1 at rest, so both extremes start there: low records the squash and high the
        // kick beyond rest.
        float low = 1f, high = 1f;
        for (int i = 0; i < 120; i++)
        {
            Engine.RunFrames(1);
            seen.Add(compress.State!);
            low = MathF.Min(low, compress.Percent);
            high = MathF.Max(high, compress.Percent);
        }
        Assert.Contains("compressed", seen);
        Assert.Contains("extended", seen);
        Assert.InRange(low, 0.75f, 0.9f);
        Assert.InRange(high, 1.1f, 1.25f);
        Assert.Equal(1, Count(sfx, "spring"));
        Assert.Equal(SpringMotion.IdleState, animator.currentStateName);
        Assert.Equal("rest", compress.State);
    }

    [Fact]
    public void Pieces_that_land_together_leave_together_and_one_landing_later_gets_a_push_of_its_own()
    {
        var go = Spring(""","scale":1,"strength":10""");
        var launch = go.GetComponent<SpringLaunch>()!;
        // The centres are 0.9 apart and the radii add up to 0.6, so the balls land side by side
        // without touching and share one launch.
        var a = Ball(new Vector2(-0.45f, 3f));
        var b = Ball(new Vector2(0.45f, 3f));
        Assert.True(RunUntil(() => launch.Launches > 0, 240));
        Assert.InRange(a.velocity.Y, 9.5f, 10.05f);
        Assert.InRange(b.velocity.Y, 9.5f, 10.05f);
        Assert.Equal(1, launch.Launches);
        // Both come back down onto the plate: each new landing squashes and throws again.
        Assert.True(RunUntil(() => launch.Launches > 1, 300), "thrown again when they came back");
    }

    /// <summary>
    /// All four rows fit a coil scale of 0.2 + 0.7 × plateY / 1.5. For 0.75 that is 0.2 + 0.35 =
    /// 0.55, and 1.8 gives 1.04, so a plate above rest stretches the coil further.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.9f)]
    [InlineData(0.75f, 0.55f)]
    [InlineData(0f, 0.2f)]
    [InlineData(1.8f, 1.04f)]
    public void The_coil_height_follows_the_plate(float plateY, float coilScale)
    {
        // The root stays inactive until coil and plate are assigned, so the component does not
        // wake without them.
        var root = new GameObject("Spring", null, active: false);
        var coil = new GameObject("Coil", root.transform);
        var plate = new GameObject("Plate", root.transform);
        plate.transform.localPosition = new Vector3(0, plateY, 0);
        var compress = root.AddComponent<SpringCompress>();
        compress.spring = coil;
        compress.ground = plate;
        root.SetActive(true);
        Engine.RunFrames(2);
        Assert.Equal(new Vector3(0.3f, coilScale, 1f), coil.transform.localScale, new Vector3Tolerance(1e-4f));
        Assert.Equal(plateY / 1.5f, compress.Percent, 4);
    }

    [Fact]
    public void A_tilted_spring_throws_a_piece_up_and_over_a_wall()
    {
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        // The wall reaches from the ground at 0 up to y = 5. Thrown at 12 and leaning 25 degrees,
        // the ball starts upwards at about 10.9 and climbs some 6 units above the plate, enough to
        // clear it.
        Item("""{"kind":"block","body":"static","position":[0,2.5],"size":[0.4,5]}""");
        var go = Item("""{"kind":"spring","position":[-3,0],"rotation":-25,"strength":12}""");
        Start();
        var ball = Ball(new Vector2(-3, 3));
        // Both conditions together mean that the ball has come down on the far side, not merely
        // that it is above the wall.
        Assert.True(RunUntil(() => ball.position.X > 0.5f && ball.position.Y < 1f, 300), $"over the wall (at {ball.position})");
        Assert.Equal(1, go.GetComponent<SpringLaunch>()!.Launches);
    }

    sealed class Vector3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality with a tolerance allows no finer hash: two points that count as equal must give
        /// the same value.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
