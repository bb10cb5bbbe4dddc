using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// CPU particles: bursts and a rate over time, random start lifetime/speed/size/colour, colour and size over
/// life, gravity, an emitter shape, and optional collisions that push the bodies they hit. Simulated after
/// Update each frame (headless too), drawn as tinted sprites.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Main settings.
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMax startLifetime = 1f;
    /// <summary>World units per second along the emit direction.</summary>
    public MinMax startSpeed = 3f;
    /// <summary>World units across.</summary>
    public MinMax startSize = 0.2f;
    public MinMax startRotation = 0f;
    public MinMax angularVelocity = 0f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Multiple of the world gravity (−9.81 m/s² on y).</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    /// <summary>Runs on real time, so it keeps moving while the game is paused.</summary>
    public bool useUnscaledTime;
    /// <summary>Non-zero: the system draws from its own random stream, seeded with this each time it starts
    /// playing, so particles that push bodies do the same on every run whatever other effects played before.</summary>
    public int randomSeed;

    // Emission.
    public float rateOverTime = 10f;
    public List<Burst> bursts = new();

    // Shape: the cone opens around the object's up axis; circle emits outward; edge along the x axis.
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 0.1f;
    /// <summary>Degrees of the circle used, starting at the x axis.</summary>
    public float shapeArc = 360f;

    // Over lifetime.
    public Gradient? colorOverLifetime;
    public Curve? sizeOverLifetime;

    // Collision.
    public bool collisionEnabled;
    /// <summary>Force (N) a particle's hit puts on the body it hits, along its flight.</summary>
    public float collisionForce;
    /// <summary>Fraction of the normal speed kept after a bounce.</summary>
    public float bounce = 0.4f;
    /// <summary>Fraction of the tangential speed lost on a hit.</summary>
    public float dampen = 0.2f;
    /// <summary>Fraction of the particle's life taken by each hit (1 kills it).</summary>
    public float lifetimeLoss;
    public int collidesWith = ~0;

    /// <summary>Picture of one particle; a soft white disc when null.</summary>
    public Sprite? sprite;

    [NonSerialized] Particle[] live = new Particle[16];
    [NonSerialized] int count;
    [NonSerialized] float time, emitDebt;
    [NonSerialized] bool playing, emitting;
    [NonSerialized] int[] burstsFired = [];
    [NonSerialized] Vector2 lastEmitterPos;
    [NonSerialized] bool hasLastPos;
    [NonSerialized] GameRandom? ownRandom;

    public int particleCount => count;
    /// <summary>True from Play until Stop, or until a non-looping system has run its duration and its particles died.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && count == 0;
    public bool isPaused { get; private set; }
    /// <summary>Seconds since Play (wraps with the duration when looping).</summary>
    public float playbackTime => time;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ParticleSimulator.Of(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ParticleSimulator.Of(Engine).Remove(this);
    }

    protected internal override void Start()
    {
        if (playOnAwake && !playing && count == 0) Play(false);
    }

    /// <summary>Starts (or resumes) emitting from time 0; with <paramref name="withChildren"/> child systems too.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { foreach (var c in Children()) c.Play(false); return; }
        if (isPaused) { isPaused = false; return; }
        if (!playing)
        {
            time = 0; emitDebt = 0; burstsFired = new int[bursts.Count]; hasLastPos = false;
            ownRandom = randomSeed != 0 ? new GameRandom(randomSeed) : null;
        }
        playing = emitting = true;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { foreach (var c in Children()) c.Pause(false); return; }
        if (playing) isPaused = true;
    }

    /// <summary>Stops emitting; live particles keep flying unless the behaviour also clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) { foreach (var c in Children()) c.Stop(false, stopBehavior); return; }
        playing = emitting = isPaused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>Removes every live particle without stopping.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (var c in Children()) c.Clear(false); return; }
        count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(count, into.Length);
        Array.Copy(live, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="from"/>.</summary>
    public void SetParticles(Particle[] from, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(from.Length, maxParticles));
        if (live.Length < n) live = new Particle[n];
        Array.Copy(from, live, n);
        count = n;
    }

    IEnumerable<ParticleSystem> Children() => GetComponentsInChildren<ParticleSystem>(true);

    internal void Simulate(GameEngine engine, IParticleCollisionWorld? world, GameRandom rng)
    {
        if (isPaused) return;
        rng = ownRandom ?? rng;
        float dt = useUnscaledTime ? engine.Clock.unscaledDeltaTime : engine.Clock.deltaTime;
        if (dt <= 0) return;
        var emitter = transform.position.XY();
        if (emitting)
        {
            time += dt;
            for (int b = 0; b < bursts.Count && b < burstsFired.Length; b++)
            {
                var burst = bursts[b];
                while (burstsFired[b] < Math.Max(1, burst.cycles) && time >= burst.time + burstsFired[b] * burst.interval)
                {
                    for (int i = 0; i < burst.count; i++) Spawn(rng);
                    burstsFired[b]++;
                }
            }
            emitDebt += rateOverTime * dt;
            int due = (int)emitDebt;
            emitDebt -= due;
            for (int i = 0; i < due; i++)
            {
                // Spread rate emission along the emitter's path this frame so a moving source leaves a trail.
                float f = due > 1 ? (i + 1f) / due : 1f;
                Spawn(rng, hasLastPos ? Vector2.Lerp(lastEmitterPos, emitter, f) : emitter);
            }
            if (time >= duration)
            {
                if (loop) { time -= duration; burstsFired = new int[bursts.Count]; }
                else emitting = false;
            }
        }
        lastEmitterPos = emitter;
        hasLastPos = true;

        var g = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        bool collide = collisionEnabled && world is not null && simulationSpace == ParticleSimulationSpace.World;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = live[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.velocity = (p.velocity + g) * keep;
            var next = p.position + p.velocity * dt;
            if (collide && world!.Raycast(p.position.XY(), next.XY(), collidesWith, out var hit, out var n, out var body))
            {
                var v = p.velocity.XY();
                if (body is not null && collisionForce != 0)
                {
                    var dir = v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : -n;
                    world.Push(body, dir * collisionForce, hit);
                }
                float vn = Vector2.Dot(v, n);
                var vt = v - vn * n;
                var nv = vt * (1 - dampen) - vn * bounce * n;
                p.velocity = new Vector3(nv, p.velocity.Z);
                next = new Vector3(hit + n * 0.01f, p.position.Z);
                if (lifetimeLoss > 0)
                {
                    p.remainingLifetime -= p.startLifetime * lifetimeLoss;
                    if (p.remainingLifetime <= 0) continue;
                }
            }
            p.position = next;
            p.rotation += p.angularVelocity * dt;
            live[w++] = p;
        }
        count = w;
        if (playing && !emitting && !loop && count == 0) playing = false;
    }

    void Spawn() => Spawn(ownRandom ?? ParticleSimulator.Of(Engine).Random);
    void Spawn(GameRandom rng) => Spawn(rng, transform.position.XY());

    void Spawn(GameRandom rng, Vector2 origin)
    {
        if (count >= maxParticles) return;
        if (count == live.Length) Array.Resize(ref live, Math.Min(maxParticles, live.Length * 2));
        float rot = transform.rotationDegrees * Mathf.Deg2Rad;
        Vector2 local, dir;
        switch (shape)
        {
            case ParticleShape.Circle:
            {
                float a = rng.Range(0f, shapeArc) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                local = dir * shapeRadius * MathF.Sqrt(rng.value);
                break;
            }
            case ParticleShape.Edge:
                local = new Vector2(rng.Range(-shapeRadius, shapeRadius), 0);
                dir = Vector2.UnitY;
                break;
            case ParticleShape.Point:
                local = Vector2.Zero;
                dir = Vector2.UnitY;
                break;
            default:
            {
                float a = rng.Range(-shapeAngle, shapeAngle) * Mathf.Deg2Rad;
                dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                local = new Vector2(rng.Range(-shapeRadius, shapeRadius), 0);
                break;
            }
        }
        float c = MathF.Cos(rot), s = MathF.Sin(rot);
        Vector2 R(Vector2 v) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
        var scale = transform.lossyScale;
        var pos = simulationSpace == ParticleSimulationSpace.World ? origin + R(local * scale.XY()) : local;
        var vel = (simulationSpace == ParticleSimulationSpace.World ? R(dir) : dir) * startSpeed.Pick(rng);
        float life = MathF.Max(0.001f, startLifetime.Pick(rng));
        live[count++] = new Particle
        {
            position = new Vector3(pos, 0),
            velocity = new Vector3(vel, 0),
            rotation = startRotation.Pick(rng),
            angularVelocity = angularVelocity.Pick(rng),
            startSize = startSize.Pick(rng),
            startColor = startColor.Pick(rng),
            startLifetime = life,
            remainingLifetime = life,
        };
    }

    internal override void Draw(DrawContext ctx)
    {
        if (count == 0) return;
        var sp = sprite ?? ParticleSimulator.DefaultSprite(ctx.engine);
        var tex = Gpu.Of(sp.texture);
        float tw = sp.texture.width, th = sp.texture.height;
        var r = sp.rect;
        float u0 = r.x / tw, v0 = r.y / th, u1 = (r.x + r.width) / tw, v1 = (r.y + r.height) / th;
        var m = simulationSpace == ParticleSimulationSpace.World ? ctx.view : ctx.WorldToScreen(transform);
        float ppu = ctx.pixelsPerUnit;
        float aspect = r.height / (float)r.width;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref live[i];
            float t = p.normalizedAge;
            var col = p.startColor;
            if (colorOverLifetime is not null) col *= colorOverLifetime.Evaluate(t);
            if (col.a <= 0.002f) continue;
            float size = p.startSize * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0) continue;
            var centre = Vector2.Transform(p.position.XY(), m);
            float hw = size * ppu * 0.5f, hh = hw * aspect;
            // Screen y is down, so a counter-clockwise world rotation turns the other way here.
            float a = -p.rotation * Mathf.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
            Vector2 ax = new(ca * hw, sa * hw), ay = new(-sa * hh, ca * hh);
            Gpu.Quad(tex.Id, centre - ax - ay, centre - ax + ay, centre + ax + ay, centre + ax - ay, u0, v0, u1, v1, Gpu.ToRl(col));
        }
    }
}

