namespace Tumblo.Engine.Platform;

/// <summary>
/// The application's own end: a quit asked from inside the game (a QUIT button). Whoever runs the engine — the
/// window loop, the drive session — watches <see cref="QuitRequested"/> and ends the run the way it ends on its
/// own (the window closes, the store is closed, exit 0). Main thread only.
/// </summary>
public sealed class Application
{
    /// <summary>Set once the game has asked to quit; it stays set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Line("Application quit requested");
    }

    public static Application Of(GameEngine e) => e.GetOrCreateService(static _ => new Application());
}
