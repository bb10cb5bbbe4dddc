using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tumblo.Game.objects;

/// <summary>
/// A body of water: sits on the "Underwater" trigger zone beside the blocks' own reaction to it. Blocks take their
/// material's drag and gravity scale on entry; this makes that gravity scale hold only for the part of a block
/// under the surface, so wood floats at the surface (and tips under a weight) instead of rising forever, and
/// plastic hovers just under it. It gives the air gravity back to a block that leaves, slows the other bodies
/// (pieces, glasses) while they are in, and keeps the surface line rippling.
/// </summary>
public sealed class WaterBody : MonoBehaviour, IObjectState
{
    /// <summary>Drag on pieces and glasses while they are in the water.</summary>
    public const float PieceDrag = 1.5f, PieceAngularDrag = 1f;
    /// <summary>Damping rate (per second) of a block's turning, for its wet share: water calms a rocking plank.</summary>
    public const float TurnDamping = 4f;
    /// <summary>Spacing of the surface line's points, world units.</summary>
    public const float SurfaceStep = 0.12f;

    /// <summary>The zone (set by the builder; the object's own box when not).</summary>
    public BoxCollider2D? zone;
    /// <summary>The rippling surface line (may be absent).</summary>
    public LineRenderer? surface;

    sealed class Inside
    {
        public int colliders;
        public Block? block;
        public float drag, angularDrag;
        public int order;
    }

    // what a level copy meets while it plays: each copy starts with its own
    [NonSerialized] readonly Dictionary<Rigidbody2D, Inside> inside = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly List<Rigidbody2D> gone = new();
    [NonSerialized] int entries;
    [NonSerialized] float[] height = [], speed = [];

    /// <summary>The in-water gravity scale of each material (the full effect, deep under the surface).</summary>
    public static float InWaterGravityScale(BlockMaterial m) => m switch
    {
        BlockMaterial.Metal => 1f,
        BlockMaterial.Wood => -1f,
        _ => 0f,
    };

    /// <summary>The world box of the water: x from left to right, y from bottom to the still surface.</summary>
    public (Vector2 min, Vector2 max) Box
    {
        get
        {
            var z = Zone;
            if (z == null) return (transform.position.XY(), transform.position.XY());
            var b = z.bounds;
            return (b.min.XY(), b.max.XY());
        }
    }

    BoxCollider2D? Zone => zone != null ? zone : zone = GetComponent<BoxCollider2D>();

    /// <summary>The bodies in the water now, in the order they came in.</summary>
    public IEnumerable<Rigidbody2D> Bodies => inside.Where(p => p.Key).OrderBy(p => p.Value.order).Select(p => p.Key);

    public string? State
    {
        get
        {
            var names = Bodies.Select(b => b.GetComponent<Block>() is { } block ? $"{b.gameObject.name} ({block.material})" : b.gameObject.name).ToList();
            return names.Count == 0 ? "empty" : "holding " + string.Join(", ", names);
        }
    }

