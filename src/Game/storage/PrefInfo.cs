/*
 * Gives typed, static access to the player's saved counters, level states, unlocks and options,
 * each under a text key in the PlayerPrefs store. Nothing is cached, so a value set here is seen
 * by the next get. Yes/no facts pass through Mark and IsSet, while a level's four flags travel
 * together as one short text under the key StatsKey builds. The static accessors need no
 * component, but those that reach the store throw unless a preferences store was registered with
 * the current engine first. Keys are the save format: changing one makes existing saves read as
 * defaults.
 */
using System.Globalization;

namespace Tumblo.Game.storage;

/// <summary>
/// Class-level accessors for most of the game's preference keys. Every call reads or writes the store at
/// once; a missing key answers the default the operation names, and reads never write unless noted.
/// </summary>
public partial class PrefInfo : MonoBehaviour
{
    /// <summary>
    /// Null before Awake or GetInstance has run and again after the holder is destroyed, although
    /// the type does not show it.
    /// </summary>
    public static PrefInfo Instance = null!;

    /// <summary>
    /// The component that awakes last takes the field; an earlier one is left alive but no longer
    /// referenced here.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the field: if B awoke after A, destroying A leaves B in
        // place.
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary><see cref="Instance"/>, first creating a bare one when the scene has none.</summary>
    public static PrefInfo GetInstance()
    {
        // The result is assigned here too, so Instance is set whether or not Awake has run when
        // AddComponent returns.
        if (Instance == null) Instance = new GameObject("PrefInfo").AddComponent<PrefInfo>();
        return Instance;
    }

    // ---- coins and counters -------------------------------------------------------------------------------

    /// <summary>The coins; a negative stored count (a damaged store) reads as 0.</summary>
    public static int GetCoin() => Math.Max(0, PlayerPrefs.GetInt("Coin", 0));
    /// <summary>
    /// Spending is not refused when the coins fall short: with 30 coins, AddCoin(-50) clamps -20 to
    /// 0 and stores that, so a caller must compare the price with GetCoin first.
    /// </summary>
    public static void SetCoin(int coin) => PlayerPrefs.SetInt("Coin", Math.Max(0, coin));
    /// <summary>Adds (or with a negative amount takes) coins; the count saturates instead of wrapping round.</summary>
    public static void AddCoin(int amount) => SetCoin((int)Math.Clamp((long)GetCoin() + amount, 0, int.MaxValue));

    public static int GetTotalPlayTime() => PlayerPrefs.GetInt("Total_PlayTime", 0);
    public static void SetTotalPlayTime(int total) => PlayerPrefs.SetInt("Total_PlayTime", total);

    public static int GetTotalCut() => PlayerPrefs.GetInt("Total_Cut_All", 0);
    public static void SetTotalCut(int totalCut) => PlayerPrefs.SetInt("Total_Cut_All", totalCut);
    /// <summary>
    /// A missing key counts as 0, so the first cut stores 1.
    /// </summary>
    public static void AddCut() => PlayerPrefs.SetInt("Total_Cut_All", GetTotalCut() + 1);

    /// <summary>
    /// SetRewardAdCount builds on this value: with 4 stored, passing 0 stores 5, so 0 raises the
    /// counter rather than resetting it.
    /// </summary>
    public static int GetRewardAdCount() => PlayerPrefs.GetInt("AdCount", 0);

    /// <summary>0 adds one to the stored count; any other count is stored as it is.</summary>
    public static void SetRewardAdCount(int count) =>
        PlayerPrefs.SetInt("AdCount", count == 0 ? GetRewardAdCount() + 1 : count);

    public static int GetGiftProgress() => PlayerPrefs.GetInt("Gift_Progress", 0);
    public static void SetGiftProgress(int progress) => PlayerPrefs.SetInt("Gift_Progress", progress);

    /// <summary>
    /// A float under its own key, independent of the whole number in Total_PlayTime.
    /// </summary>
    public static float GetTotalTime() => PlayerPrefs.GetFloat("Total_Time", 0f);
    public static void SetTotalTime(float total) => PlayerPrefs.SetFloat("Total_Time", total);

