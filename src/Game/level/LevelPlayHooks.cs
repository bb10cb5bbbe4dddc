
namespace Tumblo.Game.level;

/// <summary>
/// Where level play meets the parts of the game that come with other subsystems (panels, HUD, sounds, the
/// stickman, the home screen's water colour). Each has a working default so a level plays headless on its
/// own; the shell replaces them when its objects exist. Set them when the scene is built.
/// </summary>
public static class LevelPlayHooks
{
    /// <summary>The game flow's level entry (Controller.ActiveGame). Default: show the level controller and prepare the game.</summary>
    public static Action<LevelData>? ActiveGame;

    /// <summary>A level that was asked to start and cannot (level number, reason): the game flow tells the player
    /// and keeps a working screen in front. Default: the refusal is only logged.</summary>
    public static Action<int, string>? LevelRefused;

    /// <summary>The game flow's PrepareGame (Controller.PrepareGame). Default: Clean then SetUp of the level controller.</summary>
    public static Action<LevelData>? PrepareGame;

    /// <summary>Opens the third-star offer for a win with fewer than 3 stars; it must call
    /// <see cref="GameController.DisplayWinGame"/> when it closes. Default: straight to the win panel.</summary>
    public static Action<GameController, int>? ThirdStarOffer;

    /// <summary>Opens the win panel (after the store is updated). Default: logs.</summary>
    public static Action<GameController>? WinPanel;

    /// <summary>Opens the game-over panel. Default: logs.</summary>
    public static Action<GameController>? GameOverPanel;

    /// <summary>The interstitial step shared by the win and game-over paths; default: none.</summary>
    public static Action? InterstitialStep;

    /// <summary>The top bar: hidden when the next level is prepared; its menu variant shown when a level is cleared.</summary>
    public static Action? HideTop;
    public static Action? ShowTopMenu;

    /// <summary>Leaving the level for home (the pause panel's MoveToHome); default: stop, reset and hide the level.</summary>
    public static Action? MoveToHome;

    /// <summary>The game flow's PrepareMenu (the level menu).</summary>
    public static Action<bool>? PrepareMenu;

    /// <summary>Half the visible width of the play field; default: the frame's measured screen size.</summary>
    public static Func<float>? PlayFieldHalfWidth;

    /// <summary>The HUD: filled at SetUp, cleaned at Clean, the icon of a released piece faded.</summary>
    public static Action<LevelData>? HudSetUp;
    public static Action? HudClean;
    public static Action? HudHide;
    public static Action<int>? HudPieceReleased;

    /// <summary>Plays a sound effect by its manager's name ("BreakGlass", "ObjVGlass", ...).</summary>
    public static Action<string> Sfx = DefaultSfx;

    /// <summary>Stops every sound effect (the win's cheer does this).</summary>
    public static Action StopSfx = DefaultStopSfx;

    /// <summary>The music channel's volume (read, write): SetUp turns a playing music down to 0.5.</summary>
    public static Func<float> MusicVolume = DefaultMusicVolume;
    public static Action<float> SetMusicVolume = DefaultSetMusicVolume;

    /// <summary>Sets the shared liquid colour for a level (the home screen's palette index).</summary>
    public static Action<int> SetWaterColor = _ => { };

    /// <summary>Cancels every scheduled play reminder (after the very last level is won).</summary>
    public static Action CancelReminders = () => { };

    /// <summary>The small balls bursting from a piece that hits a spike, at a world position.</summary>
    public static Action<System.Numerics.Vector3> BallMini = _ => { };

    /// <summary>Finds the stickman's reaction controllers (two kinds) on the stickman object.</summary>
    public static Func<GameObject, Component?> FindStickAnim = _ => null;
    public static Func<GameObject, Component?> FindStickAnim2 = _ => null;

    /// <summary>Starts the stickman's cheer on a win (the controller found above).</summary>
    public static Action<Component> StickCheer = _ => { };

    /// <summary>Builds the level's stickman into its slot (inactive template). Default: a plain marker object.</summary>
    public static Func<Transform, StickManSpec, GameObject> BuildStickMan = DefaultStickMan;

    static GameObject DefaultStickMan(Transform slot, StickManSpec slotSpec)
    {
        var go = new GameObject("StickMan", slot);
        go.transform.localPosition = new System.Numerics.Vector3(slotSpec.position, 0);
        return go;
    }

    /// <summary>Called after a level's template is built (later objects can add to it).</summary>
    public static Action<LevelMap, LevelFile>? TemplateBuilt;

    /// <summary>Told when a win is ready for its panels: level, stars, pieces left.</summary>
    public static event Action<int, int, int>? Won;

    /// <summary>Told when an attempt is lost: level.</summary>
    public static event Action<int>? Lost;

    internal static void RaiseWon(int level, int star, int remain)
    {
        Log.Line($"Win level {level}: {star} star(s), {remain} piece(s) left");
        Won?.Invoke(level, star, remain);
    }

    internal static void RaiseLost(int level) => Lost?.Invoke(level);

    static void DefaultSfx(string name)
    {
        var s = SoundManager.Instance;
        if (s == null) return;
        switch (name)
        {
            case "BreakGlass": s.BreakGlass(); break;
            case "ObjVGlass": s.ObjVGlass(); break;
            case "BallVBall": s.BallVBall(); break;
            case "Balloon": s.Balloon(); break;
            case "BallCollisionSfx": s.BallCollisionSfx(); break;
            case "BallExplose": s.BallExplose(); break;
            case "Cut": s.Cut(); break;
        }
    }

    static void DefaultStopSfx() => SoundManager.Instance?.StopSFX();
    static float DefaultMusicVolume() => SoundManager.Instance?.sound?.volume ?? 0f;

    static void DefaultSetMusicVolume(float v)
    {
        if (SoundManager.Instance?.sound is { } music) music.volume = v;
    }

    /// <summary>Back to the defaults (a fresh scene).</summary>
    public static void Reset()
    {
        ActiveGame = PrepareGame = null;
        LevelRefused = null;
        ThirdStarOffer = null;
        WinPanel = GameOverPanel = null;
        InterstitialStep = null;
        HudSetUp = null;
        HudClean = null;
        HudHide = null;
        HideTop = ShowTopMenu = MoveToHome = null;
        PrepareMenu = null;
        PlayFieldHalfWidth = null;
        BuildStickMan = DefaultStickMan;
        HudPieceReleased = null;
        Sfx = DefaultSfx;
        StopSfx = DefaultStopSfx;
        MusicVolume = DefaultMusicVolume;
        SetMusicVolume = DefaultSetMusicVolume;
        SetWaterColor = _ => { };
        CancelReminders = () => { };
        BallMini = _ => { };
        FindStickAnim = _ => null;
        FindStickAnim2 = _ => null;
        StickCheer = _ => { };
        TemplateBuilt = null;
        Won = null;
        Lost = null;
    }
}
