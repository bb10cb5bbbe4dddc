/*
 * Checks that a pipe's particle stream pushes pieces with the right force and direction, and not
 * at all when it is off. Each test builds a pipe from JSON, calls Start to show the level, drops a
 * ball into the stream and reads where the ball is after a fixed time.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class PipeTests : ObjectScene
{
    /// <summary>
    /// Without a power the force is 10, so the default power is 5; a power of 7 gives 14.
    /// </summary>
    [Theory]
    [InlineData("", 10f)]
    [InlineData(",\"power\":7", 14f)]
    public void The_stream_pushes_with_twice_the_power_and_says_it_is_on(string power, float force)
    {
        var pipe = Item($$"""{"kind":"pipe"{{power}}}""").GetComponent<Pipe>()!;
        Start();
        Assert.Equal(force, pipe.Stream!.collisionForce);
        Assert.True(pipe.Stream.isPlaying);
        Assert.Equal("on", pipe.State);
    }

    [Theory]
    [InlineData(-90f, 1.2f)]   // blowing to the right along the floor
    [InlineData(90f, -1.2f)]   // blowing to the left
    public void A_sideways_blower_pushes_a_piece_along(float rotation, float minDx)
    {
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        Item($$"""{"kind":"pipe","position":[0,0.35],"rotation":{{rotation}},"power":5,"range":4}""");
        Start();
        // The sign of minDx picks the side the ball starts on, and multiplying by it turns a push
        // to the left into a positive distance, so one check serves both rows.
        float side = MathF.Sign(minDx);
        var ball = Ball(new Vector2(side * 1.2f, 0.3f));
        Run(2f);
        float moved = ball.position.X - side * 1.2f;
        Assert.True(moved * side > MathF.Abs(minDx), $"moved {moved}");
    }

    [Fact]
    public void An_upward_blower_holds_a_small_piece_up_in_its_stream()
    {
        Item("""{"kind":"pipe","position":[0,0],"power":15,"range":4}""");
        Start();
        var ball = Ball(new Vector2(0, 2f));
        ball.mass = 1f;
        Run(3f);
        // Free fall from 2 would take the ball more than 40 units down in 3 s, so staying in this
        // band needs the stream.
        Assert.InRange(ball.position.Y, 0.8f, 5f);
        Assert.InRange(ball.position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void A_blower_that_is_off_pushes_nothing()
    {
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        var pipe = Item("""{"kind":"pipe","position":[0,0.35],"rotation":-90,"on":false}""").GetComponent<Pipe>()!;
        Start();
        var ball = Ball(new Vector2(1.2f, 0.3f));
        Run(1.5f);
        Assert.Equal("off", pipe.State);
        Assert.Equal(0, pipe.Stream!.particleCount);
        Assert.InRange(ball.position.X, 1.15f, 1.25f);
    }

    [Fact]
    public void The_push_is_the_same_whatever_other_particles_played_before()
    {
        // Each run has a scene of its own, disposed before the next one is built.
        float Run(int otherParticles)
        {
            using var scene = new ObjectScene();
            scene.Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
            scene.Item("""{"kind":"pipe","position":[0,0.35],"rotation":-90,"power":5}""");
            var other = new GameObject("Other").AddComponent<ParticleSystem>();
            other.playOnAwake = false;
            other.Emit(otherParticles);
            scene.Start();
            var ball = scene.Ball(new Vector2(1.2f, 0.3f));
            scene.Run(1.5f);
            return ball.position.X;
        }
        // The comparison is exact: with no tolerance, even a tiny influence of the 37 other
        // particles would fail it.
        Assert.Equal(Run(0), Run(37));
    }
}
