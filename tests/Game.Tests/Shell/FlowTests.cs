
/*
 * Drives a whole game per test through what follows a level: the next level, a skip paid for by an
 * advert, the rating prompt, or a chapter notice. Most tests call AtLevel to pose as having
 * finished level n, then Controller.NextLevel or a panel's button, and check the screen name, the
 * current level and the stored preferences. The back-key tests bring up a screen with Reach, send
 * "back" and compare the screen that follows. Frames and waits between steps matter, because
 * panels, adverts and the back key's debounce take time.
 */
namespace Tumblo.Game.Tests.Shell;

/// <summary>Going on after a level: skips, the rating prompt, chapter ends; and the back key on every screen.</summary>
[Collection("Engine")]
public sealed class FlowTests : IDisposable
{
    readonly ShellGame g = new(levels: TestLevels.Folder(copies: [13, 31])); // the levels these tests go on to
    public void Dispose() => g.Dispose();

    static Controller C => Controller.Instance;
    static GameController Gc => GameController.Instance;

    /// <summary>Puts the level controller on level <paramref name="n"/> as if it had just been played.</summary>
    void AtLevel(int n)
    {
        // Level 1 is really started, so its pieces stay on the table; only the number and the data
        // are then replaced. Both must change together, since NextLevel is to go on from n. Going
        // to the menus first lets a test call this repeatedly.
        g.ToMenus();
        g.Send("level 1");
        g.Wait(0.3); // past the level's appearing freeze
        Gc.currentLevel = n;
        Gc.selectedLevelData = DataLoader.Instance.Load()[0].Get(n);
    }

    [Fact]
    public void SkippingLevel7FromTheGameOverPanelMarksItSkippedAndGoesToLevel8()
    {
        // Gives the start-up load time to bring a rewarded video; without one the skip would end
        // in the no-advert message.
        g.Wait(1.5);
        AtLevel(7);
        Gc.canDrop = false;
        Gc.GameOver();
        Assert.Equal("gameover", g.Screen);
        Assert.Contains("LEVEL 7", g.Texts); // the same form as every other screen
        g.Tap("SkipButton");
        g.WaitFor("AdClose", 1);
        // Long enough for the video to run to its end, which is what grants the skip; the next
        // test closes it after about a second and gets nothing.
        g.Wait(8.2);
        Assert.Equal(1, g.PrefInt("LevelState7"));
        // The stored CurrentLevel is the level just passed, 7, while the running game has already
        // moved on to 8.
        Assert.Equal(7, g.PrefInt("CurrentLevel"));
        Assert.Equal(1, g.PrefInt("TotalSkip"));
        Assert.Equal(8, Gc.currentLevel);
        Assert.False(C.gameOverPanel.gameObject.activeSelf);
        Assert.True(C.isReward);
    }

    [Fact]
    public void ASkipAdvertClosedEarlyGrantsNothing()
    {
        g.Wait(1.5);
        AtLevel(7);
        Gc.canDrop = false;
        Gc.GameOver();
        g.Tap("SkipButton");
        g.WaitFor("AdClose", 1);
        g.Wait(1);
        g.Tap("AdClose");
        g.Wait(1);
        Assert.Equal("gameover", g.Screen);
        Assert.Contains("SkipButton", g.Controls);
        Assert.NotEqual(1, g.PrefInt("LevelState7"));
    }

    [Fact]
    public void TheRatePromptComesOnceAfterLevel10()
    {
        AtLevel(10);
        C.NextLevel();
        Assert.True(C.ratePanel.gameObject.activeSelf);
        Assert.Equal("endchapter", g.Screen);
        Assert.Equal(1, g.PrefInt("Rate_In_10"));

        // Hidden directly rather than through ClosePanel, so no rating is stored and the game does
        // not go on; the mark in Rate_In_10 is what holds back the second prompt.
        C.ratePanel.gameObject.SetActive(false);
        AtLevel(10);
        C.NextLevel();
        Assert.False(C.ratePanel.gameObject.activeSelf);
        Assert.Equal(11, Gc.currentLevel);
    }

