using static Tumblo.Game.audio.Layers;

namespace Tumblo.Game.audio;

// The effect recipes. Each is a few layers of the engine's synthesiser, chosen to read at once as what it is for.
internal static class EffectRecipes
{
    /// <summary>Takes out any offset, cuts the silent tail, fades the edges and sets the peak.</summary>
    static Signal Finish(Signal b, double peak, double fadeOut = 0.012) =>
        b.HighPass(3.5f).TrimSilence().Fade(0.0015f, (float)fadeOut).Normalize((float)peak);

    // ---- UI ------------------------------------------------------------------------------------------------

    /// <summary>A soft rounded click: a short mid blip over a breath of filtered noise.</summary>
    public static Signal Button()
    {
        var b = Buffer(0.09);
        Tone(b, 0, 0.06, 1500, 900, Wave.Sine, 0.8, attack: 0.001, decay: 0.012);
        NoiseBurst(b, 0, 0.02, 0.25, 11, Filter.Band, 3200, 1.5, decay: 0.004);
        Tone(b, 0.004, 0.05, 500, 420, Wave.Triangle, 0.3, attack: 0.001, decay: 0.01);
        return Finish(b, 0.55);
    }

    /// <summary>Two bright bell notes a fourth apart, the classic pickup chime.</summary>
    public static Signal Coin()
    {
        var b = Buffer(0.6);
        foreach (var (at, midi, gain) in new[] { (0.0, 83.0, 0.7), (0.075, 88.0, 1.0) })
        {
            var f = Mtof(midi);
            var dur = at == 0 ? 0.09 : 0.5;
            Tone(b, at, dur, f, f, Wave.Square, 0.22 * gain, attack: 0.001, decay: 0.16, release: 0.02, lowpass: 7000);
            Ping(b, at, f, 0.18, 0.5 * gain);
            Ping(b, at, f * 2, 0.08, 0.18 * gain);
            Ping(b, at, f * 3.01, 0.05, 0.08 * gain);
        }
        return Finish(b, 0.8);
    }

    /// <summary>A twinkle: a quick rising bell arpeggio with a shimmer of high partials.</summary>
    public static Signal StarAppear()
    {
        var b = Buffer(0.8);
        var notes = new[] { 88.0, 92, 95, 100 };
        for (int i = 0; i < notes.Length; i++)
        {
            var f = Mtof(notes[i]);
            var at = i * 0.045;
            Ping(b, at, f, 0.22, 0.5);
            Ping(b, at, f * 2.76, 0.07, 0.15);
            Ping(b, at + 0.002, f * 1.003, 0.25, 0.2);
        }
        NoiseBurst(b, 0, 0.5, 0.05, 21, Filter.High, 8000, decay: 0.12);
        return Finish(b, 0.75);
    }

    /// <summary>A triumphant brass-like fanfare: a rising major arpeggio landing on a held chord.</summary>
    public static Signal EndChapter()
    {
        var b = Buffer(2.2);
        var run = new[] { 72.0, 76, 79 };
        for (int i = 0; i < run.Length; i++)
            Brass(b, i * 0.14, 0.16, run[i], 0.5);
        foreach (var m in new[] { 72.0, 76, 79, 84 })
            Brass(b, 0.44, 1.6, m, 0.35, vibrato: true);
        for (int i = 0; i < 6; i++) Ping(b, 0.44 + i * 0.05, Mtof(96 + (i % 3) * 4), 0.25, 0.12);
        return Finish(b, 0.85, 0.05);
    }

    static void Brass(Signal b, double at, double dur, double midi, double gain, bool vibrato = false)
    {
        var f = Mtof(midi);
        Tone(b, at, dur, f, f, Wave.Saw, gain, attack: 0.03, decay: dur > 1 ? 1.2 : 0, release: 0.08,
            vibratoHz: vibrato ? 5.5 : 0, vibratoDepth: vibrato ? 0.006 : 0, lowpass: 2600);
        Tone(b, at, dur, f * 1.004, f * 1.004, Wave.Saw, gain * 0.5, attack: 0.04, decay: dur > 1 ? 1.2 : 0,
            release: 0.08, lowpass: 1800);
    }

