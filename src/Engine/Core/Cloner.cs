using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblo.Engine.Core;

/// <summary>
/// Deep copy of a subtree for Instantiate. Every instance field of every component is copied; a field that
/// points at an object or component inside the copied subtree is remapped to the copy, one that points
/// outside stays as it is. Arrays and lists are copied element-wise with the same remapping; objects of
/// [Serializable] classes are copied field by field; anything else (sprites, materials, clips) is shared.
/// Fields marked [NonSerialized] keep the value the new component's constructor gave them.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T template, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Clone(template, parent, worldPositionStays, null, null);

    /// <summary>As <see cref="Clone{T}(T, Transform?, bool)"/>; <paramref name="keepOnRoot"/> picks which components of the
    /// root object are copied (children are copied whole), and <paramref name="active"/> overrides the copy's own active flag.</summary>
    public static T Clone<T>(T template, Transform? parent, bool worldPositionStays, Predicate<Component>? keepOnRoot, bool? active)
        where T : EngineObject
    {
        template.ThrowIfDestroyed();
        var srcRoot = template switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}."),
        };
        var engine = srcRoot.engine;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // 1. The object tree, inactive while it is filled in so no callback sees a half-built copy.
        var copyRoot = CopyTree(srcRoot, engine, map, keepOnRoot);
        // 2. Components, remapped.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        foreach (var dst in map.Values) if (dst is Component c) c.OnCloned();

        copyRoot.name = srcRoot.name + "(Clone)";
        var t = copyRoot.transform;
        if (parent is not null)
        {
            t.AttachTo(parent);
            if (worldPositionStays)
            {
                t.position = srcRoot.transform.position;
                t.rotationDegrees = srcRoot.transform.rotationDegrees;
            }
        }
        else
        {
            engine.roots.Add(t);
            t.position = srcRoot.transform.position;
            t.rotationDegrees = srcRoot.transform.rotationDegrees;
        }

        // 3. Wake the copy if it ends up active (Awake and OnEnable once the whole tree is in place).
        copyRoot.activeSelfFlag = active ?? srcRoot.activeSelfFlag;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyCache;
        if (copyRoot.activeSelfFlag && parentActive) engine.Lifecycle.PropagateActive(copyRoot, true);
        engine.NotifyHierarchyChanged(t);

        return template is GameObject ? (T)(object)copyRoot : (T)map[template];
    }

    static GameObject CopyTree(GameObject src, GameEngine engine, Dictionary<object, object> map, Predicate<Component>? keep = null)
    {
        var dst = new GameObject(src.name, engine, null, register: false)
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.activeInHierarchyCache = false;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyPoseFrom(src.transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed || (keep is not null && !keep(c))) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot copy component {c.GetType()}"));
            copy.Bind(dst);
            if (c is Behaviour b) ((Behaviour)copy).enabledFlag = b.enabledFlag;
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            var childCopy = CopyTree(child.gameObject, engine, map);
            childCopy.activeSelfFlag = child.gameObject.activeSelfFlag;
            childCopy.transform.parentT = dst.transform;
            dst.transform.children.Add(childCopy.transform);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(MonoBehaviour)
             && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NotCopied(f) || f.IsLiteral) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

#pragma warning disable SYSLIB0050 // [NonSerialized] is our "runtime state, not copied" marker, not formatter use
    static bool NotCopied(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050

    static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType) return value;
        if (value is EngineObject) return value; // outside the subtree: keep the reference
        if (depth > 16) return value;
        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type)
            && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!NotCopied(f)) f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }
}
