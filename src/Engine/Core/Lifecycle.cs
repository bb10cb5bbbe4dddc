namespace Tumblo.Engine.Core;

/// <summary>
/// Drives the component lifecycle: Awake → OnEnable → Start → (FixedUpdate/Update/LateUpdate)* → OnDisable →
/// OnDestroy. Callbacks may change the hierarchy; every step re-checks that its target is still live and active.
/// </summary>
internal sealed class Lifecycle(GameEngine engine)
{
    internal readonly CallList fixedUpdates = new(), updates = new(), lateUpdates = new();
    readonly List<Component> startQueue = new();
    // Lists lent to PropagateActive (re-entered when a callback switches objects): effects switch objects on and
    // off every frame, and a new list per call was most of the garbage a frame made.
    readonly Stack<List<GameObject>> objectLists = new();
    readonly Stack<List<Component>> componentLists = new();

    static bool IsEnabled(Component c) => c is not Behaviour b || b.enabledFlag;

    public void OnComponentAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchyCache) return;
        Awake(c);
        if (IsEnabled(c) && c.gameObject.activeInHierarchyCache && !c.destroyed) Enable(c);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchyCache) return;
        if (b.enabledFlag) { Awake(b); if (b.enabledFlag) Enable(b); }
        else Disable(b);
    }

    /// <summary>Sets the cached active state of <paramref name="go"/>'s subtree and runs the callbacks.</summary>
    public void PropagateActive(GameObject go, bool active)
    {
        var changed = objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>();
        var comps = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        try
        {
            Collect(go, active, changed);
            foreach (var o in changed)
            {
                // a copy: callbacks may add or remove components
                comps.Clear();
                comps.AddRange(o.components);
                foreach (var c in comps)
                {
                    if (active)
                    {
                        if (c.destroyed || !o.activeInHierarchyCache) continue;
                        Awake(c);
                        if (IsEnabled(c) && o.activeInHierarchyCache && !c.destroyed) Enable(c);
                    }
                    else
                    {
                        if (c is MonoBehaviour mb) engine.Routines.StopAll(mb);
                        if (c.enabledNotified) Disable(c);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            comps.Clear();
            objectLists.Push(changed);
            componentLists.Push(comps);
        }
    }

    static void Collect(GameObject go, bool active, List<GameObject> into)
    {
        if (go.activeInHierarchyCache == active) return;
        go.activeInHierarchyCache = active;
        into.Add(go);
        foreach (var child in go.transform.children)
            if (child.gameObject.activeSelfFlag) Collect(child.gameObject, active, into);
    }

    void Awake(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        try { c.Awake(); } catch (Exception e) { Failed(c, "Awake", e); }
    }

    void Enable(Component c)
    {
        if (c.enabledNotified) return;
        c.enabledNotified = true;
        var cb = CallbackTable.For(c);
        if ((cb & Callbacks.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((cb & Callbacks.Update) != 0) updates.Add(c);
        if ((cb & Callbacks.LateUpdate) != 0) lateUpdates.Add(c);
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        try { c.OnEnable(); } catch (Exception e) { Failed(c, "OnEnable", e); }
    }

    void Disable(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        var cb = CallbackTable.For(c);
        if ((cb & Callbacks.FixedUpdate) != 0) fixedUpdates.Remove(c);
        if ((cb & Callbacks.Update) != 0) updates.Remove(c);
        if ((cb & Callbacks.LateUpdate) != 0) lateUpdates.Remove(c);
        try { c.OnDisable(); } catch (Exception e) { Failed(c, "OnDisable", e); }
    }

    /// <summary>Runs Start on every component enabled since the last call (and on those its Starts enable).</summary>
    public void RunStarts()
    {
        for (int pass = 0; pass < 8 && startQueue.Count > 0; pass++)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed) continue;
                if (!c.enabledNotified) continue; // re-queued when enabled again
                c.started = true;
                try { c.Start(); } catch (Exception e) { Failed(c, "Start", e); }
            }
        }
    }

    /// <summary>Tears a component down: OnDisable if enabled, OnDestroy if it ever woke, then marks it destroyed.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is MonoBehaviour mb) engine.Routines.StopAll(mb);
        if (c.enabledNotified) Disable(c);
        if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Failed(c, "OnDestroy", e); } }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    /// <summary>Destroys an object and its subtree: deactivation callbacks first, then OnDestroy, children after parents.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var t = go.transform;
        if (t.parentT is not null) t.parentT.children.Remove(t); else engine.roots.Remove(t);
        var all = new List<GameObject>();
        Gather(go, all);
        if (go.activeInHierarchyCache) PropagateActive(go, false);
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c is Transform) continue;
                DestroyComponent(c);
            }
            o.transform.destroyed = true;
            o.destroyed = true;
        }
        engine.NotifyHierarchyChanged(t);
    }

    static void Gather(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Gather(c.gameObject, into);
    }

    // Callbacks are called in place, not through a closure: objects switched on and off every frame made one per call.
    static void Failed(Component c, string what, Exception e) =>
        Diagnostics.Log.Line($"{what} of {c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
}
