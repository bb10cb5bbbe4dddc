/*
 * Tests the Animator by stepping a GameEngine frame by frame and checking the events fired, the
 * state reached and the pose left on the objects. Most tests build their objects with Scene, whose
 * Receiver notes each event with its frame number. The engine is created before any GameObject. A
 * state is entered at time 0 on its first frame, so after n frames at 60 a second its clock stands
 * at (n - 1) / 60 s; most expected numbers follow from that.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// Log.Listener is shared by the whole process.
/// </summary>
[Collection("Engine")]
public class AnimatorTests
{
    /// <summary>Records every animation event it receives with the frame it came in.</summary>
    sealed class Receiver : MonoBehaviour
    {
        public readonly List<(string name, int frame)> calls = new();
        public Animator? animator;
        int Frame => Engine.Clock.frameCount;

        /// <summary>
        /// These are found by name: the strings given to Event in the clips must match the method
        /// names.
        /// </summary>
        void A() => calls.Add(("A", Frame));
        void B() => calls.Add(("B", Frame));
        void C() => calls.Add(("C", Frame));
        void D() => calls.Add(("D", Frame));
        void Tick() => calls.Add(("Tick", Frame));
        void Sfx() => calls.Add(("Sfx", Frame));
        void ClosePanel() => calls.Add(("ClosePanel", Frame));
        void OnClose() => calls.Add(("OnClose", Frame));
        /// <summary>
        /// Clears the bool that started the press, so that the button can settle in Idle again. The
        /// animator is null in tests that do not use Scene.
        /// </summary>
        public void DoActive() { calls.Add(("DoActive", Frame)); animator?.SetBool("Active", false); }
        /// <summary>
        /// The argument becomes part of the recorded name, so Count with 3 is checked as "Count3".
        /// </summary>
        void Count(int n) => calls.Add(($"Count{n}", Frame));
        void Say(string s) => calls.Add(($"Say{s}", Frame));
    }

    /// <summary>
    /// A second behaviour on the same object, to show that an event does not stop at the first one
    /// that handles it.
    /// </summary>
    sealed class Second : MonoBehaviour
    {
        public int seen;
        void A() => seen++;
    }

    /// <summary>
    /// A colour target that draws nothing, so that a test can read the tint an animation leaves.
    /// </summary>
    sealed class Tinted : Component, IColorTarget
    {
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// Puts the receiver on the animator's own object, where its events are delivered. No frame has
    /// run on return, so a test can still set the time scale or parameters before the first state
    /// is entered.
    /// </summary>
    static (GameEngine engine, Animator animator, Receiver receiver) Scene(AnimatorController controller,
        AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var engine = new GameEngine();
        var go = new GameObject("animated");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        animator.updateMode = mode;
        receiver.animator = animator;
        return (engine, animator, receiver);
    }

    static AnimatorController OneState(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Only", clip);
        return c;
    }

    [Fact]
    public void EventsFireInOrderOnTheFramesTheirTimesAreReachedAndOnlyOnce()
    {
        // Frame 1 enters the state at time 0; frame k is at (k - 1) / 60 s.
        var clip = new AnimationClip("c", 0.5f).Event(0.1f, "B").Event(0f, "A").Event(0.1f, "C").Event(0.5f, "D");
        var (engine, _, r) = Scene(OneState(clip));
        engine.RunFrames(90);
        // B and C at 0.1 s fall on frame 7, as 6 / 60 = 0.1, and D at 0.5 s on frame 31. B was
        // added before A, so events are ordered by time, while B and C with equal times keep the
        // order they were added in. The frames after 31 show that nothing fires twice.
        Assert.Equal([("A", 1), ("B", 7), ("C", 7), ("D", 31)], r.calls);
    }

    [Fact]
    public void OneLongFrameFiresEveryPassedEventOfALoopInOrder()
    {
        // Over the passes A falls at 0.05, 0.25 and 0.45 s and B at 0.15, 0.35 and 0.55 s, so each
        // step of 0.3 s covers three events and crosses the end of the loop.
        var clip = new AnimationClip("loop", 0.2f, loop: true).Event(0.05f, "A").Event(0.15f, "B");
        var (engine, _, r) = Scene(OneState(clip));
        engine.Tick(1f / 60f);                 // enters at time 0
        engine.Tick(0.3f);                     // 0 → 0.3: A, B, then A of the second pass
        Assert.Equal(["A", "B", "A"], r.calls.Select(c => c.name));
        engine.Tick(0.3f);                     // 0.3 → 0.6: B, A, B
        Assert.Equal(["A", "B", "A", "B", "A", "B"], r.calls.Select(c => c.name));
    }

    /// <summary>
    /// Each row is the update mode, the time scale and whether the event at 0.25 s should fire.
    /// </summary>
    public static TheoryData<AnimatorUpdateMode, float, bool> Clocks => new()
    {
        { AnimatorUpdateMode.Normal, 1f, true },
        { AnimatorUpdateMode.Normal, 0f, false },
        { AnimatorUpdateMode.UnscaledTime, 0f, true },
        { AnimatorUpdateMode.UnscaledTime, 0.5f, true },
    };

    [Theory, MemberData(nameof(Clocks))]
    public void UnscaledAnimatorsRunAtTimeScaleZeroNormalOnesStop(AnimatorUpdateMode mode, float timeScale, bool fires)
    {
        var clip = new AnimationClip("c", 0.3f).Scale("", new(0f, Vector3.One), new(0.3f, new Vector3(2, 2, 1))).Event(0.25f, "Tick");
        var (engine, animator, r) = Scene(OneState(clip), mode);
        engine.Clock.timeScale = timeScale;
        engine.RunFrames(20);                  // 19 frames of clock: 0.317 s of real time
        // 0.317 s is past both the event and the clip's end at 0.3 s. In the row with scale 0.5,
        // an animator that wrongly followed scaled time would reach only 0.158 s and miss the
        // event.
        Assert.Equal(fires, r.calls.Any(c => c.name == "Tick"));
        // At time scale 0 the state is still entered and holds its first key, scale 1; the others
        // rest on the last key, scale 2.
        if (!fires) Assert.Equal(1f, animator.transform.localScale.X, 4);
        else if (timeScale == 1f || mode == AnimatorUpdateMode.UnscaledTime) Assert.Equal(2f, animator.transform.localScale.X, 4);
    }

    /// <summary>
    /// A null source lets Go start the jump from any state, while Moving switches only between Idle
    /// and Walk. Jump returns to the default state, Idle, when its clip ends.
    /// </summary>
    static AnimatorController Jumper()
    {
        var c = new AnimatorController().AddTrigger("Go").AddBool("Moving");
        c.AddState("Idle");
        c.AddState("Jump", new AnimationClip("jump", 0.1f).Event(0f, "A")).exitToDefault = true;
        c.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true));
        c.AddTransition(null, "Jump").When("Go");
        c.AddTransition("Idle", "Walk").When("Moving");
        c.AddTransition("Walk", "Idle").WhenNot("Moving");
        return c;
    }

    [Fact]
    public void ATriggerIsConsumedByTheOneTransitionItStarts()
    {
        var (engine, animator, r) = Scene(Jumper());
        var entered = new List<string>();
        animator.StateEntered += (_, s) => entered.Add(s);
        engine.RunFrames(1);
        Assert.Equal("Idle", animator.currentStateName);
        animator.SetTrigger("Go");
        engine.RunFrames(1);
        Assert.Equal("Jump", animator.currentStateName);
        Assert.False(animator.GetTrigger("Go"));
        // 30 frames are 0.5 s, five times the jump's length: a trigger left set would start
        // another jump and record a second "A".
        engine.RunFrames(30);                  // the jump ends and returns to idle, and stays there
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Single(r.calls);

        animator.SetTrigger("Go");
        // Set and reset before a frame runs, so the animator must not see the trigger at all.
        animator.ResetTrigger("Go");
        engine.RunFrames(5);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(["Idle", "Jump", "Idle"], entered);
    }

    [Fact]
    public void BoolsSelectStatesBothWaysAndAHeldBoolDoesNotRestartTheState()
    {
        var (engine, animator, _) = Scene(Jumper());
        animator.SetBool("Moving", true);
        engine.RunFrames(2);
        Assert.Equal("Walk", animator.currentStateName);
        engine.RunFrames(20);
        // The 20 frames add 0.333 s, still within the 0.5 s loop. If the held bool restarted the
        // state, the time would stay near 0.
        Assert.True(animator.currentTime > 0.3f, "walk kept running instead of re-entering");
        animator.SetBool("Moving", false);
        engine.RunFrames(1);
        Assert.Equal("Idle", animator.currentStateName);
    }

    /// <summary>
    /// The ranges count the frames from Sfx to DoActive: 0.15 s × 60 = 9, with one frame of leeway
    /// either way, and 0.12 s × 60 = 7.2, which ends on the 7th or 8th frame.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 8, 10)]                 // the ready-made length: 9 frames at 60 a second
    [InlineData(0.12f, 7, 8)]                  // the game's shorter press
    public void ButtonPressSquashesSoundsAtTheStartActsAtTheEndOnceEvenWhenPaused(float duration, int minFrames, int maxFrames)
    {
        var (engine, animator, r) = Scene(AnimationClips.ButtonController(duration: duration), AnimatorUpdateMode.UnscaledTime);
        engine.Clock.timeScale = 0f;
        // Lets the animator settle in Idle before the press, with the game clock stopped
        // throughout.
        engine.RunFrames(2);
        animator.SetBool("Active", true);
        float least = 1f;
        // Half a second is well beyond the press, so a second sound or action would be recorded
        // too. The smallest scale seen on any frame is kept to check how deep the squash goes.
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrames(1);
            least = Math.Min(least, animator.transform.localScale.X);
        }
        Assert.Equal(["Sfx", "DoActive"], r.calls.Select(c => c.name));
        int frames = r.calls[1].frame - r.calls[0].frame;
        Assert.InRange(frames, minFrames, maxFrames);
        Assert.InRange(least, 0.91f, 0.95f);
        Assert.Equal(1f, animator.transform.localScale.X, 4);
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void PanelPopsOnEveryShowAndTheNoticeCloseFadesAChildAndEndsInClosePanel()
    {
        var engine = new GameEngine();
        var panel = new GameObject("panel");
        var card = new GameObject("card", panel.transform);
        var tint = card.AddComponent<Tinted>();
        var r = panel.AddComponent<Receiver>();
        var animator = panel.AddComponent<Animator>();
        animator.controller = AnimationClips.NoticeController(path: "card");
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;

        var scales = new List<float>();
        // Samples the scale on each frame: it must start at 0, overshoot to about 1.1 and settle
        // at 1.
        for (int i = 0; i < 20; i++) { engine.RunFrames(1); scales.Add(card.transform.localScale.X); }
        Assert.Equal(0f, scales[0], 4);
        Assert.InRange(scales.Max(), 1.08f, 1.15f);
        Assert.Equal(1f, scales[^1], 3);

        animator.SetTrigger("Close");
        engine.RunFrames(20);
        Assert.Equal(0f, tint.color.a, 3);
        Assert.Equal(1f, tint.color.r);        // alpha only
        Assert.Equal(["ClosePanel"], r.calls.Select(c => c.name));

        // Switching the panel off and on must start the controller afresh in Open. The close left
        // the alpha at 0, so this also checks that opening restores it.
        panel.SetActive(false);
        panel.SetActive(true);
        engine.RunFrames(1);
        Assert.Equal("Open", animator.currentStateName);
        Assert.Equal(0f, card.transform.localScale.X, 4);
        Assert.Equal(1f, tint.color.a);        // shown again: not left faded out
    }

    [Fact]
    public void TheCloseCanEndInAnotherEventNameAndLeaveTheAlphaAlone()
    {
        var (engine, animator, r) = Scene(AnimationClips.NoticeController("Close", endEvent: "OnClose", fade: false), AnimatorUpdateMode.UnscaledTime);
        var tint = animator.gameObject.AddComponent<Tinted>();
        // Half alpha is neither end of a fade, so any fade that still ran would change it and be
        // noticed.
        tint.color = Color.white.WithAlpha(0.5f);
        engine.RunFrames(20);
        animator.SetTrigger("Close");
        engine.RunFrames(20);
        Assert.Equal(["OnClose"], r.calls.Select(c => c.name));
        Assert.Equal(0.4f, animator.transform.localScale.X, 3);
        Assert.Equal(0.5f, tint.color.a);
    }

    /// <summary>Shows another object from an animation event, as a press that opens a panel does.</summary>
    sealed class Opener : MonoBehaviour
    {
        public GameObject? panel;
        void Open() => panel!.SetActive(true);
    }

    [Fact]
    public void AnAnimatorSwitchedOnByAnEventIsPosedOnTheSameFrame()
    {
        var engine = new GameEngine();
        var panel = new GameObject("panel", null, active: false);
        var pop = panel.AddComponent<Animator>();
        pop.controller = AnimationClips.PanelController();
        var button = new GameObject("button");
        button.AddComponent<Opener>().panel = panel;
        button.AddComponent<Animator>().controller = OneState(new AnimationClip("press", 0.1f).Event(0.05f, "Open"));
        // Stops on the very frame that switches the panel on, so the checks below see that frame's
        // pose. The press reaches 0.05 s on about the fourth frame; the limit of 10 keeps a
        // failure from looping for ever.
        for (int f = 0; f < 10 && !panel.activeSelf; f++) engine.RunFrames(1);
        Assert.True(panel.activeSelf);
        Assert.Equal("Open", pop.currentStateName);
        Assert.Equal(0f, panel.transform.localScale.X, 4);   // what this frame draws: the pop's first pose, not full size
        engine.RunFrames(1);
        Assert.True(panel.transform.localScale.X > 0f);     // and its clock starts with the next frame
    }

    [Fact]
    public void EventsReachEveryBehaviourWithTheirArgumentAndAMissingReceiverIsLoggedOnce()
    {
        // a looping clip: "Nobody" comes round every 0.1 s, and the animation goes on each time
        var clip = new AnimationClip("c", 0.1f, loop: true).Event(0f, "A").Event(0f, "Count", 3).Event(0f, "Say", "hi").Event(0.05f, "Nobody");
        var (engine, animator, r) = Scene(OneState(clip));
        var second = animator.gameObject.AddComponent<Second>();
        var lines = new List<string>();
        // The list is locked because the listener may be called from another thread.
        Tumblo.Engine.Diagnostics.Log.Listener = line => { lock (lines) lines.Add(line); };
        try { engine.RunFrames(60); }
        finally { Tumblo.Engine.Diagnostics.Log.Listener = null; }
        List<string> seen;
        lock (lines) seen = lines.ToList();
        Assert.Equal(["A", "Count3", "Sayhi"], r.calls.Take(3).Select(c => c.name));
        // 60 frames bring the clock to 59 / 60 s, so passes start at 0, 0.1 and so on up to 0.9 s:
        // ten in all, with one allowed for rounding.
        Assert.True(second.seen >= 9, $"the clip went on looping ({second.seen} passes)");
        Assert.Single(seen, l => l.Contains("'Nobody'") && l.Contains("no receiver"));
        Assert.True(animator.isActiveAndEnabled);
    }

    /// <summary>
    /// Has no assertion: it passes if Line returns although the listener throws. The finally block
    /// removes the listener, which would otherwise stay for later tests.
    /// </summary>
    [Fact]
    public void ALogListenerThatFailsDoesNotTurnALogLineIntoAnError()
    {
        Tumblo.Engine.Diagnostics.Log.Listener = _ => throw new InvalidOperationException("the test that listened has ended");
        try { Tumblo.Engine.Diagnostics.Log.Line("Animation event 'Nobody' of clip 'c' on 'x' has no receiver."); }
        finally { Tumblo.Engine.Diagnostics.Log.Listener = null; }
    }

    [Fact]
    public void CurvesDrivePositionRotationColourAndSpritesWithEasedKeys()
    {
        var tex = new Texture("t", 2, 2);
        Sprite s1 = new(tex, "one"), s2 = new(tex, "two");
        var engine = new GameEngine();
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var renderer = child.AddComponent<SpriteRenderer>();   // plain colour and sprite fields
        var animator = root.AddComponent<Animator>();
        var clip = new AnimationClip("c", 1f)
            .Position("child", new(0f, Vector3.Zero), new(1f, new Vector3(4, 0, 0)))
            .Rotation("child", new(0f, 0f, Tweening.Ease.InQuad), new(1f, 90f))
            .Tint("child", new(0f, Color.white), new(1f, Color.black))
            .Sprites("child", new(0f, s1), new(0.5f, s2));
        animator.controller = OneState(clip);
        // Halfway through the clip the linear position is 2 of 4 and the tint is mid-grey. The
        // rotation's ease sits on its first key and shapes the stretch up to the next one. The
        // second sprite's key is at exactly 0.5 s, so a key counts as reached at its own time.
        engine.RunFrames(31);                  // clock at 0.5 s
        Assert.Equal(2f, child.transform.localPosition.X, 3);
        Assert.Equal(22.5f, child.transform.localRotationDegrees, 2);   // 90 × 0.5²
        Assert.Equal(0.5f, renderer.color.r, 3);
        Assert.Same(s2, renderer.sprite);
    }
}
