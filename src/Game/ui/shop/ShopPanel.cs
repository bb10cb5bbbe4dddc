using System.Numerics;

namespace Tumblo.Game.ui.shop;

/// <summary>
/// The ball shop: a page of skin buttons (buy with coins, or put an owned skin to use) and a page with the free
/// coins for a watched video; two tab buttons switch between them.
/// </summary>
public class ShopPanel : Panel
{
    public static ShopPanel Instance = null!;

    public Transform parentOfButton = null!;
    public GameObject button = null!;
    public List<ButtonShop> list = new();
    public int totalSkin = ShopSkins.Count;
    public int currentSkin;
    /// <summary>Prices by skin id, from the game's economy when the shop is created.</summary>
    public int[] priceSkin = [.. Economy.Default.skinPrices];
    public GameObject shopBall = null!, shopCoin = null!;
    public GameObject ballButton = null!, coinButton = null!;
    public Noticoin notiCoin = null!;

    /// <summary>Grid of the skin buttons: columns, cell size and the first cell's centre (canvas units, from the
    /// parent's top centre).</summary>
    public int columns = 3;
    public Vector2 cell = new(290, 300), firstCell = new(-290, -160);

    protected override void Awake()
    {
        Instance = this;
        priceSkin = [.. Economy.Of(Engine).skinPrices];
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    // The not-enough-coins notice belongs to the shop: whatever closes the shop (the back key, home) closes it too.
    protected override void OnDisable()
    {
        if (notiCoin != null && notiCoin.gameObject.activeSelf) notiCoin.gameObject.SetActive(false);
    }

    public override void Init()
    {
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }

    public override void SetUp()
    {
        OnClickBallBtn();
        Controller.Instance.current = screen.shop;
        currentSkin = PrefInfo1.Instance.GetCurrentSkin();
        for (int id = parentOfButton.childCount; id < totalSkin; id++)
        {
            var copy = Instantiate(button, parentOfButton);
            copy.name = "Skin" + id;
            copy.SetActive(true);
            var b = copy.GetComponent<ButtonShop>()!;
            b.id = id;
            Place(b, id);
            b.DisplayBall(id);
            b.Check(id, priceSkin);
            list.Add(b);
        }
        if (currentSkin >= 0 && currentSkin < list.Count) list[currentSkin].SetCurrentSkinButton();
        gameObject.SetActive(true);
    }

    void Place(ButtonShop b, int id)
    {
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return;
        int col = id % columns, row = id / columns;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = firstCell + new Vector2(col * cell.X, -row * cell.Y);
    }

    public void OnClickBallBtn()
    {
        SoundManager.Instance?.ButtonSfx();
        shopBall.SetActive(true);
        coinButton.SetActive(true);
        shopCoin.SetActive(false);
        ballButton.SetActive(false);
    }

    public void OnClickCoinBtn()
    {
        SoundManager.Instance?.ButtonSfx();
        shopCoin.SetActive(true);
        ballButton.SetActive(true);
        shopBall.SetActive(false);
        coinButton.SetActive(false);
    }

    public void UpdateButton()
    {
        currentSkin = PrefInfo1.Instance.GetCurrentSkin();
        for (int i = 0; i < totalSkin && i < list.Count; i++) list[i].Check(list[i].id, priceSkin);
        if (currentSkin >= 0 && currentSkin < list.Count) list[currentSkin].SetCurrentSkinButton();
    }

    public override void Active() => gameObject.SetActive(true);
    public override void Close() { }
}

/// <summary>One skin of the shop (or the coin page's free-coins button).</summary>
public class ButtonShop : MonoBehaviour
{
    public int id;
    public int price;
    public Image backGroundBtn = null!;
    public Sprite? white, green;
    public Image[] listBall = new Image[6];
    public Text useTxt = null!;
    public Text usingTxt = null!;
    public GameObject coinImg = null!;

    static readonly (PieceShape shape, PieceSize size)[] Kinds =
    [
        (PieceShape.Ball, PieceSize.Small), (PieceShape.Ball, PieceSize.Big), (PieceShape.Triangle, PieceSize.Small),
        (PieceShape.Triangle, PieceSize.Big), (PieceShape.Square, PieceSize.Small), (PieceShape.Square, PieceSize.Big),
    ];

    Button? Control => GetComponent<Button>();

    public void DisplayBall(int x)
    {
        for (int i = 0; i < listBall.Length && i < Kinds.Length; i++)
            if (listBall[i] != null) listBall[i].sprite = ShopSkins.Get(Kinds[i].shape, Kinds[i].size, 3 * x);
    }

    public void Check(int x, int[] priceSkin)
    {
        price = x >= 0 && x < priceSkin.Length ? priceSkin[x] : 0;
        if (PrefInfo1.Instance.GetSkin(x) != 0)
        {
            useTxt.Localize("use", "USE");
            coinImg.SetActive(false);
            backGroundBtn.sprite = white;
        }
        else
        {
            useTxt.Plain(price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            coinImg.SetActive(true);
            backGroundBtn.sprite = green;
        }
        usingTxt.gameObject.SetActive(false);
        useTxt.gameObject.SetActive(true);
        if (Control != null) Control.interactable = true;
    }

    public void SetCurrentSkinButton()
    {
        useTxt.gameObject.SetActive(false);
        usingTxt.gameObject.SetActive(true);
        if (Control != null) Control.interactable = false;
    }

    public void OnClick()
    {
        SoundManager.Instance?.ButtonSfx();
        // owned as the button shows it (any stored mark but 0), so a skin drawn as owned is never charged again
        if (PrefInfo1.Instance.GetSkin(id) != 0)
        {
            PlayerPrefs.SetInt(PrefKeys.CurrentSkin, id);
            SetCurrentSkinButton();
            ShopPanel.Instance.UpdateButton();
            return;
        }
        int rest = PrefInfo.GetCoin() - price;
        if (rest < 0)
        {
            Log.Line("Not Enough Coin!");
            ShopPanel.Instance.notiCoin?.SetUp();
            return;
        }
        PrefInfo.SetCoin(rest);
        PrefInfo1.Instance.SaveSkin(id);
        PlayerPrefs.SetInt(PrefKeys.CurrentSkin, id);
        if (Controller.Instance.coinText != null) Controller.Instance.coinText.text = rest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShopPanel.Instance.UpdateButton();
        Analytics.LogEvent("shop_ball_" + id);
    }

    public void FreeCoinRewrad()
    {
        RewardedOffer.Show(OnRewardedFreeCoin);
    }

    public void OnRewardedFreeCoin()
    {
        Controller.Instance.SetRewardUser();
        PrefInfo.AddCoin(Economy.Of(Engine).freeCoins);
        if (Controller.Instance.coinText != null)
            Controller.Instance.coinText.text = PrefInfo.GetCoin().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A skin button's press (the operation plays its own sound).</summary>
public class ShopSkinPress : PressButton
{
    public override void Sfx() { }
    protected override void Operation() => GetComponent<ButtonShop>()?.OnClick();
}

/// <summary>The coin page's free-coins button.</summary>
public class FreeCoinPress : PressButton
{
    protected override void Operation() => GetComponent<ButtonShop>()?.FreeCoinRewrad();
}

/// <summary>Tab to the ball page.</summary>
public class ShopBallTab : PressButton
{
    public override void Sfx() { }
    protected override void Operation() => ShopPanel.Instance.OnClickBallBtn();
}

/// <summary>Tab to the coin page.</summary>
public class ShopCoinTab : PressButton
{
    public override void Sfx() { }
    protected override void Operation() => ShopPanel.Instance.OnClickCoinBtn();
}
