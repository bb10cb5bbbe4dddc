/*
 * Plays the idle named in animTruoc from Start and, when Active is called, the reaction named in
 * animSau once. With isRob set, a coroutine turns the idle into a laughing loop, and Active also
 * shows the police and sounds the alarm. Both go through StickPlayer.
 */
using System.Collections;

namespace Tumblo.Game.character;

/// <summary>The stickman of the second kind: the level names his idle and his reaction; a robbery brings the police.</summary>
public sealed class StickAnimController2 : MonoBehaviour, IObjectState
{
    public string animTruoc = "";
    public string animSau = "";
    public bool isLoop = true;
    public bool isRob;
    public SkeletonAnimation? skeleton;
    public GameObject? policeAnim;

    [NonSerialized] bool reacting;

    public string? State => (reacting ? "reacting" : "idle") + (skeleton?.state?.CurrentName is { } n ? " " + n : "");

    static SoundManager? Sounds => SoundManager.Instance;

    protected override void Start()
    {
        // A skeleton assigned beforehand is kept; the component lookup is the fallback.
        skeleton ??= GetComponent<SkeletonAnimation>();
        StickPlayer.Play(skeleton, animTruoc, isLoop);
        if (isRob) StartCoroutine(LaughRoutine());
    }

    IEnumerator LaughRoutine()
    {
        if (skeleton?.state is not { } st) yield break;
        var listen = st.Listen();
        // The switch to the second animation hangs on the idle raising "cuoi"; without it the idle
        // stays.
        yield return listen.WaitFor("cuoi");
        Sounds?.Laugh();
        StickPlayer.Play(skeleton, "antrom_stick_gun2", loop: true);
    }

    public void Active()
    {
        reacting = true;
        if (isRob)
        {
            policeAnim?.SetActive(true);
            Sounds?.Alarm();
            StartCoroutine(CaughtCry());
        }
        StickPlayer.Play(skeleton, animSau, loop: false);
    }

    IEnumerator CaughtCry()
    {
        yield return new WaitForSeconds(0.5f);
        Sounds?.CatchedThief();
    }
}
