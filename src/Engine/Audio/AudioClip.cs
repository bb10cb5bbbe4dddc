namespace Tumblo.Engine.Audio;

/// <summary>A sound in memory: mono float PCM in [-1, 1] at <see cref="frequency"/> samples a second. Shared data:
/// every source may play it; treat <see cref="samples"/> as read-only once it is played.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public string name { get; }
    public float[] samples { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    public int channels => 1;
    /// <summary>Number of sample frames.</summary>
    public int samplesCount => samples.Length;
    /// <summary>Seconds.</summary>
    public float length => (float)samples.Length / frequency;

    public AudioClip(string name, float[] samples, int frequency = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name ?? "";
        this.samples = samples;
        this.frequency = frequency;
    }

    public override string ToString() => name;
}
