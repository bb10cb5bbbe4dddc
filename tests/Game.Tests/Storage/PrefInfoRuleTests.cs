/*
 * Checks the static accessors of PrefInfo where they do more than read or write one value: level
 * statistics kept as four characters, the finished count built on them, counters where zero means
 * add one, strict flags and date texts. Tests often plant a raw value through PlayerPrefs, call
 * the accessor, and compare the answer and the rows. Reads that meet a malformed text must throw,
 * log and leave the rows as they were. A few reads do write, and those tests pin down exactly
 * which row appears.
 */
namespace Tumblo.Game.Tests.Storage;

/// <summary>The rules of the class-level store accessors beyond plain get/set: level statistics, the finished
/// count, add-one counters, flags, the test switch and dates.</summary>
[Collection("Engine")]
public sealed class PrefInfoRuleTests : StoreFixture
{
    [Fact]
    public void First_normal_level_is_unlocked_on_first_read_and_other_modes_write_nothing()
    {
        // The four values are unlocked, finished, skipped and full, in the order of the stored
        // characters, so "1000" means unlocked only. This read is also what creates the row.
        Assert.Equal((true, false, false, false), PrefInfo.GetLevelStats(1, GameMode.Normal));
        Assert.Equal(("text", (object)"1000"), Row("LEVEL_1_Normal_STATS"));

        Assert.Equal((false, false, false, false), PrefInfo.GetLevelStats(1, GameMode.Challenge));
        Assert.Equal((false, false, false, false), PrefInfo.GetLevelStats(2, GameMode.Normal));
        // Neither level 1 of another mode nor level 2 of the normal mode leaves a row behind; only
        // the first read above did.
        Assert.Equal(["LEVEL_1_Normal_STATS"], Rows().Keys);
    }

    [Fact]
    public void Stored_first_level_stats_are_not_overwritten()
    {
        // Level 1 is written as locked on purpose: the unlocking on first read applies only when
        // the row is missing, so "0110" has to survive the read.
        PrefInfo.SetLevelStats(1, GameMode.Normal, false, true, true, false);
        Assert.Equal((false, true, true, false), PrefInfo.GetLevelStats(1, GameMode.Normal));
        Assert.Equal("0110", Row("LEVEL_1_Normal_STATS")!.Value.Value);
    }

    [Theory]
    [InlineData("1000", true, false, false, false)]
    [InlineData("0101", false, true, false, true)]
    [InlineData("1x0?", true, true, false, true)]     // anything but '0' is set
    [InlineData("00001111", false, false, false, false)] // longer texts read their first four
    public void Stats_characters_other_than_zero_are_set(string text, bool u, bool f, bool s, bool full)
    {
        // Each character is compared with '0' alone, so "1x0?" reads as set, set, not set, set.
        PlayerPrefs.SetString("LEVEL_7_Normal_STATS", text);
        Assert.Equal((u, f, s, full), PrefInfo.GetLevelStats(7, GameMode.Normal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("100")]
    public void A_stats_text_shorter_than_four_fails_logs_and_leaves_the_store(string text)
    {
        // An empty text is a stored value and not a missing one, so it fails like "100" instead of
        // answering the default.
        PlayerPrefs.SetString("LEVEL_7_Normal_STATS", text);
        var before = Rows();

        // The exception names the key, and the log line adds the bad text in quotes, so the broken
        // row can be found from either.
        var e = Assert.Throws<PreferenceFormatException>(() => PrefInfo.GetLevelStats(7, GameMode.Normal));
        Assert.Equal("LEVEL_7_Normal_STATS", e.Key);
        Assert.Contains(LogLines, l => l.Contains("LEVEL_7_Normal_STATS") && l.Contains($"\"{text}\""));
        // Comparing all rows shows that the failed read neither repaired nor removed the bad
        // value.
        Assert.Equal(before, Rows());
    }

    [Theory]
    [InlineData("1010", 3)] // last unlocked level skipped: counts
    [InlineData("1100", 3)] // finished: counts
    [InlineData("1000", 2)] // neither: does not count yet
    [InlineData("0000", 2)]
    public void Finished_count_counts_the_last_unlocked_level_once_finished_or_skipped(string stats, int expected)
    {
        // With three levels unlocked, levels 1 and 2 count without their statistics being stored.
        // Level 3 is added when its second or third character is set: "1010" gives 3, "1000" gives
        // 2.
        PrefInfo.SetTotalUnlockedLevel(3, GameMode.Normal);
        PlayerPrefs.SetString("LEVEL_3_Normal_STATS", stats);
        Assert.Equal(expected, PrefInfo.GetTotalFinishedLevel(GameMode.Normal));
    }

    [Fact]
    public void Finished_count_on_a_fresh_store_is_zero_and_unlocks_level_one()
    {
        // A missing total reads as 1 in the normal mode. Level 1 is then unlocked but neither
        // finished nor skipped, so the count is 1 - 1 = 0, and reading its statistics writes
        // "1000".
        Assert.Equal(0, PrefInfo.GetTotalFinishedLevel(GameMode.Normal));
        Assert.Equal("1000", Row("LEVEL_1_Normal_STATS")!.Value.Value);
        // In the challenge mode the missing total reads as 0, so the answer is 0 and no second row
        // appears.
        Assert.Equal(0, PrefInfo.GetTotalFinishedLevel(GameMode.Challenge)); // nothing unlocked there
        Assert.Single(Rows());
    }

    [Fact]
    public void Test_mode_answers_everything_finished_without_touching_the_store()
    {
        // The switch is looked at before the store: level 1 of the normal mode answers as finished
        // here without the row its first read would otherwise write.
        Controller.TEST_MODE = true;
        Assert.Equal((true, true, false, true), PrefInfo.GetLevelStats(1, GameMode.Normal));
        Assert.Equal((true, true, false, true), PrefInfo.GetLevelStats(77, GameMode.Challenge));
        Assert.True(PrefInfo.IsThisLevelFinished(9, GameMode.Normal));
        Assert.Empty(Rows());
    }

    /// <summary>
    /// No row is planted, so the answer comes from the rule alone: level 0 is finished in the
    /// normal mode only, and level 1 is not finished until it is stored.
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.Normal, true)]     // "level 0" of the normal mode counts as finished
    [InlineData(0, GameMode.Challenge, false)]
    [InlineData(1, GameMode.Normal, false)]
    public void Finished_flag_without_a_stored_value(int level, GameMode mode, bool expected) =>
        Assert.Equal(expected, PrefInfo.IsThisLevelFinished(level, mode));

