namespace Tumblo.Game.objects.cutting;

/// <summary>
/// Screens of `tumblo screenshot` for looking at cuts: "cut:N" plays level N's solution up to its first cut and
/// shows the pieces just after it; "swiping:N" holds the pointer at the end of that cut, line drawn, not released.
/// Both go through the pointer, as a player's swipe does.
/// </summary>
public static class CutScreens
{
    const float Frame = 1f / 60f;

    public static void Register()
    {
        ScreenshotScenes.Register("cut", (e, arg) => Play(e, arg, release: true));
        ScreenshotScenes.Register("swiping", (e, arg) => Play(e, arg, release: false));
    }

    static string? Play(GameEngine e, string? arg, bool release)
    {
        if (!int.TryParse(arg, out var n)) return "which level? cut:N or swiping:N";
        var error = DriveHooks.StartLevel(n);
        if (error is not null) return error;
        e.Tick(Frame);
        var map = GameController.Instance?.levelMap;
        if (map is null) return "no level is being played";
        var input = InputState.Of(e);
        foreach (var step in map.solution)
        {
            e.RunFrames((int)Math.Ceiling(step.wait * 60 - 1e-6), Frame);
            if (step.cut is not CutLine c)
            {
                input.PointerDown(DriveHooks.PlayFieldPressPoint());
                e.Tick(Frame);
                input.PointerMove(input.pointerPosition + new System.Numerics.Vector2(DriveHooks.WorldToPixelsX(step.dx), 0));
                e.Tick(Frame);
                input.PointerUp(input.pointerPosition);
                e.Tick(Frame);
                continue;
            }
            input.PointerDown(DriveHooks.WorldToScreen(c.from));
            e.Tick(Frame);
            input.PointerMove(DriveHooks.WorldToScreen(c.to));
            e.Tick(Frame);
            if (!release) return null;
            input.PointerUp(input.pointerPosition);
            e.Tick(Frame);
            return null;
        }
        return $"level {n} has no cut in its solution";
    }
}
