/*
 * Shows and hides the shell's chapter, level, pause, settings, shop and chapter-end screens by
 * switching their game objects on and off, and records the current one in
 * Controller.Instance.current. Several screens publish themselves in a static Instance during
 * Awake, so callers can reach them only after that has run. Levels start through
 * LevelButtonManager.StartLevel, which hands a level entry to GameController.EnterLevel; the
 * next-chapter notice gets there through HomeController.ActiveLevel. The pause panel swaps places
 * with the game UI and puts Time.timeScale back to 1 on the way to the level or home.
 */
using Tumblo.Engine;
using Tumblo.Engine.Diagnostics;
using Tumblo.Game.level;

namespace Tumblo.Game.ui;

// Plain versions of the chapter and level screens, the pause, settings and shop panels and the chapter
// notices: just what the game flow calls, so every path of the shell runs. The menus work completes them.

/// <summary>The chapter screen.</summary>
public class MenuController : MonoBehaviour
{
    public static MenuController Instance = null!;
    public GameObject listChapter = null!;

    protected override void Awake() => Instance = this;

    public void Clean() { }
    /// <summary>
    /// With toMenu true the chapter list keeps whatever state it had; it is not hidden. The current
    /// screen is recorded by SetUp, not here.
    /// </summary>
    public void Show(bool toMenu = false)
    {
        gameObject.SetActive(true);
        if (!toMenu) listChapter.SetActive(true);
    }
    public void Hide() => gameObject.SetActive(false);
    public void Active() => gameObject.SetActive(true);
    public void SetUp() => Controller.Instance.current = screen.menuchap;
}

/// <summary>The level screen of one chapter.</summary>
public class LevelButtonManager : MonoBehaviour
{
    public static LevelButtonManager? Instance;
    /// <summary>
    /// Counts from 1 to chapterTotal; the two methods that step it rely on that range.
    /// </summary>
    public int chapter = 1;

    protected override void Awake() => Instance = this;

    public void Active() { gameObject.SetActive(true); Controller.Instance.current = screen.menulevel; }
    public void Deactive() => gameObject.SetActive(false);
    public void Hide() => gameObject.SetActive(false);
    /// <summary>
    /// Wraps from the last chapter to the first: with 5 chapters, 4 gives 4 % 5 + 1 = 5 and 5 gives
    /// 5 % 5 + 1 = 1. Only the number changes here, nothing is redrawn.
    /// </summary>
    public void NextChapter() => chapter = chapter % Controller.Instance.chapterTotal + 1;
    /// <summary>
    /// Adding the total before taking 2 away keeps the left side of % from going negative, as C#
    /// would keep the sign. With 5 chapters, 1 gives (1 + 5 - 2) % 5 + 1 = 5 and 3 gives 6 % 5 + 1
    /// = 2.
    /// </summary>
    public void Previoushapter() => chapter = (chapter + Controller.Instance.chapterTotal - 2) % Controller.Instance.chapterTotal + 1;

    /// <summary>The level start sequence (a level button, the home screen's play button, `tumblo drive`'s level).
    /// Answers why the level cannot start, or null.</summary>
    public static string? StartLevel(int level, LevelData? entry = null)
    {
        HomeController.Instance?.HideTop();
        var gc = GameController.Instance;
        // The level number serves only this lookup; a caller that passes an entry, as the home
        // screen does, decides the level by that entry.
        entry ??= DataLoader.Instance.Load()[0].Get(level);
        return gc.EnterLevel(entry);
    }
}

/// <summary>The pause panel.</summary>
public class PausePanel : Panel
{
    public static PausePanel Instance = null!;
    public Tumblo.Engine.UI.Text? levelText;

    protected override void Awake() => Instance = this;

    public override void Active()
    {
        Controller.Instance.current = screen.pause;
        // Fills the label before the panel becomes visible. Init catches its own errors, so the
        // panel opens even when the label could not be set.
        Init();
        gameObject.SetActive(true);
        Controller.Instance.gameUI.Deactive();
    }

    public override void Init()
    {
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }

    public override void SetUp()
    {
        if (levelText != null) levelText.text = "LEVEL " + GameController.Instance.currentLevel;
    }

    public void OnClickContinueButton()
    {
        // Volume 0 means the music is switched off and must stay so; any other volume becomes 0.5
        // for play.
        if (SoundManager.Instance?.sound is { } music && music.volume != 0) music.volume = 0.5f;
        ReturnGame();
    }

    public void ReturnGame()
    {
        Time.timeScale = 1;
        SoundManager.Instance?.ContinueSound();
        Controller.Instance.gameUI.Active();
        Hide();
    }

