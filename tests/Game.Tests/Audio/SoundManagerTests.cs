/*
 * Runs a real SoundManager inside the fixture's engine and judges it by the events its music and
 * effects sources leave on the recording device. Most tests call Start, which stores the two
 * switches, adds a manager with silent clips and runs one frame; they then call effects, step
 * frames and read the Sfx and Music logs. Time moves only through RunFrames, at 60 frames to the
 * second, so gaps and music positions can be checked exactly. Both logs read one device, and
 * clearing either empties both.
 */
using Tumblo.Game.Tests.Storage;

namespace Tumblo.Game.Tests.Audio;

/// <summary>The manager's rules through the engine's recording device: volumes, rate limits, thinning, draws, pause.</summary>
[Collection("Engine")]
public sealed class SoundManagerTests : StoreFixture
{
    readonly PrefInfo1 prefs;

    public SoundManagerTests() => prefs = CreatePrefInfo1();

    /// <summary>A manager with tiny named clips, started by one frame.</summary>
    SoundManager Start(int sound = 1, int sfx = 1)
    {
        // The switches are stored before the manager exists, because its first frame applies them
        // to the volumes and starts the music.
        prefs.SaveSound(sound);
        prefs.SaveSfx(sfx);
        var manager = new Tumblo.Engine.Core.GameObject("SoundManager").AddComponent<SoundManager>();
        manager.SetClips(TinyClips());
        Engine.RunFrames(1);
        return manager;
    }

    /// <summary>Every clip of the bank as silence: 10 ms each, the music 30 s.</summary>
    static Dictionary<string, AudioClip> TinyClips() =>
        SoundBank.ClipNames.ToDictionary(n => n, n => new AudioClip(n, new float[n == "bg" ? SoundBank.SampleRate * 30 : 441]));

    /// <summary>
    /// Each use makes a new SoundLog that filters the device's events afresh, so an assertion sees
    /// what has been recorded up to that moment.
    /// </summary>
    SoundLog Sfx => SoundLog.Effects(Engine);
    SoundLog Music => SoundLog.Music(Engine);

    /// <summary>
    /// The four rows are the combinations of the two switches. With sound at 0 the music still
    /// starts, at volume 0 and normal pitch, so switching it on later needs only a volume change.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Start_applies_the_stored_switches_before_the_music_starts(int sound, int sfx)
    {
        var m = Start(sound, sfx);
        Assert.Same(m, SoundManager.Instance);
        Assert.Equal((float)sound, m.soundPitch);
        Assert.Equal((float)sfx, m.sfxPitch);
        Assert.Equal((float)sfx, m.sfx.volume);
        // Single over all music events, not just plays: a volume or pitch correction recorded
        // after the start would fail here, which is how the test shows that the switch came first.
        var play = Assert.Single(Music.Events);
        Assert.Equal((AudioEventKind.Play, "bg", (float)sound, 1f, true), (play.kind, play.clip, play.volume, play.pitch, play.loop));
        Assert.True(m.sound.loop);
        Assert.True(m.sound.isPlaying);
    }

    [Fact]
    public void Clips_made_in_the_background_start_the_music_when_they_arrive()
    {
        prefs.SaveSound(1);
        prefs.SaveSfx(1);
        // Completed by hand further down, so the test decides on which frame the clips arrive.
        var made = new TaskCompletionSource<SoundBank>();
        var m = SoundManager.Create(made.Task);
        // Must be set before the first frame. A start that waits for the clips would block this
        // thread, which is also the one that completes the task.
        m.waitForClipsAtStart = false; // as in a window
        Engine.RunFrames(3);
        Assert.True(m.ClipsPending);
        Assert.Empty(Music.Plays);
        m.ButtonSfx(); // asked for before its clip exists: silent, no failure
        Assert.Empty(Sfx.Plays);

        // The request made while the clips were pending is not queued: after the bank arrives, the
        // effects log holds just the button press that follows.
        made.SetResult(SoundBank.Synthesize());
        Engine.RunFrames(1);
        Assert.False(m.ClipsPending);
        var play = Assert.Single(Music.Plays);
        Assert.Equal(("bg", 1f, true), (play.clip, play.volume, play.loop));
        m.ButtonSfx();
        Assert.Equal(["button"], Sfx.Played);
    }

