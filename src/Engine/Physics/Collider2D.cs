/*
 * Turns collider components into Aether fixtures and keeps them in step with their object.
 * Enabling a collider leads to Attach, which picks a body (the nearest rigidbody's, or a new
 * static one), works out the matrix from local to body space and calls the subclass's BuildShapes.
 * That hands outlines to ShapeSink, which makes the fixtures. Scale and offset are baked into
 * them, so a shape setting changes through Rebuild, a Detach followed by an Attach. Contact
 * queries walk the body's contact list and recognise colliders by the fixtures' Tag.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Transform = Tumblo.Engine.Core.Transform;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Tumblo.Engine.Physics;

/// <summary>
/// Base of the colliders. A collider becomes fixtures of the nearest <see cref="Rigidbody2D"/> at or above its
/// object; with no body above, it sits on a static body of its own. Its shape follows the object's scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    bool trigger;
    PhysicsMaterial2D? material;
    Vector2 offsetValue;
    bool effector;

    /// <summary>
    /// Filled by ShapeSink.Add and emptied by Detach. On a shared rigidbody this list is what tells
    /// the collider's fixtures from those of its siblings.
    /// </summary>
    [NonSerialized] internal readonly List<Fixture> fixtures = new();
    /// <summary>
    /// At most one of host and ownBody is set: Attach sets one of them and Detach clears both.
    /// </summary>
    [NonSerialized] internal Rigidbody2D? host;
    [NonSerialized] internal Body? ownBody;
    /// <summary>
    /// live changes at once on enable and disable, while attachedFlag changes only when Attach or
    /// Detach really runs. The two can differ while a WhenUnlocked callback is waiting.
    /// </summary>
    [NonSerialized] internal bool live, attachedFlag;
    [NonSerialized] internal int id;
    [NonSerialized] internal int appliedLayer = -1;
    [NonSerialized] internal int receiverStamp = -1;
    [NonSerialized] internal PhysicsCallbacks receiverFlags;
    [NonSerialized] internal int writtenVersion = -1;
    /// <summary>
    /// The scale the current fixtures were built with. SyncStandalone compares it with the object's
    /// scale to choose between moving the body and rebuilding the shapes.
    /// </summary>
    [NonSerialized] Vector3 builtScale;
    [NonSerialized] internal readonly List<ContactPair> pairs = new();
    /// <summary>
    /// Touching colliders saved by Detach. They count only while lastContactsStep equals the
    /// world's StepIndex.
    /// </summary>
    [NonSerialized] readonly List<Collider2D> lastContacts = new();
    [NonSerialized] int lastContactsStep = -1;
    [NonSerialized] PhysicsWorld2D? world;
    // World bookkeeping: registration order, slot in the layer poll, on a body's descendant, queued for a sync.
    [NonSerialized] internal int seq;
    [NonSerialized] internal int layerSlot = -1;
    [NonSerialized] internal bool foreignFlag, queuedForeign, queuedStatic;
    [NonSerialized] Transform? hookedTf;
    /// <summary>
    /// Kept so that Detach unsubscribes the delegate Attach subscribed, and a later attach needs no
    /// new one.
    /// </summary>
    [NonSerialized] Action? onMoved;

    internal PhysicsWorld2D World => world ??= PhysicsWorld2D.Of(Engine);

    /// <summary>
    /// Drops the cached world so that the copy looks it up again through its own Engine.
    /// </summary>
    protected internal override void OnCloned() { world = null; }

    public bool isTrigger
    {
        get => trigger;
        // IsSensor is set when a fixture is made, so a real change rebuilds; setting the same
        // value costs nothing.
        set { if (trigger != value) { trigger = value; Rebuild(); } }
    }

    /// <summary>Friction and bounciness; null means friction 0.4, bounciness 0.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            // Friction and bounciness don't affect the shape, so existing fixtures are updated in
            // place and contacts are not torn down by a rebuild.
            foreach (var f in fixtures) { f.Friction = friction; f.Restitution = bounciness; }
        }
    }

    public float friction => material?.friction ?? PhysicsMaterial2D.DefaultFriction;
    public float bounciness => material?.bounciness ?? 0f;

    /// <summary>Shape offset in the object's own (scaled) space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { if (offsetValue != value) { offsetValue = value; Rebuild(); } }
    }

    /// <summary>Marks the collider as the one a surface or point effector on its object works through.</summary>
    public bool usedByEffector
    {
        get => effector;
        // No rebuild is needed because the effectors read this flag when they act: the point
        // effector on each Apply, the surface effector on a new contact or when it refreshes its
        // contacts.
        set => effector = value;
    }

    /// <summary>The body this collider is a part of (null when it sits on its own static body).</summary>
    public Rigidbody2D? attachedRigidbody => host is not null && !host.destroyed ? host : null;

    /// <summary>
    /// Unlike attachedRigidbody, this still returns the host after it has been destroyed, until
    /// Detach clears it.
    /// </summary>
    internal Rigidbody2D? attachedRigidbodyRaw => host;

    internal bool IsAttached => attachedFlag;

    /// <summary>The Aether body holding the fixtures (the rigidbody's or the collider's own).</summary>
    internal Body? AetherBody => host?.body ?? ownBody;

    public IReadOnlyList<Fixture> AetherFixtures => fixtures;

    // ----- lifecycle -----

    protected internal override void OnEnable()
    {
        live = true;
        // Zero means no id yet. The id is kept through later disables and enables, and Physics2D
        // sorts overlap results by it.
        if (id == 0) id = World.NewColliderId();
        // The state is tested again inside the callback: if the collider was disabled, destroyed
        // or already attached by the time it runs, nothing happens.
        World.WhenUnlocked(() => { if (live && !attachedFlag && !destroyed) Attach(); });
    }

    protected internal override void OnDisable()
    {
        live = false;
        // When the collider is enabled again before this runs, live is true and the detach is
        // skipped. The pending Attach is skipped too, since attachedFlag is still set, so the old
        // fixtures simply stay.
        World.WhenUnlocked(() => { if (!live) Detach(); });
    }

    /// <summary>Rebuilds the fixtures after a shape setting changed.</summary>
    protected void Rebuild()
    {
        // A detached collider has nothing to rebuild; its next Attach reads the new settings
        // anyway.
        if (!attachedFlag) return;
        World.WhenUnlocked(() => { if (attachedFlag) Reattach(); });
    }

    internal void Reattach()
    {
        Detach();
        // Detach runs in any case, so a collider that was switched off or destroyed meanwhile ends
        // up without fixtures.
        if (live && !destroyed && gameObject.activeInHierarchy) Attach();
    }

    /// <summary>
    /// Expects a detached collider: callers test attachedFlag or call Detach first. Running it
    /// twice would register the collider twice and lose track of the first body.
    /// </summary>
    internal void Attach()
    {
        var w = World;
        var t = transform;
        var rb = PhysicsWorld2D.FindBody(t);
        Body body;
        Matrix3x2 toBody;
        // A rigidbody whose Aether body doesn't exist yet counts as none, and the collider gets a
        // static body instead.
        if (rb is not null && rb.body is not null)
        {
            body = rb.body;
            host = rb;
            rb.attached.Add(this);
            // Only a collider on another object than the body's takes a sequence number and a
            // layer poll slot here. One on the body's own object keeps layerSlot at -1, which
            // Detach reads as nothing to remove.
            if (!ReferenceEquals(rb.gameObject, gameObject))
            {
                foreignFlag = true;
                seq = w.NextSeq();
                layerSlot = w.layerPoll.Add(this, gameObject);
            }
            // System.Numerics applies the left matrix first: local to world, then world to body.
            // With the object at (5, 2), unscaled and unturned, and the body at (3, 2) with angle
            // 0, local (1, 0) becomes world (6, 2) and body (3, 0).
            toBody = t.localToWorldMatrix * InverseBodyPose(body.Position, body.Rotation);
        }
        else
        {
            var p = t.position;
            float angle = t.rotationDegrees * Mathf.Deg2Rad;
            body = w.CreateBody(new AVec(p.X, p.Y), angle, BodyType.Static);
            // The static body carries the collider itself as its Tag, as there is no rigidbody to
            // name.
            body.Tag = this;
            ownBody = body;
            w.JoinLater(body);
            seq = w.NextSeq();
            layerSlot = w.layerPoll.Add(this, gameObject);
            hookedTf = t;
            t.moved += onMoved ??= OnStaticMoved;
            // Records which transform version the body's pose was taken from.
            writtenVersion = t.version;
            toBody = t.localToWorldMatrix * InverseBodyPose(body.Position, body.Rotation);
        }
        // Taken before BuildShapes because the radius scale below comes from it. The larger
        // absolute axis wins, so a scale of (2, -3) gives 3.
        builtScale = t.lossyScale;
        attachedFlag = true;
        w.colliders.Add(this);
        // attachedFlag and the world's list are already set, so if Aether throws, the collider
        // stays attached with the fixtures made up to then, and Detach can still undo everything.
        try { BuildShapes(new ShapeSink(this, body, toBody, MathF.Max(MathF.Abs(builtScale.X), MathF.Abs(builtScale.Y)))); }
        catch (Exception e) { Log.Line($"{GetType().Name} on '{name}' has a shape Aether cannot take: {e.Message}"); }
        // Must follow BuildShapes, as it only reaches fixtures already in the list. The mass
        // refresh comes after them for the same reason.
        ApplyFilter();
        host?.RefreshMass();
        // A sleeping body would otherwise not react to its new shape until something else woke it.
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    internal void Detach()
    {
        // Makes a second call harmless, for example when Reattach follows a detach. The contacts
        // must be collected before attachedFlag is cleared below, since CollectTouching returns an
        // empty list for a detached collider.
        if (!attachedFlag) return;
        var w = World;
        // Contacts of the step just taken stay readable through GetContacts until the next step.
        CollectTouching(lastContacts);
        lastContactsStep = w.StepIndex;
        attachedFlag = false;
        w.colliders.Remove(this);
        if (layerSlot >= 0) { w.layerPoll.Remove(layerSlot); layerSlot = -1; }
        foreignFlag = false;
        if (hookedTf is not null) { hookedTf.moved -= onMoved; hookedTf = null; }
        // Removing the collider's own body takes its fixtures along. A rigidbody's body is shared
        // with other colliders, so there only this collider's fixtures are removed.
        if (ownBody is not null)
        {
            w.world.Remove(ownBody);
            ownBody = null;
        }
        else if (host is not null)
        {
            var b = host.body;
            if (b is not null && b.World is not null)
                foreach (var f in fixtures) if (ReferenceEquals(f.Body, b)) b.Remove(f);
            host.attached.Remove(this);
            // Called after the fixtures are gone, so the mass no longer includes them. A destroyed
            // host is left alone.
            if (!host.destroyed) host.RefreshMass();
        }
        host = null;
        receiverStamp = -1;
        fixtures.Clear();
        w.EndPairsOf(this);
        appliedLayer = -1;
    }

    /// <summary>The object of a collider on its own static body moved: move the body before the next step.</summary>
    void OnStaticMoved()
    {
        // Only queues the move, so several changes to the transform between two steps need not
        // each touch the Aether body.
        if (ownBody is not null) World.QueueStatic(this);
    }

    /// <summary>
    /// Undoes a body pose: translation first, then rotation by the negative angle. A world point
    /// (6, 2) seen from a body at (3, 2) turned by 90 degrees becomes (3, 0) and then (0, -3).
    /// </summary>
    static Matrix3x2 InverseBodyPose(AVec pos, float angle) =>
        Matrix3x2.CreateTranslation(-pos.X, -pos.Y) * Matrix3x2.CreateRotation(-angle);

    internal void SyncStandalone()
    {
        var t = transform;
        // Written before the early returns, so this version counts as handled whichever branch
        // follows.
        writtenVersion = t.version;
        if (ownBody is null) return;
        // The scale is baked into the fixtures, so moving the body can't show a new one. Position
        // and rotation alone are handled below without losing the fixtures.
        if (t.lossyScale != builtScale) { Reattach(); return; }
        var p = t.position;
        // Bodies resting on a static body sleep through its move unless woken.
        for (var e = ownBody.ContactList; e is not null; e = e.Next) e.Other.Awake = true;
        ownBody.SetTransform(new AVec(p.X, p.Y), t.rotationDegrees * Mathf.Deg2Rad);
    }

    internal void ApplyFilter()
    {
        // The clamped layer picks the category bit, so layer 3 gives 1 << 3 = 8. appliedLayer
        // keeps the unclamped value.
        int layer = PhysicsLayers.Clamp(gameObject.layer);
        appliedLayer = gameObject.layer;
        var cat = (Category)(1u << layer);
        var with = (Category)World.Layers.CollisionMask(layer);
        foreach (var f in fixtures)
        {
            // Compared before writing, so fixtures whose filter hasn't changed are left
            // undisturbed.
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    /// <summary>Adds this collider's convex pieces to the sink, in the collider's own local space.</summary>
    private protected abstract void BuildShapes(ShapeSink sink);

    /// <summary>Turns local outlines into fixtures on the body.</summary>
    private protected readonly struct ShapeSink(Collider2D owner, Body body, Matrix3x2 toBody, float radiusScale)
    {
        public float RadiusScale => radiusScale;

        AVec Map(Vector2 local)
        {
            // The matrix already holds the scale, rotation and offset between object and body, so
            // the points that come out are in body units.
            var p = Vector2.Transform(local, toBody);
            return new AVec(p.X, p.Y);
        }

        void Add(Shape shape)
        {
            var f = body.CreateFixture(shape);
            // The Tag is the only way back from an Aether fixture to its collider; contact walks
            // and the Physics2D queries skip fixtures without it.
            f.Tag = owner;
            f.IsSensor = owner.trigger;
            f.Friction = owner.friction;
            f.Restitution = owner.bounciness;
            owner.fixtures.Add(f);
        }

        public void Circle(Vector2 center, float radius)
        {
            // A circle can't be stretched, so its centre goes through the full matrix while the
            // radius takes the single larger scale.
            float r = radius * radiusScale;
            // Written as a negation so that NaN is rejected along with zero and negative radii.
            // The collider then stays attached without a fixture.
            if (!(r > 0)) return;
            Add(new CircleShape(r, 1f) { Position = Map(center) });
        }

        /// <summary>Any simple outline: convex ones become one fixture, others are split into convex pieces.</summary>
        public void Polygon(ReadOnlySpan<Vector2> outline, float skin = 0)
        {
            if (outline.Length < 3) return;
            var v = new Vertices(outline.Length);
            foreach (var p in outline) v.Add(Map(p));
            // Measured after mapping, so a scale of zero on one axis also ends here. A box of
            // 0.001 by 0.0005 has area 5e-7 and is dropped.
            if (MathF.Abs(v.GetSignedArea()) < 1e-6f) return;
            // A mirrored scale, such as x = -1, reverses the winding of the outline. Aether's
            // polygons need counter-clockwise order, so it is restored here.
            v.ForceCounterClockWise();
            // An outline that is convex but has more vertices than Aether allows in one polygon is
            // split as well.
            if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex()) { AddConvex(v, skin); return; }
            var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            foreach (var part in parts)
            {
                // Splitting can leave slivers; they are skipped one by one so that the remaining
                // pieces still become fixtures.
                if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-7f) continue;
                part.ForceCounterClockWise();
                AddConvex(part, skin);
            }
        }

        void AddConvex(Vertices v, float skin)
        {
            var shape = new PolygonShape(v, 1f);
            // With no skin the shape keeps the radius Aether gave it, rather than being set to
            // zero.
            if (skin > 0) shape.Radius = skin;
            Add(shape);
        }

        public void Edge(ReadOnlySpan<Vector2> points, float skin)
        {
            if (points.Length < 2) return;
            Shape shape;
            // Two points make one segment. More make a chain that is not closed, so the last point
            // isn't joined to the first.
            if (points.Length == 2) shape = new EdgeShape(Map(points[0]), Map(points[1]));
            else
            {
                var v = new Vertices(points.Length);
                foreach (var p in points) v.Add(Map(p));
                shape = new ChainShape(v, false);
            }
            if (skin > 0) shape.Radius = skin;
            Add(shape);
        }
    }

    // ----- queries -----

    /// <summary>World bounds of the shape (zero size at the object's position when not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            var b = AetherBody;
            // Covers both a detached collider and an attached one whose outlines were too small to
            // give a fixture.
            if (b is null || fixtures.Count == 0) return new Bounds(transform.position with { Z = 0 }, Vector3.Zero);
            b.GetTransform(out var xf);
            bool any = false;
            AABB all = default;
            // Each child needs its own box because a chain shape has one child per segment. The
            // first box starts the union; starting from the default box would wrongly include the
            // origin.
            foreach (var f in fixtures)
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var box, ref xf, i);
                    if (!any) { all = box; any = true; } else all.Combine(ref box);
                }
            // Extents are half sizes, hence the doubling: a box from (1, 1) to (3, 5) has centre
            // (2, 3), extents (1, 2) and size (2, 4).
            var c = all.Center; var e = all.Extents;
            return new Bounds(new Vector3(c.X, c.Y, 0), new Vector3(e.X * 2, e.Y * 2, 0));
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        var p = new AVec(point.X, point.Y);
        // Aether's edge and chain shapes enclose no area, so an EdgeCollider2D contains no point.
        foreach (var f in fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Colliders touching or overlapping this one after the last step (kept through a switch-off until
    /// the next step). Returns how many were written.</summary>
    public int GetContacts(Collider2D[] results)
    {
        // An attached collider is read afresh. A detached one answers from the list saved by
        // Detach, but only until StepIndex moves on; after that the result is 0.
        var list = attachedFlag ? CollectTouching(scratch) : lastContactsStep == World.StepIndex ? lastContacts : null;
        if (list is null) return 0;
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    public int GetContacts(List<Collider2D> results)
    {
        results.Clear();
        var list = attachedFlag ? CollectTouching(scratch) : lastContactsStep == World.StepIndex ? lastContacts : null;
        if (list is not null) results.AddRange(list);
        return results.Count;
    }

    /// <summary>
    /// Working list shared by GetContacts, IsTouching and IsTouchingLayers. Each call overwrites
    /// it, so results are copied out and the list itself isn't handed to callers.
    /// </summary>
    [NonSerialized] readonly List<Collider2D> scratch = new();

    /// <summary>Fills <paramref name="into"/> with the colliders whose fixtures touch this one's now, each once.</summary>
    internal List<Collider2D> CollectTouching(List<Collider2D> into)
    {
        into.Clear();
        var body = AetherBody;
        if (body is null || !attachedFlag) return into;
        // The list belongs to the whole body, so on a rigidbody it also holds contacts of sibling
        // colliders. Those have this collider's Tag on neither side and give null below.
        for (var e = body.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            object? other = ReferenceEquals(c.FixtureA.Tag, this) ? c.FixtureB.Tag : ReferenceEquals(c.FixtureB.Tag, this) ? c.FixtureA.Tag : null;
            // A concave collider has several fixtures and can have several contacts with the same
            // neighbour, which is still listed once.
            if (other is Collider2D oc && !into.Contains(oc)) into.Add(oc);
        }
        return into;
    }

    /// <summary>Contact points with solid colliders now touching this one; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        var body = AetherBody;
        if (body is null || !attachedFlag) return 0;
        int n = 0;
        // Stops once the array is full: with room for 3 and two contacts of two points each, both
        // points of the first and one of the second are written.
        for (var e = body.ContactList; e is not null && n < results.Length; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            bool mineA = ReferenceEquals(c.FixtureA.Tag, this), mineB = ReferenceEquals(c.FixtureB.Tag, this);
            if (!mineA && !mineB) continue;
            var other = (mineA ? c.FixtureB.Tag : c.FixtureA.Tag) as Collider2D;
            if (other is null) continue;
            c.GetWorldManifold(out var normal, out var pts);
            // Aether's normal points from fixture A to fixture B. Flipping it when this collider
            // is A makes it point from the other collider towards this one in both cases.
            var nrm = mineA ? -normal : normal;
            // Relative velocity is the other body's minus this one's, from linear velocities only,
            // without the part due to spin. Falling at (0, -5) onto a resting body gives (0, 5).
            var va = body.LinearVelocity;
            var vb = other.AetherBody?.LinearVelocity ?? AVec.Zero;
            for (int i = 0; i < c.Manifold.PointCount && n < results.Length; i++)
            {
                results[n++] = new ContactPoint2D
                {
                    point = new Vector2(pts[i].X, pts[i].Y), normal = new Vector2(nrm.X, nrm.Y),
                    collider = other, otherCollider = this, rigidbody = other.attachedRigidbody, otherRigidbody = attachedRigidbody,
                    relativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y),
                };
            }
        }
        return n;
    }

    public bool IsTouching(Collider2D other) => CollectTouching(scratch).Contains(other);

    public bool IsTouchingLayers(int layerMask = -1)
    {
        // The default mask of -1 has all bits set, so any touching collider counts.
        foreach (var o in CollectTouching(scratch))
            if ((layerMask & (1 << PhysicsLayers.Clamp(o.gameObject.layer))) != 0) return true;
        return false;
    }
}

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, optionally with rounded corners.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;
    float radius;

    public Vector2 size
    {
        get => sizeValue;
        set { if (sizeValue != value) { sizeValue = value; Rebuild(); } }
    }

    /// <summary>Rounds the corners by this radius (the box grows by it on every side).</summary>
    public float edgeRadius
    {
        get => radius;
        set { if (radius != value) { radius = value; Rebuild(); } }
    }

    /// <summary>
    /// Corners are offset plus or minus half the size: size (2, 1) at offset (0, 1) spans (-1, 0.5)
    /// to (1, 1.5). A negative size only reverses the winding, which Polygon corrects, and a zero
    /// side gives no fixture.
    /// </summary>
    private protected override void BuildShapes(ShapeSink sink)
    {
        var h = sizeValue * 0.5f;
        var o = offset;
        ReadOnlySpan<Vector2> corners = [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
        // The corners are scaled by the matrix, but the skin is applied after it and so has to be
        // scaled here.
        sink.Polygon(corners, radius * sink.RadiusScale);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;

    /// <summary>Radius before scale; the larger of the object's x and y scale applies.</summary>
    public float radius
    {
        get => radiusValue;
        set { if (radiusValue != value) { radiusValue = value; Rebuild(); } }
    }

    /// <summary>
    /// A radius of 0.5 under a scale of (2, 3) becomes 1.5, still a circle.
    /// </summary>
    private protected override void BuildShapes(ShapeSink sink) => sink.Circle(offset, radiusValue);
}

/// <summary>One or more closed outlines; concave ones are split into convex fixtures.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>
    /// Starts as a unit square. Arrays are cloned on the way in and out, so editing a returned
    /// array changes nothing until it is set again.
    /// </summary>
    List<Vector2[]> paths = [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]];

    public int pathCount
    {
        get => paths.Count;
        set
        {
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add([]);
            Rebuild();
        }
    }

    /// <summary>The first outline.</summary>
    public Vector2[] points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : [];
        set => SetPath(0, value);
    }

    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    public void SetPath(int index, Vector2[] outline)
    {
        // An index past the end fills the gap with empty outlines: index 2 on a collider with one
        // path leaves three, the middle one empty. BuildShapes skips the empty ones.
        ArgumentNullException.ThrowIfNull(outline);
        while (paths.Count <= index) paths.Add([]);
        paths[index] = (Vector2[])outline.Clone();
        Rebuild();
    }

    public int GetTotalPointCount() => paths.Sum(p => p.Length);

    private protected override void BuildShapes(ShapeSink sink)
    {
        var o = offset;
        // Outlines are built independently, so one lying inside another adds more solid area and
        // does not cut a hole.
        foreach (var path in paths)
        {
            if (path.Length < 3) continue;
            var shifted = new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++) shifted[i] = path[i] + o;
            sink.Polygon(shifted);
        }
    }
}

/// <summary>An open line: one segment for two points, a chain for more.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] pts = [new(-0.5f, 0), new(0.5f, 0)];
    float radius;

    public Vector2[] points
    {
        get => (Vector2[])pts.Clone();
        set { ArgumentNullException.ThrowIfNull(value); pts = (Vector2[])value.Clone(); Rebuild(); }
    }

    public int pointCount => pts.Length;

    /// <summary>
    /// Zero for an empty array as well as for a single point; in both cases Edge makes no fixture.
    /// </summary>
    public int edgeCount => Math.Max(0, pts.Length - 1);

    public float edgeRadius
    {
        get => radius;
        set { if (radius != value) { radius = value; Rebuild(); } }
    }

    private protected override void BuildShapes(ShapeSink sink)
    {
        var o = offset;
        var shifted = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) shifted[i] = pts[i] + o;
        // Fewer than two points are accepted here and simply yield nothing.
        sink.Edge(shifted, radius * sink.RadiusScale);
    }
}
