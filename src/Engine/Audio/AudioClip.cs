namespace Tumblo.Engine.Audio;

/// <summary>A sound in memory: mono PCM in [-1, 1] at <see cref="frequency"/> samples a second, kept as 16-bit
/// samples (half the memory of floats: the music loop alone is 32 s). Shared data: every source may play it, and
/// it never changes once made.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    const float Scale = 32767f;

    readonly short[] pcm;

    public string name { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    public int channels => 1;
    /// <summary>Number of sample frames.</summary>
    public int samplesCount => pcm.Length;
    /// <summary>Seconds.</summary>
    public float length => (float)pcm.Length / frequency;

    /// <summary>Keeps <paramref name="samples"/> (clipped to [-1, 1]) as 16-bit samples.</summary>
    public AudioClip(string name, float[] samples, int frequency = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name ?? "";
        this.frequency = frequency;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * Scale);
        }
    }

    /// <summary>The samples as floats: a new array at each call (playback reads through <see cref="Read"/>).</summary>
    public float[] Samples()
    {
        var all = new float[pcm.Length];
        Read(0, all);
        return all;
    }

    /// <summary>Copies samples from <paramref name="from"/> into <paramref name="into"/> (as many as fit and the clip has).</summary>
    public int Read(long from, Span<float> into)
    {
        if (from < 0 || from >= pcm.Length) return 0;
        int n = (int)Math.Min(into.Length, pcm.Length - from);
        var src = pcm.AsSpan((int)from, n);
        for (int i = 0; i < n; i++) into[i] = src[i] / Scale;
        return n;
    }

    public override string ToString() => name;
}
