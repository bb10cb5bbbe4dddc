namespace Tumblo.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// keep writing <c>if (x != null)</c> after a deferred destroy has run. Use <c>is null</c> to test the
/// reference itself.
/// </summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyQueued;

    /// <summary>True once the deferred destroy has run (end of the frame it was asked in).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Alive and not null.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its subtree) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed || o.destroyQueued) return;
        GameEngine.Current.QueueDestroy(o);
    }

    /// <summary>Destroys at once. Only for tear-down outside the frame loop.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        GameEngine.Current.DestroyNow(o);
    }

    /// <summary>Deep-copies <paramref name="template"/> (a game object or a component's object) under
    /// <paramref name="parent"/>; references that point inside the copied subtree are remapped to the copy.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject
        => Instantiate(template, parent, worldPositionStays: false);

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        return Cloner.Clone(template, parent, worldPositionStays);
    }

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> at the same world pose, inactive, with only
    /// the root components <paramref name="keep"/> accepts (children whole): for a copy that is finished before it wakes.</summary>
    public static GameObject InstantiateInactive(GameObject template, Transform? parent, Predicate<Component> keep)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Cloner.Clone(template, parent, worldPositionStays: true, keep, active: false);
    }

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, float rotationDegrees, Transform? parent = null)
        where T : EngineObject
    {
        var copy = Cloner.Clone(template, parent, false);
        var t = copy is GameObject go ? go.transform : ((Component)(object)copy).transform;
        t.position = position;
        t.rotationDegrees = rotationDegrees;
        return copy;
    }

    /// <summary>Throws if the object was destroyed: touching a destroyed object is a bug.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (destroyed) throw new ObjectDestroyedException(GetType().Name, name);
    }
}

public sealed class ObjectDestroyedException(string type, string name)
    : InvalidOperationException($"The {type} '{name}' has been destroyed but is still being used.");

/// <summary>Marks a field that <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> copies even though
/// it is private (all fields are copied anyway; this documents intent on fields a designer edits).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute;