    /// <summary>
    /// The readers are delegates because xUnit evaluates this table outside the test instance; the
    /// store is touched only when the test body calls them.
    /// </summary>
    public static TheoryData<string, Func<bool>> FlagReaders => new()
    {
        { "Finish_Normal_Level4", () => PrefInfo.IsThisLevelFinished(4, GameMode.Normal) },
        { "Effect_3", () => PrefInfo.IsEffectUnlocked(3) },
        { "Pet0", () => PrefInfo.IsPetUnlocked(0) },
        { "Item_1", () => PrefInfo.IsItemCollected(1) },
        { "RemindUpdate_Version_2", () => PrefInfo.GetRemindUpdate(2) },
        { "DailyGift_Day1", () => PrefInfo.GetDailyGiftClaimed(1) },
    };

    [Theory]
    [MemberData(nameof(FlagReaders))]
    public void Flags_answer_set_only_for_exactly_one(string key, Func<bool> read)
    {
        // The same key is overwritten in turn, and 2 and -1 must read as not set. This is stricter
        // than the statistics characters, where anything but '0' counts.
        foreach (var (value, expected) in new[] { (2, false), (-1, false), (0, false), (1, true) })
        {
            PlayerPrefs.SetInt(key, value);
            Assert.Equal(expected, read());
        }
    }

    [Fact]
    public void Id_zero_effect_and_character_are_always_unlocked_but_pet_zero_is_not()
    {
        // No row exists for these ids. Effects and characters are selected as id 0 by default, so
        // 0 must be usable from the start, whereas the default pet id is -1.
        Assert.True(PrefInfo.IsEffectUnlocked(0));
        Assert.True(PrefInfo.IsCharacterUnlocked(0));
        Assert.False(PrefInfo.IsPetUnlocked(0));
        Assert.False(PrefInfo.IsHardestModeUnlocked(0));
    }

    /// <summary>
    /// Each setter is paired with the key it writes, so that the test can look at the raw row.
    /// </summary>
    public static TheoryData<string, Action<int>> AddOneCounters => new()
    {
        { "AdCount", PrefInfo.SetRewardAdCount },
        { "Archivement_3_Level", v => PrefInfo.SetArchivementLevel(3, v) },
    };

    [Theory]
    [MemberData(nameof(AddOneCounters))]
    public void Zero_adds_one_and_other_values_are_stored_as_they_are(string key, Action<int> set)
    {
        set(0);
        set(0);
        // Two calls with 0 go from nothing to 1 to 2; then 7 replaces the total and another 0
        // makes it 8. A caller therefore cannot reset these counters by passing 0.
        Assert.Equal(("int", (object)2L), Row(key));
        set(7);
        Assert.Equal(("int", (object)7L), Row(key));
        set(0);
        Assert.Equal(("int", (object)8L), Row(key));
    }

    [Fact]
    public void AddCut_adds_to_the_stored_total()
    {
        PrefInfo.SetTotalCut(41);
        PrefInfo.AddCut();
        Assert.Equal(("int", (object)42L), Row("Total_Cut_All"));
    }

