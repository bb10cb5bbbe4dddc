/*
 * Checks the links between physics, drawing and particles in a PhysicsScene. Physics advances in
 * fixed steps while frames can fall between them, so RenderRegistry asks its poseSource for a
 * matrix blended from a body's last two steps, and objects without such a blend draw at their
 * transform. The particle tests fire a burst at a box and check both sides of the hit: the box's
 * motion and the particles' return. Scenes are disposed at the end of each test.
 */
using System.Numerics;
using Tumblo.Engine.Tests.Physics;

namespace Tumblo.Engine.Tests.Rendering;

[Collection("Engine")]
public class PhysicsLinkTests
{
    /// <summary>
    /// The translation of a Matrix3x2 is in its third row; this is where the object's own origin is
    /// drawn.
    /// </summary>
    static Vector2 Origin(Matrix3x2 m) => new(m.M31, m.M32);

    /// <summary>A weightless box sliding right at 10 m/s and turning at 90°/s, with a child sprite 1 m to its right.</summary>
    static (PhysicsScene s, Rigidbody2D rb, SpriteRenderer child) SlidingBox()
    {
        var s = new PhysicsScene();
        s.World.Gravity = Vector2.Zero;
        var box = s.Box("Box", Vector2.Zero);
        box.AddComponent<SpriteRenderer>();
        var rb = box.GetComponent<Rigidbody2D>()!;
        // With a step of 0.02 s the box moves about 0.2 m and turns about 1.8° a step, enough to
        // tell the two poses apart.
        rb.velocity = new Vector2(10, 0);
        rb.angularVelocity = 90;
        var child = new GameObject("Label", box.transform, true);
        // Placed off the centre, the child reveals the parent's blended angle as well as its
        // blended position.
        child.transform.localPosition = new Vector3(1, 0, 0);
        return (s, rb, child.AddComponent<SpriteRenderer>());
    }

    [Theory]
    [InlineData(0.005f, 0.25f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.015f, 0.75f)]
    public void BodiesDrawBlendedBetweenTheirLastTwoSteps(float partDelta, float blend)
    {
        var (s, rb, child) = SlidingBox();
        using var _ = s;
        var reg = RenderRegistry.Of(s.Engine);
        // Two full steps are needed before there are two moved poses to blend.
        s.Engine.Tick(0.02f);
        s.Engine.Tick(0.02f);
        // 0 gives the pose before the latest step and 1 the latest. Reading them before the
        // partial tick is fine, as that tick runs no step.
        var (prev, prevDeg) = rb.InterpolatedPose(0);
        var (last, lastDeg) = rb.InterpolatedPose(1);
        Assert.True(last.X - prev.X > 0.15f, "the box moved between the steps");
        s.Engine.Tick(partDelta);
        Assert.Equal(2, s.World.StepIndex);
        // The blend is the leftover time as a share of the step: 0.005 / 0.02 = 0.25.
        Assert.Equal(blend, s.Engine.Clock.fixedInterpolation, 3);
        Assert.IsType<PhysicsLinks>(reg.poseSource);

        var m = reg.DrawMatrix(rb.transform, s.Engine.Clock.fixedInterpolation);
        // For a blend of 0.5, positions near 0.2 and 0.4 draw at about 0.3, so the drawing trails
        // the latest step by part of a step.
        var expected = Vector2.Lerp(prev, last, blend);
        Assert.Equal(expected.X, Origin(m).X, 3);
        Assert.Equal(expected.Y, Origin(m).Y, 3);
        // The transform itself stays at the latest step; only the drawing is blended.
        Assert.Equal(last.X, rb.transform.position.X, 4);

        // The child follows the blended pose, turned by the blended angle.
        float deg = prevDeg + (lastDeg - prevDeg) * blend;
        var childAt = Origin(reg.DrawMatrix(child.transform, blend));
        // The child sits 1 m along the parent's x axis, so its offset is the unit vector at the
        // blended angle.
        var want = expected + new Vector2(MathF.Cos(deg * Mathf.Deg2Rad), MathF.Sin(deg * Mathf.Deg2Rad));
        Assert.Equal(want.X, childAt.X, 3);
        Assert.Equal(want.Y, childAt.Y, 3);
    }

