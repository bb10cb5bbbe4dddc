using System.Numerics;

namespace Tumblo.Engine.Tweening;

/// <summary>
/// Per-engine list of running tweens. Steps them in the engine's AfterUpdate (after Update and routines,
/// before LateUpdate) by the frame's scaled delta, or by the real delta for unscaled tweens; fixed-update
/// tweens step in each physics step instead.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    readonly List<Tween> running = new();
    readonly List<Tween> added = new();

    public static TweenManager Of(GameEngine engine) => engine.GetOrCreateService(_ => new TweenManager());

    /// <summary>Tweens alive now, in start order.</summary>
    public IReadOnlyList<Tween> Running => running;
    public int Count => running.Count + added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.manager = this;
        added.Add(tween);
        return tween;
    }

    void IFrameSystem.AfterUpdate(GameEngine engine) => StepAll(engine, fixedPhase: false, 0);

    void IFrameSystem.FixedStep(GameEngine engine, float dt) => StepAll(engine, fixedPhase: true, dt);

    /// <summary>Steps the tweens of one phase: the frame's (scaled or real delta) or the physics step's.</summary>
    void StepAll(GameEngine engine, bool fixedPhase, float fixedDt)
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        float scaled = engine.Clock.frameDelta, real = engine.Clock.unscaledDeltaTime;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.isFixed != fixedPhase) { running[w++] = t; continue; }
            bool alive;
            try { alive = t.Step(fixedPhase ? fixedDt : t.isUnscaled ? real : scaled); }
            catch (Exception e)
            {
                Diagnostics.Log.Line($"Tween on {t.target} failed and was killed: {e.Message}");
                alive = false;
            }
            if (alive) running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => ForTarget(target, complete ? Act.KillComplete : Act.Kill);
    public int Pause(object target) => ForTarget(target, Act.Pause);
    public int Play(object target) => ForTarget(target, Act.Play);

    public void KillAll()
    {
        foreach (var t in running) t.Kill();
        foreach (var t in added) t.Kill();
    }

    enum Act { Kill, KillComplete, Pause, Play }

    // A coin landing or a piece leaving a path kills its tweens mid-frame: walked in place, without a copy or a closure.
    // Killing with completion calls OnComplete, which may start tweens: those join `added` past the end of the walk.
    int ForTarget(object target, Act act)
    {
        int n = 0;
        int runningCount = running.Count, addedCount = added.Count;
        for (int i = 0; i < runningCount + addedCount; i++)
        {
            var t = i < runningCount ? running[i] : added[i - runningCount];
            if (!t.IsActive() || !Same(t.target, target)) continue;
            switch (act)
            {
                case Act.Kill: t.Kill(); break;
                case Act.KillComplete: t.Kill(true); break;
                case Act.Pause: t.Pause(); break;
                case Act.Play: t.Play(); break;
            }
            n++;
        }
        return n;
    }

    static bool Same(object? a, object b)
    {
        if (ReferenceEquals(a, b)) return true;
        // A transform and its object name the same thing.
        return (a, b) switch
        {
            (Component c, GameObject g) => ReferenceEquals(c.gameObject, g),
            (GameObject g, Component c) => ReferenceEquals(c.gameObject, g),
            _ => false,
        };
    }
}

/// <summary>Path tweens: how the mover is turned as it goes.</summary>
public enum PathMode
{
    /// <summary>The path lies in the x–y plane; look-ahead turns the object about z.</summary>
    TopDown2D,
    /// <summary>Position only.</summary>
    Full3D,
}

