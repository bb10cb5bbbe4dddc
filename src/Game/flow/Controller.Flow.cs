using System.Collections;

namespace Tumblo.Game.flow;

// The game flow: start-up, screen moves, level starts across chapter boundaries, the back key and the
// interstitial rule. Scene references are wired by the scene builder before the object is switched on.
public partial class Controller
{
    public MenuController menuController = null!;
    public LevelButtonManager menuLevelController = null!;
    public HomeController homeController = null!;
    public GameController gameController = null!;
    public ShopPanel shopPanel = null!;
    public GameOverPanel gameOverPanel = null!;
    public WinGamePanel winGamePanel = null!;
    public PausePanel pausePanel = null!;
    public SettingPanel settingPanel = null!;
    public GameUI gameUI = null!;
    public Exit quitPanel = null!;
    public MessagePanel messagePanel = null!;
    public RatePanel ratePanel = null!;
    public NotiNextChapter notiNextChapter = null!;
    public NotiComingSoon notiComingSoon = null!;
    public Get3StarController get3StarPanel = null!;
    public MessageController notiNoAdsAvail = null!;
    /// <summary>The notice that a level cannot be played.</summary>
    public NotiLevelUnavailable? notiLevelUnavailable;

    /// <summary>The top bar (its object); <see cref="topBar"/> switches its variants.</summary>
    public GameObject topUI = null!;
    public TopBar topBar = null!;
    public Text coinText = null!;

    int countGame;
    public screen current = screen.home;
    public screen prev = screen.home;
    public float timeBack;
    public float delayBack = 0.25f;
    public bool canBack = true;

    /// <summary>The interstitial rule, on the game's clock; made when the controller is created.</summary>
    public AdvertRule advertRule = null!;
    public bool isReward;

    /// <summary>Level starts since the last interstitial or since start-up.</summary>
    public int CountGame { get => countGame; internal set => countGame = value; }

    protected override void Awake()
    {
        Engine.Clock.targetFrameRate = 60;
        Instance = this;
        chapterTotal = CHAPTER_TOTAL;
        advertRule = new AdvertRule(Engine);
        StartCoroutine(DelayHomeMenu());
        WindowFocus.Of(Engine).Changed += OnWindowFocus;
        // Remote settings are not fetched in this build yet: the rule runs on stored or default values.
        LoadRule();
        Log.Line("INIT ADS: house network");
    }

