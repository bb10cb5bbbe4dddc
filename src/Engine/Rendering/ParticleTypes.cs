using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>A value that is a constant or picked at random between two constants.</summary>
[Serializable]
public struct MinMax(float min, float max)
{
    public float min = min, max = max;
    public static implicit operator MinMax(float v) => new(v, v);
    internal readonly float Pick(GameRandom r) => min == max ? min : r.Range(min, max);
}

/// <summary>A colour that is a constant or picked at random between two colours.</summary>
[Serializable]
public struct MinMaxColor(Color min, Color max)
{
    public Color min = min, max = max;
    public static implicit operator MinMaxColor(Color c) => new(c, c);
    internal readonly Color Pick(GameRandom r) => min == max ? min : Color.Lerp(min, max, r.value);
}

/// <summary>Colour stops over 0..1, linearly blended; the colour over a particle's life.</summary>
[Serializable]
public sealed class Gradient
{
    public (float time, Color color)[] keys;
    public Gradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.");
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }
    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time) return Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / MathF.Max(1e-6f, k[i].time - k[i - 1].time));
        return k[^1].color;
    }
}

/// <summary>Values over 0..1, linearly interpolated; the size over a particle's life.</summary>
[Serializable]
public sealed class Curve
{
    public (float time, float value)[] keys;
    public Curve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }
    public static Curve Linear(float from, float to) => new((0, from), (1, to));
    public float Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time) return k[i - 1].value + (k[i].value - k[i - 1].value) * (t - k[i - 1].time) / MathF.Max(1e-6f, k[i].time - k[i - 1].time);
        return k[^1].value;
    }
}

/// <summary>A number of particles emitted at a time after the system started playing.</summary>
[Serializable]
public struct Burst(float time, int count, int cycles = 1, float interval = 0.01f)
{
    public float time = time;
    public int count = count;
    public int cycles = cycles;
    public float interval = interval;
}

public enum ParticleShape { Cone, Circle, Edge, Point }
public enum ParticleSimulationSpace { World, Local }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Degrees about z.</summary>
    public float rotation;
    public float angularVelocity;
    public float startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>
/// What particles collide with. The physics module provides it (a ray query against colliders and a push
/// on the body that was hit); without it particles fly through everything.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>First hit on the segment <paramref name="from"/> → <paramref name="to"/> against layers in <paramref name="layerMask"/>.</summary>
    bool Raycast(Vector2 from, Vector2 to, int layerMask, out Vector2 point, out Vector2 normal, out object? body);

    /// <summary>Pushes the body that was hit with <paramref name="force"/> (N) at <paramref name="point"/> over the next physics step.</summary>
    void Push(object body, Vector2 force, Vector2 point);
}