    [Fact]
    public void ConfirmingThreeStarsStoresThemAndOpensNoStorePage()
    {
        AtLevel(10);
        C.NextLevel();
        g.Frames(20);
        C.ratePanel.OnClickStar(3);
        g.Tap("RateOk");
        g.Frames(20);
        Assert.Equal(3, g.PrefInt("Rate"));
        Assert.Empty(MasterControl.Instance.openedUrls);
        Assert.Contains("ThanksContinue", g.Controls);
    }

    [Fact]
    public void FiveStarsOpenTheStorePage()
    {
        AtLevel(10);
        C.NextLevel();
        C.ratePanel.OnClickStar(5);
        C.ratePanel.OnClickRate();
        Assert.Equal(5, g.PrefInt("Rate"));
        Assert.Single(MasterControl.Instance.openedUrls);
        // Only the scheme is checked, so the store address can change without breaking the test.
        Assert.StartsWith("https://", MasterControl.Instance.openedUrls[0]);
    }

    /// <summary>
    /// Chapter 2 begins at level 13, so level 12 closes chapter 1. NextLevel sets the notice's
    /// chapter number and starts the fireworks at once, but the panel itself becomes active on the
    /// next frame; checking both sides of that frame pins the order.
    /// </summary>
    [Fact]
    public void AfterLevel12TheFireworksStartAndTheNextChapterNoticeFollowsAFrameLater()
    {
        AtLevel(12);
        C.NextLevel();
        var fireworks = EffectController.Instance!.listFireWorkEndGame;
        Assert.All(fireworks, f => Assert.True(f!.activeSelf));
        Assert.False(C.notiNextChapter.gameObject.activeSelf);
        Assert.Equal(2, C.notiNextChapter.chap);
        g.Frames(1);
        Assert.True(C.notiNextChapter.gameObject.activeSelf);
        Assert.Equal("endchapter", g.Screen);
        Assert.Equal(0, g.PrefInt("Chapter2"));
        Assert.Contains("Welcome to <color=#F05F0C>CHAPTER 2</color>", g.Texts);
    }

    [Fact]
    public void AfterLevel12WithChapter2OpenLevel13Starts()
    {
        // Zero marks the chapter as open, the same value the previous test finds stored once the
        // notice has appeared. With it already there, NextLevel skips the notice and the
        // fireworks.
        g.Send("setpref Chapter2 int 0");
        AtLevel(12);
        C.NextLevel();
        Assert.False(EffectController.Instance!.listFireWorkEndGame[0]!.activeSelf);
        Assert.Equal(13, Gc.currentLevel);
        g.Frames(2);
        Assert.Equal("game", g.Screen);
        Assert.Contains("LEVEL 13", g.Texts); // the HUD of level 13, over level 13's pieces
        Assert.True(Gc.isInGame);
        Assert.Equal(13, Gc.levelMap!.levelData.level);
    }

    [Fact]
    public void AfterLevel120TheComingSoonNoticeShows()
    {
        AtLevel(120);
        C.NextLevel();
        Assert.True(C.notiComingSoon.gameObject.activeSelf);
        Assert.Equal("endchapter", g.Screen);
    }

    /// <summary>
    /// Pairs of the screen in front and the screen expected after one back press. Settings stay
    /// open, and the game-over panel leads to the level again rather than home.
    /// </summary>
    public static TheoryData<string, string> BackKey => new()
    {
        { "home", "quit" },
        { "quit", "home" },
        { "game", "home" },
        { "pause", "game" },
        { "gameover", "game" },
        { "menuchap", "home" },
        { "menulevel", "menuchap" },
        { "shop", "home" },
        { "setting", "setting" },
        { "endchapter", "home" },
    };

