
namespace Tumblo.Game.ui;

/// <summary>The game-over panel: replay, or skip the level through a rewarded advert.</summary>
public class GameOverPanel : Panel
{
    public static GameOverPanel Instance = null!;

    public GameObject replayButton = null!, skipButton = null!;
    public Text levelText = null!;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    public override void Init() { }

    public override void Active()
    {
        Controller.Instance.current = screen.gameover;
        levelText.Localize("level_n", "LEVEL {0}", GameController.Instance.currentLevel);
        gameObject.SetActive(true);
        Controller.Instance.gameUI.Deactive();
        ShellSound.GameOver();
    }

    public override void Close() => base.Close();

    public void OnClickReplayButton()
    {
        Controller.Instance.Retry();
        gameObject.SetActive(false);
    }

    public void OnClickSkipButton()
    {
        RewardedOffer.Show(OnRewardedSkip);
    }

    public void OnRewardedSkip() => Controller.Instance.SkipLevel();
}

/// <summary>The third-star offer after a 1- or 2-star win: a video for the missing stars, with a countdown.</summary>
public class Get3StarController : PanelInterface
{
    public int star = 1;
    public Text subText = null!;
    public GameObject[] listStar = new GameObject[3];
    public bool isCountDown;
    /// <summary>Length of the countdown, seconds of physics steps.</summary>
    public float time = 5f;
    public float timing;
    public Image progressImg = null!;
    bool closing;

    /// <summary>Whether the offer is up and not yet closing: only then may it be taken or closed.</summary>
    public bool IsOpen => gameObject.activeSelf && !closing;

    /// <summary>The offer's message for <paramref name="star"/> stars earned, broken where it reads well: its key and English text.</summary>
    public static (string key, string english) Message(int star) => star == 1
        ? ("third_star_offer_one", "You only get {0} star-n-Watch a video to get-n-3 stars now!")
        : ("third_star_offer", "You only get {0} stars-n-Watch a video to get-n-3 stars now!");

    public override void Active()
    {
        closing = false;
        subText.Localize(Message(star).key, Message(star).english, star);
        for (int i = 0; i < listStar.Length; i++) listStar[i].SetActive(i < star);
        isCountDown = true;
        timing = time;
        if (progressImg != null) progressImg.fillAmount = 1;
        base.Active();
        Controller.Instance.canBack = false;
    }

    protected override void FixedUpdate()
    {
        if (!isCountDown) return;
        timing -= 0.02f;
        if (progressImg != null) progressImg.fillAmount = Math.Max(0, timing / time);
        if (timing < 0)
        {
            isCountDown = false;
            Deactive();
        }
    }

    public void OnClickBackBtn() => Deactive();

    // Once only: a second close (the close button during the close clip) would open the win panel again and pay
    // its coins out as nothing.
    public override void Deactive()
    {
        if (!IsOpen) return;
        closing = true;
        foreach (var s in listStar) s.SetActive(false);
        isCountDown = false;
        base.Deactive();
        if (GetComponent<Tumblo.Engine.Animation.Animator>() == null) ClosePanel();
        GameController.Instance.DisplayWinGame();
    }

    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        Controller.Instance.canBack = true;
    }
}
