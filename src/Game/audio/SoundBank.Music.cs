using static Tumblo.Game.Dsp;

namespace Tumblo.Game;

// The background loop and the stickman's dance loop, composed on a beat grid. Every note is written with
// wrap-around, so tails that run past the end land at the start and the loop has no seam.
internal static class MusicRecipes
{
    const double Bpm = 120, Beat = 60 / Bpm, Bar = 4 * Beat;

    record struct Chord(int Bass, int[] Voicing);

    static readonly Chord C = new(36, [60, 64, 67]), G = new(43, [59, 62, 67]), Am = new(45, [60, 64, 69]),
        F = new(41, [60, 65, 69]), Em = new(40, [59, 64, 67]), Dm = new(38, [62, 65, 69]);

    // Four four-bar phrases: A, A with a new ending, B, and a B that turns back to A.
    static readonly Chord[] Progression = [C, G, Am, F, C, G, F, G, Am, Em, F, C, Dm, G, C, G];

    // (beat within the bar, length in beats, note), one row per bar.
    static readonly (double At, double Len, int Note)[][] Melody =
    [
        [(0, .5, 76), (.5, .5, 79), (1, 1, 84), (2, .5, 81), (2.5, .5, 79), (3, 1, 76)],
        [(0, .5, 74), (.5, .5, 79), (1, 1.5, 83), (2.5, .5, 81), (3, 1, 79)],
        [(0, .5, 76), (.5, .5, 81), (1, 1, 84), (2, .5, 83), (2.5, .5, 81), (3, 1, 76)],
        [(0, 1, 77), (1, .5, 76), (1.5, .5, 74), (2, 2, 72)],
        [(0, .5, 76), (.5, .5, 79), (1, .5, 84), (1.5, .5, 86), (2, .5, 84), (2.5, .5, 81), (3, 1, 79)],
        [(0, .5, 83), (.5, .5, 81), (1, 1, 79), (2, .5, 74), (2.5, .5, 76), (3, 1, 79)],
        [(0, .5, 81), (.5, .5, 79), (1, 1, 77), (2, .5, 76), (2.5, .5, 77), (3, 1, 81)],
        [(0, 1.5, 79), (1.5, .5, 77), (2, .5, 76), (2.5, .5, 74), (3, 1, 71)],
        [(0, 1, 72), (1, .5, 76), (1.5, .5, 81), (2, 1.5, 84), (3.5, .5, 83)],
        [(0, 1, 83), (1, .5, 79), (1.5, .5, 76), (2, 2, 79)],
        [(0, .5, 77), (.5, .5, 81), (1, .5, 84), (1.5, .5, 81), (2, .5, 77), (2.5, .5, 81), (3, 1, 84)],
        [(0, 1.5, 84), (1.5, .5, 83), (2, 1, 79), (3, 1, 76)],
        [(0, .5, 74), (.5, .5, 77), (1, .5, 81), (1.5, .5, 77), (2, 1, 86), (3, 1, 84)],
        [(0, .5, 83), (.5, .5, 84), (1, 1, 86), (2, .5, 83), (2.5, .5, 79), (3, 1, 74)],
        [(0, .5, 76), (.5, .5, 79), (1, 1, 84), (2, 1, 79), (3, 1, 76)],
        [(0, 1, 74), (1, .5, 71), (1.5, .5, 74), (2, 1.5, 79)],
    ];

    /// <summary>The background music: 16 bars at 120 beats a minute, exactly 32 s, looping seamlessly. The
    /// layers are rendered side by side and then mixed.</summary>
    public static float[] Background()
    {
        int length = N(Progression.Length * Bar);
        var layers = new Action<float[]>[] { MelodyLayer, ChordLayer, PadLayer, BassLayer, DrumLayer };
        var buffers = new float[layers.Length][];
        Parallel.For(0, layers.Length, i => layers[i](buffers[i] = new float[length]));
        var song = buffers[0];
        for (int l = 1; l < buffers.Length; l++)
        {
            var layer = buffers[l];
            for (int i = 0; i < song.Length; i++) song[i] += layer[i];
        }
        Saturate(song, 1.2);
        Normalize(song, 0.8);
        return song;
    }

