
namespace Tumblo.Game.ui.menu;

/// <summary>The level screen of one chapter: twelve level buttons, the chapter's progress and paging.</summary>
public class LevelButtonManager : ButtonManager, OnBack
{
    public static LevelButtonManager? Instance;

    public Text chapterNameText = null!;
    public Text nextChapterText = null!, prevChapterText = null!;
    public ChapterButton? currentChapterButton;
    public Image starProgress = null!, levelProgress = null!;
    public GameObject bestStarImg = null!, bestLevelImg = null!;
    public Text starPerChapText = null!, levelPerChapText = null!;

    /// <summary>The scene sets the parent of the buttons here.</summary>
    public Transform? Content { get => content; set => content = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        _transform = transform;
        if (content == null) return;
        for (int i = 0; i < content.childCount; i++)
        {
            try
            {
                var b = content.GetChild(i).GetComponent<LevelButton>()!;
                b.Init(this);
                b.next = i + 1 < content.childCount ? content.GetChild(i + 1).GetComponent<LevelButton>() : null;
                b.previous = i > 0 ? content.GetChild(i - 1).GetComponent<LevelButton>() : null;
                list.Add(b);
            }
            catch (Exception e) { Log.Line(e.Message); }
        }
        if (list.Count > 0) list[^1].next = list[0];
    }

    /// <summary>Shows the level list; it is then the screen in front (the back key returns to the chapters).</summary>
    public override void Active()
    {
        base.Active();
        Controller.Instance.current = screen.menulevel;
    }

    public override void SetUp(Data data)
    {
        Controller.Instance.current = screen.menulevel;
        Init();
        this.data = data;
    }

    public void SetUp(Data data, ChapterButton button)
    {
        SetUp(data);
        currentChapterButton = button;
        UpdateChapterInfo(button.chapter, button.totalStar, button.totalLevel);
    }

    public void UpdateChapterInfo(int chapter, int totalStar, int totalLevel)
    {
        chapterNameText.Localize("chapter_n", "CHAPTER {0}", chapter);
        nextChapterText.transform.parent!.gameObject.SetActive(true);
        int chapters = Controller.GetTotalLevel(GameMode.Normal) / Controller.LEVELS_PER_CHAPTER;
        nextChapterText.Localize("chapter_n", "CHAPTER {0}", chapter + 1 > chapters ? 1 : chapter + 1);
        if (chapter == 1) prevChapterText.transform.parent!.gameObject.SetActive(false);
        else
        {
            prevChapterText.transform.parent!.gameObject.SetActive(true);
            prevChapterText.Localize("chapter_n", "CHAPTER {0}", chapter - 1);
        }
        starProgress.fillAmount = totalStar / (float)Controller.STARS_PER_CHAPTER;
        bestStarImg.SetActive(totalStar == Controller.STARS_PER_CHAPTER);
        levelProgress.fillAmount = totalLevel / (float)Controller.LEVELS_PER_CHAPTER;
        bestLevelImg.SetActive(totalLevel == Controller.LEVELS_PER_CHAPTER);
        starPerChapText.text = totalStar + "/" + Controller.STARS_PER_CHAPTER;
        levelPerChapText.text = totalLevel + "/" + Controller.LEVELS_PER_CHAPTER;
        int next = PrefInfo1.Instance.GetCurrentLevel() + 1;
        for (int i = 0; i < list.Count; i++)
            ((LevelButton)list[i]).SetUp(data!, Controller.FirstLevelOf(chapter) + i, next);
    }

    public override void OnSelected(ButtonAbstract button)
    {
        // the list goes when the level starts; a refused level keeps it (the game flow shows why)
        StartLevel(((LevelButton)button).level);
    }

    public void NextChapter()
    {
        if (currentChapterButton?.next is ChapterButton next && data is not null) SetUp(data, next);
    }

    public void Previoushapter()
    {
        if (currentChapterButton?.previous is ChapterButton previous && data is not null) SetUp(data, previous);
    }

    /// <summary>Back to the chapter list.</summary>
    public void ToHome()
    {
        Deactive();
        MenuController.Instance.Show();
        previous?.Show();
    }

    public void OnBack() => ToHome();

    public override void Clean() { }
    public override void Refresh() { }

