using System.Collections;
using System.Numerics;

namespace Tumblo.Game.ui.home;

/// <summary>
/// The home screen: the play button with the next level, the two progress bars that count up, the ways to the
/// chapters, the shop and the settings, and behind them the cup scene — a cup drops, fills with water, and is
/// knocked over ten seconds later while the next one drops in. Also keeps the water colour table.
/// </summary>
public class HomeController : MonoBehaviour, OnBack
{
    public static HomeController Instance = null!;
    /// <summary>Speed of the pouring jet, world units per second.</summary>
    public const float PourSpeed = 9f;

    /// <summary>Full width of a progress bar and its height, in the bars' own units.</summary>
    public const float BarFullWidth = 236f, BarHeight = 49.5f;

    public Text currentLevelText = null!;
    public GameObject topPanel = null!;
    public GameObject midPanel = null!;
    public GameObject? shopPanel;
    public int levelMax;
    public LevelData? levelData;
    public GameObject? settingButton, homeButton;
    public LevelData? levelData1;
    public GameObject[] listCupObj = [];
    public int currentCup = -1;
    public Vector3 defaultPos = new(0, 12, 0);
    public ObjectPooler? waterPool;
    public Material liquidMaterial = new("Liquid");
    public Color[] waterColors = HomeArt.WaterColors;
    public Sprite[] listEmoji = [];
    public Image starProgress = null!, levelProgress = null!;
    public Text starProgressText = null!, levelProgressText = null!;
    public int totalLevel, totalStar, totalLevelPass;

    /// <summary>The cup scene's world objects (ledge, cups, drops); shown and hidden with the screen.</summary>
    public GameObject? cupScene;

    // The drops poured into each cup; they go with their cup when it is cleared away, so the pool stays small.
    [NonSerialized] readonly Dictionary<int, List<GameObject>> dropsOfCup = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    static int MaxLevel => Controller.ChapterCount * Controller.LEVELS_PER_CHAPTER;

    public void SetUp(int currentLevel)
    {
        _ = currentLevel;
        Controller.Instance.current = screen.home;
        levelMax = Math.Min(PrefInfo1.Instance.GetCurrentLevel() + 1, MaxLevel);
        currentLevelText.Localize("level_n", "LEVEL {0}", levelMax);
        // whenever it is home, the middle panel and the settings button are back
        midPanel.SetActive(true);
        settingButton?.SetActive(true);
        homeButton?.SetActive(false);
        if (gameObject.activeInHierarchy) displayTop();
    }

    public void Show()
    {
        gameObject.SetActive(true);
        displayTop();
    }

    public void Active() => Show();
    public void Deactive() => gameObject.SetActive(false);

    /// <summary>Hides the screen at once (through a one-step routine) when it is shown.</summary>
    public void Hide()
    {
        if (gameObject.activeSelf) StartCoroutine(DoHide());
    }

    IEnumerator DoHide()
    {
        gameObject.SetActive(false);
        yield return null;
    }

    public void Clean() { }

    /// <summary>Shows the top bar: its home variant while the middle panel is up, its menu variant otherwise.</summary>
    public void displayTop()
    {
        if (topPanel == null) return;
        var bar = topPanel.GetComponent<TopBar>();
        if (bar == null) { topPanel.SetActive(true); return; }
        bar.Show(midPanel.activeSelf ? TopBar.Variant.Home : TopBar.Variant.Menu);
    }

    public void HideTop()
    {
        if (topPanel != null) topPanel.SetActive(false);
    }

    // ---- play ---------------------------------------------------------------------------------------------

    public void OnClickPlayNowBtn()
    {
        levelMax = Math.Min(PrefInfo1.Instance.GetCurrentLevel() + 1, MaxLevel);
        int c = (levelMax - 1) / Controller.LEVELS_PER_CHAPTER + 1;
        if (PrefInfo1.Instance.GetChapterState(c) == 1) PrefInfo1.Instance.SetChapterState(c);
        Controller.Instance.prev = screen.home;
        StartLevel();
    }

    /// <summary>The next level without the play button's checks (the end-of-chapter notice).</summary>
    public void ActiveLevel()
    {
        levelMax = PrefInfo1.Instance.GetCurrentLevel() + 1;
        StartLevel();
    }

    // A refused start keeps the home screen (the game flow shows why).
    void StartLevel()
    {
        levelData1 = DataLoader.Instance.Load()[0].Get(levelMax);
        levelData = new LevelData(levelMax);
        LevelButtonManager.StartLevel(levelMax, levelData1);
    }

    // ---- other ways out --------------------------------------------------------------------------------------

    public void OnClickSettingButton()
    {
        midPanel.SetActive(false);
        homeButton?.SetActive(true);
        settingButton?.SetActive(false);
        Controller.Instance.settingPanel?.Active();
    }

