using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Tumblo.Engine.Physics;

/// <summary>
/// A conveyor surface: bodies touching this object's collider marked <see cref="Collider2D.usedByEffector"/> are
/// carried along it at <see cref="speed"/> (positive: to the right on top of the surface, clockwise around it).
/// Works through friction (Aether's contact tangent speed), so the touching collider needs some friction.
/// </summary>
public sealed class SurfaceEffector2D : Behaviour
{
    float speedValue;

    public float speed
    {
        get => speedValue;
        set
        {
            if (speedValue == value) return;
            speedValue = value;
            if (isActiveAndEnabled) Refresh(speedValue);
        }
    }

    protected internal override void OnEnable() { PhysicsWorld2D.Of(Engine).surfaceEffectorCount++; Refresh(speedValue); }

    protected internal override void OnDisable() { PhysicsWorld2D.Of(Engine).surfaceEffectorCount--; Refresh(0); }

    /// <summary>Sets the tangent speed of the contacts this effector's colliders already have.</summary>
    void Refresh(float s)
    {
        foreach (var c in gameObject.GetComponents<Collider2D>())
        {
            if (!c.usedByEffector) continue;
            var body = c.AetherBody;
            if (body is null) continue;
            for (var e = body.ContactList; e is not null; e = e.Next)
                if (ReferenceEquals(e.Contact.FixtureA.Tag, c) || ReferenceEquals(e.Contact.FixtureB.Tag, c)) e.Contact.TangentSpeed = s;
        }
    }

    /// <summary>Called for each new contact while some effector exists.</summary>
    internal static void ApplyTo(Contact contact, Collider2D a, Collider2D b)
    {
        var s = SpeedOf(a) ?? SpeedOf(b);
        if (s is float v) contact.TangentSpeed = v;
    }

    static float? SpeedOf(Collider2D c)
    {
        if (!c.usedByEffector) return null;
        var list = c.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is SurfaceEffector2D se && se.isActiveAndEnabled) return se.speedValue;
        return null;
    }
}

/// <summary>
/// A force field: each step, every dynamic body overlapping this object's trigger collider marked
/// <see cref="Collider2D.usedByEffector"/> is pushed away from the object's position with
/// <see cref="forceMagnitude"/> newtons (negative pulls it in).
/// </summary>
public sealed class PointEffector2D : Behaviour
{
    public float forceMagnitude;

    protected internal override void OnEnable() => PhysicsWorld2D.Of(Engine).pointEffectors.Add(this);

    protected internal override void OnDisable() => PhysicsWorld2D.Of(Engine).pointEffectors.Remove(this);

    [NonSerialized] readonly List<Collider2D> touching = new();

    internal void Apply()
    {
        if (forceMagnitude == 0) return;
        int stamp = ++PhysicsWorld2D.Of(Engine).effectorStamp;
        var centre = transform.position.XY();
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider2D c || !c.usedByEffector) continue;
            foreach (var other in c.CollectTouching(touching))
            {
                var rb = other.attachedRigidbody;
                if (rb is null || rb.bodyType != RigidbodyType2D.Dynamic || rb.effectorStamp == stamp) continue;
                rb.effectorStamp = stamp;
                var d = rb.worldCenterOfMass - centre;
                float len = d.Length();
                var dir = len > 1e-6f ? d / len : Vector2.UnitY;
                rb.AddForce(dir * forceMagnitude);
            }
        }
    }
}
