/*
 * Checks that an audio clip gives back the samples it was made from, to 16-bit accuracy, clips
 * what is out of range, and can be read in pieces. Each test builds a clip from a float array and
 * compares it with what Samples or Read returns.
 */
namespace Tumblo.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The two amplitudes add up to at most 0.95, so clipping does not affect the comparison.
    /// </summary>
    static float[] Wave(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.01f) * 0.9f + MathF.Sin(i * 0.37f) * 0.05f).ToArray();

    [Fact]
    public void SamplesComeBackWithinHalfASixteenBitStep()
    {
        var made = Wave(10_000);
        var clip = new AudioClip("tone", made);
        var back = clip.Samples();
        Assert.Equal(made.Length, clip.samplesCount);
        // Rounding to the nearest of 32767 levels is off by at most half a level; the extra 1e-7
        // allows for float arithmetic.
        for (int i = 0; i < made.Length; i++) Assert.True(MathF.Abs(made[i] - back[i]) <= 0.5f / 32767f + 1e-7f, $"sample {i}: {made[i]} came back as {back[i]}");
    }

    public static TheoryData<string, float, float> Edges => new()
    {
        { "full scale up", 1f, 1f },
        { "full scale down", -1f, -1f },
        { "past full scale is clipped", 1.7f, 1f },
        { "past full scale down is clipped", -3f, -1f },
        { "silence", 0f, 0f },
        { "not a number is silence", float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void OutOfRangeSamplesAreClippedNotWrapped(string name, float made, float expected) =>
        Assert.True(MathF.Abs(new AudioClip(name, [made]).Samples()[0] - expected) < 1e-4f, name);

    [Theory]
    [InlineData(1)]
    [InlineData(257)]
    [InlineData(4096)]
    [InlineData(20_000)]
    public void ReadingInChunksGivesTheSameSamplesAsTheWhole(int chunk)
    {
        // playback streams a clip in buffers of its own size, wrapping a loop at its end
        var clip = new AudioClip("loop", Wave(9_999));
        var whole = clip.Samples();
        var streamed = new List<float>();
        var buffer = new float[chunk];
        for (long at = 0; at < 2L * clip.samplesCount;)
        {
            // A read stops at the clip's end and returns a short count: with chunks of 4096 the
            // reads are 4096, 4096 and 1807. Only that many samples are taken, because the rest of
            // the buffer is left from before.
            int got = clip.Read(at % clip.samplesCount, buffer);
            Assert.True(got > 0);
            streamed.AddRange(buffer.Take(got));
            at += got;
        }
        Assert.Equal(whole.Concat(whole), streamed);
        // A position at the end or before the start yields 0 samples, not an exception.
        Assert.Equal(0, clip.Read(clip.samplesCount, buffer));
        Assert.Equal(0, clip.Read(-1, buffer));
    }
}
