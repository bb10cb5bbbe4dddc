namespace Tumblo.Engine.Audio.Synth;

/// <summary>Oscillator shapes; <see cref="Pulse"/> is a 25% pulse (nasal, chiptune-like), centred on zero.</summary>
public enum Wave { Sine, Square, Saw, Triangle, Pulse }

public enum NoiseColor { White, Pink }

public enum SweepCurve { Linear, Exponential }

/// <summary>A frequency that glides from <paramref name="from"/> to <paramref name="to"/> Hz over a sound's length
/// (exponential glides sound even: each octave takes the same time).</summary>
public readonly record struct Sweep(float from, float to, SweepCurve curve = SweepCurve.Exponential)
{
    public static implicit operator Sweep(float hz) => new(hz, hz);
}

/// <summary>Attack, decay and release in seconds, sustain level 0..1; the release ends with the sound.</summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release);

/// <summary>
/// A mono buffer at 44.1 kHz and the synthesiser's building blocks. Generators are static
/// (<see cref="Tone(Wave, Sweep, float, float)"/>, <see cref="Noise"/>, <see cref="Fm"/>); shaping works in
/// place and returns the same signal so steps chain, e.g.
/// <code>
/// var click = Signal.Tone(Wave.Sine, new Sweep(1800, 600), 0.06f).Decay(0.015f)
///     .Mix(Signal.Noise(0.01f, seed: 3).HighPass(3000), 0, 0.3f).Normalize(0.8f).ToClip("button");
/// </code>
/// Everything is deterministic (noise has its own seeded generator), so a bank renders the same everywhere.
/// Loops are plain arrays with no per-sample allocation or delegate, so a full bank renders in milliseconds.
/// </summary>
public sealed class Signal
{
    public const int Rate = AudioClip.DefaultSampleRate;
    const float TwoPi = MathF.PI * 2f;

    float[] data;

    public Signal(int samples) => data = new float[Math.Max(0, samples)];
    public Signal(float[] samples) => data = samples ?? throw new ArgumentNullException(nameof(samples));

    /// <summary>The samples (the buffer itself, not a copy).</summary>
    public float[] Samples => data;
    public int Length => data.Length;
    public float seconds => (float)data.Length / Rate;

    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static Signal Silence(float seconds) => new(SamplesFor(seconds));

    public Signal Copy() => new((float[])data.Clone());

    /// <summary>Wraps the buffer in a clip (no copy: do not change the signal afterwards).</summary>
    public AudioClip ToClip(string name) => new(name, data, Rate);

    // ----- generators -----

    /// <summary>A wave at a fixed or gliding frequency. Square and saw are band-limited (polyBLEP) so high notes stay clean.</summary>
    public static Signal Tone(Wave wave, Sweep freq, float seconds, float amplitude = 1f, float phase = 0f)
    {
        var s = new Signal(SamplesFor(seconds));
        s.AddTone(wave, freq, amplitude, phase);
        return s;
    }

    /// <summary>Adds a wave onto this signal (cheaper than Tone + Mix for stacked partials).</summary>
    public Signal AddTone(Wave wave, Sweep freq, float amplitude = 1f, float phase = 0f, int offset = 0, int count = -1)
    {
        var d = data;
        int n = count < 0 ? d.Length - offset : Math.Min(count, d.Length - offset);
        if (n <= 0) return this;
        double ph = phase - Math.Floor(phase);
        bool glide = freq.from != freq.to;
        double f = freq.from;
        double mul = 1, add = 0;
        if (glide)
        {
            if (freq.curve == SweepCurve.Exponential && freq.from > 0 && freq.to > 0) mul = Math.Pow(freq.to / freq.from, 1.0 / n);
            else add = (freq.to - freq.from) / (double)n;
        }
        for (int i = 0; i < n; i++)
        {
            double dt = f / Rate;
            d[offset + i] += amplitude * Oscillator(wave, (float)ph, (float)dt);
            ph += dt;
            if (ph >= 1) ph -= Math.Floor(ph);
            if (glide) f = f * mul + add;
        }
        return this;
    }

