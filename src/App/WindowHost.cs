
namespace Tumblo.App;

/// <summary>Runs the booted game in a desktop window until it is closed, then closes the sound card.</summary>
public static class WindowHost
{
    public static int Run(Boot boot)
    {
        try { return GameWindow.RunWindowed(boot.Engine); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Cli.NoDisplayMessage.Split('\n', 2)[1]);
            return 1;
        }
        finally { boot.Engine.GetService<AudioSystem>()?.Dispose(); }
    }
}
