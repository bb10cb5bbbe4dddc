namespace Tumblo.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A running animation of one value over <see cref="duration"/> seconds, stepped by the engine's
/// <see cref="TweenManager"/> after Update. Setters return the tween so calls chain:
/// <c>t.DoMove(p, 1).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo)</c>.
/// A tween dies when it completes (all loops), when killed, or when its target object is destroyed.
/// </summary>
public abstract class Tween
{
    internal TweenManager? manager;
    float elapsed;           // seconds into the tween proper, delay excluded
    float delayLeft;
    bool begun;
    bool killed, completed;
    Action? onComplete, onUpdate, onStepComplete;
    int passesDone;

    /// <summary>Seconds of one pass.</summary>
    public float duration { get; }

    /// <summary>The object the tween works on (a transform, a component, anything); used by kill-by-target and to die with a destroyed object.</summary>
    public object? target { get; private set; }

    public Ease ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;

    /// <summary>True: steps with real time, so it runs while the game's time scale is 0.</summary>
    public bool isUnscaled { get; private set; }
    public bool isPlaying { get; private set; } = true;

    /// <summary>Passes finished so far.</summary>
    public int completedLoops => passesDone;

    /// <summary>Seconds into the current pass.</summary>
    public float elapsedInPass => elapsed;

    protected Tween(float duration, object? target)
    {
        this.duration = Math.Max(0f, duration);
        this.target = target;
    }

    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary><paramref name="count"/> passes in all (1 = once, -1 = for ever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetUpdate(bool unscaled) { isUnscaled = unscaled; return this; }

    /// <summary>True: steps with the physics steps (by the fixed step), so what follows it in FixedUpdate
    /// moves the same distance every step instead of by the frames that happened to fall between steps.</summary>
    public bool isFixed { get; private set; }
    public Tween SetFixedUpdate(bool value = true) { isFixed = value; return this; }
    public Tween SetDelay(float seconds) { delayLeft = Math.Max(0f, seconds); return this; }
    public Tween SetTarget(object? value) { target = value; return this; }

    /// <summary>Called once when the last pass ends (not when killed).</summary>
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    /// <summary>Called at the end of every pass.</summary>
    public Tween OnStepComplete(Action action) { onStepComplete += action; return this; }

    public void Pause() => isPlaying = false;
    public void Play() { if (!killed) isPlaying = true; }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed && loops > 0) Finish();
        killed = true;
    }

    /// <summary>Alive: not completed, not killed, its target not destroyed.</summary>
    public bool IsActive() => !killed && !TargetGone;

    bool TargetGone => target is EngineObject o && o.IsDestroyed;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween is dead.</summary>
    internal bool Step(float dt)
    {
        if (killed) return false;
        if (TargetGone) { killed = true; return false; }
        if (!isPlaying) return true;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!begun) { begun = true; Begin(); }
        elapsed += dt;
        if (duration <= 0f)
        {
            Finish();
            return false;
        }
        while (elapsed >= duration)
        {
            if (loops > 0 && passesDone + 1 >= loops) { Finish(); return false; }
            elapsed -= duration;
            passesDone++;
            onStepComplete?.Invoke();
            if (killed) return false;
        }
        Apply(elapsed / duration);
        onUpdate?.Invoke();
        return !killed;
    }

    void Finish()
    {
        if (loops > 0) passesDone = loops - 1;
        Apply(1f);
        passesDone = Math.Max(passesDone, 0) + 1;
        completed = true;
        killed = true;
        onUpdate?.Invoke();
        onStepComplete?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>Applies progress <paramref name="t"/> (0..1) of the current pass, honouring ease and loop type.</summary>
    void Apply(float t)
    {
        int pass = passesDone;
        bool backward = loopType == LoopType.Yoyo && (pass & 1) == 1;
        float k = Easing.Evaluate(ease, backward ? 1f - t : t);
        if (t >= 1f && !backward) k = 1f;
        if (t >= 1f && backward) k = 0f;
        int increments = loopType == LoopType.Incremental ? pass : 0;
        Evaluate(k, increments);
    }

    /// <summary>First step after the delay: capture start values.</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the value for eased progress <paramref name="k"/>; <paramref name="increments"/> whole changes are added first (incremental loops).</summary>
    protected abstract void Evaluate(float k, int increments);
}
