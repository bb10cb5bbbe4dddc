namespace Tumblo.Engine.Audio;

/// <summary>
/// The last stage of the mix: however many voices pile up (a glass shattering over a knock and a boom), no
/// sample leaves above <see cref="ceiling"/>. The gain drops at once to what the loudest sample of a frame
/// needs and recovers over <see cref="releaseSeconds"/>, so a short pile-up ducks the mix for a moment instead
/// of clipping it. Not thread-safe: one limiter per output stream.
/// </summary>
public sealed class PeakLimiter(int sampleRate = AudioClip.DefaultSampleRate)
{
    /// <summary>Highest absolute sample let through (0.89 ≈ −1 dBFS).</summary>
    public float ceiling = 0.89f;

    /// <summary>Seconds for the gain to come most of the way (1 − 1/e) back to 1 after a peak.</summary>
    public float releaseSeconds = 0.08f;

    float gain = 1f;

    /// <summary>The gain now (1 when nothing is being held down).</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="interleaved"/> in place: frames of <paramref name="channels"/> samples each.</summary>
    public void Process(Span<float> interleaved, int channels = 1)
    {
        channels = Math.Max(1, channels);
        float recover = 1f - MathF.Exp(-1f / (MathF.Max(1e-4f, releaseSeconds) * sampleRate));
        for (int i = 0; i + channels <= interleaved.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[i + c]));
            if (!float.IsFinite(peak)) { interleaved.Slice(i, channels).Clear(); continue; }
            if (peak * gain > ceiling) gain = ceiling / peak;
            for (int c = 0; c < channels; c++) interleaved[i + c] *= gain;
            gain += (1f - gain) * recover;
        }
    }
}
