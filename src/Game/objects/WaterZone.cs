using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The sensor along a water body's surface: something falling in hard enough (kinetic energy above 1) splashes,
/// with the drop sound and the splash effect where it went in, at the surface's height.
/// </summary>
public sealed class WaterZone : MonoBehaviour
{
    public const float SplashEnergy = 1f;

    /// <summary>Marker on the surface; gives the splash height.</summary>
    public Transform pos = null!;
    /// <summary>The surface line that ripples with the splash (may be absent).</summary>
    public WaterSurface? surface;

    /// <summary>Kinetic energy 0.5·m·v² of the body on <paramref name="x"/> or its parents; 0 without one.</summary>
    public static float GetForce(GameObject x)
    {
        var rb = x.GetComponentInParent<Rigidbody2D>();
        if (rb == null) return 0f;
        return 0.5f * rb.mass * rb.velocity.LengthSquared();
    }

    // colliders of each body in the sensor: a glass of several parts splashes once, as it goes in
    [NonSerialized] readonly Dictionary<Rigidbody2D, int> inside = new(ReferenceEqualityComparer.Instance);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var rb = other.GetComponentInParent<Rigidbody2D>();
        if (rb == null || !inside.TryGetValue(rb, out var n)) return;
        if (n <= 1) inside.Remove(rb);
        else inside[rb] = n - 1;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var rb = other.GetComponentInParent<Rigidbody2D>();
        if (rb == null) return;
        inside[rb] = inside.TryGetValue(rb, out var n) ? n + 1 : 1;
        if (n > 0) return;
        float e = GetForce(other.gameObject);
        if (e <= SplashEnergy) return;
        ObjectSounds.WaterDrop();
        var at = pos != null ? pos.position : transform.position;
        if (EffectController.Instance is { } fx && fx) fx.WaterSplash(other.transform, at);
        if (surface != null) surface.Ripple(other.transform.position.X, MathF.Min(4f, 2f + e * 0.1f));
    }
}
