
namespace Tumblo.Game.scene;

/// <summary>What the executable hands the game at start-up: the opened store, the settings and the content folder.</summary>
public sealed record GameServices(PreferencesStore Store, Settings Settings, string ContentFolder, string DataFolder, string? LevelsFolder = null)
{
    /// <summary>Where the level files are read from: the chosen folder, else the content's own.</summary>
    public string Levels => LevelsFolder ?? Path.Combine(ContentFolder, "levels");
}

/// <summary>
/// Read-outs and actions that headless drivers (`tumblo drive`, tests, the level checker) need from the game.
/// The game's managers fill them in as they come up; a driver never reaches into game classes itself.
/// </summary>
public static class DriveHooks
{
    /// <summary>Name of the screen in front, or null before the game flow exists.</summary>
    public static Func<string?> ScreenName { get; set; } = () => null;
    /// <summary>Level being played or last chosen (0 when none).</summary>
    public static Func<int> CurrentLevel { get; set; } = () => 0;
    /// <summary>Coins the player has.</summary>
    public static Func<int?> Coins { get; set; } = () => null;
    /// <summary>Starts level N as a level button would (a locked level is refused unless forced); answers an
    /// error text or null on success.</summary>
    public static Func<int, bool, string?> StartLevel { get; set; } = (_, _) => "levels are not available yet";
    /// <summary>Converts a horizontal world-unit distance to window pixels for `drop` and `drag`.</summary>
    public static Func<float, float> WorldToPixelsX { get; set; } = dx => dx * (960f / (2 * 9.6f));
    /// <summary>Where in window pixels a press on the play field starts.</summary>
    public static Func<System.Numerics.Vector2> PlayFieldPressPoint { get; set; } = () => new(270f, 150f);
    /// <summary>Converts a world point to window pixels for `swipe` and a solution's cut steps.</summary>
    public static Func<System.Numerics.Vector2, System.Numerics.Vector2> WorldToScreen { get; set; } = DefaultWorldToScreen;

    static System.Numerics.Vector2 DefaultWorldToScreen(System.Numerics.Vector2 w) => new(270f + w.X * 50f, 480f - w.Y * 50f);

    public static void Reset()
    {
        ScreenName = () => null;
        CurrentLevel = () => 0;
        Coins = () => null;
        StartLevel = (_, _) => "levels are not available yet";
        WorldToPixelsX = dx => dx * (960f / (2 * 9.6f));
        PlayFieldPressPoint = () => new(270f, 150f);
        WorldToScreen = DefaultWorldToScreen;
    }
}
