using static Tumblo.Game.audio.Layers;

namespace Tumblo.Game.audio;

/// <summary>The cut: a quick blade swish falling in pitch, a crisp bite as it goes through, a soft woody split.</summary>
internal static class CutRecipe
{
    public static Signal Cut()
    {
        var b = Buffer(0.32);
        NoiseBurst(b, 0, 0.16, 0.7, 901, Filter.Band, 7000, 2.5, freqEnd: 1800, amp: u => Math.Sin(Math.PI * Math.Min(1, u * 1.6)));
        NoiseBurst(b, 0.05, 0.02, 0.5, 902, Filter.High, 4200, decay: 0.004);
        Tone(b, 0.05, 0.06, 1900, 1300, Wave.Triangle, 0.18, attack: 0.001, decay: 0.015);
        NoiseBurst(b, 0.06, 0.09, 0.45, 903, Filter.Band, 700, 5, decay: 0.025);
        Ping(b, 0.06, 260, 0.03, 0.3);
        return b.HighPass(3.5f).TrimSilence().Fade(0.0015f, 0.012f).Normalize(0.7f);
    }
}
