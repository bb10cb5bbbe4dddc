/*
 * Takes a stickman from his idle to his reaction. Start follows one of two paths: the skeletal one
 * hooks the animation events and starts an idle chosen by dance, thief or table row, while the
 * picture one finds its child renderers and animator. GetAction leaves its choice in idleAnim and
 * activeAnim, and Active later plays the second, so the names have to be in place before the win
 * arrives. Sounds come from named animation events, from coroutines that wait for such events, and
 * from Active itself.
 */
using System.Collections;

namespace Tumblo.Game.character;

/// <summary>
/// The stickman of the first kind: his idle and reaction come from a table row (or the dance table), with the
/// laugh, sleep and whistle routines listening to his animation's events; <see cref="Active"/> is his reaction
/// to the win. A skeleton stickman, or (<see cref="isSkeletal"/> false) a picture one switched by an animator.
/// </summary>
public sealed class StickAnimController : MonoBehaviour, IObjectState
{
    /// <summary>
    /// Indexed by numberOfAnim, 0 to 19, so moving a row changes which animation an existing number
    /// gives. Rows 5 and 12 share both names and differ in the loop flag; rows 6 and 14 share the
    /// idle and differ in the reaction.
    /// </summary>
    static readonly (string idle, string after, bool loop)[] Table =
    [
        ("dienthoai_ngu", "dienthoai_ngu_sau", false),
        ("dienthoai_xem", "dienthoai_xem_sau", false),
        ("dungan_2/banhkep", "dungan_sau", false),
        ("naman", "naman_sau", false),
        ("ngoian", "ngoian_sau_1", false),
        ("soiguong_3phan4", "soiguong_3phan4_sau", false),
        ("tapta", "tapta2_sau", false),
        ("treocay_loop", "treocay_nga", true),
        ("dabong", "dabong_sau", false),
        ("dance_01", "dance_01_sau", true),
        ("dance_02", "dance__02_sau", true),
        ("rungchan", "rungchan_sau", true),
        ("soiguong_3phan4", "soiguong_3phan4_sau", true),
        ("soiguong_chinhdien", "soiguong_chinhdien_sau", true),
        ("tapta", "tapta_sau", false),
        ("tennis", "tennis_sau", true),
        ("ngoian_2/pizza", "ngoian_sau_2", true),
        ("ngoian_khongngu", "ngoian_khongngu_sau", true),
        ("naman_khongngu_2/hotdog", "naman_khongngu_sau_2/hotdog", true),
        ("antrom_stick", "antrom_stick_sau", false),
    ];

    /// <summary>
    /// Takes the place of Table when isDance is set, with the same number as index, 0 to 7. It
    /// needs no loop column because a dance idle is started looping.
    /// </summary>
    static readonly (string idle, string after)[] DanceTable =
    [
        ("Dance1", "Die"), ("Dance2", "Die"), ("Dance3", "Die"), ("Dance4", "Die"), ("Dance5", "Die"),
        ("Sing", "Die Sing"), ("dance_01", "dance_01_sau"), ("dance_02", "dance__02_sau"),
    ];

    Animator? anim;
    public bool isSkeletal = true;
    public Sprite[] listIdleSprite = [];
    public Sprite[] listActiveSprite = [];
    public Sprite? angry;
    /// <summary>A second face the configuration carries; no rule shows it yet.</summary>
    public Sprite? unknow;
    public SpriteRenderer? renderer, renderer1;
    SkeletonAnimation? skeleton;
    public int numberOfAnim;
    public string idleAnim = "", activeAnim = "";
    public bool isDance;
    public GameObject? zAnim;
    /// <summary>
    /// In a skeletal Active this picks the falling sound. It is tested before haveThief and sleep,
    /// so with it set neither the police nor the bubble is touched.
    /// </summary>
    public bool clamp;
    public bool sleep;
    public GameObject? police;
    public bool haveThief;
    /// <summary>
    /// On a picture stickman this skips the child lookup and the random faces, leaving the change
    /// of look to the animator.
    /// </summary>
    public bool isNew;