    public static int GetUpgradeByAdTotal() => PlayerPrefs.GetInt("UpgradeLiveAdTotal", 0);
    public static void SetUpgradeByAdTotal(int total) => PlayerPrefs.SetInt("UpgradeLiveAdTotal", total);

    public static int GetCoolDownTime() => PlayerPrefs.GetInt("CoolDownTime", 300);
    public static void SetCoolDownTime(int time) => PlayerPrefs.SetInt("CoolDownTime", time);

    public static int GetTotalHeartSpent() => PlayerPrefs.GetInt("TotalHeartSpent", 0);
    public static void SetTotalHeartSpent(int t) => PlayerPrefs.SetInt("TotalHeartSpent", t);

    /// <summary>
    /// Stored independently of GetHeartMax, and SetHeartFree does not hold it to that limit. Both
    /// answer 50 on a fresh store, so changing one default alone makes them differ there.
    /// </summary>
    public static int GetHeartFree() => PlayerPrefs.GetInt("HeartFree", 50);
    public static void SetHeartFree(int heart) => PlayerPrefs.SetInt("HeartFree", heart);

    public static int GetHeartMax() => PlayerPrefs.GetInt("HeartMax", 50);
    public static void SetHeartMax(int heart) => PlayerPrefs.SetInt("HeartMax", heart);

    /// <summary>
    /// A plain number, separate from the date that GetLastHeartTime reads under Last_Heart_Time.
    /// </summary>
    public static int GetLastTimeHeartWait() => PlayerPrefs.GetInt("LastTimeHeart", 0);
    public static void SetLastTimeHeartWait(int time) => PlayerPrefs.SetInt("LastTimeHeart", time);

    /// <summary>
    /// The 1 is answered only while the key is missing; a stored 0 stays 0, so a used-up hint does
    /// not come back.
    /// </summary>
    public static int GetTotalHint() => PlayerPrefs.GetInt("TotalHint", 1);
    public static void SetTotalHint(int total) => PlayerPrefs.SetInt("TotalHint", total);

    /// <summary>The skip counter read with this class's default of 1 (the level state's own reader defaults to 0).</summary>
    public static int GetTotalSkip() => PlayerPrefs.GetInt("TotalSkip", 1);
    public static void SetTotalSkip(int total) => PlayerPrefs.SetInt("TotalSkip", total);

    public static int GetShowAdDelay() => PlayerPrefs.GetInt("Show_Ad_Delay", 30);
    public static void SetShowAdDelay(int delay) => PlayerPrefs.SetInt("Show_Ad_Delay", delay);

    public static int GetDayDailyChallenge() => PlayerPrefs.GetInt("Day_DailyChallenge", 1);
    public static void SetDayDailyChallenge(int day) => PlayerPrefs.SetInt("Day_DailyChallenge", day);

    public static int GetHardestModePhase() => PlayerPrefs.GetInt("Hardest_Mode_Phase", 0);
    public static void SetHardestModePhase(int phase) => PlayerPrefs.SetInt("Hardest_Mode_Phase", phase);

    public static bool IsHardestModeUnlocked(int id) => false;

    // ---- levels --------------------------------------------------------------------------------------------

    public static int GetSelectedLevel(GameMode mode) => PlayerPrefs.GetInt("Selected_" + mode + "_Level", 1);
    /// <summary>
    /// The mode enters the key by its enum name, as in Selected_Normal_Level, so renaming a
    /// GameMode member would cut off the values saved under the old name.
    /// </summary>
    public static void SetSelectedLevel(int level, GameMode mode) => PlayerPrefs.SetInt("Selected_" + mode + "_Level", level);

    /// <summary>
    /// The normal mode starts with one level open and other modes with none, which
    /// GetTotalFinishedLevel handles as its zero case.
    /// </summary>
    public static int GetTotalUnlockedLevel(GameMode mode) =>
        PlayerPrefs.GetInt("TotalUnlockedLevel_" + mode, mode == GameMode.Normal ? 1 : 0);