    /// <summary>A short bright jingle for the reward screen.</summary>
    public static Signal Ads()
    {
        var b = Buffer(1.2);
        var notes = new[] { (0.0, 79.0), (0.12, 83.0), (0.24, 86.0), (0.36, 91.0) };
        foreach (var (at, m) in notes)
        {
            var f = Mtof(m);
            Tone(b, at, at == 0.36 ? 0.7 : 0.14, f, f, Wave.Pulse, 0.25, decay: 0.2, lowpass: 5000);
            Ping(b, at, f * 2, 0.15, 0.2);
        }
        return Finish(b, 0.75, 0.05);
    }

    /// <summary>A sad trombone: four falling notes, the last one bent and wobbling.</summary>
    public static Signal GameOver()
    {
        var b = Buffer(2.6);
        var notes = new[] { 67.0, 66, 65 };
        for (int i = 0; i < notes.Length; i++)
        {
            var f = Mtof(notes[i]);
            Tone(b, i * 0.42, 0.38, f * 1.02, f, Wave.Saw, 0.45, attack: 0.04, release: 0.08, lowpass: 1400);
        }
        var last = Mtof(64);
        Tone(b, 1.26, 1.3, last, last * 0.94, Wave.Saw, 0.5, attack: 0.04, decay: 1.0, release: 0.2,
            vibratoHz: 6, vibratoDepth: 0.02, lowpass: 1300);
        return Finish(b, 0.8, 0.1);
    }

    // ---- impacts -------------------------------------------------------------------------------------------

    /// <summary>A rubbery thump: a low pitch-dropping body with a little soft noise.</summary>
    public static Signal BallCollision()
    {
        var b = Buffer(0.2);
        Tone(b, 0, 0.18, 220, 95, Wave.Sine, 0.9, attack: 0.001, decay: 0.045);
        Tone(b, 0, 0.06, 480, 300, Wave.Triangle, 0.2, attack: 0.001, decay: 0.012);
        NoiseBurst(b, 0, 0.03, 0.25, 31, Filter.Low, 1400, decay: 0.008);
        return Finish(b, 0.8);
    }

    /// <summary>Two hard balls clacking: a short high knock with a hollow body.</summary>
    public static Signal BallVBall()
    {
        var b = Buffer(0.16);
        Ping(b, 0, 1250, 0.018, 0.7);
        Ping(b, 0, 2030, 0.012, 0.4);
        Tone(b, 0, 0.1, 420, 330, Wave.Sine, 0.5, attack: 0.001, decay: 0.025);
        NoiseBurst(b, 0, 0.015, 0.4, 41, Filter.Band, 3000, 1.2, decay: 0.003);
        return Finish(b, 0.75);
    }

    /// <summary>A woody knock: a resonant mid body, a hollow low partial and a dry click.</summary>
    public static Signal ObjVObj()
    {
        var b = Buffer(0.2);
        NoiseBurst(b, 0, 0.12, 0.9, 51, Filter.Band, 650, 7, decay: 0.03);
        Ping(b, 0, 230, 0.04, 0.5);
        Ping(b, 0, 910, 0.02, 0.25);
        NoiseBurst(b, 0, 0.008, 0.3, 52, Filter.High, 2500, decay: 0.002);
        return Finish(b, 0.75);
    }

    /// <summary>A glass being hit without breaking: a clean high tink with inharmonic partials.</summary>
    public static Signal ObjVGlass()
    {
        var b = Buffer(0.5);
        const double f = 2350;
        Ping(b, 0, f, 0.12, 0.55);
        Ping(b, 0, f * 2.32, 0.07, 0.3);
        Ping(b, 0, f * 4.25, 0.04, 0.18);
        Ping(b, 0.001, f * 1.004, 0.14, 0.2);
        NoiseBurst(b, 0, 0.006, 0.3, 61, Filter.High, 5000, decay: 0.0015);
        return Finish(b, 0.7);
    }

    /// <summary>A glass shattering: a broadband crack, then layered bright noise bursts as pieces break away and
    /// a scatter of high resonant pings as shards land. Each variant has its own timing and pitches.</summary>
    public const double BreakPeak = 0.8;

