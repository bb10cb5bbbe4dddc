/*
 * Checks that skeleton animation data is parsed, played and posed as its JSON says, and that bad
 * data is refused with a precise error. Most tests share one small rig: Data parses it, and Play
 * wires a fresh skeleton and state to a list of heard event names. Control then runs in a fixed
 * order: SetAnimation chooses, Update moves time and raises events, Apply writes the pose into the
 * skeleton, and UpdateWorld must follow before world positions are read. The later tests drive the
 * same machinery through the SkeletonAnimation component on a game object.
 */
namespace Tumblo.Engine.Tests.Animation;

/// <summary>
/// xUnit runs test classes that share a collection one after another, so tests here do not overlap
/// with others that create an engine in the same collection.
/// </summary>
[Collection("Engine")]
public class SkeletonTests
{
    static readonly Sprite Dot = new(new Texture("dot", 4, 4));

    /// <summary>
    /// The expected numbers below come from this rig. Rotation keys are added to the setup pose, so
    /// "raise" puts the arm at 10 + 80 = 90 and "lower" at 10 + 0 = 10. "tick" has events exactly
    /// at 0 and at its duration, which makes loop seams matter, and "eat" has two "an" events
    /// before its single "zzz".
    /// </summary>
    const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 1, "rotation": 10 },
        { "name": "hand", "parent": "arm", "x": 2 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "plain", "attachments": { "plain": { "art": "dot" }, "angry": { "art": "dot" } } },
        { "name": "hand", "bone": "hand", "attachment": "fist", "attachments": { "fist": { "art": "dot" } } }
      ],
      "animations": {
        "tick": {
          "duration": 1,
          "events": [ { "time": 0, "name": "start" }, { "time": 0.5, "name": "mid" }, { "time": 1, "name": "end" } ]
        },
        "raise": {
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 80 }, { "time": 1, "value": 80 } ] },
                     "hand": { "translate": [ { "time": 0, "x": 0, "y": 3 } ] } },
          "events": [ { "time": 0.5, "name": "x" } ]
        },
        "lower": {
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 0 } ] } },
          "slots": { "body": { "attachment": [ { "time": 0, "name": "angry" } ], "color": [ { "time": 0, "color": "#FF0000" } ] } },
          "drawOrder": [ { "time": 0, "order": ["hand", "body"] } ],
          "events": [ { "time": 0.25, "name": "y" } ]
        },
        "eat": {
          "duration": 1,
          "events": [ { "time": 0.1, "name": "an" }, { "time": 0.2, "name": "an" }, { "time": 0.6, "name": "zzz" } ]
        }
      }
    }
    """;

    /// <summary>
    /// Only "dot" resolves to a sprite; for another art name the lookup returns null, which the
    /// parser reports as a format error.
    /// </summary>
    static SkeletonData Data() => SkeletonJson.Parse(Json, "man.json", n => n == "dot" ? Dot : null);

    static (SkeletonState state, Skeleton skeleton, List<string> heard) Play(string animation, bool loop)
    {
        var data = Data();
        var skeleton = new Skeleton(data);
        var state = new SkeletonState(data);
        var heard = new List<string>();
        // Subscribed before SetAnimation, so an event at time 0 is heard whether it is raised on
        // start or on the first update.
        state.Event += (_, name) => heard.Add(name);
        state.SetAnimation(0, animation, loop);
        return (state, skeleton, heard);
    }

    /// <summary>
    /// Each row adds up to 2.6 s, two full cycles of "tick" and 0.6 s of a third, so one expected
    /// list serves them all. The total stays well clear of the event at 2.5 s, so rounding in the
    /// 156 small steps cannot change the result.
    /// </summary>
    public static TheoryData<string, float[]> Steps => new()
    {
        { "frames of 1/60 s", Enumerable.Repeat(1f / 60f, 156).ToArray() },
        { "frames landing on the seams", [0.5f, 0.5f, 0.5f, 0.5f, 0.6f] },
        { "one long frame", [2.6f] },
        { "a stall after a start", [0.01f, 2.59f] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void LoopedEventsComeOncePerCycleInTimeOrderHoweverTheFramesFall(string _, float[] steps)
    {
        var (state, _, heard) = Play("tick", loop: true);
        // At the seam both "end" of the old cycle and "start" of the new one fall due at the same
        // moment, and "end" must come first. The third cycle stops after its "mid" at 2.5 s,
        // giving eight names.
        foreach (var dt in steps) state.Update(dt);
        Assert.Equal(["start", "mid", "end", "start", "mid", "end", "start", "mid"], heard);
    }

    [Fact]
    public void AnAnimationPlayedOnceDeliversItsEventsOnceAndHoldsItsEnd()
    {
        var (state, _, heard) = Play("tick", loop: false);
        // One update runs far past the 1 s duration and the next adds more time; neither may
        // repeat an event, and the finished entry must still be returned by GetCurrent.
        state.Update(5f);
        state.Update(1f);
        Assert.Equal(["start", "mid", "end"], heard);
        Assert.True(state.GetCurrent(0)!.IsComplete);
    }

    [Fact]
    public void AReplacementMixesOutOfThePoseAndSilencesTheReplacedEvents()
    {
        var (state, skeleton, heard) = Play("raise", loop: false);
        // Stops at 0.3 s, short of the "x" event at 0.5 s, so that event is still pending when the
        // animation is replaced.
        state.Update(0.3f);
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.Rotation(1), 3);
        Assert.Equal(3f, skeleton.Y(2), 3);

        state.SetAnimation(0, "lower", loop: false);
        // 0.1 s is half of the mix, so the arm is at (90 + 10) / 2 = 50. The hand's y has no key
        // in "lower" and so goes from 3 towards its setup value 0, passing 1.5.
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(50f, skeleton.Rotation(1), 2);   // halfway from 90 to the new 10
        Assert.Equal(1.5f, skeleton.Y(2), 2);          // a bone the new animation leaves alone eases home
        Assert.Equal("angry", skeleton.attachment[0]!.name); // swaps take effect at once
        // Now 0.3 s into "lower": the mix is over and the "y" event at 0.25 s has been passed. The
        // draw order holds slot indices, so "hand", "body" reads as 1, 0.
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal(10f, skeleton.Rotation(1), 3);
        Assert.Equal(0f, skeleton.Y(2), 3);
        Assert.Equal(Color.Hex("#FF0000"), skeleton.color[0]);
        Assert.Equal([1, 0], skeleton.drawOrder);

        // Runs on long enough that the replaced animation would have passed 0.5 s had it still
        // been raising events.
        state.Update(1f);
        Assert.Equal(["y"], heard);  // "x" of the replaced animation, at 0.5 s, never comes
        Assert.Equal("lower", state.CurrentName);
    }

    [Fact]
    public void BonesComposeDownTheHierarchy()
    {
        var (state, skeleton, _) = Play("raise", loop: false);
        state.Update(0.5f);
        state.Apply(skeleton);
        skeleton.UpdateWorld();
        // arm at (1, 0) turned 90°: the hand, 2 along the arm and 3 up in the arm's space, lands left and up.
        var hand = skeleton.BonePosition(2);
        // Turning the hand's local (2, 3) by 90° gives (-3, 2); adding the arm's (1, 0) gives (-2,
        // 2).
        Assert.Equal(1f - 3f, hand.X, 3);
        Assert.Equal(2f, hand.Y, 3);
    }

    /// <summary>
    /// Records the events a coroutine receives while it alternates between two names. Having taken
    /// one "an" it waits for "zzz", so a second "an" in between is passed over and not recorded.
    /// </summary>
    sealed class Waiter : MonoBehaviour
    {
        public readonly List<string> took = new();

        public System.Collections.IEnumerator Sleep(SkeletonState state)
        {
            // One listener serves all the waits, so its place in the event stream carries over
            // from one wait to the next.
            var listen = state.Listen();
            while (true)
            {
                yield return listen.WaitFor("an");
                took.Add("an");
                yield return listen.WaitFor("zzz");
                took.Add("zzz");
            }
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1.25f)]   // a cycle's events and more in one frame: still taken in turn
    public void ARoutineTakesEventsInTurnAndTwoBitesInARowAskForOneChew(float frame)
    {
        var engine = new GameEngine();
        var go = new GameObject("man");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonData = Data();
        anim.Initialize();
        anim.enabled = false; // stepped by hand below, with frames longer than the engine allows
        var waiter = go.AddComponent<Waiter>();
        anim.state!.SetAnimation(0, "eat", loop: true);
        waiter.StartCoroutine(waiter.Sleep(anim.state));
        // Covers 2.5 s in both cases, as 150 short frames or 2 long ones. The events due are an,
        // an, zzz, an, an, zzz, an, an; with the repeats skipped, five remain.
        for (int i = 0; i < (int)MathF.Round(2.5f / frame); i++)
        {
            anim.Step(frame);
            // Ticks come after the step so that its events are already there to be taken. The
            // first 1.25 s step satisfies three waits (an, zzz, an), which four ticks can cover.
            for (int k = 0; k < 4; k++) engine.Tick(1f / 60f); // a routine takes one wait per frame
        }
        Assert.Equal(["an", "zzz", "an", "zzz", "an"], waiter.took);
    }

    [Fact]
    public void ReinitialisingStartsFromTheSetupPoseWithNothingPlaying()
    {
        _ = new GameEngine();
        var go = new GameObject("man");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonData = Data();
        anim.Initialize();
        anim.state!.SetAnimation(0, "lower", loop: true);
        anim.Step(0.5f);
        Assert.Equal("angry", anim.skeleton!.attachment[0]!.name);

        // A second Initialize on a component already in use must drop the running animation and
        // the pose it left behind.
        anim.Initialize();
        Assert.Null(anim.state.CurrentName);
        anim.Step(0.5f);
        // The arm's setup rotation is 10, and "lower" also yields 10, so it is the "plain"
        // attachment that shows the pose was reset.
        Assert.Equal("plain", anim.skeleton.attachment[0]!.name);
        Assert.Equal(10f, anim.skeleton.Rotation(1));
        // The renderer must follow to the newly built skeleton, or it would go on drawing the old
        // one.
        Assert.Same(anim.skeleton, go.GetComponent<SkeletonRenderer>()!.skeleton);
    }

    /// <summary>
    /// Each row breaks one rule and gives the exact JSON path of the offending value. In the
    /// time-order row the keys are 1 and then 0.5, so the path names index 1, the key that goes
    /// backwards. The expectation is matched only as a fragment, so its wording may grow around it.
    /// </summary>
    [Theory]
    [InlineData("""{"bones": [], "slots": [], "animations": {}}""", "$.bones", "at least one bone")]
    [InlineData("""{"bones": [{"name": "root"}, {"name": "a", "parent": "leg"}], "slots": [], "animations": {}}""", "$.bones[1].parent", "a bone listed before")]
    [InlineData("""{"bones": [{"name": "root"}], "slots": [{"name": "s", "bone": "root", "attachments": {"a": {"art": "nope"}}}], "animations": {}}""", "$.slots[0].attachments.a.art", "a picture the game draws")]
    [InlineData("""{"bones": [{"name": "root"}], "slots": [], "animations": {"idle": {"bones": {"root": {"rotate": [{"time": 1}, {"time": 0.5}]}}}}}""", "$.animations['idle'].bones.root.rotate[1].time", "not before the previous")]
    [InlineData("""{"bones": [{"name": "root"}], "slots": [], "animations": {"idle": {"bones": {"root": {"rotate": [{"time": 0, "ease": "Wobbly"}]}}}}}""", "$.animations['idle'].bones.root.rotate[0].ease", "one of Linear")]
    [InlineData("""{"bones": [{"name": "root"}], "slots": [], "animations": {"idle": {"events": [{"time": 0}]}}}""", "$.animations['idle'].events[0].name", "a non-empty text")]
    [InlineData("""{"bones": [{"name": "root", "angle": 3}], "slots": [], "animations": {}}""", "$.bones[0].angle", "one of the fields")]
    [InlineData("""{"bones": [""", "$", "well-formed JSON")]
    public void ABrokenFileIsRefusedWithTheFileThePathAndWhatWasExpected(string json, string path, string expected)
    {
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Parse(json, "man.json", n => n == "dot" ? Dot : null));
        Assert.Equal("man.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }
}
