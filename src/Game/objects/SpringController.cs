namespace Tumblo.Game.objects;

/// <summary>
/// The spring's contact part (its top plate): every contact that begins plays the spring sound and sets the
/// trigger "Active" on the animator of the spring (the plate's parent), whose push clip squashes the coil and
/// kicks (see <see cref="SpringLaunch"/>).
/// </summary>
public class SpringController : MonoBehaviour
{
    public const string ActiveTrigger = "Active";

    Animator? ani;
    SpringLaunch? launch;

    protected override void Start()
    {
        ani = transform.parent?.GetComponent<Animator>();
        launch = transform.parent?.GetComponent<SpringLaunch>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (SoundManager.Instance is { } sm && sm != null) sm.Spring();
        ani?.SetTrigger(ActiveTrigger);
        launch?.Arrived(collision.rigidbody);
    }
}
