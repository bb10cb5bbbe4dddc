namespace Tumblo.Engine.Audio.Synth;

/// <summary>Renders one note: a signal of about <paramref name="seconds"/> (it may ring on longer) at
/// <paramref name="frequency"/> Hz; <paramref name="velocity"/> 0..1 may change the timbre as well as the level.</summary>
public delegate Signal Instrument(float frequency, float seconds, float velocity);

/// <summary>
/// Composes a loop from tracks of notes at a tempo. Beats are quarter notes; a bar has
/// <see cref="beatsPerBar"/> of them. <see cref="Render"/> makes a clip of exactly the loop's length in
/// samples, and every note that rings past the end is wrapped onto the start, so the clip loops without
/// a seam. Each distinct note (pitch, length, velocity) of a track is rendered once and reused.
/// <code>
/// var seq = new Sequencer(bpm: 120);
/// var bass = seq.Track("bass", (f, s, v) => Signal.Tone(Wave.Triangle, f, s + 0.1f, v).Envelope(new(0.005f, 0.1f, 0.6f, 0.1f)), 0.5f);
/// for (int bar = 0; bar &lt; 16; bar++) bass.Note(bar * 4, 1, Sequencer.Midi("C2"));
/// var music = seq.Render("bg", bars: 16);   // 32 s at 120 bpm
/// </code>
/// </summary>
public sealed class Sequencer(float bpm, int beatsPerBar = 4)
{
    readonly List<Track> tracks = new();

    public float bpm { get; } = bpm > 0 ? bpm : throw new ArgumentOutOfRangeException(nameof(bpm));
    public int beatsPerBar { get; } = Math.Max(1, beatsPerBar);
    public float secondsPerBeat => 60f / bpm;
    public IReadOnlyList<Track> Tracks => tracks;

    public Track Track(string name, Instrument instrument, float gain = 1f)
    {
        var t = new Track(name, instrument, gain);
        tracks.Add(t);
        return t;
    }

    /// <summary>Seconds of <paramref name="bars"/> bars.</summary>
    public float Seconds(int bars) => bars * beatsPerBar * secondsPerBeat;

    /// <summary>The loop of <paramref name="bars"/> bars as a clip; the mix is soft-clipped so it never exceeds [-1, 1].</summary>
    public AudioClip Render(string name, int bars, float masterGain = 1f, float clipDrive = 1.2f)
    {
        double samplesPerBeat = 60.0 / bpm * Signal.Rate;
        int total = (int)Math.Round(bars * beatsPerBar * samplesPerBeat);
        var mix = new float[Math.Max(1, total)];
        foreach (var t in tracks) t.RenderInto(mix, samplesPerBeat);
        var s = new Signal(mix);
        if (masterGain != 1f) s.Gain(masterGain);
        s.SoftClip(clipDrive);
        return s.ToClip(name);
    }

    /// <summary>Frequency of MIDI note <paramref name="note"/> (69 = A4 = 440 Hz).</summary>
    public static float Frequency(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>MIDI number of a note name such as "C4" (60), "F#3", "Bb2".</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException("Empty note name.");
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException($"'{name}' is not a note name.");
        int n = steps[letter - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            n += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"'{name}' has no octave.");
        return (octave + 1) * 12 + n;
    }
}

/// <summary>A line of one instrument: notes (and ready-made hits such as drums) placed on beats.</summary>
public sealed class Track
{
    readonly record struct NoteEvent(double beat, float beats, float note, float velocity, Signal? hit);

    readonly List<NoteEvent> notes = new();
    readonly Instrument instrument;

    public string name { get; }
    public float gain { get; set; }
    public int Count => notes.Count;

    internal Track(string name, Instrument instrument, float gain)
    {
        this.name = name;
        this.instrument = instrument;
        this.gain = gain;
    }

    /// <summary>A note of MIDI pitch <paramref name="note"/> at <paramref name="beat"/>, lasting <paramref name="beats"/>.</summary>
    public Track Note(double beat, float beats, float note, float velocity = 1f)
    {
        notes.Add(new(beat, beats, note, Math.Clamp(velocity, 0f, 1f), null));
        return this;
    }

    public Track Note(double beat, float beats, string note, float velocity = 1f) => Note(beat, beats, Sequencer.Midi(note), velocity);

    public Track Chord(double beat, float beats, float velocity, params float[] notes)
    {
        foreach (var n in notes) Note(beat, beats, n, velocity);
        return this;
    }

    /// <summary>Places a ready-made sound (a drum hit) at <paramref name="beat"/>.</summary>
    public Track Hit(double beat, Signal sound, float velocity = 1f)
    {
        notes.Add(new(beat, 0, 0, velocity, sound));
        return this;
    }

    internal void RenderInto(float[] mix, double samplesPerBeat)
    {
        int total = mix.Length;
        var cache = new Dictionary<(float, int, float), Signal>();
        foreach (var e in notes)
        {
            Signal s;
            float g = gain;
            if (e.hit is not null) { s = e.hit; g *= e.velocity; }
            else
            {
                int len = (int)Math.Round(e.beats * samplesPerBeat);
                var key = (e.note, len, e.velocity);
                if (!cache.TryGetValue(key, out s!))
                {
                    s = instrument(Sequencer.Frequency(e.note), (float)len / Signal.Rate, e.velocity);
                    cache[key] = s;
                }
            }
            int start = (int)(Math.Round(e.beat * samplesPerBeat) % total);
            if (start < 0) start += total;
            var src = s.Samples;
            // Wrap what rings past the loop's end onto its start: the seam is inaudible.
            int i = 0;
            while (i < src.Length)
            {
                int at = (start + i) % total;
                int run = Math.Min(src.Length - i, total - at);
                for (int k = 0; k < run; k++) mix[at + k] += src[i + k] * g;
                i += run;
            }
        }
    }
}
