
/*
 * Plays the ball shop through a running game: each test stores prefs, taps named controls, lets
 * frames pass, then reads back both the stored prefs and the live panel. Open stores the balance,
 * taps the shop button and checks that the shop screen is up, so a pref the shop must show at its
 * opening has to be stored before that call. The test class is built anew for each test, so each
 * has its own MenuGame, disposed at its end. The last test leaves the shop out and checks that the
 * stored skin reaches the pieces of a level.
 */
namespace Tumblo.Game.Tests.Menus;

/// <summary>The ball shop: first opening, buying, putting a skin to use, too few coins, free coins.</summary>
[Collection("Engine")]
public sealed class ShopTests : IDisposable
{
    readonly MenuGame m = new();
    public void Dispose() => m.Dispose();

    static ShopPanel Shop => ShopPanel.Instance;

    /// <summary>
    /// The balance is stored before the tap, so the shop opens with it in place. It starts from the
    /// home screen, and can be called again once the shop is closed.
    /// </summary>
    void Open(int coins)
    {
        m.SetInt("Coin", coins);
        m.G.Tap("ShopBtn");
        m.G.Frames(12);
        Assert.Equal("shop", m.G.Screen);
    }

    [Fact]
    public void TheFirstOpeningShowsSkin0InUseAndEveryOtherSkinWithItsPrice()
    {
        Open(0);
        // A lower bound, so adding skins does not break the test; the panel must still hold one
        // button for each skin.
        Assert.True(ShopSkins.Count >= 9);
        Assert.Equal(ShopSkins.Count, Shop.list.Count);
        var first = Shop.list[0];
        Assert.True(first.usingTxt.gameObject.activeSelf);
        Assert.False(first.useTxt.gameObject.activeSelf);
        Assert.False(first.GetComponent<Tumblo.Engine.UI.Button>()!.interactable);
        // The price is drawn in useTxt, the same label that reads USE once the skin is owned, so
        // the coin picture and the green background are what mark a skin as still for sale.
        foreach (var b in Shop.list.Skip(1))
        {
            Assert.Equal(Shop.priceSkin[b.id].ToString(), b.useTxt.text);
            Assert.True(b.coinImg.activeSelf);
            Assert.Same(b.green, b.backGroundBtn.sprite);
            Assert.All(b.listBall, img => Assert.NotNull(img.sprite));
        }
        // Pins the price that the balances of 500 and 499 in the other tests rest on.
        Assert.Equal(500, Shop.priceSkin[3]);
    }

    [Fact]
    public void ASkinCostingExactlyTheBalanceIsBoughtAndPutToUse()
    {
        // The boundary case: 500 coins against a price of 500 leaves 0, and the purchase must
        // still go through.
        Open(500);
        m.G.Tap("Skin3");
        m.G.Frames(12);
        Assert.Equal(0, m.G.PrefInt("Coin"));
        Assert.Equal(1, m.G.PrefInt("Skin3"));
        Assert.Equal(3, m.G.PrefInt("CurrentSkin"));
        Assert.Equal("0", MenuGame.C.coinText.text);
        Assert.True(Shop.list[3].usingTxt.gameObject.activeSelf);
        // Skin 0 stays owned but loses its place, so its label turns to USE on the white
        // background.
        Assert.Equal("USE", Shop.list[0].useTxt.text);
        Assert.Same(Shop.list[0].white, Shop.list[0].backGroundBtn.sprite);
        Assert.True(Shop.list[0].useTxt.gameObject.activeSelf);

        // an owned skin that is not in use is put to use for nothing
        m.G.Tap("Skin0");
        m.G.Frames(12);
        Assert.Equal(0, m.G.PrefInt("CurrentSkin"));
        Assert.Equal(0, m.G.PrefInt("Coin"));
        Assert.Equal("USE", Shop.list[3].useTxt.text);
    }

    [Fact]
    public void ASkinStoredWithAnOddOwnedMarkIsDrawnOwnedAndNeverChargedAgain()
    {
        // A purchase stores 1, so 2 is a mark the shop does not write itself. The 1000 coins would
        // cover a charge, so the unchanged balance shows that none was made.
        m.SetInt("Skin5", 2);
        Open(1000);
        Assert.Equal("USE", Shop.list[5].useTxt.text);
        m.G.Tap("Skin5");
        m.G.Frames(12);
        Assert.Equal(1000, m.G.PrefInt("Coin"));
        Assert.Equal(5, m.G.PrefInt("CurrentSkin"));
        Assert.True(Shop.list[5].usingTxt.gameObject.activeSelf);
    }

