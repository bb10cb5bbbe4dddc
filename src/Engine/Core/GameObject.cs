/*
 * Ties a Transform, a component list and an active flag into one scene node, and answers lookups
 * over the tree those nodes form. A new node is hooked under its parent or into the engine's root
 * list before its active state is worked out. Adding a component or switching the object on or off
 * updates the data here first, then hands over to the engine's Lifecycle. Subtree searches go from
 * node to node through each Transform's children, while the static finders start from the roots of
 * the current engine.
 */
namespace Tumblo.Engine.Core;

/// <summary>A scene node: name, tag, layer, an active flag, a <see cref="Transform"/> and components.</summary>
public sealed class GameObject : EngineObject
{
    string objName;
    /// <summary>
    /// Kept in the order added, with the Transform first, so queries for a single component return
    /// the earliest match.
    /// </summary>
    [NonSerialized] internal readonly List<Component> components = new(4);
    [NonSerialized] internal bool activeSelfFlag = true;
    /// <summary>
    /// Own flag combined with that of the ancestors, stored so that a check needs no climb up the
    /// tree.
    /// </summary>
    [NonSerialized] internal bool activeInHierarchyCache;
    [NonSerialized] internal GameEngine engine;

    /// <summary>Tag text the game tells objects apart by ("Ball", "Glass", ...). Default "Untagged".</summary>
    public string tag = "Untagged";

    /// <summary>Physics layer 0..31.</summary>
    public int layer;

    public Transform transform { get; }

    public override string name { get => objName; set => objName = value ?? ""; }

    /// <summary>Creates an active root object in the current engine's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, GameEngine.Current, null) { }

    /// <summary>Creates an object under <paramref name="parent"/>, active or not, without calling any component.</summary>
    public GameObject(string name, Transform? parent, bool active = true) : this(name, GameEngine.Current, parent)
    {
        // The node is already attached here but holds only its Transform, so no added component
        // can be notified.
        if (!active) SetActive(false);
    }

    /// <summary>
    /// With no parent and register false the node stays out of the root list; Cloner builds copies
    /// this way and links them in itself.
    /// </summary>
    internal GameObject(string name, GameEngine engine, Transform? parent, bool register = true)
    {
        objName = name;
        this.engine = engine;
        transform = new Transform(this);
        components.Add(transform);
        if (parent is not null) transform.AttachTo(parent);
        else if (register) engine.roots.Add(transform);
        // Under an inactive parent the object starts with activeSelf true but activeInHierarchy
        // false.
        activeInHierarchyCache = activeSelfFlag && (parent is null || parent.gameObject.activeInHierarchyCache);
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    public GameEngine Engine => engine;

    /// <summary>Shows or hides the object. Activating runs Awake (first time) and OnEnable on the subtree's
    /// components now; deactivating runs OnDisable and stops the subtree's routines.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        var parent = transform.parent;
        bool nowActive = value && (parent is null || parent.gameObject.activeInHierarchyCache);
        // Lifecycle hears only of a change in the effective state. Calling SetActive(true) under
        // an inactive parent sets the flag, but nowActive stays false, equal to the cache, so
        // nothing is propagated.
        if (nowActive != activeInHierarchyCache) engine.Lifecycle.PropagateActive(this, nowActive);
    }

    public bool CompareTag(string t) => tag == t;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    /// <summary>
    /// A type that is not a Component fails at the cast, before this object is touched.
    /// </summary>
    public Component AddComponent(Type type) =>
        AddComponent(type, (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Cannot create a component of type {type}")));

    Component AddComponent(Type type, Component c)
    {
        ThrowIfDestroyed();
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        c.Bind(this);
        components.Add(c);
        // Comes last because Component.gameObject throws until Bind has run, and a callback
        // started from here can then also find the component through GetComponent.
        engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be a base class or an interface, as the test is a plain type check. Null means no live
    /// match.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false return the out value is null, in spite of its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// One list is passed down the recursion, so results come parent first, then each child's
    /// subtree in child order. FindObjectsOfType shares this walk for the whole scene.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root; inactive ancestors are searched
    /// too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ----- finding -----

    /// <summary>The first active object with this name anywhere in the scene ("a/b" paths are resolved below it).</summary>
    public static GameObject? Find(string name)
    {
        var engine = GameEngine.Current;
        var slash = name.IndexOf('/');
        // For "Panel/Title" the slash is at 5, so head is "Panel" and the rest looked up below it
        // is "Title". Without a slash the whole name is the head.
        var head = slash < 0 ? name : name[..slash];
        foreach (var root in engine.roots.ToArray())
        {
            var go = FindActive(root, head);
            if (go is null) continue;
            if (slash < 0) return go;
            var rest = go.transform.Find(name[(slash + 1)..]);
            // When the path does not lead to an active object below this match, the search goes on
            // with the next root.
            if (rest is not null && rest.gameObject.activeInHierarchy) return rest.gameObject;
        }
        return null;
    }

    static GameObject? FindActive(Transform t, string name)
    {
        // Inactive objects are skipped together with everything below them, so a name hidden there
        // is not found.
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        foreach (var c in t.children)
        {
            var f = FindActive(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Collects all matches before taking the first, so it costs a full scene walk; null when there
    /// are none.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in GameEngine.Current.roots.ToArray()) CollectTagged(root, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(Transform t, string tag, List<GameObject> list)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.tag == tag) list.Add(t.gameObject);
        // Goes on below a match, so a tagged parent and its tagged child are both returned, parent
        // first.
        foreach (var c in t.children) CollectTagged(c, tag, list);
    }

    /// <summary>Every live component of type T in the scene (active objects only unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in GameEngine.Current.roots.ToArray()) root.gameObject.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Gathers the full array as well, then returns its first entry, or null when it is empty.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();
}
