
/*
 * Drives a booted game through its home screen and checks the labels, bars, cups and buttons that
 * HomeController exposes. The tests put stored values in through the game's setpref command, make
 * the home screen show again so that it reads them, then step frames or seconds and look at the
 * result. Timing is part of what is tested: the count-up is sampled frame by frame, and the cup
 * tests add up their waits along one timeline, so changing one wait shifts the checks after it.
 */
namespace Tumblo.Game.Tests.Menus;

/// <summary>The home screen: the play button's level, the progress count-up, the cup cycle and its ways out.</summary>
[Collection("Engine")]
public sealed class HomeScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case boots its own
    /// game and Dispose shuts it down. The menus are reached through static Instance properties, so
    /// two games must not run side by side; sharing the "Engine" collection keeps these classes
    /// from running in parallel.
    /// </summary>
    readonly MenuGame m = new();
    public void Dispose() => m.Dispose();

    static HomeController Home => MenuGame.Home;

    [Fact]
    public void AFreshGameOffersLevel1AndItsPlayButtonOpensChapter1AndStartsLevel1()
    {
        m.G.Wait(0.6);
        var texts = m.G.Texts;
        Assert.Contains("LEVEL 1", texts);
        Assert.Contains("STAR: 0/360", texts);
        Assert.Contains("LEVEL: 0/120", texts);
        Assert.Equal(0f, Home.starProgress.rectTransform.sizeDelta.X);

        m.G.Send("setpref Chapter1 int 1"); // as if never opened: the play button opens it
        m.G.Tap("ButtonPlayNow");
        // The tap takes some frames to work through; 12 leave room for the press and the screen
        // change before anything is read.
        m.G.Frames(12);
        Assert.Equal("game", m.G.Screen);
        Assert.Equal(1, MenuGame.Gc.currentLevel);
        // A stored 0 means the chapter is open, so the tap itself must have replaced the 1 written
        // above.
        Assert.Equal(0, m.G.PrefInt("Chapter1"));
        Assert.Equal(screen.home, MenuGame.C.prev);
        Assert.False(Home.gameObject.activeSelf);
        Assert.False(MenuGame.C.topUI.activeSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 13)]
    [InlineData(119, 120)]
    [InlineData(120, 120)]
    public void ThePlayButtonNamesTheLevelAfterTheStoredOneUpToTheLast(int stored, int shown)
    {
        // CurrentLevel holds the last level finished, and the button offers the one after it: 12
        // gives 13 and 119 gives 120. With 120 stored the offer stays at 120, the last level.
        m.SetInt("CurrentLevel", stored);
        MenuGame.C.OnClickButtonHome();
        m.G.Frames(2);
        Assert.Equal("LEVEL " + shown, Home.currentLevelText.text);
        Assert.Equal(shown, Home.levelMax);
    }

    /// <summary>
    /// The two captions count separately and stop at their own totals: 25 stars go 9, 18, then 25
    /// rather than 27, and in the last row the levels stand at 2 while the stars run on to 40. Both
    /// arrays of a row need the same length, because one loop over the star steps indexes both.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> CountUps => new()
    {
        // stars, finished levels, star captions and level captions on successive frames
        { 25, 10, [9, 18, 25, 25], [3, 6, 9, 10] },
        { 18, 12, [9, 18, 18, 18], [3, 6, 9, 12] },
        { 40, 2, [9, 18, 27, 36, 40], [2, 2, 2, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void TheProgressCountsUpByNineStarsAndThreeLevelsAFrame(int stars, int levels, int[] starSteps, int[] levelSteps)
    {
        // Deals the stars out three to a level until none remain: 25 fills levels 1 to 8 and
        // leaves one star for level 9. This uses up the parameter, so later checks take the total
        // from the last star step instead.
        for (int level = 1; stars > 0; level++)
        {
            m.SetInt("StarLevel" + level, Math.Min(3, stars));
            stars -= Math.Min(3, stars);
        }
        m.SetInt("LevelFinished", levels);
        m.ShowHomeAgain();

        var seen = new List<(string star, string level)>();
        // Samples one frame at a time, since the frame on which the count-up starts is not fixed
        // here; the expected steps are then lined up from the first change. The 50 frames must
        // hold the delay and the longest row.
        for (int f = 0; f < 50; f++)
        {
            m.G.Frames(1);
            seen.Add((Home.starProgressText.text, Home.levelProgressText.text));
        }
        // Nine is the first step of the rows above because they have at least 9 stars; a row with
        // fewer would never match and would give -1.
        int first = seen.FindIndex(s => s.star == "STAR: 9/360");
        // Asking for more than 0, not just a match, guarantees at least one sample from before the
        // start for the next check to look at.
        Assert.True(first > 0, "the count-up never started");
        Assert.All(seen.Take(first), s => Assert.Equal(("STAR: 0/360", "LEVEL: 0/120"), s)); // never empty boxes before it
        for (int i = 0; i < starSteps.Length; i++)
        {
            Assert.Equal("STAR: " + starSteps[i] + "/360", seen[first + i].star);
            Assert.Equal("LEVEL: " + levelSteps[i] + "/120", seen[first + i].level);
        }
        Assert.Equal(seen[first + starSteps.Length - 1], seen[^1]); // and then it stays
        // A full bar is 236 units wide and stands for 360 stars here and 120 levels below, so 25
        // stars give about 16.39 and 10 levels about 19.67.
        Assert.Equal(starSteps[^1] * 236f / 360f, Home.starProgress.rectTransform.sizeDelta.X, 3);
        Assert.Equal(levelSteps[^1] * 236f / 120f, Home.levelProgress.rectTransform.sizeDelta.X, 3);
        Assert.Equal(49.5f, Home.starProgress.rectTransform.sizeDelta.Y);
    }

    [Fact]
    public void TwentyFiveStarsEndTheStarBarAtSixteenPointThirtyNineUnits()
    {
        // Eight levels with 3 stars and one with 1 make 25. The expected width is written out as a
        // number, so this test does not lean on the formula used in the test above.
        for (int level = 1; level <= 8; level++) m.SetInt("StarLevel" + level, 3);
        m.SetInt("StarLevel9", 1);
        m.SetInt("LevelFinished", 10);
        m.ShowHomeAgain();
        m.G.Wait(1);
        Assert.Equal(16.39f, Home.starProgress.rectTransform.sizeDelta.X, 2);
    }

    [Fact]
    public void CupsComeInTurnWithThirtyPlusSevenDropsPerCupIndex()
    {
        Assert.Equal(0, Home.currentCup);
        // Cup 0 gets 30 + 7 × 0 drops, and 2.5 s is enough for them to be out.
        m.G.Wait(2.5);
        Assert.Equal(30, ActiveDrops());
        Assert.True(Home.listCupObj[0].activeSelf);

        // the cup is knocked over at 10 s, the next drops in 2.5 s later, the first is cleared 2 s after that
        m.G.Wait(8);
        // About 10.5 s in: the index moves on when the cup is knocked over, although the next cup
        // is only due at 12.5 s.
        Assert.Equal(1, Home.currentCup);
        m.G.Wait(3);
        Assert.True(Home.listCupObj[1].activeSelf);
        // About 16 s in, past the clearing of the first cup at 14.5 s, so only the 30 + 7 = 37
        // drops of cup 1 may count.
        m.G.Wait(2.5);
        Assert.False(Home.listCupObj[0].activeSelf);
        Assert.Equal(37, ActiveDrops());

        // each showing of the home screen uses the next cup; cup 2 gets 44 drops
        m.ShowHomeAgain();
        Assert.Equal(2, Home.currentCup);
        m.G.Wait(2.5);
        Assert.Equal(44, ActiveDrops());
    }

    /// <summary>
    /// Counts the drops still in view: active and above the lowest water height, so those that have
    /// fallen past it drop out. The null test has to come first, as the other two read the object.
    /// </summary>
    int ActiveDrops() => Home.waterPool!.listPools.Count(d => d != null && d.activeSelf && d.transform.position.Y > WaterControl.LowestY);

    [Fact]
    public void LeavingHomeStopsTheCycleHidesCupsAndDropsAndEmptiesTheBars()
    {
        // Long enough for a cup and its drops to be out; otherwise the checks that they are gone
        // would pass without proving anything.
        m.G.Wait(3);
        MenuGame.C.OnClickChapterBtn();
        m.G.Frames(3);
        Assert.All(Home.listCupObj, c => Assert.False(c.activeSelf));
        Assert.All(Home.listCupObj, c => Assert.Equal(Home.defaultPos, c.transform.position));
        // Counts without the height limit of ActiveDrops, so drops that have already fallen out of
        // view must be switched off too.
        Assert.Equal(0, Home.waterPool!.listPools.Count(d => d.activeSelf));
        Assert.Equal(0f, Home.starProgress.rectTransform.sizeDelta.X);
        Assert.False(Home.cupScene!.activeSelf);
    }

    [Theory]
    [InlineData("Ground", 1)]
    [InlineData("Block", 0)]
    public void ACupMakesItsLandingSoundOnlyWhenItsFirstTouchIsTheGround(string tag, int sounds)
    {
        MenuGame.C.OnClickChapterBtn(); // home hidden: only our cup falls
        m.G.Frames(3);
        var floor = new GameObject("Floor") { tag = tag };
        // The floor's top lies at 0.5 and the cup's underside starts at 2.5, so the cup falls two
        // units before it touches.
        floor.transform.position = new System.Numerics.Vector3(40, 0, 0);
        floor.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(6, 1);
        // Created inactive so that the body, collider and control are in place, and the sound
        // count is taken, before SetActive lets it fall.
        var cup = new GameObject("TestCup", null, active: false);
        cup.transform.position = new System.Numerics.Vector3(40, 3, 0);
        cup.AddComponent<Rigidbody2D>();
        cup.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(1, 1);
        var control = cup.AddComponent<CupHomeControl>();
        var effects = Audio.SoundLog.Effects(m.G.Engine);
        int before = effects.Count("cupDrop");
        cup.SetActive(true);
        Assert.False(control.isGrounded);
        m.G.Wait(1.5);
        // Holds for both tags: touching a block also grounds the cup, but silently.
        Assert.True(control.isGrounded);
        Assert.Equal(sounds, effects.Count("cupDrop") - before);
    }

    [Fact]
    public void EachCupOfTheHomeSceneLandsOnTheLedgeAheadOfItsWaterAndIsHeard()
    {
        var effects = Audio.SoundLog.Effects(m.G.Engine);
        m.ShowHomeAgain();
        // Taken after the restart, so only landings of the new cycle count.
        int before = effects.Count("cupDrop");
        m.G.Wait(3);
        Assert.True(Home.listCupObj[Home.currentCup].GetComponent<CupHomeControl>()!.isGrounded);
        Assert.Equal(1, effects.Count("cupDrop") - before);
        m.G.Wait(12); // knocked over at 10 s, the next cup drops in 2.5 s later
        Assert.Equal(2, effects.Count("cupDrop") - before);
    }

    [Theory]
    [InlineData("Setting", true)]
    [InlineData("ShopBtn", false)]
    public void OpeningSettingsOrTheShopHidesTheMiddlePanel(string button, bool swapsTopButtons)
    {
        // Both ways hide the middle panel, but only the settings replace the settings button with
        // a home button; the shop leaves it as it was.
        m.G.Tap(button);
        m.G.Frames(12);
        Assert.False(Home.midPanel.activeSelf);
        Assert.Equal(swapsTopButtons, Home.homeButton!.activeSelf);
        Assert.Equal(!swapsTopButtons, Home.settingButton!.activeSelf);
        Assert.Equal(swapsTopButtons ? "setting" : "shop", m.G.Screen);

        MenuGame.C.OnClickButtonHome();
        m.G.Frames(2);
        Assert.True(Home.midPanel.activeSelf);
        Assert.True(Home.settingButton.activeSelf);
        Assert.False(Home.homeButton.activeSelf);
    }

    [Fact]
    public void AButtonAnimPressOnlySquashesAndReboundsThenClearsItsFlag()
    {
        // The object has nothing but a ButtonAnim, so a sound or screen change after the press
        // could only come from the animation itself.
        var go = new GameObject("Squash", Home.midPanel.transform);
        var button = go.AddComponent<ButtonAnim>();
        m.G.Frames(1);
        var effects = Audio.SoundLog.Effects(m.G.Engine);
        int sounds = effects.Plays.Count;
        string screen = m.G.Screen;

        button.OnPointerDown(new Tumblo.Engine.UI.PointerEventData());
        Assert.True(button.Active);
        m.G.Frames(6); // about the deepest point, 0.4 of the clip
        Assert.InRange(go.transform.localScale.X, 0.895f, 0.95f);
        m.G.Frames(8);
        Assert.True(button.Active); // 0.22 s in all
        // The flag is still set after 14 frames and must be clear after 16, which pins the end of
        // the clip to a two-frame window.
        m.G.Frames(2);
        Assert.False(button.Active);
        Assert.Equal(System.Numerics.Vector3.One, go.transform.localScale);
        Assert.Equal(sounds, effects.Plays.Count); // no sound of its own
        Assert.Equal(screen, m.G.Screen);
    }

    [Fact]
    public void LevelsPickTheirWaterColourFromTheHomeTable()
    {
        // The number is an index into Home.waterColors, and the colour has to reach both the
        // liquid pass and the shared material.
        level.LevelPlayHooks.Of(m.G.Engine).SetWaterColor(3);
        Assert.Equal(Home.waterColors[3], LiquidPass.Of(m.G.Engine).color);
        Assert.Equal(Home.waterColors[3], Home.liquidMaterial.color);
    }
}
