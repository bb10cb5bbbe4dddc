/*
 * Checks 2D joints, effectors, world queries and compound collider shapes against results worked
 * out by hand. Each test opens its own PhysicsScene, builds a few pieces with its helpers, lets
 * time pass with s.Frames and then compares positions, speeds or query answers within a tolerance.
 * Changes made between two calls of s.Frames, such as removing a hinge or reversing a belt, show
 * that a running world takes them up. The static Physics2D queries take no world argument, so the
 * scene has to exist before they are called.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because scenes set the static Log.Listener and the queries go through the static Physics2D.
/// </summary>
[Collection("Engine")]
public class JointEffectorQueryTests
{
    [Fact]
    public void HingeWithoutConnectedBodyHoldsThePieceAtItsWorldAnchorAndCanBeRemovedAtRunTime()
    {
        using var s = new PhysicsScene();
        var bob = s.Box("Bob", new Vector2(2, 0), new Vector2(0.3f, 0.3f));
        var hinge = bob.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-2, 0); // the world origin
        s.Frames(120);
        // Gravity swings the piece, so its position is not fixed, but its distance from the origin
        // has to stay at the arm length of 2.
        Assert.Equal(2f, bob.transform.position.XY().Length(), 0.02f);
        Assert.Equal(new Vector2(0, 0), hinge.connectedAnchor);
        Assert.NotEqual(0, hinge.jointAngle);

        EngineObject.Destroy(hinge);
        s.Frames(60);
        Assert.True(bob.transform.position.Y < -5, "without the hinge the piece falls");
    }

    [Fact]
    public void HingeMotorDrivesTheJointSpeedAndLimitsStopTheTurn()
    {
        using var s = new PhysicsScene();
        var hub = s.Box("Hub", Vector2.Zero, new Vector2(0.2f, 0.2f), RigidbodyType2D.Static);
        var wheel = s.Ball("Wheel", Vector2.Zero, 0.5f);
        var hinge = hub.AddComponent<HingeJoint2D>();
        hinge.connectedBody = wheel.GetComponent<Rigidbody2D>();
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D { motorSpeed = 90, maxMotorTorque = 1000 };
        // No limits are set yet, so the motor is free to bring the wheel to its full speed before
        // the limits come on.
        s.Frames(30);
        Assert.Equal(90f, hinge.jointSpeed, 0.5f);
        Assert.Equal(90f, wheel.GetComponent<Rigidbody2D>()!.angularVelocity, 0.5f);

        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D { min = -10, max = 60 };
        s.Frames(120);
        // The motor keeps pushing towards the upper limit of 60, so the wheel should be pressed
        // against it; the range leaves room for a small overshoot and a little give. The speed
        // then has to be near 0 although the motor still asks for 90.
        Assert.InRange(hinge.jointAngle, 55f, 63f);
        Assert.Equal(0f, hinge.jointSpeed, 1f);
    }

    [Fact]
    public void HingeReconnectedAtRunTimeHoldsTheNewBody()
    {
        using var s = new PhysicsScene();
        var hook = s.Box("Hook", new Vector2(0, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Static);
        var hinge = hook.AddComponent<HingeJoint2D>();
        var first = s.Box("First", new Vector2(0, -0.5f), new Vector2(0.2f, 0.2f));
        var second = s.Box("Second", new Vector2(1, -0.5f), new Vector2(0.2f, 0.2f));
        hinge.connectedBody = first.GetComponent<Rigidbody2D>();
        s.Frames(10);
        hinge.connectedBody = second.GetComponent<Rigidbody2D>();
        // The second body has been falling freely for ten frames, so the distance to hold is read
        // here and not worked out from its start at (1, -0.5).
        float length = second.transform.position.XY().Length();
        s.Frames(120);
        Assert.True(first.transform.position.Y < -5, "the first body was let go");
        Assert.Equal(length, second.transform.position.XY().Length(), 0.02f);
    }

    [Fact]
    public void SurfaceEffectorCarriesWhatLiesOnIt()
    {
        using var s = new PhysicsScene();
        var belt = s.Ground();
        belt.GetComponent<BoxCollider2D>()!.usedByEffector = true;
        var effector = belt.AddComponent<SurfaceEffector2D>();
        effector.speed = 2;
        var box = s.Box("Box", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        s.Frames(60);
        // The belt has no Rigidbody2D and stays where it is; the box only takes on the surface
        // speed through contact.
        Assert.Equal(2f, box.GetComponent<Rigidbody2D>()!.velocity.X, 0.1f);

        effector.speed = -1;
        s.Frames(60);
        Assert.Equal(-1f, box.GetComponent<Rigidbody2D>()!.velocity.X, 0.1f);

        // With the effector off the belt is an ordinary floor, and friction has to bring the box
        // to rest.
        effector.enabled = false;
        s.Frames(60);
        Assert.Equal(0f, box.GetComponent<Rigidbody2D>()!.velocity.X, 0.05f);
    }

    /// <summary>
    /// The ball lies on the +X side of the centre, so a push away gives sign 1 and a pull inwards
    /// gives -1. No magnitude or a disabled effector must leave it at rest.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 1)]
    [InlineData(-20f, true, -1)]
    [InlineData(0f, true, 0)]
    [InlineData(20f, false, 0)]
    public void PointEffectorPushesBodiesInsideItsZoneAwayFromItsCentre(float magnitude, bool enabled, int sign)
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Blast");
        var circle = zone.AddComponent<CircleCollider2D>();
        circle.radius = 3;
        circle.isTrigger = true;
        circle.usedByEffector = true;
        var pe = zone.AddComponent<PointEffector2D>();
        pe.forceMagnitude = magnitude;
        pe.enabled = enabled;
        var ball = s.Ball("Ball", new Vector2(1, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity the effector is the only thing that moves the ball, so its Y velocity
        // has to stay 0.
        rb.gravityScale = 0;
        s.Frames(10);
        // Rounding to three decimals makes a tiny remainder count as 0, since Math.Sign would turn
        // even 0.00001 into 1.
        Assert.Equal(sign, Math.Sign(MathF.Round(rb.velocity.X, 3)));
        Assert.Equal(0f, rb.velocity.Y, 0.001f);
    }

    [Fact]
    public void OverlapQueriesFindCollidersTriggersIncludedAndHonourTheLayerMask()
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", new Vector2(0, 0), type: RigidbodyType2D.Static);
        var b = s.Zone("B", new Vector2(3, 0), new Vector2(1, 1));
        b.layer = 9;
        var c = new GameObject("C");
        c.transform.position = new Vector3(-3, 0, 0);
        c.AddComponent<CircleCollider2D>().radius = 0.5f;
        s.Frames(1);

        // A is 1 by 1 and reaches from -0.5 to 0.5, so (0.4, 0.4) lies inside it and (0.6, 0)
        // outside.
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f))?.gameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.6f, 0)));
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(3, 0))?.gameObject);
        // The mask has one bit for each layer. 1 << 0 lets through layer 0 only, and B is on layer
        // 9.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0), 1 << 0));
        // The centres are 0.9 apart and the radii add up to 0.95, so the circles overlap by 0.05.
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(-3.9f, 0), 0.45f)?.gameObject);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-3.9f, 0.4f), 0.3f)); // the circle's bounding box, not the circle
        // A query box 1 wide around x = 0.9 has its left edge at 0.4, inside A; around 1.1 the
        // edge is at 0.6 and misses. Turned by 90 degrees the box is only 0.2 wide, so from 0.9 it
        // reaches 0.8 and misses, while from 0.55 it reaches 0.45 and hits.
        Assert.Same(a, Physics2D.OverlapBox(new Vector2(0.9f, 0), new Vector2(1, 0.2f), 0)?.gameObject);
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.1f, 0), new Vector2(1, 0.2f), 0));
        Assert.Null(Physics2D.OverlapBox(new Vector2(0.9f, 0), new Vector2(1, 0.2f), 90));
        Assert.Same(a, Physics2D.OverlapBox(new Vector2(0.55f, 0), new Vector2(1, 0.2f), 90)?.gameObject);
        // The box spans -3.5 to 3.5 and so covers A, B and C. The inverted mask in the next call
        // leaves out layer 9 and with it B.
        Assert.Equal(3, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(7, 1), 0).Length);
        Assert.Equal(2, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(7, 1), 0, ~(1 << 9)).Length);
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithPointNormalAndDistance()
    {
        using var s = new PhysicsScene();
        s.Box("Near", new Vector2(3, 0), type: RigidbodyType2D.Static);
        s.Box("Far", new Vector2(6, 0), type: RigidbodyType2D.Static).layer = 9;
        s.Frames(1);

        // The direction has length 2 on purpose: the distance must come out in world units, 2.5 to
        // the near face at x = 2.5, and not as 1.25 lengths of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.True(hit);
        Assert.Equal("Near", hit.collider!.gameObject.name);
        Assert.Equal(2.5f, hit.point.X, 0.001f);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.Equal(2.5f, hit.distance, 0.001f);

        // The mask takes in layer 9 only, so the ray passes through Near and finds Far behind it.
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, 1 << 9).collider!.gameObject.name);
        // A reach of 2 ends before the face at 2.5, and the ray of the next call points away from
        // both boxes.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Length);
    }

    [Fact]
    public void ConcaveOutlineIsSplitIntoConvexPiecesThatLeaveTheNotchEmpty()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("L");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L: the notch is the upper right quarter.
        poly.points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // No frame has run yet, so the pieces must be there as soon as the points are set and the
        // fixtures are read.
        Assert.True(poly.AetherFixtures.Count >= 2);
        Assert.All(poly.AetherFixtures, f => Assert.True(f.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p
            && p.Vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && p.Vertices.IsConvex()));
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // The outline spans 0 to 2 on both axes, so the centre of its bounds is (1, 1), the inner
        // corner of the L.
        Assert.Equal(new Vector3(1, 1, 0), poly.bounds.center);

        // Dropped into the notch, the ball must land on the base at y = 1 and rest one radius
        // higher, at 1.2. A convex hull around the L would stop it earlier, since its slanted side
        // passes through (1.5, 1.5).
        var ball = s.Ball("Ball", new Vector2(1.5f, 3), 0.2f);
        s.Frames(90);
        Assert.Equal(1.2f, ball.transform.position.Y, 0.03f);
    }

    [Fact]
    public void EdgeChainIsSolidAlongItsWholeLength()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Floor");
        // Two segments meet at (0, -1), and one ball starts above each, so both slopes and the
        // joint between them are put to use.
        go.AddComponent<EdgeCollider2D>().points = [new(-3, 0), new(0, -1), new(3, 0)];
        var left = s.Ball("Left", new Vector2(-2.5f, 1), 0.2f);
        var right = s.Ball("Right", new Vector2(2.5f, 1), 0.2f);
        s.Frames(240);
        // Both roll down into the valley and come to rest side by side on it.
        Assert.InRange(left.transform.position.X, -0.5f, 0);
        Assert.InRange(right.transform.position.X, 0, 0.5f);
        // The chain is lowest at y = -1, so a ball centre at or below that would have gone through
        // it.
        Assert.True(left.transform.position.Y > -1 && right.transform.position.Y > -1);
    }
}