    [Fact]
    public void Headless_start_waits_for_the_clips_so_the_music_starts_on_the_first_frame()
    {
        // The 50 ms sleep makes sure the bank is not ready when the first frame begins, so the
        // music can only be there after one frame if the start waited for the task.
        var m = SoundManager.Create(Task.Run(() => { Thread.Sleep(50); return SoundBank.Synthesize(); }));
        Engine.RunFrames(1);
        Assert.False(m.ClipsPending);
        Assert.Equal(["bg"], Music.Played);
    }

    [Fact]
    public void A_bank_that_fails_is_logged_and_the_game_goes_on_silent()
    {
        // The task has already failed when the manager gets it. Neither the frames nor the later
        // Coin call may throw; the failure shows only as a log line carrying the exception's
        // message.
        var m = SoundManager.Create(Task.FromException<SoundBank>(new InvalidOperationException("out of memory")));
        Engine.RunFrames(2);
        m.Coin();
        Assert.Empty(Sfx.Plays);
        Assert.Empty(Music.Plays);
        Assert.Contains(LogLines, l => l.StartsWith("Sound bank could not be made (out of memory)"));
    }

    /// <summary>
    /// Rows feed both theories below. A '|' separates the clips an effect may choose from, and
    /// names are compared exactly with those recorded. A new effect needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, string, float, bool> Effects => new()
    {
        // operation, clip(s) it may play, volume, stops the effects player first
        { nameof(SoundManager.ButtonSfx), "button", 1f, false },
        { nameof(SoundManager.BallCollisionSfx), "ballCollision", 1f, false },
        { nameof(SoundManager.BallVBall), "ballVBall", 1f, false },
        { nameof(SoundManager.Balloon), "objVBallon", 1f, false },
        { nameof(SoundManager.BallExplose), "ballExplose", 1f, false },
        { nameof(SoundManager.ObjVObj), "objVObj", 1f, false },
        { nameof(SoundManager.ObjVGlass), "objVGlass", 1f, false },
        { nameof(SoundManager.BreakGlass), "breakGlass0|breakGlass1|breakGlass2", 1f, false },
        { nameof(SoundManager.Spring), "spring", 1f, false },
        { nameof(SoundManager.Teleport), "teleport", 1f, false },
        { nameof(SoundManager.WaterDrop), "water", 1f, false },
        { nameof(SoundManager.Boom), "boom", 1f, false },
        { nameof(SoundManager.Coin), "coin", 1f, false },
        { nameof(SoundManager.StarAppear), "starAppear", 0.8f, false },
        { nameof(SoundManager.FireWork), "fireWork", 1f, false },
        { nameof(SoundManager.FireWorkFly), "fireWorkFly", 1f, true },
        { nameof(SoundManager.FireWorkActive), "fireWorkAcive", 1f, false },
        { nameof(SoundManager.EndChapter), "endChapter", 0.7f, false },
        { nameof(SoundManager.Alarm), "alarm", 0.5f, false },
        { nameof(SoundManager.Falling), "falling", 1f, false },
        { nameof(SoundManager.Slap), "slap", 1f, true },
        { nameof(SoundManager.GirlLaugh), "girlLaugh", 1f, true },
        { nameof(SoundManager.Laugh), "stickAudio0", 1f, false },
        { nameof(SoundManager.CatchedThief), "stickAudio1", 1f, true },
        { nameof(SoundManager.StickHurt), "stickAudio2", 1f, false },
        { nameof(SoundManager.Whistle), "stickAudio3", 0.8f, false },
        { nameof(SoundManager.Stick), "stickAngry0|stickAngry1|stickAngry2", 1f, false },
        { nameof(SoundManager.Chew), "chew|chew2|chew3", 1f, false },
        { nameof(SoundManager.Snoring), "snoring", 1f, false },
        { nameof(SoundManager.CupDrop), "cupDrop", 1f, false },
        { nameof(SoundManager.CupDrop2), "cupdrop2", 1f, false },
        { nameof(SoundManager.WaterFilling), "water_filling", 1f, false },
        { nameof(SoundManager.WaterDropHome), "waterDrop", 1f, false },
        { nameof(SoundManager.GameOver), "gameOver", 1f, false },
    };

