namespace Tumblo.Engine.Audio;

/// <summary>Whether a voice is a source's own clip (one at a time) or a one-shot laid over it.</summary>
public enum VoiceKind { Main, OneShot }

/// <summary>What starts a voice: the source's name (for logs), the clip and its settings.</summary>
public readonly record struct VoiceStart(string source, AudioClip clip, float volume, float pitch, bool loop, VoiceKind kind);

/// <summary>
/// Where sound goes: the sound card (raylib) or a recording for headless runs and tests. Voices are
/// numbered handles; a voice ends by itself at the end of its clip unless it loops. Pitch is the playback
/// rate: 0 halts the voice where it is, and a later non-zero pitch resumes it from there.
/// Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Shown in the start-up log line.</summary>
    string Name { get; }

    /// <summary>Starts a voice at the clip's start; returns its handle (never 0).</summary>
    int Start(in VoiceStart start);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>Still sounding or paused (not stopped or run out).</summary>
    bool IsAlive(int voice);

    /// <summary>Seconds into the clip.</summary>
    double Position(int voice);

    /// <summary>Once a frame with the real seconds since the last: refills streams, ends finished voices.</summary>
    void Update(float realDelta);
}
