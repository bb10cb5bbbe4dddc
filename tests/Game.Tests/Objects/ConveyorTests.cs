/*
 * Checks that a conveyor's moving parts and its push agree with the belt speed, that a looping
 * scroller stays within its range, and that a piece is carried along. Belt builds the conveyor
 * from JSON, while Spin and Scroll read a wheel's angle and a run's texture offset. The first test
 * compares two readings six frames apart, so motion before the first one does not matter.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class ConveyorTests : ObjectScene
{
    Conveyor Belt(float speed, float length = 4) =>
        Item($$"""{"kind":"conveyor","position":[0,0],"length":{{length}},"radius":0.3,"speed":{{speed}}}""").GetComponent<Conveyor>()!;

    static float Spin(GameObject? part) => part!.GetComponentInChildren<Spinner>()!.transform.localRotationDegrees;
    static float Scroll(GameObject? run) => run!.GetComponent<SpriteRenderer>()!.sharedMaterial.mainTextureOffset.X;

    [Theory]
    [InlineData(5f, "running")]
    [InlineData(-5f, "running")]
    [InlineData(0f, "stopped")]
    public void Belts_wheels_and_chevrons_run_with_the_belt_speed_and_all_stand_still_at_zero(float speed, string state)
    {
        var c = Belt(speed);
        Start();
        Engine.RunFrames(2);
        var wheel = Spin(c.circleL);
        var stud = Spin(c.point);
        var top = Scroll(c.conveyTop);
        var bottom = Scroll(c.conveyBot);
        Engine.RunFrames(6);

        // Clockwise for a positive speed: speed × 100 degrees a second; the runs move 5 / 1000 × speed a frame.
        float turned = -speed * 100f * 6 / 60f;
        // At speed 5 this is -5 × 100 × 6 / 60 = -50 degrees.
        Assert.Equal(turned, Spin(c.circleL) - wheel, 0.01f);
        // Measured against the left wheel's first reading, so the right wheel must also stand at
        // the same angle.
        Assert.Equal(turned, Spin(c.circleR) - wheel, 0.01f);
        Assert.Equal(turned, Spin(c.point) - stud, 0.01f);
        // At speed 5 the top run moves by -0.15 and the bottom by +0.15. Wrap is needed because an
        // offset that passes a whole width jumps: a raw change of 0.85 becomes -0.15.
        Assert.Equal(-speed * 0.005f * 6, Wrap(Scroll(c.conveyTop) - top), 0.0005f);
        Assert.Equal(speed * 0.005f * 6, Wrap(Scroll(c.conveyBot) - bottom), 0.0005f);
        // The push has the same sign on all four parts, although the two runs scroll in opposite
        // directions.
        foreach (var part in new[] { c.circleL, c.circleR, c.conveyTop, c.conveyBot })
            Assert.Equal(speed, part!.GetComponent<SurfaceEffector2D>()!.speed);
        Assert.Equal(state, c.State);
    }

    [Fact]
    public void A_looping_scroller_breathes_between_nine_and_eleven_tenths_a_hundredth_a_frame()
    {
        var go = new GameObject("Shine");
        var sr = go.AddComponent<SpriteRenderer>();
        var scroll = go.AddComponent<ScrollTexture>();
        scroll.isLoop = true;
        var seen = new List<float>();
        // From 0.9 to 1.1 and back is 0.4, or 40 frames at 0.01 each, so 60 frames reach both
        // ends.
        for (int i = 0; i < 60; i++)
        {
            Engine.RunFrames(1);
            seen.Add(sr.sharedMaterial.mainTextureOffset.X);
        }
        Assert.InRange(seen.Min(), 0.885f, 0.905f);
        Assert.InRange(seen.Max(), 1.095f, 1.115f);
        // Absolute steps, since the direction turns at each end; the scroller must not pause or
        // jump there.
        Assert.All(seen.Zip(seen.Skip(1), (a, b) => MathF.Abs(b - a)), d => Assert.Equal(0.01f, d, 4));
    }

    /// <summary>A change of offset, whole texture widths dropped (the runs wrap their offset).</summary>
    static float Wrap(float d) => d - MathF.Round(d);

    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_piece_on_the_belt_is_carried_along_the_top_at_the_belt_speed(float speed)
    {
        // At speed 3 the piece can travel at most about 3.6 units in 1.2 s, which stays within the
        // belt's half length of 4.
        Belt(speed, length: 8);
        Start();
        var go = new GameObject("Ball") { tag = Tags.Ball };
        go.transform.position = new Vector3(0, 0.7f, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.6f);
        box.sharedMaterial = PieceFactory.Material;
        var piece = go.AddComponent<Rigidbody2D>();
        Engine.RunSeconds(1.2f);
        Assert.Equal(speed, piece.velocity.X, 0.15f);
        // The piece first drops and gathers speed, so about 0.6 s of full travel is expected: at
        // speed 3, 1.8 units give or take 1.1.
        Assert.Equal(speed * 0.6f, piece.transform.position.X, MathF.Abs(speed) * 0.35f + 0.05f);
        Assert.Equal(0.6f, piece.transform.position.Y, 0.05f); // on the belt's top (0.3) by half its side
    }
}
