using System.Collections;
using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// The blast of an explosive crate: a main fireball, shock rings sized by the force, sparks, a white flash and
/// wooden debris, each a particle system of its own (every one optional).
/// </summary>
public class Explosion : EffectAbstract
{
    public ParticleSystem? Main;
    public ParticleSystem[] Ring = [];
    public SparkParticles? Sparks;
    public ParticleSystem? Flash;
    public ParticleSystem[] Debris = [];

    /// <summary>Smallest and largest force the rings are sized for.</summary>
    public const float MinForce = 4f, MaxForce = 14f;

    public override void Active(Vector3 pos)
    {
        base.Active(pos);
        Play();
    }

    public override void Active(Vector3 pos, float force)
    {
        base.Active(pos, force);
        SizeRings(force);
        Play();
    }

    public override void Active(Vector3 pos, Color color) { }

    /// <summary>Each ring's start size: random between max(0.1, a − 0.1) and a, with a = force × 0.03 + 0.08 for
    /// the force clamped to [4, 14].</summary>
    public void SizeRings(float force)
    {
        float a = RingSize(force);
        foreach (var r in Ring)
            if (r != null) r.startSize = new MinMax(MathF.Max(0.1f, a - 0.1f), a);
    }

    public static float RingSize(float force) => Math.Clamp(force, MinForce, MaxForce) * 0.3f / 10f + 0.08f;

    public void Play()
    {
        Restart(Main);
        foreach (var r in Ring) Restart(r);
        Sparks?.Play();
        Restart(Flash);
        foreach (var d in Debris) Restart(d);
    }

    public override bool IsActive() => Main != null ? Main.isPlaying : Ring.Length > 0 && Ring[0] != null && Ring[0].isPlaying;

    protected override IEnumerable<ParticleSystem?> Parts()
    {
        yield return Main;
        foreach (var r in Ring) yield return r;
        yield return Sparks?.System;
        yield return Flash;
        foreach (var d in Debris) yield return d;
    }
}

/// <summary>
/// The sparks of a blast: plays its particle system and, once the burst is out (the frame after), turns every
/// live spark to point along its flight, so the streaks fly outward. A blast throws 25; the buffer holds all the
/// system can have, so the sparks of an earlier blast of a chain are kept, not dropped.
/// </summary>
public class SparkParticles : MonoBehaviour
{
    public const int SparksPerBlast = 25;

    /// <summary>What the emitter faces; the main camera when not set.</summary>
    public Transform? BillboardTarget;
    ParticleSystem? _particleSystem;
    Particle[] _particles = new Particle[SparksPerBlast];

    public ParticleSystem? System => _particleSystem ??= GetComponent<ParticleSystem>();

    protected override void Awake()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (BillboardTarget == null) BillboardTarget = Camera.main?.transform;
    }

    public void Play()
    {
        var ps = System;
        if (ps == null) return;
        // a flat view already faces the camera; only the turn about the view axis would matter, and sparks fly every way
        ps.Stop(false);
        ps.Play(false);
        if (gameObject.activeInHierarchy) StartCoroutine(AlignNextFrame());
    }

    IEnumerator AlignNextFrame()
    {
        // the burst comes out with the frame's particle step: wait for it (a frame or two), then turn the sparks
        var ps = System;
        yield return null;
        for (int i = 0; i < 3 && ps != null && ps.particleCount == 0; i++) yield return null;
        Align();
    }

    /// <summary>Turns each live spark to its velocity: rotation = atan2(v.y, v.x) in degrees.</summary>
    public void Align()
    {
        var ps = System;
        if (ps == null) return;
        if (_particles.Length < ps.maxParticles) _particles = new Particle[ps.maxParticles];
        int n = ps.GetParticles(_particles);
        for (int i = 0; i < n; i++)
        {
            var v = _particles[i].velocity;
            _particles[i].rotation = MathF.Atan2(v.Y, v.X) * Mathf.Rad2Deg;
        }
        ps.SetParticles(_particles, n);
    }
}
