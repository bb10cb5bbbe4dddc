/*
 * Checks tweens of position, rotation, scale and plain floats by running a headless engine a set
 * number of frames and comparing where the target ends up. Scene builds the engine and one object
 * to move; a test then starts a tween, calls RunFrames and reads the transform. Sixty frames make
 * one second, so the frame counts are times: 15 is a quarter second. Most movement tests use a
 * linear ease, which lets the expected position be worked out as a plain fraction of the distance.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Animation;

[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// The engine is built first because the game object is not handed one, yet must belong to the
    /// engine whose frames move it.
    /// </summary>
    static (GameEngine engine, Transform mover) Scene()
    {
        var engine = new GameEngine();
        return (engine, new GameObject("mover").transform);
    }

    /// <summary>
    /// Compares by distance between the points, so the tolerance covers all three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Two legs of length 2, so a quarter of the path is 1 unit along the first leg and half of it
    /// is the corner.
    /// </summary>
    static readonly Vector3[] Ell = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)];

    [Fact]
    public void LinearPathIsParameterisedByLength()
    {
        var (engine, mover) = Scene();
        mover.DoPath(Ell, 1f, PathType.Linear).SetEase(Ease.Linear);
        engine.RunFrames(15);                  // a quarter of the length
        Near(new Vector3(1, 0, 0), mover.position);
        engine.RunFrames(15);                  // halfway: the corner
        Near(new Vector3(2, 0, 0), mover.position);
        engine.RunFrames(30);
        Near(new Vector3(2, 2, 0), mover.position);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 10)]
    [InlineData(true, 2)]
    public void CatmullRomPassesThroughEveryPoint(bool closed, int resolution)
    {
        // The fraction belonging to each point is asked of the path, since unevenly spaced points
        // do not lie at i / n. A closed path ends on its first point and an open one on its last,
        // whatever the resolution.
        Vector3[] pts = [new(0, 0, 0), new(3, 1, 0), new(4, 4, 0), new(1, 5, 0)];
        var path = new TweenPath(pts, PathType.CatmullRom, closed, resolution);
        for (int i = 0; i < pts.Length; i++) Near(pts[i], path.Evaluate(path.FractionAtPoint(i)));
        Near(closed ? pts[0] : pts[^1], path.Evaluate(1f));
        // Between the points the curve bulges away from the straight segments.
        var mid = path.Evaluate((path.FractionAtPoint(1) + path.FractionAtPoint(2)) / 2);
        Assert.True(Vector3.Distance(mid, (pts[1] + pts[2]) / 2) > 0.05f);
    }

    [Fact]
    public void ClosedPathTweenComesBackToItsStartAtTheEndOfEachPass()
    {
        var (engine, mover) = Scene();
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        // The closing side from (0, 1) back to (0, 0) counts towards the length, making it 4.
        // After 75 frames the tween is 1.25 passes in, one side into the second lap; after 275 the
        // three passes are over.
        mover.DoPath(square, 1f, PathType.Linear, closed: true).SetEase(Ease.Linear).SetLoops(3);
        engine.RunFrames(30);
        Near(new Vector3(1, 1, 0), mover.position);   // half of the four sides
        engine.RunFrames(45);
        Near(new Vector3(1, 0, 0), mover.position);   // a quarter into the second pass
        engine.RunFrames(200);
        Near(Vector3.Zero, mover.position);
    }

    /// <summary>
    /// For example, Yoyo at 1.25 s is a quarter into its backward pass, so x = 2 - 0.5 = 1.5, while
    /// Incremental at 1.5 s has 2 from the first pass plus half of the second, 3.
    /// </summary>
    public static TheoryData<LoopType, float, float> Loops => new()
    {
        // loop type, seconds in, x (a 1 s move from 0 to 2, three passes)
        { LoopType.Restart, 1.5f, 1f },
        { LoopType.Yoyo, 1.25f, 1.5f },
        { LoopType.Yoyo, 2.25f, 0.5f },
        { LoopType.Incremental, 1.5f, 3f },
        { LoopType.Incremental, 5f, 6f },     // after the last pass
        { LoopType.Yoyo, 5f, 2f },            // three passes end forward
    };

    [Theory, MemberData(nameof(Loops))]
    public void LoopTypesRepeatReverseOrAccumulate(LoopType type, float seconds, float x)
    {
        var (engine, mover) = Scene();
        mover.DoMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, type);
        engine.RunFrames((int)Math.Round(seconds * 60));
        Assert.Equal(x, mover.position.X, 3);
    }

    [Fact]
    public void PauseHoldsKillStopsCompleteFiresOnceAndADestroyedTargetEndsItsTweens()
    {
        var (engine, mover) = Scene();
        int done = 0;
        // 15 frames are half of this 0.5 s move, so x must stay at 0.5 through the pause. The 60
        // frames after Play run well past the end, which shows that the callback fires once and
        // not on later frames.
        var t = mover.DoMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        engine.RunFrames(15);
        t.Pause();
        engine.RunFrames(30);
        Assert.Equal(0.5f, mover.position.X, 3);
        t.Play();
        engine.RunFrames(60);
        Assert.Equal(1f, mover.position.X, 4);
        Assert.Equal(1, done);
        Assert.False(t.IsActive());

        // Loops without end, so it can only become inactive by being killed. The count of 1 also
        // shows that the finished move is no longer registered.
        var spin = mover.DoRotate(360f, 1f).SetLoops(-1);
        Assert.Equal(1, Tweens.Kill(mover.gameObject));          // by the object: its transform's tweens
        // Read after the kill, so the check is that the angle stays where the tween left it.
        float angle = mover.rotationDegrees;
        engine.RunFrames(10);
        Assert.Equal(angle, mover.rotationDegrees);
        Assert.False(spin.IsActive());

        var grow = mover.DoScale(3f, 1f);
        // The target goes while its tween is still running; within two frames the manager must
        // have let go of it, leaving none.
        EngineObject.Destroy(mover.gameObject);
        engine.RunFrames(2);
        Assert.False(grow.IsActive());
        Assert.Equal(0, TweenManager.Of(engine).Count);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void UnscaledTweensRunAtTimeScaleZero(bool unscaled, float x)
    {
        var (engine, mover) = Scene();
        engine.Clock.timeScale = 0f;
        mover.DoLocalMove(new Vector3(1, 0, 0), 0.5f).SetUpdate(unscaled);
        // 40 frames are about 0.67 s, longer than the tween, so the unscaled one has arrived at 1
        // while the scaled one has not left 0.
        engine.RunFrames(40);
        Assert.Equal(x, mover.localPosition.X, 4);
    }

    [Fact]
    public void AFixedUpdateTweenMovesTheSameDistanceEveryPhysicsStepWhateverTheFramesBetween()
    {
        var (engine, mover) = Scene();
        // 1 unit a second, read by a component at each step: 60 Hz frames fall 0, 1 or 2 to a 50 Hz step.
        mover.DoLocalMove(new Vector3(10, 0, 0), 10f).SetEase(Ease.Linear).SetFixedUpdate();
        var seen = new List<float>();
        new GameObject("reader").AddComponent<StepReader>().read = () => seen.Add(mover.localPosition.X);
        engine.RunFrames(60);
        // Differences between neighbouring readings, without the first, so that only steady
        // running is judged. At 1 unit a second a 0.02 s step moves 0.02.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).Skip(1).ToArray();
        Assert.InRange(steps.Length, 45, 50);
        Assert.All(steps, d => Assert.Equal(0.02f, d, 4));
        // Holds only if the tween advanced exactly once for each step the reader saw.
        Assert.Equal(seen.Count * 0.02f, mover.localPosition.X, 3);
    }

    /// <summary>
    /// Reports each physics step to a delegate. The delegate is assigned after AddComponent
    /// returns, so a step without one does nothing.
    /// </summary>
    sealed class StepReader : MonoBehaviour
    {
        public Action? read;
        protected internal override void FixedUpdate() => read?.Invoke();
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsTakenWhenTheTweenBegins()
    {
        var (engine, mover) = Scene();
        float v = 10f;
        // 45 frames are 0.75 s: 0.5 s of delay, then half of the tween. Had the start been read at
        // creation, when v was 10, the result would be 15 instead of 10.
        Tweens.DoFloat(() => v, x => v = x, 20f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        engine.RunFrames(15);
        v = 0f;                                // moved by someone else during the delay
        engine.RunFrames(15 + 15);
        Assert.Equal(10f, v, 3);               // halfway from 0 to 20
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InBack)]
    public void EasesRunFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Just short of the end the value must already round to 1.0, so a curve cannot pass by
        // jumping to 1 only at its last point.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
    }
}
