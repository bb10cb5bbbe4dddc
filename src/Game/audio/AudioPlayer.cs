namespace Tumblo.Game;

/// <summary>A synthesised clip: mono samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = SoundBank.SampleRate)
{
    public string name { get; } = name;
    public float[] samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double length => (double)samples.Length / SampleRate;
    public override string ToString() => name;
}

/// <summary>
/// What the sound manager needs of a player (music or effects): one current clip with play, stop, volume,
/// pitch and loop, plus overlapping one-shots. The scene binds it to the engine's audio source; headless
/// runs and tests use <see cref="RecordingPlayer"/>.
/// </summary>
public interface IAudioPlayer
{
    SoundClip? clip { get; set; }
    /// <summary>0..1; applies to the current clip and to one-shots still sounding.</summary>
    float volume { get; set; }
    /// <summary>Playback rate; 0 halts the clip where it is, 1 resumes it from there.</summary>
    float pitch { get; set; }
    bool loop { get; set; }
    bool isPlaying { get; }
    /// <summary>Starts the current clip from its beginning.</summary>
    void Play();
    /// <summary>Plays a clip once on top of whatever is sounding.</summary>
    void PlayOneShot(SoundClip clip);
    /// <summary>Stops the current clip and every one-shot.</summary>
    void Stop();
}

/// <summary>A player with no device: keeps a log of what was played, at which volume, and advances a play
/// position by <see cref="Advance"/> so pausing by pitch can be checked.</summary>
public sealed class RecordingPlayer : IAudioPlayer
{
    public readonly record struct Entry(string Action, string? Clip, float Volume, float Pitch);

    readonly List<Entry> log = new();
    float vol = 1f, rate = 1f;

    public IReadOnlyList<Entry> Log => log;
    public SoundClip? clip { get; set; }
    public bool loop { get; set; }
    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public double position { get; private set; }

    public float volume
    {
        get => vol;
        set => vol = Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => rate;
        set => rate = value;
    }

    public void Play()
    {
        position = 0;
        isPlaying = clip is not null;
        log.Add(new("Play", clip?.name, vol, rate));
    }

    public void PlayOneShot(SoundClip oneShot) => log.Add(new("PlayOneShot", oneShot.name, vol, rate));

    public void Stop()
    {
        isPlaying = false;
        position = 0;
        log.Add(new("Stop", clip?.name, vol, rate));
    }

    /// <summary>Moves the play position on by <paramref name="seconds"/> of real time at the current pitch.</summary>
    public void Advance(double seconds)
    {
        if (!isPlaying || clip is null) return;
        position += seconds * rate;
        if (position >= clip.length)
        {
            if (loop) position %= clip.length;
            else { isPlaying = false; position = 0; }
        }
    }

    /// <summary>The clips that sounded (plays and one-shots), in order.</summary>
    public IEnumerable<string> Played => log.Where(e => e.Action != "Stop" && e.Clip is not null).Select(e => e.Clip!);

    public void ClearLog() => log.Clear();
}