    /// <summary>
    /// Set by Active and not cleared in this class, so State says "reacting" from the first win on.
    /// </summary>
    [NonSerialized] bool reacting;

    /// <summary>
    /// The phase, then the current animation when one is known: "idle naman", or plain "idle"
    /// without a name.
    /// </summary>
    public string? State
    {
        get
        {
            var phase = reacting ? "reacting" : "idle";
            var name = isSkeletal ? skeleton?.state?.CurrentName : anim?.currentStateName;
            return name is null ? phase : $"{phase} {name}";
        }
    }

    static SoundManager? Sounds => SoundManager.Instance;

    protected override void Start()
    {
        if (isSkeletal) StartSkeletal();
        else StartSprite();
    }

    void StartSkeletal()
    {
        skeleton = GetComponent<SkeletonAnimation>();
        if (skeleton is null) return;
        skeleton.Initialize();
        // Subscribed before the first Play, so events of the opening idle reach the sound switch
        // too.
        if (skeleton.state is { } st) st.Event += (_, name) => OnAnimationEvent(name);
        if (isDance)
        {
            GetAction(numberOfAnim);
            // Rows 0 to 5 get their start here, since GetAction only stores their names. If it
            // refused the number, idleAnim still holds its earlier value and that is what plays.
            Play(idleAnim, loop: true);
            Sounds?.Dance();
            return;
        }
        // A thief bypasses the table, so numberOfAnim has no effect on him. His idle runs once and
        // LaughRoutine moves him on to the next animation.
        if (haveThief)
        {
            idleAnim = "antrom_stick_1";
            activeAnim = "antrom_stick_sau";
            Play(idleAnim, loop: false);
            StartCoroutine(LaughRoutine());
            return;
        }
        // Outside the dance path GetAction starts the idle itself, so no Play follows.
        GetAction(numberOfAnim);
        if (sleep) StartCoroutine(SleepRoutine());
        StartCoroutine(WhistleRoutine());
    }

    void StartSprite()
    {
        if (!isNew)
        {
            // Replaces whatever the two public fields held. Too few children gives null, which the
            // later null checks skip; the third child needs a count above 2.
            renderer = transform.childCount > 0 ? transform.GetChild(0).GetComponent<SpriteRenderer>() : null;
            renderer1 = transform.childCount > 2 ? transform.GetChild(2).GetComponent<SpriteRenderer>() : null;
            if (renderer is not null && listIdleSprite.Length > 0) renderer.sprite = listIdleSprite[Engine.Random.Range(0, listIdleSprite.Length)];
        }
        anim = GetComponent<Animator>();
    }

    /// <summary>Picks the idle and reaction of row <paramref name="a"/> (the dance table when dancing) and starts the
    /// idle with the row's loop flag; the dance table starts only its last two rows here. Other rows change nothing.</summary>
    public void GetAction(int a)
    {
        if (isDance)
        {
            if (a < 0 || a >= DanceTable.Length) return;
            (idleAnim, activeAnim) = DanceTable[a];
            if (a >= 6) Play(idleAnim, loop: true);
            return;
        }
        if (a < 0 || a >= Table.Length) return;
        var row = Table[a];
        idleAnim = row.idle;
        activeAnim = row.after;
        Play(idleAnim, row.loop);
    }

