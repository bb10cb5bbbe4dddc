
namespace Tumblo.Engine.Rendering;

/// <summary>Renders an engine's scene to a PNG through a real window (a display, or Xvfb, is needed).</summary>
public static class Screenshot
{
    /// <summary>
    /// Runs <paramref name="framesToRun"/> frames of 1/60 s in a window (opening a 540×960 one if none is open,
    /// closed again afterwards) and writes the last one to <paramref name="path"/>. Returns false, with a log
    /// line, when there is no display or the file could not be written.
    /// </summary>
    public static bool Capture(GameEngine e, string path, int framesToRun = 30, int width = 540, int height = 960)
    {
        if (!GameWindow.HasDisplay)
        {
            Log.Line("A screenshot needs a display (DISPLAY and WAYLAND_DISPLAY are unset); try: xvfb-run -a tumblo screenshot ...");
            return false;
        }
        var full = Path.GetFullPath(path);
        var window = GameWindow.Current;
        bool opened = window is null;
        try { window ??= GameWindow.Open(width, height, "Tumblo"); }
        catch (WindowUnavailableException failure)
        {
            Log.Line($"A screenshot needs a window: {failure.Message}");
            return false;
        }
        try
        {
            var renderer = SceneRenderer.Of(e);
            if (File.Exists(full)) File.Delete(full);
            int frames = Math.Max(1, framesToRun);
            for (int i = 0; i < frames; i++)
            {
                if (i == frames - 1) renderer.RequestScreenshot(full);
                window.ReadInput(e);
                e.Tick(1f / 60f);
                if (e.IsHeadless) renderer.DrawFrame(e); // a headless engine never draws by itself
            }
            if (!File.Exists(full)) { Log.Line($"Screenshot could not be written to {full}"); return false; }
            return true;
        }
        finally
        {
            if (opened) window.Dispose();
        }
    }
}
