namespace Tumblo.Game.objects;

/// <summary>
/// A button on a base: the first collider to enter its zone presses it for good — the door's animator gets
/// "Open", the button's own "Active" (the cap sinks, the light turns green). Later entries do nothing.
/// </summary>
public class DoorButton : MonoBehaviour, IObjectState
{
    public const string OpenFlag = "Open", ActiveFlag = "Active";

    /// <summary>The door this button opens (an object with an animator).</summary>
    public GameObject? door;
    bool isPress;
    Animator? anim;

    public bool IsPressed => isPress;
    public string? State => isPress ? "pressed" : "up";

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isPress) return;
        isPress = true;
        if (door is not null && door.GetComponent<Animator>() is { } doorAnim) doorAnim.SetBool(OpenFlag, true);
        anim?.SetBool(ActiveFlag, true);
        if (SoundManager.Instance is { } sm && sm != null) sm.ButtonSfx();
    }
}
