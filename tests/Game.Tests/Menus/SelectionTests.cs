
/*
 * Checks the chapter screen and the level list behind it against stored progress. Tests write
 * CurrentLevel, star counts and chapter states first, then either tap their way in through
 * EnterChapters or jump to a chapter with OpenLevels, which ignores locks. Chapter states store 0
 * for open, and the current level is the one after CurrentLevel. Paging shows another chapter in
 * the same list controller, so several tests check that locks, marks and animation follow the new
 * page.
 */
namespace Tumblo.Game.Tests.Menus;

/// <summary>The chapter and level screens: locks, the current marks, colours, counts, paging and level starts.</summary>
[Collection("Engine")]
public sealed class SelectionTests : IDisposable
{
    readonly MenuGame m = new();
    public void Dispose() => m.Dispose();

    static Controller C => MenuGame.C;

    /// <summary>
    /// Goes in by the real button on the home screen, so the screen also does its own work on
    /// entry, such as opening chapters that are due. Stored values must be written before this.
    /// </summary>
    void EnterChapters()
    {
        m.G.Tap("SelectChapter");
        m.G.Frames(12);
        Assert.Equal("menuchap", m.G.Screen);
    }

    [Fact]
    public void WithNothingFinishedChapter1IsOpenAndCurrentAndOnlyLevel1CanBePlayed()
    {
        // Any state but 0 is needed here, so that the 0 read after entering shows that the screen
        // opened chapter 1.
        m.G.Send("setpref Chapter1 int 1");
        EnterChapters();
        Assert.Equal(0, m.G.PrefInt("Chapter1"));
        var first = m.ChapterButton(1);
        Assert.False(first.isLock);
        Assert.Equal("0/12", first.levelText.text);
        Assert.Equal("0/36", first.starText.text);
        Assert.True(first.anim!.GetBool("Current"));
        Assert.Same(first.currentSprite, first.chapterImg.sprite);
        for (int c = 2; c <= 10; c++)
        {
            var b = m.ChapterButton(c);
            Assert.True(b.isLock);
            Assert.True(b.lockImg.gameObject.activeSelf);
            Assert.Equal(b.colorLock, b.bgChapterImg.color);
            Assert.False(b.anim!.GetBool("Current"));
        }
        // Locked chapters need a preview picture as well, so this covers chapters 1 to 10.
        Assert.All(Enumerable.Range(0, 10), i => Assert.NotNull(m.ChapterButton(i + 1).preview.sprite));

        m.G.Tap("Chapter2"); // locked: nothing happens
        m.G.Frames(3);
        Assert.Equal("menuchap", m.G.Screen);

        m.G.Tap("Chapter1");
        m.G.Frames(3);
        Assert.Equal("menulevel", m.G.Screen);
        Assert.Equal("CHAPTER 1", C.menuLevelController.chapterNameText.text);
        var one = m.LevelButton(1);
        Assert.True(one.isUnlocked);
        Assert.Equal(LevelButton.CurrentColor, one.levelPanel.color);
        Assert.True(one.currentText.activeSelf);
        for (int l = 2; l <= 12; l++)
        {
            var b = m.LevelButton(l);
            Assert.False(b.isUnlocked);
            Assert.True(b.lockImg.activeSelf);
            Assert.False(b.starImg.activeSelf);
            Assert.Equal(b.lockColor, b.levelPanel.color);
        }
    }

    [Fact]
    public void WithChapter1CompletedChapter2OpensAndLevel13IsTheGoldCurrentLevel()
    {
        // Twelve finished levels make 13 the current one, and that is the first level of chapter
        // 2.
        m.SetInt("CurrentLevel", 12);
        // Ten levels with 3 stars, one with 2 and one with 1 make 33 of 36: the chapter is
        // complete but not perfect.
        for (int l = 1; l <= 12; l++) m.SetInt("StarLevel" + l, l == 2 ? 2 : l == 5 ? 1 : 3);
        EnterChapters();
        // Nothing above stored a state for chapter 2; it became open through the finished levels.
        Assert.Equal(0, m.G.PrefInt("Chapter2"));
        Assert.Equal(2, MenuController.Instance.currentChapter);
        Assert.True(m.ChapterButton(2).anim!.GetBool("Current"));
        Assert.False(m.ChapterButton(1).anim!.GetBool("Current"));
        Assert.False(m.ChapterButton(2).isLock);
        // twelve finished levels with 33 stars: no perfect-chapter badge
        Assert.Equal("12/12", m.ChapterButton(1).levelText.text);
        Assert.Equal("33/36", m.ChapterButton(1).starText.text);
        Assert.False(m.ChapterButton(1).bestImg.activeSelf);

        m.G.Tap("Chapter1");
        m.G.Frames(3);
        // Three stars leave the panel white, while fewer tint it, as level 2 shows.
        Assert.Equal(Color.white, m.LevelButton(1).levelPanel.color);
        Assert.Equal(LevelButton.PartStarColor, m.LevelButton(2).levelPanel.color);
        Assert.Equal([true, true, false], m.LevelButton(2).stars.Select(s => s.activeSelf));
        Assert.Equal([true, false, false], m.LevelButton(5).stars.Select(s => s.activeSelf));
        // The two badges are separate: 12 of 12 levels earns the first, and 33 of 36 stars is not
        // enough for the second.
        Assert.True(C.menuLevelController.bestLevelImg.activeSelf);
        Assert.False(C.menuLevelController.bestStarImg.activeSelf);
        Assert.Equal(1f, C.menuLevelController.levelProgress.fillAmount);
        Assert.Equal(33 / 36f, C.menuLevelController.starProgress.fillAmount, 4);

        m.G.Tap("NextChapter");
        m.G.Frames(12);
        Assert.Equal("CHAPTER 2", C.menuLevelController.chapterNameText.text);
        var thirteen = m.LevelButton(13);
        Assert.Equal(LevelButton.CurrentColor, thirteen.levelPanel.color);
        Assert.True(thirteen.currentText.activeSelf);
        Assert.True(thirteen.anim!.GetBool("Current"));
        Assert.True(m.LevelButton(14).lockImg.activeSelf);
    }

