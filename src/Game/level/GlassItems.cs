using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>The "glass" level item: {"kind": "glass", "glass": "glass" | "teaCup" | "cup" | "bottle", "position", "rotation", "scale",
/// "filled" (holds the level's liquid, which splashes out when it breaks; default false)}.</summary>
[LevelItemBuilders]
public static class GlassItems
{
    public const string Kind = "glass";
    public static readonly string[] Kinds = ["glass", "teaCup", "cup", "bottle"];

    /// <summary>Glass is slippery and barely bounces.</summary>
    public static readonly PhysicsMaterial2D Material = new("Glass") { friction = 0.3f, bounciness = 0.05f };
    public static readonly PhysicsMaterial2D ShardMaterial = new("Shard") { friction = 0.5f, bounciness = 0.3f };

    /// <summary>Glassware is light beside the pieces, so a knock tips it.</summary>
    public const float Mass = 0.5f;

    public static void RegisterLevelItems() => LevelItems.Register(Kind, Build, LevelItemGroup.Moving);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var kind = (GlassKind)Array.IndexOf(Kinds, item.Choice("glass", Kinds, "glass"));
        float scale = item.Float("scale", 0.5f, 2f, 1f);
        bool filled = item.Bool("filled", false);
        var go = Create(context.Parent, kind, filled);
        go.transform.localScale = new Vector3(scale, scale, 1);
        // a big glass shakes the view a little when it goes
        if (scale >= BigScale) go.GetComponent<GlassController>()!.breakFx!.bigBreak = true;
        return go;
    }

    /// <summary>A standing glass of <paramref name="kind"/> under <paramref name="parent"/>, origin at the middle of its foot.</summary>
    /// <summary>Scale from which a glass counts as big (its break shakes the view).</summary>
    public const float BigScale = 1.3f;

    public static GameObject Create(Transform parent, GlassKind kind, bool filled = false)
    {
        var shape = GlassShape.Of(kind);
        var go = new GameObject(kind.ToString(), parent) { tag = "Glass" };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.mass = Mass;

        // parts 0..3, in this order: the code that breaks the glass finds them by index
        var lower = Part(go, "Body", shape);
        var lp = lower.AddComponent<PolygonCollider2D>();
        lp.points = shape.lower;
        lp.sharedMaterial = Material;
        lower.AddComponent<BodyController>();

        var upper = Part(go, "Top", shape);
        var up = upper.AddComponent<PolygonCollider2D>();
        up.points = shape.upper;
        up.sharedMaterial = Material;
        upper.AddComponent<BodyController>();

        float r = shape.footSize.Y * 0.5f;
        var foot = Part(go, "Foot", shape);
        var box = foot.AddComponent<BoxCollider2D>();
        box.size = new Vector2(shape.footSize.X - 2 * r, shape.footSize.Y);
        box.offset = new Vector2(0, shape.footSize.Y * 0.5f);
        box.sharedMaterial = Material;
        var left = foot.AddComponent<CircleCollider2D>();
        left.radius = r;
        left.offset = new Vector2(-shape.footSize.X * 0.5f + r, r);
        left.sharedMaterial = Material;
        foot.AddComponent<FootGlassController>();

        var heel = Part(go, "Heel", shape);
        var right = heel.AddComponent<CircleCollider2D>();
        right.radius = r;
        right.offset = new Vector2(shape.footSize.X * 0.5f - r, r);
        right.sharedMaterial = Material;
        heel.AddComponent<FootGlassController>();

        // the picture: child 0 the body, child 1 the shine
        var picture = new GameObject("Picture", go.transform);
        var body = new GameObject("GlassBody", picture.transform).AddComponent<SpriteRenderer>();
        body.sprite = GlassArt.Body(kind);
        body.sortingOrder = 30;
        if (filled)
        {
            // under the body's picture, so the break hides it with the glass
            var liquid = new GameObject("Liquid", body.transform).AddComponent<SpriteRenderer>();
            liquid.sprite = GlassArt.Liquid(kind);
            liquid.sortingOrder = 29;
            liquid.gameObject.AddComponent<GlassLiquid>();
        }
        var shine = new GameObject("GlassShine", picture.transform).AddComponent<SpriteRenderer>();
        shine.sprite = GlassArt.Shine(kind);
        shine.sortingOrder = 31;

        // seven shards laid over the glass, hidden until the break
        var shardHolder = new GameObject("Shards", go.transform);
        var shards = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            var s = new GameObject("Shard" + i, shardHolder.transform, active: false);
            float fx = ((i % 3) - 1) * shape.width * 0.28f;
            float fy = shape.height * (0.2f + 0.6f * (i / 6f));
            s.transform.localPosition = new Vector3(fx, fy, 0);
            s.transform.localRotationDegrees = i * 51f;
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = GlassArt.Shard(i);
            sr.sortingOrder = 32;
            var srb = s.AddComponent<Rigidbody2D>();
            srb.bodyType = RigidbodyType2D.Dynamic;
            srb.mass = 0.02f;
            var sc = s.AddComponent<CircleCollider2D>();
            sc.radius = 0.05f;
            sc.sharedMaterial = ShardMaterial;
            s.layer = ShardLayer;
            s.AddComponent<GlassShard>();
            shards[i] = s;
        }

        var tut = new GameObject("Tut", go.transform, active: false);
        tut.transform.localPosition = new Vector3(0, shape.height + 0.55f, 0);
        var arrow = tut.AddComponent<SpriteRenderer>();
        arrow.sprite = GlassArt.HintArrow();
        arrow.sortingOrder = 45;
        tut.AddComponent<HintBob>();

        var gc = go.AddComponent<GlassController>();
        gc.glass = picture;
        gc.listPiece = shards;
        gc.breakFx = GlassBreakFX.Build(go, shape, filled);
        gc.tut = tut;
        gc.isGlass = kind == GlassKind.Glass;
        gc.isTeaCup = kind == GlassKind.TeaCup;
        gc.isCup = kind == GlassKind.Cup;
        gc.isBottle = kind == GlassKind.Bottle;
        return go;
    }

    /// <summary>Physics layer of shards: they bounce off the level but never push a piece or a glass.</summary>
    public static int ShardLayer = 0;

    static GameObject Part(GameObject glass, string name, GlassShape _) => new(name, glass.transform) { tag = "Glass" };
}

/// <summary>A shard: fades out a second or two after the break, then hides.</summary>
public class GlassShard : MonoBehaviour
{
    public float life = 1.6f;
    float age;
    SpriteRenderer? sr;

    protected override void OnEnable()
    {
        age = 0;
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = Color.white;
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (sr != null) sr.color = Color.white.WithAlpha(Math.Clamp(1f - (age - life * 0.5f) / (life * 0.5f), 0, 1));
        if (age >= life) gameObject.SetActive(false);
    }
}

/// <summary>Bobs the first-time hint up and down so it catches the eye.</summary>
public class HintBob : MonoBehaviour
{
    Vector3 home;
    float t;

    protected override void OnEnable()
    {
        home = transform.localPosition;
        t = 0;
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        transform.localPosition = home + new Vector3(0, 0.12f * MathF.Sin(t * 5f), 0);
    }
}
