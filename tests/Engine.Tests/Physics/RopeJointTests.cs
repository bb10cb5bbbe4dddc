/*
 * Checks that a RopeJoint2D limits only the largest distance between two bodies, and that it
 * follows its connected body out of the world and back. Both tests hang a weight from a static
 * nail at the origin, so the length of the weight's position is the length of rope in use.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

[Collection("Engine")]
public class RopeJointTests
{
    [Fact]
    public void ARopeJointStopsABodyAtItsLengthButLetsItCloser()
    {
        using var s = new PhysicsScene();
        var nail = s.Box("Nail", Vector2.Zero, new Vector2(0.1f, 0.1f), RigidbodyType2D.Static);
        // The start is about 1.12 from the nail, less than the limit of 2, so the weight first
        // falls freely and then has to be caught.
        var weight = s.Box("Weight", new Vector2(0.5f, -1f), new Vector2(0.3f, 0.3f));
        var rope = nail.AddComponent<RopeJoint2D>();
        rope.connectedBody = weight.GetComponent<Rigidbody2D>();
        rope.maxDistance = 2f;
        s.Frames(120);
        Assert.True(rope.IsActive);
        Assert.Equal(2f, weight.transform.position.XY().Length(), 0.03f);

        // Slack, not a rod: pushed up towards the nail, the weight is free to come closer.
        weight.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 6);
        // Six frames are enough to see the weight rise, and too few for it to fall back to the end
        // of the rope.
        s.Frames(6);
        Assert.True(weight.transform.position.XY().Length() < 1.8f, $"came closer, at {weight.transform.position.XY().Length()}");

        EngineObject.Destroy(rope);
        s.Frames(120);
        Assert.True(weight.transform.position.Y < -5, "without the limit the weight falls");
    }

    [Fact]
    public void ARopeJointTakesHoldAgainWhenItsBodyComesBack()
    {
        using var s = new PhysicsScene();
        var nail = s.Box("Nail", Vector2.Zero, new Vector2(0.1f, 0.1f), RigidbodyType2D.Static);
        var weight = s.Box("Weight", new Vector2(0, -1f), new Vector2(0.3f, 0.3f));
        var rope = nail.AddComponent<RopeJoint2D>();
        rope.connectedBody = weight.GetComponent<Rigidbody2D>();
        rope.maxDistance = 1.5f;
        s.Frames(30);
        weight.SetActive(false);
        s.Frames(5);
        // With its connected body out of play the joint has nothing to hold and must report itself
        // inactive.
        Assert.False(rope.IsActive);
        // The weight returns at distance 1, inside the limit, so ending at 1.5 shows that the rope
        // caught it anew.
        weight.transform.position = new Vector3(0, -1f, 0);
        weight.SetActive(true);
        s.Frames(120);
        Assert.True(rope.IsActive);
        Assert.Equal(1.5f, weight.transform.position.XY().Length(), 0.03f);
    }
}
