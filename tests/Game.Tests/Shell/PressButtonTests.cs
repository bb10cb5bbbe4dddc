/*
 * Pins down when a press button plays its sound and when it runs its operation, on a bare
 * GameEngine with no game booted. The Probe subclass overrides both hooks and logs each call with
 * its frame number; the tests press it, run a set number of frames and compare the log. Hiding a
 * button in the middle of a press is tested on the probe and on the real NextChapter button, which
 * is read through its isClick field and its animator flag.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Shell;

/// <summary>The small buttons' press: one sound at the press, one operation when the press clip ends.</summary>
[Collection("Engine")]
public sealed class PressButtonTests
{
    sealed class Probe : PressButton
    {
        public readonly List<(string what, int frame)> calls = new();
        /// <summary>
        /// Counts frames rather than seconds, because frames go on being counted at a time scale of
        /// 0, where game time stands still.
        /// </summary>
        int Frame => Engine.Clock.frameCount;
        public override void Sfx() => calls.Add(("sound", Frame));
        protected override void Operation() => calls.Add(("operation", Frame));
    }

    static (GameEngine engine, Probe probe) Button()
    {
        var engine = new GameEngine();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        // One frame runs first so that the new component has started before a test presses it.
        engine.RunFrames(1);
        return (engine, probe);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // a paused game: the pause panel's buttons still work
    public void PressesCloserThanTheClipAreOneSoundAndOneOperation0_12sLater(float timeScale)
    {
        var (engine, probe) = Button();
        engine.Clock.timeScale = timeScale;
        probe.Press();
        // Three frames are 0.05 s, so the second press lands well inside the 0.12 s clip.
        engine.RunFrames(3);
        probe.Press();                         // within the clip: dropped
        engine.RunFrames(20);
        Assert.Equal(["sound", "operation"], probe.calls.Select(c => c.what));
        int frames = probe.calls[1].frame - probe.calls[0].frame;
        // 0.12 × 60 is 7.2 frames, so the operation falls on the seventh or eighth frame after the
        // sound.
        Assert.InRange(frames, 7, 8);          // 0.12 s at 60 frames a second
        Assert.Equal(Vector3.One, probe.transform.localScale);

        probe.Press();                         // the next press counts again
        engine.RunFrames(20);
        Assert.Equal(4, probe.calls.Count);
    }

    [Fact]
    public void AButtonHiddenMidPressRunsNothingAndIsNotLeftSquashed()
    {
        var (engine, probe) = Button();
        probe.Press();
        engine.RunFrames(4);
        Assert.True(probe.transform.localScale.X < 1f);
        // No frame runs between hiding the button and the scale check, so the deactivation itself
        // must restore the size.
        probe.gameObject.SetActive(false);
        Assert.Equal(Vector3.One, probe.transform.localScale);
        probe.gameObject.SetActive(true);
        engine.RunFrames(20);
        // Showing the button again does not take up the old press: 20 frames later there is still
        // no operation.
        Assert.Equal(["sound"], probe.calls.Select(c => c.what));

        probe.Press();
        engine.RunFrames(20);
        Assert.Equal(["sound", "sound", "operation"], probe.calls.Select(c => c.what));
    }

    [Fact]
    public void TheNextChapterButtonHiddenMidPressTakesTheNextPress()
    {
        var engine = new GameEngine();
        var next = new GameObject("NextChapter").AddComponent<NextChapter>();
        engine.RunFrames(1);
        next.Press();
        next.Press(); // a double press: dropped
        engine.RunFrames(3);
        Assert.True(next.isClick);
        next.gameObject.SetActive(false); // the level screen went away before the page turned
        next.gameObject.SetActive(true);
        engine.RunFrames(1);
        next.Press();
        // Checked straight after the press, with no frame in between: the flag is set only if the
        // hidden press no longer blocks new ones.
        Assert.True(next.anim!.GetBool(PressButton.Flag));
        engine.RunFrames(20);
        Assert.False(next.isClick);
        Assert.False(next.anim.GetBool(PressButton.Flag));
    }
}
