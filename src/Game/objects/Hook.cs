namespace Tumblo.Game.objects;

/// <summary>
/// A hook that grabs what swings or falls into its tip: the first hinge joint of its object is connected to the
/// body of a block or stick entering the tip's trigger. A block is kept for good; a stick is held only until
/// another stick or a block comes.
/// </summary>
public class Hook : MonoBehaviour, IObjectState
{
    HingeJoint2D[] hingeJoint2D = [];
    bool check;
    [NonSerialized] GameObject? held;

    /// <summary>A block has been grabbed: the hook holds nothing else from now on.</summary>
    public bool Check => check;
    /// <summary>The object the hook holds now, or null.</summary>
    public GameObject? Held => held;

    protected override void Start() => hingeJoint2D = GetComponents<HingeJoint2D>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (check) return;
        var go = other.gameObject;
        bool block = go.CompareTag(Tags.Block);
        if (!block && !go.CompareTag(Tags.Stick)) return;
        if (hingeJoint2D.Length == 0) return;
        var body = other.attachedRigidbody;
        if (body == null) return;
        var grab = hingeJoint2D[0];
        grab.connectedBody = body;
        grab.enabled = true;
        held = body.gameObject;
        if (block) check = true;
        ObjectSounds.ObjVObj();
    }

    public string? State => held == null ? "free" : $"holding {(check ? "block" : "stick")} {held.name}";
}
