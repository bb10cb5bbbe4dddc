using System.Numerics;

namespace Tumblo.Game.Tests.Shell;

/// <summary>Where the play field sits in the window: above the advert banner, and framed as a stage in a landscape window.</summary>
[Collection("Engine")]
public sealed class StageLayoutTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    static Camera Cam => Camera.main!;

    float BannerTop()
    {
        var banner = g.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Tumblo.Game.services.HouseAdBanner>(true)).Single();
        Assert.True(banner.gameObject.activeInHierarchy, "the banner shows");
        return banner.GetComponent<RectTransform>()!.GetScreenBounds().topLeft.Y;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheBannerNeverCoversThePlayFieldNorTheHudsButtons(int w, int h)
    {
        var screen = ScreenInfo.Of(g.Engine);
        screen.width = w;
        screen.height = h;
        g.Send("level 5 --force"); // floor spikes on the ground
        g.Wait(5);                  // the banner comes 4 s after start
        float top = BannerTop();
        var fieldBottom = Cam.WorldToScreenPoint(new Vector3(0, -Camera.StageHalfHeight, 0)).Y;
        var fieldTop = Cam.WorldToScreenPoint(new Vector3(0, Camera.StageHalfHeight, 0)).Y;
        Assert.Equal(top, fieldBottom, 1);      // the field ends where the banner begins
        Assert.Equal(0, fieldTop, 1);           // and still starts at the window's top
        var spikes = g.Send("objects Spike").GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("y").GetSingle()).Min();
        Assert.True(Cam.WorldToScreenPoint(new Vector3(0, spikes, 0)).Y < top, "the floor spikes are in sight");
        var skip = EventSystem.Of(g.Engine).VisibleButtons().Single(b => b.name == "SkipLevel");
        var (skipTopLeft, skipSize) = skip.button.rectTransform.GetScreenBounds();
        Assert.True(skipTopLeft.Y + skipSize.Y <= top, "the skip button sits above the banner");
        Assert.True(skip.reachable);
    }

    [Fact]
    public void ALandscapeWindowFramesTheStageWithTheGroundAcrossAndTheHudByTheField()
    {
        var screen = ScreenInfo.Of(g.Engine);
        screen.width = 1280;
        screen.height = 720;
        g.Send("level 1");
        g.Frames(30);
        Assert.Equal(ColliderWithScreenSize.StageHalfWidth, GameController.PlayFieldHalfWidth(), 3); // the walls at the stage's sides
        Assert.True(Cam.orthographicHalfWidth > 15);

        // the level's ground carries on to both window edges as scenery
        var wings = g.Send("objects Wing").GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Equal(["WingLeft", "WingRight"], wings);
        var ground = GameController.Instance.levelMap!.content!.GetComponentsInChildren<Ground>().Single();
        foreach (var wing in ground.GetComponentsInChildren<PolygonRenderer>().Where(r => r.gameObject.name.StartsWith("Wing")))
        {
            var xs = wing.points.Select(p => Cam.WorldToScreenPoint(wing.transform.TransformPoint(new Vector3(p, 0))).X).ToList();
            Assert.True(xs.Min() <= 0 || xs.Max() >= screen.width, $"{wing.gameObject.name} reaches the window's edge");
        }

        // the pause and replay buttons stand at the stage's top corners, not the window's
        var stageLeft = Cam.WorldToScreenPoint(new Vector3(-ColliderWithScreenSize.StageHalfWidth, 0, 0)).X;
        var stageRight = Cam.WorldToScreenPoint(new Vector3(ColliderWithScreenSize.StageHalfWidth, 0, 0)).X;
        var buttons = EventSystem.Of(g.Engine).VisibleButtons();
        var pause = buttons.Single(b => b.name == "PauseButton").screenCenter.X;
        var replay = buttons.Single(b => b.name == "ReplayIG").screenCenter.X;
        Assert.InRange(pause, stageLeft, stageLeft + 80);
        Assert.InRange(replay, stageRight - 80, stageRight);
    }
}
