
namespace Tumblo.Game.storage;

/// <summary>
/// Progress through the level sequence, chapters, skins and the two sound switches. Every value goes
/// straight to the preferences store; nothing is cached.
/// </summary>
public class PrefInfo1 : MonoBehaviour
{
    public static PrefInfo1 Instance = null!;

    /// <summary>Raised by <see cref="SetChapterState"/> with the chapter number after it is stored: the chapter
    /// menu redraws its button for that chapter (if it has one) as unlocked.</summary>
    public static event Action<int>? ChapterOpened;

    protected override void Awake()
    {
        Instance = this;
        SaveSkin(0); // the default skin is always owned
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    // ---- progress ------------------------------------------------------------------------------------------

    /// <summary>The highest level won or skipped; the next level to offer is this plus 1.</summary>
    public int GetCurrentLevel()
    {
        var level = PlayerPrefs.GetInt("CurrentLevel", 0);
        if (level >= 0 && level <= Controller.GetTotalLevel(GameMode.Normal)) return level;
        if (!warnedLevel)
        {
            warnedLevel = true;
            Log.Line($"Progress: CurrentLevel {level} is outside the levels; read as 0.");
        }
        return 0;
    }

    bool warnedLevel;

    /// <summary>Progress only rises.</summary>
    public void SetCurrentLevel(int x)
    {
        if (x > GetCurrentLevel()) PlayerPrefs.SetInt("CurrentLevel", x);
    }

    /// <summary>0 untouched or lost, 1 skipped, 2 won.</summary>
    public int GetStateLevel(int level) => PlayerPrefs.GetInt("LevelState" + level, 0);

    /// <summary>A won level stays won; winning a skipped level takes one off the skip counter.</summary>
    public void SaveStateLevel(int level, int state)
    {
        var stored = GetStateLevel(level);
        if (stored == 2) return;
        if (state == 2 && stored == 1) SetTotalSkipLevel(-1);
        PlayerPrefs.SetInt("LevelState" + level, state);
    }

    /// <summary>Best stars of a level, 0 when it was never won.</summary>
    public int GetStar(int level) => PlayerPrefs.GetInt("StarLevel" + level, 0);

    /// <summary>Stores <paramref name="star"/> unless a greater value is stored (an equal one is written again).</summary>
    public void SetStarOfLevel(int level, int star)
    {
        var key = "StarLevel" + level;
        if (PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, 0) > star) return;
        PlayerPrefs.SetInt(key, star);
    }

    public void IncreaseLevelFinished() => PlayerPrefs.SetInt("LevelFinished", GetLevelFinished() + 1);
    public int GetLevelFinished() => PlayerPrefs.GetInt("LevelFinished", 0);

    /// <summary>Adds <paramref name="x"/> (may be negative) to the skip counter.</summary>
    public void SetTotalSkipLevel(int x) => PlayerPrefs.SetInt("TotalSkip", GetTotalSkipLevel() + x);
    public int GetTotalSkipLevel() => PlayerPrefs.GetInt("TotalSkip", 0);

    // ---- chapters ------------------------------------------------------------------------------------------

    /// <summary>0 open, 1 locked.</summary>
    public int GetChapterState(int x) => PlayerPrefs.GetInt("Chapter" + x, 1);

    /// <summary>Opens chapter <paramref name="x"/> and lets the chapter menu redraw it.</summary>
    public void SetChapterState(int x)
    {
        PlayerPrefs.SetInt("Chapter" + x, 0);
        ChapterOpened?.Invoke(x);
    }

    /// <summary>Start-up normalisation: chapter 1 open, unknown states locked, and the chapter after the last
    /// completed one open.</summary>
    public void InitChapterState()
    {
        PlayerPrefs.SetInt("Chapter" + 1, 0);
        for (var c = 2; c <= Controller.ChapterCount; c++)
        {
            var state = GetChapterState(c);
            if (state != 0 && state != 1) PlayerPrefs.SetInt("Chapter" + c, 1);
        }
        var progress = GetCurrentLevel();
        if (progress % Controller.LEVELS_PER_CHAPTER == 0)
            PlayerPrefs.SetInt("Chapter" + (progress / Controller.LEVELS_PER_CHAPTER + 1), 0);
    }

    // ---- skins and sound -----------------------------------------------------------------------------------

    public void SaveSkin(int x) => PlayerPrefs.SetInt("Skin" + x, 1);
    public int GetSkin(int x) => PlayerPrefs.GetInt("Skin" + x, 0);
    public int GetCurrentSkin() => PlayerPrefs.GetInt("CurrentSkin", 0);

    /// <summary>Music switch: 1 on, 0 off; the value is the music volume.</summary>
    public void SaveSound(int x) => PlayerPrefs.SetInt("Sound", x);
    public int GetSound() => PlayerPrefs.GetInt("Sound", 1);

    /// <summary>Effects switch: 1 on, 0 off; the value is the effects volume.</summary>
    public void SaveSfx(int x) => PlayerPrefs.SetInt("Sfx", x);
    public int GetSfx() => PlayerPrefs.GetInt("Sfx", 1);
}
