using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// What a player sees the instant a glass breaks, besides its shards: a white flash and a ring of sparkles at
/// the glass, the liquid of a filled glass thrown out as drops through the liquid pass, and a tiny screen
/// shake when a big glass or a bottle goes. Looks only: nothing here touches the physics.
/// </summary>
public class GlassBreakFX : MonoBehaviour
{
    public ParticleSystem? flash;
    public ParticleSystem? ring;
    public ParticleSystem? sparkles;
    /// <summary>The liquid's drops (empty for a glass that holds none), hidden until the break.</summary>
    public LiquidDrop[] drops = [];
    /// <summary>Height of the glass's middle above its foot, in its own units.</summary>
    public float middle = 0.5f;
    public bool bigBreak;

    public const float ShakePower = 0.03f, ShakeSeconds = 0.12f;

    [NonSerialized] Vector2[] velocity = [];
    [NonSerialized] float[] life = [], age = [], size = [];
    [NonSerialized] int flying;
    // the splash's own draws, so the level's random stream stays as it was
    [NonSerialized] readonly GameRandom random = new(2711);

    /// <summary>Plays the break at the glass's middle; <paramref name="motion"/> is the glass's velocity as it broke.</summary>
    public void Play(Vector2 motion)
    {
        var glass = transform.parent ?? transform;
        var centre = glass.TransformPoint(new Vector3(0, middle, 0)) with { Z = 0 };
        foreach (var ps in new[] { flash, ring, sparkles })
        {
            if (ps == null) continue;
            ps.transform.position = centre;
            ps.Stop(false);
            ps.Play(false);
        }
        if (bigBreak) effects.CameraShake.Instance?.Shake(ShakePower, ShakeSeconds);
        Splash(glass, motion);
    }

    void Splash(Transform glass, Vector2 motion)
    {
        if (drops.Length == 0) return;
        if (velocity.Length != drops.Length)
        {
            velocity = new Vector2[drops.Length];
            life = new float[drops.Length];
            age = new float[drops.Length];
            size = new float[drops.Length];
        }
        // out of the mouth, which points along the glass's up
        var up = glass.TransformDirection(Vector3.UnitY).XY();
        if (up.LengthSquared() < 1e-6f) up = Vector2.UnitY;
        up = Vector2.Normalize(up);
        var side = new Vector2(up.Y, -up.X);
        var mouth = glass.TransformPoint(new Vector3(0, middle * 1.5f, 0)).XY();
        var carry = motion * 0.4f;
        for (int i = 0; i < drops.Length; i++)
        {
            var d = drops[i];
            float spread = random.Range(-1f, 1f);
            var v = up * random.Range(2.2f, 4.2f) + side * spread * random.Range(1.2f, 2.8f) + Vector2.UnitY * 1.2f + carry;
            velocity[i] = v;
            life[i] = random.Range(0.55f, 0.9f);
            age[i] = 0;
            size[i] = random.Range(0.09f, 0.16f) * MathF.Abs(glass.lossyScale.X);
            d.transform.position = new Vector3(mouth + side * spread * 0.12f, 0);
            d.radius = size[i];
            d.gameObject.SetActive(true);
        }
        flying = drops.Length;
    }

    protected override void Update()
    {
        if (flying == 0) return;
        float dt = Time.deltaTime;
        var g = new Vector2(0, -9.81f * dt);
        flying = 0;
        for (int i = 0; i < drops.Length; i++)
        {
            var d = drops[i];
            if (!d.gameObject.activeSelf) continue;
            age[i] += dt;
            if (age[i] >= life[i])
            {
                d.gameObject.SetActive(false);
                continue;
            }
            velocity[i] += g;
            d.transform.position += new Vector3(velocity[i] * dt, 0);
            // drops thin out as they fly, so the splash melts away instead of popping
            float k = age[i] / life[i];
            d.radius = size[i] * (1f - k * k);
            flying++;
        }
    }

    /// <summary>Adds the break effects under <paramref name="glass"/> (a glass of <paramref name="shape"/>).</summary>
    public static GlassBreakFX Build(GameObject glass, GlassShape shape, bool filled)
    {
        var root = new GameObject("BreakFX", glass.transform);
        var fx = root.AddComponent<GlassBreakFX>();
        fx.middle = shape.height * 0.5f;
        fx.bigBreak = shape.kind == GlassKind.Bottle;

        var flash = effects.WorldEffects.Burst(root.transform, "Flash", 1, 46);
        flash.shape = ParticleShape.Point;
        flash.startSpeed = 0;
        flash.startLifetime = 0.2f;
        flash.startSize = MathF.Max(shape.height, shape.width) * 2.6f;
        flash.sizeOverLifetime = new Curve((0, 0.6f), (0.25f, 1f), (1, 1.15f));
        flash.colorOverLifetime = new Gradient((0, Color.white), (0.4f, Color.white.WithAlpha(0.8f)), (1, Color.white.WithAlpha(0)));
        flash.sprite = effects.EffectArt.Flash();
        fx.flash = flash;

        // a ring with a blue edge: white alone is lost against a pale sky
        var ring = effects.WorldEffects.Burst(root.transform, "Ring", 1, 46);
        ring.shape = ParticleShape.Point;
        ring.startSpeed = 0;
        ring.startLifetime = 0.3f;
        ring.startSize = MathF.Max(shape.height, shape.width) * 0.6f;
        ring.sizeOverLifetime = new Curve((0, 0.5f), (1, 3.2f));
        ring.startColor = Color.Hex("#5BC0F0");
        ring.colorOverLifetime = new Gradient((0, Color.white), (0.5f, Color.white.WithAlpha(0.7f)), (1, Color.white.WithAlpha(0)));
        ring.sprite = effects.EffectArt.Ring();
        fx.ring = ring;

        var sparkles = effects.WorldEffects.Burst(root.transform, "Sparkles", 14, 47);
        sparkles.shapeRadius = shape.width * 0.3f;
        sparkles.startSpeed = new MinMax(2f, 4f);
        sparkles.drag = 3f;
        sparkles.startLifetime = new MinMax(0.5f, 0.8f);
        sparkles.startSize = new MinMax(0.24f, 0.42f);
        sparkles.startRotation = new MinMax(-20, 20);
        sparkles.angularVelocity = new MinMax(-90, 90);
        sparkles.startColor = new MinMaxColor(Color.Hex("#FFF6C2"), Color.Hex("#8FDBFF"));
        sparkles.sizeOverLifetime = new Curve((0, 0.4f), (0.2f, 1.1f), (1, 0.2f));
        sparkles.colorOverLifetime = new Gradient((0, Color.white), (0.6f, Color.white), (1, Color.white.WithAlpha(0)));
        sparkles.sprite = effects.EffectArt.Sparkle();
        fx.sparkles = sparkles;

        if (filled)
        {
            var holder = new GameObject("Splash", root.transform);
            fx.drops = new LiquidDrop[14];
            for (int i = 0; i < fx.drops.Length; i++)
            {
                var d = new GameObject("Drop" + i, holder.transform, active: false).AddComponent<LiquidDrop>();
                fx.drops[i] = d;
            }
        }
        return fx;
    }
}

/// <summary>The liquid in a filled glass: its picture takes the level's liquid colour.</summary>
public class GlassLiquid : MonoBehaviour
{
    SpriteRenderer? sr;

    protected override void OnEnable()
    {
        sr = GetComponent<SpriteRenderer>();
        Tint();
    }

    protected override void Update() => Tint();

    void Tint()
    {
        if (sr != null) sr.color = LiquidPass.Of(Engine).color;
    }
}