    /// <summary>
    /// Finds the overload without parameters by name, so the table can hold plain strings. An
    /// exception inside the effect arrives wrapped in a TargetInvocationException.
    /// </summary>
    static void Call(SoundManager m, string operation) => typeof(SoundManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(m, null);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_once_at_its_volume(string operation, string clips, float volume, bool stopsFirst)
    {
        var m = Start();
        // Neither 1 nor a volume from the table, so an effect that fails to set its own level is
        // noticed.
        m.sfx.volume = 0.3f; // a previous effect's level
        // One second of silence that is still playing when the effect is called, which gives an
        // effect that stops the player something to cut.
        m.sfx.PlayOneShot(new AudioClip("earlier", new float[SoundBank.SampleRate])); // still sounding
        Sfx.Clear();

        Call(m, operation);

        var log = Sfx.Events;
        var shot = Assert.Single(log, e => e.kind == AudioEventKind.PlayOneShot);
        Assert.Contains(shot.clip, clips.Split('|'));
        Assert.Equal(volume, shot.volume);
        Assert.Equal(volume, m.sfx.volume);
        // the earlier effect is cut before the new one starts, or it plays on
        Assert.Equal(stopsFirst, log.Count == 2 && log[0] is { kind: AudioEventKind.Stop, clip: "earlier" });
        Assert.Equal(stopsFirst, log.Any(e => e.kind == AudioEventKind.Stop));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void With_effects_off_every_effect_leaves_the_volume_at_zero(string operation, string clips, float volume, bool stopsFirst)
    {
        // The table's rows have four values and the theory must accept them all; just the
        // operation matters here.
        _ = (clips, volume, stopsFirst);
        var m = Start(sfx: 0);
        Call(m, operation);
        Assert.Equal(0f, m.sfx.volume);
        // Also passes when nothing was recorded, so an effect may either play at volume 0 or not
        // play at all.
        Assert.All(Sfx.Events, e => Assert.Equal(0f, e.volume));
    }

    [Fact]
    public void Switching_effects_on_restores_full_volume_until_an_effect_sets_its_own()
    {
        var m = Start(sfx: 0);
        // With effects on this would set 0.7; the switch has to win over the effect's own level.
        m.EndChapter();
        Assert.Equal(0f, m.sfx.volume);

        prefs.SaveSfx(1);
        // Saving a switch does not by itself reach the players in this test; UpdatePitch is the
        // call that carries the stored values to both volumes.
        m.UpdatePitch();
        Assert.Equal(1f, m.sfx.volume);
        m.Alarm();
        Assert.Equal(0.5f, m.sfx.volume);
        m.EndChapter();
        Assert.Equal(0.7f, m.sfx.volume);

        prefs.SaveSound(0);
        m.UpdatePitch();
        Assert.Equal(0f, m.sound.volume);
    }

    [Theory]
    [InlineData(nameof(SoundManager.ObjVGlass), "objVGlass")]
    [InlineData(nameof(SoundManager.BreakGlass), "breakGlass")]
    public void Glass_sounds_make_one_sound_per_gap(string operation, string clip)
    {
        var m = Start();
        // Set after Start, since the manager takes its gaps from the settings when it starts. Both
        // fields get the same value so that one theory serves both operations.
        m.timeDelay1 = m.timeDelay = 0.5f;
        Sfx.Clear();

        Call(m, operation);
        Call(m, operation); // same frame
        Engine.RunFrames(20); // 0.33 s
        Call(m, operation);
        Assert.Single(Sfx.Played);

        // 20 + 12 frames make 32, or about 0.53 s since the first sound. The refused calls in
        // between must not restart the gap, or this one would be refused too.
        Engine.RunFrames(12); // past 0.5 s since the first
        Call(m, operation);
        Assert.Equal(2, Sfx.Played.Count());
        // A prefix is enough because BreakGlass picks one of three numbered clips.
        Assert.All(Sfx.Played, p => Assert.StartsWith(clip, p));
    }

    [Fact]
    public void The_two_glass_gaps_are_independent_and_follow_game_time()
    {
        var m = Start();
        m.timeDelay1 = m.timeDelay = 0.5f;
        m.ObjVGlass();
        m.BreakGlass(); // its own timer: not blocked by the hit
        // "lass" matches both "objVGlass" and "breakGlass0" to "breakGlass2".
        Assert.Equal(2, Sfx.Played.Count(p => p.Contains("lass")));

        // Sixty frames would be a full second, twice the gap, but with timeScale 0 no game time
        // passes and the hit stays blocked.
        Engine.Clock.timeScale = 0; // paused: the gap does not run out
        Engine.RunFrames(60);
        m.ObjVGlass();
        Assert.Equal(2, Sfx.Played.Count(p => p.Contains("lass")));
    }

    [Fact]
    public void Gaps_come_from_the_settings()
    {
        // Registered before Start, because the manager reads the gaps while starting.
        Engine.SetService(Settings.FromJson("""{"sound": {"glassHitGap": 0.4, "glassBreakGap": 0.6}}"""));
        var m = Start();
        Assert.Equal(0.4f, m.timeDelay1);
        Assert.Equal(0.6f, m.timeDelay);
    }

    [Fact]
    public void Shipped_settings_define_both_gaps()
    {
        var content = ContentFolder.Locate();
        var settings = Settings.Load(Path.Combine(content, ContentFolder.SettingsFileName), null);
        // The fallback of -1 lies outside the range, so a key missing from the settings file fails
        // the test instead of passing on a default.
        Assert.InRange(settings.GetFloat(SoundManager.GlassHitGapKey, -1), 0.01f, 1f);
        Assert.InRange(settings.GetFloat(SoundManager.GlassBreakGapKey, -1), 0.01f, 1f);
    }

    /// <summary>
    /// The first request sounds, then two are swallowed: requests 1, 4 and 7 are heard, so 5
    /// requests give 2 sounds, 7 give 3 and 3 give 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundManager.Chew), 5, 2)]
    [InlineData(nameof(SoundManager.Chew), 7, 3)]
    [InlineData(nameof(SoundManager.Snoring), 5, 2)]
    [InlineData(nameof(SoundManager.Snoring), 3, 1)]
    public void Chewing_and_snoring_sound_on_every_third_request(string operation, int requests, int sounds)
    {
        var m = Start();
        Sfx.Clear();
        var playedAt = new List<int>();
        for (int i = 1; i <= requests; i++)
        {
            var before = Sfx.Played.Count();
            Call(m, operation);
            if (Sfx.Played.Count() > before) playedAt.Add(i);
        }
        Assert.Equal(sounds, playedAt.Count);
        Assert.All(playedAt, i => Assert.Equal(1, i % 3));
    }

    [Fact]
    public void Whistle_always_sounds_loud_only_every_third_time()
    {
        var m = Start();
        Sfx.Clear();
        for (int i = 0; i < 7; i++) m.Whistle();
        // Unlike chewing, no call is dropped: calls 1, 4 and 7 play at 0.8 and those between at
        // 0.1.
        Assert.Equal([0.8f, 0.1f, 0.1f, 0.8f, 0.1f, 0.1f, 0.8f], Sfx.Plays.Select(e => e.volume));
        Assert.All(Sfx.Played, c => Assert.Equal("stickAudio3", c));
    }

    [Fact]
    public void Angry_cries_never_repeat_and_use_all_three()
    {
        var m = Start();
        Sfx.Clear();
        for (int i = 0; i < 200; i++) m.Stick();
        var played = Sfx.Played.ToList();
        Assert.Equal(200, played.Count);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(3, played.Distinct().Count());
    }

    [Fact]
    public void Random_draws_follow_the_engine_seed()
    {
        List<string> Run()
        {
            // Seeded before the manager is made, so draws during its start are repeated too. Each
            // run has a new manager, and the Clear after Start drops the previous run's sounds,
            // which went to the same log.
            Engine.Random.Seed(42);
            var m = Start();
            Sfx.Clear();
            for (int i = 0; i < 30; i++)
            {
                m.Stick();
                m.Chew();
            }
            return Sfx.Played.ToList();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The upper bound is exclusive, as the check against max - 1 shows: (0, 3) gives 0 to 2 and
    /// (5, 9) gives 5 to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 9)]
    public void RandomStick_draws_in_range_and_differs_from_the_last(int min, int max)
    {
        var m = Start();
        // temp holds the last value drawn, so reading it first puts the very first draw under the
        // no-repeat rule as well.
        var last = m.temp;
        for (int i = 0; i < 100; i++)
        {
            var v = m.RandomStick(min, max);
            Assert.InRange(v, min, max - 1);
            Assert.NotEqual(last, v);
            Assert.Equal(v, m.temp);
            last = v;
        }
    }

    /// <summary>
    /// The range 2 to 3 holds only 2, so the no-repeat rule has to give way; redrawing until the
    /// value differs would never end.
    /// </summary>
    [Fact]
    public void RandomStick_with_a_single_value_answers_it()
    {
        var m = Start();
        Assert.Equal(2, m.RandomStick(2, 3));
        Assert.Equal(2, m.RandomStick(2, 3));
    }

    [Fact]
    public void Pause_halts_the_music_where_it_is_and_continue_resumes_it()
    {
        var m = Start();
        var music = m.sound;
        Engine.RunFrames(180); // 3 s of real time
        // Clears the music's events too, including its first Play, so any Play found at the end of
        // the test would be a restart.
        Sfx.Clear();
        m.sfx.PlayOneShot(new AudioClip("long", new float[SoundBank.SampleRate]));

        m.PauseSound();
        // The long effect started above is cut first, then the button click plays; the other order
        // would silence the click.
        Assert.Equal([AudioEventKind.PlayOneShot, AudioEventKind.Stop, AudioEventKind.PlayOneShot], Sfx.Events.Select(e => e.kind));
        Assert.Equal("button", Sfx.Events[2].clip);
        Assert.Equal(0f, m.sound.pitch);
        var at = music.time;
        Assert.InRange(at, 2.95f, 3.05f);
        // Five seconds of frames during which the position must not move. The music is held by
        // pitch 0 rather than stopped, so isPlaying stays true.
        Engine.RunFrames(300);
        Assert.Equal(at, music.time);
        Assert.True(music.isPlaying);

        m.ContinueSound();
        Engine.RunFrames(60);
        // 60 frames at normal pitch add one second to the position kept during the pause.
        Assert.Equal(at + 1, music.time, 3);
        Assert.Empty(Music.Plays); // the music was never restarted since it began
        Assert.Equal([0f, 1f], Music.Events.Where(e => e.kind == AudioEventKind.Pitch).Select(e => e.pitch));
    }

    /// <summary>
    /// The dance is set as the player's own looping clip rather than as a one-shot, so StopSFX can
    /// halt it and ContinueGameSound can start it again. Stop also takes the clip off the player.
    /// </summary>
    [Fact]
    public void Dance_loops_on_the_effects_player_and_Stop_clears_it()
    {
        var m = Start();
        // A level left by an earlier effect; Dance has to bring the volume back to 1.
        m.sfx.volume = 0.5f;
        m.Dance();
        Assert.Equal("dance", m.sfx.clip?.name);
        Assert.True(m.sfx.loop);
        Assert.True(m.sfx.isPlaying);
        Assert.Equal(1f, m.sfx.volume);

        m.StopSFX();
        Assert.False(m.sfx.isPlaying);
        m.ContinueGameSound();
        Assert.True(m.sfx.isPlaying);
        m.Stop();
        Assert.Null(m.sfx.clip);
    }

    [Fact]
    public void Ads_puts_the_dance_on_the_music_player()
    {
        var m = Start();
        m.Ads();
        Assert.Equal("dance", m.sound.clip?.name);
        // The last music event must be the dance starting: changing the clip alone, without a new
        // Play, would not pass.
        Assert.Equal((AudioEventKind.Play, "dance"), (Music.Events[^1].kind, Music.Events[^1].clip));
    }
}
