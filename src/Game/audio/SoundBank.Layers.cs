
namespace Tumblo.Game.audio;

/// <summary>
/// How the bank's recipes lay sounds onto a clip: each call builds one layer with the engine's synthesiser
/// (<see cref="Signal"/>) and adds it at a time in seconds, cut at the clip's end. The shared envelope is a
/// linear attack, an exponential decay from the end of the attack (0 holds) and a short linear release, so
/// no layer starts or stops with a click.
/// </summary>
internal static class Layers
{
    const float Butterworth = 0.7071f;

    public enum Filter { None, Low, Band, High }

    public static Signal Buffer(double seconds) => Signal.Silence((float)seconds);

    public static double Mtof(double midi) => Sequencer.Frequency((float)midi);

    /// <summary>Adds <paramref name="layer"/> at <paramref name="at"/> s; what would run past the end is dropped.</summary>
    public static void Lay(Signal b, Signal layer, double at)
    {
        int offset = Signal.SamplesFor((float)at), room = b.Length - offset;
        if (room <= 0) return;
        if (layer.Length > room) layer.Resize((float)room / Signal.Rate);
        b.MixAt(layer, offset);
    }

    /// <summary>A tone gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz, with optional vibrato
    /// (depth as a frequency ratio), a contour that replaces the glide (seconds in, Hz out) and a low pass.</summary>
    public static Signal MakeTone(double dur, double f0, double f1, Wave wave, double gain, double attack = 0.005, double decay = 0,
        double release = 0.01, double vibratoHz = 0, double vibratoDepth = 0, double lowpass = 0, Func<double, double>? pitch = null)
    {
        float seconds = (float)dur, amp = (float)gain;
        Signal s;
        if (pitch is not null || vibratoDepth > 0)
        {
            // vibrato: the frequency swings by ± depth around the glide (or the given contour)
            float depth = (float)vibratoDepth, w = (float)(2 * Math.PI * vibratoHz);
            float from = (float)f0, perSecond = (float)(Math.Log(f1 / f0) / dur); // an exponential glide
            Func<float, float> contour = pitch is not null
                ? t => (float)pitch(t) * (1 + depth * MathF.Sin(w * t))
                : perSecond == 0
                    ? t => from * (1 + depth * MathF.Sin(w * t))
                    : t => from * MathF.Exp(perSecond * t) * (1 + depth * MathF.Sin(w * t));
            s = Signal.Tone(wave, contour, seconds, amp);
        }
        else s = Signal.Tone(wave, new Sweep((float)f0, (float)f1), seconds, amp);
        if (lowpass > 0) s.Resonant((float)lowpass, Butterworth);
        if (decay > 0) s.Decay((float)decay, (float)attack);
        return s.Fade((float)attack, (float)release);
    }

    public static void Tone(Signal b, double start, double dur, double f0, double f1, Wave wave, double gain, double attack = 0.005,
        double decay = 0, double release = 0.01, double vibratoHz = 0, double vibratoDepth = 0, double lowpass = 0,
        Func<double, double>? pitch = null) =>
        Lay(b, MakeTone(dur, f0, f1, wave, gain, attack, decay, release, vibratoHz, vibratoDepth, lowpass, pitch), start);

    /// <summary>A struck resonance: a sine that decays by e every <paramref name="decay"/> s, cut after seven of them.</summary>
    public static void Ping(Signal b, double start, double freq, double decay, double gain, double attack = 0.0008) =>
        Lay(b, Signal.Tone(Wave.Sine, (float)freq, (float)(decay * 7), (float)gain).Decay((float)decay).Fade((float)attack, 0), start);

    /// <summary>Filtered white noise; the filter glides from <paramref name="freq"/> to <paramref name="freqEnd"/> when given,
    /// and <paramref name="amp"/> shapes the level over the burst (0 at its start, 1 at its end).</summary>
    public static Signal MakeNoise(double dur, double gain, uint seed, Filter filter = Filter.None, double freq = 1000,
        double q = Butterworth, double decay = 0, double attack = 0.001, double freqEnd = 0, Func<double, double>? amp = null)
    {
        var s = Signal.Noise((float)dur, NoiseColor.White, seed, (float)gain);
        var sweep = new Sweep((float)freq, (float)(freqEnd > 0 ? freqEnd : freq));
        switch (filter)
        {
            case Filter.Low: s.Resonant(sweep, (float)q); break;
            case Filter.Band: s.BandPass(sweep, (float)q); break;
            case Filter.High: s.ResonantHighPass(sweep, (float)q); break;
        }
        if (decay > 0) s.Decay((float)decay);
        if (amp is not null) s.Shape(u => (float)amp(u));
        return s.Fade((float)attack, 0.004f);
    }

    public static void NoiseBurst(Signal b, double start, double dur, double gain, uint seed, Filter filter = Filter.None,
        double freq = 1000, double q = Butterworth, double decay = 0, double attack = 0.001, double freqEnd = 0,
        Func<double, double>? amp = null) =>
        Lay(b, MakeNoise(dur, gain, seed, filter, freq, q, decay, attack, freqEnd, amp), start);

    /// <summary>A voiced syllable: a buzzy source (saw and breath) on a pitch contour (0..1 through the syllable in, Hz out)
    /// through three vowel formants; the first two may glide to another vowel.</summary>
    public static void Voice(Signal b, double start, double dur, Func<double, double> pitch, double f1, double f2, double f3,
        double gain, double breath = 0.08, uint seed = 1, double attack = 0.02, double release = 0.06,
        double f1End = 0, double f2End = 0)
    {
        float seconds = (float)dur;
        var source = Signal.Tone(Wave.Saw, t => (float)pitch(t / dur), seconds).Mix(Signal.Noise(seconds, NoiseColor.White, seed, (float)breath));
        static Sweep Formant(double from, double to) => new((float)from, (float)(to > 0 ? to : from), SweepCurve.Linear);
        var low = source.Copy().BandPass(Formant(f1, f1End), 6);
        var mid = source.Copy().BandPass(Formant(f2, f2End), 8);
        var high = source.BandPass((float)f3, 10);
        low.Mix(mid, 0, 0.6f).Mix(high, 0, 0.3f).Fade((float)attack, (float)release).Gain((float)gain);
        Lay(b, low, start);
    }

    /// <summary>Soft saturation, for punch without hard clipping.</summary>
    public static void Saturate(Signal b, double drive) => b.SoftClip((float)drive);

    /// <summary>The recipes' deterministic draws: their own generator, so the bank is the same on every run and thread.</summary>
    public readonly struct Rand(uint seed)
    {
        readonly GameRandom random = new((int)seed);

        /// <summary>Uniform in [lo, hi].</summary>
        public double Range(double lo, double hi) => random.Range((float)lo, (float)hi);
    }
}
