using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The "crate" level item, an explosive crate: {"kind": "crate", "position", "rotation", "size" [w, h]
/// (default [0.8, 0.8]), "mass" (default 1), "radius" (blast circle, default 2), "force" (each blast
/// particle's push, default 20), "fuse" (seconds from lighting to the blow, default 0.6)}. A crate is a
/// dynamic body tagged "TNT": it sits where it lands and can be knocked. Things already resting inside its
/// circle when the level starts light it at once, so keep them out. Group Moving.
/// </summary>
[LevelItemBuilders]
public static class CrateItems
{
    public const string Kind = "crate";
    public const float DefaultFuse = 0.6f;
    /// <summary>Blast particles: how many, how fast (units/s) and for how long (s): they reach about 3 units.</summary>
    public const int BlastParticles = 64;
    public const float BlastSpeed = 12f, BlastLife = 0.25f;

    public static readonly PhysicsMaterial2D Wood = new("Crate") { friction = 0.6f, bounciness = 0.05f };

    public static void RegisterLevelItems() => LevelItems.Register(Kind, Build, LevelItemGroup.Moving);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var size = item.Size("size", new Vector2(0.8f, 0.8f));
        if (size.X > 3 || size.Y > 3) throw item.Fail("size", "a size [w, h] of at most 3 × 3");
        float mass = item.Float("mass", 0.05f, 50f, 1f);
        float radius = item.Float("radius", 0.3f, 5f, 2f);
        float force = item.Float("force", 0f, 200f, 20f);
        float fuse = item.Float("fuse", 0.05f, 5f, DefaultFuse);
        if (radius < MathF.Max(size.X, size.Y) / 2) throw item.Fail("radius", $"a blast circle at least as wide as the crate (radius ≥ {MathF.Max(size.X, size.Y) / 2:0.##})");
        return Create(context.Parent, size, mass, radius, force, fuse);
    }

    /// <summary>A crate under <paramref name="parent"/>: children 0 the crate picture, 1 the plunger, 2 the blast particles.</summary>
    public static GameObject Create(Transform parent, Vector2 size, float mass = 1f, float radius = 2f, float force = 20f, float fuse = DefaultFuse)
    {
        var cache = ArtCache.Of(GameEngine.Current);
        var go = new GameObject("TNT", parent) { tag = TNT.Tag };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.mass = mass;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.sharedMaterial = Wood;
        var zone = go.AddComponent<CircleCollider2D>();
        zone.radius = radius;
        zone.isTrigger = true;
        go.AddComponent<PointEffector2D>();

        var picture = new GameObject("Crate", go.transform);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = CrateArt.Crate(cache, size);
        sr.sortingOrder = ObjectSorting.Block;

        var grip = new GameObject("HandGrip", go.transform);
        grip.transform.localPosition = new Vector3(0, size.Y / 2 - 0.02f, 0);
        var gsr = grip.AddComponent<SpriteRenderer>();
        gsr.sprite = CrateArt.Plunger(cache, size.X);
        gsr.sortingOrder = ObjectSorting.Block - 1;

        var blast = new GameObject("Blast", go.transform).AddComponent<ParticleSystem>();
        blast.playOnAwake = false;
        blast.loop = false;
        blast.duration = 0.1f;
        blast.rateOverTime = 0;
        blast.bursts.Add(new Burst(0, BlastParticles));
        blast.maxParticles = BlastParticles;
        blast.shape = ParticleShape.Circle;
        blast.shapeRadius = 0.05f;
        blast.startSpeed = BlastSpeed;
        blast.startLifetime = BlastLife;
        blast.startSize = new MinMax(0.08f, 0.16f);
        blast.startColor = new MinMaxColor(Color.Hex("#FFE08A"), Color.Hex("#FF8A2A"));
        blast.colorOverLifetime = new Gradient((0, Color.white), (1, Color.white.WithAlpha(0)));
        blast.collisionEnabled = true;
        blast.lifetimeLoss = 1f; // each particle pushes once
        blast.bounce = 0;
        // the same blast every time, whatever other effects drew before it
        blast.randomSeed = 6113;
        blast.sprite = CrateArt.Ember(cache);
        blast.sortingOrder = effects.WorldEffects.Sparks;

        var tnt = go.AddComponent<TNT>();
        tnt.radius = radius;
        tnt.maxForce = force;
        var anim = go.AddComponent<Animator>();
        anim.controller = CrateMotion.Fuse(fuse, size);
        return go;
    }
}

/// <summary>The crate's animations: armed (still), and the fuse — the plunger sinks, the crate swells and
/// flashes — ending in the blow.</summary>
public static class CrateMotion
{
    public const string Armed = "Armed", Lit = "Fuse", ActiveFlag = "Active";

    static readonly Dictionary<(float, Vector2), AnimatorController> made = new();

    public static AnimatorController Fuse(float fuse, Vector2 size)
    {
        lock (made)
        {
            if (made.TryGetValue((fuse, size), out var c)) return c;
            c = new AnimatorController().AddBool(ActiveFlag);
            c.defaultState = Armed;
            c.AddState(Armed);
            float top = size.Y / 2 - 0.02f;
            var grip = new Vector3(0, top, 0);
            var down = new Vector3(0, top - CrateArt.PlungerTravel, 0);
            var hot = Color.Hex("#FFB0A0");
            float f = fuse;
            var clip = new AnimationClip("CrateFuse", f)
                .Position("HandGrip", new(0, grip, Ease.InQuad), new(f, down))
                .Scale("Crate", new(0, Vector3.One, Ease.InOutSine), new(f * 0.33f, new Vector3(1.05f, 1.05f, 1), Ease.InOutSine),
                    new(f * 0.5f, Vector3.One, Ease.InOutSine), new(f * 0.83f, new Vector3(1.09f, 1.09f, 1), Ease.InOutSine), new(f, new Vector3(1.12f, 1.12f, 1)))
                .Tint("Crate", new(0, Color.white), new(f * 0.25f, hot), new(f * 0.5f, Color.white), new(f * 0.75f, hot), new(f, Color.white))
                .Event(f, "Active");
            c.AddState(Lit, clip);
            c.AddTransition(null, Lit).When(ActiveFlag);
            made[(fuse, size)] = c;
            return c;
        }
    }
}
