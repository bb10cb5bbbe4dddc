using System.Numerics;

namespace Tumblo.Engine.Animation;

/// <summary>A keyframe: at <paramref name="time"/> seconds the value is <paramref name="value"/>; <paramref name="ease"/>
/// shapes the way from this key to the next.</summary>
public readonly record struct Key<T>(float time, T value, Ease ease = Ease.Linear);

/// <summary>A named event of a clip: at <see cref="time"/> the animator calls the method <see cref="functionName"/>
/// on every MonoBehaviour of its object, with <see cref="parameter"/> (a string, int or float) when the method takes one.</summary>
public sealed record AnimationEvent(float time, string functionName, object? parameter = null);

/// <summary>What a curve drives on its target object.</summary>
public enum AnimatedProperty { LocalPosition, LocalScale, Rotation, Color, Alpha, Sprite }

/// <summary>One animated property of an object at <see cref="path"/> below the animator's object ("" is the object itself).</summary>
public abstract class ClipCurve
{
    public string path { get; }
    public AnimatedProperty property { get; }
    protected ClipCurve(string path, AnimatedProperty property) { this.path = path ?? ""; this.property = property; }

    /// <summary>Time of the last key (the curve holds its last value after it).</summary>
    public abstract float endTime { get; }

    internal abstract void Apply(in CurveTarget target, float time);

    /// <summary>Index of the key segment holding <paramref name="time"/>, and the eased fraction within it.</summary>
    protected static int Locate<T>(Key<T>[] keys, float time, out float k)
    {
        k = 0f;
        if (keys.Length == 1 || time <= keys[0].time) return 0;
        if (time >= keys[^1].time) { k = 1f; return keys.Length - 2; }
        int i = 0;
        while (i < keys.Length - 2 && time >= keys[i + 1].time) i++;
        float span = keys[i + 1].time - keys[i].time;
        k = span > 0 ? Easing.Evaluate(keys[i].ease, (time - keys[i].time) / span) : 1f;
        return i;
    }
}

internal readonly struct CurveTarget(Transform? transform, IColorTarget? color, ISpriteTarget? sprite)
{
    public readonly Transform? transform = transform;
    public readonly IColorTarget? color = color;
    public readonly ISpriteTarget? sprite = sprite;
}

internal sealed class VectorCurve(string path, AnimatedProperty property, Key<Vector3>[] keys) : ClipCurve(path, property)
{
    public override float endTime => keys[^1].time;

    internal override void Apply(in CurveTarget target, float time)
    {
        if (target.transform is not { } t) return;
        int i = Locate(keys, time, out var k);
        var v = keys.Length == 1 ? keys[0].value : Vector3.Lerp(keys[i].value, keys[i + 1].value, k);
        if (property == AnimatedProperty.LocalPosition) t.localPosition = v; else t.localScale = v;
    }
}

internal sealed class FloatCurve(string path, AnimatedProperty property, Key<float>[] keys) : ClipCurve(path, property)
{
    public override float endTime => keys[^1].time;

    internal override void Apply(in CurveTarget target, float time)
    {
        int i = Locate(keys, time, out var k);
        float v = keys.Length == 1 ? keys[0].value : keys[i].value + (keys[i + 1].value - keys[i].value) * k;
        if (property == AnimatedProperty.Rotation) { if (target.transform is { } t) t.localRotationDegrees = v; }
        else if (target.color is { } c) c.color = c.color with { a = v };
    }
}

internal sealed class ColorCurve(string path, Key<Color>[] keys) : ClipCurve(path, AnimatedProperty.Color)
{
    public override float endTime => keys[^1].time;

    internal override void Apply(in CurveTarget target, float time)
    {
        if (target.color is not { } c) return;
        int i = Locate(keys, time, out var k);
        c.color = keys.Length == 1 ? keys[0].value : Color.Lerp(keys[i].value, keys[i + 1].value, k);
    }
}

internal sealed class SpriteCurve(string path, Key<Sprite?>[] keys) : ClipCurve(path, AnimatedProperty.Sprite)
{
    public override float endTime => keys[^1].time;

    internal override void Apply(in CurveTarget target, float time)
    {
        if (target.sprite is not { } s) return;
        int i = 0;
        while (i < keys.Length - 1 && time >= keys[i + 1].time) i++;
        if (!ReferenceEquals(s.sprite, keys[i].value)) s.sprite = keys[i].value;
    }
}

/// <summary>
/// Keyframed curves and events over <see cref="length"/> seconds. Built in code:
/// <code>
/// var clip = new AnimationClip("Press", 0.15f)
///     .Scale("", new(0, Vector3.One), new(0.07f, new Vector3(0.92f, 0.92f, 1)), new(0.15f, Vector3.One))
///     .Event(0, "Sfx").Event(0.15f, "DoActive");
/// </code>
/// A clip is shared data: many animators may play the same one.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    readonly List<AnimationEvent> events = new();

    public string name { get; }

    /// <summary>Seconds of one pass; grows to cover the last key or event added.</summary>
    public float length { get; private set; }

    /// <summary>Looping clips start again after <see cref="length"/>; others hold their last frame.</summary>
    public bool loop { get; set; }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Events sorted by time (ties keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.loop = loop;
    }

    public AnimationClip Position(string path, params Key<Vector3>[] keys) => Add(new VectorCurve(path, AnimatedProperty.LocalPosition, Check(keys)));
    public AnimationClip Scale(string path, params Key<Vector3>[] keys) => Add(new VectorCurve(path, AnimatedProperty.LocalScale, Check(keys)));
    /// <summary>Local z rotation in degrees.</summary>
    public AnimationClip Rotation(string path, params Key<float>[] keys) => Add(new FloatCurve(path, AnimatedProperty.Rotation, Check(keys)));
    public AnimationClip Tint(string path, params Key<Color>[] keys) => Add(new ColorCurve(path, Check(keys)));
    /// <summary>Alpha only: the colour's rgb stays as it is.</summary>
    public AnimationClip Alpha(string path, params Key<float>[] keys) => Add(new FloatCurve(path, AnimatedProperty.Alpha, Check(keys)));
    /// <summary>Sprite swaps: each key's sprite shows from its time on.</summary>
    public AnimationClip Sprites(string path, params Key<Sprite?>[] keys) => Add(new SpriteCurve(path, Check(keys)));

    public AnimationClip Event(float time, string functionName, object? parameter = null)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs a function name.", nameof(functionName));
        if (parameter is not (null or string or int or float))
            throw new ArgumentException($"Animation event '{functionName}': the parameter must be a string, int or float.", nameof(parameter));
        var e = new AnimationEvent(Math.Max(0f, time), functionName, parameter);
        int at = events.FindLastIndex(x => x.time <= e.time) + 1;
        events.Insert(at, e);
        length = Math.Max(length, e.time);
        return this;
    }

    AnimationClip Add(ClipCurve c)
    {
        curves.Add(c);
        length = Math.Max(length, c.endTime);
        return this;
    }

    static Key<T>[] Check<T>(Key<T>[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException("Keys must be in time order.", nameof(keys));
        return (Key<T>[])keys.Clone();
    }
}