    protected override void Start()
    {
        var (min, max) = Box;
        int n = Math.Max(2, (int)MathF.Ceiling((max.X - min.X) / SurfaceStep) + 1);
        height = new float[n];
        speed = new float[n];
        if (surface != null) surface.positionCount = n;
        DrawSurface();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || rb.bodyType != RigidbodyType2D.Dynamic) return;
        if (!inside.TryGetValue(rb, out var e))
        {
            e = new Inside { block = rb.GetComponent<Block>(), drag = rb.drag, angularDrag = rb.angularDrag, order = entries++ };
            inside[rb] = e;
            if (e.block == null)
            {
                rb.drag = MathF.Max(rb.drag, PieceDrag);
                rb.angularDrag = MathF.Max(rb.angularDrag, PieceAngularDrag);
            }
        }
        e.colliders++;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || !inside.TryGetValue(rb, out var e)) return;
        if (--e.colliders > 0) return;
        inside.Remove(rb);
        Leave(rb, e);
    }

    static void Leave(Rigidbody2D rb, Inside e)
    {
        if (e.block != null)
        {
            // The block's own exit restores the air drag; the air gravity comes back here, so a block thrown out of
            // the water falls back in rather than keeping the water's pull.
            rb.gravityScale = e.block.isEffectByCustomGravity ? 0f : 1f;
            return;
        }
        rb.drag = e.drag;
        rb.angularDrag = e.angularDrag;
    }

    protected override void FixedUpdate()
    {
        gone.Clear();
        var (min, max) = Box;
        var g = PhysicsWorld2D.Of(Engine).Gravity;
        foreach (var (rb, e) in inside)
        {
            if (!rb || !rb.gameObject.activeInHierarchy) { gone.Add(rb); continue; }
            if (e.block == null || !rb.simulated) continue;
            float s = InWaterGravityScale(e.block.material);
            if (s >= 1f) continue;
            var (area, wet, centre) = Submerged(rb, min, max);
            if (area <= 0) continue;
            // The block's gravity scale is the whole effect of being under water; a block partly out feels it
            // only for its wet share, pushed at the wet part's centre, so a loaded plank tips.
            float k = rb.mass * (1f - s);
            rb.AddForce(g * k);
            if (wet <= 0) continue;
            float share = wet / area;
            rb.AddForceAtPosition(-g * k * share, centre);
            if (rb.AetherBody is { } ab) rb.AddTorque(-TurnDamping * share * ab.Inertia * ab.AngularVelocity);
        }
        foreach (var rb in gone) inside.Remove(rb);
    }

    /// <summary>Area of the body's colliders, the area of their part inside the water box, and that part's centre.</summary>
    public static (float area, float wet, Vector2 centre) Submerged(Rigidbody2D rb, Vector2 min, Vector2 max)
    {
        var body = rb.AetherBody;
        if (body is null) return (0, 0, default);
        float area = 0, wet = 0;
        Vector2 moment = default;
        var poly = new List<Vector2>(16);
        foreach (var f in body.FixtureList)
        {
            if (f.IsSensor) continue;
            poly.Clear();
            switch (f.Shape)
            {
                case PolygonShape p:
                    foreach (var v in p.Vertices)
                    {
                        var w = body.GetWorldPoint(v);
                        poly.Add(new Vector2(w.X, w.Y));
                    }
                    break;
                case CircleShape c:
                    var at = body.GetWorldPoint(c.Position);
                    for (int i = 0; i < 16; i++)
                    {
                        float a = i * MathF.Tau / 16;
                        poly.Add(new Vector2(at.X + MathF.Cos(a) * c.Radius, at.Y + MathF.Sin(a) * c.Radius));
                    }
                    break;
                default:
                    continue;
            }
            area += MathF.Abs(Area(poly, out _));
            var clipped = Clip(poly, min, max);
            if (clipped.Count < 3) continue;
            float a2 = MathF.Abs(Area(clipped, out var c2));
            wet += a2;
            moment += c2 * a2;
        }
        return (area, wet, wet > 0 ? moment / wet : default);
    }

    static float Area(List<Vector2> p, out Vector2 centroid)
    {
        float a = 0;
        Vector2 c = default;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            float cross = u.X * v.Y - v.X * u.Y;
            a += cross;
            c += (u + v) * cross;
        }
        a *= 0.5f;
        centroid = MathF.Abs(a) > 1e-9f ? c / (6 * a) : p.Count > 0 ? p[0] : default;
        return a;
    }

    /// <summary>The part of a convex outline inside an axis-aligned box (Sutherland–Hodgman).</summary>
    static List<Vector2> Clip(List<Vector2> poly, Vector2 min, Vector2 max)
    {
        var cur = poly;
        cur = ClipSide(cur, p => p.Y - max.Y, (a, b) => Cut(a, b, (a.Y - max.Y) / (a.Y - b.Y)));
        cur = ClipSide(cur, p => min.Y - p.Y, (a, b) => Cut(a, b, (min.Y - a.Y) / (b.Y - a.Y)));
        cur = ClipSide(cur, p => p.X - max.X, (a, b) => Cut(a, b, (a.X - max.X) / (a.X - b.X)));
        cur = ClipSide(cur, p => min.X - p.X, (a, b) => Cut(a, b, (min.X - a.X) / (b.X - a.X)));
        return cur;
    }

    static Vector2 Cut(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Keeps the points where <paramref name="outside"/> is not positive.</summary>
    static List<Vector2> ClipSide(List<Vector2> poly, Func<Vector2, float> outside, Func<Vector2, Vector2, Vector2> cross)
    {
        var o = new List<Vector2>(poly.Count + 4);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            bool ina = outside(a) <= 0, inb = outside(b) <= 0;
            if (ina) o.Add(a);
            if (ina != inb) o.Add(cross(a, b));
        }
        return o;
    }

    // ---- the surface line -------------------------------------------------------------------------------

    /// <summary>Pushes the surface down at world x (a splash), by <paramref name="strength"/> world units a second.</summary>
    public void Ripple(float x, float strength)
    {
        if (speed.Length == 0) return;
        var (min, max) = Box;
        int i = (int)MathF.Round((x - min.X) / SurfaceStep);
        for (int d = -2; d <= 2; d++)
        {
            int j = i + d;
            if (j >= 0 && j < speed.Length) speed[j] -= strength * (1f - MathF.Abs(d) * 0.3f);
        }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        if (dt <= 0 || height.Length == 0) return;
        dt = MathF.Min(dt, 1 / 30f);
        // Springs back to still water, passes each ripple to its neighbours, and dies down.
        for (int i = 0; i < height.Length; i++)
        {
            float left = i > 0 ? height[i - 1] : height[i], right = i < height.Length - 1 ? height[i + 1] : height[i];
            speed[i] += (-60f * height[i] + 260f * (left + right - 2 * height[i])) * dt;
            speed[i] *= MathF.Max(0, 1 - 2.5f * dt);
        }
        for (int i = 0; i < height.Length; i++) height[i] = Math.Clamp(height[i] + speed[i] * dt, -0.3f, 0.3f);
        DrawSurface();
    }

    void DrawSurface()
    {
        if (surface == null || height.Length == 0) return;
        var (min, max) = Box;
        float t = Engine.Clock.time;
        int n = height.Length;
        if (surface.positionCount != n) surface.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float x = MathF.Min(max.X, min.X + i * SurfaceStep);
            float calm = 0.025f * MathF.Sin(x * 2.1f + t * 2.3f) + 0.015f * MathF.Sin(x * 4.7f - t * 3.1f);
            // the ends stay on the banks
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / 2f);
            surface.SetPosition(i, new Vector3(x, max.Y - 0.03f + (calm + height[i]) * edge, 0));
        }
    }
}
