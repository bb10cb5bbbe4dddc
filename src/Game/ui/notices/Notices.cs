
namespace Tumblo.Game.ui.notices;

/// <summary>
/// After the last level of a chapter not reached before: opens the next chapter, shows the finished chapter's
/// stars and starts the next chapter's first level.
/// </summary>
public class NotiNextChapter : PanelInterface
{
    public Text currentChapterTxt = null!, nextChapterTxt = null!, starText = null!;
    /// <summary>The chapter opened now, set by the game flow before the notice shows.</summary>
    public int chap;
    /// <summary>The next chapter's picture (not part of the flow).</summary>
    public Image? preview;
    bool started;

    public const string ChapterColor = "#F05F0C";

    protected override void OnEnable()
    {
        started = false;
        Display();
        Controller.Instance.current = screen.endchapter;
    }

    public void Display()
    {
        PrefInfo1.Instance.SetChapterState(chap);
        Controller.Instance.current = screen.endchapter;
        int f = (GameController.Instance.currentLevel - 1) / Controller.LEVELS_PER_CHAPTER + 1;
        currentChapterTxt.Localize("chapter_finished", "You've finished <color={1}>CHAPTER {0}</color>", f, ChapterColor);
        nextChapterTxt.Localize("chapter_welcome", "Welcome to <color={1}>CHAPTER {0}</color>", f + 1, ChapterColor);
        starText.text = Controller.Instance.GetStarInChaper(chap - 1) + "/" + Controller.STARS_PER_CHAPTER;
        if (preview != null && chap >= 1)
        {
            PreviewArt.EnsureFilled();
            var pictures = PreviewData.Instance?.listPreview;
            if (pictures != null && chap - 1 < pictures.Count) preview.sprite = pictures[chap - 1];
        }
    }

    public void OnClickStartNowBtn()
    {
        SoundManager.Instance?.StopSFX();
        SoundManager.Instance?.ButtonSfx();
        EffectController.Instance?.ClearFireWorkEndChapter();
        Deactive();
        StartOnce();
    }

    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        StartOnce();
    }

    // The start button starts the level and its close animation ends here too: only the first one counts.
    void StartOnce()
    {
        if (started) return;
        started = true;
        HomeController.Instance.ActiveLevel();
    }

    public void OnClose() => gameObject.SetActive(false);
}

/// <summary>After the last level of the last chapter: more levels are coming; leads home.</summary>
public class NotiComingSoon : PanelInterface
{
    protected override void OnEnable() => Controller.Instance.current = screen.endchapter;

    public void OnClickOkButton() => Deactive();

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

/// <summary>The shop's not-enough-coins notice: closing it shows the free-coins page.</summary>
public class Noticoin : PanelInterface
{
    public void OnClose()
    {
        ShopPanel.Instance.OnClickCoinBtn();
        gameObject.SetActive(false);
    }

    public override void ClosePanel() => OnClose();
}

/// <summary>The end-of-chapter notice's start button (the operation plays its own sound after stopping the others).</summary>
public class StartNowButton : PressButton
{
    public override void Sfx() { }
    protected override void Operation() => Controller.Instance.notiNextChapter.OnClickStartNowBtn();
}

/// <summary>The not-enough-coins notice's button: its close animation, then the coin page.</summary>
public class NoticoinOk : PressButton
{
    public override void Sfx() { }
    protected override void Operation() => GetComponentInParent<Noticoin>()?.Deactive();
}
