using System.Reflection;

namespace Tumblo.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: runs at time scale 0 (pause panels, notices).</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters pick states through transitions,
/// the state's clip drives curves on the object or its children and fires named events. Stepped by the
/// engine's <see cref="AnimatorSystem"/> after Update; works headless. Each step: transitions are checked
/// (a trigger is consumed by the transition that uses it), the clock advances (not on the step a state is
/// entered, so events at time 0 fire on that frame), curves are applied, events that the step passed over
/// fire in time order, once per pass; then a finished clip may return to the default state.
/// Enabling the object starts again from the default state with parameters cleared.
/// </summary>
public sealed class Animator : Behaviour
{
    const double Eps = 1e-5;

    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Multiplies the clock of every state.</summary>
    public float speed = 1f;
    /// <summary>Keep state and parameters across a disable and enable.</summary>
    public bool keepStateOnDisable;

    [NonSerialized] readonly Dictionary<string, bool> values = new();
    [NonSerialized] readonly HashSet<string> triggerNames = new();
    [NonSerialized] readonly Dictionary<string, CurveTarget> targets = new();
    [NonSerialized] AnimatorState? state;
    [NonSerialized] double time;
    [NonSerialized] bool fresh;
    [NonSerialized] int enterCount;
    [NonSerialized] bool stepping;
    [NonSerialized] internal int steppedFrame = -1;

    /// <summary>Raised each time a state is entered (through a transition, <see cref="Play"/>, the default state
    /// on the first step, or the return to it), with the state's name.</summary>
    [field: NonSerialized] public event Action<Animator, string>? StateEntered;

    /// <summary>The state playing now, or null before the first step.</summary>
    public string? currentStateName => state?.name;

    /// <summary>Seconds since the current state was entered (speed applied).</summary>
    public float currentTime => (float)time;

    /// <summary>Passes of the current clip played (1.5 = halfway through the second pass).</summary>
    public float normalizedTime => state?.clip is { length: > 0 } c ? (float)(time / c.length) : 1f;

    public bool IsInState(string name) => state?.name == name;

    // ----- parameters -----

    public void SetBool(string name, bool value) { Check(name); values[name] = value; }

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { Check(name); triggerNames.Add(name); values[name] = true; }

    public void ResetTrigger(string name) { triggerNames.Add(name); values[name] = false; }

    public bool GetTrigger(string name) => triggerNames.Contains(name) && GetBool(name);

    void Check(string name)
    {
        var c = controller;
        if (c is not null && c.Parameters.Count > 0 && !c.Parameters.ContainsKey(name))
            AnimatorSystem.Of(Engine).WarnOnce($"Animator on '{gameObject.name}': parameter '{name}' does not exist.");
    }

    bool IsTrigger(string name) =>
        triggerNames.Contains(name) || (controller?.Parameters.TryGetValue(name, out var t) == true && t == AnimatorParameterType.Trigger);

    // ----- playing -----

