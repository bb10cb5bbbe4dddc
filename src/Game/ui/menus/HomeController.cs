using System.Collections;
using Tumblo.Engine;
using Tumblo.Engine.UI;
using Tumblo.Game.level;

namespace Tumblo.Game.ui;

/// <summary>
/// The home screen: the play button with the next level, and the ways to the chapters, the shop and the
/// settings. This is the plain version; the cup scene and the progress count-up come with the menus.
/// </summary>
public class HomeController : MonoBehaviour
{
    public static HomeController Instance = null!;

    public Text currentLevelText = null!;
    public GameObject topPanel = null!;
    public GameObject midPanel = null!;
    public GameObject? shopPanel;
    public int levelMax;
    public LevelData? levelData;
    public GameObject? settingButton, homeButton;
    public LevelData? levelData1;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    int NextLevelCapped() => Math.Min(PrefInfo1.Instance.GetCurrentLevel() + 1, Controller.Instance.chapterTotal * Controller.LEVELS_PER_CHAPTER);

    public void SetUp(int currentLevel)
    {
        Controller.Instance.current = screen.home;
        levelMax = NextLevelCapped();
        currentLevelText.text = "LEVEL " + levelMax;
        midPanel.SetActive(true);
    }

    public void Show() { gameObject.SetActive(true); displayTop(); }
    public void Active() => Show();
    public void Deactive() => gameObject.SetActive(false);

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

    /// <summary>Shows the top bar: its home variant while the middle panel is up, the menu variant otherwise.</summary>
    public void displayTop()
    {
        topPanel.SetActive(true);
        if (topPanel.transform.childCount < 2) return;
        bool mid = midPanel.activeSelf && gameObject.activeSelf;
        topPanel.transform.GetChild(1).gameObject.SetActive(mid);
        topPanel.transform.GetChild(0).gameObject.SetActive(!mid);
    }

    public void HideTop() => topPanel.SetActive(false);

    public void OnClickPlayNowBtn()
    {
        levelMax = NextLevelCapped();
        int c = (levelMax - 1) / Controller.LEVELS_PER_CHAPTER + 1;
        if (PrefInfo1.Instance.GetChapterState(c) == 1) PrefInfo1.Instance.SetChapterState(c);
        Controller.Instance.prev = screen.home;
        StartNext(levelMax);
    }

    /// <summary>The next level without the play button's checks (the end-of-chapter notice).</summary>
    public void ActiveLevel() => StartNext(PrefInfo1.Instance.GetCurrentLevel() + 1);

    void StartNext(int level)
    {
        levelMax = level;
        levelData1 = DataLoader.Instance.Load()[0].Get(levelMax);
        HideTop();
        Hide();
        levelData = new LevelData(levelMax);
        LevelButtonManager.StartLevel(levelMax, levelData1);
    }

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
        Controller.Instance.shopPanel?.Init();
    }

    public void OnBack() => Exit.Instance?.SetUp();
}
