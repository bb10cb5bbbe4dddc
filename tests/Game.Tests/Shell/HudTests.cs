/*
 * Checks the in-level HUD against a whole game booted by ShellGame, plus one tutorial component on
 * a bare engine. Most tests let the game run for 1.5 s, send a level command over the drive
 * protocol, run more frames so the layout and hints settle, then read the result through the
 * static instances of GameController and GameUI. Because those instances are static, the classes
 * sit in the "Engine" collection, whose tests xUnit does not run in parallel with one another. The
 * second class drives a win by hand and checks that taps on the HUD are refused while an offer
 * lies over it.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Shell;

/// <summary>The in-level HUD: out of the way of the piece being held, and one hint hand at a time.</summary>
[Collection("Engine")]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case plays its own
    /// freshly booted game, and Dispose removes that game's temporary data folder.
    /// </summary>
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    static GameController Gc => GameController.Instance;
    static GameUI Hud => GameUI.Instance;

    /// <summary>Farthest a held piece reaches from its centre: the big triangle's corners.</summary>
    static readonly float PieceReach = PieceArt.BigTriangleSide / MathF.Sqrt(3);

    [Theory]
    [InlineData(540, 960)]   // 9:16
    [InlineData(720, 960)]   // 3:4
    [InlineData(540, 1260)]  // 9:21
    [InlineData(1280, 720)]  // a landscape desktop window
    [InlineData(1080, 2400)] // a tall phone at full size
    public void TheHudKeepsClearOfTheHeldPieceAndInsideTheWindow(int width, int height)
    {
        // The window size is set before the waits, so the frames they run lay out the level and
        // the HUD for this size, and the bounds read below belong to it.
        var screen = ScreenInfo.Of(g.Engine);
        screen.width = width;
        screen.height = height;
        g.Wait(1.5);
        g.Send("level 11 --force"); // five pieces, the longest title
        g.Wait(1);
        var cam = Camera.main!;
        // Screen Y grows downwards while world Y grows upwards, so adding the reach gives the
        // smaller screen value: bandTop is less than bandBottom. Taking the full reach both ways
        // covers the piece at any rotation.
        float bandTop = cam.WorldToScreenPoint(new Vector3(0, GameController.DropHeight + PieceReach, 0)).Y;
        float bandBottom = cam.WorldToScreenPoint(new Vector3(0, GameController.DropHeight - PieceReach, 0)).Y;
        var held = Gc.currentBallObj!;
        Assert.True(held.activeInHierarchy);

        // Inactive or fully transparent graphics are left out, since the player sees nothing of
        // them wherever they lie.
        var shown = Hud.GetComponentsInChildren<Graphic>().Where(x => x.gameObject.activeInHierarchy && x.color.a > 0).ToList();
        // Keeps the loop below from passing on nothing: without a visible piece slot in the list,
        // the HUD was not up when it was measured.
        Assert.Contains(shown, x => x.name.StartsWith("Slot"));
        foreach (var graphic in shown)
        {
            var (tl, size) = graphic.rectTransform.GetScreenBounds();
            string what = $"{graphic.name} at {tl} size {size} in {width}×{height}";
            // Half a pixel of slack on each side absorbs rounding in the layout, so an edge at
            // -0.4 still counts as inside.
            Assert.True(tl.X >= -0.5f && tl.Y >= -0.5f && tl.X + size.X <= width + 0.5f && tl.Y + size.Y <= height + 0.5f, what + ": outside the window");
            // A graphic must end above the band or begin below it. Its horizontal place does not
            // matter, because the held piece can be carried sideways along the whole band.
            bool clear = tl.Y + size.Y <= bandTop || tl.Y >= bandBottom;
            Assert.True(clear, $"{what}: over the held piece's line {bandTop:0}..{bandBottom:0}");
        }
        // Long titles may be shrunk to fit, but to no less than 80% of their set size: a 50 point
        // text may render at 40, not at 39.
        foreach (var t in new[] { Hud.levelText, Hud.levelSub })
            Assert.True(t.renderedFontSize >= t.fontSize * 0.8f, $"\"{t.text}\" shrank to {t.renderedFontSize}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void ThePieceIconsSitSideBySideAboutTheMiddle(int level)
    {
        g.Wait(1.5);
        g.Send("level " + level + " --force");
        g.Frames(2);
        // Inactive slots are spare ones for levels with more pieces. The child order is kept, and
        // the checks below rely on it running from left to right.
        var slots = Enumerable.Range(0, Hud.listBallUI.transform.childCount).Select(i => Hud.listBallUI.transform.GetChild(i))
            .Where(s => s.gameObject.activeSelf).Select(s => s.GetComponent<RectTransform>()!.GetScreenBounds()).ToList();
        Assert.Equal(Gc.numberOfBall, slots.Count);
        // The row spans from the first icon's left edge to the last icon's right edge. In a window
        // 540 wide, edges at 170 and 370 would average 270, which is the middle.
        float left = slots[0].topLeft.X, right = slots[^1].topLeft.X + slots[^1].size.X;
        Assert.Equal(Tumblo.Engine.Rendering.Screen.width / 2f, (left + right) / 2, 1);
        // Each icon must start at or after the end of the one before it, so touching icons pass
        // and overlapping ones fail.
        for (int i = 1; i < slots.Count; i++) Assert.True(slots[i].topLeft.X >= slots[i - 1].topLeft.X + slots[i - 1].size.X, $"icons {i - 1} and {i} overlap");
    }

    [Fact]
    public void ATutorialLevelShowsOnlyTheTutorialHandAndOtherLevelsOnlyTheIdleHand()
    {
        // Held from before the first level so that the last assertion can show that both levels
        // use this same object and no second hand was made.
        var idleHand = Gc.finger!;
        Assert.NotNull(idleHand.GetComponent<HintFinger>());
        g.Wait(1.5);

        g.Send("level 1");
        g.Wait(0.3);
        Assert.True(Hud.arrowTut.activeInHierarchy, "the tutorial hand shows at once");
        Assert.True(Hud.circleTut.activeInHierarchy);
        Assert.False(idleHand.activeInHierarchy, "a second hand");

        // The press is held until the release further down, so the hand's return is checked while
        // the finger is still down.
        g.Send("press");
        g.Frames(2);
        Assert.False(Hud.arrowTut.activeInHierarchy, "the hand stays while the player drags");
        Assert.True(Hud.circleTut.activeInHierarchy, "the drop circle stays");
        g.Wait(Gc.timeDelayTut + 0.2);
        Assert.True(Hud.arrowTut.activeInHierarchy, "the hand comes back");
        Assert.False(idleHand.activeInHierarchy);
        g.Send("release");

        // Leaves level 1 first, because ToMenus ends on a screen from which a level command may
        // start another level.
        g.ToMenus();
        g.Send("level 2 --force");
        g.Wait(0.3);
        Assert.False(Hud.arrowTut.activeInHierarchy);
        Assert.False(idleHand.activeInHierarchy);
        // No press is sent in level 2, so the idle delay runs out undisturbed; the extra 0.2 s
        // steps past the moment it ends.
        g.Wait(Gc.timeDelayTut + 0.2);
        Assert.True(idleHand.activeInHierarchy, "the idle hand after a while without a press");
        Assert.False(Hud.arrowTut.activeInHierarchy);
        Assert.Same(idleHand, Gc.finger);
    }

    [Fact]
    public void OnlyTheLevelsPiecesHaveIconsAndEachReleasedOneFades()
    {
        g.Wait(1.5);
        g.Send("level 11 --force");
        g.Wait(0.5);
        int pieces = Gc.numberOfBall;
        Assert.InRange(pieces, 3, 5);
        var slots = Hud.listBallUI.transform;
        // Six slots are checked whatever the level holds. With three pieces, slots 0 to 2 must be
        // active and 3 to 5 inactive.
        for (int i = 0; i < 6; i++) Assert.Equal(i < pieces, slots.GetChild(i).gameObject.activeSelf);
        for (int i = 0; i < pieces; i++)
            Assert.Equal(Gc.levelMap!.listBall[i].transform.rotationDegrees, slots.GetChild(i).localRotationDegrees, 3);

        // Two drops release pieces 0 and 1. The wait between them gives the next piece time to be
        // ready before the second command.
        g.Send("drop -2.5");
        g.Wait(1.5);
        g.Send("drop 2.5");
        g.Wait(0.5);
        // Released pieces keep an alpha of 35/255, about 0.137, so their icons stay faintly
        // visible; the unreleased ones stay at 1.
        for (int i = 0; i < pieces; i++)
            Assert.Equal(i < 2 ? 35 / 255f : 1f, Hud.listImgBall[i].color.a, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 120f)] // 2 degrees a frame at 60 frames a second
    public void TheTutorialCircleSpinsOnlyWhenTheLevelSaysSo(bool rot, float degreesPerSecond)
    {
        // This case needs no level, so it builds a bare engine after the fixture's game and
        // advances the tutorial through that engine's own frames.
        var engine = new GameEngine();
        var tut = new GameObject("Tutorial").AddComponent<TutController>();
        tut.circle = new GameObject("Circle");
        tut.finger = new GameObject("Finger", tut.transform, true);
        tut.angle = 2;
        // The reset comes before rot is set, so nothing it does to the component can undo the case
        // under test.
        tut.ResetTut();
        tut.rot = rot;
        // One frame runs before the start angle is read, which keeps start-up out of the
        // measurement. The next 60 frames at 2 degrees each then give 120.
        engine.RunFrames(1);
        float start = tut.circle.transform.localRotationDegrees;
        engine.RunFrames(60);
        Assert.Equal(degreesPerSecond, tut.circle.transform.localRotationDegrees - start, 2);
    }
}

/// <summary>A panel over the level takes every press: the HUD under it cannot be tapped.</summary>
[Collection("Engine")]
public sealed class HudUnderPanelsTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void TheThirdStarOfferCoversTheHudButtons()
    {
        g.Send("level 1");
        g.Frames(2);
        var gc = GameController.Instance;
        // Setting the count and calling WinGame directly reaches the win without waiting for
        // pieces to fall and settle.
        gc.currentBall = gc.numberOfBall; // won with every piece used: one star, the offer comes
        gc.WinGame();
        g.WaitFor("Watch3Star", 3);
        foreach (var hud in new[] { "PauseButton", "ReplayIG", "SkipLevel" })
        {
            // The session is called directly because g.Tap throws on an error answer, and here the
            // error is the expected result.
            var answer = System.Text.Json.JsonDocument.Parse(g.Session.Handle("tap " + hud)).RootElement;
            Assert.True(answer.TryGetProperty("error", out var why), hud + " could be tapped under the offer");
            // The reason is checked too, so a tap refused for some other cause, such as a control
            // that is not shown, does not pass as covered.
            Assert.Contains("covered", why.GetString() ?? "");
        }
    }
}
