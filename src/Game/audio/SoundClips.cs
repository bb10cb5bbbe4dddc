namespace Tumblo.Game;

/// <summary>The bank's samples as clips by name, ready for <see cref="SoundManager.SetClips"/>.</summary>
public static class SoundClips
{
    public static Dictionary<string, SoundClip> From(SoundBank bank) =>
        bank.Samples.ToDictionary(p => p.Key, p => new SoundClip(p.Key, p.Value), StringComparer.Ordinal);
}