    public void OnClickShopBtn()
    {
        midPanel.SetActive(false);
        displayTop();
        var shop = shopPanel != null ? shopPanel.GetComponent<ShopPanel>() : Controller.Instance.shopPanel;
        shop?.Init();
    }

    public void OnBack() => Exit.Instance?.SetUp();

    public void SetWaterColor(int x)
    {
        if (waterColors.Length == 0) return;
        var c = waterColors[((x % waterColors.Length) + waterColors.Length) % waterColors.Length];
        liquidMaterial.color = c;
        LiquidPass.Of(Engine).SetMaterialColor(c);
    }

    // ---- the cup cycle -----------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (cupScene != null) cupScene.SetActive(true);
        if (listCupObj.Length > 0)
        {
            currentCup = currentCup + 1 >= listCupObj.Length ? 0 : currentCup + 1;
            ChangeCup();
        }
        ShowProgress();
    }

    protected override void OnDisable()
    {
        SoundManager.Instance?.StopSFX();
        if (waterPool != null) waterPool.DisableAllPool();
        dropsOfCup.Clear();
        foreach (var cup in listCupObj)
            if (cup != null) PutAway(cup);
        if (starProgress != null) SetWidth(starProgress, 0);
        if (levelProgress != null) SetWidth(levelProgress, 0);
        if (cupScene != null) cupScene.SetActive(false);
    }

    public void ChangeCup()
    {
        if (listCupObj.Length == 0) return;
        var cup = listCupObj[currentCup];
        cup.transform.position = defaultPos;
        cup.transform.rotationDegrees = 0;
        cup.SetActive(true);
        SetFace(cup, 0);
        StartCoroutine(WaterFall());
        StartCoroutine(AddForceForCup());
    }

    void SetFace(GameObject cup, int emoji)
    {
        if (listEmoji.Length == 0 || cup.transform.childCount < 3) return;
        var face = cup.transform.GetChild(2).GetComponent<SpriteRenderer>();
        if (face != null) face.sprite = listEmoji[Math.Clamp(emoji, 0, listEmoji.Length - 1)];
    }

    public IEnumerator WaterFall()
    {
        int cupIndex = currentCup;
        yield return new WaitForSecondsRealtime(0.5f);
        liquidMaterial.color = waterColors[cupIndex % waterColors.Length];
        LiquidPass.Of(Engine).SetMaterialColor(liquidMaterial.color);
        int count = 30 + 7 * cupIndex;
        if (!dropsOfCup.TryGetValue(cupIndex, out var mine)) dropsOfCup[cupIndex] = mine = new List<GameObject>();
        mine.Clear();
        for (int i = 0; i < count; i++)
        {
            var drop = waterPool?.getPoolObject();
            if (drop == null) break;
            // a thin jet: each drop a hair to the side of the last so they do not start inside one another
            float jitter = ((i * 7) % 5 - 2) * 0.03f;
            drop.transform.position = defaultPos - new Vector3(-jitter, 2, 0);
            drop.transform.localScale = new Vector3(35, 35, 35);
            drop.SetActive(true);
            var body = drop.GetComponent<Rigidbody2D>();
            if (body != null) { body.velocity = new Vector2(0, -PourSpeed); body.angularVelocity = 0; }
            mine.Add(drop);
            yield return null;
        }
        SoundManager.Instance?.WaterFilling();
        if (listEmoji.Length > 2) SetFace(listCupObj[cupIndex], Rng.Range(2, listEmoji.Length));
    }

    public IEnumerator AddForceForCup()
    {
        yield return new WaitForSecondsRealtime(10f);
        int r = Rng.Range(0, 2);
        SoundManager.Instance?.CupDrop2();
        var cup = listCupObj[currentCup];
        SetFace(cup, 1);
        var body = cup.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            var at = cup.transform.position + new Vector3(0, 0.5f, 0);
            body.AddForceAtPosition(new Vector2(r == 0 ? 2000 : -2000, 0), new Vector2(at.X, at.Y));
        }
        currentCup = currentCup + 1 >= listCupObj.Length ? 0 : currentCup + 1;
        yield return new WaitForSecondsRealtime(2.5f);
        ChangeCup();
        yield return new WaitForSecondsRealtime(2f);
        ResetPosCup();
    }

    /// <summary>Clears away the cup before the one in play (and the water it spilt).</summary>
    public void ResetPosCup()
    {
        int prev = currentCup == 0 ? listCupObj.Length - 1 : currentCup - 1;
        PutAway(listCupObj[prev]);
        if (dropsOfCup.TryGetValue(prev, out var drops))
        {
            foreach (var d in drops) if (d != null) d.SetActive(false);
            drops.Clear();
        }
    }

    void PutAway(GameObject cup)
    {
        var body = cup.GetComponent<Rigidbody2D>();
        if (body != null) { body.velocity = Vector2.Zero; body.angularVelocity = 0; }
        cup.SetActive(false);
        cup.transform.position = defaultPos;
        cup.transform.rotationDegrees = 0;
    }

    // ---- progress ----------------------------------------------------------------------------------------

    public void ShowProgress()
    {
        totalLevel = Controller.GetTotalLevel(GameMode.Normal);
        totalStar = 0;
        for (int level = 1; level <= totalLevel; level++) totalStar += PrefInfo1.Instance.GetStar(level);
        totalLevelPass = PrefInfo1.Instance.GetLevelFinished();
        // the counts read from nought while the count-up waits, instead of empty boxes
        SetWidth(starProgress, 0);
        SetWidth(levelProgress, 0);
        starProgressText.Localize("star_progress", "STAR: {0}/{1}", 0, 3 * totalLevel);
        levelProgressText.Localize("level_progress", "LEVEL: {0}/{1}", 0, totalLevel);
        StartCoroutine(IncreaseProgress(totalStar, totalLevelPass));
    }

    public IEnumerator IncreaseProgress(int star, int level)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        int shownStar = 0, shownLevel = 0;
        SetWidth(starProgress, 0);
        SetWidth(levelProgress, 0);
        starProgressText.Localize("star_progress", "STAR: {0}/{1}", totalStar, 3 * totalLevel);
        levelProgressText.Localize("level_progress", "LEVEL: {0}/{1}", totalLevelPass, totalLevel);
        while (shownStar < star || shownLevel < level)
        {
            shownStar = Math.Min(shownStar + 9, star);
            shownLevel = Math.Min(shownLevel + 3, level);
            SetWidth(starProgress, shownStar * BarFullWidth / (3f * totalLevel));
            SetWidth(levelProgress, shownLevel * BarFullWidth / totalLevel);
            starProgressText.Localize("star_progress", "STAR: {0}/{1}", shownStar, 3 * totalLevel);
            levelProgressText.Localize("level_progress", "LEVEL: {0}/{1}", shownLevel, totalLevel);
            yield return null;
        }
    }

    static void SetWidth(Image bar, float width) => bar.rectTransform.sizeDelta = new Vector2(width, BarHeight);
}

