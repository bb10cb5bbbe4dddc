
namespace Tumblo.Game.Tests.Shell;

/// <summary>Winning through the real level and the panels: stars, coins, offers and the store.</summary>
[Collection("Engine")]
public sealed class WinFlowTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    /// <summary>Plays level 1's designer drop and runs frames until the win panel is in front.</summary>
    void WinLevel1()
    {
        g.Send("level 1");
        g.Wait(0.5);
        g.Send("drop 0");
        for (int f = 0; g.Screen != "win"; f++)
        {
            Assert.True(f < 60 * 15, "the win panel never came up");
            g.Frames(1);
        }
    }

    [Fact]
    public void FirstThreeStarWinOfLevel1PaysFifteenCoinsStoresTheLevelAndShowsTheButtonsAfter2_7s()
    {
        WinLevel1();
        var win = WinGamePanel.Instance;
        Assert.Equal(15, win.earnedCoin);
        Assert.Equal(15, g.Coins);
        Assert.Contains("+15", g.Texts);
        Assert.Equal(3, g.PrefInt("StarLevel1"));
        Assert.Equal(2, g.PrefInt("LevelState1"));
        Assert.Equal(1, g.PrefInt("CurrentLevel"));

        // the stars come one after another, not together
        Assert.DoesNotContain(win.listStarUI, s => s.activeSelf);
        var firstSeen = new int[3];
        int frame = 0;
        double buttons = -1;
        while (buttons < 0 && frame < 60 * 5)
        {
            g.Frames(1);
            frame++;
            for (int i = 0; i < 3; i++) if (firstSeen[i] == 0 && win.listStarUI[i].activeSelf) firstSeen[i] = frame;
            if (g.Controls.Contains("NextLevelWin")) buttons = frame / 60.0;
        }
        Assert.True(firstSeen[0] > 0 && firstSeen[0] < firstSeen[1] && firstSeen[1] < firstSeen[2], string.Join(",", firstSeen));
        Assert.InRange(buttons, 2.7 - 0.05, 2.7 + 0.05);
        Assert.Contains("ReplayWinGame", g.Controls);

        // the coins fly into the top counter, one by one, and it ends on the stored total
        g.Wait(3);
        Assert.Equal("15", Controller.Instance.coinText.text);
    }

    [Fact]
    public void ASecondThreeStarWinPaysNothingAndShowsTheButtonsAfter1_6s()
    {
        g.Send("setpref StarLevel1 int 3");
        WinLevel1();
        Assert.Equal(0, WinGamePanel.Instance.earnedCoin);
        var shown = g.WaitFor("NextLevelWin");
        Assert.InRange(shown, 1.6 - 0.05, 1.6 + 0.05);
        Assert.DoesNotContain("X2Coin", g.Controls);
        Assert.Equal(0, g.Coins);
    }

    [Fact]
    public void OneStarWinWithTheThirdStarAdvertWatchedShowsThreeStarsAndPaysForAll()
    {
        g.Wait(1.5); // the house network has its first video ready
        g.Send("level 1");
        g.Frames(2);
        var gc = GameController.Instance;
        gc.currentBall = gc.numberOfBall; // every piece used: a one-star win
        gc.WinGame();
        Assert.Equal(1, gc.star);
        g.WaitFor("Watch3Star", 3);
        Assert.False(Controller.Instance.canBack);
        Assert.Contains("You only get 1 star\nWatch a video to get\n3 stars now!", g.Texts);

        g.Tap("Watch3Star");
        g.WaitFor("AdClose", 1);
        g.Wait(8.2);
        Assert.Equal("win", g.Screen);
        Assert.Equal(3, gc.star);
        Assert.True(WinGamePanel.Instance.listStarUI[1].activeSelf);
        Assert.Equal(15, g.Coins);
        Assert.Equal(3, g.PrefInt("StarLevel1"));
        g.Wait(2);
        Assert.All(WinGamePanel.Instance.listStarUI, s => Assert.True(s.activeSelf));
    }

    [Fact]
    public void ClosingTheThirdStarAdvertEarlyResumesTheCountdownAndPaysOneStar()
    {
        g.Wait(1.5);
        g.Send("level 1");
        g.Frames(2);
        var gc = GameController.Instance;
        gc.currentBall = gc.numberOfBall;
        gc.WinGame();
        g.WaitFor("Watch3Star", 3);
        g.Tap("Watch3Star");
        g.WaitFor("AdClose", 1);
        var offer = Controller.Instance.get3StarPanel;
        Assert.False(offer.isCountDown);
        g.Tap("AdClose");
        Assert.True(offer.isCountDown);
        g.Wait(6); // the countdown runs out
        Assert.Equal("win", g.Screen);
        Assert.Equal(1, gc.star);
        Assert.Equal(5, g.Coins);
    }

    [Fact]
    public void TheX5OfferAddsSixtyCoinsMoreTheCounterJumpsBy45AndFifteenCoinsFly()
    {
        WinLevel1();
        Controller.Instance.isTest = true; // granted without an advert
        g.WaitFor("X2Coin", 2);
        var win = WinGamePanel.Instance;
        win.extraCoin = 4;
        g.Wait(2.5); // the first fifteen have flown in
        Assert.Equal("15", win.coinTextTop.text);
        int launches = 0;
        var flight = Tumblo.Game.effects.CoinController.Instance!;
        win.OnClickX2CoinButton();
        Assert.Equal("60", win.coinTextTop.text); // 15 + 45 at once
        Assert.Equal(75, g.Coins);
        for (int f = 0; f < 120; f++)
        {
            int before = flight.currentCoint;
            g.Frames(1);
            if (flight.move || flight.currentCoint != before) launches++;
        }
        Assert.Equal(15, flight.numberOfCoin);
        g.Wait(2);
        Assert.Equal("75", win.coinTextTop.text);
        Assert.True(launches >= 14);
    }

    [Fact]
    public void PressesThatReachTheThirdStarOfferAfterItBeganClosingChangeNothing()
    {
        g.Wait(1.5); // a video is ready: a request would show it
        g.Send("level 1");
        g.Frames(2);
        var gc = GameController.Instance;
        gc.currentBall = gc.numberOfBall;
        gc.WinGame();
        g.WaitFor("Watch3Star", 3);
        var offer = Controller.Instance.get3StarPanel;
        offer.OnClickBackBtn();
        g.Frames(2);
        // the close button again and the watch button, both landing inside the close clip
        offer.OnClickBackBtn();
        Controller.Instance.OnClick3Star();
        g.Wait(3);
        Assert.Equal("win", g.Screen);
        Assert.DoesNotContain("AdClose", g.Controls);
        Assert.Equal(1, gc.star);
        Assert.Equal(5, WinGamePanel.Instance.earnedCoin);
        Assert.Contains("+5", g.Texts);
        Assert.Equal(5, g.Coins);
        Assert.Equal(1, g.PrefInt("StarLevel1"));
        Assert.True(Controller.Instance.canBack);
    }

    [Theory]
    [InlineData(1)] // X2: 15 more, all of them fly
    [InlineData(4)] // X5: 60 more, the counter jumps by 45 and 15 fly
    public void AMultiplierTakenWhileTheFirstCoinsFlyEndsTheCounterOnTheStoredTotal(int extra)
    {
        WinLevel1();
        Controller.Instance.isTest = true;
        var win = WinGamePanel.Instance;
        var flight = Tumblo.Game.effects.CoinController.Instance!;
        g.WaitFor("X2Coin", 2);
        win.extraCoin = extra;
        for (int f = 0; !(flight.move && flight.currentCoint >= 3); f++)
        {
            Assert.True(f < 60 * 3, "the first coins never flew");
            g.Frames(1);
        }
        win.OnClickX2CoinButton();
        int stored = 15 + 15 * extra;
        Assert.Equal(stored, g.Coins);
        g.Wait(5);
        Assert.Equal(stored.ToString(), win.coinTextTop.text);
        Assert.Equal(0, flight.FlyingCount);
    }

    // best stars stored before, stars of this win, coins
    [Theory]
    [InlineData(0, 3, 15)]
    [InlineData(1, 3, 10)] // first won with one star: the two new stars pay
    [InlineData(2, 3, 5)]
    [InlineData(0, 1, 5)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 1, 0)]  // a worse win pays nothing and keeps the best
    public void EachStarAboveTheLevelsBestPaysFiveCoins(int best, int stars, int coins)
    {
        g.Send($"setpref StarLevel1 int {best}");
        g.Send("level 1");
        g.Frames(2);
        var gc = GameController.Instance;
        gc.star = stars;
        Assert.Equal(coins, WinGamePanel.Instance.CoinPlus());
        WinGamePanel.Instance.AddCoin();
        Assert.Equal(coins, g.Coins);
        Assert.Equal(Math.Max(best, stars), g.PrefInt("StarLevel1"));
    }
}