    /// <summary>A wave whose frequency follows <paramref name="hzAt"/> (seconds in, Hz out): wobbles, bends, voices,
    /// vibrato on a glide. The contour is read every sample, so keep it cheap.</summary>
    public static Signal Tone(Wave wave, Func<float, float> hzAt, float seconds, float amplitude = 1f)
    {
        ArgumentNullException.ThrowIfNull(hzAt);
        var s = new Signal(SamplesFor(seconds));
        var d = s.data;
        double ph = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double dt = Math.Max(0f, hzAt((float)i / Rate)) / Rate;
            d[i] = amplitude * Oscillator(wave, (float)ph, (float)dt);
            ph += dt;
            if (ph >= 1) ph -= Math.Floor(ph);
        }
        return s;
    }

    /// <summary>One sample of <paramref name="wave"/> at phase <paramref name="p"/> (0..1) advancing <paramref name="dt"/> a sample.</summary>
    static float Oscillator(Wave wave, float p, float dt)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(TwoPi * p);
            case Wave.Square: return (p < 0.5f ? 1f : -1f) + Blep(p, dt) - Blep(p + 0.5f - (p >= 0.5f ? 1f : 0f), dt);
            case Wave.Saw: return 2f * p - 1f - Blep(p, dt);
            // high a quarter of the period; +0.5 takes out its offset
            case Wave.Pulse: return (p < 0.25f ? 1f : -1f) + 0.5f + Blep(p, dt) - Blep(p + 0.75f - (p >= 0.25f ? 1f : 0f), dt);
            default: return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
        }
    }

    static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Noise in [-amplitude, amplitude]; pink has equal energy per octave (softer, like rain or air).</summary>
    public static Signal Noise(float seconds, NoiseColor color = NoiseColor.White, uint seed = 1, float amplitude = 1f)
    {
        var s = new Signal(SamplesFor(seconds));
        var d = s.data;
        uint x = seed * 2654435761u ^ 0x9E3779B9u;
        if (x == 0) x = 1;
        const float scale = 1f / 2147483648f;
        if (color == NoiseColor.White)
        {
            for (int i = 0; i < d.Length; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                d[i] = amplitude * ((int)x * scale);
            }
            return s;
        }
        // Paul Kellet's economy pink filter.
        float b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < d.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float w = (int)x * scale;
            b0 = 0.99765f * b0 + w * 0.0990460f;
            b1 = 0.96300f * b1 + w * 0.2965164f;
            b2 = 0.57000f * b2 + w * 1.0526913f;
            d[i] = amplitude * 0.25f * (b0 + b1 + b2 + w * 0.1848f);
        }
        return s;
    }

    /// <summary>Two-operator FM: a sine carrier whose phase a sine modulator moves by <paramref name="index"/> radians,
    /// gliding to <paramref name="indexEnd"/> (bells and metal: a ratio that is not whole, an index that falls).</summary>
    public static Signal Fm(Sweep carrier, float modulatorRatio, float index, float seconds, float? indexEnd = null, float amplitude = 1f)
    {
        var s = new Signal(SamplesFor(seconds));
        var d = s.data;
        int n = d.Length;
        if (n == 0) return s;
        double pc = 0, pm = 0, f = carrier.from;
        double mul = 1, add = 0;
        if (carrier.from != carrier.to)
        {
            if (carrier.curve == SweepCurve.Exponential && carrier.from > 0 && carrier.to > 0) mul = Math.Pow(carrier.to / carrier.from, 1.0 / n);
            else add = (carrier.to - carrier.from) / (double)n;
        }
        float i0 = index, i1 = indexEnd ?? index;
        for (int i = 0; i < n; i++)
        {
            float idx = i0 + (i1 - i0) * i / n;
            d[i] = amplitude * MathF.Sin(TwoPi * (float)pc + idx * MathF.Sin(TwoPi * (float)pm));
            pc += f / Rate; if (pc >= 1) pc -= 1;
            pm += f * modulatorRatio / Rate; if (pm >= 1) pm -= Math.Floor(pm);
            f = f * mul + add;
        }
        return s;
    }

    // ----- envelopes -----

    public Signal Envelope(Adsr e)
    {
        var d = data;
        int n = d.Length;
        int a = SamplesFor(e.attack), dc = SamplesFor(e.decay), r = Math.Min(n, SamplesFor(e.release));
        int relStart = n - r;
        float sustain = Math.Clamp(e.sustain, 0f, 1f);
        float Gate(int i) => i < a ? (float)i / a : i < a + dc ? 1f - (1f - sustain) * (i - a) / dc : sustain;
        for (int i = 0; i < relStart; i++) d[i] *= Gate(i);
        // The release falls from wherever the gate had got to.
        float from = Gate(relStart);
        for (int i = relStart; i < n; i++) d[i] *= from * (n - i) / r;
        return this;
    }

    /// <summary>Exponential decay: the level falls by e every <paramref name="tau"/> seconds (about a 60 dB fall in 7 tau).</summary>
    public Signal Decay(float tau, float startAt = 0f)
    {
        var d = data;
        int s0 = Math.Clamp(SamplesFor(startAt), 0, d.Length);
        float k = MathF.Exp(-1f / (Math.Max(1e-5f, tau) * Rate));
        float g = 1f;
        for (int i = s0; i < d.Length; i++) { d[i] *= g; g *= k; }
        return this;
    }

    /// <summary>Multiplies by <paramref name="gainAt"/> of the position through the signal (0 at the start, 1 at the end):
    /// swells, tremolo, a level that follows any curve.</summary>
    public Signal Shape(Func<float, float> gainAt)
    {
        ArgumentNullException.ThrowIfNull(gainAt);
        var d = data;
        float inv = d.Length > 0 ? 1f / d.Length : 0f;
        for (int i = 0; i < d.Length; i++) d[i] *= gainAt(i * inv);
        return this;
    }

    /// <summary>Linear fade-in and fade-out at the edges (kills clicks).</summary>
    public Signal Fade(float fadeIn, float fadeOut)
    {
        var d = data;
        int a = Math.Min(d.Length, SamplesFor(fadeIn)), r = Math.Min(d.Length, SamplesFor(fadeOut));
        for (int i = 0; i < a; i++) d[i] *= (float)i / a;
        for (int i = 0; i < r; i++) d[d.Length - 1 - i] *= (float)i / r;
        return this;
    }

    // ----- filters -----

    /// <summary>One-pole low pass (6 dB per octave), cutoff in Hz, optionally gliding.</summary>
    public Signal LowPass(Sweep cutoff)
    {
        var d = data;
        float y = 0;
        if (cutoff.from == cutoff.to)
        {
            float a = OnePole(cutoff.from);
            for (int i = 0; i < d.Length; i++) { y += a * (d[i] - y); d[i] = y; }
            return this;
        }
        for (int i = 0; i < d.Length; i += 32)
        {
            float a = OnePole(At(cutoff, (float)i / d.Length));
            int end = Math.Min(d.Length, i + 32);
            for (int j = i; j < end; j++) { y += a * (d[j] - y); d[j] = y; }
        }
        return this;
    }

    /// <summary>One-pole high pass (6 dB per octave), cutoff in Hz.</summary>
    public Signal HighPass(float cutoff)
    {
        var d = data;
        float a = OnePole(cutoff), y = 0;
        for (int i = 0; i < d.Length; i++) { y += a * (d[i] - y); d[i] -= y; }
        return this;
    }

    /// <summary>Biquad band pass around <paramref name="centre"/> Hz; higher <paramref name="q"/> is narrower. Unity gain at the centre.</summary>
    public Signal BandPass(Sweep centre, float q = 1f) => Biquad(centre, q, BiquadKind.Band);

    /// <summary>Biquad resonant low pass: <paramref name="q"/> above 0.707 rings at the cutoff (wah, squelch, plucks).</summary>
    public Signal Resonant(Sweep cutoff, float q = 2f) => Biquad(cutoff, q, BiquadKind.Low);

    /// <summary>Biquad high pass (12 dB per octave, steeper than <see cref="HighPass(float)"/>); 0.707 is flat, higher rings.</summary>
    public Signal ResonantHighPass(Sweep cutoff, float q = 0.7071f) => Biquad(cutoff, q, BiquadKind.High);

    enum BiquadKind { Low, Band, High }

    Signal Biquad(Sweep freq, float q, BiquadKind kind)
    {
        var d = data;
        q = Math.Max(0.05f, q);
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        bool glide = freq.from != freq.to;
        for (int i = 0; i < d.Length; i++)
        {
            if (i == 0 || (glide && (i & 31) == 0))
            {
                float f = Math.Clamp(glide ? At(freq, (float)i / d.Length) : freq.from, 10f, Rate * 0.45f);
                float w = TwoPi * f / Rate, cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
                float a0 = 1f + alpha;
                if (kind == BiquadKind.Band) { b0 = alpha / a0; b1 = 0; b2 = -alpha / a0; }
                else if (kind == BiquadKind.Low) { b1 = (1f - cs) / a0; b0 = b1 * 0.5f; b2 = b0; }
                else { b0 = (1f + cs) * 0.5f / a0; b1 = -2f * b0; b2 = b0; }
                a1 = -2f * cs / a0; a2 = (1f - alpha) / a0;
            }
            float x = d[i];
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            d[i] = y;
        }
        return this;
    }

    static float OnePole(float cutoff) => 1f - MathF.Exp(-TwoPi * Math.Clamp(cutoff, 1f, Rate * 0.49f) / Rate);

    static float At(Sweep s, float t) => s.curve == SweepCurve.Exponential && s.from > 0 && s.to > 0
        ? s.from * MathF.Pow(s.to / s.from, t)
        : s.from + (s.to - s.from) * t;

    // ----- levels and mixing -----

    public Signal Gain(float g)
    {
        var d = data;
        for (int i = 0; i < d.Length; i++) d[i] *= g;
        return this;
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var v in data) { float a = MathF.Abs(v); if (a > p) p = a; }
        return p;
    }

    /// <summary>Scales so the peak is <paramref name="peak"/> (silence stays silence).</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float p = Peak();
        return p > 1e-9f ? Gain(peak / p) : this;
    }

    /// <summary>Smooth saturation: x·drive through a rational tanh, then scaled back so a full-scale input stays near full scale.
    /// The result is always within (-1, 1).</summary>
    public Signal SoftClip(float drive = 1f)
    {
        var d = data;
        drive = Math.Max(0.01f, drive);
        float norm = 1f / Tanh(drive);
        for (int i = 0; i < d.Length; i++)
        {
            float y = Tanh(d[i] * drive) * norm;
            d[i] = Math.Clamp(y, -0.999f, 0.999f);
        }
        return this;
    }

    static float Tanh(float x)
    {
        if (x > 4.97f) return 1f;
        if (x < -4.97f) return -1f;
        float x2 = x * x;
        return x * (135135f + x2 * (17325f + x2 * (378f + x2))) / (135135f + x2 * (62370f + x2 * (3150f + x2 * 28f)));
    }

    /// <summary>Adds <paramref name="other"/> × <paramref name="gain"/> starting <paramref name="atSeconds"/> in, growing this signal if it runs past the end.</summary>
    public Signal Mix(Signal other, float atSeconds = 0f, float gain = 1f) => MixAt(other, SamplesFor(atSeconds), gain);

    public Signal MixAt(Signal other, int offset, float gain = 1f)
    {
        offset = Math.Max(0, offset);
        int need = offset + other.Length;
        if (need > data.Length) Array.Resize(ref data, need);
        var d = data;
        var o = other.data;
        for (int i = 0; i < o.Length; i++) d[offset + i] += o[i] * gain;
        return this;
    }

    /// <summary>Multiplies sample by sample (ring modulation, or shaping by another signal used as an envelope).</summary>
    public Signal Multiply(Signal other)
    {
        var d = data;
        var o = other.data;
        int n = Math.Min(d.Length, o.Length);
        for (int i = 0; i < n; i++) d[i] *= o[i];
        for (int i = n; i < d.Length; i++) d[i] = 0;
        return this;
    }

    /// <summary>Cuts the tail that stays below <paramref name="threshold"/>, keeping <paramref name="keepSeconds"/> after the
    /// last louder sample, so a sound that has died away ends there.</summary>
    public Signal TrimSilence(float threshold = 0.0008f, float keepSeconds = 0.01f)
    {
        int last = data.Length - 1;
        while (last >= 0 && MathF.Abs(data[last]) < threshold) last--;
        int length = Math.Min(data.Length, last + 1 + SamplesFor(keepSeconds));
        if (length < data.Length) Array.Resize(ref data, length);
        return this;
    }

    /// <summary>Cuts or pads with silence to <paramref name="seconds"/>.</summary>
    public Signal Resize(float seconds)
    {
        Array.Resize(ref data, SamplesFor(seconds));
        return this;
    }
}
