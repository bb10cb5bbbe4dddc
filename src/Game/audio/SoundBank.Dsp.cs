namespace Tumblo.Game;

/// <summary>
/// The small synthesis kit the sound bank is drawn with: mono float buffers at <see cref="Rate"/>, oscillators
/// with gliding pitch, decaying partials, filtered noise, a formant voice and edge fades. Everything is
/// deterministic (its own noise generator), so the same bank comes out on every machine.
/// </summary>
internal static class Dsp
{
    public const int Rate = 44100;
    const double TwoPi = Math.PI * 2;

    public static int N(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));
    public static float[] Buffer(double seconds) => new float[N(seconds)];
    public static double Mtof(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public enum Wave { Sine, Triangle, Square, Saw, Pulse25 }

    /// <summary>Deterministic white noise in [-1, 1).</summary>
    public struct Noise(uint seed)
    {
        uint state = seed * 2654435761u + 0x9E3779B9u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }

        /// <summary>Uniform in [lo, hi).</summary>
        public double Range(double lo, double hi) => lo + (hi - lo) * (Next() * 0.5 + 0.5);
    }

    /// <summary>Topology-preserving state-variable filter: stable at any cutoff, so bright resonances stay clean.</summary>
    public struct Svf
    {
        double a1, a2, a3, k, ic1, ic2;

        public Svf(double freq, double q) { a1 = a2 = a3 = k = ic1 = ic2 = 0; Set(freq, q); }

        public void Set(double freq, double q)
        {
            var g = Math.Tan(Math.PI * Math.Clamp(freq, 10, Rate * 0.49) / Rate);
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        void Step(double v0, out double low, out double band)
        {
            var v3 = v0 - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            low = v2;
            band = v1;
        }

        public double Low(double x) { Step(x, out var l, out _); return l; }
        public double Band(double x) { Step(x, out _, out var b); return b * k; } // unity gain at the centre
        public double High(double x) { Step(x, out var l, out var b); return x - k * b - l; }
    }

    public enum Filter { None, Low, Band, High }

    static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>One sample of a band-limited wave at phase 0..1.</summary>
    public static double WaveAt(Wave wave, double phase, double dt) => wave switch
    {
        Wave.Sine => Math.Sin(TwoPi * phase),
        Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Wave.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
        Wave.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1, dt),
        _ => (phase < 0.25 ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 0.75) % 1, dt),
    };

    /// <summary>
    /// A tone from <paramref name="start"/> s lasting <paramref name="dur"/> s whose pitch glides exponentially from
    /// <paramref name="f0"/> to <paramref name="f1"/>; linear attack, then an exponential decay of time constant
    /// <paramref name="decay"/> (0 = hold), and a short release at the end so it never clicks. Optional vibrato
    /// (depth as a frequency ratio) and a low-pass. Samples past the buffer's end wrap when <paramref name="wrap"/>.
    /// </summary>
    public static void Tone(float[] buf, double start, double dur, double f0, double f1, Wave wave, double gain,
        double attack = 0.005, double decay = 0, double release = 0.01, double vibratoHz = 0, double vibratoDepth = 0,
        double lowpass = 0, bool wrap = false, Func<double, double>? pitch = null)
    {
        int s0 = N(start), n = N(dur);
        if (n == 0) return;
        double phase = 0, vphase = 0, f = f0, env = 1;
        var lp = new Svf(lowpass > 0 ? lowpass : 1000, 0.7071);
        double glide = Math.Pow(f1 / f0, 1.0 / n), decayK = decay > 0 ? Math.Exp(-1.0 / (decay * Rate)) : 1;
        int na = Math.Max(1, N(attack)), nr = Math.Max(1, N(release));
        for (int i = 0; i < n; i++)
        {
            double fi = pitch is null ? f : pitch((double)i / Rate);
            f *= glide;
            if (vibratoDepth > 0)
            {
                fi *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vphase);
                vphase += vibratoHz / Rate;
            }
            double dt = fi / Rate;
            double v = WaveAt(wave, phase, dt);
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
            if (lowpass > 0) v = lp.Low(v);
            double a = i < na ? (double)i / na : 1;
            if (i >= na) env *= decayK;
            int left = n - i;
            if (left < nr) a *= (double)left / nr;
            Put(buf, s0 + i, v * env * a * gain, wrap);
            if (env < 1e-4) break; // died away: the rest would be silence
        }
    }

    /// <summary>A decaying sine partial (a struck resonance), cut when it has died away.</summary>
    public static void Ping(float[] buf, double start, double freq, double decay, double gain, double attack = 0.0008)
    {
        int s0 = N(start), n = Math.Min(N(decay * 7), buf.Length - s0);
        double w = TwoPi * freq / Rate, k = Math.Exp(-1.0 / (decay * Rate));
        double env = 1, na = Math.Max(1, attack * Rate);
        // sine by rotation: cheap and exact enough for a few thousand samples (x = cos, y = sin of the phase)
        double c = Math.Cos(w), s = Math.Sin(w), x = 1, y = 0;
        for (int i = 0; i < n; i++)
        {
            var a = i < na ? i / na : 1;
            Put(buf, s0 + i, y * env * a * gain, false);
            var nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
            env *= k;
        }
    }

    /// <summary>Filtered noise with a linear attack and an exponential decay; the filter may sweep from
    /// <paramref name="freq"/> to <paramref name="freqEnd"/>.</summary>
    public static void NoiseBurst(float[] buf, double start, double dur, double gain, uint seed, Filter filter = Filter.None,
        double freq = 1000, double q = 0.7071, double decay = 0, double attack = 0.001, double freqEnd = 0,
        Func<double, double>? amp = null, bool wrap = false)
    {
        int s0 = N(start), n = N(dur);
        var noise = new Noise(seed);
        var f = new Svf(freq, q);
        double fEnd = freqEnd > 0 ? freqEnd : freq;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate, u = (double)i / n;
            if (fEnd != freq && (i & 31) == 0) f.Set(freq * Math.Pow(fEnd / freq, u), q);
            double v = noise.Next();
            v = filter switch { Filter.Low => f.Low(v), Filter.Band => f.Band(v), Filter.High => f.High(v), _ => v };
            double env = t < attack ? t / attack : 1;
            if (decay > 0) env *= Math.Exp(-t / decay);
            if (amp is not null) env *= amp(u);
            double left = dur - t;
            if (left < 0.004) env *= left / 0.004;
            Put(buf, s0 + i, v * env * gain, wrap);
        }
    }

    /// <summary>A voiced syllable: a buzzy source at the given pitch contour through three vowel formants.</summary>
    public static void Voice(float[] buf, double start, double dur, Func<double, double> pitch, double f1, double f2, double f3,
        double gain, double breath = 0.08, uint seed = 1, double attack = 0.02, double release = 0.06,
        double f1End = 0, double f2End = 0)
    {
        int s0 = N(start), n = N(dur);
        var noise = new Noise(seed);
        Svf a = new(f1, 6), b = new(f2, 8), c = new(f3, 10);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate, u = (double)i / n;
            if ((i & 63) == 0 && (f1End > 0 || f2End > 0))
            {
                a.Set(f1End > 0 ? f1 + (f1End - f1) * u : f1, 6);
                b.Set(f2End > 0 ? f2 + (f2End - f2) * u : f2, 8);
            }
            double f = pitch(u), dt = f / Rate;
            double src = WaveAt(Wave.Saw, phase, dt) + breath * noise.Next();
            phase += dt;
            if (phase >= 1) phase -= 1;
            double v = a.Band(src) * 1.0 + b.Band(src) * 0.6 + c.Band(src) * 0.3;
            double env = Math.Min(1, t / attack) * Math.Min(1, (dur - t) / release);
            Put(buf, s0 + i, v * env * gain, false);
        }
    }

    static void Put(float[] buf, int i, double v, bool wrap)
    {
        if ((uint)i < (uint)buf.Length) buf[i] += (float)v;
        else if (wrap && buf.Length > 0) buf[((i % buf.Length) + buf.Length) % buf.Length] += (float)v;
    }

    /// <summary>Adds <paramref name="src"/> at <paramref name="start"/> s (wrapping past the end when asked).</summary>
    public static void Mix(float[] dst, float[] src, double start, double gain, bool wrap = false)
    {
        int s0 = N(start);
        for (int i = 0; i < src.Length; i++) Put(dst, s0 + i, src[i] * gain, wrap);
    }

    /// <summary>Soft saturation, for punch without hard clipping.</summary>
    public static void Saturate(float[] buf, double drive)
    {
        var norm = Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(Math.Tanh(buf[i] * drive) / norm);
    }

    public static void LowPass(float[] buf, double freq, double q = 0.7071)
    {
        var f = new Svf(freq, q);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)f.Low(buf[i]);
    }

    public static void HighPass(float[] buf, double freq, double q = 0.7071)
    {
        var f = new Svf(freq, q);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)f.High(buf[i]);
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, double fadeIn = 0.0015, double fadeOut = 0.01)
    {
        int a = Math.Min(N(fadeIn), buf.Length), b = Math.Min(N(fadeOut), buf.Length);
        for (int i = 0; i < a; i++) buf[i] *= (float)i / a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, double peak)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        var k = (float)(peak / max);
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Removes any constant offset (filters and asymmetric waves leave one).</summary>
    public static void RemoveDc(float[] buf)
    {
        double y = 0, x1 = 0, r = 0.9995;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            y = x - x1 + r * y;
            x1 = x;
            buf[i] = (float)y;
        }
    }

    /// <summary>Cuts trailing near-silence so short effects stay short.</summary>
    public static float[] TrimTail(float[] buf, double threshold = 0.0008, double keep = 0.01)
    {
        int last = buf.Length - 1;
        while (last > 0 && Math.Abs(buf[last]) < threshold) last--;
        var length = Math.Min(buf.Length, last + 1 + N(keep));
        if (length == buf.Length) return buf;
        var cut = new float[length];
        Array.Copy(buf, cut, length);
        return cut;
    }
}
