using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tumblo.Engine.Physics;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Surface properties shared by colliders (by reference, like an asset).</summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;

    public string name = "";
    public float friction = DefaultFriction;
    public float bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { this.name = name; }
}

/// <summary>One point of a contact, seen from the collider that receives the message.</summary>
public struct ContactPoint2D
{
    /// <summary>World position of the contact.</summary>
    public Vector2 point;
    /// <summary>Unit normal pointing away from the other collider, into this one.</summary>
    public Vector2 normal;
    /// <summary>The other collider.</summary>
    public Collider2D collider;
    /// <summary>This collider.</summary>
    public Collider2D otherCollider;
    public Rigidbody2D? rigidbody;
    public Rigidbody2D? otherRigidbody;
    /// <summary>Other's velocity minus this one's.</summary>
    public Vector2 relativeVelocity;
}

/// <summary>
/// A contact between two colliders as seen from the receiver. Following the usual convention, <see cref="collider"/>,
/// <see cref="rigidbody"/>, <see cref="gameObject"/> and <see cref="transform"/> are the OTHER side's;
/// <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are the receiver's own.
/// </summary>
public sealed class Collision2D
{
    internal ContactPoint2D[] points = [];

    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>Other body's velocity minus the receiver's. On enter: the velocities just before the impact.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    public int contactCount { get; internal set; }
    public ContactPoint2D[] contacts => contactCount == points.Length ? points : points[..contactCount];
    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)contactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(buffer.Length, contactCount);
        Array.Copy(points, buffer, n);
        return n;
    }
}

/// <summary>Result of <see cref="Physics2D.Raycast(Vector2, Vector2, float, int)"/>; false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    public float fraction;
    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Hinge motor: target speed in degrees per second and the torque it may use.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
}

/// <summary>Hinge limits in degrees, relative to the angle the joint was created at.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;
}

/// <summary>An axis-aligned box (world units); z is carried for symmetry with 3D bounds and is 0 here.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y;

    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y;

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>Which physics messages a component type overrides.</summary>
[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    Stay = CollisionStay | TriggerStay,
    Unknown = 1 << 30,
}

internal static class PhysicsCallbackTable
{
    static readonly ConcurrentDictionary<Type, PhysicsCallbacks> Cache = new();

    static readonly (string name, Type arg, PhysicsCallbacks flag)[] Methods =
    [
        (nameof(Component.OnCollisionEnter2D), typeof(Collision2D), PhysicsCallbacks.CollisionEnter),
        (nameof(Component.OnCollisionStay2D), typeof(Collision2D), PhysicsCallbacks.CollisionStay),
        (nameof(Component.OnCollisionExit2D), typeof(Collision2D), PhysicsCallbacks.CollisionExit),
        (nameof(Component.OnTriggerEnter2D), typeof(Collider2D), PhysicsCallbacks.TriggerEnter),
        (nameof(Component.OnTriggerStay2D), typeof(Collider2D), PhysicsCallbacks.TriggerStay),
        (nameof(Component.OnTriggerExit2D), typeof(Collider2D), PhysicsCallbacks.TriggerExit),
    ];

    public static PhysicsCallbacks For(Component c)
    {
        var f = c.physicsCallbacks;
        if (f != PhysicsCallbacks.Unknown) return f;
        return c.physicsCallbacks = Cache.GetOrAdd(c.GetType(), Scan);
    }

    /// <summary>Union over the object's live components.</summary>
    public static PhysicsCallbacks For(GameObject go)
    {
        var result = PhysicsCallbacks.None;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) result |= For(list[i]);
        return result;
    }

    static PhysicsCallbacks Scan(Type t)
    {
        var result = PhysicsCallbacks.None;
        foreach (var (name, arg, flag) in Methods)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
            if (m is not null && m.DeclaringType != typeof(Component)) result |= flag;
        }
        return result;
    }
}
