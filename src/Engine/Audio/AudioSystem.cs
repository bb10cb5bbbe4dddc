
namespace Tumblo.Engine.Audio;

/// <summary>
/// The engine's audio device and its once-a-frame update (after drawing). A headless engine always
/// records; a windowed one opens the sound card through raylib and falls back to recording when there is
/// none. Set your own with <see cref="Use"/> before the first sound.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public IAudioDevice Device { get; private set; }

    AudioSystem(IAudioDevice device) => Device = device;

    public static AudioSystem Of(GameEngine engine) => engine.GetOrCreateService(e => new AudioSystem(Open(e)));

    /// <summary>The recording device when that is what plays (always headless), else null.</summary>
    public static RecordingAudioDevice? Recording(GameEngine engine) => Of(engine).Device as RecordingAudioDevice;

    /// <summary>Makes <paramref name="device"/> the engine's device (replacing and closing any other).</summary>
    public static AudioSystem Use(GameEngine engine, IAudioDevice device)
    {
        if (engine.GetService<AudioSystem>() is { } existing)
        {
            if (!ReferenceEquals(existing.Device, device)) existing.Device.Dispose();
            existing.Device = device;
            return existing;
        }
        var sys = new AudioSystem(device);
        engine.SetService(sys);
        engine.AddSystem(sys);
        return sys;
    }

    static IAudioDevice Open(GameEngine engine)
    {
        var clock = () => engine.Clock.realtimeAsDouble;
        if (engine.IsHeadless) return new RecordingAudioDevice(clock);
        var device = RaylibAudioDevice.TryOpen(out var why);
        if (device is not null)
        {
            Log.Line($"Audio device: {device.Name}");
            return device;
        }
        Log.Line($"Audio device: none ({why}); sounds are recorded, not heard");
        return new RecordingAudioDevice(clock);
    }

    void IFrameSystem.EndFrame(GameEngine engine)
    {
        try { Device.Update(engine.Clock.unscaledDeltaTime); }
        catch (Exception e) { Log.Line($"Audio update failed: {e.Message}"); }
    }

    /// <summary>Closes the device (the window host calls this at exit).</summary>
    public void Dispose() => Device.Dispose();
}