    [Fact]
    public void ObjectsWithoutAMovingBodyOrMovedByHandDrawWhereTheyStand()
    {
        var (s, rb, _) = SlidingBox();
        using var _s = s;
        var wall = s.Box("Wall", new Vector2(5, 5), type: RigidbodyType2D.Static);
        var plain = new GameObject("Plain");
        plain.transform.position = new Vector3(-3, 2, 0);
        plain.AddComponent<SpriteRenderer>();
        var reg = RenderRegistry.Of(s.Engine);
        s.Engine.Tick(0.02f);
        s.Engine.Tick(0.02f);
        // Half a step is left over, so a moving body would be blended here; the plain object and
        // the static wall must not be.
        s.Engine.Tick(0.01f);
        Assert.Equal(new Vector2(-3, 2), Origin(reg.DrawMatrix(plain.transform, 0.5f)));
        Assert.Equal(new Vector2(5, 5), Origin(reg.DrawMatrix(wall.transform, 0.5f)));

        // A teleport after the step is drawn at once, not blended from the old poses.
        rb.transform.position = new Vector3(-4, -4, 0);
        var at = Origin(reg.DrawMatrix(rb.transform, 0.5f));
        Assert.Equal(-4f, at.X, 4);
        Assert.Equal(-4f, at.Y, 4);
    }

    [Fact]
    public void APoseSourceSetByHandIsKept()
    {
        using var s = new PhysicsScene();
        var reg = RenderRegistry.Of(s.Engine);
        var own = new FixedPose();
        reg.poseSource = own;
        // The physics link is installed without the tests asking for it, so frames have to run to
        // show that it doesn't replace a source already set.
        s.Frames(2);
        Assert.Same(own, reg.poseSource);
    }

    sealed class FixedPose : IDrawPoseSource
    {
        public Matrix3x2 DrawMatrix(Transform t, float fixedInterpolation) => Matrix3x2.Identity;
    }

    /// <summary>A burst fired right at a weightless box 3 m away, through a trigger zone on the way.</summary>
    static (PhysicsScene s, Rigidbody2D box, ParticleSystem fx) BurstAtABox(bool collide, float force)
    {
        var s = new PhysicsScene();
        s.World.Gravity = Vector2.Zero;
        var box = s.Box("Box", new Vector2(3, 0)).GetComponent<Rigidbody2D>()!;
        s.Zone("Zone", new Vector2(1.5f, 0), new Vector2(0.5f, 3));
        // Kept inactive until it is configured, so that the burst at time 0 uses these settings.
        var go = new GameObject("fx", null!, false);
        go.transform.rotationDegrees = -90; // the cone opens along the object's up axis: turn it to +x
        var fx = go.AddComponent<ParticleSystem>();
        fx.shape = ParticleShape.Point;
        fx.rateOverTime = 0;
        fx.loop = false;
        fx.bursts.Add(new Burst(0, 40));
        fx.startSpeed = 15;
        // Long enough to outlast the frames run by the test, which expects all 40 particles to be
        // alive.
        fx.startLifetime = 2;
        fx.collisionEnabled = collide;
        fx.collisionForce = force;
        fx.bounce = 0.5f;
        go.SetActive(true);
        return (s, box, fx);
    }

    [Theory]
    [InlineData(true, 20f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 20f, false)]
    public void AParticleBurstPushesTheBoxItHits(bool collide, float force, bool pushed)
    {
        var (s, box, fx) = BurstAtABox(collide, force);
        using var _ = s;
        s.Frames(30);
        Assert.Equal(pushed, box.velocity.X > 0.05f);
        if (!pushed) Assert.Equal(3f, box.position.X, 3);

        // Larger than the burst, so only the first n entries are particles; the rest are empty and
        // would fail the checks on velocity and position.
        var parts = new Particle[64];
        int n = fx.GetParticles(parts);
        Assert.Equal(40, n);
        if (collide)
        {
            // Bounced off the box's near face (x = 2.5) and flew back through the trigger.
            for (int i = 0; i < n; i++)
            {
                Assert.True(parts[i].velocity.X < 0, "bounced back");
                // The face is taken from the box's present position, since a pushed box has moved
                // on; 0.5 is half its width and 0.02 a small allowance.
                Assert.True(parts[i].position.X < box.position.X - 0.5f + 0.02f, "never inside the box");
            }
        }
        else Assert.All(parts.Take(n), p => Assert.True(p.position.X > 4, "flew through"));
    }
}
