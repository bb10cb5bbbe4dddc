namespace Tumblo.Game.objects;

/// <summary>
/// A kinematic body that follows an animated guide point: each physics step it moves to the guide's position
/// with a kinematic move, so what it meets is pushed with the body's speed rather than teleported through.
/// The animations of springs and doors move the guide; the body is what the pieces feel.
/// </summary>
public sealed class KinematicFollow : MonoBehaviour
{
    public Transform? guide;

    [NonSerialized] Rigidbody2D? rb;

    protected override void Start() => rb = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (rb is null || guide is null) return;
        var to = guide.position.XY();
        if (to != rb.position) rb.MovePosition(to);
    }
}
