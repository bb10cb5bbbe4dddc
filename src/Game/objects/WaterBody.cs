using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A body of water: sits on the "Underwater" trigger zone beside the blocks' own reaction to it. Blocks take their
/// material's drag and gravity scale on entry; this makes that gravity scale hold only for the part of a block
/// under the surface, so wood floats at the surface (and tips under a weight) instead of rising forever, and
/// plastic hovers just under it. It gives the air gravity back to a block that leaves, and slows the other bodies
/// (pieces, glasses) while they are in.
/// </summary>
public sealed class WaterBody : MonoBehaviour, IObjectState
{
    /// <summary>Drag on pieces and glasses while they are in the water.</summary>
    public const float PieceDrag = 1.5f, PieceAngularDrag = 1f;
    /// <summary>Damping rate (per second) of a block's turning, for its wet share: water calms a rocking plank.</summary>
    public const float TurnDamping = 4f;

    /// <summary>The zone (set by the builder; the object's own box when not).</summary>
    public BoxCollider2D? zone;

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

    /// <summary>The in-water gravity scale of each material (the full effect, deep under the surface).</summary>
    public static float InWaterGravityScale(BlockMaterial m) => m switch
    {
        BlockMaterial.Metal => 1f,
        BlockMaterial.Wood => -1f,
        _ => 0f,
    };

    /// <summary>A block's gravity scale out of the water: 0 for one with its own gravity (it pushes itself).</summary>
    static float AirGravityScale(Block b) => b.isEffectByCustomGravity ? 0f : 1f;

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
            rb.gravityScale = AirGravityScale(e.block);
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
            // The block's gravity scale is the whole effect of being under water; a block partly out feels it
            // only for its wet share (and its air gravity for the rest), pushed at the wet part's centre, so a
            // loaded plank tips.
            float k = rb.mass * (AirGravityScale(e.block) - InWaterGravityScale(e.block.material));
            if (k == 0) continue;
            var (area, wet, centre) = BoxOverlap.Of(rb, min, max);
            if (area <= 0) continue;
            rb.AddForce(g * k);
            if (wet <= 0) continue;
            float share = wet / area;
            rb.AddForceAtPosition(-g * k * share, centre);
            if (rb.AetherBody is { } ab) rb.AddTorque(-TurnDamping * share * ab.Inertia * ab.AngularVelocity);
        }
        foreach (var rb in gone) inside.Remove(rb);
    }
}
