/*
 * Checks the two side walls that ColliderWithScreenSize builds from the camera's view, how it
 * limits the drop position, and that the walls hold a fast piece. A test sets the camera first and
 * then calls Frame, since the walls take their size from the view.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class FrameTests : ObjectScene
{
    ColliderWithScreenSize Frame()
    {
        var frame = ColliderWithScreenSize.Create();
        Engine.RunFrames(1);
        return frame;
    }

    /// <summary>
    /// Half the view is 9.6 units high in all cases. At 900 by 1920 half the width is 9.6 * 900 /
    /// 1920 = 4.5; at 1200 it would be 6, but the walls stop at 5.4.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5.4f)]
    [InlineData(540, 960, 5.4f)]
    [InlineData(900, 1920, 4.5f)]    // a narrower window: the walls fit the screen
    [InlineData(1200, 1920, 5.4f)]   // a wider one frames the stage: the walls stay at its sides
    [InlineData(1920, 1080, 5.4f)]   // landscape
    public void The_walls_stand_just_outside_the_screen_edges_or_the_stages_and_are_as_tall_as_the_screen(int w, int h, float halfWidth)
    {
        MainCamera(w, h);
        var frame = Frame();
        Assert.Same(frame, ColliderWithScreenSize.Instance);
        Assert.Equal(halfWidth, frame.screenSize.X, 3);
        Assert.Equal(9.6f, frame.screenSize.Y, 3);
        var right = frame.RightWall!;
        var left = frame.LeftWall!;
        Assert.Equal("RightCollider", right.name);
        Assert.Equal("LeftCollider", left.name);
        Assert.Equal(4, right.localScale.X, 3);
        Assert.Equal(19.2f, right.localScale.Y, 3);
        // A wall is 4 wide, so a centre 2 units beyond the edge puts its inner face right on the
        // edge.
        Assert.Equal(halfWidth + 2, right.position.X, 3);
        Assert.Equal(-halfWidth - 2, left.position.X, 3);
        Assert.Equal(0, right.position.Y, 3);
        Assert.Equal("BackGround", LayerMask.LayerToName(right.gameObject.layer));
        Assert.NotNull(right.GetComponent<BoxCollider2D>());
        Assert.Equal(2, frame.transform.childCount);   // no top or bottom wall
    }

    /// <summary>
    /// Half the width is 5.4, which gives a limit of 5.4 - 0.49 = 4.91; 4.9 lies just inside and
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 4.91f)]
    [InlineData(-10f, -4.91f)]
    [InlineData(4.9f, 4.9f)]
    [InlineData(0f, 0f)]
    public void The_drop_is_clamped_to_half_width_minus_0_49(float x, float clamped)
    {
        MainCamera(1080, 1920);
        Assert.Equal(clamped, Frame().ClampDropX(x), 4);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(-25f)]
    public void A_piece_flung_sideways_stays_inside_the_walls(float speed)
    {
        MainCamera();
        Frame();
        // Without gravity the ball keeps its height, and at 25 units a second it reaches a wall in
        // about 0.2 seconds.
        var ball = Ball(new Vector2(0, 0), velocity: new Vector2(speed, 0), gravityScale: 0);
        Run(1f);
        Assert.InRange(ball.transform.position.X, -5.4f, 5.4f);
    }
}
