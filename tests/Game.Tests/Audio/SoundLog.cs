
namespace Tumblo.Game.Tests.Audio;

/// <summary>What one of the sound manager's sources did, read from the engine's recording device.</summary>
public sealed class SoundLog(GameEngine engine, string source)
{
    public static SoundLog Music(GameEngine engine) => new(engine, SoundManager.MusicObjectName);
    public static SoundLog Effects(GameEngine engine) => new(engine, SoundManager.EffectsObjectName);

    RecordingAudioDevice Device => AudioSystem.Recording(engine) ?? throw new InvalidOperationException("a headless engine records");

    public IReadOnlyList<AudioEvent> Events => Device.Events.Where(e => e.source == source).ToList();

    /// <summary>Clips started (own clip or one-shot), in order.</summary>
    public IReadOnlyList<AudioEvent> Plays => Events.Where(e => e.kind is AudioEventKind.Play or AudioEventKind.PlayOneShot).ToList();

    public IEnumerable<string> Played => Plays.Select(e => e.clip);

    public int Count(string clip) => Played.Count(c => c == clip);

    /// <summary>Forgets everything recorded so far (every source's).</summary>
    public void Clear() => Device.Clear();
}
