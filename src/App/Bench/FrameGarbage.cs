using System.Diagnostics;

namespace Tumblo.App.Bench;

/// <summary>
/// The managed bytes frames allocate on three screens: home, a level in play and its win panel. A frame that
/// allocates feeds the collector, and its collections are what make a frame late now and then. The same walk
/// serves the bench (headless and in a window) and the tests.
/// </summary>
public sealed class FrameGarbage
{
    readonly Boot boot;
    readonly Action frame;
    readonly Stopwatch clock = new();
    readonly List<double> frameMs = new();
    readonly int[] frameNumbers = new int[12];
    readonly long[] frameBytes = new long[12];
    bool timing;

    FrameGarbage(Boot boot, Action frame)
    {
        this.boot = boot;
        this.frame = frame;
    }

    /// <summary>Bytes allocated over some frames: on the thread that runs the frame, the part of it inside the
    /// physics library's own step, and in the whole process (the thread pool's picture drawing included); the
    /// glyph atlas rebuilds the frames would cause in a window.</summary>
    public readonly record struct Measured(int frames, long mainBytes, long physicsBytes, long processBytes, int atlasRebuilds,
        int allocatingFrames, string allocations)
    {
        public double MainPerFrame => frames == 0 ? 0 : (double)mainBytes / frames;
        public double PhysicsPerFrame => frames == 0 ? 0 : (double)physicsBytes / frames;
        public double ProcessPerFrame => frames == 0 ? 0 : (double)processBytes / frames;
        /// <summary>What the frames allocated on the main thread outside the physics library.</summary>
        public long OwnBytes => mainBytes - physicsBytes;
    }

    /// <summary>Headless frames of exactly 1/60 s.</summary>
    public static FrameGarbage Headless(Boot boot) => new(boot, () => boot.Engine.Tick(1f / 60f));

    /// <summary>Frames in a window: its input, then a frame of 1/60 s drawn into it.</summary>
    public static FrameGarbage Windowed(Boot boot, GameWindow window) =>
        new(boot, () => { window.ReadInput(boot.Engine); boot.Engine.Tick(1f / 60f); });

    GameEngine Engine => boot.Engine;
    public string? Screen => LevelPlayHooks.Of(Engine).ScreenName();
    bool Shows(string control) => DriveSession.VisibleControls(Engine).Contains(control);

    /// <summary>Runs frames until <paramref name="done"/> holds; throws after <paramref name="seconds"/> of game.</summary>
    public void Until(Func<bool> done, string what, double seconds = 20)
    {
        for (int f = 0; !done(); f++)
        {
            if (f > seconds * 60) throw new TimeoutException($"{what} did not come within {seconds} s (screen '{Screen}')");
            Frame();
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    void Frame()
    {
        if (!timing) { frame(); return; }
        clock.Restart();
        frame();
        frameMs.Add(clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>The home screen in front with its play button showing.</summary>
    public void ToHome() => Until(() => Screen == "home" && Shows("ButtonPlayNow"), "the home screen");

    /// <summary>From home: the play button pressed and the level in front, waiting for a drop.</summary>
    public void ToPlay()
    {
        Tap("ButtonPlayNow");
        Until(() => Screen == "game", "the level");
        Frames(40); // the level's entrance settles
    }

    /// <summary>In the first level: its piece dropped where it waits (the level's solution), then frames until the
    /// win panel is in front.</summary>
    public void ToWin()
    {
        var input = InputState.Of(Engine);
        input.PointerDown(LevelPlayHooks.Of(Engine).PlayFieldPressPoint());
        Frame();
        input.PointerUp(input.pointerPosition);
        Frame();
        Until(() => Screen == "win", "the win panel");
    }

    /// <summary>On the win panel: frames until its stars, coins and buttons are all out (the replay button shows).</summary>
    public void ToWinSettled() => Until(() => Shows("ReplayWinGame") && CoinController.Instance is not { FlyingCount: > 0 }, "the win panel's buttons");

    /// <summary>From the win panel: the level's stars forgotten (so the next win pays its coins again, as the first
    /// did), the replay button pressed, and the level in front again.</summary>
    public void Replay()
    {
        ToWinSettled();
        boot.Store.SetInt("StarLevel1", 0);
        Tap("ReplayWinGame");
        Until(() => Screen == "game", "the level again");
        Frames(40);
    }

    void Tap(string control)
    {
        if (DriveSession.Tap(Engine, control) is { } error) throw new InvalidOperationException(error);
    }

    /// <summary>Runs <paramref name="frames"/> frames (or, with <paramref name="until"/>, until it holds) and
    /// answers what they allocated. Only the frames count, not the asking of <paramref name="until"/>.</summary>
    public Measured Measure(int frames, Func<bool>? until = null)
    {
        var physics = PhysicsWorld2D.Of(Engine);
        var fonts = FontLibrary.Of(Engine);
        int version = UiRenderer.WantShownGlyphs(Engine);
        long main = 0, inStep = 0, all = 0;
        int n = 0, allocating = 0;
        for (; n < frames && !(until?.Invoke() ?? false); n++)
        {
            long m0 = GC.GetAllocatedBytesForCurrentThread(), s0 = physics.StepAllocatedBytes, a0 = GC.GetTotalAllocatedBytes(precise: true);
            Frame();
            // headless frames note no glyphs (nothing is drawn): lay the shown texts out and note theirs, as drawing does
            if (Engine.IsHeadless) UiRenderer.WantShownGlyphs(Engine);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - m0, step = physics.StepAllocatedBytes - s0;
            main += bytes;
            inStep += step;
            all += GC.GetTotalAllocatedBytes(precise: true) - a0;
            if (bytes > step)
            {
                allocating++;
                if (allocating <= frameNumbers.Length) { frameNumbers[allocating - 1] = n; frameBytes[allocating - 1] = bytes - step; }
            }
        }
        // the first frames that allocated, said after the measuring is over
        var which = string.Join(", ", Enumerable.Range(0, Math.Min(allocating, frameNumbers.Length)).Select(i => $"frame {frameNumbers[i]}: {frameBytes[i]} B"));
        return new Measured(n, main, inStep, all, fonts.Version - version, allocating, which);
    }

    /// <summary>The three screens as the bench takes them. Home: 5 s of the cup scene between its pours (a cup is
    /// poured 0.5 s after the screen comes up and every 12.5 s after; the one before is knocked over 2.5 s ahead of
    /// it), after a whole round of warm-up.
    /// Play: 5 s of the first level waiting for its drop. Win panel: its first 4.5 s (stars, the coins flying and
    /// counted, the buttons) on a second win of the level that pays its coins again, the first win its warm-up;
    /// then 5 s of the settled panel. Frame times of the measured win-panel frames are kept.</summary>
    public static Screens Walk(FrameGarbage g)
    {
        g.ToHome();
        g.Frames(16 * 60);
        var home = g.Measure(300);
        g.ToPlay();
        g.Frames(60);
        var play = g.Measure(300);
        g.ToWin();
        g.Replay();
        g.ToWin();
        g.timing = true;
        var win = g.Measure(270);
        g.timing = false;
        g.ToWinSettled();
        g.Frames(30);
        var settled = g.Measure(300);
        return new Screens(home, play, win, settled, [.. g.frameMs]);
    }

    public sealed record Screens(Measured home, Measured play, Measured win, Measured winSettled, double[] winFrameMs);
}
