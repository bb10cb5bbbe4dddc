using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// One headless attempt at a level through the real game flow: a fresh engine and main scene, the level
/// started as a level button does, drops made by pressing, dragging and releasing on the play field at
/// 1/60 s a frame — exactly what `tumblo drive` does. Used by the level checker, the tests and the benchmark.
/// </summary>
public sealed class LevelRun : IDisposable
{
    const float Frame = 1f / 60f;

    public GameEngine Engine { get; }
    public GameController Game { get; }
    public int Level { get; }
    /// <summary>Frames run since the level was started.</summary>
    public int Frames { get; private set; }
    public float SecondsSimulated => Frames * Frame;

    public bool Won { get; private set; }
    public bool Lost { get; private set; }
    public int Stars { get; private set; }
    public int PiecesLeft { get; private set; }
    public int PiecesUsed => Map.numberOfBall - PiecesLeft;
    public LevelMap Map => Game.levelMap!;

    readonly Action<int, int, int> onWon;
    readonly Action<int> onLost;

    LevelRun(GameEngine engine, GameController gc, int level)
    {
        Engine = engine;
        Game = gc;
        Level = level;
        onWon = (l, s, left) => { Won = true; Stars = s; PiecesLeft = left; };
        onLost = _ => Lost = true;
        LevelPlayHooks.Of(engine).Won += onWon;
        LevelPlayHooks.Of(engine).Lost += onLost;
    }

    /// <summary>Builds the main scene in a fresh headless engine and starts <paramref name="level"/>.
    /// <paramref name="art"/> lets many runs share one set of baked pictures; <paramref name="levelsFolder"/> replaces content/levels.</summary>
    public static LevelRun Start(int level, PreferencesStore store, string contentFolder, ArtCache? art = null, Settings? settings = null,
        string? levelsFolder = null)
    {
        var engine = new GameEngine(headless: true, seed: 1);
        engine.SetService(ScreenInfo.Of(engine));
        if (art is not null) engine.SetService(art);
        settings ??= Settings.Load(Path.Combine(contentFolder, ContentFolder.SettingsFileName), null);
        MainScene.Build(engine, new GameServices(store, settings, contentFolder, Path.GetDirectoryName(store.FilePath) ?? "", levelsFolder));
        engine.RunFrames(3, Frame); // the scene starts and takes its first physics step, as behind the home screen
        var gc = GameController.Instance ?? throw new InvalidOperationException("The main scene has no level controller.");
        var run = new LevelRun(engine, gc, level);
        var error = LevelPlayHooks.Of(engine).StartLevel(level, true); // the checker plays any level, open or not
        if (error is not null)
        {
            run.Dispose();
            throw new InvalidOperationException(error);
        }
        run.Tick();
        return run;
    }

    void Tick()
    {
        Engine.Tick(Frame);
        Frames++;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Tick();
    }

    /// <summary>Advances <paramref name="seconds"/> of frames (as `wait`), stopping early once the attempt is decided when asked.</summary>
    public void Wait(float seconds, bool stopWhenDecided = false)
    {
        int n = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < n; i++)
        {
            if (stopWhenDecided && (Won || Lost)) return;
            Tick();
        }
    }

    /// <summary>Press on the play field, drag <paramref name="dx"/> world units, release: a frame each.</summary>
    public void Drop(float dx)
    {
        var input = InputState.Of(Engine);
        input.PointerDown(LevelPlayHooks.Of(Engine).PlayFieldPressPoint());
        Tick();
        input.PointerMove(input.pointerPosition + new Vector2(LevelPlayHooks.Of(Engine).WorldToPixelsX(dx), 0));
        Tick();
        input.PointerUp(input.pointerPosition);
        Tick();
    }

    /// <summary>Press at <paramref name="from"/>, drag to <paramref name="to"/>, release (world units; a frame each):
    /// a cut in a cutting level when the press is below the drop strip.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        var input = InputState.Of(Engine);
        input.PointerDown(LevelPlayHooks.Of(Engine).WorldToScreen(from));
        Tick();
        input.PointerMove(LevelPlayHooks.Of(Engine).WorldToScreen(to));
        Tick();
        input.PointerUp(input.pointerPosition);
        Tick();
    }

    /// <summary>Runs until the attempt is won or lost, or <paramref name="maxSeconds"/> pass.</summary>
    public void RunUntilDecided(float maxSeconds) => Wait(maxSeconds, stopWhenDecided: true);

    /// <summary>Plays <paramref name="steps"/> and waits for the verdict.</summary>
    public void Play(IEnumerable<SolutionStep> steps, float maxSecondsAfter = 30f)
    {
        foreach (var s in steps)
        {
            if (Won || Lost) break;
            Wait(s.wait, stopWhenDecided: true);
            if (Won || Lost) break;
            if (s.cut is CutLine c) Swipe(c.from, c.to);
            else Drop(s.dx);
        }
        RunUntilDecided(maxSecondsAfter);
    }

    /// <summary>Glasses still standing.</summary>
    public int GlassesStanding => Game.numberOfGlass;

    public void Dispose()
    {
        LevelPlayHooks.Of(Engine).Won -= onWon;
        LevelPlayHooks.Of(Engine).Lost -= onLost;
        try { Engine.Clear(); } catch (ObjectDestroyedException) { }
    }
}
