using Tumblo.Engine.Diagnostics;

namespace Tumblo.App;

/// <summary>Runs the booted game in a desktop window until it is closed.</summary>
public static class WindowHost
{
    public static int Run(Boot boot)
    {
        Log.Line("The window is not available in this build yet; use 'tumblo drive'.");
        return 1;
    }
}
