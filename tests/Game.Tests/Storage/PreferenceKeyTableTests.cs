/*
 * Pins down the stored form of each preference: key name, column type, default and read-back
 * value. Every entry in All describes one accessor through a getter and a setter delegate, and a
 * single theory runs the same steps on each: read the default, check that no row appeared, write,
 * compare the raw row, read back. The theory passes only the entry's name and finds the rest in
 * ByName. A changed key or type would leave existing saves unread, so an edit to an entry here
 * means a change in the stored data.
 */
namespace Tumblo.Game.Tests.Storage;

/// <summary>Every key of the store: a fresh store answers the default without writing, the setter writes
/// exactly this key with this type, and the getter reads the value back.</summary>
[Collection("Engine")]
public sealed class PreferenceKeyTableTests : StoreFixture
{
    /// <summary>
    /// The 678 milliseconds make a date format that drops fractions fail on reading back.
    /// </summary>
    static readonly DateTime Sample = new(2024, 3, 5, 13, 14, 15, 678);

    /// <param name="Stored">The value column as SQLite hands it back (long, double or string).</param>
    public sealed record KeyCase(string Name, string Key, string Type, object? Default, Func<object>? Get, Action Set,
        object Stored, object? ReadBack, bool WritesOnRead = false);

    /// <summary>
    /// Looked up on every call: the table is built once for the class, while each test creates its
    /// own level state object, so a reference kept in an entry would go stale.
    /// </summary>
    static PrefInfo1 P1 => PrefInfo1.Instance;

    /// <summary>
    /// Covers integer keys. value is what the setter receives, and stored is what the row must hold
    /// when the setter does not store its argument: AddCut ignores it and a fresh store ends at 1.
    /// The row is compared as long, as SQLite returns it, and the read-back as int. A null get
    /// means the key has no reader to check.
    /// </summary>
    static KeyCase Int(string name, string key, int def, Func<int>? get, Action<int> set, int value = 7, int? stored = null) =>
        new(name, key, "int", def, get is null ? null : () => get(), () => set(value), (long)(stored ?? value), stored ?? value);

    /// <summary>
    /// A flag has no value to pass: its setter always stores the integer 1, which must read back as
    /// true, and a missing row reads as false.
    /// </summary>
    static KeyCase Flag(string name, string key, Func<bool>? get, Action set) =>
        new(name, key, "int", false, get is null ? null : () => get(), set, 1L, true);

    /// <summary>
    /// The expected text comes from PrefInfo.FormatDate, so the table follows that format; the
    /// literal form of the text is fixed separately in PrefInfoRuleTests.
    /// </summary>
    static KeyCase Date(string name, string key, DateTime def, Func<DateTime> get, Action<DateTime> set, bool writesOnRead = false) =>
        new(name, key, "text", def, () => get(), () => set(Sample), PrefInfo.FormatDate(Sample), Sample, writesOnRead);

