/*
 * Builds stickmen in a scene of their own and in a whole level, and checks what they play, sound
 * and show before and after they are woken. In the first class a test passes settings to Man,
 * steps time, calls Active on the controller, then reads the skeleton track, the sound list and
 * the controller's State. The level class gets its stickman from level data instead: a solved
 * level must wake him, and bad slot data must be refused with the JSON path of the mistake. Both
 * classes belong to the "Engine" collection, because scenes share the current engine instance.
 */
using System.Numerics;
using Tumblo.Game.Tests.Audio;
using Tumblo.Game.Tests.Level;
using Tumblo.Game.Tests.Objects;

namespace Tumblo.Game.Tests.Character;

[Collection("Engine")]
public class StickManTests : ObjectScene
{
    readonly Transform slot = new GameObject("StickMan").transform;

    /// <summary>
    /// Builds a stickman under the slot and runs one frame, so the assertions see him already
    /// started. The controller name picks the component to fetch afterwards: a test that passes
    /// "StickAnimController2" must ask for that type.
    /// </summary>
    GameObject Man(StickSettings settings, string controller = "StickAnimController")
    {
        var man = StickMan.Build(slot, new StickManSlot(Vector2.Zero, false, controller, null!) { settings = settings });
        Engine.RunFrames(1);
        return man;
    }

    /// <summary>
    /// Takes the entry that is on track 0 at the time of the call, so call it again after Active or
    /// a wait to see the new animation. It needs a skeleton with a state, which the picture
    /// stickman's test does not rely on.
    /// </summary>
    static SkeletonTrack Track(GameObject man) => new(man.GetComponent<SkeletonAnimation>()!.state!.GetCurrent(0));

    /// <summary>
    /// Wraps a nullable entry so that an empty track reads as a null name and no loop instead of
    /// throwing.
    /// </summary>
    readonly record struct SkeletonTrack(TrackEntry? entry)
    {
        public string? name => entry?.animation.name;
        public bool loop => entry?.loop ?? false;
    }

    /// <summary>
    /// Row 7 supplies both names: treocay_loop while he hangs and treocay_nga for the fall. State
    /// joins the phase and the animation name, as in "idle treocay_loop".
    /// </summary>
    [Fact]
    public void AHangingStickmanSwingsInALoopAndFallsWithTheFallingSound()
    {
        var sounds = Sounds();
        var man = Man(new StickSettings { numberOfAnim = 7, clamp = true });
        var c = man.GetComponent<StickAnimController>()!;
        Run(5f);
        Assert.Equal(("treocay_loop", true), (Track(man).name, Track(man).loop));
        Assert.Equal("idle treocay_loop", c.State);

        // Emptied first, so the exact list below holds just what Active set off.
        sounds.Clear();
        c.Active();
        Assert.Equal(["falling"], sounds.Played);
        Assert.Equal(("treocay_nga", false), (Track(man).name, Track(man).loop));
        // Three seconds outlast the fall, which does not loop; the state must stay "reacting"
        // after the animation has completed.
        Run(3f);
        Assert.True(Track(man).entry!.IsComplete);
        Assert.Equal("reacting treocay_nga", c.State);
    }

    /// <summary>
    /// A 3 s sleep whose "an" events are bites and "zzz" events are snores. The bites form three
    /// runs split by snores: 0.2 and 0.4, then 1.6, then 2.4. Moving an event changes the chew
    /// counts and the waits in the test below.
    /// </summary>
    const string SleepFixture = """
    {
      "bones": [ { "name": "root" } ],
      "slots": [ { "name": "body", "bone": "root", "attachment": "head", "attachments": { "head": { "art": "head" } } } ],
      "animations": {
        "naman": { "duration": 3, "events": [
          { "time": 0.2, "name": "an" }, { "time": 0.4, "name": "an" }, { "time": 0.6, "name": "zzz" },
          { "time": 1.2, "name": "zzz" }, { "time": 1.6, "name": "an" }, { "time": 2.0, "name": "zzz" }, { "time": 2.4, "name": "an" } ] },
        "naman_sau": { "duration": 1 }
      }
    }
    """;

