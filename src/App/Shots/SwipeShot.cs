namespace Tumblo.App.Shots;

/// <summary>
/// The `tumblo screenshot` screen "swiping:N": level N's solution played up to its first cut, the pointer held
/// at the end of that cut with the line drawn, not released ("play:N:SECONDS" shows the pieces after it).
/// </summary>
public static class SwipeShot
{
    const float Frame = 1f / 60f;

    public static void Register()
    {
        ScreenshotScenes.Register("swiping", Play);
    }

    static string? Play(GameEngine e, string? arg)
    {
        if (!int.TryParse(arg, out var n)) return "which level? swiping:N";
        HomeController.Instance?.Hide();
        var error = LevelPlayHooks.Of(e).StartLevel(n, true);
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
                input.PointerDown(LevelPlayHooks.Of(e).PlayFieldPressPoint());
                e.Tick(Frame);
                input.PointerMove(input.pointerPosition + new System.Numerics.Vector2(LevelPlayHooks.Of(e).WorldToPixelsX(step.dx), 0));
                e.Tick(Frame);
                input.PointerUp(input.pointerPosition);
                e.Tick(Frame);
                continue;
            }
            input.PointerDown(LevelPlayHooks.Of(e).WorldToScreen(c.from));
            e.Tick(Frame);
            input.PointerMove(LevelPlayHooks.Of(e).WorldToScreen(c.to));
            e.Tick(Frame);
            return null;
        }
        return $"level {n} has no cut in its solution";
    }
}
