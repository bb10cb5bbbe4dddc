using System.Numerics;

namespace Tumblo.Game.services;

/// <summary>
/// The house network's full-screen advert: a promotion card with a countdown bar and a close button. A rewarded
/// video pays when its countdown runs out; closing it before then counts as skipped. Runs in real time.
/// </summary>
public class HouseAdOverlay : MonoBehaviour
{
    public Text title = null!, caption = null!, countdown = null!;
    public Image bar = null!;
    public Button closeButton = null!;

    public bool rewarded;
    public float length, left;
    Action<bool>? done;

    public bool IsShowing => gameObject.activeSelf;

    static readonly (string title, string key, string caption)[] Promos =
    [
        ("TUMBLO", "promo_tumblo", "Drop it. Tip it. Break every glass!-n-120 levels of physics fun"),
        ("", "promo_skins", "Candy, sport and more balls-n-wait in the shop"),
        ("", "promo_last_chapter", "Can you reach the last chapter?-n-Three stars on every level!"),
    ];
    int promo;

    /// <summary>Shows the advert for <paramref name="seconds"/>; <paramref name="onDone"/> gets true when it ran to the end.</summary>
    public void Play(bool isRewarded, float seconds, Action<bool> onDone)
    {
        rewarded = isRewarded;
        length = left = seconds;
        done = onDone;
        var (t, key, c) = Promos[promo++ % Promos.Length];
        if (t.Length > 0) title.Plain(t);
        else if (key == "promo_skins") title.Localize("promo_skins_title", "NEW SKINS");
        else title.Localize("chapter_n", "CHAPTER {0}", 10);
        caption.Localize(key, c);
        gameObject.SetActive(true);
        Refresh();
        // The game stands still behind a full-screen advert, as it does behind a platform's one: a level must not
        // end (and open its panel) under the advert that is about to skip it.
        if (!pausedGame && Time.timeScale != 0)
        {
            pausedGame = true;
            timeScaleBefore = Time.timeScale;
            Time.timeScale = 0;
        }
    }

    bool pausedGame;
    float timeScaleBefore = 1;

    protected override void Awake() => closeButton.onClick.AddListener(OnClickClose);

    protected override void Update()
    {
        if (done is null) return;
        left -= Engine.Clock.unscaledDeltaTime;
        Refresh();
        if (left <= 0) Finish(true);
    }

    void Refresh()
    {
        bar.fillAmount = length > 0 ? Math.Clamp(left / length, 0, 1) : 0;
        int s = (int)MathF.Ceiling(Math.Max(0, left));
        if (rewarded) countdown.Localize("reward_in", "Reward in {0}", s); else countdown.Localize("advert_ends_in", "Advert ends in {0}", s);
    }

    /// <summary>The close button: ends the advert now (a rewarded one unpaid).</summary>
    public void OnClickClose() => Finish(!rewarded || left <= 0);

    void Finish(bool completed)
    {
        var d = done;
        done = null;
        gameObject.SetActive(false);
        if (pausedGame)
        {
            pausedGame = false;
            if (Time.timeScale == 0) Time.timeScale = timeScaleBefore;
        }
        d?.Invoke(completed);
    }
}

/// <summary>The house banner: a slim promotion strip along the bottom edge.</summary>
public class HouseAdBanner : MonoBehaviour
{
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}
