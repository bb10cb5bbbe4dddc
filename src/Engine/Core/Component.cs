using System.Numerics;

namespace Tumblo.Engine.Core;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract partial class Component : EngineObject
{
    [NonSerialized] GameObject? owner;
    [NonSerialized] internal bool awoken, enabledNotified, started, startQueued;
    [NonSerialized] internal Callbacks callbacks = Callbacks.Unknown;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.tag == t;

    internal void Bind(GameObject go) => owner = go;

    /// <summary>The engine this component's object lives in.</summary>
    public GameEngine Engine => gameObject.engine;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    // Lifecycle. Only overridden per-frame and per-step methods are called, so idle components cost nothing.
    /// <summary>Once, when the object is first active (at creation, AddComponent or first activation).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled on an active object, after Awake.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first FixedUpdate or Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every fixed step of 0.02 s of game time, before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after the fixed steps.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame, after Update and the routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When disabled, deactivated or before destruction.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When destroyed, if Awake ran.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate, after every field was copied and remapped and
    /// before Awake. Components holding native handles (bodies, textures) reset them here.</summary>
    protected internal virtual void OnCloned() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool enabledFlag = true;

    /// <summary>Enabling calls OnEnable (if the object is active), disabling calls OnDisable.
    /// Disabling does not stop the component's routines (deactivating the object does).</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!destroyed) gameObject.engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;
}