    [Fact]
    public void ASleeperChewsOncePerBiteRunThenShowsHisBubbleAndWakesAngry()
    {
        var file = Path.Combine(Folder, "sleeper.json");
        File.WriteAllText(file, SleepFixture);
        // Must be set before Man is called, since the skeleton is read from this path during the
        // build.
        StickSkeleton.Of(Engine).path = file;
        var sounds = Sounds();
        var man = Man(new StickSettings { numberOfAnim = 3, sleep = true });
        var c = man.GetComponent<StickAnimController>()!;
        var bubble = man.transform.Find("ZAnim")!.gameObject;
        int Chews() => sounds.Played.Count(p => p.StartsWith("chew"));

        // Stops between the second bite at 0.4 s and the first snore at 0.6 s, so the bubble must
        // still be hidden.
        Run(0.5f);   // two bites: one chew asked for
        Assert.Equal(1, Chews());
        Assert.False(bubble.activeSelf);
        // Brings the clock to about 0.8 s, past the snore at 0.6 s that shows the bubble.
        Run(0.3f);   // asleep
        Assert.True(bubble.activeSelf);
        // The routine asks again at 1.6 s and 2.4 s (the manager chews on every third ask): had the second bite
        // of the first run asked too, the fourth ask would chew again.
        Run(2.5f);
        Assert.Equal(1, Chews());

        sounds.Clear();
        c.Active();
        Assert.Same(c.angry, bubble.transform.GetChild(0).GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(bubble.GetComponent<Animator>()!.GetBool("isActived"));
        // The prefix accepts any variant of the angry sound, but exactly one may play; other
        // sounds would not fail this check.
        Assert.Single(sounds.Played, p => p.StartsWith("stickAngry"));
        Assert.Equal("naman_sau", Track(man).name);
    }

    [Fact]
    public void ADancingSingerSingsToTheDanceMusicAndDiesSinging()
    {
        var sounds = Sounds();
        var man = Man(new StickSettings { isDance = true, numberOfAnim = 5 });
        Assert.Equal(("Sing", true), (Track(man).name, Track(man).loop));
        Assert.Contains("dance", sounds.Played);
        var c = man.GetComponent<StickAnimController>()!;
        c.Active();
        Assert.Equal("Die Sing", Track(man).name);
        Assert.Equal("Die Sing", c.activeAnim);

        // Leaving the level stops the music.
        EngineObject.Destroy(man);
        // Gives the destruction a frame to go through before the sound manager's clip is read.
        Engine.RunFrames(1);
        Assert.Null(GameObject.Find("SoundManager")!.GetComponent<SoundManager>()!.sfx.clip);
    }

    /// <summary>
    /// Row 20 has no entry in the table, so the names given in the settings survive. They are kept
    /// but not played: the track stays empty and State is a bare "idle" with no animation after it.
    /// </summary>
    [Fact]
    public void ARowOutsideTheTableKeepsTheTemplatesNamesAndStartsNothing()
    {
        var man = Man(new StickSettings { numberOfAnim = 20, idleAnim = "tapta", activeAnim = "tapta_sau" });
        var c = man.GetComponent<StickAnimController>()!;
        Run(1f);
        Assert.Equal(("tapta", "tapta_sau"), (c.idleAnim, c.activeAnim));
        Assert.Null(Track(man).name);
        Assert.Equal("idle", c.State);
    }

    [Fact]
    public void ACaughtThiefSetsOffTheAlarmAndCriesHalfASecondLater()
    {
        var sounds = Sounds();
        var man = Man(new StickSettings { haveThief = true });
        var c = man.GetComponent<StickAnimController>()!;
        var police = man.transform.Find("Police")!.gameObject;
        Assert.Equal(("antrom_stick_1", false), (Track(man).name, Track(man).loop));
        Run(4.5f);   // he laughs at his loot: the laugh, then the laughing loop
        Assert.Contains("stickAudio0", sounds.Played);
        Assert.Equal(("antrom_stick_2", true), (Track(man).name, Track(man).loop));
        Assert.False(police.activeSelf);

        // From here the order matters: the police and the alarm come within the Active call
        // itself, and the cry only after a delay.
        sounds.Clear();
        c.Active();
        Assert.True(police.activeSelf);
        Assert.Equal(["alarm"], sounds.Played);
        // The two waits bracket the half second: no cry at 0.4 s, a cry by 0.6 s. The reaction
        // animation is still running at that point.
        Run(0.4f);
        Assert.DoesNotContain("stickAudio1", sounds.Played);
        Run(0.2f);
        Assert.Contains("stickAudio1", sounds.Played);
        Assert.Equal("antrom_stick_sau", Track(man).name);
        Assert.False(Track(man).entry!.IsComplete);
    }

    /// <summary>
    /// This controller takes its animations by name from animTruoc and animSau rather than from a
    /// numbered row. After 3.2 s the idle has moved on to antrom_stick_gun2, a name the settings
    /// never mention, so that step comes from the controller.
    /// </summary>
    [Fact]
    public void TheSecondKindPlaysTheNamedIdleAndOnARobberyBringsThePolice()
    {
        var sounds = Sounds();
        var man = Man(new StickSettings { animTruoc = "antrom_stick_gun", animSau = "antrom_stick_sau", isLoop = false, isRob = true }, "StickAnimController2");
        var c = man.GetComponent<StickAnimController2>()!;
        Assert.Equal(("antrom_stick_gun", false), (Track(man).name, Track(man).loop));
        Run(3.2f);
        Assert.Equal("antrom_stick_gun2", Track(man).name);
        sounds.Clear();
        c.Active();
        Assert.True(man.transform.Find("Police")!.gameObject.activeSelf);
        Assert.Equal(["alarm"], sounds.Played);
        Run(0.6f);
        Assert.Contains("stickAudio1", sounds.Played);
        Assert.Equal("reacting antrom_stick_sau", c.State);
    }

    /// <summary>
    /// Child 0 carries the body picture and child 2 the face, so the order of the children matters
    /// here. Body pictures are checked against a list because any member will do. No frame runs
    /// after Active, so the change must happen inside the call.
    /// </summary>
    [Fact]
    public void APictureStickmanShowsAnIdlePictureAndOnTheReactionAnAngryFace()
    {
        var sounds = Sounds();
        var man = Man(new StickSettings { kind = "sprite" });
        var c = man.GetComponent<StickAnimController>()!;
        var body = man.transform.GetChild(0).GetComponent<SpriteRenderer>()!;
        Assert.Contains(body.sprite, c.listIdleSprite);
        c.Active();
        Assert.Contains(body.sprite, c.listActiveSprite);
        Assert.Same(c.angry, man.transform.GetChild(2).GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(man.GetComponent<Animator>()!.GetBool("isActived"));
        Assert.Single(sounds.Played, p => p.StartsWith("stickAngry"));
    }

    /// <summary>
    /// The event time is a word where a number is needed. Build still returns an object, but it has
    /// no controller and the level's lookup finds none, while the log names the file and the JSON
    /// path of the bad value.
    /// </summary>
    [Fact]
    public void ABrokenSkeletonFileLeavesTheLevelWithoutAStickman()
    {
        var file = Path.Combine(Folder, "broken.json");
        File.WriteAllText(file, """{"bones": [{"name": "root"}], "slots": [], "animations": {"idle": {"events": [{"time": "soon", "name": "an"}]}}}""");
        StickSkeleton.Of(Engine).path = file;
        var man = Man(new StickSettings { numberOfAnim = 3 });
        Assert.Null(man.GetComponent<StickAnimController>());
        Assert.Null(LevelPlayHooks.Of(Engine).FindStickAnim(man));
        Assert.Contains(LogLines, l => l.Contains("broken.json: $.animations['idle'].events[0].time: expected a number"));
    }
}

[Collection("Engine")]
public class StickManLevelTests
{
    /// <summary>
    /// Rewrites the level's text, plays its own solution and expects the win to wake the man
    /// without a direct call to Active.
    /// </summary>
    [Fact]
    public void TheWinWakesTheLevelsStickman()
    {
        using var f = new LevelFixture();
        // The first level as shipped, with a stickman of this test's own watching from the ground.
        var shipped = File.ReadAllText(Path.Combine(LevelFixture.ShippedContent, "levels", "001.json"));
        // Takes out a stickman the level may already have, along with its trailing comma, so the
        // key is not there twice. The pattern ends at the first closing brace and so suits a slot
        // with no nested objects.
        shipped = System.Text.RegularExpressions.Regex.Replace(shipped, "\"stickMan\": \\{[^}]*\\},\\s*", "");
        f.Write(1, shipped.Replace("\"items\":", "\"stickMan\": {\"position\": [-4, -7.6], \"numberOfAnim\": 1},\n  \"items\":"));
        var run = f.Start(1);
        var man = run.Map.stickMan!;
        var c = run.Map.stickAnim as StickAnimController;
        Assert.NotNull(c);
        run.Wait(0.5f);
        Assert.Equal("idle dienthoai_xem", c.State);
        run.Play(run.Map.solution);
        Assert.True(run.Won);
        // The reaction is read a second after the win, which leaves time for it to start.
        run.Wait(1f);
        var entry = LevelObjectReport.Collect("StickMan").Single(e => e.animation is not null); // the man, not his slot
        Assert.Equal("reacting dienthoai_xem_sau", entry.animation);
        Assert.NotNull(man);
    }

    /// <summary>
    /// Each row breaks one rule: a row number out of range, a setting that belongs to the other
    /// controller, a missing idle name, an unknown kind, or two roles at once. The second value is
    /// the path the error must carry.
    /// </summary>
    [Theory]
    [InlineData("\"numberOfAnim\": 100", "$.stickMan.numberOfAnim")]
    [InlineData("\"controller\": \"StickAnimController2\", \"animTruoc\": \"tapta\", \"animSau\": \"tapta_sau\", \"sleep\": true", "$.stickMan.sleep")]
    [InlineData("\"controller\": \"StickAnimController2\", \"animSau\": \"tapta_sau\"", "$.stickMan.animTruoc")]
    [InlineData("\"isRob\": true", "$.stickMan.isRob")]
    [InlineData("\"kind\": \"puppet\"", "$.stickMan.kind")]
    [InlineData("\"isDance\": true, \"haveThief\": true", "$.stickMan.haveThief")]
    public void AMalformedStickmanSlotIsRefusedWhereItIsWrong(string fields, string path)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay plain
        // JSON. The rest of the level stays the same for each row, which leaves the slot as the
        // thing that varies.
        var json = $$"""
            { "level": 1, "numberOfBall": 1, "numberOfGlass": 1,
              "pieces": [{"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "small"}, {"shape": "ball", "size": "small"}],
              "items": [{"kind": "glass", "position": [0, 0]}],
              "stickMan": {"position": [1, 2], {{fields}}},
              "solution": [{"wait": 0.5, "dx": 0}] }
            """;
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json, "001.json", 1));
        Assert.Equal(path, e.JsonPath);
    }
}
