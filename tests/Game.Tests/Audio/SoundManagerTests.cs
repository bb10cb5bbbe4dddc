using Tumblo.Engine.Storage;
using Tumblo.Game.Tests.Storage;

namespace Tumblo.Game.Tests.Audio;

/// <summary>The manager's rules through recording players: volumes, rate limits, thinning, draws, pause.</summary>
[Collection("Engine")]
public sealed class SoundManagerTests : StoreFixture
{
    readonly PrefInfo1 prefs;

    public SoundManagerTests() => prefs = CreatePrefInfo1();

    /// <summary>A manager with tiny named clips, started by one frame.</summary>
    SoundManager Start(int sound = 1, int sfx = 1)
    {
        prefs.SaveSound(sound);
        prefs.SaveSfx(sfx);
        var manager = new Tumblo.Engine.GameObject("SoundManager").AddComponent<SoundManager>();
        manager.SetClips(SoundBank.ClipNames.ToDictionary(n => n, n => new SoundClip(n, new float[n == "bg" ? SoundBank.SampleRate * 30 : 441])));
        Engine.RunFrames(1);
        return manager;
    }

    static RecordingPlayer Sfx(SoundManager m) => (RecordingPlayer)m.sfx;
    static RecordingPlayer Music(SoundManager m) => (RecordingPlayer)m.sound;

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
        var play = Assert.Single(Music(m).Log);
        Assert.Equal(new RecordingPlayer.Entry("Play", "bg", sound, 1f), play);
        Assert.True(m.sound.loop);
    }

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

    static void Call(SoundManager m, string operation) => typeof(SoundManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(m, null);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_once_at_its_volume(string operation, string clips, float volume, bool stopsFirst)
    {
        var m = Start();
        Sfx(m).ClearLog();
        m.sfx.volume = 0.3f; // a previous effect's level

        Call(m, operation);

        var log = Sfx(m).Log;
        var shot = Assert.Single(log, e => e.Action == "PlayOneShot");
        Assert.Contains(shot.Clip, clips.Split('|'));
        Assert.Equal(volume, shot.Volume);
        Assert.Equal(volume, m.sfx.volume);
        Assert.Equal(stopsFirst, log.Count == 2 && log[0].Action == "Stop");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void With_effects_off_every_effect_leaves_the_volume_at_zero(string operation, string clips, float volume, bool stopsFirst)
    {
        _ = (clips, volume, stopsFirst);
        var m = Start(sfx: 0);
        Call(m, operation);
        Assert.Equal(0f, m.sfx.volume);
        Assert.All(Sfx(m).Log, e => Assert.Equal(0f, e.Volume));
    }

    [Fact]
    public void Switching_effects_on_restores_full_volume_until_an_effect_sets_its_own()
    {
        var m = Start(sfx: 0);
        m.EndChapter();
        Assert.Equal(0f, m.sfx.volume);

        prefs.SaveSfx(1);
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
        m.timeDelay1 = m.timeDelay = 0.5f;
        Sfx(m).ClearLog();

        Call(m, operation);
        Call(m, operation); // same frame
        Engine.RunFrames(20); // 0.33 s
        Call(m, operation);
        Assert.Single(Sfx(m).Played);

        Engine.RunFrames(12); // past 0.5 s since the first
        Call(m, operation);
        Assert.Equal(2, Sfx(m).Played.Count());
        Assert.All(Sfx(m).Played, p => Assert.StartsWith(clip, p));
    }

    [Fact]
    public void The_two_glass_gaps_are_independent_and_follow_game_time()
    {
        var m = Start();
        m.timeDelay1 = m.timeDelay = 0.5f;
        m.ObjVGlass();
        m.BreakGlass(); // its own timer: not blocked by the hit
        Assert.Equal(2, Sfx(m).Played.Count(p => p.Contains("lass")));

        Engine.Clock.timeScale = 0; // paused: the gap does not run out
        Engine.RunFrames(60);
        m.ObjVGlass();
        Assert.Equal(2, Sfx(m).Played.Count(p => p.Contains("lass")));
    }

    [Fact]
    public void Gaps_come_from_the_settings()
    {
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
        Assert.InRange(settings.GetFloat(SoundManager.GlassHitGapKey, -1), 0.01f, 1f);
        Assert.InRange(settings.GetFloat(SoundManager.GlassBreakGapKey, -1), 0.01f, 1f);
    }

    [Theory]
    [InlineData(nameof(SoundManager.Chew), 5, 2)]
    [InlineData(nameof(SoundManager.Chew), 7, 3)]
    [InlineData(nameof(SoundManager.Snoring), 5, 2)]
    [InlineData(nameof(SoundManager.Snoring), 3, 1)]
    public void Chewing_and_snoring_sound_on_every_third_request(string operation, int requests, int sounds)
    {
        var m = Start();
        Sfx(m).ClearLog();
        var playedAt = new List<int>();
        for (int i = 1; i <= requests; i++)
        {
            var before = Sfx(m).Played.Count();
            Call(m, operation);
            if (Sfx(m).Played.Count() > before) playedAt.Add(i);
        }
        Assert.Equal(sounds, playedAt.Count);
        Assert.All(playedAt, i => Assert.Equal(1, i % 3));
    }

    [Fact]
    public void Whistle_always_sounds_loud_only_every_third_time()
    {
        var m = Start();
        Sfx(m).ClearLog();
        for (int i = 0; i < 7; i++) m.Whistle();
        Assert.Equal([0.8f, 0.1f, 0.1f, 0.8f, 0.1f, 0.1f, 0.8f], Sfx(m).Log.Select(e => e.Volume));
        Assert.All(Sfx(m).Played, c => Assert.Equal("stickAudio3", c));
    }

    [Fact]
    public void Angry_cries_never_repeat_and_use_all_three()
    {
        var m = Start();
        Sfx(m).ClearLog();
        for (int i = 0; i < 200; i++) m.Stick();
        var played = Sfx(m).Played.ToList();
        Assert.Equal(200, played.Count);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(3, played.Distinct().Count());
    }

    [Fact]
    public void Random_draws_follow_the_engine_seed()
    {
        List<string> Run()
        {
            Engine.Random.Seed(42);
            var m = Start();
            Sfx(m).ClearLog();
            for (int i = 0; i < 30; i++)
            {
                m.Stick();
                m.Chew();
            }
            return Sfx(m).Played.ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 9)]
    public void RandomStick_draws_in_range_and_differs_from_the_last(int min, int max)
    {
        var m = Start();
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
        var music = Music(m);
        music.Advance(3);
        Sfx(m).ClearLog();

        m.PauseSound();
        Assert.Equal(["Stop", "PlayOneShot"], Sfx(m).Log.Select(e => e.Action));
        Assert.Equal("button", Sfx(m).Log[1].Clip);
        Assert.Equal(0f, m.sound.pitch);
        music.Advance(5);
        Assert.Equal(3, music.position, 6);
        Assert.True(music.isPlaying);

        m.ContinueSound();
        music.Advance(1);
        Assert.Equal(4, music.position, 6);
        Assert.Single(music.Log); // the music was never restarted
    }

    [Fact]
    public void Dance_loops_on_the_effects_player_and_Stop_clears_it()
    {
        var m = Start();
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
        Assert.Equal("Play", Music(m).Log[^1].Action);
    }
}
