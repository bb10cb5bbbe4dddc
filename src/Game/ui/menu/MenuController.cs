/*
 * Runs the chapter screen, from working out which chapter is reached to opening a chapter's
 * levels. MenuController.SetUp reads the saved progress, settles the current chapter and passes
 * the data to ChapterButtonManager, which fills one ChapterButton per chapter. A click goes from
 * the button to the manager, which either hides this screen and opens the level list or shakes the
 * locked tile. The buttons read the current chapter through MenuController.Instance, so Awake must
 * have run and currentChapter must be set before they are filled. Chapters opened elsewhere arrive
 * through an event and change just their own button.
 */
using System.Collections;

namespace Tumblo.Game.ui.menu;

/// <summary>The chapter screen: one button per chapter with its picture, progress and lock.</summary>
public class MenuController : MonoBehaviour, OnBack
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy. The manager and the buttons reach the screen through
    /// it.
    /// </summary>
    public static MenuController Instance = null!;

    /// <summary>Highest level won or skipped, as of the last set-up.</summary>
    public int currentLevel = 1;
    /// <summary>Chapter of the next level to play; its button is marked as current.</summary>
    public int currentChapter;
    /// <summary>
    /// Must be assigned before SetUp, which fills and shows the list through it.
    /// </summary>
    public ChapterButtonManager buttonManager = null!;
    /// <summary>The chapter list's object (shown again when coming back from the level screen).</summary>
    public GameObject listChapter = null!;
    /// <summary>Parent of the chapter buttons, one child per chapter in order.</summary>
    public Transform listChapterButton = null!;
    Transform? _transform;
    bool subscribed;

    protected override void Awake()
    {
        Instance = this;
        _transform = transform;
        Subscribe();
    }

    /// <summary>Listens for chapters opened elsewhere (the play button, the chapter notice) to redraw their button.</summary>
    public void Subscribe()
    {
        // Subscribe is public and Awake calls it too. Without this flag a second call would add
        // the handler twice, and the single removal in OnDestroy would leave one behind.
        if (subscribed) return;
        subscribed = true;
        PrefInfo1.ChapterOpened += OnChapterOpened;
    }

    protected override void OnDestroy()
    {
        // The event belongs to the type, not to an instance, so a handler left on it would keep
        // the destroyed screen reachable and still call it.
        if (subscribed) PrefInfo1.ChapterOpened -= OnChapterOpened;
        subscribed = false;
        // Cleared only while it still points here, so a newer screen that has already registered
        // itself keeps its place.
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    void OnChapterOpened(int chapter)
    {
        // Chapters count from 1 and children from 0. A number outside the list is ignored: with 10
        // buttons, 0 and 11 do nothing.
        if (listChapterButton == null || chapter < 1 || chapter > listChapterButton.childCount) return;
        // Only the lock changes here. Stars, texts and the current mark are redrawn by the next
        // SetUp.
        listChapterButton.GetChild(chapter - 1).GetComponent<ChapterButton>()?.DisplayUnlock();
    }

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam != null) cam.orthographicSize = Camera.StageHalfHeight;
    }

    /// <summary>
    /// Refreshes progress first and buttons last, because the buttons read the chapter states and
    /// currentChapter while they are filled. With toMenu the manager goes straight on to the level
    /// list.
    /// </summary>
    public void SetUp(bool toMenu = false)
    {
        PreviewArt.EnsureFilled();
        currentLevel = PrefInfo1.Instance.GetCurrentLevel();
        // The chapter after the last completed one, or the one in progress. If a chapter had 20
        // levels, level 19 would give 1 and level 20 would give 2.
        int reached = currentLevel / Controller.LEVELS_PER_CHAPTER + 1;
        // Runs only when a chapter's last level has just been passed, the next chapter exists and
        // its state is still 1. It comes before the buttons are filled so that they read the
        // updated state.
        if (currentLevel % Controller.LEVELS_PER_CHAPTER == 0 && reached <= Controller.ChapterCount && PrefInfo1.Instance.GetChapterState(reached) == 1)
            PrefInfo1.Instance.SetChapterState(reached);
        currentChapter = reached;
        Controller.Instance.current = screen.menuchap;
        buttonManager.previous?.Hide();
        buttonManager.SetUp(DataLoader.Instance.Load()[0], 0);
        buttonManager.Show(toMenu);
    }

    public void Show(bool toMenu = false)
    {
        _ = toMenu;
        gameObject.SetActive(true);
    }

    public void Active() => gameObject.SetActive(true);
    public void Deactive() => gameObject.SetActive(false);

    /// <summary>Hides the screen at once (through a one-step routine) when it is shown.</summary>
    public void Hide()
    {
        // A screen that is already inactive is left alone and no routine is started on it.
        if (gameObject.activeSelf) StartCoroutine(DoHide());
    }

    IEnumerator DoHide()
    {
        gameObject.SetActive(false);
        yield return null;
    }

    public void ToHome()
    {
        Hide();
        HomeController.Instance.Show();
    }

    public void OnBack() => ToHome();

    /// <summary>Records a newer advertised version once, so its reminder is shown once.</summary>
    public void CheckForUpdate(string version)
    {
        // Text that is not a whole number counts as version 0, which is not above any installed
        // version code from 0 up, so nothing is recorded.
        if (!int.TryParse(version, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)) v = 0;
        // With version code 12 installed and 15 advertised, the first call records 15 and later
        // calls find it recorded. An equal or older version is passed over.
        if (!PrefInfo.GetRemindUpdate(v) && Controller.GetVersionCode() < v) PrefInfo.SetRemindUpdate(v);
    }

    public void Clean() { }
}

