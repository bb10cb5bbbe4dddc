using Tumblo.Engine.Platform;

namespace Tumblo.App;

/// <summary>Runs the booted game in a desktop window until it is closed.</summary>
public static class WindowHost
{
    public static int Run(Boot boot) => GameWindow.RunWindowed(boot.Engine);
}
