using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Keeps the spring's coil between its base and its top plate: each frame the coil's height follows the
/// plate's local height (<see cref="ground"/>), 0.9 at the rest height <see cref="distancePos"/>.
/// </summary>
public class SpringCompress : MonoBehaviour, IObjectState
{
    /// <summary>The coil, scaled (0.3, height, 1).</summary>
    public GameObject? spring;
    /// <summary>The top plate whose local y the coil follows.</summary>
    public GameObject? ground;
    float distanceScale = 0.7f;
    float distancePos = 1.5f;
    float currentPos, currentScale, percent = 1f;

    /// <summary>Plate height over rest height: below 1 squashed, above 1 stretched.</summary>
    public float Percent => percent;
    public float CurrentPos => currentPos;
    public float CurrentScale => currentScale;
    public float RestHeight => distancePos;

    public string? State => percent < 0.98f ? "compressed" : percent > 1.02f ? "extended" : "rest";

    protected override void Update()
    {
        if (spring is null || ground is null) return;
        float a = ground.transform.localPosition.Y;
        currentPos = a;
        currentScale = a / distancePos * distanceScale + 0.2f;
        percent = a / distancePos;
        spring.transform.localScale = new Vector3(0.3f, currentScale, 1f);
    }
}