    public static Signal BreakGlass(int variant)
    {
        var rng = new Rand((uint)(700 + variant * 37));
        var b = Buffer(1.1);
        NoiseBurst(b, 0, 0.06, 1.0, (uint)(71 + variant), Filter.High, 1800, decay: 0.012);
        Tone(b, 0, 0.08, 180, 90, Wave.Sine, 0.35, attack: 0.001, decay: 0.02);
        int bursts = 4 + variant;
        for (int i = 0; i < bursts; i++)
        {
            var at = 0.01 + rng.Range(0, 0.22) * (i + 1) / bursts;
            var centre = rng.Range(3500, 7500);
            NoiseBurst(b, at, 0.18, rng.Range(0.35, 0.7), (uint)(80 + variant * 10 + i), Filter.Band, centre, 1.4,
                decay: rng.Range(0.02, 0.06));
        }
        int shards = 22 + variant * 4;
        for (int i = 0; i < shards; i++)
        {
            var at = rng.Range(0, 1) * rng.Range(0, 1) * 0.55; // most shards early, a few late
            var f = rng.Range(2800, 9500);
            var g = rng.Range(0.08, 0.25) * (1 - at);
            Ping(b, at, f, rng.Range(0.015, 0.06), g);
            Ping(b, at, f * rng.Range(1.9, 2.6), 0.015, g * 0.4);
        }
        NoiseBurst(b, 0.05, 0.7, 0.18, (uint)(95 + variant), Filter.High, 6000, decay: 0.18,
            amp: u => 0.5 + 0.5 * Math.Abs(Math.Sin(u * 40 + variant)));
        // loud, but with room for the knocks and the music that sound with it
        return Finish(b, BreakPeak, 0.05);
    }

    /// <summary>A spring boing: a twangy tone whose pitch wobbles fast and settles, over a metallic ring.</summary>
    public static Signal Spring()
    {
        var b = Buffer(0.75);
        const double f0 = 190;
        Tone(b, 0, 0.7, f0, f0, Wave.Triangle, 0.8, attack: 0.002, decay: 0.22, release: 0.05,
            pitch: t => f0 * (1 + 0.35 * Math.Exp(-t / 0.22) * Math.Sin(2 * Math.PI * 13 * t)) * (1 + 0.6 * t));
        Tone(b, 0, 0.7, f0 * 2, f0 * 2, Wave.Sine, 0.25, attack: 0.002, decay: 0.15, release: 0.05,
            pitch: t => 2 * f0 * (1 + 0.35 * Math.Exp(-t / 0.22) * Math.Sin(2 * Math.PI * 13 * t + 0.5)) * (1 + 0.6 * t));
        Ping(b, 0, 1900, 0.06, 0.12);
        return Finish(b, 0.8, 0.04);
    }

