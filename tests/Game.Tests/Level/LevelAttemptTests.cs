/*
 * Plays single attempts on a small level and checks when pieces can be dropped, when the attempt
 * is decided and how many stars it earns. Most tests start from `GlassOnALedge`, which writes
 * level 1 with a chosen number of pieces and starts it, then drop pieces at `Hit` or `Miss` and
 * let simulated time pass. Tests of the pointer itself go through `InputState`, pressing, moving
 * and releasing with a frame run in between so that the game sees each step. The waits matter,
 * because a press too soon after a release is ignored.
 */
using System.Numerics;
using F = Tumblo.Game.Tests.Level.LevelFixture;

namespace Tumblo.Game.Tests.Level;

/// <summary>The drop loop and the judging of one attempt, on a glass standing on a ledge: drops at x = 0 hit
/// it, drops at x = -4 fall past it.</summary>
[Collection("Engine")]
public sealed class LevelAttemptTests : IDisposable
{
    /// <summary>
    /// The glass stands at 0.1, so a piece at 0.35 comes down to the right of its middle, while -4
    /// is far clear of the ledge.
    /// </summary>
    const float Hit = 0.35f, Miss = -4f;
    readonly F fx = new();

    public void Dispose() => fx.Dispose();

    // A glass on a narrow ledge: anything landing on it knocks it off onto the ground.
    LevelRun GlassOnALedge(int pieces)
    {
        fx.Write(1, pieces, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3)]);
        return fx.Start(1);
    }

    /// <summary>
    /// In these cases the stars are the unreleased pieces plus one: with 4 pieces, one miss and one
    /// hit leave 2, which gives 3 stars.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 3)] // won after the second release: two never released, 3 stars
    [InlineData(3, 1, 2)] // one left: 2 stars
    [InlineData(2, 1, 1)] // won with the last piece: 1 star
    [InlineData(3, 0, 3)]
    public void StarsCountThePiecesNeverReleased(int pieces, int missesFirst, int stars)
    {
        using var run = GlassOnALedge(pieces);
        // The second after each miss lets the next piece come on offer; a drop made at once would
        // be ignored and the counts would be wrong.
        for (int i = 0; i < missesFirst; i++) { run.Wait(0.5f); run.Drop(Miss); run.Wait(1f); }
        run.Wait(0.5f);
        run.Drop(Hit);
        run.RunUntilDecided(10);
        Assert.True(run.Won);
        Assert.Equal(stars, run.Stars);
        Assert.Equal(pieces - missesFirst - 1, run.PiecesLeft);
    }

    [Fact]
    public void AWinIsResolvedWithoutWaitingForTheRemainingPieces()
    {
        using var run = GlassOnALedge(4);
        run.Wait(0.5f);
        run.Drop(Hit);
        run.RunUntilDecided(10);
        Assert.True(run.Won);
        Assert.True(run.SecondsSimulated < 5, $"decided after {run.SecondsSimulated:0.0} s");
        Assert.False(run.Game.isInGame);
    }

    [Fact]
    public void AllPiecesGoneAndAGlassStandingIsGameOver()
    {
        using var run = GlassOnALedge(2);
        run.Wait(0.5f); run.Drop(Miss);
        run.Wait(1.2f); run.Drop(Miss);
        // Both pieces are released, so dropping is closed at once, although the loss is only
        // decided later.
        Assert.False(run.Game.canDrop);
        run.RunUntilDecided(10);
        Assert.True(run.Lost);
        Assert.False(run.Won);
        Assert.Equal(1, run.GlassesStanding);
    }

    [Fact]
    public void APressAtAnyPointPutsThePieceAtTheMiddleAndADragIsClampedToTheField()
    {
        using var run = GlassOnALedge(3);
        var input = InputState.Of(run.Engine);
        input.PointerDown(new Vector2(40, 500));
        run.RunFrames(1);
        var piece = run.Game.currentBallObj!;
        Assert.Equal(new Vector3(0, 6.5f, 0), piece.transform.position);
        // The piece moves by the drag's distance, not to the pointer's position. Ten units would
        // take it past the edge, so it stops 0.49 short of the half width.
        input.PointerMove(new Vector2(40 + WorldToPixels(run, 10), 500));
        run.RunFrames(1);
        float w = GameController.PlayFieldHalfWidth();
        Assert.Equal(w - 0.49f, piece.transform.position.X, 3);
        // While held the piece is kinematic, so gravity does not move it; the release makes it
        // dynamic and it falls.
        Assert.Equal(RigidbodyType2D.Kinematic, piece.GetComponent<Rigidbody2D>()!.bodyType);
        input.PointerUp(input.pointerPosition);
        run.RunFrames(1);
        Assert.Equal(RigidbodyType2D.Dynamic, piece.GetComponent<Rigidbody2D>()!.bodyType);
    }

    static float WorldToPixels(LevelRun run, float dx) => LevelPlayHooks.Of(run.Engine).WorldToPixelsX(dx);

    [Fact]
    public void APressDuringTheDelayAfterAReleaseIsIgnored()
    {
        using var run = GlassOnALedge(3);
        run.Wait(0.5f);
        run.Drop(Miss);
        // `currentBall` counts the releases so far and is also the index of the next piece, so
        // after one release that is `listBall[1]`.
        var next = run.Game.levelMap!.listBall[1];
        run.Drop(2f); // at once: the next piece is not on offer yet
        Assert.False(next.activeSelf);
        Assert.Equal(1, run.Game.currentBall);
        Assert.Contains("Return", fx.LogLines);
        run.Wait(1f);
        Assert.True(next.activeSelf);
        run.Drop(2f);
        Assert.Equal(2, run.Game.currentBall);
        Assert.Equal(2f, next.transform.position.X, 2);
    }

    [Fact]
    public void APieceHeldWhenTheLastGlassBreaksStaysWhereItIs()
    {
        using var run = GlassOnALedge(3);
        run.Wait(0.5f);
        run.Drop(Hit);
        run.Wait(1f); // the next piece is offered; the first is still falling
        var input = InputState.Of(run.Engine);
        input.PointerDown(LevelPlayHooks.Of(run.Engine).PlayFieldPressPoint());
        run.RunFrames(1);
        input.PointerMove(input.pointerPosition + new Vector2(LevelPlayHooks.Of(run.Engine).WorldToPixelsX(-1.5f), 0));
        run.RunFrames(1);
        var held = run.Game.currentBallObj!;
        run.RunUntilDecided(10);
        Assert.True(run.Won);
        // Letting go after the win must not drop the piece: it keeps its dragged x of -1.5 and its
        // height of 6.5, and stays kinematic.
        input.PointerUp(input.pointerPosition);
        run.Wait(1f);
        Assert.Equal(-1.5f, held.transform.position.X, 3);
        Assert.Equal(6.5f, held.transform.position.Y, 3);
        Assert.Equal(RigidbodyType2D.Kinematic, held.GetComponent<Rigidbody2D>()!.bodyType);
        // One of three pieces was released; the held one still counts as unreleased, so two are
        // left and the stars are 3.
        Assert.Equal(3, run.Stars);
    }

    [Fact]
    public void TheLevelControllersOwnRetryAfterALossGivesAFreshAttempt()
    {
        using var run = GlassOnALedge(2);
        run.Wait(0.5f); run.Drop(Miss);
        run.Wait(1.2f); run.Drop(Miss);
        run.RunUntilDecided(10);
        Assert.True(run.Lost);
        // the game-over panel would take the press; here the level controller restarts on its own
        foreach (var panel in GameObject.FindObjectsOfType<ui.GameOverPanel>()) panel.Deactive();
        run.Game.Retry();
        run.Wait(1f);
        Assert.True(run.Game.canPress);
        run.Drop(Hit);
        for (int i = 0; i < 600 && !run.Won; i++) run.RunFrames(1); // the first attempt's loss stays recorded
        Assert.True(run.Won);
        // One of two pieces is left, which gives 2 stars; this shows that the retry gave back the
        // pieces used in the lost attempt.
        Assert.Equal(2, run.Stars);
    }

    [Fact]
    public void LeftAloneNothingIsWon()
    {
        using var run = GlassOnALedge(3);
        // Time alone must not end an attempt while pieces remain.
        run.Wait(20f);
        Assert.False(run.Won || run.Lost);
        Assert.Equal(1, run.GlassesStanding);
    }

    [Fact]
    public void BackWithinATenthOfASecondOfTheLevelIsIgnored()
    {
        using var run = GlassOnALedge(3);
        var gc = run.Game;
        // Called before any time has passed, so the level must stay open; the same call half a
        // second later closes it.
        gc.OnBack();
        Assert.True(gc.isInGame);
        run.Wait(0.5f);
        gc.OnBack();
        Assert.False(gc.isInGame);
    }

    [Fact]
    public void ATutorialLevelShowsTheFingerAtOnceButOnlyLaterWhenEnteredAsTheNextLevel()
    {
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3)], extra: "\"isTut\": true,");
        fx.Write(2, 3, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3)], extra: "\"isTut\": true,");
        using var run = fx.Start(1);
        run.RunFrames(2);
        Assert.True(run.Game.finger!.activeSelf);
        // Level 2 is entered here the way the game moves on after a level, not by a fresh start,
        // and that is what delays the finger.
        run.Game.ResetGame();
        run.Game.PrePareNextLevel(new LevelData(2));
        // These frames have to end before `timeDelayTut` has passed, or the finger would already
        // be showing.
        run.RunFrames(20);
        Assert.False(run.Game.finger!.activeSelf);
        run.Wait(run.Game.timeDelayTut + 0.5f);
        Assert.True(run.Game.finger!.activeSelf);
    }
}