    [Fact]
    public void TooFewCoinsShowTheNoticeWhichLeadsToTheFreeCoinsPage()
    {
        // One coin below the price of skin 3.
        Open(499);
        m.G.Tap("Skin3");
        m.G.Frames(12);
        Assert.True(Shop.notiCoin.gameObject.activeSelf);
        Assert.Equal(499, m.G.PrefInt("Coin"));
        Assert.NotEqual(1, m.G.PrefInt("Skin3"));
        Assert.Equal(0, PrefInfo1.Instance.GetCurrentSkin());

        m.G.Tap("NoticoinOk");
        m.G.Frames(30);
        Assert.False(Shop.notiCoin.gameObject.activeSelf);
        Assert.True(Shop.shopCoin.activeSelf);
        Assert.False(Shop.shopBall.activeSelf);
        Assert.Contains("FreeCoins", m.G.Controls);
    }

    [Fact]
    public void TheBackKeyClosesTheNoticeWithItsShop()
    {
        Open(499);
        m.G.Tap("Skin3");
        m.G.Frames(12);
        Assert.Contains("NoticoinOk", m.G.Controls);
        m.G.Wait(0.5);
        m.G.Send("back");
        m.G.Frames(30);
        Assert.Equal("home", m.G.Screen);
        Assert.False(Shop.gameObject.activeSelf);
        // Checked apart from the panel, because a notice left switched on would show again at the
        // next opening.
        Assert.False(Shop.notiCoin.gameObject.activeSelf);
        Assert.DoesNotContain("NoticoinOk", m.G.Controls);
        Assert.DoesNotContain(m.G.Texts, t => t.Contains("Not enough coins"));
        Assert.Contains("ButtonPlayNow", m.G.Controls); // the home screen takes presses again

        // and the shop opened again shows no notice of before
        Open(499);
        Assert.False(Shop.notiCoin.gameObject.activeSelf);
    }

    [Fact]
    public void FreeCoinsInTestModeAddAHundredWithoutAnAdvert()
    {
        Open(40);
        // Has to be set before FreeCoins is tapped; the reward then comes at once, 40 + 100 = 140.
        MenuGame.C.isTest = true;
        m.G.Tap("CoinTab");
        m.G.Frames(12);
        m.G.Tap("FreeCoins");
        m.G.Frames(12);
        Assert.Equal(140, m.G.PrefInt("Coin"));
        Assert.Equal("140", MenuGame.C.coinText.text);
        Assert.True(MenuGame.C.isReward);
    }

    [Fact]
    public void TheTabsShowOnePageAndTheOtherPagesTab()
    {
        Open(0);
        Assert.True(Shop.shopBall.activeSelf);
        // The tab of the page on show is hidden, so there is just the other page to go to.
        Assert.True(Shop.coinButton.activeSelf);
        Assert.False(Shop.ballButton.activeSelf);
        m.G.Tap("CoinTab");
        m.G.Frames(12);
        Assert.True(Shop.shopCoin.activeSelf);
        Assert.True(Shop.ballButton.activeSelf);
        Assert.False(Shop.coinButton.activeSelf);
        m.G.Tap("BallTab");
        m.G.Frames(12);
        Assert.True(Shop.shopBall.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void TheSkinInUseDressesTheLevelsPieces(int skin)
    {
        // Stored before the level starts, so that its pieces are dressed from it.
        m.SetInt("CurrentSkin", skin);
        m.G.Send("level 1");
        m.G.Wait(0.3);
        var map = MenuGame.Gc.levelMap!;
        var entry = map.pieceSpecs[0];
        var sprite = map.listBall[0].GetComponentInChildren<Tumblo.Engine.Rendering.SpriteRenderer>(true)!.sprite;
        // A skin owns three pictures in a row from 3 × skin, so skin 5 has 15, 16 and 17. The
        // piece may wear any of the three, hence a search and not one expected picture.
        var skinPictures = Enumerable.Range(0, 3).Select(v => ShopSkins.Get(entry.shape, entry.size, 3 * skin + v));
        Assert.Contains(sprite, skinPictures);
    }
}
