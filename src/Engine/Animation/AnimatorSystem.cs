using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblo.Engine.Animation;

/// <summary>
/// Per-engine stepping of enabled animators, in the engine's AfterUpdate (after Update and routines,
/// before LateUpdate): game-time animators by the scaled frame delta, unscaled ones by the real delta.
/// Also delivers animation events to the methods they name.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    static readonly ConcurrentDictionary<(Type, string), Receiver[]> Receivers = new();

    readonly List<Animator> animators = new();
    readonly List<Animator> enabledInPass = new();
    readonly HashSet<string> warned = new();
    Animator[] buffer = [];
    bool inPass;

    public static AnimatorSystem Of(GameEngine engine) => engine.GetOrCreateService(_ => new AnimatorSystem());

    public int Count => animators.Count;

    internal void Register(Animator a)
    {
        if (animators.Contains(a)) return;
        animators.Add(a);
        if (inPass) enabledInPass.Add(a);
    }
    internal void Unregister(Animator a) => animators.Remove(a);

    void IFrameSystem.AfterUpdate(GameEngine engine)
    {
        int n = animators.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Animator[Math.Max(n, buffer.Length * 2)];
        animators.CopyTo(buffer);
        float scaled = engine.Clock.frameDelta, real = engine.Clock.unscaledDeltaTime;
        int frame = engine.Clock.frameCount;
        inPass = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = buffer[i];
                buffer[i] = null!;
                StepOne(a, scaled, real, frame);
            }
            // An event that shows an object (a press opening a panel) enables its animator mid-pass: give it its
            // first step now, so the object is drawn in its first pose this frame instead of as it was left.
            for (int round = 0; enabledInPass.Count > 0 && round < 8; round++)
            {
                var late = enabledInPass.ToArray();
                enabledInPass.Clear();
                foreach (var a in late) StepOne(a, scaled, real, frame);
            }
        }
        finally
        {
            inPass = false;
            enabledInPass.Clear();
        }
    }

    static void StepOne(Animator a, float scaled, float real, int frame)
    {
        if (a.IsDestroyed || !a.isActiveAndEnabled || a.steppedFrame == frame) return;
        a.steppedFrame = frame;
        try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? real : scaled); }
        catch (Exception e) { Log.Line($"Animator on '{a.gameObject.name}' failed: {e.Message}"); }
    }

    /// <summary>Logs a line the first time it comes up in this engine (an event nobody receives fires every loop).</summary>
    internal void WarnOnce(string line)
    {
        bool first;
        lock (warned) first = warned.Add(line);
        if (first) Log.Line(line);
    }

    /// <summary>Calls the event's method on every MonoBehaviour of the animator's object that has it.</summary>
    internal void Dispatch(Animator animator, AnimationClip clip, AnimationEvent e)
    {
        bool any = false;
        // the object's own list, walked by index: events fire through every star and button animation, and a copy
        // of the components (or of a method's parameters) for each would be garbage every time
        var components = animator.gameObject.components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++) // the ones there when the event fired
        {
            if (components[i] is not MonoBehaviour mb || mb.destroyed) continue;
            var rs = ReceiversOf(mb.GetType(), e.functionName);
            if (rs.Length == 0) continue;
            var r = rs[0];
            if (e.parameter is not null) foreach (var x in rs) if (x.parameter is not null) { r = x; break; }
            any = true;
            object?[]? args = r.parameter is { } p ? [Convert(e.parameter, p)] : null;
            try { r.method.Invoke(mb, args); }
            catch (TargetInvocationException ex)
            {
                Log.Line($"Animation event '{e.functionName}' of clip '{clip.name}' on '{animator.gameObject.name}' failed: {ex.InnerException?.Message ?? ex.Message}");
            }
            if (animator.IsDestroyed) return;
        }
        if (!any)
            WarnOnce($"Animation event '{e.functionName}' of clip '{clip.name}' on '{animator.gameObject.name}' has no receiver.");
    }

    static object? Convert(object? p, Type to)
    {
        if (to == typeof(string)) return p as string ?? p?.ToString() ?? "";
        if (to == typeof(int)) return p switch { int i => i, float f => (int)f, _ => 0 };
        if (to == typeof(float)) return p switch { float f => f, int i => (float)i, _ => 0f };
        return p;
    }

    /// <summary>An event's method and the type of its one parameter (null when it takes none).</summary>
    readonly record struct Receiver(MethodInfo method, Type? parameter);

    /// <summary>Instance methods of that name taking nothing or one string, int or float, the most derived first.</summary>
    static Receiver[] ReceiversOf(Type type, string name) => Receivers.GetOrAdd((type, name), static key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float))))
                    if (!list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition())) list.Add(m);
            }
        }
        // Prefer the parameterless form when both exist.
        return list.OrderBy(m => m.GetParameters().Length)
            .Select(m => new Receiver(m, m.GetParameters() is [var only] ? only.ParameterType : null)).ToArray();
    });
}
