
namespace Tumblo.Game.Tests.Audio;

public sealed class SoundBankFixture
{
    public readonly SoundBank Bank = SoundBank.Synthesize();
}

/// <summary>The synthesised bank: every clip the manager names, clean levels and edges, seamless loops, and
/// the few numbers that tell a clip is what it is meant to be.</summary>
[Collection("Engine")]
public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    readonly SoundBank bank = fixture.Bank;

    [Fact]
    public void Every_clip_the_manager_names_is_in_the_bank()
    {
        var engine = new Tumblo.Engine.Core.GameEngine();
        try
        {
            var manager = new Tumblo.Engine.Core.GameObject("SoundManager").AddComponent<SoundManager>();
            manager.SetClips(bank.Clips);
            var missing = new List<string>();
            foreach (var field in typeof(SoundManager).GetFields())
            {
                if (field.FieldType == typeof(AudioClip) && field.GetValue(manager) is null) missing.Add(field.Name);
                if (field.FieldType == typeof(AudioClip[]))
                {
                    var clips = (AudioClip?[])field.GetValue(manager)!;
                    for (int i = 0; i < clips.Length; i++)
                        if (clips[i] is null) missing.Add($"{field.Name}[{i}]");
                }
            }
            Assert.Empty(missing);
        }
        finally { engine.Clear(); }
    }

    public static TheoryData<string> Names => new(SoundBank.ClipNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Clips_are_audible_in_range_and_start_and_end_without_a_click(string name)
    {
        var s = bank[name].Samples();
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        Assert.InRange(s.Max(Math.Abs), 0.3f, 0.95f);
        if (SoundBank.Loops.Contains(name)) return;
        Assert.InRange(s.Length / (double)SoundBank.SampleRate, 0.03, 3.0);
        Assert.InRange(Math.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
    }

    [Theory]
    [InlineData("bg", 30.0)]
    [InlineData("dance", 2.0)]
    public void Loops_are_long_enough_and_join_without_a_seam(string name, double minSeconds)
    {
        var s = bank[name].Samples();
        Assert.True(s.Length >= minSeconds * SoundBank.SampleRate);
        double maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep * 0.5, $"seam step {Math.Abs(s[0] - s[^1])}, largest inner step {maxStep}");
        // the start is not silent: tails from the end carry over into it
        Assert.True(Rms(s, 0, SoundBank.SampleRate / 10) > 0.05);
    }

    [Fact]
    public void Music_never_drops_out()
    {
        var s = bank["bg"].Samples();
        for (int second = 0; second < s.Length / SoundBank.SampleRate; second++)
            Assert.True(Rms(s, second * SoundBank.SampleRate, SoundBank.SampleRate) > 0.08, $"quiet at {second} s");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = SoundBank.Synthesize();
        foreach (var name in SoundBank.ClipNames) Assert.Equal(bank[name].Samples(), again[name].Samples());
    }

    [Fact]
    public void Coin_is_two_bright_notes_in_order()
    {
        var s = bank["coin"].Samples();
        int early = SoundBank.SampleRate / 20, later = SoundBank.SampleRate / 10;
        Assert.True(Tone(s, 0, early, 988) > 3 * Tone(s, 0, early, 1319));
        Assert.True(Tone(s, later, 4000, 1319) > 3 * Tone(s, later, 4000, 988));
    }

    [Theory]
    [InlineData("breakGlass0", 3000)]
    [InlineData("breakGlass1", 3000)]
    [InlineData("breakGlass2", 3000)]
    [InlineData("objVGlass", 1800)]
    public void Glass_sounds_are_bright(string name, double minHz) => Assert.True(Brightness(bank[name].Samples()) > minHz);

    [Theory]
    [InlineData("ballCollision", 600)]
    [InlineData("boom", 600)]
    [InlineData("objVObj", 1200)]
    public void Thumps_and_knocks_are_dark(string name, double maxHz) => Assert.True(Brightness(bank[name].Samples()) < maxHz);

    [Fact]
    public void Glass_breaks_differ_from_each_other()
    {
        Assert.NotEqual(bank["breakGlass0"].Samples(), bank["breakGlass1"].Samples());
        Assert.NotEqual(bank["breakGlass1"].Samples(), bank["breakGlass2"].Samples());
    }

    [Fact]
    public void Spring_pitch_wobbles()
    {
        // zero-crossing pitch over 20 ms windows swings up and down several times in the first 0.3 s
        var s = bank["spring"].Samples();
        int w = SoundBank.SampleRate / 50;
        var pitches = Enumerable.Range(0, 15).Select(k => Brightness(s[(k * w)..((k + 1) * w)])).ToArray();
        int turns = 0;
        for (int i = 2; i < pitches.Length; i++)
            if (Math.Sign(pitches[i] - pitches[i - 1]) != Math.Sign(pitches[i - 1] - pitches[i - 2])) turns++;
        Assert.True(turns >= 4, $"pitch track {string.Join(", ", pitches.Select(p => p.ToString("F0")))}");
    }

    [Theory]
    [InlineData("breakGlass0")]
    [InlineData("breakGlass1")]
    [InlineData("breakGlass2")]
    public void A_glass_break_leaves_headroom_for_what_sounds_with_it(string name) =>
        Assert.InRange(bank[name].Samples().Max(Math.Abs), 0.7f, 0.81f);

    /// <summary>The loudest moment a level makes: the last glass shattering on a knock, a piece hitting and a
    /// second glass going 30 ms later, over the music at its in-level half volume. Mixed as the sound card
    /// mixes it and then through the output's limiter, no sample comes near full scale, and the break is
    /// still the loud thing it is meant to be.</summary>
    [Fact]
    public void The_break_moment_mixed_over_the_music_never_clips()
    {
        int n = SoundBank.SampleRate; // the first second
        var mix = new float[n];
        void Add(string clip, double at, float volume)
        {
            var s = bank[clip].Samples();
            int o = (int)(at * SoundBank.SampleRate);
            for (int i = 0; i < s.Length && o + i < n; i++) mix[o + i] += s[i] * volume;
        }
        Add("bg", 0, 0.5f);
        Add("breakGlass0", 0, 1);
        Add("objVGlass", 0, 1);
        Add("ballCollision", 0.005, 1);
        Add("breakGlass2", 0.03, 1);
        Assert.True(mix.Max(Math.Abs) > 1f, "the raw pile-up goes past full scale: this is what the limiter is for");

        var limiter = new PeakLimiter(SoundBank.SampleRate);
        var dry = (float[])mix.Clone();
        limiter.Process(mix);
        Assert.True(mix.Max(Math.Abs) <= limiter.ceiling + 1e-6f, $"peak {mix.Max(Math.Abs)}");
        Assert.Equal(0, mix.Count(v => Math.Abs(v) >= 0.99f));
        // ducked for a moment, not muted: the break's first 50 ms keep most of their loudness
        int w = SoundBank.SampleRate / 20;
        Assert.True(Rms(mix, 0, w) > 0.6 * Rms(dry, 0, w));
    }

    static double Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count && i < s.Length; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>Zero crossings per second / 2: a rough pitch or brightness in Hz.</summary>
    static double Brightness(float[] s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / (s.Length / (double)SoundBank.SampleRate);
    }

    /// <summary>Goertzel magnitude of one frequency over a window.</summary>
    static double Tone(float[] s, int start, int count, double hz)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / SoundBank.SampleRate), a = 0, b = 0;
        for (int i = start; i < start + count && i < s.Length; i++)
        {
            var c = s[i] + k * a - b;
            b = a;
            a = c;
        }
        return Math.Sqrt(a * a + b * b - k * a * b);
    }
}