    /// <summary>
    /// Static fields are set in the order they are written, so Sample has to stand above this table
    /// and ByName below it. Names must be unique, but keys may repeat: TotalSkip appears twice
    /// because its two readers answer 1 and 0 when it is missing. A written value should differ
    /// from the default, or a setter that does nothing could pass the read-back; Sound and Sfx
    /// therefore write 0 against a default of 1, and Chapter4 goes from 1 to 0.
    /// </summary>
    static readonly KeyCase[] All =
    [
        // coins and counters
        Int("GetCoin", "Coin", 0, PrefInfo.GetCoin, PrefInfo.SetCoin),
        Int("GetTotalPlayTime", "Total_PlayTime", 0, PrefInfo.GetTotalPlayTime, PrefInfo.SetTotalPlayTime),
        Int("GetTotalCut", "Total_Cut_All", 0, PrefInfo.GetTotalCut, PrefInfo.SetTotalCut),
        Int("AddCut", "Total_Cut_All", 0, PrefInfo.GetTotalCut, _ => PrefInfo.AddCut(), stored: 1),
        Int("GetRewardAdCount", "AdCount", 0, PrefInfo.GetRewardAdCount, PrefInfo.SetRewardAdCount),
        Int("GetGiftProgress", "Gift_Progress", 0, PrefInfo.GetGiftProgress, PrefInfo.SetGiftProgress),
        new("GetTotalTime", "Total_Time", "float", 0f, () => PrefInfo.GetTotalTime(), () => PrefInfo.SetTotalTime(2.5f), 2.5d, 2.5f),
        Int("GetUpgradeByAdTotal", "UpgradeLiveAdTotal", 0, PrefInfo.GetUpgradeByAdTotal, PrefInfo.SetUpgradeByAdTotal),
        Int("GetCoolDownTime", "CoolDownTime", 300, PrefInfo.GetCoolDownTime, PrefInfo.SetCoolDownTime),
        Int("GetTotalHeartSpent", "TotalHeartSpent", 0, PrefInfo.GetTotalHeartSpent, PrefInfo.SetTotalHeartSpent),
        Int("GetHeartFree", "HeartFree", 50, PrefInfo.GetHeartFree, PrefInfo.SetHeartFree),
        Int("GetHeartMax", "HeartMax", 50, PrefInfo.GetHeartMax, PrefInfo.SetHeartMax),
        Int("GetLastTimeHeartWait", "LastTimeHeart", 0, PrefInfo.GetLastTimeHeartWait, PrefInfo.SetLastTimeHeartWait),
        Int("GetTotalHint", "TotalHint", 1, PrefInfo.GetTotalHint, PrefInfo.SetTotalHint),
        Int("GetTotalSkip", "TotalSkip", 1, PrefInfo.GetTotalSkip, PrefInfo.SetTotalSkip),
        Int("GetShowAdDelay", "Show_Ad_Delay", 30, PrefInfo.GetShowAdDelay, PrefInfo.SetShowAdDelay),
        Int("GetDayDailyChallenge", "Day_DailyChallenge", 1, PrefInfo.GetDayDailyChallenge, PrefInfo.SetDayDailyChallenge),
        Int("GetHardestModePhase", "Hardest_Mode_Phase", 0, PrefInfo.GetHardestModePhase, PrefInfo.SetHardestModePhase),
        // levels
        Int("GetSelectedLevel", "Selected_Normal_Level", 1, () => PrefInfo.GetSelectedLevel(GameMode.Normal),
            v => PrefInfo.SetSelectedLevel(v, GameMode.Normal)),
        Int("GetSelectedLevel(Event)", "Selected_Event_Level", 1, () => PrefInfo.GetSelectedLevel(GameMode.Event),
            v => PrefInfo.SetSelectedLevel(v, GameMode.Event)),
        Int("GetTotalUnlockedLevel(Normal)", "TotalUnlockedLevel_Normal", 1, () => PrefInfo.GetTotalUnlockedLevel(GameMode.Normal),
            v => PrefInfo.SetTotalUnlockedLevel(v, GameMode.Normal)),
        Int("GetTotalUnlockedLevel(Challenge)", "TotalUnlockedLevel_Challenge", 0, () => PrefInfo.GetTotalUnlockedLevel(GameMode.Challenge),
            v => PrefInfo.SetTotalUnlockedLevel(v, GameMode.Challenge)),
        new("GetLevelStats", "LEVEL_5_Normal_STATS", "text", (false, false, false, false), () => PrefInfo.GetLevelStats(5, GameMode.Normal),
            () => PrefInfo.SetLevelStats(5, GameMode.Normal, true, true, false, false), "1100", (true, true, false, false)),
        Flag("IsThisLevelFinished", "Finish_Normal_Level5", () => PrefInfo.IsThisLevelFinished(5, GameMode.Normal),
            () => PrefInfo.SetLevelFinished(5, GameMode.Normal)),
        Flag("SetLevelHint", "Hint_Challenge_Level5", null, () => PrefInfo.SetLevelHint(5, GameMode.Challenge)),
        Int("GetLevelSingleHint", "Multiple_Hint_Normal_Level5", -1, () => PrefInfo.GetLevelSingleHint(5, GameMode.Normal),
            v => PrefInfo.SetLevelSingleHint(5, GameMode.Normal, v), value: 2),
        Flag("GetReceivedFreeHint", "Did_Received_FreeHint_Level5_Normal", () => PrefInfo.GetReceivedFreeHint(5, GameMode.Normal),
            () => PrefInfo.SetReceivedFreeHint(5, GameMode.Normal)),
        new("GetSelectedEvent", "SelectedEvent", "int", GameMode.Normal, () => PrefInfo.GetSelectedEvent(),
            () => PrefInfo.SetSelectedEvent(GameMode.Event), 2L, GameMode.Event),
        // stars
        Int("GetTotalStarChapter", "TotalStar_Chapter_3_Normal", 0, () => PrefInfo.GetTotalStarChapter(3, GameMode.Normal),
            v => PrefInfo.SetTotalStarChapter(3, GameMode.Normal, v)),
        Int("GetTotalStar(level, mode)", "TotalStar_12_Normal", 0, () => PrefInfo.GetTotalStar(12, GameMode.Normal),
            v => PrefInfo.SetTotalStar(12, GameMode.Normal, v)),
        Int("GetTotalStar(mode)", "TotalStar_Challenge", 0, () => PrefInfo.GetTotalStar(GameMode.Challenge),
            v => PrefInfo.SetTotalStar(GameMode.Challenge, v)),
        Int("GetTotalStar()", "TotalStar", 0, PrefInfo.GetTotalStar, PrefInfo.SetTotalStar),
        // collections
        Flag("IsEffectUnlocked", "Effect_2", () => PrefInfo.IsEffectUnlocked(2), () => PrefInfo.SetEffectUnlocked(2)),
        Flag("IsCharacterUnlocked", "Character_2", () => PrefInfo.IsCharacterUnlocked(2), () => PrefInfo.SetCharacterUnlocked(2)),
        Flag("IsPetUnlocked", "Pet2", () => PrefInfo.IsPetUnlocked(2), () => PrefInfo.SetPetUnlocked(2)),
        Flag("IsItemCollected", "Item_2", () => PrefInfo.IsItemCollected(2), () => PrefInfo.SetItemCollected(2)),
        Flag("IsItemGroupCollected", "ItemGroup_2", () => PrefInfo.IsItemGroupCollected(2), () => PrefInfo.SetItemGroupCollected(2)),
        Int("GetEffectId", "Effect_Slice", 0, PrefInfo.GetEffectId, PrefInfo.SetEffectId),
        Int("GetCharacterId", "Selected_Character_", 0, PrefInfo.GetCharacterId, PrefInfo.SetCharacterId),
        Int("GetPetId", "Selected_Pet_", -1, PrefInfo.GetPetId, PrefInfo.SetPetId),
        Int("GetCharacterAdRemain", "CharacterAdRemain_ID_3", 9, () => PrefInfo.GetCharacterAdRemain(3, 9),
            v => PrefInfo.SetCharacterAdRemain(3, v)),
        Int("GetArchivementLevel", "Archivement_3_Level", 0, () => PrefInfo.GetArchivementLevel(3), v => PrefInfo.SetArchivementLevel(3, v)),
        Flag("GetDailyGiftClaimed", "DailyGift_Day4", () => PrefInfo.GetDailyGiftClaimed(4), () => PrefInfo.SetDailyGiftClaimed(4)),
        Flag("IsDailyDayUnlock", "Daily_Day_4", () => PrefInfo.IsDailyDayUnlock(4), () => PrefInfo.SetDailyDayUnlock(4)),
        // settings
        Int("GetLanguage", "Language_Key", 0, PrefInfo.GetLanguage, PrefInfo.SetLanguage, value: 2),
        Flag("GetRemindUpdate", "RemindUpdate_Version_3", () => PrefInfo.GetRemindUpdate(3), () => PrefInfo.SetRemindUpdate(3)),
        // dates
        Date("GetLastTimePlay", "Last_Time", new DateTime(1900, 1, 1), PrefInfo.GetLastTimePlay, t => PrefInfo.SetLastTimePlay(t)),
        Date("GetNextReadyTime", "Next_Level_Time", new DateTime(1900, 1, 1, 0, 3, 0), PrefInfo.GetNextReadyTime, t => PrefInfo.SetNextReadyTime(t)),
        Date("GetLastLevelTime", "Last_Level_Time", new DateTime(2020, 2, 2, 2, 2, 2), () => PrefInfo.GetLastLevelTime(new DateTime(2020, 2, 2, 2, 2, 2)),
            PrefInfo.SetLastLevelTime),
        Date("GetLastSpinTime", "Last_Spin_Time", new DateTime(2014, 1, 1), PrefInfo.GetLastSpinTime, PrefInfo.SetLastSpinTime, writesOnRead: true),
        Date("GetLastHeartTime", "Last_Heart_Time", FixedNow.UtcDateTime, PrefInfo.GetLastHeartTime, PrefInfo.SetLastHeartTime),
        Date("GetLastDailyReward", "Last_DailyReward_Time", new DateTime(2025, 6, 10), PrefInfo.GetLastDailyReward, PrefInfo.SetLastDailyReward),
        // level and chapter state
        Int("GetCurrentLevel", "CurrentLevel", 0, () => P1.GetCurrentLevel(), v => P1.SetCurrentLevel(v)),
        Int("GetStateLevel", "LevelState4", 0, () => P1.GetStateLevel(4), v => P1.SaveStateLevel(4, v), value: 2),
        Int("GetStar", "StarLevel3", 0, () => P1.GetStar(3), v => P1.SetStarOfLevel(3, v), value: 3),
        Int("GetLevelFinished", "LevelFinished", 0, () => P1.GetLevelFinished(), _ => P1.IncreaseLevelFinished(), stored: 1),
        Int("GetTotalSkipLevel", "TotalSkip", 0, () => P1.GetTotalSkipLevel(), v => P1.SetTotalSkipLevel(v)),
        Int("GetChapterState", "Chapter4", 1, () => P1.GetChapterState(4), _ => P1.SetChapterState(4), stored: 0),
        Int("GetSkin", "Skin2", 0, () => P1.GetSkin(2), _ => P1.SaveSkin(2), stored: 1),
        Int("GetCurrentSkin", "CurrentSkin", 0, () => P1.GetCurrentSkin(), v => PlayerPrefs.SetInt(PrefKeys.CurrentSkin, v)),
        Int("GetSound", "Sound", 1, () => P1.GetSound(), v => P1.SaveSound(v), value: 0),
        Int("GetSfx", "Sfx", 1, () => P1.GetSfx(), v => P1.SaveSfx(v), value: 0),
    ];