/// <summary>On each cup: the drop sound on its first touch of the ground after it shows.</summary>
public class CupHomeControl : MonoBehaviour
{
    public bool isGrounded;

    protected override void OnEnable() => isGrounded = false;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isGrounded) return;
        isGrounded = true;
        if (collision.gameObject.CompareTag("Ground")) SoundManager.Instance?.CupDrop();
    }
}

/// <summary>A button with only a press animation: pointer down sets the flag "Active" on its animator, which
/// squashes and rebounds the button in real time and clears the flag at the end (<c>EndPress</c>).</summary>
public class ButtonAnim : MonoBehaviour, IPointerDownHandler
{
    public const string Flag = "Active";
    public const float ClipLength = 0.22f;

    static AnimatorController? press;

    /// <summary>Down to 0.9 in the first 40 %, then back past 1 and settling; no sound, no operation.</summary>
    public static AnimatorController Press => press ??= PressController();

    public Animator? anim;

    /// <summary>Whether the "Active" clip is playing.</summary>
    public bool Active => anim != null && anim.GetBool(Flag);

    protected override void Start() => _ = Anim;

    Animator Anim => anim != null ? anim : anim = GetComponent<Animator>() ?? ShellMotion.Add(gameObject, Press, unscaled: true);

    public void OnPointerDown(PointerEventData eventData) => Anim.SetBool(Flag, true);

    // the press clip's end event
    void EndPress()
    {
        if (anim != null) anim.SetBool(Flag, false);
    }

    /// <summary>Hidden mid-press: the squash must not stay on the button.</summary>
    protected override void OnDisable()
    {
        if (anim != null && anim.IsInState("Press")) transform.localScale = Vector3.One;
    }

    static AnimatorController PressController()
    {
        const float d = ClipLength;
        var down = new Vector3(0.9f, 0.9f, 1);
        var clip = new AnimationClip("ButtonAnim", d)
            .Scale("", new(0f, Vector3.One), new(d * 0.4f, down, Ease.OutBack), new(d, Vector3.One))
            .Event(d, "EndPress");
        var c = new AnimatorController().AddBool(Flag);
        c.AddState("Idle");
        c.AddState("Press", clip).exitToDefault = true;
        c.AddTransition(null, "Press").When(Flag);
        return c;
    }
}

/// <summary>Carries no behaviour; holds the (empty) list of page dots.</summary>
public class NavigationBar : MonoBehaviour
{
    public List<Image> listDot = new();
}
