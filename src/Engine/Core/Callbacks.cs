/*
 * Finds by reflection which per-frame methods a component type overrides, and holds ordered
 * component lists that can change during a walk. CallbackTable.For answers from the component's
 * own field first, then from a cache shared by type, so the scan's cost is not paid again on later
 * calls. CallList.Walk runs a delegate over its members.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblo.Engine.Core;

/// <summary>Which per-frame methods a component type overrides; only those are called.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    /// <summary>
    /// A bit of its own, because None is a real answer: scanned, and nothing overridden.
    /// </summary>
    Unknown = 1 << 30,
}

internal static class CallbackTable
{
    static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Component c)
    {
        if (c.callbacks != Callbacks.Unknown) return c.callbacks;
        return c.callbacks = Cache.GetOrAdd(c.GetType(), Scan);
    }

    static Callbacks Scan(Type t)
    {
        var result = Callbacks.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) result |= Callbacks.FixedUpdate;
        if (Overrides(t, nameof(Component.Update))) result |= Callbacks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) result |= Callbacks.LateUpdate;
        return result;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override's base definition is in Component, while a method that hides Update with
        // "new" is its own base definition and is not counted.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>An ordered list of components that tolerates adds and removes while it is being walked.</summary>
internal sealed class CallList
{
    readonly List<Component?> items = new();
    /// <summary>
    /// A depth, not a flag, since a called component may start another walk of this list.
    /// </summary>
    int walking;
    bool holes;

    public int Count => items.Count;

    public void Add(Component c) => items.Add(c);

    public void Remove(Component c)
    {
        int i = items.IndexOf(c);
        if (i < 0) return;
        // Removing the slot mid-walk would shift later members down and make the loop skip one.
        if (walking > 0) { items[i] = null; holes = true; }
        else items.RemoveAt(i);
    }

    /// <summary>Calls <paramref name="call"/> on each started, live member present when the walk began.</summary>
    public void Walk(Action<Component> call)
    {
        walking++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.started || c.destroyed) continue;
                try { call(c); }
                catch (Exception e) { Diagnostics.Log.Line($"{c.GetType().Name} on '{c.name}' failed: {e}"); }
            }
        }
        finally
        {
            // Only the outermost walk compacts; an inner one would shift the indices the outer
            // loop still uses.
            if (--walking == 0 && holes) { items.RemoveAll(x => x is null); holes = false; }
        }
    }
}
