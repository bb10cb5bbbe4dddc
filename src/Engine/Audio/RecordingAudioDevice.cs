namespace Tumblo.Engine.Audio;

public enum AudioEventKind { Play, PlayOneShot, Stop, Pause, Resume, Volume, Pitch }

/// <summary>One line of the recording: at real time <see cref="time"/> (s) source <see cref="source"/> did
/// <see cref="kind"/> with <see cref="clip"/> at these settings (after the change, for Volume and Pitch).</summary>
public readonly record struct AudioEvent(double time, string source, string clip, AudioEventKind kind, float volume, float pitch, bool loop);

/// <summary>
/// A device with no sound card: it keeps a log of what was played, stopped, paused and changed, and runs
/// each voice's play position on real time × pitch, so a clip ends when it would have and a pitch of 0
/// halts it. Used by every headless engine and when the sound card cannot be opened.
/// </summary>
public sealed class RecordingAudioDevice(Func<double> clock) : IAudioDevice
{
    sealed class Voice
    {
        public required VoiceStart start;
        public float volume, pitch;
        public bool loop, paused;
        public double position;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<AudioEvent> log = new();
    readonly List<int> ended = new();
    int next;

    public RecordingAudioDevice() : this(() => 0) { }

    public string Name => "recording (no sound card)";

    public IReadOnlyList<AudioEvent> Events => log;

    /// <summary>Most events kept; the oldest are dropped past it (long headless sessions).</summary>
    public int Capacity { get; set; } = 100_000;

    /// <summary>Voices sounding or paused now.</summary>
    public int LiveVoices => voices.Count;

    public void Clear() => log.Clear();

    /// <summary>Clips that started (plays and one-shots), in order.</summary>
    public IEnumerable<string> Played => log.Where(e => e.kind is AudioEventKind.Play or AudioEventKind.PlayOneShot).Select(e => e.clip);

    void Add(Voice v, AudioEventKind kind)
    {
        if (log.Count >= Capacity) log.RemoveRange(0, Math.Max(1, Capacity / 10));
        log.Add(new AudioEvent(clock(), v.start.source, v.start.clip.name, kind, v.volume, v.pitch, v.loop));
    }

    public int Start(in VoiceStart s)
    {
        var v = new Voice { start = s, volume = s.volume, pitch = s.pitch, loop = s.loop };
        int id = ++next;
        voices[id] = v;
        Add(v, s.kind == VoiceKind.OneShot ? AudioEventKind.PlayOneShot : AudioEventKind.Play);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Add(v, AudioEventKind.Stop);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        Add(v, AudioEventKind.Pause);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        Add(v, AudioEventKind.Resume);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v) || v.volume == volume) return;
        v.volume = volume;
        Add(v, AudioEventKind.Volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v) || v.pitch == pitch) return;
        v.pitch = pitch;
        Add(v, AudioEventKind.Pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.loop = loop;
    }

    public bool IsAlive(int voice) => voices.ContainsKey(voice);

    public double Position(int voice) => voices.TryGetValue(voice, out var v) ? v.position : 0;

    public void Update(float realDelta)
    {
        foreach (var (id, v) in voices)
        {
            if (v.paused || v.pitch <= 0) continue;
            v.position += realDelta * v.pitch;
            double len = v.start.clip.length;
            if (v.position < len) continue;
            if (v.loop && len > 0) v.position %= len;
            else ended.Add(id);
        }
        foreach (var id in ended) voices.Remove(id);
        ended.Clear();
    }

    public void Dispose() => voices.Clear();
}
