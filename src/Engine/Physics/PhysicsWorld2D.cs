using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Tumblo.Engine.Core.Transform;

namespace Tumblo.Engine.Physics;

/// <summary>
/// The engine's 2D physics world (one per <see cref="GameEngine"/>, created on first use). Each fixed step:
/// bodies made since the last step join, joints and the objects moved or re-layered since then are synced in,
/// gravity scale and effector forces applied, Aether steps, the bodies that moved write their poses back to the
/// transforms, and the contact messages recorded during the step are delivered. Aether calls back
/// only into this class while it steps; game code runs after the step, so anything it changes is safe.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    public static PhysicsWorld2D Of(GameEngine engine) => engine.GetOrCreateService(static e => new PhysicsWorld2D(e));
    internal static PhysicsWorld2D Current => Of(GameEngine.Current);

    readonly GameEngine engine;
    internal readonly World world;
    Body? ground;
    Vector2 gravity = new(0, -9.81f);
    int layersVersion;

    public PhysicsLayers Layers { get; }

    internal readonly BodyTable bodies = new();
    internal readonly List<Collider2D> colliders = new();
    /// <summary>Bodies, colliders on a body's descendant objects and colliders on their own static bodies.</summary>
    internal readonly LayerPoll layerPoll = new();
    // Moved or re-layered since the last step (their transforms call in; layers are polled): only these are synced.
    readonly List<Rigidbody2D> bodyQueue = new();
    readonly List<Collider2D> foreignQueue = new();
    readonly List<Collider2D> staticQueue = new();
    /// <summary>Order of registration: queued objects are synced in it, as a walk over all of them would.</summary>
    int nextSeq;
    /// <summary>Bodies that need work before the step: gravity scale, frozen axes, kinematic moves.</summary>
    internal readonly List<Rigidbody2D> special = new();
    internal readonly List<HingeJoint2D> joints = new();
    internal readonly List<HingeJoint2D> dirtyJoints = new();
    internal readonly List<PointEffector2D> pointEffectors = new();
    internal int surfaceEffectorCount;
    internal int effectorStamp;

    readonly Dictionary<long, ContactPair> pairs = new();
    readonly List<ContactPair> stayPairs = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<Action> deferred = new();
    int nextColliderId = 1;

    /// <summary>Counts the steps taken; contacts begun in the current step get no stay message yet.</summary>
    public int StepIndex { get; private set; }

    /// <summary>Managed bytes allocated on the stepping thread inside Aether's own step since this world was made:
    /// its continuous collision makes small arrays for every contact it sweeps, and the contacts it reports begin
    /// there. The bench and the garbage tests tell these apart from the rest of a frame.</summary>
    public long StepAllocatedBytes { get; private set; }

    /// <summary>Whether the messages of the step are being delivered right now.</summary>
    bool delivering;

    PhysicsWorld2D(GameEngine engine) : this(engine, PhysicsLayers.LoadDefault()) { }

    internal PhysicsWorld2D(GameEngine engine, PhysicsLayers layers)
    {
        this.engine = engine;
        Layers = layers;
        layersVersion = layers.version;
        world = new World(new AVec(gravity.X, gravity.Y));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        engine.HierarchyChanged += OnHierarchyChanged;
    }

    /// <summary>Uses <paramref name="layers"/> for this engine (tests and tools set layers up in code).</summary>
    public static PhysicsWorld2D Create(GameEngine engine, PhysicsLayers layers)
    {
        if (engine.GetService<PhysicsWorld2D>() is not null) throw new InvalidOperationException("This engine already has a physics world.");
        var w = new PhysicsWorld2D(engine, layers);
        engine.SetService(w);
        engine.AddSystem(w);
        return w;
    }

    public GameEngine Engine => engine;

    public Vector2 Gravity
    {
        get => gravity;
        set { gravity = value; world.Gravity = new AVec(value.X, value.Y); }
    }

    internal AVec AGravity => world.Gravity;

    /// <summary>Aether's world, for tools and benchmarks. Do not add or remove bodies behind the components' back.</summary>
    public World AetherWorld { get { JoinBodies(); return world; } }

    internal bool Locked => world.IsLocked;

    /// <summary>Runs <paramref name="change"/> now, or after the step when Aether is stepping.</summary>
    internal void WhenUnlocked(Action change)
    {
        if (world.IsLocked) deferred.Add(change);
        else change();
    }

    internal int NewColliderId() => nextColliderId++;

    /// <summary>The hidden static body that joints without a connected body hang from.</summary>
    internal Body Ground => ground ??= world.CreateBody(AVec.Zero, 0, BodyType.Static);

    // ----- the step -----

    void IFrameSystem.FixedStep(GameEngine e, float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds with message delivery (the engine calls it per fixed step).</summary>
    public void Step(float dt)
    {
        JoinBodies();
        if (dirtyJoints.Count > 0) RebuildJoints();
        PreStep(dt);
        StepIndex++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { world.Step(dt); }
        catch (Exception ex) { Log.Line($"Physics step failed: {ex}"); }
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        PostStep();
        QueueStays();
        Deliver();
        FlushDeferred();
    }

    void PreStep(float dt)
    {
        if (Layers.version != layersVersion)
        {
            layersVersion = Layers.version;
            foreach (var c in colliders) c.appliedLayer = -1;
            for (int i = 0; i < bodies.count; i++) bodies.owners[i].appliedLayer = -1;
            layerPoll.Forget();
        }
        layerPoll.Poll(this);
        if (bodyQueue.Count > 0) SyncBodies();
        if (foreignQueue.Count > 0) SyncForeign();
        if (staticQueue.Count > 0) SyncStatics();
        var sp = special;
        for (int i = sp.Count - 1; i >= 0; i--) sp[i].PreStep(dt);
        if (pointEffectors.Count > 0)
            foreach (var pe in pointEffectors) pe.Apply();
    }

    void SyncBodies()
    {
        var q = bodyQueue;
        if (q.Count > 1) q.Sort(static (a, b) => a.seq.CompareTo(b.seq));
        for (int i = 0; i < q.Count; i++)
        {
            var rb = q[i];
            rb.queued = false;
            if (!rb.listed) continue;
            if (rb.tf!.version != rb.writtenVersion) rb.SyncFromTransform();
            if (rb.go!.layer != rb.appliedLayer) rb.ApplyLayer();
        }
        q.Clear();
    }

    void SyncForeign()
    {
        var q = foreignQueue;
        if (q.Count > 1) q.Sort(static (a, b) => a.seq.CompareTo(b.seq));
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            c.queuedForeign = false;
            if (c.foreignFlag && c.gameObject.layer != c.appliedLayer) c.ApplyFilter();
        }
        q.Clear();
    }

    void SyncStatics()
    {
        var q = staticQueue;
        if (q.Count > 1) q.Sort(static (a, b) => a.seq.CompareTo(b.seq));
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            c.queuedStatic = false;
            if (c.ownBody is null) continue;
            if (c.transform.version != c.writtenVersion) c.SyncStandalone();
            if (c.gameObject.layer != c.appliedLayer) c.ApplyFilter();
        }
        q.Clear();
    }

    internal int NextSeq() => ++nextSeq;

    // Aether bodies are made in batches, back to back: a step walks every body, sleeping ones included, and bodies
    // spread among the objects, components and colliders built between them cost that walk cache misses.
    Body[] spareBodies = [];
    int spareNext;

    // Bodies made since the last step join Aether's broad phase together when the next step (or a query) needs
    // them: a level build then pays no contact search per body, pieces replaced while building (a collider's own
    // static body before a Rigidbody2D takes it over) never enter the broad phase, and the contacts of the level are
    // made in one go, side by side, instead of strewn among everything else the build makes.
    readonly List<Body> joining = new();

    /// <summary><paramref name="body"/> (disabled) takes part from the next step on, unless its owner has let it go by then.</summary>
    internal void JoinLater(Body body) => joining.Add(body);

    /// <summary>Puts the bodies made since the last step into the broad phase (before stepping and before queries).</summary>
    internal void JoinBodies()
    {
        if (joining.Count == 0 || world.IsLocked) return;
        var js = joining;
        for (int i = 0; i < js.Count; i++)
        {
            var b = js[i];
            if (b.Enabled || !ReferenceEquals(b.World, world)) continue;
            bool wanted = b.Tag switch
            {
                Rigidbody2D rb => rb.live && ReferenceEquals(rb.body, b) && rb.simulated,
                Collider2D c => ReferenceEquals(c.ownBody, b),
                _ => false,
            };
            if (wanted) b.Enabled = true;
        }
        js.Clear();
    }

    /// <summary>What <see cref="World.CreateBody"/> does, on a body from the current batch, left disabled: the owner
    /// hands it to <see cref="JoinLater"/>.</summary>
    internal Body CreateBody(AVec position, float rotation, BodyType type)
    {
        if (spareNext == spareBodies.Length)
        {
            spareBodies = new Body[64];
            for (int i = 0; i < spareBodies.Length; i++) spareBodies[i] = new Body();
            spareNext = 0;
        }
        var body = spareBodies[spareNext];
        spareBodies[spareNext++] = null!;
        body.Position = position;
        body.Rotation = rotation;
        body.BodyType = type;
        body.Enabled = false;
        world.Add(body);
        return body;
    }

    internal void QueueBody(Rigidbody2D rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        bodyQueue.Add(rb);
    }

    internal void QueueStatic(Collider2D c)
    {
        if (c.queuedStatic) return;
        c.queuedStatic = true;
        staticQueue.Add(c);
    }

    internal void QueueLayerCheck(Component owner)
    {
        if (owner is Rigidbody2D rb) { QueueBody(rb); return; }
        var c = (Collider2D)owner;
        if (c.ownBody is not null) QueueStatic(c);
        else if (!c.queuedForeign) { c.queuedForeign = true; foreignQueue.Add(c); }
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.listed) RemoveBody(rb);
        rb.listed = true;
        rb.seq = NextSeq();
        bodies.Add(rb, rb.body!);
        rb.layerSlot = layerPoll.Add(rb, rb.gameObject);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.listed) return;
        rb.listed = false;
        bodies.Remove(rb);
        layerPoll.Remove(rb.layerSlot);
        rb.layerSlot = -1;
    }

    /// <summary>After the step: bodies that moved write their pose back. A body asleep whose last two poses are
    /// already equal is skipped on a look at its Aether body alone (most of a level at rest).</summary>
    void PostStep()
    {
        var t = bodies;
        var natives = t.natives;
        var resting = t.resting;
        var owners = t.owners;
        for (int i = 0; i < t.count; i++)
        {
            var b = natives[i];
            bool still = !b.Awake || b.BodyType == BodyType.Static;
            if (still && resting[i]) continue;
            owners[i].WriteBack();
            resting[i] = still;
        }
        var sp = special;
        for (int i = sp.Count - 1; i >= 0; i--) sp[i].PostStep();
    }

    void FlushDeferred()
    {
        for (int pass = 0; pass < 8 && deferred.Count > 0; pass++)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var a in batch)
            {
                try { a(); }
                catch (Exception ex) { Log.Line($"Physics change after the step failed: {ex}"); }
            }
        }
    }

    // ----- joints -----

    internal void MarkJointDirty(HingeJoint2D j)
    {
        if (!j.dirtyQueued) { j.dirtyQueued = true; dirtyJoints.Add(j); }
    }

    void RebuildJoints()
    {
        var batch = dirtyJoints.ToArray();
        dirtyJoints.Clear();
        foreach (var j in batch) { j.dirtyQueued = false; j.Rebuild(); }
    }

    internal void OnBodyGone(Rigidbody2D rb)
    {
        foreach (var j in joints)
            if (j.native is not null && (ReferenceEquals(j.BodyRigidbody, rb) || ReferenceEquals(j.connectedBody, rb))) { j.DropNative(); MarkJointDirty(j); }
    }

    internal void OnBodyBack(Rigidbody2D rb)
    {
        foreach (var j in joints)
            if (j.native is null && (ReferenceEquals(j.BodyRigidbody, rb) || ReferenceEquals(j.connectedBody, rb))) MarkJointDirty(j);
    }

    // ----- hierarchy -----

    void OnHierarchyChanged(Transform t)
    {
        if (t.destroyed || !t.gameObject.activeInHierarchy) return;
        foreach (var c in t.gameObject.GetComponentsInChildren<Collider2D>())
            if (c.live) c.Reattach();
    }

    /// <summary>The nearest live body at or above <paramref name="t"/>.</summary>
    internal static Rigidbody2D? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.parentT)
        {
            var list = x.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.live) return rb;
        }
        return null;
    }

    // ----- contacts -----

    static long Key(Collider2D a, Collider2D b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return true;
        if (surfaceEffectorCount > 0) SurfaceEffector2D.ApplyTo(contact, ca, cb);
        // Pairs are kept only for objects that handle physics messages; the rest of the pile costs nothing here.
        var listen = ReceiverCallbacks(ca) | ReceiverCallbacks(cb);
        if (listen == PhysicsCallbacks.None) return true;
        long key = Key(ca, cb);
        if (pairs.TryGetValue(key, out var p)) { p.count++; return true; }
        p = ca.id < cb.id ? new ContactPair(ca, cb) : new ContactPair(cb, ca);
        p.count = 1;
        p.key = key;
        p.trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        p.beganStep = StepIndex;
        p.Capture(contact);
        pairs.Add(key, p);
        p.a.pairs.Add(p);
        p.b.pairs.Add(p);
        if ((listen & (p.trigger ? PhysicsCallbacks.TriggerStay : PhysicsCallbacks.CollisionStay)) != 0)
        {
            p.stayIndex = stayPairs.Count;
            stayPairs.Add(p);
        }
        events.Add(new PhysicsEvent(EventKind.Enter, p));
        return true;
    }

    void OnEndContact(Contact contact)
    {
        if (pairs.Count == 0) return;
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        if (!pairs.TryGetValue(Key(ca, cb), out var p)) return;
        if (--p.count <= 0) EndPair(p);
    }

    internal void EndPair(ContactPair p)
    {
        if (p.ended) return;
        p.ended = true;
        pairs.Remove(p.key);
        p.a.pairs.Remove(p);
        p.b.pairs.Remove(p);
        if (p.stayIndex >= 0)
        {
            int last = stayPairs.Count - 1;
            var moved = stayPairs[last];
            stayPairs[p.stayIndex] = moved;
            moved.stayIndex = p.stayIndex;
            stayPairs.RemoveAt(last);
            p.stayIndex = -1;
        }
        events.Add(new PhysicsEvent(EventKind.Exit, p));
    }

    /// <summary>Ends every contact of <paramref name="c"/> (it was switched off, hidden or removed).</summary>
    internal void EndPairsOf(Collider2D c)
    {
        while (c.pairs.Count > 0) EndPair(c.pairs[^1]);
    }

    /// <summary>Messages the collider's object and its body's object handle, cached until either gains or loses a component.</summary>
    static PhysicsCallbacks ReceiverCallbacks(Collider2D c)
    {
        var go = c.gameObject;
        var rb = c.host;
        var bodyGo = rb is not null && !ReferenceEquals(rb.gameObject, go) ? rb.gameObject : null;
        int stamp = go.components.Count + (bodyGo is null ? 0 : bodyGo.components.Count << 16);
        if (stamp == c.receiverStamp) return c.receiverFlags;
        var f = PhysicsCallbackTable.For(go);
        if (bodyGo is not null) f |= PhysicsCallbackTable.For(bodyGo);
        c.receiverStamp = stamp;
        return c.receiverFlags = f;
    }

    void QueueStays()
    {
        var sp = stayPairs;
        for (int i = 0; i < sp.Count; i++)
        {
            var p = sp[i];
            if (p.beganStep != StepIndex) events.Add(new PhysicsEvent(EventKind.Stay, p));
        }
    }

    /// <summary>Delivers queued messages, including those queued by handlers while delivering.</summary>
    internal void Deliver()
    {
        if (delivering || events.Count == 0) return;
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count && i < 1_000_000; i++)
            {
                var ev = events[i];
                var p = ev.pair;
                if (ev.kind == EventKind.Stay && p.ended) continue;
                Send(ev.kind, p, sideA: true);
                Send(ev.kind, p, sideA: false);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    static void Send(EventKind kind, ContactPair p, bool sideA)
    {
        var self = sideA ? p.a : p.b;
        var other = sideA ? p.b : p.a;
        var flag = (p.trigger, kind) switch
        {
            (true, EventKind.Enter) => PhysicsCallbacks.TriggerEnter,
            (true, EventKind.Stay) => PhysicsCallbacks.TriggerStay,
            (true, _) => PhysicsCallbacks.TriggerExit,
            (false, EventKind.Enter) => PhysicsCallbacks.CollisionEnter,
            (false, EventKind.Stay) => PhysicsCallbacks.CollisionStay,
            _ => PhysicsCallbacks.CollisionExit,
        };
        if (self.destroyed) return;
        var go = self.gameObject;
        var rb = self.attachedRigidbodyRaw;
        var bodyGo = rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go) ? rb.gameObject : null;
        bool toGo = go.activeInHierarchy && (PhysicsCallbackTable.For(go) & flag) != 0;
        bool toBody = bodyGo is not null && bodyGo.activeInHierarchy && (PhysicsCallbackTable.For(bodyGo) & flag) != 0;
        if (!toGo && !toBody) return;
        Collision2D? col = p.trigger ? null : p.CollisionFor(kind, sideA);
        if (toGo) SendTo(go, flag, col, other);
        if (toBody) SendTo(bodyGo!, flag, col, other);
    }

    static void SendTo(GameObject go, PhysicsCallbacks flag, Collision2D? col, Collider2D other)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || (PhysicsCallbackTable.For(c) & flag) == 0) continue;
            try
            {
                switch (flag)
                {
                    case PhysicsCallbacks.CollisionEnter: c.OnCollisionEnter2D(col!); break;
                    case PhysicsCallbacks.CollisionStay: c.OnCollisionStay2D(col!); break;
                    case PhysicsCallbacks.CollisionExit: c.OnCollisionExit2D(col!); break;
                    case PhysicsCallbacks.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    case PhysicsCallbacks.TriggerStay: c.OnTriggerStay2D(other); break;
                    case PhysicsCallbacks.TriggerExit: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { Log.Line($"{flag} of {c.GetType().Name} on '{go.name}' failed: {e}"); }
            if (!go.activeInHierarchy) break;
        }
    }
}