    [Fact]
    public void Skip_counter_defaults_differ_between_the_two_readers()
    {
        // Both readers use the key TotalSkip and differ only while it is missing: 1 here, 0 in the
        // level state object. Once a value is stored they agree.
        Assert.Equal(1, PrefInfo.GetTotalSkip());
        Assert.Equal(0, CreatePrefInfo1().GetTotalSkipLevel());
        PrefInfo1.Instance.SetTotalSkipLevel(1);
        Assert.Equal(1, PrefInfo.GetTotalSkip());
    }

    [Fact]
    public void Last_spin_time_is_stored_on_first_read()
    {
        // Unlike the other date readers tested here, this one writes its default when the row is
        // missing, so the second assertion finds a row that no setter made.
        Assert.Equal(new DateTime(2014, 1, 1), PrefInfo.GetLastSpinTime());
        Assert.Equal(("text", (object)PrefInfo.FormatDate(new DateTime(2014, 1, 1))), Row("Last_Spin_Time"));
    }

    /// <summary>
    /// The added 1234567 ticks are 0.1234567 seconds, so the stored text has to carry all seven
    /// fractional digits. DateTime.MaxValue tests the upper end, where rounding up would overflow.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        new DateTime(1900, 1, 1),
        new DateTime(2025, 12, 31, 23, 59, 59).AddTicks(1234567),
        DateTime.MaxValue,
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dates_read_back_to_the_same_tick(DateTime date)
    {
        PrefInfo.SetLastTimePlay(date);
        Assert.Equal(date.Ticks, PrefInfo.GetLastTimePlay().Ticks);
    }

    [Fact]
    public void Stored_date_text_is_culture_independent_and_readable()
    {
        PrefInfo.SetLastTimePlay(new DateTime(2024, 3, 5, 13, 14, 15));
        // A whole second is written without a fraction, and the ISO order does not depend on the
        // culture of the machine.
        Assert.Equal("2024-03-05T13:14:15", Row("Last_Time")!.Value.Value);
    }

    [Theory]
    [InlineData("01/01/1990 00:00:00", 1990, 1, 1, 0, 0, 0)]   // the general form of older saves
    [InlineData("3/5/2024 1:14:15 PM", 2024, 3, 5, 13, 14, 15)]
    [InlineData("2024-03-05 13:14:15", 2024, 3, 5, 13, 14, 15)]
    [InlineData("2024-03-05", 2024, 3, 5, 0, 0, 0)]
    public void Older_date_forms_still_read(string text, int y, int mo, int d, int h, int mi, int s)
    {
        // Slash forms are read month first whatever the culture, so 3/5/2024 is the fifth of
        // March, and 1:14:15 PM becomes 13:14:15.
        PlayerPrefs.SetString(PrefKeys.TimeToShowAds, text);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), PrefInfo.GetDate(PrefKeys.TimeToShowAds, PrefKeys.TimeToShowAdsDefault));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-45 25:00:00")]
    public void A_date_that_does_not_parse_fails_logs_and_leaves_the_store(string text)
    {
        // The third case has the shape of a date but month 13, day 45 and hour 25; it must fail
        // like plain words and not be adjusted or replaced by the default.
        PlayerPrefs.SetString("Last_Time", text);
        var before = Rows();

        var e = Assert.Throws<PreferenceFormatException>(() => PrefInfo.GetLastTimePlay());
        Assert.Equal("Last_Time", e.Key);
        Assert.Equal(text, e.StoredText);
        Assert.Contains(LogLines, l => l.Contains("\"Last_Time\""));
        Assert.Equal(before, Rows());
    }

    [Fact]
    public void Date_defaults_that_depend_on_now_use_the_engine_clock()
    {
        // The engine clock stands at 10:30 on 15 June 2025. The heart time defaults to that
        // moment, and the daily reward to midnight five days earlier; neither read stores
        // anything.
        Assert.Equal(new DateTime(2025, 6, 15, 10, 30, 0), PrefInfo.GetLastHeartTime());
        Assert.Equal(new DateTime(2025, 6, 10), PrefInfo.GetLastDailyReward());
        Assert.Empty(Rows());
    }

    [Fact]
    public void Missing_store_service_is_a_clear_error()
    {
        // Building a second engine makes it the current one, so PrefInfo looks for the store there
        // and finds none. The finally makes the fixture's engine current again, also when an
        // assertion fails.
        var bare = new Tumblo.Engine.Core.GameEngine();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => PrefInfo.GetCoin());
            Assert.Contains("preferences store", e.Message);
        }
        finally { Engine.MakeCurrent(); }
    }

    [Fact]
    public void GetInstance_creates_a_bare_instance_once()
    {
        // The first call creates the instance; later calls and the Instance property must hand
        // back that same object.
        var first = PrefInfo.GetInstance();
        Assert.Same(first, PrefInfo.GetInstance());
        Assert.Same(first, PrefInfo.Instance);
    }
}
