/*
 * Counts the knock sound objVObj when sticks and blocks run into things. Each test builds its
 * bodies, calls Start, takes the sound list from Sounds before the hit, sends the body downwards
 * and counts after a second. A stick must be faster than 1 to be heard on the ground, a block
 * knocks at low speed too, and neither sounds on a piece.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class ContactSoundTests : ObjectScene
{
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(3f, 1)]
    public void A_stick_is_heard_on_the_ground_only_above_speed_1(float speed, int sounds)
    {
        Item("""{"kind":"ground","size":[6,1],"position":[0,-1]}""");
        var stick = Item("""{"kind":"block","stick":true,"size":[1.5,0.2],"position":[0,0.2]}""");
        Start();
        var sfx = Sounds();
        var rb = stick.GetComponent<Rigidbody2D>()!;
        // Without gravity the stick arrives at just the given speed, so 1.0 and 1.01 fall on
        // either side of the limit.
        rb.gravityScale = 0;
        rb.velocity = new Vector2(0, -speed);
        Run(1f);
        Assert.Equal("Stick", stick.tag);
        Assert.Equal(sounds, Count(sfx, "objVObj"));
    }

    [Fact]
    public void A_stick_hitting_a_piece_is_silent()
    {
        var stick = Item("""{"kind":"block","stick":true,"size":[1.5,0.2],"position":[0,0]}""");
        Start();
        var sfx = Sounds();
        var rb = stick.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        // Far above the limit of 1, so the silence is due to the piece and not to a slow hit.
        rb.velocity = new Vector2(0, -4);
        var ball = Ball(new Vector2(0, -1.5f), gravityScale: 0);
        ball.bodyType = RigidbodyType2D.Kinematic;
        Run(1f);
        Assert.Equal(0, Count(sfx, "objVObj"));
    }

    [Theory]
    [InlineData("ground", 1)]
    [InlineData("block", 2)]   // both blocks hear it
    [InlineData("ball", 0)]
    public void A_block_knocks_on_blocks_and_ground_whatever_the_speed(string below, int sounds)
    {
        switch (below)
        {
            case "ground": Item("""{"kind":"ground","size":[6,1],"position":[0,-1]}"""); break;
            case "block": Item("""{"kind":"block","size":[6,1],"position":[0,-1],"body":"static"}"""); break;
        }
        var block = Item("""{"kind":"block","size":[1,1],"position":[0,0.05]}""");
        Start();
        var sfx = Sounds();
        if (below == "ball")
        {
            var ball = Ball(new Vector2(0, -1.05f), radius: 0.5f);
            // Static, so the ball holds its place under the block as the ground does.
            ball.bodyType = RigidbodyType2D.Static;
        }
        block.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -0.2f);
        Run(1f);
        Assert.Equal(sounds, Count(sfx, "objVObj"));
    }
}