    [Fact]
    public void APerfectChapterShowsItsBadgeOnTheChapterButtonAndBothBadgesOnItsLevels()
    {
        m.SetInt("CurrentLevel", 12);
        // Three stars on each of the twelve levels reach the full 36, the only difference from the
        // test above that matters for the badges.
        for (int l = 1; l <= 12; l++) m.SetInt("StarLevel" + l, 3);
        EnterChapters();
        Assert.True(m.ChapterButton(1).bestImg.activeSelf);
        m.G.Tap("Chapter1");
        m.G.Frames(3);
        Assert.True(C.menuLevelController.bestLevelImg.activeSelf);
        Assert.True(C.menuLevelController.bestStarImg.activeSelf);
    }

    [Theory]
    [InlineData(1, null, "CHAPTER 2")]
    [InlineData(2, "CHAPTER 1", "CHAPTER 3")]
    [InlineData(10, "CHAPTER 9", "CHAPTER 1")]
    public void PagingLabelsNameTheNeighboursAndWrapAfterTheLastChapter(int chapter, string? previous, string next)
    {
        var levels = m.OpenLevels(chapter);
        Assert.Equal(next, levels.nextChapterText.text);
        Assert.True(levels.nextChapterText.transform.parent!.gameObject.activeSelf);
        // The whole paging button is hidden, not just its label, hence the parent. Only going
        // forward wraps: chapter 10 leads on to 1, but chapter 1 offers no way back to 10.
        Assert.Equal(previous is not null, levels.prevChapterText.transform.parent!.gameObject.activeSelf);
        if (previous is not null) Assert.Equal(previous, levels.prevChapterText.text);
        // The first level of a chapter is 12 × chapter − 11: 1 for chapter 1, 13 for chapter 2 and
        // 109 for chapter 10.
        Assert.Equal(12 * chapter - 11, m.LevelButton(12 * chapter - 11).level);
    }

    [Fact]
    public void PagingForwardFromTheLastChapterShowsChapter1AndRemovesTheCurrentMark()
    {
        m.SetInt("CurrentLevel", 115); // level 116 of chapter 10 is current
        m.G.Send("setpref Chapter10 int 0");
        m.OpenLevels(10);
        Assert.True(m.LevelButton(116).anim!.GetBool("Current"));
        m.G.Tap("NextChapter");
        m.G.Frames(12);
        Assert.Equal("CHAPTER 1", C.menuLevelController.chapterNameText.text);
        // Levels 1 to 12 all lie below the stored 115, so they are unlocked and none is current; a
        // mark left over from level 116 would show up here.
        Assert.All(C.menuLevelController.list.Cast<LevelButton>(), b =>
        {
            Assert.False(b.anim!.GetBool("Current"));
            Assert.False(b.currentText.activeSelf);
            Assert.True(b.isUnlocked);
        });
    }

    [Fact]
    public void TheCurrentLevelBreathesInRealTimeAndSettlesWhenThePageLosesIt()
    {
        m.OpenLevels(1); // a fresh game: level 1 is current
        // The swell starts at scale 1, peaks half a period later and is back at 1 after a full
        // one. The small addition to the upper limit allows for rounding.
        m.G.Wait(MenuMotion.BreathPeriod / 2);
        Assert.InRange(m.LevelButton(1).transform.localScale.X, 1.03f, 1 + MenuMotion.LevelBreath + 1e-4f);
        Assert.Equal(1f, m.LevelButton(2).transform.localScale.X);

        // The second half of the breath passes with game time stopped, and the scale must still
        // come back to about 1.
        Tumblo.Engine.Timing.Time.timeScale = 0; // a paused game does not stop it
        m.G.Wait(MenuMotion.BreathPeriod / 2);
        Assert.InRange(m.LevelButton(1).transform.localScale.X, 1f, 1.01f);
        Tumblo.Engine.Timing.Time.timeScale = 1;

        // Moves on to mid-swell before paging, so that a scale of exactly 1 afterwards has to come
        // from a reset and not from the breath's own low point.
        m.G.Wait(MenuMotion.BreathPeriod / 4);
        m.G.Tap("NextChapter");
        m.G.Frames(12);
        Assert.All(C.menuLevelController.list.Cast<LevelButton>(), b => Assert.Equal(System.Numerics.Vector3.One, b.transform.localScale));
        // Looks again half a period later, when a breath that was still running would be near its
        // peak.
        m.G.Wait(MenuMotion.BreathPeriod / 2);
        Assert.All(C.menuLevelController.list.Cast<LevelButton>(), b => Assert.Equal(System.Numerics.Vector3.One, b.transform.localScale));
    }