    // melody: a soft mallet lead; the B section doubles it an octave down on a mellow square
    static void MelodyLayer(float[] song)
    {
        for (int bar = 0; bar < Progression.Length; bar++)
            foreach (var (at, len, note) in Melody[bar])
            {
                var start = bar * Bar + at * Beat;
                Mallet(song, start, len * Beat, note, 0.32);
                if (bar >= 8)
                {
                    var f = Mtof(note - 12);
                    Tone(song, start, len * Beat * 0.9, f, f, Wave.Square, 0.07, attack: 0.01, decay: 0.3, release: 0.05,
                        lowpass: 1600, wrap: true);
                }
            }
    }

    // chords: off-beat stabs, lighter in the B section where the pad carries the harmony
    static void ChordLayer(float[] song)
    {
        for (int bar = 0; bar < Progression.Length; bar++)
            foreach (var note in Progression[bar].Voicing)
                for (int off = 0; off < 4; off++)
                    Stab(song, bar * Bar + (off + 0.5) * Beat, Mtof(note), bar >= 8 ? 0.06 : 0.09);
    }

    static void PadLayer(float[] song)
    {
        for (int bar = 8; bar < Progression.Length; bar++)
            foreach (var note in Progression[bar].Voicing)
            {
                var f = Mtof(note);
                Tone(song, bar * Bar, Bar, f, f, Wave.Saw, 0.035, attack: 0.25, release: 0.3, lowpass: 1100,
                    vibratoHz: 0.4, vibratoDepth: 0.002, wrap: true);
            }
    }

