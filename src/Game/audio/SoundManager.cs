
namespace Tumblo.Game.audio;

/// <summary>
/// Plays every sound of the game: the music on <see cref="sound"/>, effects on <see cref="sfx"/>, two audio
/// sources on child objects "Music" and "Effects". The two stored switches are the sources' volumes; an effect
/// sets its own volume only while effects are on, so a switched-off source stays silent.
/// </summary>
public class SoundManager : MonoBehaviour
{
    public static SoundManager Instance = null!;

    public const string MusicObjectName = "Music", EffectsObjectName = "Effects";

    /// <summary>The music player and the effects player (made in Awake unless the scene set them).</summary>
    public AudioSource sound = null!, sfx = null!;

    public AudioClip? button, ballCollision, ballVBall, objVGlass, starAppear, coin, objVObj, spring, objVBallon, teleport,
        water, bg, ads, ballExplose, snoring, dance, fireWork, chew, chew2, chew3, falling, boom, alarm, girlLaugh,
        endChapter, slap, fireWorkFly, fireWorkAcive, cupDrop, cupdrop2, waterDrop, water_filling, gameOver;

    public AudioClip?[] breakGlass = new AudioClip?[3], stickAngry = new AudioClip?[3];

    /// <summary>A locked chapter or level was tapped.</summary>
    public AudioClip? locked;

    /// <summary>Laugh, caught-thief cry, hurt cry, whistle.</summary>
    public AudioClip?[] stickAudio = new AudioClip?[4];

    /// <summary>The stored effects and music switches as read at start.</summary>
    public float sfxPitch, soundPitch;

    /// <summary>Earliest game time and minimum gap (s) of the glass-hit sound, and of the glass-break sound.</summary>
    public float timer1, timeDelay1 = 0.1f, timer, timeDelay = 0.15f;

    public int whistleRan, temp = -1, b, a;

    /// <summary>Settings keys of the two gaps.</summary>
    public const string GlassHitGapKey = "sound.glassHitGap", GlassBreakGapKey = "sound.glassBreakGap";

    [NonSerialized] Task<SoundBank>? pendingBank;
    [NonSerialized] bool started;

    /// <summary>Start waits for clips still being made. On by default when headless, so a recorded run hears the
    /// same sounds on the same frames every time; a window never waits (the music begins a few frames late).</summary>
    [NonSerialized] public bool waitForClipsAtStart;