    protected override void OnDestroy()
    {
        WindowFocus.Of(Engine).Changed -= OnWindowFocus;
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    // ---- the window's focus -------------------------------------------------------------------------------

    float awayTimeScale = -1, awayMusicPitch = 1; // what the game ran at before the window went away; -1 while it is here

    /// <summary>A level in play pauses as the pause button does (the panel stays when the window comes back);
    /// any other screen stands still, music and time, until the window is back.</summary>
    void OnWindowFocus(bool hasFocus)
    {
        var music = SoundManager.Instance?.sound;
        if (!hasFocus)
        {
            if (current == screen.game && level.GameController.Instance is { isInGame: true }) { OnClickPauseButton(); return; }
            if (awayTimeScale >= 0) return;
            awayTimeScale = Time.timeScale;
            awayMusicPitch = music?.pitch ?? 1f;
            Time.timeScale = 0;
            if (music != null) music.pitch = 0f;
            return;
        }
        if (awayTimeScale < 0) return;
        Time.timeScale = awayTimeScale;
        if (music != null) music.pitch = awayMusicPitch;
        awayTimeScale = -1;
    }

    public static string convertLv(int level) => level <= 9 ? "00" + level : level <= 99 ? "0" + level : level.ToString();

    /// <summary>Stars of the twelve levels of <paramref name="chapter"/>.</summary>
    public int GetStarInChaper(int chapter)
    {
        int sum = 0;
        for (int level = FirstLevelOf(chapter); level < FirstLevelOf(chapter + 1); level++)
        {
            Log.Line("Level" + level);
            sum += PrefInfo1.Instance.GetStar(level);
        }
        return sum;
    }

    // ---- levels -------------------------------------------------------------------------------------------

    public void ActiveGame(LevelData levelData)
    {
        countGame++;
        PlayerPrefs.SetInt(PrefKeys.CountGameToShowAds, countGame);
        Analytics.LogLevel(levelData.level);
        PrefInfo.SetLastTimePlay(PrefInfo.Now());
        StartCoroutine(DoWaitActiveGame(levelData));
    }

    public IEnumerator DoWaitActiveGame(LevelData levelData)
    {
        ClearForPlay();
        gameController.Show();
        gameUI.Show();
        PrepareGame(levelData);
        yield return null;
    }

    // What stands in front of the play field goes once a level really starts: the screen it was started from
    // (home, the chapter or level menu), the top bar and the result panels. A refused start leaves them all.
    void ClearForPlay()
    {
        if (menuController != null) menuController.Hide();
        HideIfShown(menuLevelController);
        if (homeController != null) { homeController.HideTop(); homeController.Hide(); }
        if (topUI != null && topUI.activeSelf) topUI.SetActive(false);
        HideIfShown(gameOverPanel);
        if (winGamePanel != null && winGamePanel.gameObject.activeSelf) winGamePanel.Deactive();
    }

    public void PrepareGame(LevelData levelData)
    {
        PrefInfo.SetSelectedLevel(levelData.level, GameMode.Normal);
        gameController.Clean();
        gameController.SetUp(levelData);
        PrefInfo.SetTotalPlayTime(PrefInfo.GetTotalPlayTime() + 1);
    }

    /// <summary>Restarts the level being played (the replay buttons, the back key on the game-over panel).</summary>
    public void Retry()
    {
        gameController.StopCorou();
        gameController.EnterLevel(gameController.selectedLevelData);
    }

    /// <summary>
    /// A level that was asked to start and cannot: the player is told so in a notice and keeps a working screen.
    /// Asked from a menu (home, chapters, levels), that menu stays; asked from play (next level, retry, skip, the
    /// chapter notice), the attempt is left for the home screen. Nothing of a start is counted.
    /// </summary>
    public void OnLevelRefused(int level, string reason)
    {
        bool onMenu = IsShown(homeController) || IsShown(menuController) || IsShown(menuLevelController);
        if (!onMenu)
        {
            var gc = gameController;
            gc.StopCorou();
            gc.ResetGame();
            gc.levelMap?.HideLevel();
            gc.selectedLevelData = new LevelData(0);
            HideIfShown(gameOverPanel);
            HideIfShown(pausePanel);
            HideIfShown(get3StarPanel);
            EffectController.Instance?.ClearFireWorkEndChapter();
            OnClickButtonHome();
        }
        else if (IsShown(menuController) || IsShown(menuLevelController)) ShowTop(menuVariant: true);
        notiLevelUnavailable?.Show(level);
    }

    /// <summary>
    /// Skipping the level being played, after its rewarded advert (the HUD's skip and the game-over panel's):
    /// the level is stored as skipped, the highest level reached raised to it, the skip counted, and the game
    /// goes on as after a win.
    /// </summary>
    public void SkipLevel()
    {
        var gc = gameController;
        SetRewardUser();
        PrefInfo1.Instance.SaveStateLevel(gc.currentLevel, 1);
        PrefInfo1.Instance.SetCurrentLevel(gc.currentLevel);
        PrefInfo1.Instance.SetTotalSkipLevel(1);
        gc.StopCorou();
        Analytics.LogEvent("skip_level_" + convertLv(gc.currentLevel));
        HideIfShown(gameOverPanel);
        NextLevel();
    }

    /// <summary>Shows the map object of <paramref name="level"/> and makes it the level controller's map.</summary>
    internal static void ShowLevelMap(GameController gc, int level)
    {
        var map = gc.levelHolder.listLevel[level - 1];
        map.EnsureBuilt();
        map.gameObject.SetActive(true);
        gc.levelMap = map;
        gc.numberOfBall = map.numberOfBall;
        gc.numberOfGlass = map.numberOfGlass;
    }

    public void NextLevel()
    {
        var gc = gameController;
        int rate = PlayerPrefs.GetInt(PrefKeys.Rate, 0);
        var rateLevels = AdvertRule.ParseList(PlayerPrefs.GetString(PrefKeys.LevelShowRate, "10"), out _);
        if (rate == 0 && IsExistInArray(gc.currentLevel, rateLevels))
        {
            gc.ClearLevel();
            gameUI.Deactive();
            ratePanel.resetState();
            ratePanel.SetUp();
            return;
        }
        if (gc.currentLevel % LEVELS_PER_CHAPTER == 0)
        {
            gc.ClearLevel();
            gameUI.Deactive();
            int c = (gc.currentLevel + 1) / LEVELS_PER_CHAPTER;
            if (c >= chapterTotal)
            {
                ShowTop(menuVariant: true);
                notiComingSoon.SetUp();
                return;
            }
            if (PrefInfo1.Instance.GetChapterState(c + 1) == 1)
            {
                topUI.SetActive(true);
                notiNextChapter.chap = c + 1;
                EffectController.Instance?.FireWorkEndGame();
                StartCoroutine(EnableNextChapter());
                return;
            }
        }
        var next = gc.selectedLevelData.next;
        if (next is null) { OnClickButtonHome(); return; }
        if (gc.EnterLevel(next, hintAfterDelay: true) is null) gameUI.Active();
    }

    /// <summary>True when <paramref name="value"/> is listed and its prompt was not offered yet; marks it offered.</summary>
    public bool IsExistInArray(int value, int[] array)
    {
        if (!array.Contains(value)) return false;
        var key = PrefKeys.RateInPrefix + value;
        if (PlayerPrefs.GetInt(key, 0) != 0) return false;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    public IEnumerator EnableNextChapter()
    {
        yield return null;
        notiNextChapter.SetUp();
    }

    // ---- screen moves -------------------------------------------------------------------------------------

    void ShowTop(bool menuVariant) => topBar.Show(menuVariant ? TopBar.Variant.Menu : TopBar.Variant.Home);

    static bool IsShown(Component? c) => c != null && c.gameObject.activeSelf;

    static void HideIfShown(Component? c)
    {
        if (c != null && c.gameObject.activeSelf) c.gameObject.SetActive(false);
    }

    static void RestoreTimeScale()
    {
        if (Time.timeScale == 0) Time.timeScale = 1;
    }

    public void OnClickButtonHome() => StartCoroutine(DelayHomeMenu());

    public IEnumerator DelayHomeMenu()
    {
        HideIfShown(notiNextChapter);
        if (topBar != null) topBar.Set(TopBar.Variant.Home);
        RestoreTimeScale();
        HideIfShown(menuController);
        HideIfShown(menuLevelController);
        HideIfShown(shopPanel);
        if (gameUI != null && gameUI.gameObject.activeSelf) gameUI.Deactive();
        if (winGamePanel != null && winGamePanel.gameObject.activeSelf) winGamePanel.Deactive();
        if (settingPanel != null && settingPanel.gameObject.activeSelf) settingPanel.Deactive();
        HideIfShown(ratePanel);
        PrepareHome(false);
        yield return null;
    }

    public void PrepareHome(bool toHome)
    {
        if (homeController == null) return;
        homeController.Clean();
        homeController.Show();
        homeController.SetUp(PrefInfo.GetTotalUnlockedLevel(GameMode.Normal));
    }

    public void OnClickChapterBtn() => StartCoroutine(DelayChapterMenu());

    public IEnumerator DelayChapterMenu()
    {
        HideIfShown(menuLevelController);
        RestoreTimeScale();
        if (homeController != null) homeController.Hide();
        if (pausePanel != null && pausePanel.gameObject.activeSelf)
        {
            gameController.levelMap?.HideLevel();
            gameController.ResetGame();
            gameController.StopCorou();
            pausePanel.gameObject.SetActive(false);
        }
        PrepareMenu(false);
        yield return null;
    }

    public void PrepareMenu(bool toMenu)
    {
        if (menuController != null)
        {
            menuController.Clean();
            menuController.Show(toMenu);
            menuController.SetUp();
        }
        ShowTop(menuVariant: true);
    }

    public void OnClickPlusCoin() => StartCoroutine(DelayPlusCoin());

    public IEnumerator DelayPlusCoin()
    {
        HideIfShown(notiNextChapter);
        topBar.Set(TopBar.Variant.Home);
        RestoreTimeScale();
        HideIfShown(menuController);
        HideIfShown(menuLevelController);
        HideIfShown(shopPanel);
        if (gameUI.gameObject.activeSelf) gameUI.Deactive();
        if (winGamePanel.gameObject.activeSelf) winGamePanel.Deactive();
        if (settingPanel != null && settingPanel.gameObject.activeSelf) settingPanel.Deactive();
        homeController.displayTop();
        homeController.OnClickShopBtn();
        if (shopPanel != null)
        {
            shopPanel.Init();
            shopPanel.OnClickCoinBtn();
        }
        yield return null;
    }

    public void OnClickPauseButton()
    {
        Time.timeScale = 0;
        ShellSound.PauseSound();
        pausePanel.Active();
    }

    // ---- back key -----------------------------------------------------------------------------------------

    protected override void Update()
    {
        EventSystem.Of(Engine).arrowsMoveFocus = current != screen.game; // in play the arrows steer the piece
        if (!Input.GetKeyDown(Key.Escape)) return;
        // a full-screen advert in front takes the key: the screen behind it must not move under it
        if (MasterControl.Instance != null && MasterControl.Instance.adsController != null && MasterControl.Instance.adsController.CloseFullScreenAdvert()) return;
        if (!(Time.time > timeBack) || !canBack) return;
        OnBackKey();
        timeBack = Time.time + delayBack;
    }

    void OnBackKey()
    {
        switch (current)
        {
            case screen.shop:
            case screen.menuchap:
                OnClickButtonHome();
                current = screen.home;
                break;
            case screen.home:
                (Exit.Instance ?? quitPanel)?.SetUp();
                break;
            case screen.menulevel:
                LevelToChap();
                break;
            case screen.game:
                GameToLevel();
                break;
            case screen.pause:
                pausePanel.ReturnGame();
                current = screen.game;
                break;
            case screen.gameover:
                gameOverPanel.gameObject.SetActive(false);
                Retry();
                current = screen.game;
                break;
            case screen.win:
                winGamePanel.OnNextLevelButton();
                winGamePanel.StopAllCoroutines();
                // a notice opened by going on (rating, chapter end) keeps its own screen
                if (current == screen.win) current = screen.game;
                break;
            case screen.quit:
                quitPanel.Deactive();
                current = screen.home;
                break;
            case screen.endchapter:
                // the notice that a level cannot be played closes, and the screen behind it stays
                if (IsShown(notiLevelUnavailable))
                {
                    notiLevelUnavailable!.Deactive();
                    break;
                }
                // the no-advert message alone: it closes, and the screen behind it (a level, a result panel) stays
                if (IsShown(notiNoAdsAvail) && !IsShown(messagePanel) && !IsShown(notiNextChapter) && !IsShown(notiComingSoon) && !IsShown(ratePanel))
                {
                    notiNoAdsAvail.Deactive();
                    break;
                }
                OnClickButtonHome();
                current = screen.home;
                HideIfShown(messagePanel);
                HideIfShown(notiNextChapter);
                HideIfShown(notiComingSoon);
                HideIfShown(ratePanel);
                HideIfShown(notiNoAdsAvail);
                EffectController.Instance?.ClearFireWorkEndChapter();
                break;
            case screen.message:
                if (notiNoAdsAvail != null && notiNoAdsAvail.gameObject.activeSelf) notiNoAdsAvail.Deactive();
                break;
            case screen.get3star:
                get3StarPanel.Deactive();
                break;
            case screen.setting:
                CloudSavingPanel.CloseTopmost(); // a cloud panel over the settings closes first
                break;
        }
    }

    public void LevelToChap()
    {
        menuLevelController.Deactive();
        menuController.Active();
        menuController.listChapter.SetActive(true);
        current = screen.menuchap;
    }

    public void GameToLevel()
    {
        var gc = gameController;
        gc.StopCorou();
        gc.ResetGame();
        gc.levelMap?.HideLevel();
        topUI.SetActive(true);
        gameUI.Deactive();
        gc.selectedLevelData = new LevelData(0);
        if (prev == screen.menuchap)
        {
            current = screen.menulevel;
            menuLevelController.Active();
        }
        else
        {
            OnClickButtonHome();
            current = screen.home;
        }
    }

    // ---- interstitial rule --------------------------------------------------------------------------------

    /// <summary>Reads the interstitial rules from the store (after a remote fetch stored them).</summary>
    public void LoadRule() => advertRule.Load();

    /// <summary>Whether an interstitial may follow now (level band, time since the last one, level starts). None
    /// before this launch's remote settings have arrived: the rules in force are the remote ones.</summary>
    public bool isAllowShowInter() =>
        RemoteConfigManager.HasFetched && advertRule.Allows(PrefInfo1.Instance.GetCurrentLevel(), countGame, isReward);

    /// <summary>The interstitial step of the win and game-over paths: when the rule allows, the interstitial shows
    /// and the wait starts again.</summary>
    public void InterstitialStep()
    {
        if (!isAllowShowInter()) return;
        MasterControl.Instance?.ShowInterstitialAd();
        ResetCountGame();
        advertRule.RecordShown();
        isReward = false;
    }

    public void ResetCountGame()
    {
        countGame = 0;
        PlayerPrefs.SetInt(PrefKeys.CountGameToShowAds, 0);
    }

    public void SetRewardUser()
    {
        isReward = true;
        MasterControl.Instance?.adsController?.SetInterstitialTimer(30);
    }

    // ---- third-star offer ---------------------------------------------------------------------------------

    public void OnClick3Star()
    {
        // a press that lands after the countdown ran out: the win panel has paid for the stars earned already
        if (!get3StarPanel.IsOpen) return;
        get3StarPanel.isCountDown = false;
        RewardedOffer.Show(On3StarRewarded, () => get3StarPanel.isCountDown = true);
    }

    public void On3StarRewarded()
    {
        if (!get3StarPanel.IsOpen) return;
        SetRewardUser();
        get3StarPanel.isCountDown = false;
        var stars = winGamePanel.listStarUI;
        int first = Math.Clamp(get3StarPanel.star, 0, stars.Length - 1);
        stars[first].SetActive(true);
        gameController.star = 3;
        get3StarPanel.Deactive();
    }
}
