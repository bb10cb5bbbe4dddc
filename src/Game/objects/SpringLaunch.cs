using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The spring's throw, on its push clip's event "Push" (at the bottom of the squash, as the kick starts): every
/// loose body resting on the plate, or just above it, leaves along the spring's axis at <see cref="strength"/>
/// world units per second, keeping a quarter of its sideways speed. The plate's own kick then follows it up.
/// </summary>
public class SpringLaunch : MonoBehaviour
{
    /// <summary>Launch speed along the spring's axis, world units per second.</summary>
    public float strength = 12f;
    /// <summary>The plate's collider.</summary>
    public BoxCollider2D? plate;

    /// <summary>Share of a body's speed across the spring's axis that it keeps when thrown.</summary>
    public const float SideKeep = 0.25f;

    /// <summary>Throws made so far (tests and tools read it).</summary>
    public int Launches { get; private set; }

    [NonSerialized] readonly HashSet<Rigidbody2D> thrown = new();
    [NonSerialized] readonly List<Rigidbody2D> arrived = new();
    [NonSerialized] readonly List<Collider2D> touching = new();

    /// <summary>The spring's axis in the world: its local up.</summary>
    public Vector2 Axis
    {
        get
        {
            float r = transform.rotationDegrees * Mathf.Deg2Rad;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>A body whose contact with the plate began (the plate's <see cref="SpringController"/> reports it):
    /// it is thrown by the coming push even if it bounced a little off the plate in the meantime.</summary>
    public void Arrived(Rigidbody2D? body)
    {
        if (body is not null && !arrived.Contains(body)) arrived.Add(body);
    }

    /// <summary>Animation event of the push clip.</summary>
    public void Push()
    {
        // Whatever touched the plate during the squash is thrown now: that push is done.
        GetComponent<Animator>()?.ResetTrigger(SpringController.ActiveTrigger);
        if (plate is null) return;
        var n = Axis;
        thrown.Clear();
        plate.GetContacts(touching);
        foreach (var c in touching) Throw(c.attachedRigidbody, n);
        foreach (var rb in arrived) Throw(rb, n);
        arrived.Clear();
        if (thrown.Count > 0) Launches++;
    }

    void Throw(Rigidbody2D? rb, Vector2 n)
    {
        if (rb is null || rb.IsDestroyed || !rb.gameObject.activeInHierarchy || rb.bodyType != RigidbodyType2D.Dynamic || !thrown.Add(rb)) return;
        var v = rb.velocity;
        float along = Vector2.Dot(v, n);
        if (along >= strength) return;
        // Along the arrow at full strength; the plate's grip takes most of the sideways speed it came with.
        rb.velocity = (v - along * n) * SideKeep + strength * n;
    }
}
