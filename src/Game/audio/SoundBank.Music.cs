using static Tumblo.Game.audio.Layers;

namespace Tumblo.Game.audio;

// The background loop and the stickman's dance loop, composed on a beat grid with the engine's sequencer,
// which wraps tails that run past the end onto the start, so the loops have no seam.
internal static class MusicRecipes
{
    const float Bpm = 120;
    const double Beat = 60 / Bpm;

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

    /// <summary>The background music: 16 bars at 120 beats a minute, exactly 32 s, looping seamlessly.</summary>
    public static AudioClip Background()
    {
        var seq = new Sequencer(Bpm);
        var mallet = seq.Track("melody", Mallet, 0.32f);
        var lead = seq.Track("low lead", (f, s, _) => MakeTone(s * 0.9, f, f, Wave.Square, 0.07, attack: 0.01, decay: 0.3, release: 0.05, lowpass: 1600));
        for (int bar = 0; bar < Progression.Length; bar++)
            foreach (var (at, len, note) in Melody[bar])
            {
                // the B section doubles the melody an octave down on a mellow square
                mallet.Note(bar * 4 + at, (float)len, note);
                if (bar >= 8) lead.Note(bar * 4 + at, (float)len, note - 12);
            }

        // chords: off-beat stabs, lighter in the B section where the pad carries the harmony
        var stabs = seq.Track("chords", Stab);
        for (int bar = 0; bar < Progression.Length; bar++)
            foreach (var note in Progression[bar].Voicing)
                for (int off = 0; off < 4; off++)
                    stabs.Note(bar * 4 + off + 0.5, 0.5f, note, bar >= 8 ? 0.06f : 0.09f);

        var pad = seq.Track("pad", (f, s, _) => MakeTone(s, f, f, Wave.Saw, 0.035, attack: 0.25, release: 0.3, lowpass: 1100,
            vibratoHz: 0.4, vibratoDepth: 0.002));
        for (int bar = 8; bar < Progression.Length; bar++)
            foreach (var note in Progression[bar].Voicing) pad.Note(bar * 4, 4, note);

        // bass: a bouncy root-fifth pattern
        var bass = seq.Track("bass", Bass, 0.4f);
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            int r = Progression[bar].Bass;
            foreach (var (at, note) in new (double At, int Note)[] { (0, r), (1, r + 7), (1.5, r), (2, r + 12), (3, r + 7), (3.5, r) })
                bass.Note(bar * 4 + at, 0.5f, note);
        }

        // drums: kick on 1 and 3 (and a push before 3 every other bar), clap on 2 and 4, hats on the eighths,
        // an open hat closing each phrase and a shaker through the last phrase
        var kit = new Kit();
        var drums = seq.Track("drums", (_, _, _) => Signal.Silence(0));
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            double b0 = bar * 4;
            drums.Hit(b0, kit.kick, 0.55f).Hit(b0 + 2, kit.kick, 0.5f);
            if (bar % 2 == 1) drums.Hit(b0 + 2.5, kit.kick, 0.3f);
            drums.Hit(b0 + 1, kit.clap, 0.28f).Hit(b0 + 3, kit.clap, 0.28f);
            for (int e = 0; e < 8; e++)
            {
                if (bar % 4 == 3 && e == 7) drums.Hit(b0 + e / 2.0, kit.openHat, 0.12f);
                else drums.Hit(b0 + e / 2.0, kit.hat, e % 2 == 1 ? 0.11f : 0.06f);
            }
            if (bar >= 12)
                for (int s = 0; s < 16; s++) drums.Hit(b0 + s / 4.0, kit.shaker, s % 4 == 2 ? 0.07f : 0.035f);
        }
        return Finish(seq.Render("bg", Progression.Length, clipDrive: 1.2f));
    }

    /// <summary>The dance loop: two bars of four-on-the-floor with a bright riff, 4 s, looping seamlessly.</summary>
    public static AudioClip Dance()
    {
        var seq = new Sequencer(Bpm);
        var riff = seq.Track("riff", (f, _, _) => MakeTone(0.22, f, f, Wave.Pulse, 0.16, attack: 0.002, decay: 0.12, release: 0.03, lowpass: 4500));
        foreach (var (at, note) in new (double At, int Note)[]
            { (0, 72), (.75, 72), (1.5, 79), (2, 76), (2.5, 79), (3.5, 84), (4, 77), (4.75, 77), (5.5, 81), (6, 79), (6.5, 77), (7, 76) })
            riff.Note(at, 0.5f, note);
        var kit = new Kit();
        var drums = seq.Track("drums", (_, _, _) => Signal.Silence(0));
        var bass = seq.Track("bass", Bass);
        for (int beat = 0; beat < 8; beat++)
        {
            drums.Hit(beat, kit.kick, 0.6f);
            if (beat % 2 == 1) drums.Hit(beat, kit.clap, 0.35f);
            drums.Hit(beat + 0.5, kit.hat, 0.14f);
            int root = beat < 4 ? 36 : 41;
            bass.Note(beat + 0.5, 0.5f, root + 12, 0.35f);
            bass.Note(beat, 0.5f, root, 0.3f);
        }
        return Finish(seq.Render("dance", 2, clipDrive: 1.3f));
    }

    static AudioClip Finish(AudioClip loop) => new Signal(loop.Samples()).Normalize(0.8f).ToClip(loop.name);

    static Signal Mallet(float f, float seconds, float velocity)
    {
        var s = MakeTone(Math.Max(seconds, 0.25), f, f, Wave.Triangle, velocity, attack: 0.003, decay: 0.28, release: 0.06,
            vibratoHz: 5, vibratoDepth: seconds > Beat + 0.001 ? 0.004 : 0);
        s.Mix(MakeTone(0.12, f * 4, f * 4, Wave.Sine, velocity * 0.18, attack: 0.001, decay: 0.025));
        s.Mix(MakeTone(0.3, f * 2, f * 2, Wave.Sine, velocity * 0.22, attack: 0.002, decay: 0.08));
        return s;
    }

    static Signal Stab(float f, float _, float velocity) =>
        MakeTone(0.2, f, f, Wave.Sine, velocity, attack: 0.003, decay: 0.08, release: 0.04)
            .Mix(MakeTone(0.12, f * 2, f * 2, Wave.Sine, velocity * 0.4, attack: 0.002, decay: 0.03));

    static Signal Bass(float f, float _, float velocity) =>
        MakeTone(0.24, f, f, Wave.Sine, velocity, attack: 0.004, decay: 0.18, release: 0.04)
            .Mix(MakeTone(0.2, f, f, Wave.Triangle, velocity * 0.35, attack: 0.004, decay: 0.08, release: 0.04, lowpass: 900));

    /// <summary>Drum hits rendered once and placed wherever they fall.</summary>
    sealed class Kit
    {
        public readonly Signal kick = Buffer(0.3), clap = Buffer(0.25), hat = Buffer(0.05), openHat = Buffer(0.25), shaker = Buffer(0.06);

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
    }
}
