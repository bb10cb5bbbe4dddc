using F = Tumblo.Game.Tests.Level.LevelFixture;

namespace Tumblo.Game.Tests.Level;

/// <summary>When glasses break, how a break is counted, and what a piece does on a spike — on small fixture
/// levels (a glass on a ledge, two glasses, a spike, a portal pair).</summary>
[Collection("Engine")]
public sealed class GlassTests : IDisposable
{
    readonly F fx = new();

    public void Dispose() => fx.Dispose();

    static GlassController[] Glasses(LevelRun run) => run.Map.content!.GetComponentsInChildren<GlassController>();

    [Theory]
    [InlineData("glass")]
    [InlineData("teaCup")]
    [InlineData("cup")]
    [InlineData("bottle")]
    public void AGlassWhoseFootTouchesTheGroundBreaksWhateverTheSpeed(string kind)
    {
        // standing a hair above the ground: it settles onto it at a crawl
        fx.Write(1, 3, [F.Ground, F.Glass(0, -7.58f, kind), F.Glass(3, -7.58f, kind)]);
        using var run = fx.Start(1);
        run.Wait(1f);
        Assert.All(Glasses(run), g => Assert.True(g.isBreak));
        Assert.True(run.Won);
        Assert.Contains("BreakGlass", fx.Sounds);
    }

    [Fact]
    public void APieceOnlyPushesAGlassItNeverBreaksIt()
    {
        // a wide shelf: the glass is knocked about but stays on it
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 6f), F.Glass(0, -3)]);
        using var run = fx.Start(1);
        run.Wait(0.5f);
        run.Drop(0.45f);
        run.Wait(3f);
        var glass = Glasses(run).Single();
        Assert.False(glass.isBreak);
        Assert.NotEqual(0f, glass.transform.position.X);
        Assert.Equal(1, run.GlassesStanding);
    }

    [Fact]
    public void AGlassLandingFlatCountsOneBreakThoughFootAndBodyTouchTogether()
    {
        // two glasses: one lies in the air and lands on its side, the other stands safe on a shelf
        fx.Write(1, 3, [F.Ground, F.Glass(-2, -6.8f, "glass", 90), F.Shelf(3, -3, 1.5f), F.Glass(3, -3)]);
        using var run = fx.Start(1);
        run.Wait(1.5f);
        Assert.Equal(1, run.GlassesStanding);
        Assert.False(run.Won);
        Assert.Single(Glasses(run), g => g.isBreak);
    }

    [Fact]
    public void TheLastGlassBreakingOnTheGroundIsJudgedATenthOfASecondLater()
    {
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3)]);
        using var run = fx.Start(1);
        run.Wait(0.5f);
        run.Drop(0.35f);
        while (run.GlassesStanding > 0 && run.SecondsSimulated < 10) run.RunFrames(1);
        float broke = Time.time;
        Assert.False(run.Game.canDrop);
        Assert.True(run.Game.isWon);
        // the break came inside a physics step, before this frame's clock advanced
        Assert.InRange(run.Game.timeCheck - broke, 0.08f, 0.1001f);
        while (!run.Won) run.RunFrames(1);
        Assert.InRange(Time.time - broke, 0.08f, 0.12f);
    }

    [Fact]
    public void APieceFallingOntoASpikeIsRemovedWithBothSounds()
    {
        fx.Write(1, 3, [F.Ground, F.Spike(0, -2, 3), F.Shelf(4, -3, 1), F.Glass(4, -3)]);
        using var run = fx.Start(1);
        run.Wait(0.5f);
        var piece = run.Game.currentBallObj!;
        run.Drop(0);
        run.Wait(2f);
        Assert.False(piece.activeSelf);
        Assert.Contains("BallExplose", fx.Sounds);
        Assert.Contains("BallCollisionSfx", fx.Sounds);
        Assert.True(piece.transform.position.Y > -2f);
    }

    [Fact]
    public void AGlassBrokenOnASpikeWinsAndItsShardsFlyWithIt()
    {
        // the glass is pushed off its ledge onto the spikes below
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3), F.Spike(0, -7.6f, 6)]);
        using var run = fx.Start(1);
        run.Wait(0.5f);
        run.Drop(0.35f);
        run.RunUntilDecided(10);
        Assert.True(run.Won);
        var glass = Glasses(run).Single();
        Assert.Equal(RigidbodyType2D.Kinematic, glass._rigid.bodyType);
        Assert.All(glass.GetComponentsInChildren<Collider2D>().Where(c => c.transform.parent == glass.transform), c => Assert.False(c.enabled));
        Assert.False(glass.glass.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(7, glass.listPiece.Length);
    }

    [Fact]
    public void TheFirstLevelWithACupShowsTheCupHintOnceAndARetryNoLonger()
    {
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 1.5f), F.Glass(0, -3, "cup")]);
        using var run = fx.Start(1);
        run.RunFrames(2);
        Assert.True(Glasses(run).Single().tut!.activeSelf);
        Assert.Equal(1, fx.Store.GetInt("CupTut", 0));
        run.Game.Retry();
        run.RunFrames(30);
        Assert.False(Glasses(run).Single().tut!.activeSelf);
    }

    [Fact]
    public void APieceThroughAPortalPairBreaksAGlassItCouldNotReach()
    {
        // the glass stands under a roof; the portal's exit mouth is beside it, under the roof too
        fx.Write(1, 3, [F.Ground,
            """{"kind": "block", "body": "static", "position": [3, 0], "size": [4.8, 0.4]}""",
            F.Shelf(3.6f, -3, 0.8f), F.Glass(3.7f, -3),
            """{"kind": "portal", "a": {"position": [-3, 2]}, "b": {"position": [3.6, -1]}}"""],
            solution: "[{\"wait\": 0.5, \"dx\": -3}]");
        using var run = fx.Start(1);
        run.Play(run.Map.solution);
        Assert.True(run.Won);
        Assert.Contains("BreakGlass", fx.Sounds);
    }

    [Fact]
    public void TheLastGlassBrokenByAStickIsJudgedAtOnce()
    {
        // a stick set sliding along a slippery shelf at the level's start knocks the glass's foot (E 4.5);
        // unlike a break on the ground, the verdict does not wait a tenth of a second
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 8), F.Glass(1, -3),
            """{"kind": "block", "stick": true, "mass": 1, "friction": 0, "size": [0.6, 0.04], "position": [-1.5, -2.98], "initVelocity": [3, 0]}"""]);
        using var run = fx.Start(1);
        while (run.GlassesStanding > 0 && run.SecondsSimulated < 5) run.RunFrames(1);
        Assert.Equal(0, run.GlassesStanding);
        Assert.Equal(["BreakGlass"], fx.Sounds);
        Assert.True(run.Won, "judged in the frame of the break");
    }
}
