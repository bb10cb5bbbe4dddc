using System.Numerics;

namespace Tumblo.Engine.Core;

/// <summary>
/// Position, rotation about the view axis (z, degrees, counter-clockwise) and scale of an object, local to its
/// parent; ordered children. World values are derived through a cached 2D affine matrix (z is carried along).
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    float localAngle;
    Vector3 localScl = Vector3.One;
    [NonSerialized] internal Transform? parentT;
    [NonSerialized] internal readonly List<Transform> children = new();
    [NonSerialized] Matrix3x2 worldMatrix;
    [NonSerialized] float worldZ;
    [NonSerialized] bool worldDirty = true;

    /// <summary>Bumped on every pose change of this transform or an ancestor; lets bodies see teleports.</summary>
    [NonSerialized] internal int version;

    /// <summary>Called on the same changes as <see cref="version"/>; physics listens on the transforms of its bodies and
    /// static colliders so it learns of teleports without polling every one each step. Null for all others.</summary>
    [NonSerialized] internal Action? moved;

    internal Transform(GameObject owner) { Bind(owner); }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Children in order, a snapshot safe to iterate while the hierarchy changes.</summary>
    public Transform[] Children => children.ToArray();

    public Transform root { get { var t = this; while (t.parentT is not null) t = t.parentT; return t; } }

    /// <summary>Finds a descendant by name or by a "a/b/c" path of names, active or not.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentT) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? gameObject.engine.roots.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parentT?.children ?? gameObject.engine.roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (newParent == parentT) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        Vector3 pos = position; float angle = rotationDegrees; Vector3 scl = lossyScale;
        var engine = gameObject.engine;
        if (parentT is not null) parentT.children.Remove(this); else engine.roots.Remove(this);
        if (newParent is not null) AttachTo(newParent); else { parentT = null; engine.roots.Add(this); }
        if (worldPositionStays)
        {
            position = pos;
            rotationDegrees = angle;
            var ps = parentT?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scl.X, ps.X), Div(scl.Y, ps.Y), Div(scl.Z, ps.Z));
        }
        Invalidate();
        bool parentActive = parentT is null || parentT.gameObject.activeInHierarchyCache;
        bool nowActive = gameObject.activeSelfFlag && parentActive;
        if (nowActive != gameObject.activeInHierarchyCache) engine.Lifecycle.PropagateActive(gameObject, nowActive);
        engine.NotifyHierarchyChanged(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachTo(Transform p)
    {
        parentT = p;
        p.children.Add(this);
        Invalidate();
    }

    // ----- local pose -----

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Invalidate(); }
    }

    /// <summary>Local rotation about z in degrees.</summary>
    public float localRotationDegrees
    {
        get => localAngle;
        set { localAngle = value; Invalidate(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, localAngle * Mathf.Deg2Rad);
        set => localRotationDegrees = Mathf.ZAngleDegrees(value);
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, Mathf.Repeat(localAngle, 360f));
        set => localRotationDegrees = value.Z;
    }

    // ----- world pose -----

    public Vector3 position
    {
        get { EnsureWorld(); return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ); }
        set
        {
            if (parentT is null) { localPosition = value; return; }
            parentT.EnsureWorld();
            Matrix3x2.Invert(parentT.worldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - parentT.worldZ);
        }
    }

    /// <summary>World rotation about z in degrees (sum of the chain; not normalised).</summary>
    public float rotationDegrees
    {
        get { float a = localAngle; for (var t = parentT; t is not null; t = t.parentT) a += t.localAngle; return a; }
        set { float p = 0; for (var t = parentT; t is not null; t = t.parentT) p += t.localAngle; localRotationDegrees = value - p; }
    }

    /// <summary>World rotation as a quaternion about z; the game reads its z component.</summary>
    public Quaternion rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationDegrees * Mathf.Deg2Rad);
        set => rotationDegrees = Mathf.ZAngleDegrees(value);
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, Mathf.Repeat(rotationDegrees, 360f));
        set => rotationDegrees = value.Z;
    }

    /// <summary>Product of the scales up the chain (ignores shear from rotated non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get { var s = localScl; for (var t = parentT; t is not null; t = t.parentT) s *= t.localScl; return s; }
    }

    public Vector3 right => new(MathF.Cos(rotationDegrees * Mathf.Deg2Rad), MathF.Sin(rotationDegrees * Mathf.Deg2Rad), 0);
    public Vector3 up => new(-MathF.Sin(rotationDegrees * Mathf.Deg2Rad), MathF.Cos(rotationDegrees * Mathf.Deg2Rad), 0);

    /// <summary>Local → world affine matrix (row-vector convention of System.Numerics).</summary>
    public Matrix3x2 localToWorldMatrix { get { EnsureWorld(); return worldMatrix; } }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix);
        return new Vector3(p, local.Z + worldZ);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        Matrix3x2.Invert(worldMatrix, out var inv);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - worldZ);
    }

    public Vector3 TransformDirection(Vector3 dir)
    {
        var r = rotationDegrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(float degrees) => localRotationDegrees += degrees;

    /// <summary>Sets world position and rotation in one go (bodies write their stepped pose back this way).</summary>
    public void SetPositionAndRotation(Vector3 pos, float degrees)
    {
        rotationDegrees = degrees;
        position = pos;
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix3x2.CreateScale(localScl.X, localScl.Y)
                    * Matrix3x2.CreateRotation(localAngle * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(localPos.X, localPos.Y);
        if (parentT is null) { worldMatrix = local; worldZ = localPos.Z; }
        else
        {
            parentT.EnsureWorld();
            worldMatrix = local * parentT.worldMatrix;
            worldZ = localPos.Z + parentT.worldZ;
        }
        worldDirty = false;
    }

    void Invalidate()
    {
        version++;
        worldDirty = true;
        moved?.Invoke();
        foreach (var c in children) c.Invalidate();
    }

    internal void CopyPoseFrom(Transform src)
    {
        localPos = src.localPos;
        localAngle = src.localAngle;
        localScl = src.localScl;
        Invalidate();
    }
}
