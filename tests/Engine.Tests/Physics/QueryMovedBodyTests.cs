/*
 * Drops a ball onto a plate and asks the world queries for it after each frame, both in flight and
 * at rest. A query that still used the starting place at y = 3 would soon miss it.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

/// <summary>World queries see a body where it is now, not where it was when its collider joined the world.</summary>
[Collection("Engine")]
public sealed class QueryMovedBodyTests
{
    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_ball_that_fell_onto_a_plate_is_found_where_it_lies(RigidbodyType2D plate)
    {
        using var s = new PhysicsScene();
        s.Box("Plate", Vector2.Zero, new Vector2(2, 0.3f), plate);
        var rb = s.Ball("Ball", new Vector2(0, 3f), 0.3f).GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 90; i++)
        {
            s.Frames(1);
            Assert.Equal("Ball", Physics2D.OverlapPoint(rb.position)?.name);
        }
        // The plate top is at 0.15 and the radius is 0.3, so the ball rests at about 0.45.
        Assert.InRange(rb.position.Y, 0.4f, 0.5f);
        var box = Physics2D.OverlapBoxAll(new Vector2(0, 0.35f), new Vector2(1, 0.3f), 0).Select(c => c.name);
        Assert.Contains("Ball", box);
        Assert.Contains("Ball", Physics2D.OverlapCircleAll(new Vector2(0.5f, 0.45f), 0.25f).Select(c => c.name));
    }
}
