
namespace Tumblo.App;

/// <summary>Runs the booted game in a desktop window until it is closed or the game quits, then closes the sound card.</summary>
public static class WindowHost
{
    public static int Run(Boot boot)
    {
        var app = Application.Of(boot.Engine);
        try { return GameWindow.RunWindowed(boot.Engine, quit: () => app.QuitRequested); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Cli.NoDisplayMessage.Split('\n', 2)[1]);
            return 1;
        }
        finally { boot.Engine.GetService<AudioSystem>()?.Dispose(); }
    }
}
