using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A waterfall: child 1's picture of light streaks runs down its own material's texture. With a
/// <see cref="push"/> it also drives what is in its stream along the fall.
/// </summary>
public sealed class Waterfall : MonoBehaviour, IObjectState
{
    SpriteRenderer? renderer;
    Vector2 scrollVector;
    float scrollSpeed = 0.34f;

    /// <summary>Acceleration (world units per second squared) along the fall on the bodies in the stream; 0 for scenery.</summary>
    public float push;

    // each level copy starts with its own
    [NonSerialized] readonly Dictionary<Rigidbody2D, int> inStream = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly List<Rigidbody2D> gone = new();

    /// <summary>The running texture's offset now.</summary>
    public Vector2 Offset => scrollVector;

    public string? State
    {
        get
        {
            var names = inStream.Keys.Where(b => b).Select(b => b.gameObject.name).ToList();
            if (push <= 0 || names.Count == 0) return "running";
            return "pushing " + string.Join(", ", names);
        }
    }

    protected override void Start()
    {
        if (transform.childCount > 1) renderer = transform.GetChild(1).GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (renderer == null) return;
        scrollVector.Y = Engine.Clock.time * scrollSpeed;
        renderer.material.mainTextureOffset = new Vector2(scrollVector.X, scrollVector.Y);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || rb.bodyType != RigidbodyType2D.Dynamic) return;
        inStream[rb] = inStream.TryGetValue(rb, out var n) ? n + 1 : 1;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || !inStream.TryGetValue(rb, out var n)) return;
        if (n <= 1) inStream.Remove(rb);
        else inStream[rb] = n - 1;
    }

    protected override void FixedUpdate()
    {
        if (push <= 0 || inStream.Count == 0) return;
        gone.Clear();
        var down = -transform.up.XY();
        var stream = GetComponent<BoxCollider2D>();
        if (stream == null) return;
        var b = stream.bounds;
        foreach (var rb in inStream.Keys)
        {
            if (!rb || !rb.gameObject.activeInHierarchy) { gone.Add(rb); continue; }
            if (!rb.simulated) continue;
            // only the share in the stream is pushed, where it is: a plank with one end under the fall dips that end
            var (area, wet, centre) = BoxOverlap.Of(rb, b.min.XY(), b.max.XY());
            if (area > 0 && wet > 0) rb.AddForceAtPosition(down * push * rb.mass * (wet / area), centre);
        }
        foreach (var rb in gone) inStream.Remove(rb);
    }
}
