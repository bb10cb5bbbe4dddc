/*
 * Keeps an Aether body and the object's transform in agreement, in both directions. Create makes
 * or revives the body when the object is enabled; OnDisable only parks it, and OnDestroy removes
 * it from the world. Pose flows from transform to body through SyncFromTransform and back through
 * WriteBack, with writtenVersion telling the two apart. PreStep and PostStep bracket a simulation
 * step to add scaled gravity, requested moves and frozen axes, and UpdateSpecial decides whether a
 * body needs them. Structural changes go through WhenUnlocked, so its callbacks check the state
 * again when they run.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tumblo.Engine.Physics;

/// <summary>
/// A rigid body wrapping one Aether body. Colliders on this object and on descendants without a body of their own
/// are its fixtures. Degrees and degrees per second at the API; moving the object's transform teleports the body,
/// and after each step the body writes its pose back to the transform.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D type = RigidbodyType2D.Dynamic;
    bool simulatedFlag = true;
    float massValue = 1f;
    float gravityScaleValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    RigidbodyConstraints2D constraintFlags;
    CollisionDetectionMode2D detection;
    // Velocity set while the body does not exist yet (inactive object); given to the body when it is made.
    Vector2 startVelocity;
    /// <summary>
    /// Degrees per second, as at the API; Create converts it, so 180 becomes about 3.14 radians per
    /// second.
    /// </summary>
    float startAngularVelocity;

    /// <summary>
    /// Null until the first Create and again after destruction. Disabling keeps it, so a null test
    /// alone does not tell whether the body takes part; live does.
    /// </summary>
    [NonSerialized] internal Body? body;
    [NonSerialized] PhysicsWorld2D? world;
    /// <summary>
    /// True from Create until OnDisable. It drops at once in OnDisable, before the deferred
    /// detaching runs, so other code sees the body as gone straight away.
    /// </summary>
    [NonSerialized] internal bool live;
    /// <summary>
    /// The transform version that the body's pose last matched. A different current version means
    /// something else moved the transform, and the body must be synced before its pose is read.
    /// </summary>
    [NonSerialized] internal int writtenVersion = -1;
    [NonSerialized] internal int appliedLayer = -1;
    [NonSerialized] internal Transform? tf;
    [NonSerialized] internal GameObject? go;
    [NonSerialized] internal readonly List<Collider2D> attached = new();
    /// <summary>
    /// The world scale the fixtures were last built for; SyncFromTransform reattaches the colliders
    /// when the transform's scale differs from it.
    /// </summary>
    [NonSerialized] internal Vector3 builtScale;
    /// <summary>
    /// The two poses that InterpolatedPose blends. A teleport sets both to the same value, so the
    /// drawn object jumps instead of sliding across the gap.
    /// </summary>
    [NonSerialized] Vector2 prevPos, curPos;
    [NonSerialized] float prevAngle, curAngle;
    /// <summary>
    /// inSpecial mirrors membership in World.special; moving and turning hold a pending
    /// MovePosition or MoveRotation until PostStep clears them.
    /// </summary>
    [NonSerialized] bool inSpecial, moving, turning;
    [NonSerialized] Vector2 moveTarget;
    [NonSerialized] float turnTarget;
    /// <summary>
    /// The body's own velocity, set aside in PreStep while a requested move borrows the velocity,
    /// and given back in PostStep.
    /// </summary>
    [NonSerialized] AVec savedVelocity;
    [NonSerialized] float savedAngular;
    /// <summary>
    /// Coordinates that PostStep puts back on a frozen axis. Taken when constraints are set on an
    /// existing body, and again on every SyncFromTransform, so a teleport moves the frozen point
    /// along.
    /// </summary>
    [NonSerialized] Vector2 frozenPosition;
    [NonSerialized] internal int effectorStamp;
    // World bookkeeping: registration order, whether in the body table, queued for a sync, writing its own pose.
    [NonSerialized] internal int seq;
    [NonSerialized] internal int layerSlot = -1;
    [NonSerialized] internal bool listed, queued;
    [NonSerialized] bool writing;
    /// <summary>
    /// The transform whose moved event is subscribed, remembered so that enabling again does not
    /// subscribe twice and OnDestroy unsubscribes from the same one.
    /// </summary>
    [NonSerialized] Transform? hookedTf;
    [NonSerialized] Action? onMoved;

    PhysicsWorld2D World => world ??= PhysicsWorld2D.Of(Engine);

    /// <summary>
    /// A clone must not drive the source's body; with both references cleared, it looks up its
    /// world and makes a body of its own in Create.
    /// </summary>
    protected internal override void OnCloned() { body = null; world = null; }

    protected internal override void OnEnable()
    {
        var w = World;
        w.WhenUnlocked(() =>
        {
            // The object may have been destroyed or hidden between the request and this callback,
            // in which case no body is wanted.
            if (destroyed || !gameObject.activeInHierarchy) return;
            Create(w);
        });
    }

    protected internal override void OnDisable()
    {
        live = false;
        var w = World;
        w.WhenUnlocked(() =>
        {
            // If the object was enabled again and Create has already run, live is true and the
            // body must stay in place.
            if (body is null || live) return;
            w.RemoveBody(this);
            SetSpecial(false);
            // Colliders of a subtree being hidden detach themselves; others move to the next body up.
            foreach (var c in attached.ToArray())
            {
                c.Detach();
                if (c.live && c.gameObject.activeInHierarchy) c.Attach();
            }
            attached.Clear();
            // The Aether body is disabled, not removed, so its damping, type and other settings
            // survive until Create revives it.
            body.Enabled = false;
            w.OnBodyGone(this);
        });
    }

    protected internal override void OnDestroy()
    {
        if (hookedTf is not null) { hookedTf.moved -= onMoved; hookedTf = null; }
        var w = World;
        w.WhenUnlocked(() =>
        {
            if (body is null) return;
            w.world.Remove(body);
            body = null;
        });
    }

    void Create(PhysicsWorld2D w)
    {
        // Two enables can each queue a Create; the second one finds the body live and does
        // nothing.
        if (live) return;
        var t = transform;
        tf = t;
        go = gameObject;
        appliedLayer = -1;
        var p = t.position;
        if (body is null)
        {
            body = w.CreateBody(new AVec(p.X, p.Y), t.rotationDegrees * Mathf.Deg2Rad, ToAether(type));
            body.Tag = this;
            body.LinearDamping = dragValue;
            body.AngularDamping = angularDragValue;
            body.FixedRotation = (constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0;
            body.IsBullet = detection == CollisionDetectionMode2D.Continuous;
            // Aether's own gravity is used only at scale 1. At other scales it is switched off,
            // and PreStep applies the scaled pull as a force, except at 0, where none is needed.
            body.IgnoreGravity = gravityScaleValue != 1f;
            body.LinearVelocity = new AVec(startVelocity.X, startVelocity.Y);
            body.AngularVelocity = startAngularVelocity * Mathf.Deg2Rad;
        }
        else
        {
            // A revived body keeps its settings, since the setters write to it even while the
            // object is disabled; only the pose may be out of date.
            body.SetTransform(new AVec(p.X, p.Y), t.rotationDegrees * Mathf.Deg2Rad);
        }
        if (simulatedFlag) w.JoinLater(body);
        else body.Enabled = false;
        live = true;
        writtenVersion = t.version;
        builtScale = t.lossyScale;
        // Equal previous and current poses keep the first interpolated frames from sweeping in
        // from an old position.
        curPos = prevPos = new Vector2(p.X, p.Y);
        curAngle = prevAngle = t.rotationDegrees;
        w.AddBody(this);
        if (hookedTf is null) { hookedTf = t; t.moved += onMoved ??= OnTransformMoved; }
        UpdateSpecial();
        // Colliders already attached elsewhere (this object's, added first, or children's) move onto this body.
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>())
            if (c.live && c.IsAttached && ReferenceEquals(PhysicsWorld2D.FindBody(c.transform), this) && !ReferenceEquals(c.host, this)) c.Reattach();
        // Must follow the collider moves above, because the density is worked out from the total
        // area of the fixtures now on the body.
        RefreshMass();
        w.OnBodyBack(this);
    }

    static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>The Aether body, or null before the object was first active.</summary>
    public Body? AetherBody => body;

    // ----- settings -----

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body is null) return;
            World.WhenUnlocked(() =>
            {
                if (body is null) return;
                // Takes over a transform change not yet applied, so the type switches at the
                // object's present pose.
                if (transform.version != writtenVersion) SyncFromTransform();
                body.BodyType = ToAether(type);
                // Comes after the type change because RefreshMass sets the mass directly only on a
                // dynamic body without fixture area.
                RefreshMass();
                UpdateSpecial();
                body.Awake = true;
            });
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        // Setting false always gives Dynamic, even when the body was Static before.
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders take no part in the simulation (no contacts, no motion).</summary>
    public bool simulated
    {
        get => simulatedFlag;
        set
        {
            if (simulatedFlag == value) return;
            simulatedFlag = value;
            if (body is null || !live) return;
            World.WhenUnlocked(() =>
            {
                if (body is null || !live) return;
                if (!simulatedFlag) foreach (var c in attached) World.EndPairsOf(c);
                else if (transform.version != writtenVersion) SyncFromTransform();
                body.Enabled = simulatedFlag;
            });
        }
    }

    /// <summary>Mass in kilograms, whatever the colliders' sizes (density follows).</summary>
    public float mass
    {
        get => massValue;
        // Values at or below 0.0001, and NaN, become 0.0001, so the stored mass stays positive.
        // Without a body the value just waits for Create, which calls RefreshMass.
        set { massValue = value > 0.0001f ? value : 0.0001f; if (body is not null) World.WhenUnlocked(RefreshMass); }
    }

    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            gravityScaleValue = value;
            if (body is not null) { body.IgnoreGravity = value != 1f; UpdateSpecial(); }
        }
    }

    /// <summary>Linear damping (Box2D's: v ← v / (1 + dt·drag)).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = value; if (body is not null) body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = value; if (body is not null) body.AngularDamping = value; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintFlags;
        set
        {
            constraintFlags = value;
            if (body is null) return;
            body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            // The frozen point is where the body stands now. Setting constraints again takes a new
            // point, even when the flags are unchanged.
            frozenPosition = new Vector2(body.Position.X, body.Position.Y);
            UpdateSpecial();
        }
    }

    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraintFlags | RigidbodyConstraints2D.FreezeRotation : constraintFlags & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Continuous: swept collision against every body (for the few fast pieces; it costs solver time).</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body is not null) body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    // ----- state -----

    public Vector2 velocity
    {
        get { if (body is null) return startVelocity; var v = body.LinearVelocity; return new Vector2(v.X, v.Y); }
        set
        {
            if (body is null) { startVelocity = value; return; }
            // A static body ignores the assignment; the value is not kept for a later change of
            // type.
            if (type == RigidbodyType2D.Static) return;
            body.LinearVelocity = new AVec(value.X, value.Y);
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? startAngularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if (body is null) { startAngularVelocity = value; return; }
            if (type == RigidbodyType2D.Static) return;
            body.AngularVelocity = value * Mathf.Deg2Rad;
            if (value != 0) body.Awake = true;
        }
    }

    public Vector2 position
    {
        get
        {
            if (body is null) return transform.position.XY();
            // The transform may have been moved since the last sync; applying that first makes the
            // getter return the new place, not the body's old one.
            if (transform.version != writtenVersion) SyncFromTransform();
            var p = body.Position; return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = transform;
            // Writes the transform first, keeping its depth, then syncs at once, so physics
            // queries made right afterwards see the body at the new place.
            t.position = new Vector3(value, t.position.Z);
            if (body is not null) SyncFromTransform();
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (body is null) return transform.rotationDegrees;
            if (transform.version != writtenVersion) SyncFromTransform();
            return body.Rotation * Mathf.Rad2Deg;
        }
        set
        {
            transform.rotationDegrees = value;
            if (body is not null) SyncFromTransform();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 worldCenterOfMass
    {
        get { if (body is null) return position; var c = body.WorldCenter; return new Vector2(c.X, c.Y); }
    }

    /// <summary>Pose between the last two steps; <paramref name="alpha"/> 0 is the previous step, 1 the latest.</summary>
    public (Vector2 position, float rotationDegrees) InterpolatedPose(float alpha)
    {
        if (body is null || !live) return (transform.position.XY(), transform.rotationDegrees);
        // The angle is blended linearly with no wrap at 360: from 350 to 370 at alpha 0.5 gives
        // 360. Alpha is not limited here.
        return (Vector2.Lerp(prevPos, curPos, alpha), prevAngle + (curAngle - prevAngle) * alpha);
    }

    /// <summary>Pose at the engine clock's current point between fixed steps.</summary>
    public (Vector2 position, float rotationDegrees) InterpolatedPose() => InterpolatedPose(Engine.Clock.fixedInterpolation);

    public void Sleep() { if (body is not null) body.Awake = false; }
    public void WakeUp() { if (body is not null) body.Awake = true; }
    public bool IsSleeping() => body is not null && !body.Awake;
    public bool IsAwake() => body is not null && body.Awake;

    // ----- forces -----

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Without a body, or on a kinematic or static one, the push is dropped, not stored for
        // later.
        if (body is null || type != RigidbodyType2D.Dynamic) return;
        var f = new AVec(force.X, force.Y);
        // An impulse changes velocity at once by impulse / mass (6 on 2 kg adds 3 units per
        // second), while a force takes effect over the next step.
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || type != RigidbodyType2D.Dynamic) return;
        var f = new AVec(force.X, force.Y);
        var p = new AVec(worldPoint.X, worldPoint.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f, p);
        else body.ApplyForce(f, p);
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null) return;
        // Turns the vector from the body's axes to world axes: at 90 degrees, (1, 0) becomes (0,
        // 1). AddForce then does the check for a dynamic body.
        var w = body.GetWorldVector(new AVec(force.X, force.Y));
        AddForce(new Vector2(w.X, w.Y), mode);
    }

    /// <summary>Torque in N·m (impulse mode: angular impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || type != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (body is null) return Vector2.Zero;
        var v = body.GetLinearVelocityFromWorldPoint(new AVec(worldPoint.X, worldPoint.Y));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step, with the velocity that takes it
    /// there (so what it pushes is pushed); its own velocity is unchanged afterwards.</summary>
    public void MovePosition(Vector2 target)
    {
        // Only records the request; PreStep carries it out. A second call before the step replaces
        // the target, and a request made before the body is live is picked up by Create's
        // UpdateSpecial.
        moveTarget = target;
        moving = true;
        UpdateSpecial();
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        turnTarget = degrees;
        turning = true;
        UpdateSpecial();
    }

    // ----- world plumbing -----

    void UpdateSpecial()
    {
        // Mirrors the cases PreStep handles, so a new case there must be added here too. Call this
        // after changing a value it reads, or the body may be left in or out of World.special
        // wrongly.
        bool need = body is not null && live &&
                    ((type == RigidbodyType2D.Dynamic && gravityScaleValue != 1f && gravityScaleValue != 0f)
                     || (constraintFlags & RigidbodyConstraints2D.FreezePosition) != 0 || moving || turning);
        SetSpecial(need);
    }

    void SetSpecial(bool on)
    {
        if (on == inSpecial) return;
        inSpecial = on;
        if (on) World.special.Add(this); else World.special.Remove(this);
    }

    internal void PreStep(float dt)
    {
        var b = body!;
        if (!b.Enabled) return;
        if (type == RigidbodyType2D.Dynamic && gravityScaleValue != 1f && gravityScaleValue != 0f)
        {
            var g = World.AGravity;
            // Force is mass times scaled gravity, so acceleration does not depend on mass: with
            // gravity -10, scale 2 and mass 3, the force is -60 and the acceleration -20.
            b.ApplyForce(g * (b.Mass * gravityScaleValue));
        }
        if (moving || turning)
        {
            savedVelocity = b.LinearVelocity;
            savedAngular = b.AngularVelocity;
            if (moving)
            {
                var p = b.Position;
                // The velocity that covers the whole distance in one step: from 1 to 1.5 with dt
                // 0.02 it is 25 units per second. dt must not be zero.
                b.LinearVelocity = new AVec((moveTarget.X - p.X) / dt, (moveTarget.Y - p.Y) / dt);
            }
            if (turning) b.AngularVelocity = (turnTarget * Mathf.Deg2Rad - b.Rotation) / dt;
            b.Awake = true;
        }
        // Runs after the move velocity is set, so a frozen axis wins over MovePosition.
        // FreezePosition serves as a mask covering either axis.
        if ((constraintFlags & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
        }
    }

    internal void PostStep()
    {
        var b = body!;
        bool snap = false;
        var p = b.Position;
        float a = b.Rotation;
        if (moving || turning)
        {
            // Lands exactly on the target, even if contacts held the body back during the step.
            // Only the velocity that was borrowed is restored; with a move alone, the angular
            // velocity keeps the step's result.
            if (moving) { p = new AVec(moveTarget.X, moveTarget.Y); b.LinearVelocity = savedVelocity; }
            if (turning) { a = turnTarget * Mathf.Deg2Rad; b.AngularVelocity = savedAngular; }
            moving = turning = false;
            snap = true;
            // With the flags cleared, this can take the body out of World.special while PostStep
            // is still running.
            UpdateSpecial();
        }
        if ((constraintFlags & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            // Zeroing the velocity before the step does not stop contacts from pushing the body,
            // so the frozen coordinate is put back here.
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = frozenPosition.X;
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = frozenPosition.Y;
            snap = true;
        }
        if (snap && b.Enabled)
        {
            b.SetTransform(p, a);
            WriteBack();
        }
    }

    /// <summary>Game code (or a moving ancestor) changed the transform: teleport the body before the next step.</summary>
    void OnTransformMoved()
    {
        // Only queues the body, and ignores the event raised by WriteBack's own write, which would
        // otherwise count as a teleport and reset interpolation.
        if (listed && !writing) world!.QueueBody(this);
    }

    /// <summary>The object's layer changed: refilter the colliders on it.</summary>
    internal void ApplyLayer()
    {
        appliedLayer = go!.layer;
        foreach (var c in attached)
            if (ReferenceEquals(c.gameObject, go)) c.ApplyFilter();
    }

    /// <summary>The transform was moved by game code: teleport the body there.</summary>
    internal void SyncFromTransform()
    {
        var t = transform;
        writtenVersion = t.version;
        if (body is null) return;
        var scale = t.lossyScale;
        if (scale != builtScale)
        {
            builtScale = scale;
            // Reattaches over a copy, since the list can change meanwhile. The scale is recorded
            // beforehand, so a nested sync would not rebuild again.
            foreach (var c in attached.ToArray()) c.Reattach();
        }
        var p = t.position;
        float deg = t.rotationDegrees;
        body.SetTransform(new AVec(p.X, p.Y), deg * Mathf.Deg2Rad);
        frozenPosition = new Vector2(p.X, p.Y);
        curPos = prevPos = new Vector2(p.X, p.Y);
        curAngle = prevAngle = deg;
        if (type != RigidbodyType2D.Static) body.Awake = true;
    }

    /// <summary>After a step: remember the pose for interpolation and write it to the transform.</summary>
    internal void WriteBack()
    {
        var b = body!;
        // Shifted before the early returns, so that a body that fell asleep stops interpolating:
        // with poses 1 and 2, the next call makes both 2.
        prevPos = curPos;
        prevAngle = curAngle;
        if (!b.Awake || type == RigidbodyType2D.Static) return;
        var p = b.Position;
        var pos = new Vector2(p.X, p.Y);
        float deg = b.Rotation * Mathf.Rad2Deg;
        // An unchanged pose skips the transform write, and with it the moved event and version
        // change.
        if (pos == curPos && deg == curAngle) return;
        curPos = pos;
        curAngle = deg;
        var t = tf!;
        // Physics has no depth, so the object's own world Z is kept; for a root object the local Z
        // is already the world Z.
        float z = t.parentT is null ? t.localPosition.Z : t.position.Z;
        writing = true;
        t.SetPositionAndRotation(new Vector3(pos.X, pos.Y, z), deg);
        writing = false;
        // Read after the write, so the body's own change does not look like a move by game code.
        writtenVersion = t.version;
    }

    /// <summary>Gives the fixtures the density that makes the body weigh <see cref="mass"/>.</summary>
    internal void RefreshMass()
    {
        if (body is null) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area > 0)
        {
            // One density for all fixtures: areas 2 and 3 with mass 10 give density 2, so they
            // weigh 4 and 6. Needs a new call whenever fixtures change.
            float density = massValue / area;
            foreach (var f in body.FixtureList) f.Shape.Density = density;
        }
        body.ResetMassData();
        // With no fixture area there is nothing to carry a density, so the mass is set directly,
        // after ResetMassData, which would overwrite it.
        if (area <= 0 && type == RigidbodyType2D.Dynamic) body.Mass = massValue;
    }
}
