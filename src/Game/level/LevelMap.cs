using System.Collections;

namespace Tumblo.Game.level;

/// <summary>
/// One level's map object. Child 0 is the hidden template built from the level file; each start copies it
/// (skinned) under this object, and the copy holds every live object of the attempt.
/// </summary>
public class LevelMap : MonoBehaviour, ICleanable
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    public LevelData levelData = new(0);

    // ---- authored (from the level file) ----
    public int numberOfBall;
    public int numberOfGlass;
    public GameObject[] balls = [], tris = [], squas = [];
    public GameObject[] Bballs = [], Btris = [], Bsquas = [];
    /// <summary>The built copy's pieces in drop order; filled by Attach.</summary>
    public GameObject[] listBall = new GameObject[LevelLayout.PieceSlots];
    /// <summary>Per piece, the HUD's outline and inner pictures (the HUD fills them from <see cref="pieceSpecs"/>).</summary>
    public object?[] listImgOutSide = new object?[LevelLayout.PieceSlots], listImgInside = new object?[LevelLayout.PieceSlots];
    public string levelSub = "";
    public int waterColor;
    public float posX, posArrow;
    public bool isTut;
    public bool rot;
    public string tutImg = "", arrowTut = "";
    /// <summary>Shape, size and rotation of the five pieces, in drop order (what the HUD draws).</summary>
    public PieceSpec[] pieceSpecs = [];
    /// <summary>The designer's winning drops.</summary>
    public List<SolutionStep> solution = new();
    /// <summary>The swipe a hand demonstrates until the player's first cut (a cutting level's tutorial), or null.</summary>
    public CutLine? cutHint;
    /// <summary>Why this level cannot be played (a broken or missing file); null when it can.</summary>
    public string? unavailableReason;

    // ---- built ----
    public GameObject? content;
    public GameObject? tempMap;
    public GameObject? cloneMap;
    public GameObject? dynamicObj;
    public GameObject? dynamicContent;
    public GameObject? cloneDynamicObj;
    IOnLevelFinished? listenner;
    public bool isInit;
    bool isAttached;
    public int totalEarnedStar;
    public GameObject? stickMan;
    int t;
    public Component? stickAnim;
    public Component? stickAnim2;
    int currentTarget;

    /// <summary>Whether the level can be started (its file loaded). Asking builds the template when it waits.</summary>
    public bool IsAvailable
    {
        get
        {
            EnsureBuilt();
            return unavailableReason is null && transform.childCount > 0;
        }
    }

    /// <summary>The template's build, put off until the level is first wanted: building every level at start
    /// is most of the start-up time once there are a hundred of them.</summary>
    internal Action? pendingBuild;

    /// <summary>Builds the template now if it still waits.</summary>
    public void EnsureBuilt()
    {
        var build = pendingBuild;
        if (build is null) return;
        pendingBuild = null;
        build();
    }

    /// <summary>Copies built so far (the number in the next copy's name).</summary>
    public int CopiesBuilt => t;

    public void SetUp(LevelData levelData, IOnLevelFinished listenner)
    {
        this.levelData = levelData;
        this.listenner = listenner;
        Clean();
        Init();
        SetSkin();
        SettlePhysics();
        Attach(content);
        if (listBall[0] != null)
        {
            listBall[0].SetActive(true);
            if (GameController.Instance != null) GameController.Instance.currentBallObj = listBall[0];
        }
        Hooks.SetWaterColor(waterColor);
        Active();
    }

    // A level built on the very first frames (a driver, a screenshot) would get its bodies before the
    // physics world has taken a step: the side walls made at start only reach their places in that first
    // step, and until then they overlap the middle of the field. An empty step settles them first.
    void SettlePhysics()
    {
        var world = PhysicsWorld2D.Of(Engine);
        if (world.StepIndex == 0) world.Step(0f);
    }

    public void Clean()
    {
        if (content != null) Destroy(content);
        if (dynamicContent != null) Destroy(dynamicContent);
        if (cloneMap != null) Destroy(cloneMap);
        cloneMap = null;
        currentTarget = 0;
        isAttached = false;
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        FindTemplate();
    }

    void FindTemplate()
    {
        EnsureBuilt();
        tempMap = transform.GetChild(0).gameObject;
        tempMap.SetActive(false);
        dynamicObj = tempMap.transform.Find("Dynamic")?.gameObject;
        dynamicObj?.SetActive(false);
    }

    public void SetSkin() => DoSetSkin(balls.Length, tris.Length, squas.Length, Bballs.Length, Btris.Length, Bsquas.Length);

    /// <summary>Gives the first a..f pieces of the six arrays the pictures of the selected skin.</summary>
    public void DoSetSkin(int a, int b, int c, int d, int e, int f)
    {
        int s = PrefInfo1.Instance != null ? PrefInfo1.Instance.GetCurrentSkin() : 0;
        Skin(balls, a, PieceArt.listBall, s);
        Skin(tris, b, PieceArt.listTri, s);
        Skin(squas, c, PieceArt.listSqa, s);
        Skin(Bballs, d, PieceArt.listBigBall, s);
        Skin(Btris, e, PieceArt.listBigTri, s);
        Skin(Bsquas, f, PieceArt.listBigSqa, s);
    }

    static void Skin(GameObject[] pieces, int count, Func<int, Sprite> pictures, int skin)
    {
        for (int i = 0; i < count && i < pieces.Length; i++)
        {
            var sr = pieces[i].GetComponent<SpriteRenderer>();
            if (sr != null) sr.sprite = pictures(i + 3 * skin);
        }
    }

    public void Attach(GameObject? _)
    {
        if (tempMap == null) FindTemplate();
        content = Instantiate(tempMap!, transform);
        var stickSlot = content.transform.GetChild(LevelLayout.StickMan);
        if (stickSlot.childCount > 0)
        {
            stickMan = stickSlot.GetChild(0).gameObject;
            stickAnim = Hooks.FindStickAnim(stickMan);
            stickAnim2 = Hooks.FindStickAnim2(stickMan);
        }
        else
        {
            stickMan = null;
            stickAnim = stickAnim2 = null;
        }
        content.name = "map" + t;
        dynamicContent = content.transform.GetChild(LevelLayout.Dynamic).gameObject;
        dynamicContent.SetActive(true);
        var holder = dynamicContent.transform.GetChild(LevelLayout.DynamicBalls);
        for (int i = 0; i < LevelLayout.PieceSlots; i++) listBall[i] = holder.GetChild(i).gameObject;
        t++;
        content.SetActive(true);
        dynamicContent.SetActive(true);
        isAttached = true;
    }

    public void Active()
    {
        gameObject.SetActive(true);
        StartCoroutine(SetActive());
    }

    /// <summary>The appearing pause: physics and the game clock stand still for a moment of real time.</summary>
    public IEnumerator SetActive()
    {
        freezing = true;
        Time.timeScale = 0;
        yield return new WaitForSecondsRealtime(Controller.LEVEL_WAIT_TIME);
        Time.timeScale = 1;
        freezing = false;
    }

    [NonSerialized] bool freezing;

    // Hiding the map ends its routines; a pause cut short that way must not leave the whole game frozen.
    protected override void OnDisable()
    {
        if (!freezing) return;
        freezing = false;
        Time.timeScale = 1;
    }

    public void Deactive() => gameObject.SetActive(false);

    public void HideLevel()
    {
        if (content != null) Destroy(content);
        content = null;
        Deactive();
    }

    public void MakeClone()
    {
        if (cloneMap != null) Destroy(cloneMap);
        if (cloneDynamicObj != null) Destroy(cloneDynamicObj);
        if (content == null || dynamicContent == null) return;
        cloneMap = Instantiate(content, transform);
        cloneMap.SetActive(false);
        cloneDynamicObj = Instantiate(dynamicContent, transform);
        cloneDynamicObj.SetActive(false);
    }

    public bool ReverseStep()
    {
        if (content != null) Destroy(content);
        if (dynamicContent != null) Destroy(dynamicContent);
        if (cloneMap == null) return false;
        content = cloneMap;
        content.name = "REVERSE MAP ";
        content.SetActive(true);
        cloneMap = null;
        dynamicContent = cloneDynamicObj;
        if (dynamicContent != null)
        {
            dynamicContent.name = "REVERSE DYNAMIC ";
            dynamicContent.SetActive(true);
        }
        cloneDynamicObj = null;
        if (gameObject.activeInHierarchy) StartCoroutine(SetActive());
        return true;
    }

    internal bool IsAttached => isAttached;
    internal int CurrentTarget => currentTarget;
    internal IOnLevelFinished? Listener => listenner;
}
