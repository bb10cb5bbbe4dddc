
/*
 * Renders one named scene to a PNG file and prints its full path. Run checks the scene options and
 * the display before it boots anything, then boots the game headless, registers the scenes, lets
 * the chosen one arrange the game, and captures it. Exit code 2 means wrong options or a scene
 * that could not be prepared; 1 means no display or a file that could not be written.
 */
namespace Tumblo.App.Shots;

/// <summary>`tumblo screenshot --scene NAME --out FILE.png [--frames N] [--size WxH]`: one screen rendered to a PNG
/// (540x960 unless --size picks another window).</summary>
public static class ScreenshotCommand
{
    /// <summary>
    /// Must run before the scene names are listed or a scene is prepared, because these calls are
    /// what add the scenes.
    /// </summary>
    static void RegisterAll()
    {
        ShellShots.Register();
        SolutionShot.Register();
        StickShot.Register();
        SwipeShot.Register();
        OnlineShots.Register();
    }

    public static int Run(CommandLine.Options options)
    {
        if (!options.Named.TryGetValue("--scene", out var scene) || !options.Named.TryGetValue("--out", out var output))
        {
            Console.Error.WriteLine("usage: tumblo screenshot --scene NAME --out FILE.png [--frames N] [--size WxH]");
            RegisterAll();
            Console.Error.WriteLine("scenes: " + string.Join(", ", ScreenshotScenes.Names));
            return 2;
        }
        int frames = 30;
        // Without --frames the test stops at its first operand and the 30 stays; otherwise
        // TryParse overwrites it.
        if (options.Named.TryGetValue("--frames", out var f) && (!int.TryParse(f, out frames) || frames < 1))
        {
            Console.Error.WriteLine($"--frames needs a whole number of at least 1, not '{f}'.");
            return 2;
        }
        int width = 540, height = 960;
        if (options.Named.TryGetValue("--size", out var size))
        {
            var parts = size.Split('x', 'X');
            // 1280x720 splits into two numbers; 1280 alone gives one part and is refused. The
            // limits 64 and 4096 are themselves allowed.
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height)
                || width < 64 || height < 64 || width > 4096 || height > 4096)
            {
                Console.Error.WriteLine($"--size needs a window size such as 1280x720 (64 to 4096 each way), not '{size}'.");
                return 2;
            }
        }
        // The boot below is headless, yet rendering the picture needs a display, so this is
        // settled before any game is started.
        if (!GameWindow.HasDisplay)
        {
            Console.Error.WriteLine(Cli.NoDisplayMessage);
            return 1;
        }
        using var boot = Boot.Start(options.DataDir, options.Seed, headless: true, levelsFolder: LevelsFolder.Resolve(options.LevelsDir));
        boot.Engine.Tick(1f / 60f);
        RegisterAll();
        var error = ScreenshotScenes.Prepare(boot.Engine, scene);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The booted engine is headless (no window yet), so its canvases have not hooked into a renderer.
        SceneRenderer.Of(boot.Engine).AddOverlay(UiSystem.Of(boot.Engine));
        if (!Screenshot.Capture(boot.Engine, output, frames, width, height))
        {
            Console.Error.WriteLine($"The screenshot could not be written to {output}.");
            return 1;
        }
        Console.WriteLine(Path.GetFullPath(output));
        return 0;
    }
}
