using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tumblo.Engine.Physics;

/// <summary>
/// A hinge between this object's body and <see cref="connectedBody"/> (or a point of the world when that is null).
/// The Aether joint is (re)made before the next step whenever a setting that shapes it changes, so joints can be
/// added, re-connected and removed at any time. Angles in degrees, speeds in degrees per second; the joint angle is
/// the connected body's turn relative to this body since the joint was made.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    Rigidbody2D? connected;
    Vector2 anchorValue;
    Vector2 connectedAnchorValue;
    bool autoConfigure = true;
    bool motorOn;
    JointMotor2D motorValue = new() { maxMotorTorque = 10000f };
    bool limitsOn;
    JointAngleLimits2D limitsValue;
    bool collideConnected;

    [NonSerialized] internal RevoluteJoint? native;
    [NonSerialized] internal bool dirtyQueued;
    [NonSerialized] PhysicsWorld2D? world;
    [NonSerialized] bool listed;

    PhysicsWorld2D World => world ??= PhysicsWorld2D.Of(Engine);

    protected internal override void OnCloned() { native = null; world = null; dirtyQueued = false; listed = false; }

    internal Rigidbody2D? BodyRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The Aether joint while it exists.</summary>
    public RevoluteJoint? AetherJoint => native;

    public Rigidbody2D? connectedBody
    {
        get => connected;
        set { connected = value; Dirty(); }
    }

    /// <summary>Hinge point in this object's local space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Dirty(); }
    }

    /// <summary>Hinge point in the connected body's local space (world space without a connected body).</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set { connectedAnchorValue = value; autoConfigure = false; Dirty(); }
    }

    /// <summary>When on, the connected anchor is placed where the anchor is when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; Dirty(); }
    }

    public bool enableCollision
    {
        get => collideConnected;
        set { collideConnected = value; if (native is not null) native.CollideConnected = value; }
    }

    public bool useMotor
    {
        get => motorOn;
        set { motorOn = value; ApplyMotor(); }
    }

    public JointMotor2D motor
    {
        get => motorValue;
        set { motorValue = value; ApplyMotor(); }
    }

    public bool useLimits
    {
        get => limitsOn;
        set { limitsOn = value; ApplyLimits(); }
    }

    public JointAngleLimits2D limits
    {
        get => limitsValue;
        set { limitsValue = value; ApplyLimits(); }
    }

    /// <summary>Degrees the connected side has turned relative to this body since the joint was made.</summary>
    public float jointAngle => native is null ? 0f : native.JointAngle * Mathf.Rad2Deg;

    /// <summary>Degrees per second of that turn.</summary>
    public float jointSpeed => native is null ? 0f : native.JointSpeed * Mathf.Rad2Deg;

    public float referenceAngle => native is null ? 0f : native.ReferenceAngle * Mathf.Rad2Deg;

    public float GetMotorTorque(float timeStep) => native is null ? 0f : native.GetMotorTorque(1f / timeStep);

    protected internal override void OnEnable()
    {
        if (!listed) { World.joints.Add(this); listed = true; }
        Dirty();
    }

    protected internal override void OnDisable()
    {
        if (listed) { World.joints.Remove(this); listed = false; }
        DropNative();
    }

    void Dirty()
    {
        if (destroyed || !listed) return;
        World.MarkJointDirty(this);
    }

    void ApplyMotor()
    {
        if (native is null) return;
        native.MotorEnabled = motorOn;
        native.MotorSpeed = motorValue.motorSpeed * Mathf.Deg2Rad;
        native.MaxMotorTorque = motorValue.maxMotorTorque;
        Wake();
    }

    void ApplyLimits()
    {
        if (native is null) return;
        native.LimitEnabled = limitsOn;
        float lo = limitsValue.min * Mathf.Deg2Rad, hi = limitsValue.max * Mathf.Deg2Rad;
        native.SetLimits(MathF.Min(lo, hi), MathF.Max(lo, hi));
        Wake();
    }

    void Wake()
    {
        if (native is null) return;
        native.BodyA.Awake = true;
        native.BodyB.Awake = true;
    }

    internal void DropNative()
    {
        var j = native;
        if (j is null) return;
        native = null;
        var w = World;
        w.WhenUnlocked(() => { if (j.World is not null) w.world.Remove(j); });
    }

    internal void Rebuild()
    {
        DropNative();
        if (destroyed || !isActiveAndEnabled) return;
        var own = BodyRigidbody;
        if (own?.body is null || !own.live) return;
        if (connected is not null && (connected.destroyed || connected.body is null || !connected.live)) return;
        var w = World;
        var bodyA = own.body;
        var bodyB = connected?.body ?? w.Ground;
        var worldAnchor = transform.TransformPoint(new Vector3(anchorValue, 0)).XY();
        if (autoConfigure)
            connectedAnchorValue = connected is not null ? connected.transform.InverseTransformPoint(new Vector3(worldAnchor, 0)).XY() : worldAnchor;
        var worldConnected = connected is not null ? connected.transform.TransformPoint(new Vector3(connectedAnchorValue, 0)).XY() : connectedAnchorValue;
        var localA = bodyA.GetLocalPoint(new AVec(worldAnchor.X, worldAnchor.Y));
        var localB = bodyB.GetLocalPoint(new AVec(worldConnected.X, worldConnected.Y));
        native = new RevoluteJoint(bodyA, bodyB, localA, localB, false) { CollideConnected = collideConnected };
        w.world.Add(native);
        ApplyMotor();
        ApplyLimits();
        Wake();
    }
}
