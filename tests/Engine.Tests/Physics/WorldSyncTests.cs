/*
 * Checks when changes to game objects reach the physics world and when results come back to the
 * transforms. The first tests act before any step has run: queries must already see new pieces,
 * and pieces switched off in time must have no effect. The later ones follow a body through sleep
 * and waking, after its parent moves or its velocity is set. Where exact numbers count they run
 * frames of 0.02 s, each of which carries one step.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblo.Engine.Tests.Physics;

/// <summary>Pieces made between steps join the world together at the next step; moves and layers reach the
/// world without a walk over every body; resting bodies are skipped after the step.</summary>
[Collection("Engine")]
public class WorldSyncTests
{
    [Fact]
    public void PiecesMadeThisFrameAreSeenByQueriesBeforeAnyStep()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector2(3, 0), type: RigidbodyType2D.Static);
        var loose = new GameObject("Loose");
        loose.transform.position = new Vector3(-3, 0, 0);
        loose.AddComponent<BoxCollider2D>();
        var ball = s.Ball("Ball", new Vector2(0, 4), 0.5f);

        // No step has run, so the queries below have to bring the waiting pieces into the world
        // themselves.
        Assert.Equal(0, s.World.StepIndex);
        Assert.Equal("Wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider?.gameObject.name);
        Assert.Same(loose, Physics2D.OverlapPoint(new Vector2(-3, 0))?.gameObject);
        Assert.Same(ball, Physics2D.OverlapCircle(new Vector2(0, 4), 0.1f)?.gameObject);
        // Aether's world handed out for tools (particles cast against it) has them too.
        int hits = 0;
        // Returning 1 lets the ray go on at full length, so it reports the fixtures along the line
        // instead of stopping at one. It crosses Loose and Wall; the ball at y = 4 is out of its
        // way.
        s.World.AetherWorld.RayCast((f, p, n, fr) => { hits++; return 1f; }, new AVec(-10, 0), new AVec(10, 0));
        Assert.Equal(2, hits);
    }

    /// <summary>
    /// "none" is the control case: it matches no case in the switch, so the lid stays and must hold
    /// the ball.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "none", "hidden", "destroyed", "collider off", "not simulated", "loose collider hidden" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void APieceSwitchedOffBeforeItsFirstStepNeverTakesPart(string how)
    {
        using var s = new PhysicsScene();
        GameObject lid;
        if (how == "loose collider hidden")
        {
            // This lid has a collider but no Rigidbody2D, so hiding it takes a different route
            // from hiding a lid with a body of its own.
            lid = new GameObject("Lid");
            lid.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.5f);
        }
        else lid = s.Box("Lid", Vector2.Zero, new Vector2(4, 0.5f), RigidbodyType2D.Static);
        var ball = s.Ball("Ball", new Vector2(0, 1.5f), 0.5f);
        switch (how)
        {
            case "hidden" or "loose collider hidden": lid.SetActive(false); break;
            case "destroyed": EngineObject.DestroyImmediate(lid); break;
            case "collider off": lid.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "not simulated": lid.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        s.Frames(60);

        // The lid top is at 0.25 and the ball radius is 0.5, so a held ball rests at 0.75.
        if (how == "none") Assert.Equal(0.75f, ball.transform.position.Y, 0.02f);
        else Assert.True(ball.transform.position.Y < -1, $"the ball fell through ({ball.transform.position.Y})");
        s.NoErrorsLogged();
    }

    [Fact]
    public void MovingAnAncestorTeleportsASleepingBodyAndWakesIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var holder = new GameObject("Holder");
        var box = s.Box("Box", new Vector2(0, 0.5f));
        // The holder stands at the origin, so the box keeps its place when it becomes a child.
        box.transform.SetParent(holder.transform);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // How long a body takes to fall asleep is not fixed, so the loop waits for it, with 600
        // frames as the cap; the assertion below then fails instead of the loop running on.
        for (int i = 0; i < 600 && !rb.IsSleeping(); i++) s.Frames(1);
        Assert.True(rb.IsSleeping());

        // The resting height is measured, because contacts may settle slightly off the ideal 0.5.
        float rest = box.transform.position.Y;

        holder.transform.position = new Vector3(5, 3, 0);
        s.Engine.RunFrames(1, 0.02f);
        Assert.True(rb.IsAwake());
        Assert.Equal(5f, box.transform.position.X, 0.001f);
        // The move lifts the box by 3, and the one step that follows must already have let it drop
        // a little. A height of exactly 3 + rest would mean the body was moved but not woken.
        Assert.InRange(box.transform.position.Y, 3f, 3 + rest - 1e-4f);
        s.Frames(90);
        Assert.Equal(5f, box.transform.position.X, 0.01f);
        Assert.Equal(rest, box.transform.position.Y, 0.01f);
    }

    [Fact]
    public void AMovingBodyPutToSleepStopsDrawingBetweenPosesAndStartsAgainWhenWoken()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity the speed stays at 5, which makes 0.1 for each step of 0.02 s.
        rb.gravityScale = 0;
        rb.velocity = new Vector2(5, 0);
        s.Engine.RunFrames(3, 0.02f);
        // 0 and 1 are the two ends between which a moving body is drawn, so they must differ while
        // it moves.
        Assert.NotEqual(rb.InterpolatedPose(0).position, rb.InterpolatedPose(1).position);

        rb.Sleep();
        s.Engine.RunFrames(1, 0.02f);
        var pose = ball.transform.position;
        // Three steps of 0.1 make 0.3; the step taken asleep adds nothing.
        Assert.Equal(0.3f, pose.X, 4);
        Assert.Equal(pose.XY(), rb.InterpolatedPose(0).position);
        Assert.Equal(pose.XY(), rb.InterpolatedPose(1).position);
        s.Engine.RunFrames(30, 0.02f);
        Assert.Equal(pose, ball.transform.position);
        Assert.Equal(pose.XY(), rb.InterpolatedPose(0).position);

        // Setting a velocity has to wake the body. Drawing must then start from the pose it was
        // held at and end 0.1 higher, with no jump from an older pose.
        rb.velocity = new Vector2(0, 5);
        s.Engine.RunFrames(1, 0.02f);
        Assert.Equal(pose.Y, rb.InterpolatedPose(0).position.Y, 4);
        Assert.Equal(pose.Y + 0.1f, rb.InterpolatedPose(1).position.Y, 4);
        Assert.Equal(ball.transform.position.XY(), rb.InterpolatedPose(1).position);
    }
}
