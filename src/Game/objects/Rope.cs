namespace Tumblo.Game.objects;

/// <summary>
/// A rope of hinged segments, the children of this object, listed from the lower end up. At start the middle
/// segments go on the layer that pieces hit and the segments near both ends on the one nothing touches, then
/// the rope is hung between its hooks: <see cref="topHook"/>'s object holds the top segment and the bottom
/// segment holds <see cref="belowHook"/>.
/// </summary>
public class Rope : MonoBehaviour, IObjectState
{
    /// <summary>The layer pieces and blocks collide with (ropes never collide with ropes).</summary>
    public const int RopeLayer = 8;
    /// <summary>The layer that collides with nothing: the ends, where a rope meets what it hangs from.</summary>
    public const int LooseLayer = 12;

    HingeJoint2D? topHook;
    Rigidbody2D? belowHook;
    bool withRopePhysic = true;

    [NonSerialized] HingeJoint2D[] joints = [];

    /// <summary>The hinge on the object the rope hangs from; its last joint is connected to the top segment.</summary>
    public HingeJoint2D? TopHook { get => topHook; set => topHook = value; }
    /// <summary>What hangs on the lower end, or none (the lowest joint is then pinned where it was laid).</summary>
    public Rigidbody2D? BelowHook { get => belowHook; set => belowHook = value; }
    /// <summary>Whether the middle of the rope can be hit at all.</summary>
    public bool WithRopePhysic { get => withRopePhysic; set => withRopePhysic = value; }

    /// <summary>The rope's joints from the lower end up, as found at start.</summary>
    public IReadOnlyList<HingeJoint2D> Joints => joints;

    /// <summary>Whether joint <paramref name="i"/> of <paramref name="n"/> sits on the layer that can be hit.</summary>
    public static bool Collides(int i, int n, bool withRopePhysic) => withRopePhysic && i >= 5 && i < n - 4;

    protected override void Start()
    {
        joints = GetComponentsInChildren<HingeJoint2D>();
        int n = joints.Length;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
            joints[i].gameObject.layer = Collides(i, n, withRopePhysic) ? RopeLayer : LooseLayer;
        var last = joints[n - 1];
        var onLast = last.GetComponents<HingeJoint2D>();
        if (onLast.Length == 2)
        {
            Destroy(onLast[1]);
            joints = joints.Where(j => !ReferenceEquals(j, onLast[1])).ToArray();
            last = joints[^1];
        }
        if (topHook != null)
        {
            var held = topHook.GetComponents<HingeJoint2D>();
            held[^1].connectedBody = last.GetComponent<Rigidbody2D>();
        }
        if (belowHook != null) joints[0].connectedBody = belowHook;
    }

    /// <summary>"whole" while every segment and its joint are in place, else "broken" (what hangs on it may be gone either way).</summary>
    public string? State => joints.Length == 0 ? null : joints.All(j => j != null && j.isActiveAndEnabled) ? "whole" : "broken";
}
