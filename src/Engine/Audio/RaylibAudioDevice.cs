/*
 * Turns integer voice handles into playing raylib sounds and streams, and keeps the bookkeeping
 * raylib lacks: position, looping, halting at pitch 0 and the end of a clip. TryOpen must succeed
 * first; then Start files a Voice under a new handle, and the control methods look it up and
 * quietly do nothing when it is gone. Update has to run each frame, because it tops up the streams
 * through Feed and retires finished voices through Halt. Stopped streams go to a pool and idle
 * aliases are found again by AliasFor, so native objects are reused until Dispose unloads them.
 * MasterBus stands apart: its Process runs on the audio thread and shares no state with the
 * voices.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumblo.Engine.Audio;

/// <summary>
/// The sound card through raylib. A source's own clip plays on a 32-bit float stream fed from the clip
/// each frame (a loop wraps sample-exactly, so music has no seam); one-shots play on sound aliases that
/// share one upload of their clip, so the same clip can overlap itself. Pitch 0 pauses a voice and a
/// non-zero pitch resumes it (raylib's resampler cannot run at rate 0). The mixed output runs through a
/// <see cref="PeakLimiter"/> on raylib's audio thread, so overlapping voices never clip at the sound card.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    const int StreamFrames = 4096;          // per half of a stream's double buffer, ~93 ms
    const int MaxAliasesPerClip = 12;

    /// <summary>
    /// Paused and held are independent reasons for silence, and the native voice runs only while
    /// both are false. If a paused voice gets pitch 0 and is then resumed, it stays silent until a
    /// non-zero pitch clears held.
    /// </summary>
    sealed class Voice
    {
        public required AudioClip clip;
        public VoiceKind kind;
        public float volume, pitch;
        public bool loop, paused, held;      // held: halted by pitch 0
        public Sound sound;                  // one-shots
        public AudioStream stream;           // main voices
        public long fed;                     // frames of the clip handed to the stream (beyond its end when looping)
        public double position;              // seconds into the clip, estimated from real time
        public bool draining;                // a non-looping stream that has been fed to its end
        public double drainLeft;             // seconds of the end still queued
    }

    /// <summary>
    /// Aliases borrow the sample data of source, so source must outlive them.
    /// </summary>
    sealed class ClipSounds
    {
        public Sound source;
        public readonly List<Sound> aliases = new();
    }

    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Entries stay until Dispose, so a clip's samples are uploaded at its first one-shot and kept
    /// in native memory from then on.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSounds> uploads = new(ReferenceEqualityComparer.Instance);
    readonly Stack<AudioStream> freeStreams = new();
    readonly List<int> ended = new();
    /// <summary>
    /// Feed assembles a half-buffer here, then copies it to scratch, the unmanaged block whose
    /// pointer raylib reads. One pair serves all streams because each update is copied before the
    /// next begins.
    /// </summary>
    readonly float[] chunk = new float[StreamFrames];
    IntPtr scratch;
    int next;
    bool disposed;

    public string Name => "raylib (sound card)";

    RaylibAudioDevice()
    {
        scratch = Marshal.AllocHGlobal(StreamFrames * sizeof(float));
    }

    /// <summary>Opens the sound card; null with the reason when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(out string reason)
    {
        // Only a missing or unusable native library is turned into a reason here; other exceptions
        // reach the caller.
        try
        {
            // raylib's own warning for a missing card would repeat the one line the audio system logs
            lock (Platform.RaylibLog.Gate)
            {
                // The trace level is global to raylib, so the finally block puts it back to
                // Warning even if opening the card throws.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "the sound card could not be opened";
                return null;
            }
            // Must come before the first LoadAudioStream: raylib sizes a stream's halves when it
            // is created, and Feed writes StreamFrames at a time.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            reason = "";
            var device = new RaylibAudioDevice();
            MasterBus.Attach();
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "raylib could not be loaded: " + e.Message;
            return null;
        }
    }

    public int Start(in VoiceStart s)
    {
        if (disposed) return 0;
        var v = new Voice { clip = s.clip, kind = s.kind, volume = s.volume, pitch = s.pitch, loop = s.loop };
        // Handles count up from 1, which leaves 0 free for AudioSource to mean "no voice" and
        // makes a lower handle an older voice.
        int id = ++next;
        if (s.kind == VoiceKind.OneShot)
        {
            var snd = AliasFor(s.clip);
            if (snd is null) return id;            // could not upload: silent, not alive
            v.sound = snd.Value;
            Raylib.SetSoundVolume(v.sound, v.volume);
            // A one-shot starting at pitch 0 is played and then paused at once, because a later
            // resume can only continue a sound that has been started.
            if (v.pitch > 0) { Raylib.SetSoundPitch(v.sound, v.pitch); Raylib.PlaySound(v.sound); }
            else { Raylib.SetSoundPitch(v.sound, 1f); Raylib.PlaySound(v.sound); Raylib.PauseSound(v.sound); v.held = true; }
        }
        else
        {
            // Streams share one format (default rate, 32-bit, mono), so any pooled stream fits any
            // clip.
            v.stream = freeStreams.Count > 0 ? freeStreams.Pop() : Raylib.LoadAudioStream((uint)AudioClip.DefaultSampleRate, 32, 1);
            Raylib.SetAudioStreamVolume(v.stream, v.volume);
            // The stream runs at the default rate whatever the clip's own, so the difference goes
            // into the pitch: a 22050 Hz clip at pitch 1 plays at 22050 / 44100 = 0.5. The floor
            // of 0.01 keeps the rate above zero for a voice about to be held.
            Raylib.SetAudioStreamPitch(v.stream, Math.Max(v.pitch, 0.01f) * s.clip.frequency / AudioClip.DefaultSampleRate);
            // Filling the stream before it plays gives it sound from its first frame instead of
            // waiting for the next Update.
            Feed(v);
            Raylib.PlayAudioStream(v.stream);
            if (v.pitch <= 0) { Raylib.PauseAudioStream(v.stream); v.held = true; }
        }
        voices[id] = v;
        return id;
    }

    Sound? AliasFor(AudioClip clip)
    {
        if (!uploads.TryGetValue(clip, out var cs))
        {
            var src = Upload(clip);
            if (src is null) return null;
            cs = new ClipSounds { source = src.Value };
            uploads[clip] = cs;
        }
        // A paused sound also reports that it is not playing, so InUse is needed to keep a halted
        // voice's alias from being handed out.
        foreach (var a in cs.aliases)
            if (!Raylib.IsSoundPlaying(a) && !InUse(a)) return a;
        if (cs.aliases.Count < MaxAliasesPerClip)
        {
            var a = Raylib.LoadSoundAlias(cs.source);
            cs.aliases.Add(a);
            return a;
        }
        // Every alias busy: the oldest one-shot of this clip gives way.
        var oldest = voices.Where(kv => kv.Value.kind == VoiceKind.OneShot && ReferenceEquals(kv.Value.clip, clip)).OrderBy(kv => kv.Key).First();
        // The lowest handle is the longest running. Its voice is removed along with the sound, so
        // its owner sees IsAlive turn false and cannot control the new one-shot by the old handle.
        Raylib.StopSound(oldest.Value.sound);
        voices.Remove(oldest.Key);
        return oldest.Value.sound;
    }

    bool InUse(Sound a)
    {
        // Each alias has its own native buffer, so the buffer pointer identifies it.
        foreach (var v in voices.Values)
            if (v.kind == VoiceKind.OneShot && v.sound.Stream.Buffer == a.Stream.Buffer && (v.paused || v.held)) return true;
        return false;
    }

    static Sound? Upload(AudioClip clip)
    {
        // Null results are not remembered by AliasFor, so a clip that failed is tried again at its
        // next one-shot.
        if (clip.samplesCount == 0) return null;
        var mem = Marshal.AllocHGlobal(clip.samplesCount * sizeof(float));
        try
        {
            var samples = clip.Samples();
            Marshal.Copy(samples, 0, mem, samples.Length);
            var wave = new NativeWave((uint)samples.Length, (uint)clip.frequency, 32, 1, mem);
            return Native.LoadSoundFromWave(wave); // copies the samples
        }
        catch (Exception e)
        {
            Log.Line($"Sound '{clip.name}' could not be loaded: {e.Message}");
            return null;
        }
        finally { Marshal.FreeHGlobal(mem); }
    }

    /// <summary>Hands the stream every half-buffer it has finished playing.</summary>
    void Feed(Voice v)
    {
        var src = v.clip;
        int n = src.samplesCount;
        while (!v.draining && Raylib.IsAudioStreamProcessed(v.stream))
        {
            int filled = 0;
            while (filled < StreamFrames)
            {
                // An empty clip leaves here even when looping, before the modulo below could
                // divide by zero.
                if (n == 0) break;
                // A looping clip of 3000 frames fills a half with frames 0 to 2999 and then 0 to
                // 1095, so the seam falls inside the chunk.
                long at = v.loop ? v.fed % n : v.fed;
                if (at >= n) break;
                int take = (int)Math.Min(StreamFrames - filled, n - at);
                src.Read(at, chunk.AsSpan(filled, take));
                filled += take;
                v.fed += take;
            }
            if (filled < StreamFrames)
            {
                Array.Clear(chunk, filled, StreamFrames - filled);
                v.draining = true;
                // The padded chunk waits behind at most one other half. A 10000-frame clip puts
                // 1808 frames in its third chunk, so drainLeft is (1808 + 4096) / 44100, about
                // 0.134 s.
                v.drainLeft = (filled + StreamFrames) / (double)AudioClip.DefaultSampleRate;
            }
            Marshal.Copy(chunk, 0, scratch, StreamFrames);
            Native.UpdateAudioStream(v.stream, scratch, StreamFrames);
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Halt(v);
    }

    /// <summary>
    /// Does not touch the voices dictionary; Stop and Update remove the entry first, so a stream
    /// cannot be pooled twice.
    /// </summary>
    void Halt(Voice v)
    {
        if (v.kind == VoiceKind.OneShot) Raylib.StopSound(v.sound);
        else
        {
            Raylib.StopAudioStream(v.stream);
            freeStreams.Push(v.stream);
        }
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        if (!v.held) PauseNative(v);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        if (!v.held) ResumeNative(v);
    }

    static void PauseNative(Voice v)
    {
        if (v.kind == VoiceKind.OneShot) Raylib.PauseSound(v.sound); else Raylib.PauseAudioStream(v.stream);
    }

    static void ResumeNative(Voice v)
    {
        if (v.kind == VoiceKind.OneShot) Raylib.ResumeSound(v.sound); else Raylib.ResumeAudioStream(v.stream);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.volume = volume;
        if (v.kind == VoiceKind.OneShot) Raylib.SetSoundVolume(v.sound, volume); else Raylib.SetAudioStreamVolume(v.stream, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.pitch = pitch;
        // Halts natively only if the voice is still running; a paused one just gains the held
        // flag.
        if (pitch <= 0)
        {
            if (!v.held && !v.paused) PauseNative(v);
            v.held = true;
            return;
        }
        float rate = pitch * v.clip.frequency / AudioClip.DefaultSampleRate;
        // Sounds take the plain pitch because their upload carries the clip's own sample rate;
        // streams need the converted rate.
        if (v.kind == VoiceKind.OneShot) Raylib.SetSoundPitch(v.sound, pitch); else Raylib.SetAudioStreamPitch(v.stream, rate);
        if (v.held)
        {
            v.held = false;
            if (!v.paused) ResumeNative(v);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        // Feed reads the flag as it fills, so halves already queued play on unchanged. One-shots
        // ignore it.
        if (voices.TryGetValue(voice, out var v)) v.loop = loop;
    }

    public bool IsAlive(int voice) => voices.ContainsKey(voice);

    public double Position(int voice) => voices.TryGetValue(voice, out var v) ? v.position : 0;

    public void Update(float realDelta)
    {
        if (disposed) return;
        foreach (var (id, v) in voices)
        {
            bool running = !v.paused && !v.held;
            if (running) v.position += realDelta * v.pitch;
            double len = v.clip.length;
            if (v.kind == VoiceKind.OneShot)
            {
                // The running test matters: a paused or held sound reports not playing and would
                // otherwise be retired.
                if (running && !Raylib.IsSoundPlaying(v.sound)) ended.Add(id);
                continue;
            }
            if (v.loop && len > 0) v.position %= len;
            if (running) Feed(v);
            if (v.draining && running)
            {
                // Scaled by pitch like the position, since queued sound runs out faster at a
                // higher rate: a 0.016 s frame at pitch 2 uses up 0.032 s.
                v.drainLeft -= realDelta * v.pitch;
                if (v.drainLeft <= 0) ended.Add(id);
            }
        }
        // Removal waits until the loop over voices is done, so the dictionary is not changed while
        // being enumerated.
        foreach (var id in ended)
            if (voices.Remove(id, out var v)) Halt(v);
        ended.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Halting first pushes the live streams onto freeStreams, so the loop below unloads them
        // together with the idle ones.
        foreach (var v in voices.Values) Halt(v);
        voices.Clear();
        while (freeStreams.Count > 0) Raylib.UnloadAudioStream(freeStreams.Pop());
        foreach (var cs in uploads.Values)
        {
            // Aliases go before the source whose samples they share.
            foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.source);
        }
        uploads.Clear();
        Marshal.FreeHGlobal(scratch);
        scratch = IntPtr.Zero;
        // The processor is unhooked before the device closes, and a later TryOpen can attach it
        // again.
        MasterBus.Detach();
        Raylib.CloseAudioDevice();
    }

    /// <summary>raylib's Wave with the sample pointer as an IntPtr (the engine builds without unsafe code).</summary>
    [StructLayout(LayoutKind.Sequential)]
    readonly struct NativeWave(uint frameCount, uint sampleRate, uint sampleSize, uint channels, IntPtr data)
    {
        /// <summary>
        /// Passed to raylib by value, so the order and sizes of these fields must match its Wave
        /// struct.
        /// </summary>
        readonly uint frameCount = frameCount, sampleRate = sampleRate, sampleSize = sampleSize, channels = channels;
        readonly IntPtr data = data;
    }

    /// <summary>The limiter on raylib's mixed output (32-bit float, two channels), called on the audio thread.</summary>
    static class MasterBus
    {
        const int DeviceChannels = 2;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate void MixedProcessor(IntPtr buffer, uint frames);

        /// <summary>
        /// Were the delegate collected, the native pointer would dangle and the audio thread would
        /// call into freed code.
        /// </summary>
        static readonly MixedProcessor processor = Process; // kept alive while raylib holds the pointer
        static readonly PeakLimiter limiter = new(AudioClip.DefaultSampleRate);
        static float[] block = new float[StreamFrames * DeviceChannels];
        static IntPtr attached;

        public static void Attach()
        {
            if (attached != IntPtr.Zero) return;
            attached = Marshal.GetFunctionPointerForDelegate(processor);
            Native.AttachAudioMixedProcessor(attached);
        }

        public static void Detach()
        {
            if (attached == IntPtr.Zero) return;
            Native.DetachAudioMixedProcessor(attached);
            attached = IntPtr.Zero;
        }

        static void Process(IntPtr buffer, uint frames)
        {
            int n = (int)frames * DeviceChannels;
            if (n <= 0 || buffer == IntPtr.Zero) return;
            // Grows when a larger buffer arrives and is then kept, so the audio thread seldom
            // allocates. As block may be longer than n, the limiter gets just the first n samples.
            if (block.Length < n) block = new float[n];
            Marshal.Copy(buffer, block, 0, n);
            limiter.Process(block.AsSpan(0, n), DeviceChannels);
            Marshal.Copy(block, 0, buffer, n);
        }
    }

    /// <summary>
    /// No entry points are given, so the method names must equal raylib's exported names.
    /// </summary>
    static class Native
    {
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void AttachAudioMixedProcessor(IntPtr processor);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void DetachAudioMixedProcessor(IntPtr processor);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern Sound LoadSoundFromWave(NativeWave wave);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void UpdateAudioStream(AudioStream stream, IntPtr data, int frameCount);
    }
}
