namespace Tumblo.Engine.Platform;

/// <summary>
/// Whether the game's window has the keyboard focus. The window polls it each frame (raylib has no focus
/// callback); drivers and tests set it directly. <see cref="Changed"/> is raised on every change, in the frame's
/// input step.
/// </summary>
public sealed class WindowFocus
{
    public bool focused { get; private set; } = true;

    /// <summary>Raised with the new state when the focus is lost or regained.</summary>
    public event Action<bool>? Changed;

    public void Set(bool hasFocus)
    {
        if (hasFocus == focused) return;
        focused = hasFocus;
        Changed?.Invoke(hasFocus);
    }

    public static WindowFocus Of(GameEngine e) => e.GetOrCreateService(static _ => new WindowFocus());
}