/// <summary>
/// Starting tweens on the current engine. Extension methods, so both <c>Tweens.DoMove(t, p, 1)</c> and
/// <c>t.DoMove(p, 1)</c> read well. Durations are seconds; the default ease is <see cref="DefaultEase"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The ease a new tween has until SetEase.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    static TweenManager M => TweenManager.Of(GameEngine.Current);

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        M.Add(new VectorTween(duration, t, () => t.position, v => t.position = v, end));

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        M.Add(new VectorTween(duration, t, () => t.localPosition, v => t.localPosition = v, end));

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        M.Add(new VectorTween(duration, t, () => t.localScale, v => t.localScale = v, end));

    public static Tween DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end, end, 1f), duration);

    /// <summary>Turns the world z rotation to <paramref name="endDegrees"/> (no wrap: 0 → 720 spins twice).</summary>
    public static Tween DoRotate(this Transform t, float endDegrees, float duration) =>
        M.Add(new FloatTween(duration, t, () => t.rotationDegrees, v => t.rotationDegrees = v, endDegrees));

    public static Tween DoLocalRotate(this Transform t, float endDegrees, float duration) =>
        M.Add(new FloatTween(duration, t, () => t.localRotationDegrees, v => t.localRotationDegrees = v, endDegrees));

    /// <summary>Any float through a getter and setter; pass a <paramref name="target"/> to kill it by target or with a destroyed object.</summary>
    public static Tween DoFloat(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        M.Add(new FloatTween(duration, target, getter, setter, end));

    public static Tween DoColor(this IColorTarget c, Color end, float duration) =>
        M.Add(new ColorTween(duration, c, () => c.color, v => c.color = v, end));

    public static Tween DoFade(this IColorTarget c, float endAlpha, float duration) =>
        M.Add(new FloatTween(duration, c, () => c.color.a, v => c.color = c.color with { a = v }, endAlpha));

    /// <summary>
    /// Moves the world position along a path through <paramref name="points"/> (starting at points[0]) at
    /// constant speed along the path's length, <paramref name="resolution"/> samples per curved segment.
    /// A closed path returns to points[0] at the end of each pass.
    /// </summary>
    public static PathTween DoPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10, PathMode mode = PathMode.Full3D) =>
        M.Add(new PathTween(duration, t, new TweenPath(points, type, closed, resolution), local: false, mode));

    public static PathTween DoLocalPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10, PathMode mode = PathMode.Full3D) =>
        M.Add(new PathTween(duration, t, new TweenPath(points, type, closed, resolution), local: true, mode));

    /// <summary>Moves the local position along a path made beforehand: paths are read-only, so many movers (and
    /// many flights) may share one instead of each measuring its own.</summary>
    public static PathTween DoLocalPath(this Transform t, TweenPath path, float duration, PathMode mode = PathMode.Full3D) =>
        M.Add(new PathTween(duration, t, path, local: true, mode));

    /// <summary>Kills the tweens of a target (a transform also matches its object and the reverse).</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);
    public static int Pause(object target) => M.Pause(target);
    public static int Play(object target) => M.Play(target);

    /// <summary>Kills the tweens of this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => M.Kill(t, complete);
}

internal sealed class FloatTween(float duration, object? target, Func<float> get, Action<float> set, float end)
    : Tween(duration, target)
{
    float from;
    protected override void Begin() => from = get();
    protected override void Evaluate(float k, int inc) => set(from + (end - from) * (inc + k));
}

internal sealed class VectorTween(float duration, object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end)
    : Tween(duration, target)
{
    Vector3 from;
    protected override void Begin() => from = get();
    protected override void Evaluate(float k, int inc) => set(from + (end - from) * (inc + k));
}

internal sealed class ColorTween(float duration, object? target, Func<Color> get, Action<Color> set, Color end)
    : Tween(duration, target)
{
    Color from;
    protected override void Begin() => from = get();
    protected override void Evaluate(float k, int inc) => set(new Color(
        from.r + (end.r - from.r) * k, from.g + (end.g - from.g) * k,
        from.b + (end.b - from.b) * k, from.a + (end.a - from.a) * k));
}

/// <summary>A tween along a <see cref="TweenPath"/>.</summary>
public sealed class PathTween : Tween
{
    readonly Transform mover;
    readonly bool local;
    readonly PathMode mode;
    float lookAhead;

    public TweenPath path { get; }

    internal PathTween(float duration, Transform mover, TweenPath path, bool local, PathMode mode) : base(duration, mover)
    {
        this.mover = mover;
        this.path = path;
        this.local = local;
        this.mode = mode;
    }

    /// <summary>Turns the mover (about z, in TopDown2D mode) to face the point <paramref name="fraction"/> of the path ahead.</summary>
    public PathTween SetLookAhead(float fraction) { lookAhead = Math.Max(0f, fraction); return this; }

    protected override void Evaluate(float k, int inc)
    {
        var offset = (path.end - path.start) * inc;
        var p = path.Evaluate(k) + offset;
        if (local) mover.localPosition = p; else mover.position = p;
        if (lookAhead > 0f && mode == PathMode.TopDown2D)
        {
            var ahead = path.Evaluate(Math.Min(1f, k + lookAhead)) + offset - p;
            if (ahead.LengthSquared() > 1e-12f)
            {
                float deg = MathF.Atan2(ahead.Y, ahead.X) * Mathf.Rad2Deg;
                if (local) mover.localRotationDegrees = deg; else mover.rotationDegrees = deg;
            }
        }
    }
}
