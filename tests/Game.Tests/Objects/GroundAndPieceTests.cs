/*
 * Checks grounds, spikes, coloured pieces, the moving node and the guide line of a held piece.
 * Most objects come from level items and take on their final tag, colour or mesh when they wake,
 * so a test calls Start, or runs a frame for objects it made by hand, before it reads them.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class GroundAndPieceTests : ObjectScene
{
    /// <summary>
    /// Two things keep a piece from being ground, either one being enough: the colour brown, as
    /// with the brown box, or the round shape, as with the yellow circle.
    /// </summary>
    [Theory]
    [InlineData("yellow", "box", "Ground")]
    [InlineData("blue", "triangle", "Ground")]
    [InlineData("yellow", "circle", "Block")]
    [InlineData("brown", "box", "Block")]
    public void Coloured_pieces_but_brown_and_round_ones_count_as_ground(string color, string shape, string tag)
    {
        var go = Item($$"""{"kind":"colorPiece","color":"{{color}}","shape":"{{shape}}"}""");
        Assert.Equal("Block", go.tag);   // the template keeps its own tag; the copy is retagged when it wakes
        Start();
        Assert.Equal(tag, go.tag);
        var ctl = go.GetComponent<ColorObjectController>()!;
        Assert.Equal(ctl.listColor[(int)ctl.color], go.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void Each_colour_carries_its_own_pattern_picture()
    {
        // The list comes from the enum itself, so a colour added there is tested without a change
        // here and fails until it has a picture of its own. The pieces stand 2 units apart.
        var sprites = Enum.GetNames<ObjectColor>()
            .Select((c, i) => Item($$"""{"kind":"colorPiece","color":"{{c}}","position":[{{i * 2}},0]}""").GetComponent<SpriteRenderer>()!.sprite!.name)
            .ToArray();
        Assert.Equal(sprites.Length, sprites.Distinct().Count());
    }

    [Fact]
    public void A_ground_without_a_sprite_draws_its_collider_outline_as_a_mesh()
    {
        var go = Item("""{"kind":"ground","points":[[-3,-1],[3,-1],[3,0.5],[0,0],[-3,0.5]]}""");
        Start();
        var mesh = go.GetComponent<PolygonRenderer>();
        Assert.NotNull(mesh);
        Assert.Equal(go.GetComponent<Ground>()!.GetPolygon(), mesh.points);
        Assert.Equal(5, mesh.points.Length);
        // Triangles holds three indices per triangle, and a simple outline of 5 points splits into
        // 5 - 2 = 3 triangles.
        Assert.Equal(3, mesh.Triangles.Length / 3);
        Assert.NotNull(mesh.texture);
        Assert.Equal("Ground", go.tag);
        // One grass cap along the V of the top, none on the sides or the bottom.
        var cap = Assert.Single(go.GetComponentsInChildren<LineRenderer>(), l => l.name == "Cap");
        Assert.Equal(3, cap.positionCount);
        Assert.Equal(0f, cap.GetPosition(1).X);   // through the bottom of the V
    }

    [Fact]
    public void A_box_ground_outline_is_its_box()
    {
        var go = Item("""{"kind":"ground","size":[4,1],"look":"Wood"}""");
        Start();
        var pts = go.GetComponent<Ground>()!.GetPolygon();
        // The comparison goes point by point, so the order counts too: anticlockwise from the
        // lower left corner.
        Assert.Equal([new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(-2, 0.5f)], pts);
        Assert.Empty(go.GetComponentsInChildren<LineRenderer>());   // only the grass look has a cap
    }

    [Fact]
    public void A_ground_with_a_sprite_is_tinted_and_never_builds_a_mesh()
    {
        var go = new GameObject("Ground") { tag = Tags.Ground };
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        // The renderer has no picture assigned; its presence alone makes the ground tint it
        // instead of building a mesh. The colour is set after Ground is added and must have
        // reached the renderer after one frame.
        var sr = go.AddComponent<SpriteRenderer>();
        var ground = go.AddComponent<Ground>();
        ground.material.color = Color.Hex("#336699");
        Engine.RunFrames(1);
        Assert.Equal(Color.Hex("#336699"), sr.color);
        Assert.Null(go.GetComponent<PolygonRenderer>());
    }

    [Fact]
    public void A_spike_is_tagged_and_solid()
    {
        var go = Item("""{"kind":"spike","size":[2,0.5],"position":[0,-1]}""");
        Start();
        Assert.Equal(Tags.Spike, go.tag);
        Assert.NotNull(go.GetComponent<Spike>());
        var ball = Ball(new Vector2(0, 0));
        Run(1f);
        // In one second of free fall the ball would drop almost 5 units, so staying above -1 means
        // that something solid stopped it.
        Assert.True(ball.transform.position.Y > -1f, "the ball lands on the spikes");
    }

    [Fact]
    public void The_node_path_follows_two_curves_through_the_markers_and_overshoots_the_second()
    {
        var go = Item("""{"kind":"node","start":[-3,0,3],"end":[3,0,-3],"time":4}""");
        Start();
        var node = go.GetComponentInChildren<Node>()!;
        var p = node.position;
        Assert.Equal(100, p.Length);
        // The height r is not part of the item, so it is read back from the path: each curve has
        // 50 points, and a curve at its end, t = 1, lies on its third control point.
        float r = p[49].Y;   // the first curve ends on its third point (start3.x, r)
        Assert.InRange(r, -2f, 2f);
        AssertNear(new Vector3(3, r, 1), p[49]);
        // The second curve runs on to t = 2, beyond its third point. A quadratic curve gives P0 -
        // 4 * P1 + 4 * P2 there, so x is 3 - 0 - 12 = -9, well past the marker at -3.
        AssertNear(Node.Bezier(new(3, -r, 1), new(0, r, 1), new(-3, -r, 1), 2f), p[99]);
        Assert.All(p, v => Assert.Equal(1f, v.Z, 4));
        // Slightly longer than the path's time of 4, so the node has arrived at the last point
        // before Reset takes it back to zero.
        Run(4.2f);
        AssertNear(p[99], node.transform.localPosition);
        node.Reset();
        Assert.Equal(Vector3.Zero, node.transform.localPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(-30f)]
    [InlineData(90f)]
    public void A_held_piece_s_guide_line_runs_straight_down_the_screen_whatever_its_turn(float degrees)
    {
        var holder = new GameObject("Balls").transform;
        var piece = PieceFactory.Build(holder, new PieceSpec(PieceShape.Square, PieceSize.Small, degrees), 0);
        piece.SetActive(true);
        Engine.RunFrames(1);
        var ball = piece.GetComponent<BallController>()!;
        ball.Active();
        // the line's points in the piece's frame, turned into the screen's
        float a = degrees * MathF.PI / 180f;
        // The usual rotation by the angle a. At 90 degrees the local point (-1, 0) becomes (0,
        // -1), so a line that runs down the screen has to run to the left in the piece's own
        // frame.
        Vector2 World(Vector3 p) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
        var top = World(ball.line.GetPosition(0));
        var bottom = World(ball.line.GetPosition(1));
        Assert.InRange(bottom.X - top.X, -0.02f, 0.02f);
        Assert.InRange(top.Y - bottom.Y, 3.8f, 3.9f);
        Assert.InRange(top.Y, 0.3f, 0.5f);
        Assert.True(ball.line.gameObject.activeSelf);
    }

    static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }
}
