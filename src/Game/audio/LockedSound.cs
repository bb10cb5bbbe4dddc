using static Tumblo.Game.audio.Layers;

namespace Tumblo.Game.audio;

/// <summary>The answer of a locked chapter or level: a dull double knock, low and short, that says "not yet"
/// without sounding like an error.</summary>
internal static class LockedSound
{
    public static Signal Make()
    {
        var b = Buffer(0.26);
        foreach (var (at, f) in new[] { (0.0, 330.0), (0.11, 262.0) })
        {
            Tone(b, at, 0.08, f, f * 0.85, Wave.Triangle, 0.7, attack: 0.001, decay: 0.03);
            NoiseBurst(b, at, 0.03, 0.35, (uint)(61 + at * 100), Filter.Band, 900, 3, decay: 0.008);
            Ping(b, at, f * 2.1, 0.03, 0.15);
        }
        return b.HighPass(3.5f).TrimSilence().Fade(0.0015f, 0.015f).Normalize(0.6f);
    }
}
