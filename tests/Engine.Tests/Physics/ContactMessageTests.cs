/*
 * Checks which collision and trigger messages are sent, to whom, with what data, and that handlers
 * may change the world. Recorder components store the messages an object receives in order, and
 * their OnMessage callback lets a test act in the middle of delivery. The scenes are built with
 * PhysicsScene, run for a set number of frames, and then judged by message counts and resting
 * positions. The end of a contact is covered both by moving away and by removing one side, and the
 * last test reads contacts by polling instead of by message.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

[Collection("Engine")]
public class ContactMessageTests
{
    /// <summary>A glass-like compound body: a body object with a foot and a cup child collider.</summary>
    static (GameObject glass, Collider2D foot, Collider2D cup) Glass(Vector2 pos)
    {
        var glass = new GameObject("Glass");
        glass.transform.position = new Vector3(pos, 0);
        // The body sits on the parent and the colliders on two children, so both shapes belong to
        // one body but to different objects.
        glass.AddComponent<Rigidbody2D>();
        var footGo = new GameObject("Foot", glass.transform);
        footGo.transform.localPosition = new Vector3(0, -0.45f, 0);
        var foot = footGo.AddComponent<BoxCollider2D>();
        foot.size = new Vector2(0.8f, 0.1f);
        var cupGo = new GameObject("Cup", glass.transform);
        cupGo.transform.localPosition = new Vector3(0, 0.1f, 0);
        var cup = cupGo.AddComponent<BoxCollider2D>();
        // The cup spans y from -0.35 to 0.55 and the foot from -0.5 to -0.4, so on flat ground
        // only the foot touches.
        cup.size = new Vector2(0.6f, 0.9f);
        return (glass, foot, cup);
    }

    [Fact]
    public void CompoundBodyTellsBothTheChildColliderAndTheBodyWhichPartTouched()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var (glass, foot, cup) = Glass(new Vector2(0, 1));
        // Separate recorders on the body and on each part tell apart who was informed of the same
        // contact.
        var glassRec = glass.AddComponent<Recorder>();
        var footRec = foot.gameObject.AddComponent<Recorder>();
        var cupRec = cup.gameObject.AddComponent<Recorder>();

        s.Frames(60);

        Assert.Equal(1, footRec.Count("CollisionEnter"));
        Assert.Equal(0, cupRec.Count("CollisionEnter"));
        // Seen from the glass, the "other" members name its own side (the foot and its body),
        // while gameObject and rigidbody describe the ground.
        var atBody = Assert.Single(glassRec.Seen, e => e.kind == "CollisionEnter").collision!;
        Assert.Same(foot, atBody.otherCollider);
        Assert.Same(glass.GetComponent<Rigidbody2D>(), atBody.otherRigidbody);
        Assert.Same(ground, atBody.gameObject);
        // The ground has a collider but no Rigidbody2D, so handlers must expect null here.
        Assert.Null(atBody.rigidbody);
        // The same contact seen from the ground has the sides swapped: collider is now the foot,
        // and rigidbody leads to the glass, not to the foot's object.
        var atGround = Assert.Single(groundRec.Seen, e => e.kind == "CollisionEnter").collision!;
        Assert.Same(foot, atGround.collider);
        Assert.Same(glass, atGround.rigidbody!.gameObject);
        Assert.Same(foot.attachedRigidbody, glass.GetComponent<Rigidbody2D>());
        s.NoErrorsLogged();
    }

    [Fact]
    public void FirstContactIsEnterOnceThenStayEveryStepThenExit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Box", new Vector2(0, 0.6f));
        var rec = box.AddComponent<Recorder>();
        int stepsAtEnter = -1;
        // Notes the step in which the contact began, so the number of stays can be derived instead
        // of fixed.
        rec.OnMessage = (k, _, _) => { if (k == "CollisionEnter") stepsAtEnter = s.World.StepIndex; };

        s.Frames(30);
        Assert.Equal(1, rec.Count("CollisionEnter"));
        Assert.Equal(0, rec.Count("CollisionExit"));
        // One stay for each step after the one that sent the enter: an enter at step 8 with the
        // world now at step 25 means 17 stays.
        Assert.Equal(s.World.StepIndex - stepsAtEnter, rec.Count("CollisionStay"));
        Assert.Equal("CollisionEnter", rec.Kinds.First());

        // Lifts the box clear through its body. Two frames last 0.033 s, so at least one 0.02 s
        // step runs and finds the contact gone.
        box.GetComponent<Rigidbody2D>()!.position = new Vector2(0, 5);
        s.Frames(2);
        Assert.Equal(1, rec.Count("CollisionExit"));
        Assert.Equal("CollisionExit", rec.Kinds.Last());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(6f)]
    public void RelativeVelocityAtFirstContactIsTheImpactSpeed(float height)
    {
        using var s = new PhysicsScene();
        s.Ground();
        const float r = 0.25f;
        // Adding r to the centre puts the lowest point exactly height above the ground, which
        // makes height the true falling distance.
        var ball = s.Ball("Ball", new Vector2(0, height + r), r);
        var rec = ball.AddComponent<Recorder>();

        // 2.5 s is enough for the longest drop (6 units take about 1.1 s) and for the ball to
        // settle.
        s.Frames(150);

        var hit = Assert.Single(rec.Seen, e => e.kind == "CollisionEnter").collision!;
        // The speed after falling h is the root of 2gh. For 2 units that is 6.26, and the range
        // below accepts 6.02 to 6.31: one step of gravity (0.196) under it, with 0.05 to spare on
        // both sides.
        float expected = MathF.Sqrt(2 * 9.81f * height);
        // Contact is found at the start of a step, so the speed is that of up to one step before the surface.
        Assert.InRange(hit.relativeVelocity.Length(), expected - 9.81f * 0.02f - 0.05f, expected + 0.05f);
        Assert.True(hit.relativeVelocity.Y > 0, "the ground moves up relative to a falling ball");
        Assert.Equal(0, hit.relativeVelocity.X, 3);
        var point = Assert.Single(hit.contacts);
        Assert.Equal(0, point.point.Y, 1);
        // The normal points up, from the ground towards the ball that received the message.
        Assert.Equal(1, point.normal.Y, 3);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.Length() < 0.5f, "the ball has stopped by now");
    }

    public static TheoryData<string> WaysToLeave => new() { "hide", "destroy", "collider off", "simulated off", "body type static" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void TriggerExitReachesTheZoneWhenTheOtherSideGoes(string how)
    {
        using var s = new PhysicsScene();
        var zone = s.Zone("Zone", new Vector2(0, 0), new Vector2(4, 4));
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = s.Ball("Ball", new Vector2(0, 0));
        // Without gravity the ball stays in the middle of the zone, so an exit can only be caused
        // by the switch below.
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var ballRec = ball.AddComponent<Recorder>();
        s.Frames(3);
        // Looks at the first kind only: the enter must come before any stay.
        Assert.Equal(["TriggerEnter"], zoneRec.Kinds.Distinct().Take(1));
        Assert.Equal(1, ballRec.Count("TriggerEnter"));
        Assert.True(zoneRec.Count("TriggerStay") > 0);

        switch (how)
        {
            case "hide": ball.SetActive(false); break;
            case "destroy": EngineObject.Destroy(ball); break;
            case "collider off": ball.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case "simulated off": ball.GetComponent<Rigidbody2D>()!.simulated = false; break;
            // A static body does not pair with the zone, which is static too, so changing the type
            // ends the contact although the ball has not moved.
            case "body type static": ball.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static; break;
        }
        // More than one frame, since Destroy waits for the end of its frame and the exit is sent
        // by a later step.
        s.Frames(3);

        Assert.Equal(1, zoneRec.Count("TriggerExit"));
        Assert.Equal("Ball", zoneRec.Seen.Single(e => e.kind == "TriggerExit").other);
        // No stay may follow the exit, or the zone would still count the ball as inside.
        Assert.Equal("TriggerExit", zoneRec.Kinds.Last());
        // A hidden or destroyed object hears nothing; an active one hears its own exit.
        Assert.Equal(how is "hide" or "destroy" ? 0 : 1, ballRec.Count("TriggerExit"));
        s.NoErrorsLogged();
    }

    public static TheoryData<string> HandlerActions => new()
    {
        "destroy self", "destroy other", "hide self", "hide other", "kinematic", "static", "collider off",
        "simulated off", "add hinge", "new body", "teleport",
    };

    /// <summary>Handlers run after Aether's step, so every structural change is allowed in them.</summary>
    [Theory]
    [MemberData(nameof(HandlerActions))]
    public void ChangingTheWorldInsideAHandlerIsSafe(string action)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var ball = s.Ball("Ball", new Vector2(0, 1));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var rec = ball.AddComponent<Recorder>();
        rec.OnMessage = (kind, c, other) =>
        {
            // Acts on enters only; stays arrive with every step and would repeat the action.
            if (kind != "CollisionEnter") return;
            switch (action)
            {
                case "destroy self": EngineObject.Destroy(ball); break;
                case "destroy other": EngineObject.Destroy(other.gameObject); break;
                case "hide self": ball.SetActive(false); break;
                case "hide other": other.gameObject.SetActive(false); break;
                // A kinematic body keeps the velocity it has, so without the reset the ball would
                // carry on down through the ground.
                case "kinematic": rb.isKinematic = true; rb.velocity = Vector2.Zero; break;
                case "static": rb.bodyType = RigidbodyType2D.Static; break;
                case "collider off": ball.GetComponent<CircleCollider2D>()!.enabled = false; break;
                case "simulated off": rb.simulated = false; break;
                case "add hinge": ball.AddComponent<HingeJoint2D>(); break;
                case "new body": s.Box("Spawned", new Vector2(3, 3)); break;
                // Only the first landing teleports. Without the count the ball would be sent up
                // after each landing and the expected total of 2 would not hold.
                case "teleport": if (rec.Count("CollisionEnter") == 1) rb.position = new Vector2(0, 4); break;
            }
        };

        // 1.5 s covers the longest case: about 0.4 s for the first fall, then about 0.9 s for the
        // second one from height 4.
        s.Frames(90);

        s.NoErrorsLogged();
        // The teleported ball falls back and lands a second time.
        Assert.Equal(action == "teleport" ? 2 : 1, rec.Count("CollisionEnter"));
        switch (action)
        {
            case "destroy self": Assert.True(ball.IsDestroyed); break;
            // With its support gone the ball falls for over a second, more than 5 units.
            case "destroy other": Assert.True(ground.IsDestroyed); Assert.True(ball.transform.position.Y < -5); break;
            case "hide other": Assert.True(ball.transform.position.Y < -5); break;
            // Frozen at the height of the contact, about one radius above the ground.
            case "kinematic" or "static": Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); break;
            case "collider off": Assert.True(ball.transform.position.Y < -5); break;
            case "simulated off": Assert.InRange(ball.transform.position.Y, 0.2f, 0.35f); break;
            case "add hinge": Assert.InRange(ball.transform.position.Y, 0.2f, 0.35f); break;
            case "new body": Assert.InRange(GameObject.Find("Spawned")!.transform.position.Y, 0.4f, 0.6f); break;
            // One exit from the jump off the ground; after the second landing the contact is still
            // open.
            case "teleport": Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); Assert.True(rec.Count("CollisionExit") == 1); break;
        }
    }

    [Fact]
    public void GetContactsListsTouchingCollidersAndKeepsThemThroughASwitchOffUntilTheNextStep()
    {
        using var s = new PhysicsScene();
        var zone = s.Zone("Blast", new Vector2(0, 0), new Vector2(6, 2));
        var blast = zone.GetComponent<BoxCollider2D>()!;
        // Crates at x = -2, 0 and 2, within the zone's reach of -3 to 3. The one named Far, at y =
        // 5, lies outside and must not be listed.
        var crates = Enumerable.Range(0, 3).Select(i => s.Box($"Crate{i}", new Vector2(-2 + 2 * i, 0), new Vector2(0.5f, 0.5f))).ToArray();
        foreach (var c in crates) c.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var far = s.Box("Far", new Vector2(0, 5), new Vector2(0.5f, 0.5f));
        far.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        s.Frames(3);

        var buffer = new Collider2D[10];
        Assert.Equal(3, blast.GetContacts(buffer));
        // Names are sorted on both sides, because the order of the contacts is not part of the
        // rule.
        Assert.Equal(crates.Select(c => c.name).Order(), buffer.Take(3).Select(c => c.gameObject.name).Order());
        var small = new Collider2D[2];
        // The result is the number written, limited by the array: 2, although three crates touch.
        Assert.Equal(2, blast.GetContacts(small));

        blast.enabled = false;
        // No step has run since the collider went off, so the list still holds the three crates. A
        // caller can switch a zone off and still handle what it was touching.
        Assert.Equal(3, blast.GetContacts(buffer));
        // Two frames are 0.033 s, enough for the step that clears the list.
        s.Frames(2);
        Assert.Equal(0, blast.GetContacts(buffer));
    }
}
