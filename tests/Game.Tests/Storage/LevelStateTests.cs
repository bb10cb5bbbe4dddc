/*
 * Checks the rules PrefInfo1 applies when it writes progress: the current level and the best stars
 * only rise, a won level stays won, and start-up puts the chapter states in order. Tests act
 * through prefs and then look either at its getters or at the raw rows, where integers come back
 * as long. Level states run 0, 1 for skipped and 2 for won; a chapter state of 0 means open and 1
 * means locked.
 */
namespace Tumblo.Game.Tests.Storage;

/// <summary>Level, star, chapter and skip rules of the level state object.</summary>
[Collection("Engine")]
public sealed class LevelStateTests : StoreFixture
{
    readonly PrefInfo1 prefs;

    /// <summary>
    /// Runs before each test, so every test starts with its own level state object.
    /// </summary>
    public LevelStateTests() => prefs = CreatePrefInfo1();

    [Fact]
    public void Fresh_store_answers_the_start_of_the_game()
    {
        prefs.InitChapterState();
        Assert.Equal(0, prefs.GetCurrentLevel());
        Assert.Equal(0, prefs.GetChapterState(1));
        for (var c = 2; c <= Controller.CHAPTER_TOTAL; c++) Assert.Equal(1, prefs.GetChapterState(c));
        Assert.Equal(0, prefs.GetStar(1));
        Assert.Equal(0, prefs.GetStar(120));
        Assert.Equal(1, prefs.GetSound());
        Assert.Equal(1, prefs.GetSfx());
        Assert.Equal(1, prefs.GetSkin(0));
        Assert.Equal(0, prefs.GetSkin(1));
    }

    [Theory]
    [InlineData(new[] { 7, 5 }, 7)]
    [InlineData(new[] { 5, 7 }, 7)]
    [InlineData(new[] { 0, -3 }, 0)]
    public void Progress_only_rises(int[] writes, int expected)
    {
        // Each write is compared with the stored value and the higher one stays: 7 then 5 keeps 7,
        // and -3 leaves 0.
        foreach (var x in writes) prefs.SetCurrentLevel(x);
        Assert.Equal(expected, prefs.GetCurrentLevel());
    }

    [Fact]
    public void Winning_a_skipped_level_lowers_the_skip_counter_and_won_is_final()
    {
        prefs.SetTotalSkipLevel(3);
        // Saving the skipped state leaves the counter at 3; the counter moves only when that level
        // is won later.
        prefs.SaveStateLevel(4, 1);
        Assert.Equal(1, prefs.GetStateLevel(4));
        Assert.Equal(3, prefs.GetTotalSkipLevel());

        prefs.SaveStateLevel(4, 2);
        Assert.Equal(("int", (object)2L), Row("LevelState4"));
        Assert.Equal(("int", (object)2L), Row("TotalSkip"));

        // Once the state is 2, lower states are ignored, and a repeated win does not lower the
        // counter a second time.
        prefs.SaveStateLevel(4, 1);
        prefs.SaveStateLevel(4, 0);
        prefs.SaveStateLevel(4, 2);
        Assert.Equal(2, prefs.GetStateLevel(4));
        Assert.Equal(2, prefs.GetTotalSkipLevel());
    }

    [Theory]
    [InlineData(0, 2, 2, 0)]
    [InlineData(1, 2, 2, -1)] // the skipped level is now won
    [InlineData(0, 1, 1, 0)]  // the skip flow adds to the counter itself
    [InlineData(1, 1, 1, 0)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(2, 1, 2, 0)]
    [InlineData(2, 0, 2, 0)]
    public void State_moves(int first, int second, int expectedState, int expectedSkip)
    {
        // The counter starts from 0 here, so skipped then won gives -1: the subtraction has no
        // floor at zero.
        prefs.SaveStateLevel(9, first);
        prefs.SaveStateLevel(9, second);
        Assert.Equal(expectedState, prefs.GetStateLevel(9));
        Assert.Equal(expectedSkip, prefs.GetTotalSkipLevel());
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 0, 1)]
    public void Best_stars_only_rise(int first, int second, int expected)
    {
        prefs.SetStarOfLevel(3, first);
        prefs.SetStarOfLevel(3, second);
        Assert.Equal(("int", (object)(long)expected), Row("StarLevel3"));
    }

    [Theory]
    [InlineData(24, 3, 0)] // after chapter 2: chapter 3 opens
    [InlineData(25, 3, 1)] // mid-chapter: that step opens nothing
    [InlineData(0, 1, 0)]
    [InlineData(120, 11, 0)] // the store keeps the marker past the last chapter
    public void Start_up_opens_the_chapter_after_the_last_completed_one(int current, int chapter, int expected)
    {
        // The cases fit twelve levels to a chapter: 24 completes chapter 2 and opens 3, 120
        // completes chapter 10 and writes 11, while 25 lies inside chapter 3 and leaves it locked.
        prefs.SetCurrentLevel(current);
        prefs.InitChapterState();
        Assert.Equal(expected, prefs.GetChapterState(chapter));
    }

    [Fact]
    public void Start_up_keeps_known_chapter_states_and_locks_the_rest()
    {
        // Chapter 1 is stored as locked and must still end open, the valid 0 of chapter 2 is kept,
        // and the values 7 and -1 both become 1.
        PlayerPrefs.SetInt("Chapter1", 1);
        PlayerPrefs.SetInt("Chapter2", 0);
        PlayerPrefs.SetInt("Chapter3", 7);
        PlayerPrefs.SetInt("Chapter4", -1);
        prefs.SetCurrentLevel(13);

        prefs.InitChapterState();

        var rows = Rows();
        Assert.Equal((object)0L, rows["Chapter1"].Value);
        Assert.Equal((object)0L, rows["Chapter2"].Value);
        Assert.Equal((object)1L, rows["Chapter3"].Value);
        Assert.Equal((object)1L, rows["Chapter4"].Value);
        Assert.False(rows.ContainsKey("Chapter5")); // missing already reads as locked
    }

    [Fact]
    public void Opening_a_chapter_stores_it_even_without_a_menu_and_tells_listeners()
    {
        prefs.SetChapterState(5);
        Assert.Equal(("int", (object)0L), Row("Chapter5"));

        var opened = new List<int>();
        Action<int> listener = opened.Add;
        // The event is static, so the listener is removed in the finally; otherwise it would still
        // be called by later tests.
        PrefInfo1.ChapterOpened += listener;
        try { prefs.SetChapterState(6); }
        finally { PrefInfo1.ChapterOpened -= listener; }
        // Chapter 5 was opened before the listener joined, so only 6 is reported.
        Assert.Equal([6], opened);
    }

    [Fact]
    public void Levels_finished_counts_up()
    {
        prefs.IncreaseLevelFinished();
        prefs.IncreaseLevelFinished();
        Assert.Equal(("int", (object)2L), Row("LevelFinished"));
    }
}
