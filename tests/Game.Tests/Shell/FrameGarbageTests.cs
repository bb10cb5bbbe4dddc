namespace Tumblo.Game.Tests.Shell;

/// <summary>Frames on the home screen, in a level and on its win panel leave no garbage on the main thread: nothing
/// for the collector to stop a frame for. Measured with the thread's own allocation counter after a warm-up, so
/// neither the first run of a method nor other threads (picture drawing) count. Inside the physics library's own
/// step its continuous collision allocates; that part is told apart and left out. Something that happens now and
/// then (a timer's turn, a batch of analytics sent) may allocate on its frame; garbage made every frame, or every
/// few, may not.</summary>
[Collection("Engine")]
public sealed class FrameGarbageTests : IDisposable
{
    readonly ShellGame g = new();
    readonly FrameGarbage frames;

    public FrameGarbageTests() => frames = FrameGarbage.Headless(g.Boot);

    public void Dispose() => g.Dispose();

    /// <summary>At most this many of 5 s of frames may allocate.</summary>
    const int NowAndThen = 3;

    static string Said(FrameGarbage.Measured m, string where) =>
        $"{where}: {m.allocatingFrames} of {m.frames} frames allocated, {m.OwnBytes} bytes outside the physics library ({m.physicsBytes} inside it): {m.allocations}";

    [Fact]
    public void HomeALevelAndTheSettledWinPanelAllocateNothingAFrame()
    {
        frames.ToHome();
        frames.Frames(3 * 60); // the first cup poured; the next is knocked over 10 s after the screen came up
        var home = frames.Measure(5 * 60);
        Assert.True(home.allocatingFrames <= NowAndThen, Said(home, "home"));

        frames.ToPlay();
        frames.Frames(60);
        var play = frames.Measure(5 * 60);
        Assert.True(play.allocatingFrames <= NowAndThen, Said(play, "a level waiting for its drop"));

        frames.ToWin();
        frames.ToWinSettled();
        frames.Frames(60);
        var settled = frames.Measure(5 * 60);
        Assert.True(settled.allocatingFrames <= NowAndThen, Said(settled, "the win panel with its buttons out"));
        Assert.Equal(0, settled.atlasRebuilds);
    }

    [Fact]
    public void TheWinPanelsStarsCoinsAndCounterCostAFewHundredBytesAFrameAtMost()
    {
        // the first win is the warm-up; the second pays its coins again (its stars were forgotten) and is measured
        // from the panel's opening until its buttons are out: stars, fifteen coins flying and counted in the top bar
        frames.ToHome();
        frames.ToPlay();
        frames.ToWin();
        frames.Replay();
        int coinsBefore = g.Coins;
        frames.ToWin();
        var sequence = frames.Measure(10 * 60, until: () => g.Controls.Contains("ReplayWinGame") && CoinController.Instance is not { FlyingCount: > 0 });
        Assert.Equal(coinsBefore + 15, g.Coins);
        Assert.Contains(NumberText.Of(coinsBefore + 15), g.Texts); // the top bar counted every coin in
        Assert.True(sequence.MainPerFrame < 1024, Said(sequence, "the win panel's sequence") + $": {sequence.MainPerFrame:F0} a frame");
        Assert.Equal(0, sequence.atlasRebuilds);
    }
}