    /// <summary>
    /// The level start sequence (a level button, the home screen's play button, the chapter notice, drivers):
    /// the level controller's one entry (<see cref="GameController.EnterLevel"/>) with the catalogue's entry of
    /// the level. Answers why the level cannot start, or null.
    /// </summary>
    public static string? StartLevel(int level, LevelData? entry = null)
    {
        var gc = GameController.Instance;
        if (gc == null) return "there is no level controller";
        entry ??= DataLoader.Instance.Load()[0].Get(level);
        return gc.EnterLevel(entry);
    }
}

/// <summary>One level of the level screen: number, stars, lock and the current mark.</summary>
public class LevelButton : ButtonAbstract
{
    public static readonly Color PartStarColor = Color.FromBytes(204, 204, 204), CurrentColor = Color.FromBytes(255, 215, 46);

    public int level;
    public Text levelText = null!;
    public Image levelPanel = null!;
    public GameObject[] stars = new GameObject[3];
    public Color lockColor = Color.Hex("#9D93AE");
    public GameObject starImg = null!, lockImg = null!;
    public bool isUnlocked;
    public bool isSelected;
    public Sprite? selectedImg, normalImg;
    public GameObject currentText = null!;
    /// <summary>The next level to play at the last set-up; −1 before any.</summary>
    public int current = -1;
    public Animator? anim;

    public override void Init(ButtonManager manager)
    {
        this.manager = manager;
        _transform = transform.childCount > 0 ? transform.GetChild(0) : transform;
        isInit = true;
        anim ??= GetComponent<Animator>();
    }

    public override void SetUp(Data data) => this.data = data;

    public void SetUp(Data data, int level, int currentLevel)
    {
        currentText.SetActive(false);
        isUnlocked = IsUnlocked(level, currentLevel);
        this.data = data;
        this.level = level;
        levelText.text = level.ToString();
        if (isUnlocked)
        {
            lockImg.SetActive(false);
            starImg.SetActive(true);
            levelText.gameObject.SetActive(true);
            int s = PrefInfo1.Instance.GetStar(level);
            levelPanel.color = s == 3 ? Color.white : PartStarColor;
            for (int i = 0; i < stars.Length; i++) stars[i].SetActive(i < s);
            levelPanel.sprite = isSelected ? selectedImg : normalImg;
        }
        else
        {
            levelPanel.color = lockColor;
            starImg.SetActive(false);
            levelText.gameObject.SetActive(false);
            lockImg.SetActive(true);
        }
        if (level == currentLevel)
        {
            currentText.SetActive(true);
            levelPanel.color = CurrentColor;
            anim?.SetBool(MenuMotion.CurrentFlag, true);
        }
        else anim?.SetBool(MenuMotion.CurrentFlag, false);
        current = currentLevel;
    }

    /// <summary>A level below the next one to play is open; the next one is open when its chapter is.</summary>
    static bool IsUnlocked(int level, int next) =>
        level == next ? PrefInfo1.Instance.GetChapterState((level - 1) / Controller.LEVELS_PER_CHAPTER + 1) == 0 : level < next;

    /// <summary>Whether a level's button would start it now (the test switch opens every level). Level 1 is
    /// always open, also before the start-up has normalised the chapter states.</summary>
    public static bool IsOpen(int level) =>
        level == 1 || Controller.Instance.isTest || IsUnlocked(level, PrefInfo1.Instance.GetCurrentLevel() + 1);

    public override void OnSelected()
    {
        if (Controller.Instance.isTest || isUnlocked)
        {
            SoundManager.Instance?.ButtonSfx();
            Controller.Instance.prev = screen.menuchap;
            manager?.OnSelected(this);
        }
        else
        {
            Log.Line("LevelLock!!!");
            LockShake.Play(gameObject);
        }
    }

    public void Check()
    {
        if (current == level) anim?.SetBool(MenuMotion.CurrentFlag, true);
    }

    public override void Refresh() { }
    public override void Clean() { }
}

/// <summary>A third kind of list, for game modes; no screen uses it.</summary>
public class ModeButtonManager : ButtonManager
{
    public override void Clean() => throw new NotImplementedException();
    public override void Init() => throw new NotImplementedException();
    public override void SetUp(Data data) => throw new NotImplementedException();
    public override void Refresh() => throw new NotImplementedException();
    public override void OnSelected(ButtonAbstract button) => throw new NotImplementedException();
}

/// <summary>The level screen's back arrow: to the chapter list.</summary>
public class BackToChapters : PressButton
{
    protected override void Operation()
    {
        Controller.Instance.LevelToChap();
    }
}
