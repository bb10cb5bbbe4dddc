/*
 * Checks when a pause to clear up memory is due, and that the art cache reports unfinished
 * pictures. The first test feeds MemorySettle.Due plain numbers at its limits; the second holds a
 * drawing back to observe ArtCache.Drawing while work is pending.
 */
namespace Tumblo.Engine.Tests.Rendering;

public class MemorySettleTests
{
    const long MB = 1 << 20;

    /// <summary>
    /// FirstFrames and Garbage are inclusive, as the first row meets both exactly. Quiet is
    /// exclusive: recent allocation equal to it still blocks, one byte less does not.
    /// </summary>
    public static TheoryData<string, int, long, long, bool, bool> Moments => new()
    {
        { "a burst over, after the first second", MemorySettle.FirstFrames, MemorySettle.Garbage, 0, false, true },
        { "during the window's first frames: its start is not held up", MemorySettle.FirstFrames - 1, 200 * MB, 0, false, false },
        { "pictures still being drawn: the burst goes on", 5000, 200 * MB, 0, true, false },
        { "still allocating: the burst goes on", 5000, 200 * MB, MemorySettle.Quiet, false, false },
        { "too little garbage for a pause", 5000, MemorySettle.Garbage - 1, 0, false, false },
        { "long after, with much garbage and a little lately", 100_000, 500 * MB, MemorySettle.Quiet - 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void SettlesOnlyOnceABurstOfGarbageIsOver(string name, int framesDrawn, long allocatedSince, long allocatedLately, bool drawingPictures, bool due) =>
        Assert.True(MemorySettle.Due(framesDrawn, allocatedSince, allocatedLately, drawingPictures) == due, name);

    [Fact]
    public void PicturesAskedAheadCountAsDrawingUntilEachIsDone()
    {
        var art = new ArtCache(256) { DrawAhead = true };
        var gate = new ManualResetEventSlim();
        // The drawing waits for the gate, which opens only after Sprite has returned, so it has to
        // run on another thread. That keeps the state below from depending on timing.
        art.Sprite("slow", 8, 8, p => { gate.Wait(); p.Fill(Shape.Circle(4, 4, 3), Color.white); });
        Assert.True(art.Drawing);
        gate.Set();
        // The limit makes a stuck drawing fail the assertion below instead of hanging the run.
        SpinWait.SpinUntil(() => !art.Drawing, TimeSpan.FromSeconds(10));
        Assert.False(art.Drawing);
        Assert.Equal(0, art.OwedCount);
    }
}
