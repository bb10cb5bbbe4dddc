/*
 * Checks when coroutines run, wait and end. Scene builds an engine and one host component; a test
 * starts local iterator methods on that host, runs frames, and reads counters or traces that the
 * iterators write through captured variables. A routine runs up to its first yield inside
 * StartCoroutine, and from then on it is RunFrames that moves it forward. Frames last 1/60 s and
 * fixed steps 0.02 s, which is where the expected counts come from.
 */
using System.Collections;

namespace Tumblo.Engine.Tests.Core;

[Collection("Engine")]
public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: StartCoroutine needs a component to own the routine.
    /// </summary>
    sealed class Host : MonoBehaviour;

    static (GameEngine engine, Host host) Scene()
    {
        var engine = new GameEngine();
        return (engine, new GameObject("host").AddComponent<Host>());
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        var (engine, host) = Scene();
        var seen = new List<int>();
        host.StartCoroutine(Steps());
        IEnumerator Steps() { seen.Add(engine.Clock.frameCount); yield return null; seen.Add(engine.Clock.frameCount); yield return null; seen.Add(engine.Clock.frameCount); }
        // No frame has run yet, so the 0 was recorded inside StartCoroutine.
        Assert.Equal([0], seen);
        engine.RunFrames(3);
        // Two yields mean two more records, in frames 1 and 2; by the third frame the routine has
        // finished.
        Assert.Equal([0, 1, 2], seen);
    }

    public static TheoryData<string, float, bool> Waits => new()
    {
        // wait kind, time scale during the wait, resumed after 1.5 s of frames
        { "game", 1f, true },
        { "game", 0f, false },
        { "real", 0f, true },
        { "real", 1f, true },
    };

    [Theory, MemberData(nameof(Waits))]
    public void GameClockWaitsFreezeAtTimeScaleZeroRealTimeWaitsDoNot(string kind, float scale, bool resumed)
    {
        var (engine, host) = Scene();
        bool done = false;
        engine.Clock.timeScale = scale;
        host.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return kind == "game" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
            done = true;
        }
        // 90 frames of 1/60 s make 1.5 s, past the 1 s wait; with scale 0 the game clock gains
        // nothing in that time.
        engine.RunFrames(90);
        Assert.Equal(resumed, done);
    }

    [Fact]
    public void GameClockWaitResumesOnTheFrameItsTimeIsReached()
    {
        var (engine, host) = Scene();
        // Stays at -1 if the wait never ends, so that failure looks different from resuming on a
        // wrong frame.
        int resumedAt = -1;
        host.StartCoroutine(Wait());
        IEnumerator Wait() { yield return new WaitForSeconds(2f); resumedAt = engine.Clock.frameCount; }
        engine.RunFrames(200);
        Assert.Equal(120, resumedAt); // the 120th frame ends at exactly 120/60 = 2 s of game time
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndWaitUntilPolls()
    {
        var (engine, host) = Scene();
        var trace = new List<string>();
        bool gate = false;
        host.StartCoroutine(Outer());
        IEnumerator Outer()
        {
            trace.Add("outer-start");
            // Yielding an iterator runs it at once up to its own first yield, so "inner-1" is in
            // the trace before StartCoroutine returns.
            yield return Inner();
            trace.Add("outer-after-inner");
            yield return new WaitUntil(() => gate);
            trace.Add("outer-after-gate");
        }
        IEnumerator Inner() { trace.Add("inner-1"); yield return null; trace.Add("inner-2"); }
        Assert.Equal(["outer-start", "inner-1"], trace);
        engine.RunFrames(5);
        // Inner's end and outer's next line are both reached, then the closed gate holds outer for
        // the rest of the five frames.
        Assert.Equal(["outer-start", "inner-1", "inner-2", "outer-after-inner"], trace);
        gate = true;
        engine.RunFrames(1);
        Assert.Equal("outer-after-gate", trace[^1]);
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterAStepAndNotAtTimeScaleZero()
    {
        var (engine, host) = Scene();
        int resumes = 0;
        host.StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { yield return new WaitForFixedUpdate(); resumes++; } }
        engine.RunFrames(60);
        // 60 frames are 1 s of game time, and 1 / 0.02 = 50 steps, with one resume per step.
        Assert.Equal(50, resumes);
        engine.Clock.timeScale = 0;
        engine.RunFrames(60);
        Assert.Equal(50, resumes);
    }

    [Fact]
    public void RoutinesStopOnDeactivateOnDestroyAndOnRequest()
    {
        var (engine, host) = Scene();
        int a = 0, b = 0;
        IEnumerator Tick(Action step) { while (true) { step(); yield return null; } }
        var ra = host.StartCoroutine(Tick(() => a++));
        host.StartCoroutine(Tick(() => b++));
        engine.RunFrames(2);
        host.StopCoroutine(ra);
        engine.RunFrames(2);
        // a: 1 at the start plus 2 frames = 3, then stopped. b goes on for two more frames: 1 + 2
        // + 2 = 5.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        Assert.True(ra.IsDone);

        host.gameObject.SetActive(false);
        // Switching back on at once shows that the routine was ended, not paused: b stays at 5
        // below.
        host.gameObject.SetActive(true);
        engine.RunFrames(2);
        Assert.Equal(5, b); // deactivation ended it for good
        Assert.Equal(0, engine.Routines.Count);

        host.StartCoroutine(Tick(() => b++));
        EngineObject.Destroy(host.gameObject);
        engine.RunFrames(3);
        Assert.Equal(7, b); // started (6), ran in the frame of the destroy (7), then gone
        // Starting a routine on an inactive object throws instead of being ignored or queued.
        Assert.Throws<InvalidOperationException>(() => new GameObject("off", null, active: false).AddComponent<Host>().StartCoroutine(Tick(() => { })));
    }
}