    /// <summary>
    /// Writes the count only; the flags of the newly opened level need their own SetLevelStats
    /// call.
    /// </summary>
    public static void SetTotalUnlockedLevel(int total, GameMode mode) => PlayerPrefs.SetInt("TotalUnlockedLevel_" + mode, total);

    /// <summary>Unlocked levels that count as done: the last unlocked one counts once it is finished or skipped.
    /// Throws <see cref="PreferenceFormatException"/> when that level's statistics text is broken.</summary>
    public static int GetTotalFinishedLevel(GameMode mode)
    {
        var unlocked = GetTotalUnlockedLevel(mode);
        // Without this return, level 0 would be looked up outside TEST_MODE, read as "0000", and
        // give -1.
        if (unlocked == 0) return 0;
        // Only the last unlocked level is examined; those before it are taken as done. For level 1
        // of the normal mode this read may write the missing key.
        var stats = GetLevelStats(unlocked, mode);
        if (stats.isFinished) return unlocked;
        // With 7 levels unlocked, "1010" (skipped) gives 7 and "1000" gives 6.
        return stats.isSkipped ? unlocked : unlocked - 1;
    }

    /// <summary>
    /// Shared by the reader and the writer so that their keys cannot drift apart, for example
    /// LEVEL_12_Normal_STATS.
    /// </summary>
    static string StatsKey(int level, GameMode mode) => string.Format(CultureInfo.InvariantCulture, "LEVEL_{0}_{1}_STATS", level, mode);

    /// <summary>The four statistics flags of a level. The first level of the normal mode is unlocked from the
    /// start, so its missing key is written as "1000" on the first read. Throws
    /// <see cref="PreferenceFormatException"/> (store untouched) when the stored text is shorter than four characters.</summary>
    public static (bool isUnlocked, bool isFinished, bool isSkipped, bool isFullyFinished) GetLevelStats(int level, GameMode mode)
    {
        // Answers before the store is touched, so in this mode no first-read write happens and
        // every unlocked level counts as finished.
        if (Controller.TEST_MODE) return (true, true, false, true);
        var key = StatsKey(level, mode);
        // The HasKey test keeps this to the first read; without it, progress on level 1 would be
        // overwritten each time.
        if (level == 1 && mode == GameMode.Normal && !PlayerPrefs.HasKey(key))
            SetLevelStats(level, mode, true, false, false, false);
        // Any other level without a key reads as locked, and nothing is written for it.
        var text = PlayerPrefs.GetString(key, "0000");
        // Guards the four index reads below. A longer text passes, and its extra characters are
        // ignored.
        if (text.Length < 4) throw PreferenceFormatException.Logged(key, text, "a level statistics text of four flags");
        // The positions must match the order SetLevelStats writes. Any character but '0' counts as
        // set.
        return (text[0] != '0', text[1] != '0', text[2] != '0', text[3] != '0');
    }

