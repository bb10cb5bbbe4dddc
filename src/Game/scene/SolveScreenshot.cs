using System.Numerics;

namespace Tumblo.Game.scene;

/// <summary>
/// The `tumblo screenshot --scene solve:N` scene: level N started as `drive` starts it and its designer's
/// solution played through the pointer; `--frames F` then shoots F frames after the last drop, so a break or
/// a blast can be looked at frame by frame.
/// </summary>
public static class SolveScreenshot
{
    public static void Register() => ScreenshotScenes.Register("solve", (e, arg) =>
    {
        if (!int.TryParse(arg, out var n)) return "solve needs a level number: solve:N";
        HomeController.Instance?.Hide();
        var error = DriveHooks.StartLevel(n);
        if (error is not null) return error;
        e.RunFrames(1);
        var map = GameController.Instance?.levelMap;
        if (map == null) return $"level {n} did not start";
        var input = InputState.Of(e);
        foreach (var step in map.solution)
        {
            e.RunSeconds(step.wait);
            input.PointerDown(DriveHooks.PlayFieldPressPoint());
            e.RunFrames(1);
            input.PointerMove(input.pointerPosition + new Vector2(DriveHooks.WorldToPixelsX(step.dx), 0));
            e.RunFrames(1);
            input.PointerUp(input.pointerPosition);
            e.RunFrames(1);
        }
        return null;
    });
}
