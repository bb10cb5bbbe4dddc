using Tumblo.Engine.Audio;
using Tumblo.Engine.Platform;

namespace Tumblo.App;

/// <summary>Runs the booted game in a desktop window until it is closed, then closes the sound card.</summary>
public static class WindowHost
{
    public static int Run(Boot boot)
    {
        try { return GameWindow.RunWindowed(boot.Engine); }
        finally { boot.Engine.GetService<AudioSystem>()?.Dispose(); }
    }
}
