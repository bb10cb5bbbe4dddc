using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>The knock of a block on another block or on the ground; a heavy block slamming down shakes the view a little.</summary>
public class BlockController : MonoBehaviour
{
    /// <summary>A block of at least this mass (kg) hitting with at least this energy (J) is felt.</summary>
    public const float HeavyMass = 2f, HeavyImpact = 25f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag(Tags.Block) && !other.CompareTag(Tags.Ground)) return;
        ObjectSounds.ObjVObj();
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null && rb.mass >= HeavyMass && 0.5f * rb.mass * collision.relativeVelocity.LengthSquared() >= HeavyImpact)
            effects.CameraShake.Instance?.Shake(0.025f, 0.1f);
    }
}

/// <summary>The knock of a stick piece on anything but pieces and glasses (those make their own sounds).</summary>
public class StickController : MonoBehaviour
{
    public Rigidbody2D? _rigid;
    /// <summary>The stick's speed at its last contact.</summary>
    public float f;
    /// <summary>Speed above which a contact is heard.</summary>
    public float minBreak = 1f;

    Vector2 stepVelocity;

    protected override void Start() => _rigid = GetComponent<Rigidbody2D>();

    // The speed that goes into a step is the speed of an impact in it; after the step the contact has eaten it.
    protected override void FixedUpdate()
    {
        if (_rigid != null) stepVelocity = _rigid.velocity;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(Tags.Ball) || other.CompareTag(Tags.Glass)) return;
        f = _rigid != null ? stepVelocity.Length() : 0f;
        if (f > minBreak) ObjectSounds.ObjVObj();
    }
}

/// <summary>Where the level objects ask for their sounds: the scene's sound manager, when there is one.</summary>
internal static class ObjectSounds
{
    static SoundManager? Manager => SoundManager.Instance is { } m && m != null ? m : null;

    public static void ObjVObj() => Manager?.ObjVObj();
    public static void Teleport() => Manager?.Teleport();
    public static void WaterDrop() => Manager?.WaterDrop();
}
