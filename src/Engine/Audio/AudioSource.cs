namespace Tumblo.Engine.Audio;

/// <summary>
/// Plays clips on its object: one own <see cref="clip"/> (Play, Stop, Pause, loop) and any number of
/// overlapping one-shots. Volume (0..1), pitch (the playback rate; 0 halts, 1 resumes from there) and mute
/// apply to everything the source is sounding, one-shots included (each one keeps its volume scale).
/// Sound runs on real time: the game's time scale does not touch it. A music player is a source with a
/// long clip and <see cref="loop"/> set; the device streams it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f, rate = 1f;
    bool looping, muted;
    AudioClip? ownClip;

    /// <summary>Start the clip when the source is enabled.</summary>
    public bool playOnAwake;

    [NonSerialized] int mainVoice;
    [NonSerialized] bool paused;
    [NonSerialized] readonly List<(int voice, float scale)> oneShots = new();

    IAudioDevice Device => AudioSystem.Of(Engine).Device;

    /// <summary>The source's own clip. Setting a different clip stops the one sounding.</summary>
    public AudioClip? clip
    {
        get => ownClip;
        set
        {
            if (ReferenceEquals(ownClip, value)) return;
            StopMain();
            ownClip = value;
        }
    }

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public float pitch
    {
        get => rate;
        set
        {
            rate = float.IsNaN(value) ? 1f : Math.Max(0f, value);
            if (destroyed) return;
            if (mainVoice != 0) Device.SetPitch(mainVoice, rate);
            foreach (var (v, _) in oneShots) Device.SetPitch(v, rate);
        }
    }

    public bool loop
    {
        get => looping;
        set
        {
            looping = value;
            if (mainVoice != 0 && !destroyed) Device.SetLoop(mainVoice, value);
        }
    }

    /// <summary>Silences the source without changing <see cref="volume"/>.</summary>
    public bool mute
    {
        get => muted;
        set { muted = value; PushVolume(); }
    }

    /// <summary>The own clip is sounding (not paused, not stopped, not run out).</summary>
    public bool isPlaying => !destroyed && mainVoice != 0 && !paused && Device.IsAlive(mainVoice);

    /// <summary>The own clip or any one-shot is still sounding.</summary>
    public bool isAnySounding => isPlaying || (!destroyed && !paused && oneShots.Exists(o => Device.IsAlive(o.voice)));

    /// <summary>Seconds into the own clip.</summary>
    public float time => mainVoice != 0 && !destroyed ? (float)Device.Position(mainVoice) : 0f;

    float Effective(float scale) => muted ? 0f : vol * scale;

    void PushVolume()
    {
        if (destroyed || (mainVoice == 0 && oneShots.Count == 0)) return;
        var d = Device;
        if (mainVoice != 0) d.SetVolume(mainVoice, Effective(1f));
        foreach (var (v, s) in oneShots) d.SetVolume(v, Effective(s));
    }

    /// <summary>Starts the own clip from its beginning (restarts it if it is sounding).</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (!isActiveAndEnabled) return;
        StopMain();
        paused = false;
        if (ownClip is null) return;
        mainVoice = Device.Start(new VoiceStart(gameObject.name, ownClip, Effective(1f), rate, looping, VoiceKind.Main));
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever is sounding, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        ThrowIfDestroyed();
        if (oneShot is null || !isActiveAndEnabled) return;
        oneShots.RemoveAll(o => !Device.IsAlive(o.voice));
        float scale = Math.Max(0f, volumeScale);
        int v = Device.Start(new VoiceStart(gameObject.name, oneShot, Effective(scale), rate, false, VoiceKind.OneShot));
        oneShots.Add((v, scale));
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        if (destroyed) return;
        StopMain();
        var d = Device;
        foreach (var (v, _) in oneShots) d.Stop(v);
        oneShots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (destroyed || paused) return;
        paused = true;
        var d = Device;
        if (mainVoice != 0) d.Pause(mainVoice);
        foreach (var (v, _) in oneShots) d.Pause(v);
    }

    public void UnPause()
    {
        if (destroyed || !paused) return;
        paused = false;
        var d = Device;
        if (mainVoice != 0) d.Resume(mainVoice);
        foreach (var (v, _) in oneShots) d.Resume(v);
    }

    void StopMain()
    {
        if (mainVoice == 0) return;
        if (!destroyed && gameObject.Engine.GetService<AudioSystem>() is { } sys) sys.Device.Stop(mainVoice);
        mainVoice = 0;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && ownClip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
