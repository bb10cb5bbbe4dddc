using System.Numerics;

namespace Tumblo.App.Shots;

/// <summary>
/// The screenshot scene "play:N" or "play:N:SECONDS": level N with its designer's solution played through
/// the same presses and drags (and swipes) `drive` makes, stopped SECONDS after the level starts (by default a second
/// after the last drop). For looking at a level in motion.
/// </summary>
public static class SolutionShot
{
    const float Frame = 1f / 60f;

    public static void Register() => ScreenshotScenes.Register("play", Prepare);

    static string? Prepare(GameEngine e, string? arg)
    {
        var parts = (arg ?? "").Split(':');
        if (!int.TryParse(parts[0], out var level) || level < 1)
            return "play needs a level number: play:N or play:N:SECONDS";
        float? stopAt = null;
        if (parts.Length > 1)
        {
            if (!float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s < 0)
                return $"play:{level}: '{parts[1]}' is not a number of seconds";
            stopAt = s;
        }
        var error = LevelPlayHooks.Of(e).StartLevel(level, true); // a designer looks at any level, open or not
        if (error is not null) return error;
        var steps = GameController.Instance?.levelMap?.solution ?? [];
        int frames = 0;
        float end = stopAt ?? steps.Sum(st => st.wait + 3 * Frame) + 1f;
        bool Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (frames * Frame >= end) return false;
                e.Tick(Frame);
                frames++;
            }
            return true;
        }
        var input = InputState.Of(e);
        foreach (var step in steps)
        {
            if (!Run((int)Math.Ceiling(step.wait * 60 - 1e-6))) return null;
            if (frames * Frame >= end) return null;
            var hooks = LevelPlayHooks.Of(e);
            input.PointerDown(step.cut is CutLine c ? hooks.WorldToScreen(c.from) : hooks.PlayFieldPressPoint());
            e.Tick(Frame);
            input.PointerMove(step.cut is CutLine to ? hooks.WorldToScreen(to.to)
                : input.pointerPosition + new Vector2(hooks.WorldToPixelsX(step.dx), 0));
            e.Tick(Frame);
            input.PointerUp(input.pointerPosition);
            e.Tick(Frame);
            frames += 3;
        }
        Run(int.MaxValue);
        return null;
    }
}
