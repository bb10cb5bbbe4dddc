/*
 * Runs the win screen from the moment it opens until the player leaves it. Active does the set-up
 * through Init and SetUp while the panel may still be hidden, then shows it; routines that could
 * not start earlier are flagged and begun in OnEnable. DoStar shows the first star, and from there
 * the StarImgWinGame components show one another until one calls DisplayCoin through the static
 * Instance. The earned coins and the stars are stored during set-up, ahead of the timed effects.
 * Deactive stops those effects and clears the state for the next win.
 */
using System.Collections;

namespace Tumblo.Game.ui;

/// <summary>
/// The win panel: stars one by one, 5 coins for each star above the level's best, the ×2 (or, one time in ten,
/// ×5) coin offer through a rewarded advert, and the next-level and replay buttons.
/// </summary>
public class WinGamePanel : Panel
{
    public static WinGamePanel Instance = null!;

    /// <summary>Seconds before the next-level and replay buttons show, with and without coins earned.</summary>
    public const float ButtonsDelayWithCoins = 2.7f, ButtonsDelay = 1.6f;
    /// <summary>Seconds before the coin offer shows.</summary>
    public const float OfferDelay = 1.3f;

    public GameObject replayButton = null!, nextLevelButton = null!, x2CoinButton = null!;
    public GameObject coinUI = null!;
    public GameObject completedUI = null!;
    public GameObject[] listStarUI = new GameObject[3];
    public Image[] listFadedStar = new Image[3];
    public Text levelText = null!, coinText = null!, coinTextTop = null!, XCoinText = null!;
    /// <summary>
    /// How many times earnedCoin the offer adds to the coins already paid: 1 makes ×2 and 4 makes
    /// ×5.
    /// </summary>
    public int extraCoin = 1;
    public int earnedCoin;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Clears the static reference only if it still points here, so destroying an old panel does
    /// not drop a newer one that registered in Awake.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    public override void Active()
    {
        var gc = GameController.Instance;
        Controller.Instance.current = screen.win;
        // Read before Init pays this win's coins, so totalCoin starts from the balance before the
        // win.
        gc.totalCoin = PrefInfo.GetCoin();
        Init();
        gc.levelMap?.HideLevel();
        gameObject.SetActive(true);
        EffectController.Instance?.StartFireWork();
        Controller.Instance.gameUI.Deactive();
        nextLevelButton.SetActive(false);
        replayButton.SetActive(false);
        // Needs the panel shown and earnedCoin set by Init. With coins, the offer comes at 1.3
        // seconds and these buttons at 2.7, so the offer has 1.4 seconds before them.
        StartCoroutine(DoActiveButton(earnedCoin > 0 ? ButtonsDelayWithCoins : ButtonsDelay));
    }

    public override void Init()
    {
        // A failure in set-up is logged and not passed on, so Active still goes on to show the
        // panel and its buttons.
        try
        {
            ResetStarImg();
            SetUp();
        }
        catch (Exception e)
        {
            Log.Line(e.Message);
        }
    }

    /// <summary>
    /// Must not call the base version: that calls Active, which calls Init and comes back here
    /// without end.
    /// </summary>
    public override void SetUp()
    {
        AddCoin();
        Log.Line("EarnedCoin: " + earnedCoin);
        ActiveAnim();
        levelText.Localize("level_n", "LEVEL {0}", GameController.Instance.currentLevel);
    }

    public void AddCoin()
    {
        var gc = GameController.Instance;
        earnedCoin = CoinPlus();
        x2CoinButton.SetActive(false);
        if (earnedCoin > 0)
        {
            // the panel object may still be hidden here; then the offer waits for it to open
            if (gameObject.activeInHierarchy) StartCoroutine(DoActiveX2CoinButton());
            else pendingOffer = true;
            coinUI.SetActive(true);
            coinText.text = "+" + earnedCoin;
            PrefInfo.AddCoin(earnedCoin);
        }
        // Stored after CoinPlus has compared with the old best; the other way round the difference
        // would be 0 and no coins would be earned.
        PrefInfo1.Instance.SetStarOfLevel(gc.currentLevel, gc.star);
    }

    /// <summary>
    /// Set when AddCoin or ActiveAnim runs on a hidden panel. OnEnable clears each flag before
    /// starting its routine, so showing the panel again does not repeat it.
    /// </summary>
    bool pendingOffer, pendingStars;

    protected override void OnEnable()
    {
        if (pendingOffer) { pendingOffer = false; StartCoroutine(DoActiveX2CoinButton()); }
        if (pendingStars) { pendingStars = false; StartCoroutine(DoStar()); }
    }

    /// <summary>5 coins for each star above the level's stored best.</summary>
    public int CoinPlus()
    {
        var gc = GameController.Instance;
        int s = gc.star;
        int b = PrefInfo1.Instance.GetStar(gc.currentLevel);
        Log.Line("Star: " + s + " Star1: " + b);
        // With a stored best of 1 and 3 stars now, 5 coins a star give 5 × (3 − 1) = 10; an equal
        // or worse result gives 0, never a negative amount.
        return s > b ? Economy.Of(Engine).coinsPerStar * (s - b) : 0;
    }

