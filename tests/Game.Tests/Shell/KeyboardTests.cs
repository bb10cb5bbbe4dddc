/*
 * Plays the booted game through key events and window-focus changes, and checks the piece, the
 * panels and the clock. Keys are handed to the engine's InputState and acted on as frames run, so
 * Tap and Hold pair each key with frames of their own. Tests that need a level enter it through
 * StartLevel1, which presses Enter on the home screen; the last test stays at home. Results are
 * read from GameController, the EventSystem focus, the shown screen and the static Time, which is
 * why the class shares the "Engine" collection.
 */
using Time = Tumblo.Engine.Timing.Time;

namespace Tumblo.Game.Tests.Shell;

/// <summary>The game played from the keyboard through the engine's input, and the window's focus pausing it.</summary>
[Collection("Engine")]
public sealed class KeyboardTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    InputState Keys => InputState.Of(g.Engine);
    GameController Game => GameController.Instance;
    /// <summary>
    /// Looks up the held piece on each read, so it follows a change of piece, and it throws while
    /// no piece is held.
    /// </summary>
    float PieceX => Game.currentBallObj!.transform.position.X;

    /// <summary>
    /// At 60 frames a second, 12 frames last 0.2 s, which is longer than the 0.12 s clip.
    /// </summary>
    void Tap(Key k) { Keys.KeyTap(k); g.Frames(12); } // a press clip plays before some buttons act

    /// <summary>
    /// The extra frame after the release lets the game see the key up before the test reads the
    /// position or presses another key.
    /// </summary>
    void Hold(Key k, int frames) { Keys.KeyDown(k); g.Frames(frames); Keys.KeyUp(k); g.Frames(1); }

    void StartLevel1()
    {
        g.WaitFor("ButtonPlayNow");
        Tap(Key.Enter); // the home screen's play button
        g.Wait(0.5);
        Assert.Equal("game", g.Screen);
        Assert.Equal(1, Game.currentLevel);
    }

    /// <summary>
    /// Looks at the screen before each frame, so it returns at once if the screen is already up.
    /// With the default of 15 s it fails after 900 frames.
    /// </summary>
    void RunUntil(string screen, double seconds = 15)
    {
        for (int f = 0; g.Screen != screen; f++)
        {
            Assert.True(f < 60 * seconds, $"the screen stayed '{g.Screen}', never '{screen}'");
            g.Frames(1);
        }
    }

    [Theory]
    [InlineData(Key.N)]
    [InlineData(Key.Enter)]
    public void ArrowsCarryThePieceSpaceDropsItAndAKeyGoesOnFromTheWinPanel(Key next)
    {
        StartLevel1();
        // Ten frames are a sixth of a second, which at 6 units a second is about 1 unit; the first
        // step comes on top of that.
        Hold(Key.Right, 10);
        float right = PieceX;
        Assert.InRange(right, 1f, 1.5f); // a step, then 6 units a second
        // An equally long hold the other way must undo the first, so the piece is back at 0 within
        // 0.05.
        Hold(Key.Left, 10);
        Assert.InRange(PieceX, -0.05f, 0.05f); // level 1's designer drop: the middle
        Tap(Key.Space);
        RunUntil("win");
        g.WaitFor("NextLevelWin");
        Tap(next);
        g.Wait(0.5);
        Assert.Equal("game", g.Screen);
        Assert.Equal(2, Game.currentLevel);
    }

    [Fact]
    public void AnArrowTapMovesOneStepAndThePieceStopsAtTheFieldsEdge()
    {
        StartLevel1();
        Tap(Key.Left);
        Assert.Equal(-GameController.KeyStep, PieceX, 3);
        // 240 frames last 4 s, enough for about 24 units, so the piece comes to rest only because
        // the edge stops it.
        Hold(Key.Right, 240);
        Assert.Equal(GameController.PlayFieldHalfWidth() - GameController.EdgeMargin, PieceX, 3);
    }

    [Fact]
    public void RReplaysThePOpensAndClosesThePausePanel()
    {
        StartLevel1();
        // A drop from the middle wins level 1, so the piece is first carried well to the left; the
        // replay is then asked for in a level still being played.
        Hold(Key.Left, 30);
        Tap(Key.Space);
        // currentBall counts the pieces released so far: 1 after the drop, and back to 0 once the
        // replay has reset the level.
        Assert.Equal(1, Game.currentBall);
        Tap(Key.R);
        g.Wait(0.6);
        Assert.Equal(0, Game.currentBall);
        Assert.Equal("game", g.Screen);

        Tap(Key.P);
        Assert.Equal("pause", g.Screen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains(g.Texts, t => t.Contains("SPACE drops") && t.Contains("P pauses"));
        Tap(Key.Space); // nothing has the focus: the paused piece stays where it is
        Assert.Equal(0, Game.currentBall);
        Tap(Key.P);
        g.Wait(1);
        Assert.Equal("game", g.Screen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TabAndArrowsMoveAVisibleFocusAndEnterClicksIt()
    {
        StartLevel1();
        Tap(Key.P);
        var events = EventSystem.Of(g.Engine);
        // Opening the panel gives no button the focus; only the first Tab does.
        Assert.Null(events.focused);
        Tap(Key.Tab);
        Assert.Equal("MusicOn", events.focused!.name); // reading order: the switches first
        Tap(Key.Right);
        Assert.Equal("SoundOn", events.focused!.name);
        Tap(Key.Down);
        Assert.Equal("Continue", events.focused!.name);
        Tap(Key.Down);
        Assert.Equal("HomePause", events.focused!.name);
        Tap(Key.Down); // nothing further down: the focus stays
        Assert.Equal("HomePause", events.focused!.name);
        Tap(Key.Enter);
        g.Wait(1);
        Assert.Equal("home", g.Screen);
        Assert.Null(events.focused); // the button went away with its panel
    }

    [Fact]
    public void LosingTheFocusInALevelPausesItAndThePanelStaysWhenItComesBack()
    {
        StartLevel1();
        var music = SoundManager.Instance!.sound;
        WindowFocus.Of(g.Engine).Set(false);
        g.Frames(1);
        Assert.Equal("pause", g.Screen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, music.pitch);
        // Getting the window back must not resume play by itself, so the panel and the stopped
        // clock are checked again after five more frames.
        WindowFocus.Of(g.Engine).Set(true);
        g.Frames(5);
        Assert.Equal("pause", g.Screen);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void AwayFromALevelTheGameStandsStillUntilTheWindowIsBack()
    {
        g.Wait(1);
        var music = SoundManager.Instance!.sound;
        Assert.Equal(1f, music.pitch);
        WindowFocus.Of(g.Engine).Set(false);
        // Read before any frame runs without the focus. The wait still runs a second of frames, so
        // exact equality shows that none of them moved the game clock.
        float clock = Time.time;
        g.Wait(1);
        Assert.Equal(clock, Time.time);
        Assert.Equal(0f, music.pitch);
        WindowFocus.Of(g.Engine).Set(true);
        g.Wait(0.5);
        Assert.True(Time.time > clock);
        Assert.Equal(1f, music.pitch);
        // The time scale is back at 1 as well, so the stop at home leaves nothing paused behind
        // it.
        Assert.Equal(1f, Time.timeScale);
    }
}
