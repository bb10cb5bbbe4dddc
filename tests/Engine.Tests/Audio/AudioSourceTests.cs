
/*
 * Checks what an audio source asks of the sound device, using the recording device of a headless
 * engine instead of real output. Scene returns the engine, a source and that recorder; tests call
 * the source, run frames to let time pass, and compare the recorded events and live voices.
 * Because the event lists are compared whole, an extra or missing event fails a test as surely as
 * a wrong one.
 */
namespace Tumblo.Engine.Tests.Audio;

[Collection("Engine")]
public class AudioSourceTests
{
    /// <summary>
    /// The samples are all silent, as only the lengths matter here: at 44100 samples a second they
    /// decide when a clip runs out.
    /// </summary>
    static readonly AudioClip Click = new("click", new float[4410]);      // 0.1 s
    static readonly AudioClip Chime = new("chime", new float[22050]);     // 0.5 s
    static readonly AudioClip Song = new("song", new float[44100]);       // 1 s

    static (GameEngine engine, AudioSource source, RecordingAudioDevice rec) Scene()
    {
        var engine = new GameEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        var rec = AudioSystem.Recording(engine) ?? throw new InvalidOperationException("a headless engine records");
        return (engine, source, rec);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsThemAll()
    {
        var (engine, sfx, rec) = Scene();
        sfx.PlayOneShot(Chime);
        // Six frames are 0.1 s, so the first 0.5 s chime is still sounding when the next two
        // one-shots start.
        engine.RunFrames(6);
        sfx.PlayOneShot(Chime);
        sfx.PlayOneShot(Click, 0.5f);
        Assert.Equal(3, rec.LiveVoices);
        Assert.True(sfx.isAnySounding);
        Assert.False(sfx.isPlaying);            // one-shots are not the source's own clip

        sfx.Stop();
        Assert.Equal(0, rec.LiveVoices);
        // Stop records one event per voice, in the order the voices were started.
        var kinds = rec.Events.Select(e => (e.kind, e.clip)).ToArray();
        Assert.Equal([(AudioEventKind.PlayOneShot, "chime"), (AudioEventKind.PlayOneShot, "chime"), (AudioEventKind.PlayOneShot, "click"),
            (AudioEventKind.Stop, "chime"), (AudioEventKind.Stop, "chime"), (AudioEventKind.Stop, "click")], kinds);
        Assert.All(rec.Events, e => Assert.Equal("sfx", e.source));
        Assert.Equal(0.1, rec.Events[1].time, 3);
    }

    [Fact]
    public void VolumeScalesPitchAndLoopAreRecordedAndFollowLaterChanges()
    {
        var (engine, sfx, rec) = Scene();
        sfx.volume = 0.8f;
        sfx.pitch = 1.5f;
        sfx.PlayOneShot(Chime, 0.5f);
        sfx.clip = Song;
        sfx.loop = true;
        sfx.Play();
        // A one-shot's volume is the source's times its own, 0.8 × 0.5 = 0.4.
        Assert.Equal((0.4f, 1.5f, false), (rec.Events[0].volume, rec.Events[0].pitch, rec.Events[0].loop));
        Assert.Equal((AudioEventKind.Play, 0.8f, true), (rec.Events[1].kind, rec.Events[1].volume, rec.Events[1].loop));

        // Empties the list of events but not the voices, so the volume change below still reaches
        // both the song and the chime.
        rec.Clear();
        sfx.volume = 0f;                        // a switched-off player silences what is sounding too
        Assert.Equal([(AudioEventKind.Volume, "song", 0f), (AudioEventKind.Volume, "chime", 0f)],
            rec.Events.Select(e => (e.kind, e.clip, e.volume)));
        // Volume is held to at most 1. Muting then sends 0 to the device but leaves the property
        // alone, so unmuting has a level to return to.
        sfx.volume = 2f;
        Assert.Equal(1f, sfx.volume);
        sfx.mute = true;
        Assert.Equal(0f, rec.Events[^1].volume);
        Assert.Equal(1f, sfx.volume);
    }

    [Fact]
    public void ClipsRunOutOnRealTimeLoopsKeepGoingAndPitchZeroHaltsWhereItIs()
    {
        var (engine, music, rec) = Scene();
        engine.Clock.timeScale = 0f;            // the game's pause does not stop sound
        music.clip = Click;
        music.Play();
        // Eight frames are 0.13 s, enough for the 0.1 s click to run out although game time stands
        // still.
        engine.RunFrames(8);
        Assert.False(music.isPlaying);

        music.clip = Song;
        music.loop = true;
        music.Play();
        engine.RunFrames(30);
        // At pitch 0 the position stops advancing, but the voice still counts as playing, unlike
        // after Pause.
        music.pitch = 0f;
        float at = music.time;
        engine.RunFrames(120);
        Assert.True(music.isPlaying);
        Assert.Equal(at, music.time, 4);
        music.pitch = 1f;
        engine.RunFrames(90);                   // 2 s in: past the end, wrapped
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0f, 1f);
        // A clip that runs out and a loop that wraps record nothing; only calls that change
        // something appear.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Play, AudioEventKind.Pitch, AudioEventKind.Pitch], rec.Events.Select(e => e.kind));
    }

    [Fact]
    public void PauseAndUnPauseAreRecordedAndDisablingStops()
    {
        var (engine, sfx, rec) = Scene();
        sfx.clip = Song;
        sfx.Play();
        engine.RunFrames(10);
        sfx.Pause();
        float at = sfx.time;
        engine.RunFrames(10);
        Assert.False(sfx.isPlaying);
        Assert.Equal(at, sfx.time, 4);
        sfx.UnPause();
        Assert.True(sfx.isPlaying);
        // Disabling the source records a Stop, and the Play after it leaves no event.
        sfx.enabled = false;
        Assert.False(sfx.isPlaying);
        sfx.Play();                             // a disabled source stays silent
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume, AudioEventKind.Stop],
            rec.Events.Select(e => e.kind));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOneAndANullClipPlaysNothing()
    {
        var (_, sfx, rec) = Scene();
        sfx.clip = Song;
        sfx.Play();
        // Replacing the clip stops the voice that was playing it. With no clip set, Play and a
        // null one-shot are ignored without an exception, so only two events remain.
        sfx.clip = null;
        sfx.Play();
        sfx.PlayOneShot(null);
        Assert.Equal([(AudioEventKind.Play, "song"), (AudioEventKind.Stop, "song")], rec.Events.Select(e => (e.kind, e.clip)));
        Assert.False(sfx.isPlaying);
    }
}