    /// <summary>Enters <paramref name="stateName"/> now at <paramref name="normalizedStart"/> (0..1 of its clip); the next step plays from there.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Line($"Animator on '{gameObject.name}': no state '{stateName}'.");
            return;
        }
        Enter(s, normalizedStart);
    }

    void Enter(AnimatorState s, float normalizedStart = 0f)
    {
        state = s;
        time = (s.clip?.length ?? 0f) * Math.Clamp(normalizedStart, 0f, 1f);
        fresh = true;
        enterCount++;
        targets.Clear();
        StateEntered?.Invoke(this, s.name);
    }

    protected internal override void OnEnable()
    {
        AnimatorSystem.Of(Engine).Register(this);
        if (!keepStateOnDisable || state is null)
        {
            values.Clear();
            triggerNames.Clear();
            state = null;
        }
    }

    protected internal override void OnDisable()
    {
        if (Engine.GetService<AnimatorSystem>() is { } sys) sys.Unregister(this);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the system calls this every frame; tests may too).</summary>
    public void Step(float dt)
    {
        var c = controller;
        if (c is null || stepping) return;
        stepping = true;
        try
        {
            if (state is null)
            {
                var d = c.defaultState is null ? null : c.FindState(c.defaultState);
                if (d is null) return;
                Enter(d);
            }
            TakeTransition(c);
            Advance(dt);
            var s = state;
            if (s is { exitToDefault: true, clip: var clip } && (clip is null || !clip.loop) && time + Eps >= (clip?.length ?? 0f)
                && c.defaultState is { } def && def != s.name && c.FindState(def) is { } ds && isActiveAndEnabled)
            {
                Enter(ds);
                Advance(0f);
            }
        }
        finally { stepping = false; }
    }

    void TakeTransition(AnimatorController c)
    {
        // Indexed loops: a foreach over the read-only lists boxed an enumerator per animator per frame.
        AnimatorTransition? chosen = null;
        var ts = c.Transitions;
        for (int i = 0; i < ts.Count; i++)
            if (ts[i] is var t && t.from is null && (t.canTransitionToSelf || t.to != state!.name) && Holds(t)) { chosen = t; break; }
        if (chosen is null)
            for (int i = 0; i < ts.Count; i++)
                if (ts[i] is var t && t.from == state!.name && Holds(t)) { chosen = t; break; }
        if (chosen is null) return;
        foreach (var cond in chosen.conditions)
            if (IsTrigger(cond.parameter)) values[cond.parameter] = false;
        Enter(c.FindState(chosen.to)!);
    }

    bool Holds(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
            if (GetBool(cond.parameter) == cond.isFalse) return false;
        return true;
    }

    void Advance(float dt)
    {
        var s = state!;
        double prev;
        if (fresh) { fresh = false; prev = time - 2 * Eps; }
        else { prev = time; time += dt * speed * s.speed; }
        var clip = s.clip;
        if (clip is null) return;

        double len = clip.length;
        double local = clip.loop && len > 0 ? time % len : Math.Min(time, len);
        if (clip.loop && len > 0 && local < Eps && time > Eps) local = len; // land exactly on a pass end
        ApplyCurves(clip, (float)local);
        FireEvents(clip, prev, time);
    }

    void ApplyCurves(AnimationClip clip, float t)
    {
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = Resolve(curve.path);
            try { curve.Apply(target, t); }
            catch (ObjectDestroyedException) { targets.Remove(curve.path); }
        }
    }

    CurveTarget Resolve(string path)
    {
        if (targets.TryGetValue(path, out var ct) && (ct.transform is null || !ct.transform.IsDestroyed)) return ct;
        var tr = path.Length == 0 ? transform : transform.Find(path);
        ct = tr is null ? default : new CurveTarget(tr, TargetAdapters.ColorOf(tr.gameObject), TargetAdapters.SpriteOf(tr.gameObject));
        targets[path] = ct;
        return ct;
    }

    void FireEvents(AnimationClip clip, double prev, double now)
    {
        var evs = clip.Events;
        if (evs.Count == 0 || now + Eps <= prev + Eps) return;
        double len = clip.length;
        int firstPass = 0, lastPass = 0;
        if (clip.loop && len > 0)
        {
            firstPass = Math.Max(0, (int)Math.Floor((prev + Eps) / len) - 1);
            lastPass = (int)Math.Floor((now + Eps) / len);
            if (lastPass - firstPass > 1000) firstPass = lastPass - 1000; // a huge step on a tiny clip
        }
        int entered = enterCount;
        for (int p = firstPass; p <= lastPass; p++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                var e = evs[i];
                double at = p * len + e.time;
                if (at <= prev + Eps || at > now + Eps) continue;
                AnimatorSystem.Of(Engine).Dispatch(this, clip, e);
                // A handler that switched state, or hid or destroyed the object, ends this pass of events.
                if (entered != enterCount || !isActiveAndEnabled) return;
            }
        }
    }
}

/// <summary>Finds what a curve's colour and sprite keys drive on an object.</summary>
internal static class TargetAdapters
{
    public static IColorTarget? ColorOf(GameObject go)
    {
        if (go.GetComponent<IColorTarget>() is { } c) return c;
        // Components with a plain `color` field or property (not yet on the interface) still animate.
        foreach (var comp in go.GetComponents<Component>())
        {
            var t = comp.GetType();
            if (t.GetField("color", BindingFlags.Instance | BindingFlags.Public) is { } f && f.FieldType == typeof(Color))
                return new FieldColor(comp, f);
            if (t.GetProperty("color", BindingFlags.Instance | BindingFlags.Public) is { CanRead: true, CanWrite: true } p && p.PropertyType == typeof(Color))
                return new PropertyColor(comp, p);
        }
        return null;
    }

    public static ISpriteTarget? SpriteOf(GameObject go)
    {
        if (go.GetComponent<ISpriteTarget>() is { } s) return s;
        foreach (var comp in go.GetComponents<Component>())
        {
            var t = comp.GetType();
            if (t.GetField("sprite", BindingFlags.Instance | BindingFlags.Public) is { } f && f.FieldType == typeof(Sprite))
                return new FieldSprite(comp, f);
            if (t.GetProperty("sprite", BindingFlags.Instance | BindingFlags.Public) is { CanRead: true, CanWrite: true } p && p.PropertyType == typeof(Sprite))
                return new PropertySprite(comp, p);
        }
        return null;
    }

    sealed class FieldColor(object o, FieldInfo f) : IColorTarget
    {
        public Color color { get => (Color)f.GetValue(o)!; set => f.SetValue(o, value); }
    }

    sealed class PropertyColor(object o, PropertyInfo p) : IColorTarget
    {
        public Color color { get => (Color)p.GetValue(o)!; set => p.SetValue(o, value); }
    }

    sealed class FieldSprite(object o, FieldInfo f) : ISpriteTarget
    {
        public Sprite? sprite { get => (Sprite?)f.GetValue(o); set => f.SetValue(o, value); }
    }

    sealed class PropertySprite(object o, PropertyInfo p) : ISpriteTarget
    {
        public Sprite? sprite { get => (Sprite?)p.GetValue(o); set => p.SetValue(o, value); }
    }
}
