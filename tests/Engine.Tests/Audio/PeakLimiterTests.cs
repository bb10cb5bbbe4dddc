namespace Tumblo.Engine.Tests.Audio;

/// <summary>The limiter at the end of the mix: nothing leaves above its ceiling, quiet sound passes untouched,
/// and after a peak the level comes back.</summary>
public class PeakLimiterTests
{
    const int Rate = AudioClip.DefaultSampleRate;

    static float[] Sine(float amplitude, double seconds, double hz = 440)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return s;
    }

    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(2, 1.6f)]
    [InlineData(2, 40f)]
    public void A_pile_up_never_leaves_above_the_ceiling(int channels, float amplitude)
    {
        var limiter = new PeakLimiter(Rate);
        var s = Sine(amplitude, 0.5);
        limiter.Process(s, channels);
        Assert.True(s.Max(Math.Abs) <= limiter.ceiling + 1e-6f, $"peak {s.Max(Math.Abs)}");
        // still loud: the limiter holds it near the ceiling, it does not mute it
        Assert.True(s.Max(Math.Abs) > limiter.ceiling * 0.95f);
    }

    [Fact]
    public void Quiet_sound_passes_unchanged()
    {
        var limiter = new PeakLimiter(Rate);
        var s = Sine(0.5f, 0.2);
        var before = (float[])s.Clone();
        limiter.Process(s);
        Assert.Equal(before, s);
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void After_a_peak_the_level_comes_back_within_a_few_release_times()
    {
        var limiter = new PeakLimiter(Rate);
        var loud = Sine(3f, 0.05);
        limiter.Process(loud);
        Assert.True(limiter.Gain < 0.35f);
        var quiet = Sine(0.3f, 0.5);
        limiter.Process(quiet);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain}");
        Assert.InRange(quiet[^100..].Max(Math.Abs), 0.29f, 0.3f);
    }

    [Fact]
    public void A_broken_sample_is_silenced_not_spread()
    {
        var limiter = new PeakLimiter(Rate);
        var s = new[] { 0.2f, float.NaN, 0.2f, float.PositiveInfinity, 0.2f };
        limiter.Process(s);
        Assert.Equal(new[] { 0.2f, 0f, 0.2f, 0f, 0.2f }, s);
    }
}
