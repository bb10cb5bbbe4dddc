/*
 * Measures where the camera puts the play field and where the UI lands around it, in portrait and
 * landscape windows. The tests set the window size first, then start a level or open a menu, and
 * run frames so the layout follows. World points go through Cam.WorldToScreenPoint and UI elements
 * through GetScreenBounds, so both are compared in screen pixels with Y growing downwards. Tests
 * about the advert banner must wait 5 s before calling BannerTop, which fails while the banner is
 * hidden.
 */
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
        // The search includes inactive objects, so a hidden banner is still found and fails the
        // assertion below with a clear message. Single throws unless there is exactly one banner.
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
        // Measured only after the banner is up, because the field is expected to end at its top
        // edge.
        float top = BannerTop();
        var fieldBottom = Cam.WorldToScreenPoint(new Vector3(0, -Camera.StageHalfHeight, 0)).Y;
        var fieldTop = Cam.WorldToScreenPoint(new Vector3(0, Camera.StageHalfHeight, 0)).Y;
        Assert.Equal(top, fieldBottom, 1);      // the field ends where the banner begins
        Assert.Equal(0, fieldTop, 1);           // and still starts at the window's top
        // The smallest world Y is the lowest spike. If that one shows above the banner, the others
        // do too.
        var spikes = g.Send("objects Spike").GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("y").GetSingle()).Min();
        Assert.True(Cam.WorldToScreenPoint(new Vector3(0, spikes, 0)).Y < top, "the floor spikes are in sight");
        var skip = EventSystem.Of(g.Engine).VisibleButtons().Single(b => b.name == "SkipLevel");
        var (skipTopLeft, skipSize) = skip.button.rectTransform.GetScreenBounds();
        Assert.True(skipTopLeft.Y + skipSize.Y <= top, "the skip button sits above the banner");
        // Being visible is not enough: the button must also be open to a press, with nothing lying
        // over it.
        Assert.True(skip.reachable);
    }

    /// <summary>
    /// Two rectangles overlap when, on both axes, each begins before the other ends. The
    /// comparisons are strict, so one spanning 0 to 10 and one spanning 10 to 20 only touch and do
    /// not count.
    /// </summary>
    static bool Overlap((Vector2 topLeft, Vector2 size) a, (Vector2 topLeft, Vector2 size) b) =>
        a.topLeft.X < b.topLeft.X + b.size.X && b.topLeft.X < a.topLeft.X + a.size.X
        && a.topLeft.Y < b.topLeft.Y + b.size.Y && b.topLeft.Y < a.topLeft.Y + a.size.Y;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void WithTheBannerUpTheMenusKeepTheirLayoutAboveIt(int w, int h)
    {
        var screen = ScreenInfo.Of(g.Engine);
        screen.width = w;
        screen.height = h;
        g.Wait(5); // the banner comes 4 s after start
        g.Tap("SelectChapter");
        g.Frames(60);
        // Taken once on the chapter screen and used again for the level screen below.
        float top = BannerTop();
        var chapters = EventSystem.Of(g.Engine).VisibleButtons().Where(b => b.name.StartsWith("Chapter")).ToList();
        // The count matters because Assert.All passes on an empty list.
        Assert.Equal(10, chapters.Count);
        Assert.All(chapters, c =>
        {
            var (at, size) = c.button.rectTransform.GetScreenBounds();
            Assert.True(at.Y + size.Y <= top, $"{c.name} reaches under the banner");
        });

        g.Tap("Chapter1");
        g.Frames(60);
        var buttons = EventSystem.Of(g.Engine).VisibleButtons();
        // Level buttons are picked by their place in the hierarchy, which leaves out the two
        // navigation buttons compared with them below.
        var levelButtons = buttons.Where(b => b.path.Contains("/Levels/")).ToList();
        Assert.Equal(12, levelButtons.Count);
        foreach (var name in new[] { "NextChapter", "BackToChapters" })
        {
            var bounds = buttons.Single(b => b.name == name).button.rectTransform.GetScreenBounds();
            Assert.True(bounds.topLeft.Y + bounds.size.Y <= top, $"{name} reaches under the banner");
            Assert.DoesNotContain(levelButtons, l => Overlap(l.button.rectTransform.GetScreenBounds(), bounds));
        }
    }

    [Fact]
    public void WithTheBannerUpThePieceHangsBelowTheHudsRowOfPieces()
    {
        g.Send("level 2 --force");
        g.Wait(5);
        // Called only for its checks that the banner exists and shows; the position it returns is
        // not needed here.
        BannerTop();
        var row = g.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<GameUI>(true)).Single().listBallUI.GetComponent<RectTransform>()!.GetScreenBounds();
        var piece = GameController.Instance.currentBallObj!;
        // The top is taken as half a world unit above the piece's centre. A greater screen Y means
        // further down, so the piece must lie past the row's lower edge.
        var pieceTop = Cam.WorldToScreenPoint(piece.transform.position + new Vector3(0, 0.5f, 0)).Y;
        Assert.True(pieceTop > row.topLeft.Y + row.size.Y, $"the piece's top at {pieceTop} is over the row of pieces ending at {row.topLeft.Y + row.size.Y}");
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
        // The camera shows more than 30 units across, so there is room beside the stage for the
        // wings checked below.
        Assert.True(Cam.orthographicHalfWidth > 15);

        // the level's ground carries on to both window edges as scenery
        var wings = g.Send("objects Wing").GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Equal(["WingLeft", "WingRight"], wings);
        var ground = GameController.Instance.levelMap!.content!.GetComponentsInChildren<Ground>().Single();
        foreach (var wing in ground.GetComponentsInChildren<PolygonRenderer>().Where(r => r.gameObject.name.StartsWith("Wing")))
        {
            // The polygon's points are local to the wing, so each goes to world space first and
            // then to screen pixels before its X is compared.
            var xs = wing.points.Select(p => Cam.WorldToScreenPoint(wing.transform.TransformPoint(new Vector3(p, 0))).X).ToList();
            // One edge is enough for each wing: the left one has to reach 0 or less, the right one
            // the window's width of 1280 or more.
            Assert.True(xs.Min() <= 0 || xs.Max() >= screen.width, $"{wing.gameObject.name} reaches the window's edge");
        }

        // the pause and replay buttons stand at the stage's top corners, not the window's
        var stageLeft = Cam.WorldToScreenPoint(new Vector3(-ColliderWithScreenSize.StageHalfWidth, 0, 0)).X;
        var stageRight = Cam.WorldToScreenPoint(new Vector3(ColliderWithScreenSize.StageHalfWidth, 0, 0)).X;
        var buttons = EventSystem.Of(g.Engine).VisibleButtons();
        var pause = buttons.Single(b => b.name == "PauseButton").screenCenter.X;
        var replay = buttons.Single(b => b.name == "ReplayIG").screenCenter.X;
        // Each button's centre must lie within 80 pixels inside its side of the stage. A button in
        // the window's own corner would fall outside that range, since the window is wider than
        // the stage.
        Assert.InRange(pause, stageLeft, stageLeft + 80);
        Assert.InRange(replay, stageRight - 80, stageRight);
    }
}