/// <summary>The list of chapter buttons.</summary>
public class ChapterButtonManager : ButtonManager
{
    /// <summary>The scene sets the parent of the buttons here.</summary>
    public Transform? Content { get => content; set => content = value; }

    /// <summary>
    /// Collects the buttons once. Content has to be set before the first call, since the flag goes
    /// up even when there is no content.
    /// </summary>
    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        _transform = transform;
        if (content == null) return;
        for (int i = 0; i < content.childCount; i++)
        {
            // The try surrounds a single child, so one that throws is logged and left out while
            // the others still join the list.
            try
            {
                var b = content.GetChild(i).GetComponent<ChapterButton>();
                if (b == null) continue;
                b.Init(this);
                list.Add(b);
            }
            catch (Exception e) { Log.Line(e.Message); }
        }
        for (int i = 0; i < list.Count; i++)
        {
            // The first button has no previous one, but the last one's next wraps round to the
            // first. A lone button is its own next.
            list[i].previous = i > 0 ? list[i - 1] : null;
            list[i].next = i + 1 < list.Count ? list[i + 1] : list[0];
        }
    }

    public override void SetUp(Data data)
    {
        this.data = data;
        // Fills the list on the first call, so the overload below can walk it right after this
        // returns.
        Init();
    }

    public void SetUp(Data data, int difficulty)
    {
        _ = difficulty;
        SetUp(data);
        for (int c = 1; c <= list.Count; c++)
            ((ChapterButton)list[c - 1]).SetUp(data, c, PrefInfo1.Instance.GetChapterState(c), 0);
    }

    public void Show(bool toMenu)
    {
        if (!toMenu)
        {
            Show();
            return;
        }
        MenuController.Instance.Hide();
        // The quotient is a zero-based chapter index, clamped to the list. With 10 chapters of 20
        // levels, 45 unlocked gives index 2, and 200 gives 10, which becomes 9.
        int index = Math.Clamp(PrefInfo.GetTotalUnlockedLevel(GameMode.Normal) / Controller.LEVELS_PER_CHAPTER, 0, list.Count - 1);
        if (next is LevelButtonManager levels && data is not null)
        {
            levels.SetUp(data, (ChapterButton)list[index]);
            levels.Show();
        }
    }

    public override void OnSelected(ButtonAbstract button)
    {
        var chapter = (ChapterButton)button;
        // Test mode opens a chapter whatever its lock says.
        if (Controller.Instance.isTest || !chapter.isLock)
        {
            Deactive();
            MenuController.Instance.Hide();
            if (next is LevelButtonManager levels && data is not null)
            {
                // The level list is filled before it is activated, so it never appears with the
                // previous chapter's contents.
                levels.SetUp(data, chapter);
                levels.Active();
            }
        }
        else
        {
            Log.Line("Lock!!!");
            LockShake.Play(chapter.gameObject);
        }
    }

    public override void Clean() { }
    public override void Refresh() { }
}

