/*
 * Checks how Rigidbody2D and the colliders agree with transforms, the clock and the physics step.
 * Each test builds a PhysicsScene, adds boxes or balls, runs frames and compares poses or
 * velocities with values worked out by hand. Data flows both ways: a pose set on a transform
 * reaches the body, and a step writes the body's pose back. Frames are 1/60 s against steps of
 * 0.02 s, so tests that need exactly one step per frame pass 0.02 to RunFrames. The last test
 * replays a scripted level twice to prove that results repeat bit for bit.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

[Collection("Engine")]
public class BodyTests
{
    [Fact]
    public void TimeScaleZeroTakesNoStep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("Ball", new Vector2(0, 3));
        var rec = ball.AddComponent<Recorder>();
        s.Engine.Clock.timeScale = 0;
        s.Frames(120);
        Assert.Equal(0, s.World.StepIndex);
        Assert.Equal(new Vector3(0, 3, 0), ball.transform.position);
        Assert.Empty(rec.Seen);

        s.Engine.Clock.timeScale = 1;
        s.Frames(120);
        // 120 frames are 2 s, or about 100 steps; the bound leaves room for rounding in how frame
        // time is split into steps.
        Assert.True(s.World.StepIndex > 90);
        Assert.Equal(1, rec.Count("CollisionEnter"));
    }

    [Fact]
    public void SwitchingKinematicToDynamicKeepsWhereTheObjectWasMoved()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector2(0, 5), type: RigidbodyType2D.Kinematic);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        s.Frames(10);
        // Ten frames without a change: a kinematic body ignores gravity, so the later fall can
        // only come from the switch to dynamic.
        Assert.Equal(new Vector3(0, 5, 0), ball.transform.position);

        // A held piece is dragged by its transform, then let go in the same frame.
        ball.transform.position = new Vector3(2.5f, 4, 0);
        rb.isKinematic = false;
        // Read before any frame runs, so the body must already have taken the transform's pose
        // instead of its last stepped one.
        Assert.Equal(new Vector2(2.5f, 4), rb.position);
        s.Frames(1);

        Assert.Equal(2.5f, ball.transform.position.X);
        // Frame 11 brings the time to 0.183 s, which completes one more step (the ninth, at 0.18
        // s). One step gives a speed of 9.81 × 0.02 = 0.196 and a drop of about 0.004, so both
        // ranges allow little more than that.
        Assert.InRange(ball.transform.position.Y, 3.98f, 4f);
        Assert.InRange(rb.velocity.Y, -0.5f, -0.1f);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndTheStepWritesThePoseBack()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector2(0, 10));
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        // Without drag the spin stays at 90 degrees per second, so the angle is rate times time.
        rb.angularDrag = 0;
        rb.angularVelocity = 90;
        s.Frames(6); // 5 steps of 0.02 s
        // 90 × 5 × 0.02 = 9 degrees.
        Assert.Equal(9f, box.transform.rotationDegrees, 2);

        box.transform.SetPositionAndRotation(new Vector3(-3, 2, 1), 30);
        s.Frames(6);

        Assert.Equal(-3f, box.transform.position.X, 4);
        Assert.Equal(2f, box.transform.position.Y, 4);
        // The simulation is 2D, so z comes from the transform and must survive the write-back.
        Assert.Equal(1f, box.transform.position.Z);
        // The 30 degrees set by hand plus five more steps of 1.8. The spin survives the teleport.
        Assert.Equal(39f, rb.rotation, 2);
        Assert.Equal(rb.rotation, box.transform.rotationDegrees, 4);
    }

    public static TheoryData<float> GravityScales => new() { 1f, 0f, -1f, 2f, 0.5f };

    [Theory]
    [MemberData(nameof(GravityScales))]
    public void GravityScaleSetsTheFallRateWhateverTheMass(float scale)
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector2(0, 0), new Vector2(2, 2));
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.mass = 7;
        rb.gravityScale = scale;
        // 50 frames of 0.02 s are 1 s of falling, so the speed equals the acceleration, 9.81 ×
        // scale. A mass of 7 would show up here if gravity were applied as a fixed force.
        s.Engine.RunFrames(50, 0.02f);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(0.25f, 4f)]
    public void MassIsTheBodysWhateverItsSizeSoAnImpulseGivesImpulseOverMass(float mass, float side)
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", Vector2.Zero, new Vector2(side, side));
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.mass = mass;
        // Acts at once: the velocity is checked before a frame has run. For example 3 / 0.25 = 12,
        // although that box has sides of 4.
        rb.AddForce(new Vector2(3, 0), ForceMode2D.Impulse);
        Assert.Equal(3f / mass, rb.velocity.X, 3);
        s.Frames(1);
        // With gravity off the speed must be unchanged, so the frame has not reset the mass from
        // the collider's area.
        Assert.Equal(3f / mass, rb.velocity.X, 3);
    }

    [Fact]
    public void ColliderShapeFollowsTheObjectsScale()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Box", new Vector2(0, 3));
        // Scaled after the collider exists, so the shape has to be rebuilt. The box then rests at
        // half its scaled height, 3 / 2 = 1.5.
        box.transform.localScale = new Vector3(2, 3, 1);
        var ball = s.Ball("Ball", new Vector2(4, 3), 0.5f);
        ball.transform.localScale = new Vector3(0.5f, 2, 1);
        s.Frames(120);
        Assert.Equal(1.5f, box.transform.position.Y, 0.03f);
        Assert.Equal(1f, ball.transform.position.Y, 0.03f); // radius × the larger scale
    }

    [Fact]
    public void ChildCollidersWithoutABodyAboveAreStaticAndStayWhereTheyAre()
    {
        using var s = new PhysicsScene();
        var holder = new GameObject("Holder");
        var shelf = new GameObject("Shelf", holder.transform);
        shelf.transform.localPosition = new Vector3(0, 2, 0);
        shelf.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.2f);
        var box = s.Box("Box", new Vector2(0, 4), new Vector2(0.5f, 0.5f));
        s.Frames(90);
        Assert.Null(shelf.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        // The shelf's top is at 2 + 0.1 and the box's half height is 0.25, giving 2.35. Lowering
        // the holder by 1 gives 1.35.
        Assert.Equal(2.35f, box.transform.position.Y, 0.03f);

        // Moving a static collider's object moves its body.
        holder.transform.position = new Vector3(0, -1, 0);
        // The holder has no collider itself, so the move has to reach the shelf's body through the
        // hierarchy, and the resting box has to notice that its support is gone.
        s.Frames(90);
        Assert.Equal(1.35f, box.transform.position.Y, 0.03f);
    }

    [Fact]
    public void ABodyAddedAfterItsCollidersTakesThemOver()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Late");
        go.transform.position = new Vector3(0, 3, 0);
        var col = go.AddComponent<BoxCollider2D>();
        var child = new GameObject("Part", go.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var part = child.AddComponent<CircleCollider2D>();
        Assert.Null(col.attachedRigidbody);
        // Adding the body claims the collider on its own object and the one on the child, both of
        // which existed before it.
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, col.attachedRigidbody);
        Assert.Same(rb, part.attachedRigidbody);
        s.Frames(120);
        Assert.True(go.transform.position.Y < 1, "the body falls with both colliders");
        Assert.Equal(go.transform.TransformPoint(new Vector3(1, 0, 0)).X, child.transform.position.X, 4);

        // Immediate, so the colliders must be without a body on the next line, with no frame in
        // between.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(col.attachedRigidbody);
        Assert.Null(part.attachedRigidbody);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector2(0, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(5, 0);
        // Three steps at 5 units per second put the ball at 0.1, 0.2 and 0.3. Factor 0 gives the
        // step before last, 1 the last one, and 0.5 the middle, 0.25.
        s.Engine.RunFrames(3, 0.02f);
        var (at0, _) = rb.InterpolatedPose(0);
        var (at1, _) = rb.InterpolatedPose(1);
        var (half, _) = rb.InterpolatedPose(0.5f);
        Assert.Equal(0.2f, at0.X, 4);
        Assert.Equal(0.3f, at1.X, 4);
        Assert.Equal(0.25f, half.X, 4);
    }

    [Fact]
    public void KinematicMovePositionCarriesWhatItPushesAndEndsExactlyOnTarget()
    {
        using var s = new PhysicsScene();
        var pusher = s.Box("Pusher", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var rbP = pusher.GetComponent<Rigidbody2D>()!;
        var box = s.Box("Box", new Vector2(1.2f, 0), new Vector2(0.5f, 0.5f));
        box.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        for (int i = 1; i <= 20; i++)
        {
            // A new target for each step, 0.05 further on. Frames of 0.02 s keep one move to one
            // step.
            rbP.MovePosition(new Vector2(0.05f * i, 0));
            s.Engine.RunFrames(1, 0.02f);
        }
        Assert.Equal(1f, pusher.transform.position.X, 5);
        // The motion that carried the body to its target does not stay behind as velocity, or it
        // would drift on after the last move.
        Assert.Equal(Vector2.Zero, rbP.velocity);
        // The pusher's right side ends at 1 + 0.5 = 1.5 and the box's half width is 0.25, so the
        // box must be near 1.75 or beyond; it began at 1.2.
        Assert.True(box.transform.position.X > 1.7f, "the box was pushed");
    }

    [Fact]
    public void SleepWakeAndFrozenRotation()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector2(0, 0));
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.freezeRotation = true;
        rb.AddTorque(100, ForceMode2D.Impulse);
        // The impulse would act at once, so reading 0 here shows that the frozen rotation blocked
        // it.
        Assert.Equal(0, rb.angularVelocity);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        s.Frames(30);
        // Gravity is on and nothing holds the box up, so staying exactly in place for 30 frames
        // means that sleep skipped it.
        Assert.Equal(Vector3.Zero, box.transform.position);
        rb.WakeUp();
        s.Frames(30);
        // Half a second of free fall is about 1.2 units, well past the bound.
        Assert.True(box.transform.position.Y < -0.5f);
        Assert.Equal(0, box.transform.rotationDegrees);
    }

    /// <summary>A small level: boxes stacked unevenly, balls released at scripted frames.</summary>
    static List<(int, int, int)> RunScriptedDrops()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var all = new List<GameObject>();
        // Four columns 0.9 apart in three rows, each row shifted by 0.2 so that boxes rest
        // unevenly. For i = 5: x = -1.5 + 0.9 + 0.2 = -0.4 and y = 0.5 + 1.01 = 1.51. The 0.01 gap
        // keeps rows from overlapping at the start.
        for (int i = 0; i < 12; i++) all.Add(s.Box($"B{i}", new Vector2(-1.5f + (i % 4) * 0.9f + (i / 4) * 0.2f, 0.5f + (i / 4) * 1.01f), new Vector2(0.8f, 1)));
        for (int f = 0; f < 240; f++)
        {
            // The x follows from the frame number, so both runs drop at the same places: -0.87 for
            // frame 10 and 0.17 for frame 90.
            if (f is 10 or 47 or 90) all.Add(s.Ball($"Drop{f}", new Vector2(-1 + f * 0.013f, 6), 0.3f));
            s.Frames(1);
        }
        // Raw float bits are compared, because a tolerance would hide the small differences that
        // grow into different outcomes.
        return all.Select(g => (BitConverter.SingleToInt32Bits(g.transform.position.X), BitConverter.SingleToInt32Bits(g.transform.position.Y),
            BitConverter.SingleToInt32Bits(g.transform.rotationDegrees))).ToList();
    }

    [Fact]
    public void SameScriptedDropsGiveBitIdenticalPoses()
    {
        var first = RunScriptedDrops();
        var second = RunScriptedDrops();
        Assert.Equal(first, second);
        // 12 boxes and 3 balls, each with a pose of its own. This rules out a match in which
        // objects have collapsed onto the same values.
        Assert.Equal(15, first.Distinct().Count());
    }
}