    /// <summary>
    /// Replaces all four flags at once, so to change one, pass the other three as GetLevelStats
    /// returned them. Unlocked and finished alone are stored as "1100".
    /// </summary>
    public static void SetLevelStats(int level, GameMode mode, bool isUnlocked, bool isFinished, bool isSkipped, bool isFullyFinished) =>
        PlayerPrefs.SetString(StatsKey(level, mode), string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}",
            isUnlocked ? 1 : 0, isFinished ? 1 : 0, isSkipped ? 1 : 0, isFullyFinished ? 1 : 0));

    /// <summary>
    /// Reads the separate Finish_ flag, not the second character of the statistics text;
    /// SetLevelStats does not change this answer.
    /// </summary>
    public static bool IsThisLevelFinished(int level, GameMode mode)
    {
        if (Controller.TEST_MODE) return true;
        // Lets a check on the level before level 1 succeed in the normal mode. Level 0 of another
        // mode still depends on its flag.
        if (level == 0 && mode == GameMode.Normal) return true;
        return IsSet("Finish_" + mode + "_Level" + level);
    }

    /// <summary>
    /// Leaves the statistics text alone, so GetTotalFinishedLevel does not move until SetLevelStats
    /// is called as well.
    /// </summary>
    public static void SetLevelFinished(int level, GameMode mode) => Mark("Finish_" + mode + "_Level" + level);

    public static void SetLevelHint(int level, GameMode mode) => Mark("Hint_" + mode + "_Level" + level);

    /// <summary>
    /// -1 means no index is stored, which keeps it apart from a stored index 0.
    /// </summary>
    public static int GetLevelSingleHint(int level, GameMode mode) => PlayerPrefs.GetInt("Multiple_Hint_" + mode + "_Level" + level, -1);

    /// <summary>
    /// Hands the index back so a caller can store and use it in one expression.
    /// </summary>
    public static int SetLevelSingleHint(int level, GameMode mode, int index)
    {
        PlayerPrefs.SetInt("Multiple_Hint_" + mode + "_Level" + level, index);
        return index;
    }

    public static bool GetReceivedFreeHint(int level, GameMode mode) => IsSet("Did_Received_FreeHint_Level" + level + "_" + mode);
    public static void SetReceivedFreeHint(int level, GameMode mode) => Mark("Did_Received_FreeHint_Level" + level + "_" + mode);

    /// <summary>
    /// Stored by number, unlike the level keys, so reordering GameMode would change what a saved
    /// choice means. The cast does not check that the number names a mode.
    /// </summary>
    public static GameMode GetSelectedEvent() => (GameMode)PlayerPrefs.GetInt("SelectedEvent", 0);
    public static void SetSelectedEvent(GameMode mode) => PlayerPrefs.SetInt("SelectedEvent", (int)mode);

    // ---- stars ---------------------------------------------------------------------------------------------

    public static int GetTotalStarChapter(int chapter, GameMode mode) => PlayerPrefs.GetInt("TotalStar_Chapter_" + chapter + "_" + mode, 0);
    /// <summary>
    /// Level, chapter, mode and overall stars are four separate stored figures; setting one updates
    /// none of the others, so the caller keeps them in step.
    /// </summary>
    public static void SetTotalStarChapter(int chapter, GameMode mode, int total) => PlayerPrefs.SetInt("TotalStar_Chapter_" + chapter + "_" + mode, total);

    /// <summary>
    /// The overloads differ by key: TotalStar_5_Normal for a level, TotalStar_Normal for a mode and
    /// TotalStar for the whole game.
    /// </summary>
    public static int GetTotalStar(int level, GameMode mode) => PlayerPrefs.GetInt("TotalStar_" + level + "_" + mode, 0);
    public static void SetTotalStar(int level, GameMode mode, int total) => PlayerPrefs.SetInt("TotalStar_" + level + "_" + mode, total);

    public static int GetTotalStar(GameMode mode) => PlayerPrefs.GetInt("TotalStar_" + mode, 0);
    public static void SetTotalStar(GameMode mode, int total) => PlayerPrefs.SetInt("TotalStar_" + mode, total);

    public static int GetTotalStar() => PlayerPrefs.GetInt("TotalStar", 0);
    public static void SetTotalStar(int total) => PlayerPrefs.SetInt("TotalStar", total);

    // ---- collections ---------------------------------------------------------------------------------------

    /// <summary>Effect 0 is always unlocked, without a read.</summary>
    public static bool IsEffectUnlocked(int id) => id == 0 || IsSet("Effect_" + id);
    public static void SetEffectUnlocked(int id) => Mark("Effect_" + id);

    /// <summary>Character 0 is always unlocked, without a read.</summary>
    public static bool IsCharacterUnlocked(int id) => id == 0 || IsSet("Character_" + id);
    public static void SetCharacterUnlocked(int id) => Mark("Character_" + id);

    /// <summary>
    /// Pet 0 needs its flag like any other pet, unlike effect 0 and character 0.
    /// </summary>
    public static bool IsPetUnlocked(int id) => IsSet("Pet" + id);
    public static void SetPetUnlocked(int id) => Mark("Pet" + id);

    public static bool IsItemCollected(int id) => IsSet("Item_" + id);
    public static void SetItemCollected(int id) => Mark("Item_" + id);

    public static bool IsItemGroupCollected(int id) => IsSet("ItemGroup_" + id);
    public static void SetItemGroupCollected(int id) => Mark("ItemGroup_" + id);

    /// <summary>
    /// Cannot clash with the unlock flags, whose keys end in a number after "Effect_".
    /// </summary>
    public static int GetEffectId() => PlayerPrefs.GetInt("Effect_Slice", 0);
    public static void SetEffectId(int id) => PlayerPrefs.SetInt("Effect_Slice", id);

    /// <summary>
    /// The default is character 0, which needs no unlocking, so a fresh store has a usable choice.
    /// </summary>
    public static int GetCharacterId() => PlayerPrefs.GetInt("Selected_Character_", 0);
    /// <summary>
    /// Does not check that the character is unlocked; the caller must.
    /// </summary>
    public static void SetCharacterId(int id) => PlayerPrefs.SetInt("Selected_Character_", id);

    /// <summary>
    /// A missing key answers -1, which is distinct from pet 0.
    /// </summary>
    public static int GetPetId() => PlayerPrefs.GetInt("Selected_Pet_", -1);
    public static void SetPetId(int id) => PlayerPrefs.SetInt("Selected_Pet_", id);

    /// <summary>
    /// The default is not stored, so until the first set each caller's own figure is what comes
    /// back.
    /// </summary>
    public static int GetCharacterAdRemain(int id, int defaultValue) => PlayerPrefs.GetInt("CharacterAdRemain_ID_" + id, defaultValue);
    public static void SetCharacterAdRemain(int id, int value) => PlayerPrefs.SetInt("CharacterAdRemain_ID_" + id, value);

    /// <summary>
    /// SetArchivementLevel raises this by one when given 0: a stored 2 becomes 3. The key's
    /// spelling is part of the save.
    /// </summary>
    public static int GetArchivementLevel(int id) => PlayerPrefs.GetInt("Archivement_" + id + "_Level", 0);

    /// <summary>0 adds one to the stored level; any other level is stored as it is.</summary>
    public static void SetArchivementLevel(int id, int level) =>
        PlayerPrefs.SetInt("Archivement_" + id + "_Level", level == 0 ? GetArchivementLevel(id) + 1 : level);

    public static bool GetDailyGiftClaimed(int day) => IsSet("DailyGift_Day" + day);
    public static void SetDailyGiftClaimed(int day) => Mark("DailyGift_Day" + day);

    /// <summary>
    /// Independent of the claimed gift for the same day, which is kept under DailyGift_Day.
    /// </summary>
    public static bool IsDailyDayUnlock(int day) => IsSet("Daily_Day_" + day);
    public static void SetDailyDayUnlock(int day) => Mark("Daily_Day_" + day);

    // ---- settings ------------------------------------------------------------------------------------------

    public static int GetLanguage() => PlayerPrefs.GetInt("Language_Key", 0);
    /// <summary>
    /// Both overloads end here; the enumeration one converts first and throws OverflowException if
    /// the value does not fit an int.
    /// </summary>
    public static void SetLanguage(int key) => PlayerPrefs.SetInt("Language_Key", key);

    /// <summary>Stores a language enumeration value by its number.</summary>
    public static void SetLanguage<TLanguage>(TLanguage key) where TLanguage : struct, Enum =>
        SetLanguage(Convert.ToInt32(key, CultureInfo.InvariantCulture));

    /// <summary>
    /// Kept per version code, so a new code reads false until it is marked.
    /// </summary>
    public static bool GetRemindUpdate(int code) => IsSet("RemindUpdate_Version_" + code);
    public static void SetRemindUpdate(int code) => Mark("RemindUpdate_Version_" + code);

    // ---- flags ---------------------------------------------------------------------------------------------

    /// <summary>A flag is set only when it holds exactly 1.</summary>
    static bool IsSet(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    /// <summary>
    /// Writes the exact 1 that IsSet looks for. No method here clears a flag; that takes
    /// PlayerPrefs directly.
    /// </summary>
    static void Mark(string key) => PlayerPrefs.SetInt(key, 1);
}