    /// <summary>Creates the scene's sound manager; its clips come from <paramref name="bank"/> (the process's shared
    /// bank when null) as soon as it is made; see <see cref="waitForClipsAtStart"/>.</summary>
    public static SoundManager Create(Task<SoundBank>? bank = null)
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        manager.LoadClips(bank ?? SoundBank.Shared);
        return manager;
    }

    protected override void Awake()
    {
        Instance = this;
        temp = -1;
        waitForClipsAtStart = Engine.IsHeadless;
        if (sound is null) (sound = Source(MusicObjectName)).loop = true;
        if (sfx is null) sfx = Source(EffectsObjectName);
        if (Engine.GetService<Settings>() is { } settings)
        {
            timeDelay1 = settings.GetFloat(GlassHitGapKey, timeDelay1, 0f, 2f);
            timeDelay = settings.GetFloat(GlassBreakGapKey, timeDelay, 0f, 2f);
        }
    }

    AudioSource Source(string name) => new GameObject(name, transform, true).AddComponent<AudioSource>();

    protected override void Start()
    {
        if (pendingBank is not null && waitForClipsAtStart)
        {
            try { pendingBank.Wait(); }
            catch (AggregateException) { } // logged as the clips are taken
            TakePendingClips();
        }
        var prefs = PrefInfo1.Instance;
        sfxPitch = prefs.GetSfx();
        soundPitch = prefs.GetSound();
        UpdatePitch();
        BG();
        started = true;
    }

    protected override void Update()
    {
        if (pendingBank is { IsCompleted: true }) TakePendingClips();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary>Takes the clips of <paramref name="bank"/> on the first frame it is done (now, if it is). Music that
    /// could not start for want of its clip starts then, at the stored volume. A bank that failed is logged and the
    /// game goes on silent.</summary>
    public void LoadClips(Task<SoundBank> bank)
    {
        pendingBank = bank;
        if (bank.IsCompleted) TakePendingClips();
    }

    /// <summary>The clips asked for with <see cref="LoadClips"/> are still being made.</summary>
    public bool ClipsPending => pendingBank is not null;

    void TakePendingClips()
    {
        var task = pendingBank!;
        pendingBank = null;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Line($"Sound bank could not be made ({task.Exception?.GetBaseException().Message ?? "cancelled"}); the game runs silent");
            return;
        }
        SetClips(task.Result.Clips);
        if (started && sound.clip is null) BG();
    }

    /// <summary>Fills every clip field from the bank's clips by name (arrays as "name0", "name1", ...).</summary>
    public void SetClips(IReadOnlyDictionary<string, AudioClip> clips)
    {
        AudioClip? C(string n) => clips.TryGetValue(n, out var c) ? c : null;
        button = C(nameof(button)); ballCollision = C(nameof(ballCollision)); ballVBall = C(nameof(ballVBall));
        objVGlass = C(nameof(objVGlass)); starAppear = C(nameof(starAppear)); coin = C(nameof(coin)); objVObj = C(nameof(objVObj));
        spring = C(nameof(spring)); objVBallon = C(nameof(objVBallon)); teleport = C(nameof(teleport)); water = C(nameof(water));
        bg = C(nameof(bg)); ads = C(nameof(ads)); ballExplose = C(nameof(ballExplose)); snoring = C(nameof(snoring));
        dance = C(nameof(dance)); fireWork = C(nameof(fireWork)); chew = C(nameof(chew)); chew2 = C(nameof(chew2));
        chew3 = C(nameof(chew3)); falling = C(nameof(falling)); boom = C(nameof(boom)); alarm = C(nameof(alarm));
        girlLaugh = C(nameof(girlLaugh)); endChapter = C(nameof(endChapter)); slap = C(nameof(slap));
        fireWorkFly = C(nameof(fireWorkFly)); fireWorkAcive = C(nameof(fireWorkAcive)); cupDrop = C(nameof(cupDrop));
        cupdrop2 = C(nameof(cupdrop2)); waterDrop = C(nameof(waterDrop)); water_filling = C(nameof(water_filling));
        gameOver = C(nameof(gameOver));
        cut = C(nameof(cut));
        locked = C(nameof(locked));
        for (int i = 0; i < breakGlass.Length; i++) breakGlass[i] = C(nameof(breakGlass) + i);
        for (int i = 0; i < stickAngry.Length; i++) stickAngry[i] = C(nameof(stickAngry) + i);
        for (int i = 0; i < stickAudio.Length; i++) stickAudio[i] = C(nameof(stickAudio) + i);
    }

    // ---- the effect rule -------------------------------------------------------------------------------------

    /// <summary>Raises the effects volume to <paramref name="volume"/> unless effects are off, then plays once.</summary>
    void Effect(AudioClip? clip, float volume = 1f)
    {
        if (sfx.volume != 0) sfx.volume = volume;
        if (clip is not null) sfx.PlayOneShot(clip);
    }

    /// <summary>A block cut by a swipe.</summary>
    public AudioClip? cut;
    public void Cut() => Effect(cut);

    public void ButtonSfx() => Effect(button);
    public void BallCollisionSfx() => Effect(ballCollision);
    public void BallVBall() => Effect(ballVBall);
    public void Balloon() => Effect(objVBallon);
    public void BallExplose() => Effect(ballExplose);
    public void ObjVObj() => Effect(objVObj);

    /// <summary>At most one glass-hit sound per <see cref="timeDelay1"/> of game time.</summary>
    public void ObjVGlass()
    {
        var now = Time.time;
        if (now <= timer1) return;
        timer1 = now + timeDelay1;
        Effect(objVGlass);
    }

    /// <summary>One of the three breaks at random, at most one per <see cref="timeDelay"/> of game time.</summary>
    public void BreakGlass()
    {
        var now = Time.time;
        if (now <= timer) return;
        timer = now + timeDelay;
        Effect(breakGlass[Rng.Range(0, breakGlass.Length)]);
    }

    public void Spring() => Effect(spring);
    public void Teleport() => Effect(teleport);
    public void WaterDrop() => Effect(water);
    public void Boom() => Effect(boom);
    public void Coin() => Effect(coin);
    public void StarAppear() => Effect(starAppear, 0.8f);
    public void FireWork() => Effect(fireWork);

    public void FireWorkFly()
    {
        sfx.Stop();
        Effect(fireWorkFly);
    }

    public void FireWorkActive() => Effect(fireWorkAcive);
    public void EndChapter() => Effect(endChapter, 0.7f);
    public void Alarm() => Effect(alarm, 0.5f);
    public void Falling() => Effect(falling);

    public void Slap()
    {
        sfx.Stop();
        Effect(slap);
    }

    public void GirlLaugh()
    {
        sfx.Stop();
        Effect(girlLaugh);
    }

    public void Laugh() => Effect(stickAudio[0]);

    public void CatchedThief()
    {
        sfx.Stop();
        Effect(stickAudio[1]);
    }

    public void StickHurt() => Effect(stickAudio[2]);

    /// <summary>Every whistle sounds; the 1st, 4th, 7th ... loud, the others quiet.</summary>
    public void Whistle()
    {
        var volume = whistleRan % 3 == 0 ? 0.8f : 0.1f;
        whistleRan++;
        Effect(stickAudio[3], volume);
    }

    /// <summary>An angry cry, never the same one twice in a row.</summary>
    public void Stick() => Effect(stickAngry[RandomStick(0, stickAngry.Length)]);

    /// <summary>Only the 1st, 4th, 7th ... request chews, with one of the three clips at random.</summary>
    public void Chew()
    {
        if (b % 3 == 0)
        {
            var pick = Rng.Range(0, 3);
            Effect(pick == 0 ? chew : pick == 1 ? chew2 : chew3);
        }
        b++;
    }

    /// <summary>Only the 1st, 4th, 7th ... request snores.</summary>
    public void Snoring()
    {
        if (a % 3 == 0) Effect(snoring);
        a++;
    }

    public void CupDrop() => Effect(cupDrop);
    public void CupDrop2() => Effect(cupdrop2);
    public void WaterFilling() => Effect(water_filling);
    public void WaterDropHome() => Effect(waterDrop);
    public void GameOver() => Effect(gameOver);
    public void Locked() => Effect(locked);

    // ---- players ---------------------------------------------------------------------------------------------

    public void BG()
    {
        sound.clip = bg;
        sound.loop = true;
        sound.Play();
    }

    public void Ads()
    {
        sound.clip = dance;
        sound.Play();
    }

    public void Dance()
    {
        if (sfx.volume != 0) sfx.volume = 1f;
        sfx.clip = dance;
        sfx.Play();
        sfx.loop = true;
    }

    public void Stop() => sfx.clip = null;

    public void StopSFX()
    {
        if (sfx != null) sfx.Stop();
    }

    /// <summary>Silences effects, clicks, and halts the music where it is (pitch 0).</summary>
    public void PauseSound()
    {
        sfx.Stop();
        ButtonSfx();
        sound.pitch = 0f;
    }

    public void ContinueSound() => sound.pitch = 1f;

    public void ContinueGameSound() => sfx.Play();

    /// <summary>Applies the stored switches: effects volume = the "Sfx" switch, music volume = the "Sound" switch.</summary>
    public void UpdatePitch()
    {
        sfx.volume = PrefInfo1.Instance.GetSfx();
        sound.volume = PrefInfo1.Instance.GetSound();
    }

    /// <summary>A draw from min..max−1 that differs from the last one (<see cref="temp"/>), which it becomes.
    /// A range with one value answers it even when it repeats (there is nothing else to draw).</summary>
    public int RandomStick(int min, int max)
    {
        int i;
        if (max - min <= 1) i = min;
        else
            do i = Rng.Range(min, max);
            while (i == temp);
        temp = i;
        return i;
    }
}