    /// <summary>The reaction to the win.</summary>
    public void Active()
    {
        reacting = true;
        if (!isSkeletal)
        {
            anim?.SetBool("isActived", true);
            if (!isNew && listIdleSprite.Length > 0)
            {
                // Drawn afresh from the idle list's length, not remembered from Start, so the new
                // face need not match the idle one. With 4 idle and 3 active sprites, a draw of 3
                // keeps the old face.
                int i = Engine.Random.Range(0, listIdleSprite.Length);
                if (renderer is not null && i < listActiveSprite.Length) renderer.sprite = listActiveSprite[i];
                if (renderer1 is not null) renderer1.sprite = angry;
            }
            Sounds?.StopSFX();
            Sounds?.Stick();
            return;
        }
        // The first flag that matches wins, in the order dance, clamp, thief, sleep, with the hurt
        // sound when none is set. The branches choose sounds and helpers; the animation itself
        // starts once, below them.
        if (isDance)
        {
            Sounds?.StopSFX();
            Sounds?.Stick();
        }
        else if (clamp) Sounds?.Falling();
        else if (haveThief)
        {
            police?.SetActive(true);
            Sounds?.Alarm();
            StartCoroutine(CaughtCry());
        }
        else if (sleep)
        {
            if (zAnim is not null)
            {
                // The bubble's face sits on zAnim's first child, while the animator that changes
                // the bubble sits on zAnim itself.
                if (zAnim.transform.childCount > 0 && zAnim.transform.GetChild(0).GetComponent<SpriteRenderer>() is { } bubble) bubble.sprite = angry;
                zAnim.GetComponent<Animator>()?.SetBool("isActived", true);
            }
            Sounds?.Stick();
        }
        else Sounds?.StickHurt();
        Play(activeAnim, loop: false);
    }

    IEnumerator CaughtCry()
    {
        // Holds the thief's cry back half a second, so it follows the alarm that Active has just
        // started.
        yield return new WaitForSeconds(0.5f);
        Sounds?.CatchedThief();
    }

    IEnumerator LaughRoutine()
    {
        if (skeleton?.state is not { } st) yield break;
        var listen = st.Listen();
        // Waits for the idle to raise "cuoi". Until that event comes he stays in the first
        // animation and does not laugh.
        yield return listen.WaitFor("cuoi");
        Sounds?.Laugh();
        Play("antrom_stick_2", loop: true);
    }

    IEnumerator SleepRoutine()
    {
        if (skeleton?.state is not { } st) yield break;
        var listen = st.Listen();
        // The two waits take turns: a "zzz" is acted on once an "an" has come before it, and then
        // the loop waits for "an" again.
        while (true)
        {
            yield return listen.WaitFor("an");
            Sounds?.Chew();
            yield return listen.WaitFor("zzz");
            zAnim?.SetActive(true);
        }
    }

    IEnumerator WhistleRoutine()
    {
        if (skeleton?.state is not { } st) yield break;
        var listen = st.Listen();
        while (true)
        {
            yield return listen.WaitFor("huytsao");
            Sounds?.Whistle();
        }
    }

    // The sounds the animations ask for at their key moments.
    void OnAnimationEvent(string name)
    {
        // A name without a case is ignored here. The coroutines wait for "cuoi", "an", "zzz" and
        // "huytsao" themselves.
        switch (name)
        {
            case "Slap": Slap(); break;
            case "StickAngry": StickAngry(); break;
            case "ThiefLaugh": ThiefLaugh(); break;
            case "GirlLaugh": GirlLaugh(); break;
            case "SoundSnoring": SoundSnoring(); break;
            case "Chewing": Chewing(); break;
        }
    }

    public void Slap() => Sounds?.Slap();
    public void StickAngry() => Sounds?.Stick();
    public void ThiefLaugh() => Sounds?.Laugh();
    public void GirlLaugh() => Sounds?.GirlLaugh();
    public void SoundSnoring() => Sounds?.Snoring();
    public void Chewing() => Sounds?.Chew();

    void Play(string name, bool loop) => StickPlayer.Play(skeleton, name, loop);

    protected override void OnDisable()
    {
        // Ends the dance sound begun in StartSkeletal; a stickman who doesn't dance leaves the
        // sound manager alone.
        if (isDance) Sounds?.Stop();
    }
}

/// <summary>Starting a named animation, shared by both kinds: a name the skeleton lacks is logged and skipped.</summary>
static class StickPlayer
{
    public static void Play(SkeletonAnimation? skeleton, string name, bool loop)
    {
        // A missing skeleton or state returns without a log line; an unknown name is what gets
        // logged.
        if (skeleton?.state is not { } st) return;
        if (st.HasAnimation(name)) st.SetAnimation(0, name, loop);
        else Log.Line($"Stickman '{skeleton.gameObject.name}': the skeleton has no animation \"{name}\"");
    }
}