internal enum EventKind : byte { Enter, Stay, Exit }

internal readonly record struct PhysicsEvent(EventKind kind, ContactPair pair);

/// <summary>Two colliders in contact (any number of Aether contacts between their fixtures).</summary>
internal sealed class ContactPair(Collider2D a, Collider2D b)
{
    public readonly Collider2D a = a, b = b;
    public long key;
    public int count;
    public bool trigger, ended;
    public int beganStep;
    public int stayIndex = -1;

    // Captured when the contact began, before the solver changed the velocities.
    Vector2 relativeVelocity; // b's velocity minus a's
    Vector2 normal;           // from a towards b
    FixedArray2<AVec> points;
    int pointCount;
    Collision2D? stayA, stayB;

    public void Capture(Contact contact)
    {
        var va = a.AetherBody?.LinearVelocity ?? AVec.Zero;
        var vb = b.AetherBody?.LinearVelocity ?? AVec.Zero;
        relativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        pointCount = trigger ? 0 : contact.Manifold.PointCount;
        if (pointCount > 0)
        {
            contact.GetWorldManifold(out var n, out points);
            if (!ReferenceEquals(contact.FixtureA.Tag, a)) n = -n;
            normal = new Vector2(n.X, n.Y);
        }
    }

    public Collision2D CollisionFor(EventKind kind, bool sideA)
    {
        Collision2D col;
        if (kind == EventKind.Stay)
        {
            col = sideA ? (stayA ??= new Collision2D()) : (stayB ??= new Collision2D());
            Refresh();
        }
        else col = new Collision2D();
        var self = sideA ? a : b;
        var other = sideA ? b : a;
        col.collider = other;
        col.otherCollider = self;
        col.rigidbody = other.attachedRigidbodyRaw;
        col.otherRigidbody = self.attachedRigidbodyRaw;
        var rel = sideA ? relativeVelocity : -relativeVelocity;
        var nrm = sideA ? -normal : normal;
        col.relativeVelocity = rel;
        int n = kind == EventKind.Exit ? 0 : pointCount;
        if (col.points.Length < n) col.points = new ContactPoint2D[n];
        for (int i = 0; i < n; i++)
        {
            col.points[i] = new ContactPoint2D
            {
                point = new Vector2(points[i].X, points[i].Y), normal = nrm, collider = other, otherCollider = self,
                rigidbody = col.rigidbody, otherRigidbody = col.otherRigidbody, relativeVelocity = rel,
            };
        }
        col.contactCount = n;
        return col;
    }

    /// <summary>Re-reads velocities and points for a stay message.</summary>
    void Refresh()
    {
        var ba = a.AetherBody; var bb = b.AetherBody;
        var va = ba?.LinearVelocity ?? AVec.Zero;
        var vb = bb?.LinearVelocity ?? AVec.Zero;
        relativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        if (ba is null) return;
        for (var e = ba.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching) continue;
            bool ab = ReferenceEquals(c.FixtureA.Tag, a) && ReferenceEquals(c.FixtureB.Tag, b), ba2 = ReferenceEquals(c.FixtureA.Tag, b) && ReferenceEquals(c.FixtureB.Tag, a);
            if (!ab && !ba2) continue;
            pointCount = c.Manifold.PointCount;
            if (pointCount > 0)
            {
                c.GetWorldManifold(out var n, out points);
                if (ba2) n = -n;
                normal = new Vector2(n.X, n.Y);
            }
            return;
        }
    }
}
