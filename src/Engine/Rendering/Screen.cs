namespace Tumblo.Engine.Rendering;

/// <summary>The drawing surface's size in pixels: the window's framebuffer, or 540×960 headless.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    /// <summary>Whether the display may sleep; the window applies it where the desktop allows.</summary>
    public bool sleepAllowed { get; set; } = true;

    public static ScreenInfo Of(GameEngine e) => e.GetOrCreateService(static _ => new ScreenInfo());
}

/// <summary>Unity-style static access to the current screen size.</summary>
public static class Screen
{
    public static int width => ScreenInfo.Of(GameEngine.Current).width;
    public static int height => ScreenInfo.Of(GameEngine.Current).height;
}