    [Fact]
    public void InTestModeALockedChapterStillLooksLockedButOpensAndALockedLevelStarts()
    {
        C.isTest = true;
        EnterChapters();
        Assert.True(m.ChapterButton(2).lockImg.gameObject.activeSelf);
        m.G.Tap("Chapter2");
        m.G.Frames(3);
        Assert.Equal("CHAPTER 2", C.menuLevelController.chapterNameText.text);
        Assert.True(m.LevelButton(13).lockImg.activeSelf);
        m.G.Tap("PreviousChapter");
        m.G.Frames(12);
        var five = m.LevelButton(5);
        // Test mode changes what a tap does, not the lock: the level still counts as locked and
        // shows it, yet starts below.
        Assert.False(five.isUnlocked);
        Assert.True(five.lockImg.activeSelf);
        m.G.Tap("Level5");
        m.G.Frames(3);
        Assert.Equal(screen.menuchap, C.prev);
        Assert.Equal(5, MenuGame.Gc.currentLevel);
        Assert.Equal("game", m.G.Screen);
    }

    [Fact]
    public void ChoosingAnOpenLevelStartsItAndBackReturnsToTheLevelScreen()
    {
        EnterChapters();
        m.G.Tap("Chapter1");
        m.G.Frames(3);
        // Kept so that the check after the tap can show exactly one new start.
        int starts = C.CountGame;
        m.G.Tap("Level1");
        m.G.Frames(3);
        Assert.Equal("game", m.G.Screen);
        Assert.Equal(1, MenuGame.Gc.currentLevel);
        Assert.Equal(starts + 1, C.CountGame);
        Assert.False(C.menuLevelController.gameObject.activeSelf);

        m.G.Wait(0.5);
        // Back retraces one step at a time: from the game to the level list, and from there to the
        // chapters.
        m.G.Send("back");
        m.G.Frames(3);
        Assert.Equal("menulevel", m.G.Screen);
        m.G.Wait(0.5);
        m.G.Send("back");
        m.G.Frames(3);
        Assert.Equal("menuchap", m.G.Screen);
    }

    [Theory]
    [InlineData("Chapter2")]
    [InlineData("Level2")]
    public void ALockedChapterOrLevelAnswersATapWithAShakeAndItsSound(string control)
    {
        EnterChapters();
        // Level tiles exist on screen only after a chapter is opened; the chapter tile is tapped
        // where EnterChapters ends.
        if (control.StartsWith("Level", StringComparison.Ordinal)) { m.G.Tap("Chapter1"); m.G.Frames(12); }
        m.G.Wait(0.5);
        var screen = m.G.Screen;
        var tile = control == "Chapter2" ? (Component)m.ChapterButton(2) : m.LevelButton(2);
        // The shake moves the tile's first child, not the tile, so the rest position is taken from
        // that child.
        var face = tile.transform.GetChild(0);
        var rest = face.localPosition;
        var sounds = Tumblo.Game.Tests.Audio.SoundLog.Effects(m.G.Engine);
        // Forgets the sounds of the taps that led here, so the counts below belong to the locked
        // tap alone.
        sounds.Clear();
        m.G.Tap(control);
        m.G.Frames(6);
        Assert.True(Math.Abs(face.localPosition.X - rest.X) > 2, "the locked tile shakes");
        Assert.Equal(1, sounds.Count("locked"));
        // The refusal replaces the usual button sound instead of adding to it.
        Assert.Equal(0, sounds.Count("button"));
        m.G.Wait(1);
        Assert.Equal(rest, face.localPosition); // and settles where it was
        Assert.Equal(screen, m.G.Screen);       // nothing opened
    }

    [Fact]
    public void OpeningAChapterElsewhereRedrawsItsButtonAsOpen()
    {
        EnterChapters();
        var three = m.ChapterButton(3);
        Assert.True(three.isLock);
        // Changes the state from outside the screen. No frame passes before the checks, so the
        // button has to redraw within this call.
        PrefInfo1.Instance.SetChapterState(3);
        Assert.False(three.isLock);
        Assert.False(three.lockImg.gameObject.activeSelf);
        Assert.Equal(three.colorUnLock, three.bgChapterImg.color);
    }

    [Fact]
    public void TheModeListIsNotImplemented()
    {
        // Pins both methods as throwing; giving either a body means changing this test. Adding the
        // component must itself succeed, as it happens outside the assertions.
        var mode = new GameObject("Modes").AddComponent<ModeButtonManager>();
        Assert.Throws<NotImplementedException>(() => mode.Init());
        Assert.Throws<NotImplementedException>(() => mode.OnSelected(m.ChapterButton(1)));
    }
}
