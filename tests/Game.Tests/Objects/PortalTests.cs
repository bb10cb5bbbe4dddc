/*
 * Checks how a pair of portals swallows a piece at one mouth and lets it out at the other. Pair
 * builds both ends and hooks up their animators, then Start shows the level and a ball is sent in,
 * mostly without gravity so that its speed stays known. The tests follow a trip through the ball's
 * body type, which is Kinematic while it is held and Dynamic before and after, and through the
 * counted sounds and animator states.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class PortalTests : ObjectScene
{
    TeleportPortal a = null!, b = null!;

    /// <summary>A pair: A at (0, 0), B at (3, -4).</summary>
    void Pair()
    {
        // The pair is one item with two children. Start is left to the caller, so a test can still
        // move a mouth or turn a portal while the level is hidden.
        var pair = Item("""{"kind":"portal","a":{"position":[0,0]},"b":{"position":[3,-4]}}""");
        a = pair.transform.Find("PortalA")!.GetComponent<TeleportPortal>()!;
        b = pair.transform.Find("PortalB")!.GetComponent<TeleportPortal>()!;
        Watch(a);
        Watch(b);
    }

    readonly Dictionary<TeleportPortal, List<string>> played = new();

    /// <summary>Records the states the portal's animator enters: each one is a trigger it took.</summary>
    void Watch(TeleportPortal p)
    {
        var states = played[p] = new();
        // The level is still hidden when this runs, so the search has to include inactive objects.
        // Subscribing this early also catches states entered in the first frame.
        p.GetComponentInChildren<Animator>(includeInactive: true)!.StateEntered += (_, s) => states.Add(s);
    }

    int Triggers(TeleportPortal p, string name) => played[p].Count(s => s == name);

    [Fact]
    public void A_piece_keeps_its_sideways_offset_from_the_mouth_and_takes_the_exit_mouths_height()
    {
        Pair();
        // A's mouth 3 units left of its zone: a piece falling through the zone's middle is 3 units right of it.
        a.Mouth!.localPosition = new Vector3(-3, 0, 0);
        Start();
        var ball = Ball(new Vector2(0, 1.2f), velocity: new Vector2(0, -4), gravityScale: 0);

        Assert.True(RunUntil(() => ball.bodyType == RigidbodyType2D.Kinematic), "swallowed");
        // The ball already stands at the exit when it is first seen as Kinematic. It was at x = 0
        // with A's mouth at -3, so it is 3 to the right of B's mouth; its own height is dropped.
        Assert.Equal(b.Mouth!.position.X + 3, ball.transform.position.X, 4);
        Assert.Equal(b.Mouth.position.Y, ball.transform.position.Y, 4);
        Assert.True(RunUntil(() => ball.bodyType == RigidbodyType2D.Dynamic), "let out");
        Assert.True(ball.gameObject.activeSelf);
        Assert.Equal(1, Triggers(a, "Active"));
        Assert.Equal(1, Triggers(b, "pulse"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void A_piece_leaves_with_its_entry_velocity_spin_and_size_whatever_the_exit_portals_turn(float exitRotation)
    {
        Pair();
        b.transform.localRotationDegrees = exitRotation;
        Start();
        var entry = new Vector2(1.5f, -4f);
        // Falling 1.2 at speed 4 takes 0.3 s, in which the ball drifts 1.5 × 0.3 = 0.45 to the
        // right, so it crosses the middle of the zone.
        var ball = Ball(new Vector2(-0.45f, 1.2f), velocity: entry, gravityScale: 0);
        // Without this the spin would fade on the way and could not be compared with 120 at the
        // end.
        ball.angularDrag = 0;
        ball.angularVelocity = 120;
        ball.transform.localScale = new Vector3(1.2f, 1.2f, 1);

        Assert.True(RunUntil(() => ball.bodyType == RigidbodyType2D.Kinematic), "swallowed");
        Assert.Equal(Vector2.Zero, ball.velocity);
        Assert.True(RunUntil(() => ball.bodyType == RigidbodyType2D.Dynamic), "let out");
        // The velocity is kept in world axes: it is the same (1.5, -4) for each exit rotation and
        // is not turned with the portal.
        Assert.Equal(entry.X, ball.velocity.X, 3);
        Assert.Equal(entry.Y, ball.velocity.Y, 3);
        Assert.Equal(120f, ball.angularVelocity, 1);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), ball.transform.localScale);
    }

    [Fact]
    public void A_piece_reaching_the_partner_while_it_is_used_passes_through_silently()
    {
        Pair();
        Start();
        var sfx = Sounds();
        Ball(new Vector2(0, 1f), velocity: new Vector2(0, -3), gravityScale: 0);
        Assert.True(RunUntil(() => b.Used), "the first suction marks B as used");
        Assert.Equal(1, Count(sfx, "teleport"));

        // At speed 6 without gravity the ball covers 3 units in the 0.5 s that follow, from -3
        // through B at -4 down to about -6.
        var second = Ball(new Vector2(3, -3f), velocity: new Vector2(0, -6), gravityScale: 0);
        Run(0.5f);
        Assert.True(b.Used);
        Assert.True(second.transform.position.Y < -5f, "it fell straight through B");
        Assert.Equal(RigidbodyType2D.Dynamic, second.bodyType);
        // Still the one sound of the first entry: the second ball added none, and the first has
        // not been let out yet.
        Assert.Equal(1, Count(sfx, "teleport"));
        Assert.Equal(0, Triggers(b, "Active"));
        Run(1f);
        Assert.False(b.Used);
    }

    [Fact]
    public void A_block_entering_a_portal_sounds_but_stays_where_it_is()
    {
        Pair();
        var block = Item("""{"kind":"block","size":[0.4,0.4],"position":[0,1.2]}""");
        Start();
        var sfx = Sounds();
        block.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        block.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -2);
        Assert.True(RunUntil(() => Count(sfx, "teleport") > 0, 120), "the entry sounds");
        Run(0.3f);
        // B lies at x = 3, so a block that is still at x = 0 has not been sent across.
        Assert.InRange(block.transform.position.X, -0.01f, 0.01f);
        Assert.True(block.transform.position.Y > -1f, "not sent to B");
        Assert.False(b.Used);
        Assert.Equal(0, Triggers(a, "Active"));
    }

    [Fact]
    public void A_piece_touching_the_zone_with_two_colliders_is_taken_once()
    {
        Pair();
        Start();
        var sfx = Sounds();
        var ball = Ball(new Vector2(0, 1.2f), velocity: new Vector2(0, -3), gravityScale: 0);
        var second = new GameObject("Bump", ball.transform);
        // The same circle as the first collider, so both reach the zone in the same step.
        second.AddComponent<CircleCollider2D>().radius = 0.3f;
        // A ball is Dynamic before it is swallowed too, so the body type alone would end the wait
        // at once; B's pulse shows that the trip is over.
        Assert.True(RunUntil(() => ball.bodyType == RigidbodyType2D.Dynamic && Triggers(b, "pulse") > 0), "let out");
        Run(0.5f);
        // One sound for the entry and one for the exit; taking the second collider as a piece of
        // its own would add more.
        Assert.Equal(2, Count(sfx, "teleport"));
        Assert.Equal(1, Triggers(a, "Active"));
        Assert.Equal(1, Triggers(b, "pulse"));
    }

    [Fact]
    public void Pieces_queued_at_one_portal_leave_one_by_one_at_least_0_2_s_apart()
    {
        Pair();
        Start();
        var one = Ball(new Vector2(3, -4), gravityScale: 0);
        var two = Ball(new Vector2(3.2f, -4), gravityScale: 0);
        // Send is called directly here, so the pieces are first put into the state of swallowed
        // ones: Kinematic and hidden.
        foreach (var p in new[] { one, two })
        {
            p.bodyType = RigidbodyType2D.Kinematic;
            p.gameObject.SetActive(false);
        }
        a.Send(one.transform, Vector3.One, new Vector2(0, -1), 0);
        a.Send(two.transform, Vector3.One, new Vector2(0, -2), 0);
        Assert.Equal(2, b.QueuedCount);

        float? outOne = null, outTwo = null;
        RunUntil(() =>
        {
            // A piece becomes active when it is let out, so the first frame that sees it active
            // gives its exit time.
            if (outOne is null && one.gameObject.activeSelf) outOne = Engine.Clock.time;
            if (outTwo is null && two.gameObject.activeSelf) outTwo = Engine.Clock.time;
            return outTwo is not null;
        });
        Assert.NotNull(outOne);
        Assert.NotNull(outTwo);
        // The small allowance covers float rounding in the difference of two clock times.
        Assert.True(outTwo - outOne >= 0.2f - 1e-4f, $"second left {outTwo - outOne:0.000} s after the first");
        Assert.True(RunUntil(() => two.bodyType == RigidbodyType2D.Dynamic, 10));
        // Each piece leaves with the velocity given in its own Send, so the queue does not mix
        // them up.
        Assert.Equal(-1f, one.velocity.Y, 3);
        Assert.Equal(-2f, two.velocity.Y, 3);
    }

    [Fact]
    public void Resett_makes_a_portal_ignore_entries_for_one_second()
    {
        Pair();
        Start();
        a.Resett();
        // At speed 1 the ball goes from 0.6 to about -0.3 in 0.9 s, straight through A's centre,
        // while A still ignores entries.
        var ball = Ball(new Vector2(0, 0.6f), velocity: new Vector2(0, -1), gravityScale: 0);
        Run(0.9f);
        Assert.Equal(RigidbodyType2D.Dynamic, ball.bodyType);
        Assert.True(a.Used);
        Run(0.2f);
        Assert.False(a.Used);
    }
}