    /// <summary>
    /// Brings up the named screen from a fresh game, which starts at home. A name without a case
    /// leaves the game there, and the closing assertion then fails, so a broken set-up is not
    /// mistaken for a back-key fault.
    /// </summary>
    void Reach(string screenName)
    {
        switch (screenName)
        {
            case "home": break;
            case "quit": Exit.Instance!.SetUp(); break;
            case "game": g.Send("level 1"); break;
            case "pause": g.Send("level 1"); g.Frames(10); C.OnClickPauseButton(); break;
            case "gameover": g.Send("level 1"); g.Frames(10); Gc.canDrop = false; Gc.GameOver(); break;
            case "menuchap": C.OnClickChapterBtn(); break;
            // The chapter menu must be hidden before the level menu is activated, so that only one
            // of them is in front.
            case "menulevel": C.OnClickChapterBtn(); g.Frames(2); C.menuController.Hide(); C.menuLevelController.Active(); break;
            case "shop": C.shopPanel.Init(); break;
            case "setting": C.settingPanel.Active(); break;
            case "endchapter": AtLevel(120); C.NextLevel(); break;
        }
        g.Frames(12);
        Assert.Equal(screenName, g.Screen);
    }

    [Theory]
    [MemberData(nameof(BackKey))]
    public void TheBackKeyActsOnTheScreenInFront(string from, string to)
    {
        Reach(from);
        g.Send("back");
        g.Frames(30);
        Assert.Equal(to, g.Screen);
    }

