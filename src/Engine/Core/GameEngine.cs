
namespace Tumblo.Engine.Core;

/// <summary>
/// One engine instance holds every piece of mutable engine state: the scene, clocks, routines, the random
/// source and the frame systems. <see cref="Current"/> is the instance game code talks to; tests make a
/// fresh one per case.
/// </summary>
public sealed class GameEngine
{
    static GameEngine? current;

    /// <summary>The engine game code is running in. Set by the constructor.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine has been created.");

    public static bool HasCurrent => current is not null;

    internal readonly List<Transform> roots = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<IFrameSystem> systems = new();
    // What the frame walks: a copy taken when the list changes, so a system added mid-phase waits for the next one.
    IFrameSystem[]? systemsSnapshot;
    readonly Dictionary<Type, object> services = new();
    double fixedAccumulator;

    public GameClock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The one random source of game logic; reseed it at a level start for repeatable runs.</summary>
    public GameRandom Random { get; }

    /// <summary>Most physics steps one frame may take; beyond that game time is dropped (no spiral of death).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    /// <summary>True when no window draws: the headless runner, tests, the checker.</summary>
    public bool IsHeadless { get; }

    /// <summary>Raised after a re-parent or destroy; physics uses it to re-attach colliders to bodies.</summary>
    public event Action<Transform>? HierarchyChanged;

    public GameEngine(bool headless = true, int seed = 1)
    {
        IsHeadless = headless;
        Routines = new RoutineScheduler(this);
        Lifecycle = new Lifecycle(this);
        Random = new GameRandom(seed);
        current = this;
    }

    /// <summary>Makes this instance the one game code sees (tests that juggle two engines).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Root objects of the scene, in order.</summary>
    public IReadOnlyList<Transform> Roots => roots;

    // ----- systems and services -----

    public void AddSystem(IFrameSystem system) { if (!systems.Contains(system)) { systems.Add(system); systemsSnapshot = null; } }
    public void RemoveSystem(IFrameSystem system) { if (systems.Remove(system)) systemsSnapshot = null; }

    IFrameSystem[] Systems => systemsSnapshot ??= systems.ToArray();

    /// <summary>Registers a shared engine service (physics world, renderer, audio device) by type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Gets a service, creating and registering it on first use.</summary>
    public T GetOrCreateService<T>(Func<GameEngine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        if (made is IFrameSystem fs) AddSystem(fs);
        return made;
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds: input; fixed steps (FixedUpdate, physics,
    /// messages, fixed waits); Update; routines; LateUpdate; deferred destroys; drawing.
    /// </summary>
    public void Tick(float realDelta)
    {
        MakeCurrent();
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        var clock = Clock;
        clock.frameCount++;
        clock.unscaledDeltaTime = realDelta;
        clock.realtimeAsDouble += realDelta;
        foreach (var s in Systems) s.BeginFrame(this);
        Lifecycle.RunStarts();

        float scaled = Math.Min(realDelta, clock.maximumDeltaTime) * clock.timeScale;
        double step = clock.fixedDeltaTime;
        fixedAccumulator += scaled;
        int steps = 0;
        while (fixedAccumulator + 1e-9 >= step)
        {
            if (steps == MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= step;
            steps++;
            clock.fixedTimeAsDouble += step;
            clock.inFixedStep = true;
            try
            {
                Lifecycle.fixedUpdates.Walk(static c => c.FixedUpdate());
                foreach (var s in Systems) s.FixedStep(this, (float)step);
                Routines.RunFixedPhase();
            }
            finally { clock.inFixedStep = false; }
            Lifecycle.RunStarts();
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        clock.fixedInterpolation = (float)Math.Clamp(fixedAccumulator / step, 0, 1);

        clock.frameDelta = scaled;
        clock.timeAsDouble += scaled;
        Lifecycle.RunStarts();
        Lifecycle.updates.Walk(static c => c.Update());
        Routines.RunFramePhase();
        foreach (var s in Systems) s.AfterUpdate(this);
        Lifecycle.lateUpdates.Walk(static c => c.LateUpdate());
        Routines.RunEndOfFramePhase();
        FlushDestroys();
        foreach (var s in Systems) s.EndFrame(this);
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly 1/60 s (the headless pace).</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(delta);
    }

    /// <summary>Runs whole 1/60 s frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds * 60f - 1e-6));

    // ----- destroy -----

    internal void QueueDestroy(EngineObject o)
    {
        o.destroyQueued = true;
        destroyQueue.Add(o);
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o is GameObject go) Lifecycle.DestroyObject(go);
        else if (o is Transform t) Lifecycle.DestroyObject(t.gameObject);
        else if (o is Component c) Lifecycle.DestroyComponent(c);
    }

    /// <summary>Applies the destroys asked for during the frame.</summary>
    public void FlushDestroys()
    {
        for (int pass = 0; pass < 8 && destroyQueue.Count > 0; pass++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                try { DestroyNow(o); }
                catch (Exception e) { Log.Line($"Destroying '{o.name}' failed: {e}"); }
            }
        }
    }

    internal void NotifyHierarchyChanged(Transform t) => HierarchyChanged?.Invoke(t);

    /// <summary>Destroys every root object now (end of a test or of the game).</summary>
    public void Clear()
    {
        foreach (var r in roots.ToArray()) DestroyNow(r.gameObject);
        FlushDestroys();
    }
}