    // bass: a bouncy root-fifth pattern
    static void BassLayer(float[] song)
    {
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            int r = Progression[bar].Bass;
            var pattern = new (double At, int Note)[] { (0, r), (1, r + 7), (1.5, r), (2, r + 12), (3, r + 7), (3.5, r) };
            foreach (var (at, note) in pattern) Bass(song, bar * Bar + at * Beat, Mtof(note), 0.4);
        }
    }

    // drums: kick on 1 and 3 (and a push before 3 every other bar), clap on 2 and 4, hats on the eighths,
    // an open hat closing each phrase and a shaker through the last phrase
    static void DrumLayer(float[] song)
    {
        var kit = new Kit();
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            double t0 = bar * Bar;
            kit.Kick(song, t0, 0.55);
            kit.Kick(song, t0 + 2 * Beat, 0.5);
            if (bar % 2 == 1) kit.Kick(song, t0 + 2.5 * Beat, 0.3);
            kit.Clap(song, t0 + Beat, 0.28);
            kit.Clap(song, t0 + 3 * Beat, 0.28);
            for (int e = 0; e < 8; e++)
            {
                if (bar % 4 == 3 && e == 7) kit.OpenHat(song, t0 + e * Beat / 2, 0.12);
                else kit.Hat(song, t0 + e * Beat / 2, e % 2 == 1 ? 0.11 : 0.06);
            }
            if (bar >= 12)
                for (int s = 0; s < 16; s++) kit.Shaker(song, t0 + s * Beat / 4, s % 4 == 2 ? 0.07 : 0.035);
        }
    }

    /// <summary>The dance loop: two bars of four-on-the-floor with a bright riff, 4 s, looping seamlessly.</summary>
    public static float[] Dance()
    {
        var loop = new float[N(2 * Bar)];
        var kit = new Kit();
        var riff = new (double At, int Note)[]
            { (0, 72), (.75, 72), (1.5, 79), (2, 76), (2.5, 79), (3.5, 84), (4, 77), (4.75, 77), (5.5, 81), (6, 79), (6.5, 77), (7, 76) };
        foreach (var (at, note) in riff)
        {
            var f = Mtof(note);
            Tone(loop, at * Beat, 0.22, f, f, Wave.Pulse25, 0.16, attack: 0.002, decay: 0.12, release: 0.03, lowpass: 4500, wrap: true);
        }
        for (int beat = 0; beat < 8; beat++)
        {
            double t = beat * Beat;
            kit.Kick(loop, t, 0.6);
            if (beat % 2 == 1) kit.Clap(loop, t, 0.35);
            kit.Hat(loop, t + Beat / 2, 0.14);
            int root = beat < 4 ? 36 : 41;
            Bass(loop, t + Beat / 2, Mtof(root + 12), 0.35);
            Bass(loop, t, Mtof(root), 0.3);
        }
        Saturate(loop, 1.3);
        Normalize(loop, 0.8);
        return loop;
    }

    static void Mallet(float[] b, double at, double dur, int note, double gain)
    {
        var f = Mtof(note);
        var len = Math.Max(dur, 0.25);
        Tone(b, at, len, f, f, Wave.Triangle, gain, attack: 0.003, decay: 0.28, release: 0.06,
            vibratoHz: 5, vibratoDepth: dur > Beat ? 0.004 : 0, wrap: true);
        Tone(b, at, 0.12, f * 4, f * 4, Wave.Sine, gain * 0.18, attack: 0.001, decay: 0.025, wrap: true);
        Tone(b, at, 0.3, f * 2, f * 2, Wave.Sine, gain * 0.22, attack: 0.002, decay: 0.08, wrap: true);
    }

    static void Stab(float[] b, double at, double f, double gain)
    {
        Tone(b, at, 0.2, f, f, Wave.Sine, gain, attack: 0.003, decay: 0.08, release: 0.04, wrap: true);
        Tone(b, at, 0.12, f * 2, f * 2, Wave.Sine, gain * 0.4, attack: 0.002, decay: 0.03, wrap: true);
    }

    static void Bass(float[] b, double at, double f, double gain)
    {
        Tone(b, at, 0.24, f, f, Wave.Sine, gain, attack: 0.004, decay: 0.18, release: 0.04, wrap: true);
        Tone(b, at, 0.2, f, f, Wave.Triangle, gain * 0.35, attack: 0.004, decay: 0.08, release: 0.04, lowpass: 900, wrap: true);
    }

    /// <summary>Drum hits rendered once and mixed in wherever they fall.</summary>
    sealed class Kit
    {
        readonly float[] kick = Buffer(0.3), clap = Buffer(0.25), hat = Buffer(0.05), openHat = Buffer(0.25), shaker = Buffer(0.06);

        public Kit()
        {
            Tone(kick, 0, 0.28, 140, 45, Wave.Sine, 1, attack: 0.001, decay: 0.09, release: 0.03);
            NoiseBurst(kick, 0, 0.006, 0.3, 301, Filter.Low, 3000, decay: 0.002);
            for (int i = 0; i < 3; i++)
                NoiseBurst(clap, i * 0.009, 0.2 - i * 0.009, 0.8, (uint)(311 + i), Filter.Band, 1500, 1.2, decay: i == 2 ? 0.05 : 0.006);
            NoiseBurst(hat, 0, 0.05, 1, 321, Filter.High, 7500, decay: 0.012);
            NoiseBurst(openHat, 0, 0.25, 1, 322, Filter.High, 7000, decay: 0.08);
            NoiseBurst(shaker, 0, 0.06, 1, 323, Filter.Band, 6000, 1.5, attack: 0.01, decay: 0.015);
        }

        public void Kick(float[] b, double at, double g) => Mix(b, kick, at, g, wrap: true);
        public void Clap(float[] b, double at, double g) => Mix(b, clap, at, g, wrap: true);
        public void Hat(float[] b, double at, double g) => Mix(b, hat, at, g, wrap: true);
        public void OpenHat(float[] b, double at, double g) => Mix(b, openHat, at, g, wrap: true);
        public void Shaker(float[] b, double at, double g) => Mix(b, shaker, at, g, wrap: true);
    }
}