    [Fact]
    public void BackPressesCloserThanTheDebounceAndWhileTheMessageBoxIsUpAreIgnored()
    {
        g.Send("back");
        Assert.Equal("quit", g.Screen);
        // Were this press not ignored, it would close the quit screen and return home, as the
        // press after 30 frames does.
        g.Send("back"); // within the debounce
        Assert.Equal("quit", g.Screen);
        g.Frames(30);
        g.Send("back");
        g.Frames(30);
        Assert.Equal("home", g.Screen);

        C.messagePanel.SetUp();
        g.Frames(2);
        Assert.False(C.canBack);
        g.Send("back");
        Assert.Equal("home", g.Screen);
        // From home, a back press normally opens the quit screen; its absence shows the press was
        // dropped.
        Assert.False(Exit.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void BackInALevelEnteredFromTheLevelMenuReturnsToIt()
    {
        g.Send("level 1");
        // The level was started by command, so the screen it was entered from is set by hand; back
        // reads it to choose the level menu over home.
        C.prev = screen.menuchap;
        g.Frames(12);
        g.Send("back");
        Assert.Equal("menulevel", g.Screen);
        Assert.True(C.menuLevelController.gameObject.activeSelf);
        Assert.Equal(0, Gc.selectedLevelData.level);
    }

    [Theory]
    [InlineData(7, "007")]
    [InlineData(42, "042")]
    [InlineData(120, "120")]
    public void LevelNumbersHaveAtLeastThreeDigits(int level, string text) => Assert.Equal(text, Controller.convertLv(level));

    /// <summary>
    /// Levels 12 and 25 hold stars just outside the chapter: 2 + 3 gives 5, while letting in either
    /// neighbour would give 8.
    /// </summary>
    [Fact]
    public void StarsOfChapter2SumLevels13To24()
    {
        g.Send("setpref StarLevel12 int 3");
        g.Send("setpref StarLevel13 int 2");
        g.Send("setpref StarLevel24 int 3");
        g.Send("setpref StarLevel25 int 3");
        Assert.Equal(5, C.GetStarInChaper(2));
    }

    /// <summary>With no advert to be had, asks for a skip from the HUD or the game-over panel and waits for the
    /// "no advert available" message.</summary>
    void NoAdvertOver(string from)
    {
        // The network reads its settings in this frame; fillRate is set after that so the zero is
        // not overwritten.
        g.Frames(1);
        MasterControl.Instance.GetComponentInChildren<HouseAdsController>()!.fillRate = 0;
        g.Send("level 3 --force");
        g.Wait(0.3);
        if (from == "gameover") { Gc.canDrop = false; Gc.GameOver(); C.gameOverPanel.OnClickSkipButton(); }
        else GameUI.Instance.SkipLevelIngame();
        // Just past the half second that a request without a video waits before the message shows.
        g.Wait(0.6);
        Assert.True(C.notiNoAdsAvail.gameObject.activeSelf);
        Assert.Equal("endchapter", g.Screen);
    }

    [Theory]
    [InlineData("game", "back")]
    [InlineData("game", "ok")]
    [InlineData("gameover", "back")]
    [InlineData("gameover", "ok")]
    public void TheNoAdvertMessageClosesBackToTheScreenBehindIt(string from, string close)
    {
        NoAdvertOver(from);
        if (close == "back") g.Send("back");
        else g.Tap("NoAdsOk");
        g.Frames(40);
        Assert.False(C.notiNoAdsAvail.gameObject.activeSelf);
        Assert.Equal(from, g.Screen);
        Assert.Equal(3, Gc.currentLevel);
        Assert.True(Gc.levelMap!.gameObject.activeInHierarchy, "the level is still there");
        // The panel must match where the request came from: still open behind the message for
        // "gameover", not opened by it for "game".
        Assert.Equal(from == "gameover", C.gameOverPanel.gameObject.activeSelf);
        Assert.False(C.homeController.gameObject.activeSelf);

        // the back key acts on that screen again: a level goes home, the game-over panel replays
        g.Send("back");
        g.Frames(30);
        Assert.Equal(from == "game" ? "home" : "game", g.Screen);
        Assert.False(C.gameOverPanel.gameObject.activeSelf);
    }

    [Fact]
    public void WithTwoRateLevelsEachPromptsOnceClosingGoesOnAndARatingEndsThemAll()
    {
        g.Send("setpref level_show_rate text 10,30");
        AtLevel(30);
        C.NextLevel();
        Assert.True(C.ratePanel.gameObject.activeSelf);
        C.ratePanel.ClosePanel(); // closed without rating: the game goes on
        g.Frames(30);
        Assert.False(C.ratePanel.gameObject.activeSelf);
        Assert.Equal("game", g.Screen);
        // Unrated may read as zero or a negative default, so both are accepted.
        Assert.True(g.PrefInt("Rate") <= 0, "no rating stored");

        AtLevel(30);
        C.NextLevel();
        Assert.False(C.ratePanel.gameObject.activeSelf);
        Assert.Equal(31, Gc.currentLevel);

        // Each listed level keeps its own mark, so level 10 still prompts after level 30 has used
        // up its turn.
        AtLevel(10);
        C.NextLevel();
        Assert.True(C.ratePanel.gameObject.activeSelf);
        C.ratePanel.OnClickStar(2);
        C.ratePanel.OnClickRate();
        g.Send("setpref Rate_In_10 int 0"); // even a level not offered yet asks no more once rated
        AtLevel(10);
        C.NextLevel();
        Assert.False(C.ratePanel.gameObject.activeSelf);
        Assert.Equal(11, Gc.currentLevel);
    }

    [Fact]
    public void AfterTheMessageBoxClosesTheBackKeyWorksAgainAndTheGameGoesOn()
    {
        AtLevel(3);
        C.messagePanel.SetUp();
        g.Frames(2);
        Assert.False(C.canBack);
        // The OK button also moves the game on, from level 3 to level 4; canBack must come back
        // with it or the back key would stay dead in the new level.
        C.messagePanel.OnClickOkButton();
        g.Frames(40);
        Assert.False(C.messagePanel.gameObject.activeSelf);
        Assert.True(C.canBack);
        Assert.Equal(4, Gc.currentLevel);
        Assert.Equal("game", g.Screen);
    }
}