    /// <summary>A ball bumping a balloon: a soft low bounce with a short rubbery squeak.</summary>
    public static Signal Balloon()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 0.22, 140, 110, Wave.Sine, 0.8, attack: 0.004, decay: 0.07);
        Tone(b, 0.01, 0.12, 700, 900, Wave.Saw, 0.12, attack: 0.005, decay: 0.04, lowpass: 2000,
            vibratoHz: 40, vibratoDepth: 0.05);
        return Finish(b, 0.7);
    }

    /// <summary>A ball bursting: a sharp pop and a puff of air.</summary>
    public static Signal BallExplose()
    {
        var b = Buffer(0.35);
        NoiseBurst(b, 0, 0.03, 1.0, 101, Filter.None, decay: 0.006);
        NoiseBurst(b, 0.005, 0.3, 0.4, 102, Filter.Low, 2500, decay: 0.06, freqEnd: 500);
        Tone(b, 0, 0.1, 160, 60, Wave.Sine, 0.5, attack: 0.001, decay: 0.03);
        return Finish(b, 0.85);
    }

    /// <summary>An explosion: a deep falling thump under a long rumbling noise tail.</summary>
    public static Signal Boom()
    {
        var b = Buffer(1.5);
        Tone(b, 0, 0.6, 95, 38, Wave.Sine, 1.0, attack: 0.002, decay: 0.18, release: 0.1);
        NoiseBurst(b, 0, 0.05, 0.8, 111, Filter.None, decay: 0.012);
        NoiseBurst(b, 0, 1.45, 0.9, 112, Filter.Low, 1600, 0.9, decay: 0.35, freqEnd: 180);
        Saturate(b, 1.8);
        return Finish(b, 0.9, 0.1);
    }

    /// <summary>A slap: a sharp skin crack with a dull thud behind it.</summary>
    public static Signal Slap()
    {
        var b = Buffer(0.25);
        NoiseBurst(b, 0, 0.06, 1.0, 121, Filter.Band, 2600, 0.9, decay: 0.012);
        NoiseBurst(b, 0, 0.01, 0.5, 122, Filter.High, 5000, decay: 0.002);
        Tone(b, 0, 0.08, 260, 160, Wave.Sine, 0.4, attack: 0.001, decay: 0.02);
        return Finish(b, 0.85);
    }

    /// <summary>The home-screen cup landing: a ceramic clink over a small knock.</summary>
    public static Signal CupDrop()
    {
        var b = Buffer(0.5);
        Ping(b, 0, 1780, 0.09, 0.5);
        Ping(b, 0, 2960, 0.06, 0.3);
        Ping(b, 0, 4410, 0.035, 0.15);
        Tone(b, 0, 0.07, 300, 180, Wave.Sine, 0.45, attack: 0.001, decay: 0.02);
        NoiseBurst(b, 0, 0.01, 0.3, 131, Filter.High, 3000, decay: 0.003);
        return Finish(b, 0.7);
    }

    /// <summary>The cup being pushed: a short ceramic scrape ending in a lighter clink.</summary>
    public static Signal CupDrop2()
    {
        var b = Buffer(0.45);
        NoiseBurst(b, 0, 0.14, 0.35, 141, Filter.Band, 2200, 3, freqEnd: 3400, amp: u => Math.Sin(Math.PI * u));
        Ping(b, 0.13, 2100, 0.07, 0.4);
        Ping(b, 0.13, 3350, 0.05, 0.2);
        return Finish(b, 0.6);
    }

    // ---- water and magic -----------------------------------------------------------------------------------

    /// <summary>A splash: a burst of falling filtered noise with bubbles chirping upwards.</summary>
    public static Signal Water()
    {
        var b = Buffer(0.8);
        NoiseBurst(b, 0, 0.5, 0.7, 151, Filter.Low, 4500, 0.9, decay: 0.12, freqEnd: 900);
        NoiseBurst(b, 0, 0.05, 0.4, 152, Filter.Band, 1800, 1, decay: 0.02);
        var rng = new Rand(153);
        for (int i = 0; i < 9; i++)
        {
            var at = 0.03 + rng.Range(0, 0.45);
            var f = rng.Range(500, 1300);
            Tone(b, at, 0.05, f, f * 1.8, Wave.Sine, rng.Range(0.12, 0.3), attack: 0.002, decay: 0.015);
        }
        return Finish(b, 0.75, 0.05);
    }

    /// <summary>A single drop: a quick upward plop.</summary>
    public static Signal WaterDrop()
    {
        var b = Buffer(0.18);
        Tone(b, 0, 0.09, 520, 1500, Wave.Sine, 0.9, attack: 0.001, decay: 0.03);
        NoiseBurst(b, 0, 0.01, 0.15, 161, Filter.Low, 2000, decay: 0.003);
        return Finish(b, 0.7);
    }

    /// <summary>Water pouring into a glass: a band of rushing noise whose resonance rises as it fills, with
    /// a few bubbles.</summary>
    public static Signal WaterFilling()
    {
        var b = Buffer(2.0);
        NoiseBurst(b, 0, 2.0, 0.5, 171, Filter.Band, 420, 6, freqEnd: 1500, attack: 0.08,
            amp: u => Math.Min(1, (1 - u) * 6));
        NoiseBurst(b, 0, 2.0, 0.12, 172, Filter.High, 5000, attack: 0.08, amp: u => Math.Min(1, (1 - u) * 6));
        var rng = new Rand(173);
        for (int i = 0; i < 14; i++)
        {
            var at = rng.Range(0.05, 1.8);
            var f = rng.Range(600, 1100) * (1 + at * 0.4);
            Tone(b, at, 0.04, f, f * 1.5, Wave.Sine, 0.08, attack: 0.002, decay: 0.012);
        }
        return Finish(b, 0.6, 0.1);
    }

    /// <summary>A portal: a shimmering sweep up, with a sparkle trail.</summary>
    public static Signal Teleport()
    {
        var b = Buffer(0.7);
        Tone(b, 0, 0.55, 260, 1700, Wave.Sine, 0.5, attack: 0.02, release: 0.15, vibratoHz: 28, vibratoDepth: 0.04);
        Tone(b, 0, 0.55, 390, 2550, Wave.Triangle, 0.2, attack: 0.02, release: 0.15, vibratoHz: 31, vibratoDepth: 0.04);
        NoiseBurst(b, 0, 0.55, 0.15, 181, Filter.Band, 800, 3, freqEnd: 6000, amp: u => Math.Sin(Math.PI * u));
        for (int i = 0; i < 6; i++) Ping(b, 0.25 + i * 0.06, Mtof(96 + i * 2), 0.05, 0.12);
        return Finish(b, 0.7, 0.04);
    }

    // ---- fireworks -----------------------------------------------------------------------------------------

    /// <summary>A rocket going up: a rising whistle over a hiss.</summary>
    public static Signal FireWorkFly()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 1.0, 700, 2300, Wave.Sine, 0.4, attack: 0.05, release: 0.15, vibratoHz: 9, vibratoDepth: 0.01);
        NoiseBurst(b, 0, 1.0, 0.25, 191, Filter.High, 3000, attack: 0.05, amp: u => 1 - 0.7 * u);
        return Finish(b, 0.6, 0.06);
    }

    /// <summary>A firework burst: a bang followed by a spray of crackles.</summary>
    public static Signal FireWorkBurst(uint seed, double crackleCount)
    {
        var b = Buffer(1.4);
        Tone(b, 0, 0.4, 110, 45, Wave.Sine, 0.8, attack: 0.001, decay: 0.1);
        NoiseBurst(b, 0, 0.5, 0.8, seed, Filter.Low, 3000, decay: 0.09, freqEnd: 400);
        var rng = new Rand(seed + 1);
        for (int i = 0; i < crackleCount; i++)
        {
            var at = 0.15 + rng.Range(0, 1) * 1.0;
            NoiseBurst(b, at, 0.012, rng.Range(0.15, 0.45) * (1.2 - at), seed + 2 + (uint)i, Filter.High, 2500, decay: 0.002);
        }
        return Finish(b, 0.85, 0.08);
    }

    // ---- alarm ---------------------------------------------------------------------------------------------

    /// <summary>An alarm clock: fast alternating beeps in two pitches.</summary>
    public static Signal Alarm()
    {
        var b = Buffer(1.3);
        for (int i = 0; i < 8; i++)
        {
            var f = i % 2 == 0 ? 1760 : 1320;
            Tone(b, i * 0.15, 0.11, f, f, Wave.Square, 0.3, attack: 0.003, release: 0.01, lowpass: 6000);
        }
        return Finish(b, 0.7);
    }

    // ---- the stickman's voice ------------------------------------------------------------------------------

    // Vowel formants (Hz): a as in "ha", e as in "hey", i as in "hee", o as in "oh", u as in "ooh".
    static readonly (double F1, double F2, double F3) A = (800, 1200, 2500), E = (500, 1900, 2600), I = (300, 2300, 3000),
        O = (500, 850, 2400), U = (350, 700, 2400);

    static void Syllable(Signal b, double at, double dur, (double F1, double F2, double F3) v, Func<double, double> pitch,
        double gain, uint seed, double breath = 0.1, double attack = 0.015)
    {
        NoiseBurst(b, at, 0.03, gain * 0.25, seed + 100, Filter.Band, v.F2, 1.5, decay: 0.01); // the breathy "h"
        Voice(b, at + 0.01, dur, pitch, v.F1, v.F2, v.F3, gain, breath, seed, attack);
    }

    /// <summary>An angry grunt or growl. Three variants: "hmph!", "grr", "argh".</summary>
    public static Signal StickAngry(int variant)
    {
        var b = Buffer(0.8);
        switch (variant)
        {
            case 0:
                Syllable(b, 0, 0.3, U, u => 170 - 50 * u, 0.8, 201, 0.3);
                NoiseBurst(b, 0.28, 0.08, 0.2, 202, Filter.Low, 1200, decay: 0.03);
                break;
            case 1:
                Voice(b, 0, 0.6, u => 110 + 8 * Math.Sin(u * 60), 600, 1000, 2400, 0.7, 0.4, 203, 0.03);
                break;
            default:
                Syllable(b, 0, 0.5, A, u => 240 + 60 * Math.Sin(Math.PI * u) - 90 * u, 0.8, 204, 0.25);
                break;
        }
        Saturate(b, 1.5);
        return Finish(b, 0.75, 0.04);
    }

    /// <summary>A belly laugh: five "ha" syllables gently falling in pitch.</summary>
    public static Signal Laugh() => LaughOf(A, 210, 0.16, 5, 211);

    /// <summary>A girl's giggle: quick high "hee" syllables.</summary>
    public static Signal GirlLaugh() => LaughOf(I, 420, 0.12, 6, 221);

    static Signal LaughOf((double, double, double) vowel, double pitch, double step, int count, uint seed)
    {
        var b = Buffer(step * count + 0.3);
        for (int i = 0; i < count; i++)
        {
            var p = pitch * (1.12 - 0.04 * i);
            Syllable(b, i * step, step * 0.75, vowel, u => p * (1 + 0.08 * Math.Sin(Math.PI * u)), 0.8, seed + (uint)i);
        }
        return Finish(b, 0.75, 0.04);
    }

    /// <summary>The caught thief's yelp: a rising "hey!" that cracks and falls.</summary>
    public static Signal CatchedThief()
    {
        var b = Buffer(0.7);
        Syllable(b, 0, 0.5, E, u => u < 0.4 ? 260 + 300 * u : 380 - 180 * (u - 0.4), 0.85, 231);
        return Finish(b, 0.75, 0.05);
    }

    /// <summary>A hurt cry: "ow", falling.</summary>
    public static Signal StickHurt()
    {
        var b = Buffer(0.6);
        Voice(b, 0, 0.45, u => 420 - 200 * u, A.F1, A.F2, A.F3, 0.85, 0.12, 241, 0.01, f1End: O.F1, f2End: U.F2);
        return Finish(b, 0.75, 0.05);
    }

    /// <summary>A two-part wolf whistle: a quick rise, then a rise and long fall.</summary>
    public static Signal Whistle()
    {
        var b = Buffer(1.0);
        Tone(b, 0, 0.22, 1100, 2300, Wave.Sine, 0.6, attack: 0.02, release: 0.04, vibratoHz: 7, vibratoDepth: 0.004);
        Tone(b, 0.3, 0.6, 1200, 1200, Wave.Sine, 0.6, attack: 0.02, release: 0.08,
            pitch: t => t < 0.15 ? 1200 + 9000 * t : 2550 - 3000 * (t - 0.15));
        NoiseBurst(b, 0, 0.9, 0.04, 251, Filter.Band, 2000, 2);
        return Finish(b, 0.65, 0.05);
    }

    /// <summary>One snore: a rumbling inhale, then a soft whistling exhale.</summary>
    public static Signal Snoring()
    {
        var b = Buffer(1.8);
        NoiseBurst(b, 0, 0.9, 0.9, 261, Filter.Low, 500, 2, attack: 0.2,
            amp: u => (0.6 + 0.4 * Math.Sin(u * 0.9 * 2 * Math.PI * 28)) * Math.Sin(Math.PI * u));
        Voice(b, 0.05, 0.8, u => 70 + 10 * u, 400, 800, 2200, 0.35, 0.5, 262, 0.2, 0.2);
        NoiseBurst(b, 1.0, 0.7, 0.3, 263, Filter.Band, 1400, 4, attack: 0.1, freqEnd: 1000, amp: u => Math.Sin(Math.PI * u));
        return Finish(b, 0.6, 0.08);
    }

    /// <summary>Chewing: two or three crunchy munches.</summary>
    public static Signal Chew(int variant)
    {
        var b = Buffer(0.55);
        var munches = variant == 1 ? 3 : 2;
        for (int i = 0; i < munches; i++)
        {
            var at = i * (variant == 2 ? 0.2 : 0.15);
            NoiseBurst(b, at, 0.1, 0.7, (uint)(271 + variant * 5 + i), Filter.Band, 1100 + 300 * variant, 1.2, decay: 0.03,
                amp: u => 0.6 + 0.4 * Math.Sin(u * 90));
            NoiseBurst(b, at, 0.05, 0.3, (uint)(281 + i), Filter.Low, 400, decay: 0.02);
        }
        return Finish(b, 0.6);
    }

    /// <summary>A cartoon fall: a long descending slide whistle.</summary>
    public static Signal Falling()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 1.0, 1500, 220, Wave.Sine, 0.6, attack: 0.03, release: 0.1, vibratoHz: 6, vibratoDepth: 0.01);
        Tone(b, 0, 1.0, 3000, 440, Wave.Sine, 0.1, attack: 0.03, release: 0.1);
        return Finish(b, 0.65, 0.06);
    }
}
