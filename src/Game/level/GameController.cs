using System.Collections;
using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// One attempt at one level: offers the pieces one at a time, turns press, drag and release on the play
/// field into drops, and judges the attempt (every glass broken: won; pieces all dropped and a glass still
/// standing after a wait: lost).
/// </summary>
public class GameController : MonoBehaviour, OnBack, ICleanable, IOnLevelFinished
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    public static GameController Instance = null!;

    public int currentLevel;
    public int totalCoin;
    public int currentBall;
    public LevelGenerator levelHolder = null!;
    public LevelData selectedLevelData = new(0);
    public bool isInGame;
    public bool canDrop;
    bool canBack;
    public LevelMap? levelMap;
    public int numberOfBall;
    public int numberOfGlass;
    /// <summary>Seconds between a release and the next piece (settings "game.timeDelay").</summary>
    public float timeDelay = 0.8f;
    public GameObject? currentBallObj;
    public bool isClicked;
    public float timeNextBall;
    public bool isButtonDown;
    public Vector3 mousePos;
    public Vector3 offset;
    /// <summary>Seconds after the last release before the attempt is judged (settings "game.timeDelayEndGame").</summary>
    public float timeDelayEndGame = 4f;
    public bool isWon;
    public float timeCheck;
    public bool canPress;
    public Sprite? spriteTmp;
    /// <summary>Idle seconds before the hint finger shows (settings "game.timeDelayTut").</summary>
    public float timeDelayTut = 6f;
    public float timeTut;
    public GameObject? finger;
    public int star = 1;
    public int remainBall;

    /// <summary>Height at which pieces are offered and held.</summary>
    public const float DropHeight = LevelLayout.DropY;
    /// <summary>Closest a held piece comes to a side of the play field.</summary>
    public const float EdgeMargin = 0.49f;

    static float Now => Time.time;

    protected override void Awake()
    {
        Instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    // ---- entering a level ---------------------------------------------------------------------------------

    /// <summary>Why level <paramref name="n"/> cannot be started now, or null when it can.</summary>
    public string? WhyCannotStart(int n)
    {
        if (n < 1 || n > levelHolder.listLevel.Count) return $"there is no level {n}";
        var map = levelHolder.listLevel[n - 1];
        return map.IsAvailable ? null : $"level {n} is unavailable: {map.unavailableReason}";
    }

    /// <summary>
    /// The one way into a level (level and play buttons, next level, retry, skips, the chapter notice, drivers):
    /// checks that the level can start, then rewinds the attempt, shows the level's map with its counters and
    /// hands over to the game flow's ActiveGame. A level that cannot start changes nothing here: the refusal is
    /// logged, told to <see cref="Hooks.LevelRefused"/> and answered. <paramref name="hintAfterDelay"/>
    /// (going on after a win) shows a tutorial's hint only after the idle time.
    /// </summary>
    public string? EnterLevel(LevelData levelData, bool hintAfterDelay = false)
    {
        int n = levelData.level;
        var why = WhyCannotStart(n);
        if (why is not null)
        {
            Log.Line("Level " + n + " cannot start: " + why);
            Hooks.LevelRefused?.Invoke(n, why);
            return why;
        }
        isInGame = false;
        timeNextBall = timeCheck = Now;
        currentLevel = n;
        ShowLevelMap(n);
        isWon = false;
        canPress = true;
        isClicked = false;
        isButtonDown = keyHeld = false;
        currentBall = 0;
        timeTut = Now + timeDelayTut;
        ActiveGame(levelData);
        if (hintAfterDelay)
        {
            canPress = true;
            isClicked = false;
            timeTut = Now + timeDelayTut;
        }
        return null;
    }

    void ShowLevelMap(int n)
    {
        var map = levelHolder.listLevel[n - 1];
        map.EnsureBuilt();
        map.gameObject.SetActive(true);
        levelMap = map;
        numberOfBall = map.numberOfBall;
        numberOfGlass = map.numberOfGlass;
    }

    void ActiveGame(LevelData levelData)
    {
        if (Hooks.ActiveGame is { } flow) { flow(levelData); return; }
        Show();
        PrepareGame(levelData);
    }

    public void SetUp(LevelData levelData)
    {
        Log.Line("Level: " + levelData.level);
        selectedLevelData = levelData;
        isWon = false;
        canDrop = true;
        currentBall = 0;
        levelHolder.SetUp(this, levelData);
        Hooks.HudSetUp?.Invoke(levelData);
        isInGame = true;
        if (levelMap != null && levelMap.isTut)
        {
            timeTut = 0;
            if (finger != null) finger.SetActive(true);
        }
        if (Hooks.MusicVolume() != 0) Hooks.SetMusicVolume(0.5f);
    }

    /// <summary>Enters the level after the one just played (its tutorial hint waits for the idle time).</summary>
    public void PrePareNextLevel(LevelData levelData) => EnterLevel(levelData, hintAfterDelay: true);

    // ---- the drop loop ------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!isInGame)
        {
            if (finger != null && finger.activeSelf) finger.SetActive(false);
            return;
        }
        if (finger != null)
        {
            bool show = Now > timeTut;
            if (finger.activeSelf != show) finger.SetActive(show);
        }
        if (!canDrop)
        {
            if (Now > timeCheck)
            {
                if (isWon) WinGame();
                else GameOver();
            }
            return;
        }
        if (Now > timeNextBall && currentBallObj != null && !currentBallObj.activeSelf)
        {
            currentBallObj.SetActive(true);
            canPress = true;
        }
        if (currentBallObj == null) return;
        if (isClicked && keyHeld) { keyHeld = false; isButtonDown = false; } // the pointer takes the piece over
        if (!isClicked && Keyboard()) return;
        if (isClicked && !isButtonDown)
        {
            isButtonDown = true;
            timeTut = Now + timeDelayTut;
            mousePos = PointerWorld();
            currentBallObj.GetComponent<BallController>()?.Active();
        }
        if (isClicked && isButtonDown)
        {
            offset = PointerWorld() - mousePos;
            float w = PlayFieldHalfWidth();
            float x = Math.Clamp(offset.X, EdgeMargin - w, w - EdgeMargin);
            PieceBody.Hold(currentBallObj, new Vector3(x, DropHeight, 0));
            return;
        }
        if (!isClicked && isButtonDown) Release();
    }

    // ---- keyboard play: the arrows carry the offered piece along the top, Space or Enter lets it go --------

    bool keyHeld;
    float keyX;
    /// <summary>World units a press of an arrow moves the piece, and units a second while it is held.</summary>
    public const float KeyStep = 0.25f, KeySpeed = 6f;

    bool Keyboard()
    {
        if (EventSystem.Of(Engine).arrowsMoveFocus) return false; // a panel is in front: the keys are its own
        var input = InputState.Of(Engine);
        int held = (input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.Left) ? 1 : 0);
        int pressed = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        bool drop = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (!keyHeld && held == 0 && pressed == 0 && !drop) return false;
        if (!canPress || !currentBallObj!.activeSelf) return keyHeld;
        if (!keyHeld)
        {
            keyHeld = isButtonDown = true;
            keyX = 0;
            timeTut = Now + timeDelayTut;
            currentBallObj.GetComponent<BallController>()?.Active();
        }
        float w = PlayFieldHalfWidth();
        keyX = Math.Clamp(keyX + pressed * KeyStep + (pressed == 0 ? held * KeySpeed * Time.deltaTime : 0), EdgeMargin - w, w - EdgeMargin);
        PieceBody.Hold(currentBallObj, new Vector3(keyX, DropHeight, 0));
        if (drop) Release();
        return true;
    }

    void Release()
    {
        keyHeld = false;
        var piece = currentBallObj!;
        piece.GetComponent<BallController>()?.Deactive();
        UpdateBallUI();
        PieceBody.Drop(piece);
        canPress = false;
        isButtonDown = false;
        isClicked = false;
        currentBall++;
        if (currentBall - 1 < numberOfBall - 1)
        {
            currentBallObj = levelMap!.listBall[currentBall];
            timeNextBall = Now + timeDelay;
        }
        else
        {
            canDrop = false;
            timeCheck = Now + timeDelayEndGame;
        }
    }

    /// <summary>The pointer in world units through the main camera (the play field when there is none).</summary>
    static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        var p = Input.mousePosition;
        // a screen shake moves the camera, not the finger
        if (cam != null) return (cam.ScreenToWorldPoint(p) - effects.CameraShake.Offset) with { Z = 0 };
        float ppu = Screen.height / (2 * Camera.StageHalfHeight);
        return new Vector3((p.X - Screen.width / 2f) / ppu, (Screen.height / 2f - p.Y) / ppu, 0);
    }

    /// <summary>Half the visible width of the play field in world units (the frame's measure).</summary>
    public static float PlayFieldHalfWidth() => objects.ColliderWithScreenSize.HalfWidth();

    public void UpdateBallUI() => Hooks.HudPieceReleased?.Invoke(currentBall);

    // ---- judging ------------------------------------------------------------------------------------------

    public bool CheckWin() => numberOfGlass == 0;

    /// <summary>3 stars with two or more pieces left, 2 with one, else 1; also keeps the pieces left.</summary>
    public int GetStar()
    {
        int left = numberOfBall - currentBall;
        remainBall = left;
        return left >= 2 ? 3 : left == 1 ? 2 : 1;
    }

    /// <summary>Told by a glass that broke: one fewer standing; the last one ends the attempt as a win.
    /// <paramref name="judgeSoon"/> (ground, spike and block breaks) resolves it 0.1 s later.</summary>
    public void OnGlassBroken(bool judgeSoon)
    {
        numberOfGlass--;
        if (!CheckWin()) return;
        if (judgeSoon) timeCheck = Now + 0.1f;
        canDrop = false;
        isWon = true;
    }

    public void WinGame()
    {
        PrefInfo1.Instance?.SaveStateLevel(currentLevel, 2);
        star = GetStar();
        int remain = remainBall;
        ResetGame();
        StartCoroutine(DoWinGame());
        if (currentLevel >= Controller.ChapterCount * Controller.LEVELS_PER_CHAPTER) Hooks.CancelReminders();
        Hooks.RaiseWon(currentLevel, star, remain);
    }

    public IEnumerator DoWinGame()
    {
        if (levelMap != null && levelMap.stickMan != null) StartCoroutine(DoStick());
        yield return new WaitForSeconds(2f);
        if (star < 3 && Hooks.ThirdStarOffer is { } offer) offer(this, star);
        else DisplayWinGame();
    }

    public IEnumerator DoStick()
    {
        yield return new WaitForSeconds(0.4f);
        Hooks.StopSfx();
        if (levelMap == null) yield break;
        if (levelMap.stickAnim != null) Hooks.StickCheer(levelMap.stickAnim);
        else if (levelMap.stickAnim2 != null) Hooks.StickCheer(levelMap.stickAnim2);
    }

    public void DisplayWinGame()
    {
        var prefs = PrefInfo1.Instance;
        if (prefs != null && prefs.GetStar(currentLevel) == 0) prefs.IncreaseLevelFinished();
        InterstitialStep();
        prefs?.SetCurrentLevel(currentLevel);
        if (Hooks.WinPanel is { } panel) panel(this);
        else
        {
            // No win panel in this scene: keep what was earned and say so.
            prefs?.SetStarOfLevel(currentLevel, star);
            Log.Line($"Win panel: level {currentLevel}, {star} star(s)");
        }
    }

    public void GameOver()
    {
        InterstitialStep();
        isInGame = false;
        Log.Line("Game over at " + Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        if (Hooks.GameOverPanel is { } panel) panel(this);
        else Log.Line($"Game over panel: level {currentLevel}");
        Hooks.RaiseLost(currentLevel);
    }

    void InterstitialStep() => Hooks.InterstitialStep?.Invoke();

    public void ResetGame()
    {
        isInGame = false;
        canDrop = false;
        isClicked = false;
        isButtonDown = keyHeld = false;
        currentBall = 0;
        timeNextBall = timeCheck = Now;
        timeTut = Now + timeDelayTut;
    }

    public void ClearLevel()
    {
        isInGame = false;
        timeNextBall = timeCheck = Now;
        currentBall = 0;
        Hooks.ShowTopMenu?.Invoke();
        if (levelMap != null) levelMap.HideLevel();
    }

    public void Retry()
    {
        Log.Line("GameController");
        isInGame = false;
        timeNextBall = timeCheck = Now;
        totalCoin = PrefInfo.GetCoin();
        StartCoroutine(WaitForPrepareGame(selectedLevelData, 0.3f));
    }

    public IEnumerator WaitForPrepareGame(LevelData levelData, float delay)
    {
        isInGame = false;
        yield return new WaitForSecondsRealtime(delay);
        EnterLevel(levelData);
    }

    public void PrepareGame(LevelData levelData)
    {
        if (Hooks.PrepareGame is { } flow) { flow(levelData); return; }
        Clean();
        SetUp(levelData);
    }

    // ---- showing and leaving ------------------------------------------------------------------------------

    public void Show()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (gameObject.activeInHierarchy) StartCoroutine(ShowGame());
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive()
    {
        canDrop = false;
        gameObject.SetActive(false);
    }

    public IEnumerator ShowGame()
    {
        canBack = false;
        yield return new WaitForSeconds(0.1f);
        canBack = true;
    }

    /// <summary>Whether the back key may close the level now.</summary>
    public bool CanBack => canBack;

    public void OnBack()
    {
        if (canBack) Close();
    }

    public void Close()
    {
        isInGame = false;
        Hooks.HudHide?.Invoke();
        selectedLevelData = new LevelData(0);
        if (Hooks.MoveToHome is { } home) home();
        else
        {
            StopCorou();
            ResetGame();
            if (levelMap != null) levelMap.HideLevel();
        }
    }

    public void Clean()
    {
        levelHolder.Clean();
        if (Hooks.HudClean is { } hud) hud();
        else canDrop = true;
    }

    public void StopCorou() => StopAllCoroutines();

    public void ToLevelMenu() => Hooks.PrepareMenu?.Invoke(true);

    public void OnFinished(LevelMap levelMap, int totalStar, bool isSkipped) { }
}
