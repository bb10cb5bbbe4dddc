namespace Tumblo.Game.objects;

/// <summary>
/// Turns its object along with a hinge: each frame by <see cref="cos"/> × the joint's current speed, in degrees.
/// The hook wheel's gear uses it to follow the wheel's axle. The turn is per frame, not per second.
/// </summary>
public class RotateHook : MonoBehaviour
{
    public HingeJoint2D? hingeJoint2D;
    public float rotateSpeed;
    /// <summary>Degrees turned per frame for each degree per second of the joint.</summary>
    public float cos;

    protected override void Update()
    {
        if (hingeJoint2D == null) return;
        rotateSpeed = cos * hingeJoint2D.jointSpeed;
        transform.localRotationDegrees += rotateSpeed;
    }
}
