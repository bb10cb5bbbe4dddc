
namespace Tumblo.Game.flow;

/// <summary>
/// The game flow controller. This file holds its constants and class-level values, which the store and
/// the catalogue need before any controller exists; the behaviour lives in the other part(s) of the class.
/// </summary>
public partial class Controller : MonoBehaviour
{
    /// <summary>The game flow controller of the scene, set when it is created.</summary>
    public static Controller Instance = null!;

    /// <summary>Levels per mode, indexed by <see cref="GameMode"/> value (only the first few name a mode in use).</summary>
    public static int[] totalLevelList = [120, 120, 160, 48, 32, 32, 32, 32, 32];

    /// <summary>Real seconds the game stands frozen when a level appears.</summary>
    public static float LEVEL_WAIT_TIME = 0.2f;

    /// <summary>Number of modes whose catalogue is built.</summary>
    public static int TOTAL_MODE = 1;

    /// <summary>Hours added to the base date of the store's next-ready time.</summary>
    public static double dailyWaitTime = 0.05;

    /// <summary>This build's version number, compared with the remotely advertised one.</summary>
    public static int versionCode = 1;

    /// <summary>Makes the store answer every level as unlocked and finished (a development switch).</summary>
    public static bool TEST_MODE = false;

    /// <summary>Chapters in the game; also the controller's <see cref="chapterTotal"/> at creation.</summary>
    public const int CHAPTER_TOTAL = 10;

    /// <summary>Levels per chapter: the chapter size every screen and rule counts in.</summary>
    public const int LEVELS_PER_CHAPTER = 12;

    /// <summary>The most stars a chapter can hold (three per level).</summary>
    public const int STARS_PER_CHAPTER = 3 * LEVELS_PER_CHAPTER;

    /// <summary>The first level of <paramref name="chapter"/> (chapters count from 1).</summary>
    public static int FirstLevelOf(int chapter) => LEVELS_PER_CHAPTER * (chapter - 1) + 1;

    /// <summary>Number of chapters, 10, set at creation.</summary>
    public int chapterTotal = CHAPTER_TOTAL;

    /// <summary>Test switch of the settings panel: rewarded actions without an advert, locked content enterable.</summary>
    public bool isTest;

    /// <summary>The live controller's chapter count, or the built-in one before a controller exists.</summary>
    public static int ChapterCount => Instance != null ? Instance.chapterTotal : CHAPTER_TOTAL;

    /// <summary>Levels of <paramref name="mode"/>.</summary>
    public static int GetTotalLevel(GameMode mode) => totalLevelList[(int)mode];

    public static int GetVersionCode() => versionCode;
}