    public void MoveToHome()
    {
        // The level is stopped, reset and its map hidden before the home screen is prepared. Hide
        // comes last and sets the time scale back to 1, so home does not inherit a paused clock.
        var gc = GameController.Instance;
        gc.StopCorou();
        gc.ResetGame();
        gc.levelMap?.HideLevel();
        SoundManager.Instance?.ContinueSound();
        Controller.Instance.PrepareHome(false);
        Hide();
    }

    public void Hide()
    {
        Time.timeScale = 1;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike Hide, this resumes the sound but leaves Time.timeScale alone, so a caller that wants
    /// the clock running must set it.
    /// </summary>
    public override void Deactive()
    {
        SoundManager.Instance?.ContinueSound();
        gameObject.SetActive(false);
    }

    public void OnClickSoundOn() { }
    public void OnClickSoundOff() { }
    public void OnClickSfxOn() { }
    public void OnClickSfxOff() { }
}

/// <summary>The settings panel.</summary>
public class SettingPanel : Panel
{
    public static SettingPanel Instance = null!;
    protected override void Awake() => Instance = this;
    public override void Active() { Init(); gameObject.SetActive(true); }
    public override void Init()
    {
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }
    public override void SetUp() => Controller.Instance.current = screen.setting;
    public void OnClickCloudButton() { }
    public void OnClickFanpageButton() { }
    public void OnClickMusicOnButton() { }
    public void OnClickMusicOffButton() { }
    public void OnClickSoundOnButton() { }
    public void OnClickSoundOffButton() { }
    public void OnClickNotiOnButton() { }
    public void OnClickNotiOffButton() { }
}

/// <summary>The ball shop.</summary>
public class ShopPanel : Panel
{
    public static ShopPanel Instance = null!;
    protected override void Awake() => Instance = this;
    public override void Init()
    {
        // Showing the panel is part of the guarded SetUp here, so if recording the screen throws,
        // the message is logged and the shop stays hidden.
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }
    public override void SetUp()
    {
        Controller.Instance.current = screen.shop;
        gameObject.SetActive(true);
    }
    public void OnClickCoinBtn() => ShellSound.Button();
}

/// <summary>The end-of-chapter notice: opens the next chapter and starts its first level.</summary>
public class NotiNextChapter : PanelInterface
{
    /// <summary>
    /// The chapter being opened, counted from 1. Set it before the object is enabled, because
    /// OnEnable stores and displays it at once.
    /// </summary>
    public int chap;
    public Tumblo.Engine.UI.Text? currentChapterTxt, nextChapterTxt, starText;
    bool started;

    protected override void OnEnable()
    {
        // Cleared at each enabling so the same notice can start a level again at a later chapter
        // end.
        started = false;
        Display();
    }

    public void Display()
    {
        PrefInfo1.Instance.SetChapterState(chap);
        Controller.Instance.current = screen.endchapter;
        // Taking 1 away first keeps a chapter's last level in that chapter: if a chapter had 10
        // levels, level 10 would give 9 / 10 + 1 = 1 and level 11 would give 2. The captions use
        // this number while the stars use chap - 1, so they agree only when chap is f + 1.
        int f = (GameController.Instance.currentLevel - 1) / Controller.LEVELS_PER_CHAPTER + 1;
        if (currentChapterTxt != null) currentChapterTxt.text = "You've finished <color=#F05F0C>CHAPTER " + f + "</color>";
        if (nextChapterTxt != null) nextChapterTxt.text = "Welecome to <color=#F05F0C>CHAPTER " + (f + 1) + "</color>";
        if (starText != null) starText.text = Controller.Instance.GetStarInChaper(chap - 1) + "/" + 36;
    }

    public void OnClickStartNowBtn()
    {
        ShellSound.StopSFX();
        ShellSound.Button();
        Tumblo.Game.effects.EffectController.Instance?.ClearFireWorkEndChapter();
        Deactive();
        StartOnce();
    }

    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        StartOnce();
    }

    // The start button and the end of the close animation both start the level: only the first one does.
    void StartOnce()
    {
        if (started) return;
        started = true;
        // ActiveLevel takes the stored current level plus one, so chap has no say in which level
        // starts.
        HomeController.Instance.ActiveLevel();
    }

    public void OnClose() => gameObject.SetActive(false);
}

/// <summary>After the last level: more levels are coming.</summary>
public class NotiComingSoon : PanelInterface
{
    protected override void OnEnable() => Controller.Instance.current = screen.endchapter;
    public void OnClickOkButton() => Deactive();
    /// <summary>
    /// Closing the notice leads home, whereas OnClickOK hides it directly and asks the controller
    /// for the next level.
    /// </summary>
    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        Controller.Instance.OnClickButtonHome();
    }
    public void OnClickOK()
    {
        gameObject.SetActive(false);
        Controller.Instance.NextLevel();
    }
}