/// <summary>One chapter: picture, name, finished levels, stars, lock and the current mark.</summary>
public class ChapterButton : ButtonAbstract
{
    public Image preview = null!;
    public int chapter;
    public int totalStar;
    public int totalLevel;
    public Text chapterNameText = null!, levelText = null!, starText = null!;
    public bool isLock;
    public Image bgChapterImg = null!;
    public Image lockImg = null!;
    public Color colorLock = Color.Hex("#B9B2C4"), colorUnLock = Color.white;
    public Image chapterImg = null!;
    public Sprite? normalSprite, currentSprite;
    public GameObject bestImg = null!;
    public Animator? anim;

    public override void Init(ButtonManager manager)
    {
        base.Init(manager);
        // An animator assigned beforehand is kept; only a missing one is looked up on the object.
        anim ??= GetComponent<Animator>();
    }

    public override void SetUp(Data data) => this.data = data;

    public void SetUp(Data data, int chapter, int state, int finished)
    {
        _ = finished;
        // In test mode the lock and its colours stay as they were, and the manager lets the click
        // through regardless.
        if (!Controller.Instance.isTest)
        {
            // State 0 means open; any other value is shown as locked.
            if (state != 0)
            {
                bgChapterImg.color = colorLock;
                isLock = true;
                lockImg.gameObject.SetActive(true);
            }
            else
            {
                bgChapterImg.color = colorUnLock;
                isLock = false;
                lockImg.gameObject.SetActive(false);
            }
        }
        bool current = chapter == MenuController.Instance.currentChapter;
        anim?.SetBool(MenuMotion.CurrentFlag, current);
        chapterImg.sprite = current ? currentSprite : normalSprite;
        var pictures = PreviewData.Instance != null ? PreviewData.Instance.listPreview : null;
        // A chapter beyond the end of the picture list keeps the picture it already has.
        if (pictures != null && chapter - 1 < pictures.Count) preview.sprite = pictures[chapter - 1];
        this.data = data;
        this.chapter = chapter;
        // Counts by the chapter field, so it must follow the assignment above and come before the
        // texts that print the totals.
        GetStarInChaper();
        chapterNameText.Localize("chapter_n", "CHAPTER {0}", chapter);
        levelText.text = totalLevel + "/" + Controller.LEVELS_PER_CHAPTER;
        starText.text = totalStar + "/" + Controller.STARS_PER_CHAPTER;
        bestImg.SetActive(totalLevel == Controller.LEVELS_PER_CHAPTER && totalStar == Controller.STARS_PER_CHAPTER);
    }

    /// <summary>Stars of the chapter's levels, and how many of them have at least one.</summary>
    public void GetStarInChaper()
    {
        totalStar = 0;
        totalLevel = 0;
        // The upper bound is the next chapter's first level and is itself left out.
        for (int level = Controller.FirstLevelOf(chapter); level < Controller.FirstLevelOf(chapter + 1); level++)
        {
            int s = PrefInfo1.Instance.GetStar(level);
            totalStar += s;
            if (s != 0) totalLevel++;
        }
    }

    public void DisplayUnlock()
    {
        isLock = false;
        // The images are checked because the event can reach a button that has not been given
        // them.
        if (bgChapterImg != null) bgChapterImg.color = colorUnLock;
        if (lockImg != null) lockImg.gameObject.SetActive(false);
    }

    /// <summary>The button's click: its sound (a locked chapter answers with its own), then the manager decides.</summary>
    public void OnClick()
    {
        // The click sound is skipped for a locked chapter because LockShake.Play makes the locked
        // sound, and the two would overlap.
        if (!isLock || Controller.Instance.isTest) Sfx();
        OnSelected();
    }

    public override void Refresh() { }
    public override void Clean() { }
}
