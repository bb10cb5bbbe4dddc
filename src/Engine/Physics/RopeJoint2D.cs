using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tumblo.Engine.Physics;

/// <summary>
/// A slack limit on the distance between a point of this object's body and a point of <see cref="connectedBody"/>
/// (or of the world when that is null): never further apart than <see cref="maxDistance"/>, free when closer.
/// Laid beside a chain of hinges it keeps the chain from stretching under a heavy end. The Aether joint is made
/// before a step once both bodies take part, and made again when either comes back.
/// </summary>
public sealed class RopeJoint2D : Behaviour
{
    Rigidbody2D? connected;
    Vector2 anchorValue, connectedAnchorValue;
    float maxDistanceValue = 1f;

    [NonSerialized] RopeJoint? native;
    [NonSerialized] bool stale = true;

    protected internal override void OnCloned() { native = null; stale = true; }

    public Rigidbody2D? connectedBody
    {
        get => connected;
        set { connected = value; stale = true; }
    }

    /// <summary>Point in this object's local space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; stale = true; }
    }

    /// <summary>Point in the connected body's local space (world space without a connected body).</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set { connectedAnchorValue = value; stale = true; }
    }

    /// <summary>World units.</summary>
    public float maxDistance
    {
        get => maxDistanceValue;
        set { maxDistanceValue = MathF.Max(0.001f, value); if (native is not null) native.MaxLength = maxDistanceValue; }
    }

    /// <summary>Whether the limit holds now: made, and both bodies taking part.</summary>
    public bool IsActive => native?.World is not null && native.BodyA.Enabled && native.BodyB.Enabled;

    protected internal override void OnDisable() => Drop();

    protected internal override void OnDestroy() => Drop();

    // Before the step the world is unlocked; a joint Aether dropped with one of its bodies is noticed here too.
    protected internal override void FixedUpdate()
    {
        if (!stale && native?.World is not null) return;
        var own = GetComponent<Rigidbody2D>();
        if (own?.body is null || !own.live || !own.body.Enabled) return;
        if (connected is not null && (connected.destroyed || connected.body is null || !connected.live || !connected.body.Enabled)) return;
        Drop();
        var w = PhysicsWorld2D.Of(Engine);
        var bodyB = connected?.body ?? w.Ground;
        var worldA = transform.TransformPoint(new Vector3(anchorValue, 0));
        var worldB = connected is not null ? connected.transform.TransformPoint(new Vector3(connectedAnchorValue, 0)) : new Vector3(connectedAnchorValue, 0);
        var localA = own.body.GetLocalPoint(new AVec(worldA.X, worldA.Y));
        var localB = bodyB.GetLocalPoint(new AVec(worldB.X, worldB.Y));
        native = new RopeJoint(own.body, bodyB, localA, localB, false) { MaxLength = maxDistanceValue, CollideConnected = true };
        w.world.Add(native);
        stale = false;
    }

    void Drop()
    {
        var j = native;
        if (j is null) return;
        native = null;
        stale = true;
        var w = PhysicsWorld2D.Of(Engine);
        w.WhenUnlocked(() => { if (j.World is not null) w.world.Remove(j); });
    }
}
