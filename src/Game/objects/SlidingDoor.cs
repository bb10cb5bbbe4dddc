namespace Tumblo.Game.objects;

/// <summary>
/// A heavy sliding door: its animator slides the panel's guide away when the flag "Open" is set (a button does
/// it) and ends the slide with a thud. Says whether it is open for the tools that read the level.
/// </summary>
public class SlidingDoor : MonoBehaviour, IObjectState
{
    Animator? ani;

    protected override void Awake() => ani = GetComponent<Animator>();

    public bool IsOpen => ani is not null && ani.GetBool(DoorButton.OpenFlag);

    /// <summary>"opening" while the panel slides, "open" once it has stopped.</summary>
    public string? State => !IsOpen ? "closed" : ani!.IsInState(DoorMotion.OpenState) && ani.normalizedTime < 1f ? "opening" : "open";

    /// <summary>Animation event at the end of the slide.</summary>
    public void Thud() => ObjectSounds.ObjVObj();
}