/// <summary>Runs every enabled particle system once per frame after Update (headless too).</summary>
public sealed class ParticleSimulator : IFrameSystem
{
    readonly List<ParticleSystem> systems = new();
    readonly List<ParticleSystem> stepping = new();
    Sprite? disc;

    /// <summary>Particles' own random stream, so effects never shift the game's level randomness.</summary>
    public GameRandom Random { get; } = new(7919);

    /// <summary>What particles collide with; the physics module sets it.</summary>
    public IParticleCollisionWorld? collisionWorld { get; set; }

    public static ParticleSimulator Of(GameEngine e) => e.GetOrCreateService(static _ => new ParticleSimulator());

    internal void Add(ParticleSystem p) { if (!systems.Contains(p)) systems.Add(p); }
    internal void Remove(ParticleSystem p) => systems.Remove(p);

    void IFrameSystem.AfterUpdate(GameEngine engine)
    {
        if (collisionWorld is null) PhysicsLinks.Ensure(engine);
        var world = collisionWorld ?? engine.GetService<IParticleCollisionWorld>();
        // A copy, since a system may enable or disable others while it runs.
        stepping.Clear();
        stepping.AddRange(systems);
        foreach (var p in stepping)
        {
            if (p.IsDestroyed) continue;
            p.Simulate(engine, world, Random);
        }
        stepping.Clear();
    }

    /// <summary>A soft white disc, the look of a particle without a sprite of its own.</summary>
    internal static Sprite DefaultSprite(GameEngine e)
    {
        var sim = Of(e);
        return sim.disc ??= Art.ArtCache.Of(e).Sprite("engine.particle.disc", 32, 32, pic =>
            pic.Fill(Art.Shape.Circle(16, 16, 14.5f), Art.Paint.Radial(16, 16, 15, Color.white, Color.white.WithAlpha(0.85f))));
    }
}
