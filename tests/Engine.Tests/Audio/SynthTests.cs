
/*
 * Checks the sound synthesiser: wave generation, noise, filters, envelopes, mixing, trimming, and
 * the sequencer that renders notes into a looping clip. Tests build a Signal, usually through a
 * chain of calls, and measure its samples instead of comparing them with stored audio.
 * ZeroCrossings serves as the measure of pitch and Rms as the measure of loudness. Durations turn
 * into sample counts at 44100 a second, which is where slices such as 22050, half a second, come
 * from.
 */
namespace Tumblo.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts changes of sign. Zero is treated as positive, so a wave that touches zero exactly on
    /// a sample is not counted twice.
    /// </summary>
    static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Root mean square from the given index on, which lets a caller leave out the start. The
    /// divisor is at least 1, so an empty range gives 0 and not NaN.
    /// </summary>
    static float Rms(float[] s, int from = 0)
    {
        double sum = 0;
        for (int i = from; i < s.Length; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length - from));
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Sine, 1000f)]
    [InlineData(Wave.Square, 220f)]
    [InlineData(Wave.Triangle, 330f)]
    [InlineData(Wave.Saw, 110f)]
    [InlineData(Wave.Pulse, 440f)]
    public void AWaveCrossesZeroTwiceAPeriod(Wave wave, float hz)
    {
        // Starting a tenth of a period in keeps the first sample off the zero crossing. The 2
        // either way allows for crossings lost or gained at the ends.
        var s = Signal.Tone(wave, hz, 1f, phase: 0.1f);
        Assert.Equal(44100, s.Length);
        Assert.InRange(ZeroCrossings(s.Samples), 2 * hz - 2, 2 * hz + 2);
    }

    [Fact]
    public void AnExponentialSweepSpendsEqualTimePerOctave()
    {
        // 200 to 800 Hz is two octaves in 2 s, one per second, so the halves hold about 289 and
        // 577 cycles.
        var s = Signal.Tone(Wave.Sine, new Sweep(200, 800), 2f).Samples;
        int firstHalf = ZeroCrossings(s[..44100]), secondHalf = ZeroCrossings(s[44100..]);
        // 200→400 Hz then 400→800 Hz: the second second has twice the cycles.
        Assert.InRange(secondHalf / (float)firstHalf, 1.9f, 2.1f);
    }

    /// <summary>
    /// Factories, not signals, so each sound is rendered inside its own test. The layered one adds
    /// a second wave at twice its level and relies on the soft clip to bring the sum back within
    /// full scale.
    /// </summary>
    public static TheoryData<string, Func<Signal>> Sounds => new()
    {
        { "noise", () => Signal.Noise(0.5f, NoiseColor.White, 7) },
        { "pink", () => Signal.Noise(0.5f, NoiseColor.Pink, 7).Normalize(1f) },
        { "fm bell", () => Signal.Fm(660, 3.5f, 6f, 0.5f, indexEnd: 0.5f).Decay(0.15f) },
        { "layered and hot", () => Signal.Tone(Wave.Saw, 100, 0.5f).Mix(Signal.Tone(Wave.Square, 150, 0.5f), 0.1f, 2f).SoftClip(3f) },
        { "resonant pluck", () => Signal.Tone(Wave.Saw, 220, 0.5f).Resonant(new Sweep(4000, 300), 8f).SoftClip() },
        { "adsr", () => Signal.Tone(Wave.Triangle, 440, 0.5f).Envelope(new Adsr(0.01f, 0.1f, 0.5f, 0.2f)).Normalize(0.9f) },
    };

    [Theory, MemberData(nameof(Sounds))]
    public void RenderedSoundsStayWithinFullScaleAndAreNotSilent(string name, Func<Signal> make)
    {
        var s = make();
        Assert.True(s.Length >= 22050, name);
        Assert.InRange(s.Peak(), 0.05f, 1f);
        Assert.DoesNotContain(s.Samples, float.IsNaN);
        var clip = s.ToClip(name);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(s.seconds, clip.length, 5);
    }

    [Fact]
    public void SameSeedSameNoiseOtherSeedOtherNoise()
    {
        Assert.Equal(Signal.Noise(0.1f, seed: 5).Samples, Signal.Noise(0.1f, seed: 5).Samples);
        Assert.NotEqual(Signal.Noise(0.1f, seed: 5).Samples, Signal.Noise(0.1f, seed: 6).Samples);
    }

    /// <summary>
    /// Each tone lies well to one side of its filter's cutoff, or on the centre of the band, so the
    /// outcome does not hang on the exact slope.
    /// </summary>
    public static TheoryData<string, float, Func<Signal, Signal>, bool> Filters => new()
    {
        // filter, tone Hz, filter, passes
        { "low pass, low tone", 100f, s => s.LowPass(1000), true },
        { "low pass, high tone", 8000f, s => s.LowPass(200), false },
        { "high pass, low tone", 60f, s => s.HighPass(3000), false },
        { "high pass, high tone", 9000f, s => s.HighPass(300), true },
        { "band pass, centre", 1000f, s => s.BandPass(1000, 4), true },
        { "band pass, far", 8000f, s => s.BandPass(500, 4), false },
        { "resonant, below", 200f, s => s.Resonant(2000, 2), true },
        { "resonant, above", 10000f, s => s.Resonant(500, 2), false },
        { "two-pole high pass, low tone", 100f, s => s.ResonantHighPass(2000), false },
        { "two-pole high pass, high tone", 8000f, s => s.ResonantHighPass(1000), true },
        { "two-pole high pass, gliding", 3000f, s => s.ResonantHighPass(new Sweep(200, 800)), true },
    };

    [Theory, MemberData(nameof(Filters))]
    public void FiltersPassOrStopTones(string name, float hz, Func<Signal, Signal> filter, bool passes)
    {
        var s = Signal.Tone(Wave.Sine, hz, 0.5f);
        // Measured before the filter runs, since a filter might change the signal in place. Both
        // measurements skip the first 4410 samples, 0.1 s, while the filter settles.
        float before = Rms(s.Samples, 4410);
        float after = Rms(filter(s).Samples, 4410);
        // Passing means keeping over 60% of the level and stopping means leaving under 15%;
        // anything between fails either way.
        if (passes) Assert.True(after > 0.6f * before, $"{name}: {after / before}");
        else Assert.True(after < 0.15f * before, $"{name}: {after / before}");
    }

    [Fact]
    public void MixingAtAnOffsetLayersAndGrows()
    {
        var a = Signal.Tone(Wave.Sine, 440, 0.2f, 0.5f);
        // Mix changes the signal it is called on, so the result is not assigned. A 0.2 s layer
        // starting at 0.1 s ends at 0.3 s, and the signal must grow to hold it.
        a.Mix(Signal.Tone(Wave.Sine, 440, 0.2f, 0.5f), 0.1f);
        Assert.Equal(Signal.SamplesFor(0.3f), a.Length);
        Assert.InRange(a.Normalize(0.5f).Peak(), 0.4999f, 0.5001f);
    }

    /// <summary>
    /// An octave is 12 steps and C-1 is 0, so F#3 is 4 × 12 + 6 = 54 and Bb2 is 3 × 12 + 11 - 1 =
    /// 46. The last row also covers a small letter and a negative octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    public void NoteNames(string name, int midi)
    {
        Assert.Equal(midi, Sequencer.Midi(name));
    }

    /// <summary>
    /// Refused in turn for a letter outside the scale, a missing octave and an empty name.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("")]
    public void BadNoteNamesAreRefused(string name) => Assert.Throws<FormatException>(() => Sequencer.Midi(name));

    [Fact]
    public void ALoopHasItsExactLengthAndATailPastTheEndWrapsOntoTheStart()
    {
        var seq = new Sequencer(bpm: 120);
        var lead = seq.Track("lead", (f, s, v) => Signal.Tone(Wave.Sine, f, s, v), 0.5f);
        // Beats count from 0 and last 0.5 s at 120 bpm, so the note sounds from 3.5 s to 4.5 s in
        // a 4 s loop and its last half second lands on the start.
        lead.Note(7, 2, "A4");                 // the last beat of bar 2, ringing one beat past the end
        var clip = seq.Render("loop", bars: 2);
        Assert.Equal(4f, clip.length, 5);      // 8 beats at 120 bpm
        Assert.Equal(Signal.SamplesFor(4f), clip.samplesCount);
        // The head is the wrapped half second. The gap runs from there to sample 154350, which is
        // 3.5 s, where the note begins, and must be exactly silent.
        float[] head = clip.Samples()[..22050], gap = clip.Samples()[22050..154350];
        Assert.True(Rms(head) > 0.2f, "the tail came back at the start");
        Assert.Equal(0f, gap.Max(MathF.Abs));
        // The wave runs on across the seam: the last and first samples are one step of a 440 Hz sine apart.
        Assert.True(MathF.Abs(clip.Samples()[^1] - clip.Samples()[0]) < 0.05f);
        Assert.InRange(clip.Samples().Max(MathF.Abs), 0.1f, 1f);
    }

    [Fact]
    public void APulseIsHighAQuarterOfThePeriodAndCentredOnZero()
    {
        // At 441 Hz a period is exactly 100 samples, 25 of them high. For the mean to be zero, the
        // short high part must lie three times as far from zero as the long low part.
        var s = Signal.Tone(Wave.Pulse, 441f, 1f).Samples;
        Assert.InRange(s.Count(v => v > 0) / (float)s.Length, 0.24f, 0.26f);
        Assert.InRange(s.Average(), -0.01, 0.01);
    }

    [Fact]
    public void AToneFollowsItsContour()
    {
        // 300 Hz for half a second, then 1200 Hz
        var s = Signal.Tone(Wave.Sine, t => t < 0.5f ? 300f : 1200f, 1f).Samples;
        // Half a second at 300 Hz holds 150 periods and so 300 crossings; at 1200 Hz it holds
        // 1200.
        Assert.InRange(ZeroCrossings(s[..22050]), 298, 302);
        Assert.InRange(ZeroCrossings(s[22050..]), 1197, 1203);
        // a steady contour is the steady tone
        var steady = Signal.Tone(Wave.Triangle, _ => 440f, 0.2f, 0.5f).Samples;
        var plain = Signal.Tone(Wave.Triangle, 440f, 0.2f, 0.5f).Samples;
        Assert.All(steady.Zip(plain), p => Assert.InRange(p.First - p.Second, -1e-3f, 1e-3f));
    }

    [Fact]
    public void ShapeScalesByThePositionThroughTheSignal()
    {
        // The function receives the position as a fraction from 0 to 1, not in seconds, and its
        // result multiplies the sample. A gain of 2 is not clipped here, so the level of the
        // second half is about 2.
        var s = Signal.Tone(Wave.Square, 100f, 1f).Shape(u => u < 0.5f ? 0f : 2f).Samples;
        Assert.All(s[..22050], v => Assert.Equal(0f, v));
        // Starts 50 samples after the midpoint, clear of the change in gain.
        Assert.InRange(Rms(s, 22100), 1.8f, 2.1f);
    }

    [Fact]
    public void TrimSilenceCutsTheDeadTailAndKeepsALittle()
    {
        var dying = Signal.Tone(Wave.Sine, 440f, 2f).Decay(0.05f); // below 0.0008 after about 0.36 s
        // Kept aside because TrimSilence shortens the signal itself. With the 0.01 s it leaves
        // after the last audible sample, about 0.37 s remains.
        int before = dying.Length;
        dying.TrimSilence(0.0008f, 0.01f);
        Assert.InRange(dying.seconds, 0.3f, 0.4f);
        Assert.True(dying.Length < before);

        var loud = Signal.Tone(Wave.Square, 440f, 0.5f);
        // A signal that is loud to its end has nothing to cut.
        Assert.Equal(Signal.SamplesFor(0.5f), loud.TrimSilence().Length);

        // With no sample above the threshold, the short tail is still kept, so the result is not
        // empty.
        Assert.Equal(Signal.SamplesFor(0.01f), Signal.Silence(1f).TrimSilence(0.0008f, 0.01f).Length);
    }
}
