using Tumblo.Engine;
using Tumblo.Engine.Platform;
using Tumblo.Engine.UI;
using Tumblo.Game.scene;

namespace Tumblo.App.Shots;

/// <summary>`tumblo screenshot --scene NAME --out FILE.png [--frames N]`: one screen rendered to a PNG.</summary>
public static class ScreenshotCommand
{
    public static int Run(CommandLine.Options options)
    {
        if (!options.Named.TryGetValue("--scene", out var scene) || !options.Named.TryGetValue("--out", out var output))
        {
            Console.Error.WriteLine("usage: tumblo screenshot --scene NAME --out FILE.png [--frames N]");
            Console.Error.WriteLine("scenes: " + string.Join(", ", ScreenshotScenes.Names));
            return 2;
        }
        int frames = 30;
        if (options.Named.TryGetValue("--frames", out var f) && (!int.TryParse(f, out frames) || frames < 1))
        {
            Console.Error.WriteLine($"--frames needs a whole number of at least 1, not '{f}'.");
            return 2;
        }
        if (!GameWindow.HasDisplay)
        {
            Console.Error.WriteLine(Cli.NoDisplayMessage);
            return 1;
        }
        using var boot = Boot.Start(options.DataDir, options.Seed, headless: true);
        boot.Engine.Tick(1f / 60f);
        var error = ScreenshotScenes.Prepare(boot.Engine, scene);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The booted engine is headless (no window yet), so its canvases have not hooked into a renderer.
        SceneRenderer.Of(boot.Engine).AddOverlay(UiSystem.Of(boot.Engine));
        if (!Screenshot.Capture(boot.Engine, output, frames))
        {
            Console.Error.WriteLine($"The screenshot could not be written to {output}.");
            return 1;
        }
        Console.WriteLine(Path.GetFullPath(output));
        return 0;
    }
}
