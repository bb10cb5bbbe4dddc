using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// What drawing needs from physics, for one engine: bodies drawn between their last two stepped poses, and
/// particles that hit colliders and push the bodies behind them. Installed by itself (see <see cref="Ensure"/>)
/// once the engine has both a physics world and the drawing or particle services; a pose source or collision
/// world set by hand is left alone.
/// </summary>
public sealed class PhysicsLinks : IDrawPoseSource, IParticleCollisionWorld
{
    readonly PhysicsWorld2D physics;

    // Raycast state, kept in fields so the Aether callback is one delegate made once.
    readonly RayCastReportFixtureDelegate report;
    int rayMask;
    bool rayHit;
    Vector2 rayPoint, rayNormal;
    Collider2D? rayCollider;

    PhysicsLinks(PhysicsWorld2D physics)
    {
        this.physics = physics;
        report = Report;
    }

    /// <summary>The links of <paramref name="engine"/>'s physics world, or null while it has none.</summary>
    public static PhysicsLinks? Of(GameEngine engine)
    {
        var world = engine.GetService<PhysicsWorld2D>();
        if (world is null) return null;
        var links = engine.GetService<PhysicsLinks>();
        if (links is null || links.physics != world)
        {
            links = new PhysicsLinks(world);
            engine.SetService(links);
        }
        return links;
    }

    /// <summary>Points the render registry's pose source and the particle simulator's collision world at the
    /// physics world when both sides exist and nothing else was set. Runs at the start of every frame.</summary>
    public static void Ensure(GameEngine engine)
    {
        var reg = engine.GetService<RenderRegistry>();
        var sim = engine.GetService<ParticleSimulator>();
        bool wantPose = reg is not null && reg.poseSource is null;
        bool wantHits = sim is not null && sim.collisionWorld is null && engine.GetService<IParticleCollisionWorld>() is null;
        if (!wantPose && !wantHits) return;
        var links = Of(engine);
        if (links is null) return;
        if (wantPose) reg!.poseSource = links;
        if (wantHits) sim!.collisionWorld = links;
    }

    // ----- drawing poses -----

    /// <summary>The transform's matrix moved along with its body from the latest step back to the blended pose.
    /// Objects without a moving body, and a body's object moved by hand since the step, draw as they stand.</summary>
    public Matrix3x2 DrawMatrix(Transform t, float fixedInterpolation)
    {
        var m = t.localToWorldMatrix;
        var rb = MovingBodyOf(t);
        if (rb is null) return m;
        var (cur, curDeg) = rb.InterpolatedPose(1f);
        var (at, atDeg) = rb.InterpolatedPose(fixedInterpolation);
        if (at == cur && atDeg == curDeg) return m;
        var bt = rb.transform;
        if (Vector2.DistanceSquared(bt.position.XY(), cur) > 1e-8f || MathF.Abs(Mathf.DeltaAngle(bt.rotationDegrees, curDeg)) > 1e-3f)
            return m;
        // world → the body's frame at the latest step → the world at the blended pose.
        var delta = Matrix3x2.CreateTranslation(-cur)
                    * Matrix3x2.CreateRotation((atDeg - curDeg) * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(at);
        return m * delta;
    }

    /// <summary>The nearest dynamic or kinematic body at or above <paramref name="t"/>.</summary>
    static Rigidbody2D? MovingBodyOf(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var rb = x.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return rb.bodyType == RigidbodyType2D.Static ? null : rb;
        }
        return null;
    }

    // ----- particle collisions -----

    /// <summary>The first solid collider on the segment in the layers of <paramref name="layerMask"/>; triggers
    /// are flown through. <paramref name="body"/> is the hit collider's rigidbody (null for a static collider).</summary>
    public bool Raycast(Vector2 from, Vector2 to, int layerMask, out Vector2 point, out Vector2 normal, out object? body)
    {
        point = normal = default;
        body = null;
        if (Vector2.DistanceSquared(from, to) < 1e-12f) return false;
        rayMask = layerMask;
        rayHit = false;
        rayCollider = null;
        physics.AetherWorld.RayCast(report, new AVec(from.X, from.Y), new AVec(to.X, to.Y));
        if (!rayHit) return false;
        point = rayPoint;
        normal = rayNormal;
        body = rayCollider?.attachedRigidbody;
        rayCollider = null;
        return true;
    }

    float Report(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || c.isTrigger || (rayMask & (1 << PhysicsLayers.Clamp(c.gameObject.layer))) == 0) return -1f;
        rayHit = true;
        rayPoint = new Vector2(point.X, point.Y);
        rayNormal = new Vector2(normal.X, normal.Y);
        rayCollider = c;
        return fraction; // keep looking only nearer than this hit
    }

    /// <summary>A force on the body at the hit point for its next step (ignored for anything but a dynamic body).</summary>
    public void Push(object body, Vector2 force, Vector2 point)
    {
        if (body is Rigidbody2D rb && rb != null) rb.AddForceAtPosition(force, point);
    }
}
