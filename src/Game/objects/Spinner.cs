using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>Turns its object every frame by <see cref="direction"/> × speed × frame time × 100 degrees (the
/// conveyor's wheels and studs). Only the z part turns a flat picture.</summary>
public class Spinner : MonoBehaviour
{
    public Vector3 direction = new(0, 0, 1);
    public float speed;

    protected override void Update()
    {
        if (speed == 0) return;
        transform.localRotationDegrees += direction.Z * (speed * Time.deltaTime * 100f);
    }
}
