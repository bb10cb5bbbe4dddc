/*
 * Opens real windows, so its tests carry DisplayFact and are skipped where there is no display.
 * One test captures the demo scene to an image and samples colours at known world points; the
 * other drives a window by hand and checks screen size, frame count and the limit on frame time.
 */
using System.Numerics;
using Raylib_cs;

namespace Tumblo.Engine.Tests.Rendering;

/// <summary>A test that needs a display (the test script runs the suite under xvfb-run); skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip text is set, so the choice is made when the attribute is
    /// constructed.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!GameWindow.HasDisplay) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run.";
    }
}

[Collection("Engine")]
public class WindowSmokeTests
{
    [DisplayFact]
    public void DemoSceneScreenshotShowsTheKnownShapesWhereTheyAre()
    {
        var e = new GameEngine(headless: false);
        DemoScene.Build(e);
        // The process id keeps test runs going on at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"tumblo-smoke-{Environment.ProcessId}.png");
        try
        {
            Assert.True(Screenshot.Capture(e, path, framesToRun: 10));
            Assert.False(GameWindow.IsOpen);
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(540, img.Width);
                Assert.Equal(960, img.Height);
                var cam = Camera.main!;
                // Projects a world point through the camera to a pixel of the image and drops the
                // fraction. The type is spelled out because Raylib_cs has a Color too.
                Tumblo.Engine.MathUtil.Color At(Vector2 world)
                {
                    var s = cam.WorldToScreenPoint(new Vector3(world, 0));
                    var c = Raylib.GetImageColor(img, (int)s.X, (int)s.Y);
                    return Tumblo.Engine.MathUtil.Color.FromBytes(c.R, c.G, c.B, c.A);
                }
                var ball = At(DemoScene.BallCentre + new Vector2(0.2f, -0.2f)); // off the gloss
                Assert.True(ball.r > 0.7f && ball.g < 0.45f && ball.b < 0.45f, $"ball is red: {ball}");
                var button = At(DemoScene.ButtonCentre + new Vector2(0, -0.15f));
                // The colour checks use ranges, leaving room for shading and blending.
                Assert.True(button.r > 0.9f && button.g is > 0.45f and < 0.8f && button.b < 0.35f, $"button is orange: {button}");
                var pool = At(DemoScene.PoolCentre);
                Assert.True(pool.b > 0.8f && pool.r < 0.4f, $"liquid is blue: {pool}");
                var ground = At(DemoScene.GroundPoint);
                Assert.True(ground.r > ground.g && ground.g > ground.b && ground.r is > 0.45f and < 0.75f, $"ground is brown soil: {ground}");
                var sky = At(DemoScene.SkyPoint);
                Assert.True(sky.r > 0.95f && sky.g > 0.8f && sky.b > 0.7f, $"sky is pale peach: {sky}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }

    [DisplayFact]
    public void WindowFillsScreenSizeAndKeepsEscapeForTheGame()
    {
        var e = new GameEngine(headless: false);
        using var w = GameWindow.Open();
        w.ReadInput(e);
        Assert.Equal(540, Screen.width);
        Assert.Equal(960, Screen.height);
        int frames = 0;
        // The count rises before it is compared, so quit answers false at 1, 2 and 3 and true at
        // 4, which leaves three frames run.
        w.Run(e, quit: () => ++frames > 3);
        Assert.False(w.ShouldClose);
        Assert.Equal(3, e.Clock.frameCount);
        Assert.True(e.Clock.unscaledDeltaTime <= GameWindow.MaxFrameDelta);
    }
}
