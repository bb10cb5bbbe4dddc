
namespace Tumblo.App;

/// <summary>Brings the game up in a desktop window and runs it until it is closed or the game quits, then closes
/// the sound card.</summary>
public static class WindowHost
{
    /// <summary><paramref name="start"/> boots the game, calling its argument once the data folder is ours.</summary>
    public static int Run(Func<Action, Boot> start)
    {
        Boot boot;
        GameWindow window;
        try { (boot, window) = Open(start); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Cli.NoDisplayMessage.Split('\n', 2)[1]);
            return 1;
        }
        using (boot)
        using (window)
        {
            var app = Application.Of(boot.Engine);
            try { window.Run(boot.Engine, quit: () => app.QuitRequested); }
            finally { boot.Engine.GetService<AudioSystem>()?.Dispose(); }
            return 0;
        }
    }

    /// <summary>The window opens on this thread while <paramref name="start"/> boots the game on another: the
    /// display's ~100 ms and the scene's ~250 ms overlap (nothing of the scene touches the window before its first
    /// frame). The window waits until the data folder is ours, so a second game shows no window. When either fails
    /// the other is undone and the first failure is thrown.</summary>
    public static (Boot boot, GameWindow window) Open(Func<Action, Boot> start)
    {
        using var claimed = new ManualResetEventSlim();
        bool failed = false;
        var booting = Task.Factory.StartNew(() =>
        {
            try { return start(claimed.Set); }
            catch { Volatile.Write(ref failed, true); throw; } // known before the wait below ends
            finally { claimed.Set(); }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        claimed.Wait();
        if (Volatile.Read(ref failed)) booting.GetAwaiter().GetResult(); // another game has the folder, or it cannot be used
        GameWindow window;
        try { window = GameWindow.Open(); }
        catch
        {
            try { booting.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { } // the window's failure is the one to tell
            throw;
        }
        try { return (booting.GetAwaiter().GetResult(), window); }
        catch
        {
            window.Dispose();
            throw;
        }
    }
}
