using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// Where level play meets the rest of the game, one instance per engine (<see cref="Of"/>): the parts that come
/// with other subsystems (panels, HUD, sounds, the stickman, the home screen's water colour), and the read-outs
/// and actions headless drivers need (`tumblo drive`, tests, the level checker) — a driver never reaches into
/// game classes itself. Each member has a working default, so a level plays headless on its own; the shell
/// replaces them when its objects exist, as the scene is built. A fresh engine starts from the defaults.
/// </summary>
public sealed class LevelPlayHooks
{
    /// <summary>The hooks of <paramref name="engine"/>, made with the defaults on first use.</summary>
    public static LevelPlayHooks Of(GameEngine engine) => engine.GetOrCreateService(static _ => new LevelPlayHooks());

    /// <summary>The hooks of the engine being built or stepped.</summary>
    public static LevelPlayHooks Current => Of(GameEngine.Current);

    // ---- the game flow ----

    /// <summary>The game flow's level entry (Controller.ActiveGame). Default: show the level controller and prepare the game.</summary>
    public Action<LevelData>? ActiveGame;

    /// <summary>A level that was asked to start and cannot (level number, reason): the game flow tells the player
    /// and keeps a working screen in front. Default: the refusal is only logged.</summary>
    public Action<int, string>? LevelRefused;

    /// <summary>The game flow's PrepareGame (Controller.PrepareGame). Default: Clean then SetUp of the level controller.</summary>
    public Action<LevelData>? PrepareGame;

    /// <summary>Opens the third-star offer for a win with fewer than 3 stars; it must call
    /// <see cref="GameController.DisplayWinGame"/> when it closes. Default: straight to the win panel.</summary>
    public Action<GameController, int>? ThirdStarOffer;

    /// <summary>Opens the win panel (after the store is updated). Default: logs.</summary>
    public Action<GameController>? WinPanel;

    /// <summary>Opens the game-over panel. Default: logs.</summary>
    public Action<GameController>? GameOverPanel;

    /// <summary>The interstitial step shared by the win and game-over paths; default: none.</summary>
    public Action? InterstitialStep;

    /// <summary>The top bar's menu variant, shown when a level is cleared.</summary>
    public Action? ShowTopMenu;

    /// <summary>Leaving the level for home (the pause panel's MoveToHome); default: stop, reset and hide the level.</summary>
    public Action? MoveToHome;

    /// <summary>The game flow's PrepareMenu (the level menu).</summary>
    public Action<bool>? PrepareMenu;

    /// <summary>Window pixels at the bottom covered by something drawn over the field (the advert banner); the
    /// stage is laid out above them. Default: none.</summary>
    public Func<float> BottomInset = () => 0f;

    // ---- the HUD ----

    /// <summary>The HUD: filled at SetUp, cleaned at Clean, hidden, the icon of a released piece faded.</summary>
    public Action<LevelData>? HudSetUp;
    public Action? HudClean;
    public Action? HudHide;
    public Action<int>? HudPieceReleased;

    // ---- sound, effects, the stickman ----

    /// <summary>Plays a sound effect by its manager's name ("BreakGlass", "ObjVGlass", ...).</summary>
    public Action<string> Sfx = DefaultSfx;

    /// <summary>Stops every sound effect (the win's cheer does this).</summary>
    public Action StopSfx = DefaultStopSfx;

    /// <summary>The music channel's volume (read, write): SetUp turns a playing music down to 0.5.</summary>
    public Func<float> MusicVolume = DefaultMusicVolume;
    public Action<float> SetMusicVolume = DefaultSetMusicVolume;

    /// <summary>Sets the shared liquid colour for a level (the home screen's palette index).</summary>
    public Action<int> SetWaterColor = _ => { };

    /// <summary>Cancels every scheduled play reminder (after the very last level is won); the reminders set it.</summary>
    public Action CancelReminders = () => { };

    /// <summary>The small balls bursting from a piece that hits a spike, at a world position.</summary>
    public Action<Vector3> BallMini = p => effects.EffectController.Instance?.BallMini(p);

    /// <summary>Finds the stickman's reaction controllers (two kinds) on the stickman object.</summary>
    public Func<GameObject, Component?> FindStickAnim = go => go.GetComponent<character.StickAnimController>();
    public Func<GameObject, Component?> FindStickAnim2 = go => go.GetComponent<character.StickAnimController2>();

    /// <summary>Starts the stickman's reaction on a win (the controller found above).</summary>
    public Action<Component> StickCheer = DefaultStickCheer;

    /// <summary>Builds the level's stickman into its slot (inactive template).</summary>
    public Func<Transform, StickManSlot, GameObject> BuildStickMan = character.StickMan.Build;

    // ---- outcomes ----

    /// <summary>Told when a win is ready for its panels: level, stars, pieces left.</summary>
    public event Action<int, int, int>? Won;

    /// <summary>Told when an attempt is lost: level.</summary>
    public event Action<int>? Lost;

    internal void RaiseWon(int level, int star, int remain)
    {
        Log.Line($"Win level {level}: {star} star(s), {remain} piece(s) left");
        Won?.Invoke(level, star, remain);
    }

    internal void RaiseLost(int level) => Lost?.Invoke(level);

    // ---- drivers ----

    /// <summary>Name of the screen in front, or null before the game flow exists.</summary>
    public Func<string?> ScreenName = () => null;
    /// <summary>Level being played or last chosen (0 when none).</summary>
    public Func<int> CurrentLevel = () => 0;
    /// <summary>Coins the player has.</summary>
    public Func<int?> Coins = () => null;
    /// <summary>Starts level N as a level button would (a locked level is refused unless forced); answers an
    /// error text or null on success.</summary>
    public Func<int, bool, string?> StartLevel = (_, _) => "levels are not available yet";
    /// <summary>Converts a horizontal world-unit distance to window pixels for `drop` and `drag`.</summary>
    public Func<float, float> WorldToPixelsX = dx => dx * (960f / (2 * Camera.StageHalfHeight));
    /// <summary>Where in window pixels a press on the play field starts.</summary>
    public Func<Vector2> PlayFieldPressPoint = () => new(270f, 150f);
    /// <summary>Converts a world point to window pixels for `swipe` and a solution's cut steps.</summary>
    public Func<Vector2, Vector2> WorldToScreen = w => new(270f + w.X * 50f, 480f - w.Y * 50f);

    static void DefaultStickCheer(Component controller)
    {
        if (controller is character.StickAnimController first) first.Active();
        else if (controller is character.StickAnimController2 second) second.Active();
    }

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
            case "Boom": s.Boom(); break;
        }
    }

    static void DefaultStopSfx() => SoundManager.Instance?.StopSFX();
    static float DefaultMusicVolume() => SoundManager.Instance?.sound?.volume ?? 0f;

    static void DefaultSetMusicVolume(float v)
    {
        if (SoundManager.Instance?.sound is { } music) music.volume = v;
    }
}