    /// <summary>
    /// ToDictionary throws on a repeated name. That happens while the class is being initialised,
    /// so one duplicate fails every test in it and not just its own case.
    /// </summary>
    static readonly Dictionary<string, KeyCase> ByName = All.ToDictionary(c => c.Name);

    /// <summary>
    /// Only the names go to xUnit, which shows them as the case titles; the delegates stay in the
    /// table.
    /// </summary>
    public static TheoryData<string> Names => new(All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Key_default_type_and_name_are_as_stored(string name)
    {
        // The name leads back to the full entry, since the theory receives nothing else.
        var c = ByName[name];
        // Has to come before the snapshot, because creating the object writes Skin0, which would
        // otherwise look like a write made by the getter. It also gives the entries that go
        // through P1 their object.
        CreatePrefInfo1();
        var before = Rows();

        // The default is read before anything is written under the key. SetLevelHint has no
        // getter, so for it only the row is checked.
        if (c.Get is not null) Assert.Equal(c.Default, c.Get());
        // All rows are compared, so a write under some other key is caught too. GetLastSpinTime is
        // excused because it stores its default on the first read.
        if (!c.WritesOnRead) Assert.Equal(before, Rows());

        c.Set();
        // Type and value are checked on the raw row, so a setter and getter that agree on a wrong
        // key or type still fail. For the event entry this fixes the number 2 behind
        // GameMode.Event, and for Total_Time a double in the row against a float in code; 2.5 is
        // exact in both.
        Assert.Equal((c.Type, c.Stored), Row(c.Key));
        // The getter runs a second time to show that it reads the stored value and not its
        // default.
        if (c.Get is not null) Assert.Equal(c.ReadBack, c.Get());
    }

    [Fact]
    public void Creating_the_level_state_object_owns_skin_zero()
    {
        // The row must be missing first, which proves that the constructor step below writes it
        // and not the fixture.
        Assert.Null(Row("Skin0"));
        CreatePrefInfo1();
        // Skin 0 is stored as owned on creation, while other skins read as 0 until they are saved.
        Assert.Equal(("int", (object)1L), Row("Skin0"));
        // Reading the property twice must not build a second object.
        Assert.Same(PrefInfo1.Instance, PrefInfo1.Instance);
        Assert.Equal(1, PrefInfo1.Instance.GetSkin(0));
    }
}