    public void ActiveAnim()
    {
        completedUI.SetActive(true);
        if (gameObject.activeInHierarchy) StartCoroutine(DoStar());
        else pendingStars = true;
    }

    public IEnumerator DoStar()
    {
        yield return new WaitForSeconds(0.1f);
        listStarUI[0].SetActive(true);
    }

    /// <summary>End of the star sequence: the coins fly and the stars are stored again.</summary>
    public void DisplayCoin(int earn)
    {
        var gc = GameController.Instance;
        if (earnedCoin > 0) CoinController.Instance?.ActiveEffect(Math.Min(earnedCoin, 15));
        PrefInfo1.Instance.SetStarOfLevel(gc.currentLevel, gc.star);
    }

    public IEnumerator DoActiveX2CoinButton()
    {
        yield return new WaitForSeconds(OfferDelay);
        if (Rng.Range(0, 10) == 8)
        {
            extraCoin = 4;
            Analytics.LogEvent("endgame_reward_x5_show");
        }
        else
        {
            extraCoin = 1;
            Analytics.LogEvent("endgame_reward_x2_show");
        }
        XCoinText.Localize("x_coin", "X{0} COIN", extraCoin + 1);
        x2CoinButton.SetActive(true);
    }

    public void OnClickX2CoinButton()
    {
        RewardedOffer.Show(OnX2Reward);
    }

    public void OnX2Reward()
    {
        var gc = GameController.Instance;
        Controller.Instance.SetRewardUser();
        x2CoinButton.SetActive(false);
        // With 15 earned and extraCoin 4 the bonus is 60: the counter jumps by 45 at once and the
        // coin effect gets the remaining 15. The full bonus is stored before either.
        int bonus = earnedCoin * extraCoin;
        Analytics.LogEvent(extraCoin == 4 ? "endgame_reward_x5_done" : "endgame_reward_x2_done");
        PrefInfo.AddCoin(bonus);
        if (bonus > 15)
        {
            coinTextTop.text = NumberText.Of(gc.totalCoin + bonus - 15);
            gc.totalCoin += bonus - 15;
            CoinController.Instance?.ActiveEffect(15);
        }
        else CoinController.Instance?.ActiveEffect(bonus);
        Log.Line("Extra coin!!!");
    }

    public IEnumerator DoActiveButton(float time)
    {
        yield return new WaitForSeconds(time);
        nextLevelButton.SetActive(true);
        replayButton.SetActive(true);
    }

    public void OnNextLevelButton()
    {
        GameController.Instance.StopCorou();
        Controller.Instance.NextLevel();
        Deactive();
    }

    public void OnClickReplayButton()
    {
        Controller.Instance.Retry();
        Deactive();
    }

    public void ResetStarImg()
    {
        foreach (var f in listFadedStar) if (f != null) f.enabled = true;
    }

    /// <summary>
    /// Hides the stars as well, because a star's drop clip plays when it is shown: one left active
    /// would not play in the next win.
    /// </summary>
    public void ResetState()
    {
        completedUI.SetActive(false);
        coinUI.SetActive(false);
        x2CoinButton.SetActive(false);
        foreach (var s in listStarUI) s.SetActive(false);
        earnedCoin = 0;
        pendingOffer = pendingStars = false;
    }

    public override void Deactive()
    {
        // Close comes first because it stops the running routines; one left running could show a
        // star or button again after ResetState has hidden it.
        Close();
        ResetState();
        gameObject.SetActive(false);
    }

    public override void Close()
    {
        StopAllCoroutines();
        // Writes the stored balance, which already includes the coins paid, so the counter is
        // right even when the coin effect is cut short below.
        if (Controller.Instance.coinText != null) Controller.Instance.coinText.text = NumberText.Of(PrefInfo.GetCoin());
        EffectController.Instance?.HideFireWork();
        CoinController.Instance?.Reset();
    }
}

/// <summary>One star of the win panel: its animator's drop clip (<see cref="ShellMotion.Star"/>, played each time
/// the star is shown) bounces it in and calls <see cref="Sound"/>, <see cref="HideFadedStar"/> and, at its end,
/// <see cref="Active"/>, which hands on to the next star.</summary>
public class StarImgWinGame : MonoBehaviour
{
    public int idStar;
    public StarImgWinGame? next;
    public Image? fadedStar;

    protected override void Awake()
    {
        if (GetComponent<Tumblo.Engine.Animation.Animator>() == null) ShellMotion.Add(gameObject, ShellMotion.Star, unscaled: false);
    }

    public void Sound() => ShellSound.StarAppear();

    public void HideFadedStar()
    {
        if (fadedStar != null) fadedStar.enabled = false;
    }

    public void Active()
    {
        ParticleController.Instance?.ActiveStarParticle(transform);
        // With ids counted from 1 and 2 stars won, star 1 passes (1 < 2) and shows the next, while
        // star 2 fails and ends the sequence.
        if (idStar < GameController.Instance.star)
        {
            if (next != null) next.gameObject.SetActive(true);
        }
        else WinGamePanel.Instance.DisplayCoin(0);
    }
}
