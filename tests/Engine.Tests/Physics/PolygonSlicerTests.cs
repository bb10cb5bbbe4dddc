using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

public class PolygonSlicerTests
{
    static readonly Vector2[] Box = [new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f), new(-1, 0.5f)];
    // A U: two arms standing on a base, open at the top.
    static readonly Vector2[] U = [new(-1, 0), new(1, 0), new(1, 2), new(0.5f, 2), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-0.5f, 2), new(-1, 2)];

    static float Area(Vector2[] p) => MathF.Abs(PolygonSlicer.SignedArea(p));

    public static TheoryData<string, float, float, float, float, int> Cuts() => new()
    {
        // outline, segment, expected pieces
        { "box", 0, -2, 0, 2, 2 },
        { "box", -2, -2, 2, 2, 2 },            // diagonal, through two opposite edges
        { "box", -3, 0.49f, 3, 0.49f, 2 },     // a thin strip off the top
        { "U", -2, 1.5f, 2, 1.5f, 3 },         // across both arms: base and two arm tops
        { "U", -2, 0.25f, 2, 0.25f, 2 },       // through the base only
        { "U", 0, 3, 0, -1, 2 },               // down the gap: the base splits, the arms stay whole
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_through_makes_pieces_whose_areas_add_up_to_the_outline(string shape, float x1, float y1, float x2, float y2, int expected)
    {
        var outline = shape == "box" ? Box : U;
        var pieces = PolygonSlicer.Slice(outline, new(x1, y1), new(x2, y2));
        Assert.Equal(expected, pieces.Count);
        Assert.Equal(Area(outline), pieces.Sum(p => p.Area), 3);
        foreach (var p in pieces)
        {
            // The winding is kept and each piece has at least one edge on the cut.
            Assert.Equal(MathF.Sign(PolygonSlicer.SignedArea(outline)), MathF.Sign(PolygonSlicer.SignedArea(p.points)));
            Assert.Contains(true, p.cutEdges);
        }
    }

    [Fact]
    public void A_segment_that_does_not_run_right_through_cuts_nothing()
    {
        Assert.Empty(PolygonSlicer.Slice(Box, new(-3, 3), new(3, 3)));          // above it
        Assert.Empty(PolygonSlicer.Slice(Box, new(-2, 0), new(0.5f, 0)));        // stops inside
        Assert.Empty(PolygonSlicer.Slice(Box, new(0, 0), new(0.2f, 0)));         // starts and ends inside
        Assert.Empty(PolygonSlicer.Slice(Box, new(-3, 0.5f), new(3, 0.5f)));     // along the top edge
        Assert.Empty(PolygonSlicer.Slice(Box, new(0, -1.5f), new(2, 0.5f)));     // touches the corner (1, -0.5) only
        Assert.Empty(PolygonSlicer.Slice(Box, new(1, 1), new(1, 1)));            // no length
    }

    [Fact]
    public void A_cut_through_a_corner_and_an_edge_makes_a_triangle_and_the_rest()
    {
        var pieces = PolygonSlicer.Slice(Box, new(-2, -1.5f), new(2, 2.5f)); // from the corner (-1, -0.5) to the top edge
        Assert.Equal(2, pieces.Count);
        Assert.Contains(pieces, p => p.points.Length == 3);
        Assert.Equal(2f, pieces.Sum(p => p.Area), 3);
    }
}
