using System.Collections;
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A platform that travels round a closed path through its way points. A guide point runs along the path on a
/// tween; the kinematic body follows it each physics step, so what stands on the platform is carried by
/// friction. The trip starts only once the game's time scale is exactly 1 (after the level's appearing pause).
/// </summary>
public class MoveablePlatform : MonoBehaviour, IObjectState
{
    public const float DefaultSpeed = 3f;
    /// <summary>Physics steps between two facing decisions.</summary>
    public const int FacingSteps = 4;

    Rigidbody2D? rb;
    Vector3[] wayPoints = [];
    public Transform? wayPointHolder;
    [NonSerialized] Transform? _target;
    public float speed = DefaultSpeed;
    public Transform? carriedObject;
    public PathType pathType = PathType.CatmullRom;
    [NonSerialized] PathTween? t;
    float time;
    Vector2 carriedObjOffset;
    [NonSerialized] bool canMove;
    public bool canRotate;
    Vector3 lastPos;
    Vector3 rotation;
    int count;
    /// <summary>The picture that turns with the facing (a mirror of the plank; its colliders stay as they are).</summary>
    public Transform? look;
    [NonSerialized] bool started, waking, stopped;

    /// <summary>Seconds of one trip round the path.</summary>
    public float TripTime => time;
    public IReadOnlyList<Vector3> WayPoints => wayPoints;
    /// <summary>Following the guide point.</summary>
    public bool IsMoving => canMove && enabled;
    /// <summary>Local Euler angles of the facing: y is 0 facing left, 180 flipped to face right.</summary>
    public Vector3 Facing => rotation;
    public Transform? Guide => _target;

    public string? State => stopped ? "stopped" : IsMoving ? "moving" : waking ? "waiting" : "idle";

    protected override void Start() => Active();

    /// <summary>Builds the path from the way points and starts waiting for the clock to run at normal speed.</summary>
    public void Active()
    {
        started = true;
        rb = GetComponent<Rigidbody2D>();
        var guide = new GameObject(name + " Target", transform.parent);
        _target = guide.transform;
        _target.localPosition = transform.localPosition;
        if (carriedObject != null)
        {
            // Taken in world space, so the carried object keeps its authored place whatever its parent.
            var d = _target.position - carriedObject.position;
            carriedObjOffset = new Vector2(d.X, d.Y);
        }
        if (wayPointHolder != null)
        {
            wayPoints = new Vector3[wayPointHolder.childCount + 1];
            wayPoints[0] = _target.localPosition;
            for (int i = 1; i < wayPoints.Length; i++)
                wayPoints[i] = wayPointHolder.GetChild(i - 1).localPosition + wayPointHolder.localPosition;
            float sum = 0;
            for (int i = 1; i < wayPoints.Length; i++) sum += Vector3.Distance(wayPoints[i - 1], wayPoints[i]);
            time = sum / speed;
            // The first facing decision already points along the first leg.
            lastPos = wayPoints.Length > 1 && wayPoints[0].X > wayPoints[1].X ? new Vector3(1000, 0, 0) : new Vector3(-1000, 0, 0);
        }
        canMove = false;
        StartCoroutine(DoWakeUp());
    }

    IEnumerator DoWakeUp()
    {
        waking = true;
        while (Engine.Clock.timeScale != 1f) yield return null;
        waking = false;
        // Disabling a component leaves its routines running: a platform stopped meanwhile stays where it is.
        if (stopped || !isActiveAndEnabled || _target == null || wayPoints.Length < 2) yield break;
        t = _target.DoLocalPath(wayPoints, time, pathType, closed: true, resolution: 10, PathMode.TopDown2D);
        t.SetLookAhead(0.001f);
        // Stepped with the physics, so the plank covers the same distance every step: frame-stepped, it
        // would lurch between one and two frames' travel per step and shake off what it carries.
        t.SetEase(Ease.Linear).SetLoops(999999, LoopType.Restart).SetFixedUpdate();
        t.Play();
        canMove = true;
    }

    protected override void FixedUpdate()
    {
        if (!canMove || _target == null) return;
        var g = _target.position;
        if (rb != null)
        {
            rb.MovePosition(new Vector2(g.X, g.Y));
            rb.velocity = Vector2.Zero;
        }
        if (canRotate && ++count >= FacingSteps)
        {
            count = 0;
            rotation.Y = g.X - lastPos.X < 0 ? 0 : 180;
            if (look != null) look.localScale = new Vector3(rotation.Y == 180 ? -1 : 1, 1, 1);
            lastPos = g;
        }
        if (carriedObject != null && rb != null)
        {
            // The body reaches the guide point in this step; the carried object goes there with it.
            var p = new Vector2(g.X, g.Y) - carriedObjOffset;
            carriedObject.position = new Vector3(p, 0);
        }
    }

    /// <summary>Switches the platform off: it stops where it is and its trip is over.</summary>
    public void Stop()
    {
        stopped = true;
        enabled = false;
    }

    protected override void OnDisable()
    {
        canMove = false;
        t?.Kill();
        t = null;
        if (started) { stopped = true; waking = false; }
    }
}
