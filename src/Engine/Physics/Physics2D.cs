/*
 * Answers overlap and ray queries against the current engine's physics world and passes gravity,
 * layer rules and manual steps on to it. Overlap calls build a small box or a test shape and go
 * through Query, which takes candidates from Aether's broad phase and confirms each with an exact
 * test. Rays go through Cast. Both join waiting bodies to the world first, filter by layer mask
 * and map fixtures back to colliders by their Tag.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace Tumblo.Engine.Physics;

/// <summary>World queries and settings of the current engine's physics. Queries see triggers too.</summary>
public static class Physics2D
{
    /// <summary>
    /// Masks hold one bit per layer, so this is bit 2, value 4. The default mask is its complement
    /// and leaves out just that layer, while -1 has every bit set.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up on each use, so the calls follow whichever world is current.
    /// </summary>
    static PhysicsWorld2D W => PhysicsWorld2D.Current;

    public static Vector2 gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.Layers.GetIgnoreLayerCollision(layer1, layer2);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.Layers.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>Layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => (int)W.Layers.CollisionMask(layer);

    /// <summary>Runs one step now (tools and tests; the engine steps by itself).</summary>
    public static void Simulate(float step) => W.Step(step);

    /// <summary>
    /// Layer 3 is bit 8, so masks 8 and 12 match and 4 doesn't. The test is for non-zero because
    /// bit 31 makes the result negative.
    /// </summary>
    static bool InMask(Collider2D c, int mask) => (mask & (1 << PhysicsLayers.Clamp(c.gameObject.layer))) != 0;

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        // With a limit of 1 the search ends at the first match, so among several overlapping
        // colliders the one returned depends on the broad phase's order, not on the id.
        var found = new List<Collider2D>(1);
        // The tiny box only finds candidates near the point; TestPoint then decides.
        Query(new AABB(new AVec(point.X, point.Y), 0.0002f, 0.0002f), layerMask, found, 1,
            (f, _) => { var p = new AVec(point.X, point.Y); return f.TestPoint(ref p); });
        return found.Count > 0 ? found[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>();
        Query(new AABB(new AVec(point.X, point.Y), 0.0002f, 0.0002f), layerMask, found, int.MaxValue,
            (f, _) => { var p = new AVec(point.X, point.Y); return f.TestPoint(ref p); });
        return found.ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>(1);
        OverlapShape(new CircleShape(radius, 1f), new ATransform(new AVec(point.X, point.Y), 0f), layerMask, found, 1);
        return found.Count > 0 ? found[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>();
        OverlapShape(new CircleShape(radius, 1f), new ATransform(new AVec(point.X, point.Y), 0f), layerMask, found, int.MaxValue);
        return found.ToArray();
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>(1);
        OverlapShape(Box(size), new ATransform(new AVec(point.X, point.Y), angle * Mathf.Deg2Rad), layerMask, found, 1);
        return found.Count > 0 ? found[0] : null;
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>();
        OverlapShape(Box(size), new ATransform(new AVec(point.X, point.Y), angle * Mathf.Deg2Rad), layerMask, found, int.MaxValue);
        return found.ToArray();
    }

    static PolygonShape Box(Vector2 size)
    {
        // Half sizes are made positive and kept at 0.0005 or more, so a flat box still forms a
        // valid polygon: size (0, 2) gives half sizes 0.0005 and 1.
        float hx = MathF.Max(Math.Abs(size.X) * 0.5f, 0.0005f), hy = MathF.Max(Math.Abs(size.Y) * 0.5f, 0.0005f);
        return new PolygonShape(new Vertices([new AVec(-hx, -hy), new AVec(hx, -hy), new AVec(hx, hy), new AVec(-hx, hy)]), 1f);
    }

    static void OverlapShape(Shape shape, ATransform xf, int layerMask, List<Collider2D> found, int max)
    {
        // The shape is never put on a body; its pose exists only in xf. Its bounds pick
        // candidates, and TestOverlap then compares the true outlines, using the pose each
        // fixture's body has now.
        shape.ComputeAABB(out var box, ref xf, 0);
        Query(box, layerMask, found, max, (f, child) =>
        {
            f.Body.GetTransform(out var bxf);
            return Collision.TestOverlap(shape, 0, f.Shape, child, ref xf, ref bxf);
        });
    }

    static void Query(AABB box, int layerMask, List<Collider2D> found, int max, Func<Fixture, int, bool> test)
    {
        // Collider2D.Attach hands new static bodies to JoinLater, so they are joined here to let a
        // query see colliders enabled since the last step.
        W.JoinBodies();
        W.world.QueryAABB(f =>
        {
            // Returning true tells Aether to go on. The Contains test keeps a collider with
            // several fixtures from being listed twice.
            if (f.Tag is not Collider2D c || !InMask(c, layerMask) || found.Contains(c)) return true;
            // The fixture's box from its body's pose now: the proxy box Aether keeps for it is not moved with the body.
            f.Body.GetTransform(out var bodyXf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var fb, ref bodyXf, child);
                if (!AABB.TestOverlap(ref fb, ref box)) continue;
                // One overlapping child is enough, so the other segments of a chain need no test.
                if (test(f, child)) { found.Add(c); break; }
            }
            // False ends the broad phase search as soon as the limit is reached.
            return found.Count < max;
        }, ref box);
        // Aether's broad phase visits in tree order; sort for a stable answer.
        if (found.Count > 1) found.Sort(static (x, y) => x.id.CompareTo(y.id));
    }

    /// <summary>The first collider along the ray from <paramref name="origin"/> (colliders the ray starts inside are not seen).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // A miss gives the default value rather than an exception.
        var hits = Cast(origin, direction, distance, layerMask, all: false);
        return hits.Count > 0 ? hits[0] : default;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Cast(origin, direction, distance, layerMask, all: true).ToArray();

    static List<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool all)
    {
        var hits = new List<RaycastHit2D>();
        float len = direction.Length();
        // A direction without length can't be normalised, so it hits nothing. Otherwise its length
        // doesn't matter: (0, 5) casts the same ray as (0, 1).
        if (len < 1e-9f) return hits;
        var dir = direction / len;
        // The end point must be finite: infinity times a zero component of the direction would be
        // NaN.
        if (float.IsInfinity(distance) || distance > 10000f) distance = 10000f;
        if (distance <= 0) return hits;
        var p1 = new AVec(origin.X, origin.Y);
        var end = origin + dir * distance;
        var p2 = new AVec(end.X, end.Y);
        W.JoinBodies();
        W.world.RayCast((f, point, normal, fraction) =>
        {
            // In Aether's ray callback, -1 ignores this fixture and carries on with the ray
            // unchanged.
            if (f.Tag is not Collider2D c || !InMask(c, layerMask)) return -1f;
            // The fraction refers to the capped distance: 0.25 of 20 is 5, and 0.001 of an
            // unlimited ray is 10.
            var hit = new RaycastHit2D
            {
                collider = c, point = new Vector2(point.X, point.Y), normal = new Vector2(normal.X, normal.Y),
                fraction = fraction, distance = fraction * distance,
            };
            // Returning 1 keeps the ray at full length, so every matching fixture is reported. A
            // collider made of several fixtures can therefore appear more than once.
            if (all) { hits.Add(hit); return 1f; }
            hits.Clear();
            hits.Add(hit);
            // Cuts the ray off at this hit, so any later report is nearer and replaces it.
            // Fixtures arrive in no distance order, so the first one reported needn't be the
            // closest.
            return fraction;
        }, p1, p2);
        // Matters for RaycastAll only, as the single cast keeps one hit; it puts the nearest
        // first.
        if (hits.Count > 1) hits.Sort(static (x, y) => x.fraction.CompareTo(y.fraction));
        return hits;
    }
}
