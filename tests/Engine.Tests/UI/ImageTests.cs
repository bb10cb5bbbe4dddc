/*
 * Checks the geometry an Image produces for radial and linear fills, nine-slice borders and
 * preserved aspect, along with its native size and texture rectangle. A test creates a centred
 * image with Square, sets its properties, and has MeshOf fill a new mesh directly, without ticking
 * a frame. The mesh is then judged by its area, by the extents of its positions and texture
 * coordinates, or by whether Covers finds a given point in a triangle.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

[Collection("Engine")]
public class ImageTests
{
    /// <summary>
    /// The default side of 200 makes mesh coordinates run from -100 to 100 on both axes.
    /// </summary>
    static Image Square(UiTestScene s, float side = 200)
    {
        var rt = RectTransform.Create("img", s.canvas.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(side, side));
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Each call starts with an empty mesh, so a second reading after a property change holds no
    /// triangles from the first.
    /// </summary>
    static UiMesh MeshOf(Image img)
    {
        var mesh = new UiMesh();
        img.PopulateMesh(mesh, img.rectTransform.rect); // pivot-relative: the square's centre is 0,0
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]  // bottom centre to the corner: one eighth of a square
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.3f, 0.3f)]      // mid-edge: the area is no longer proportional to the angle
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1f, 1f)]
    public void RadialFillCoversTheSweptWedge(float amount, float expectedShare)
    {
        var s = new UiTestScene();
        var img = Square(s);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = amount;
        float share = MeshOf(img).Area() / (200f * 200f);
        // These two amounts replace the expected share given in their rows. 0.3 is 108°, a quarter
        // turn plus 18°, giving 0.25 + 0.0406 = 0.2906; 0.8 is 288° and gives 0.7906 in the same
        // way.
        if (amount is 0.3f or 0.8f)
        {
            // 18° past an edge's centre: a right triangle with legs ½ and ½·tan 18° on top of the whole quarters.
            expectedShare = (amount == 0.3f ? 0.25f : 0.75f) + 0.5f * 0.5f * MathF.Tan(18 * Mathf.Deg2Rad) * 0.5f;
        }
        Assert.Equal(expectedShare, share, 3);
    }

    /// <summary>
    /// A quarter fill covers one quadrant of the square, and the given point is the middle of the
    /// quadrant that must be filled.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.RadialBottom, true, -50f, -50f)]   // clockwise from the bottom: into the lower left first
    [InlineData(FillOrigin.RadialBottom, false, 50f, -50f)]
    [InlineData(FillOrigin.RadialTop, true, 50f, 50f)]
    [InlineData(FillOrigin.RadialRight, true, 50f, -50f)]
    public void RadialFillStartsAtItsOriginAndTurnsTheAskedWay(int origin, bool clockwise, float x, float y)
    {
        var s = new UiTestScene();
        var img = Square(s);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.25f;
        var mesh = MeshOf(img);
        Assert.True(Covers(mesh, new Vector2(x, y)));
        // The opposite quadrant must stay empty, which rules out a mesh that simply covers the
        // whole square.
        Assert.False(Covers(mesh, new Vector2(-x, -y)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -100f, -40f, -100f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 40f, 100f, -100f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, -100f, 100f, -100f, -40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, -100f, 100f, 40f, 100f)]
    public void LinearFillsCutTheRectangleFromTheirOrigin(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        var s = new UiTestScene();
        var img = Square(s);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        // 0.3 of 200 is 60 units, so a fill from the left runs from -100 to -40 and one from the
        // right from 40 to 100.
        img.fillAmount = 0.3f;
        var mesh = MeshOf(img);
        var xs = mesh.positions.Select(p => p.X).ToArray();
        var ys = mesh.positions.Select(p => p.Y).ToArray();
        Assert.Equal(x0, xs.Min(), 3); Assert.Equal(x1, xs.Max(), 3);
        Assert.Equal(y0, ys.Min(), 3); Assert.Equal(y1, ys.Max(), 3);
        // Texture coordinates are cut the same way, so the picture is revealed, not squeezed.
        var u = mesh.uvs.Select(p => p.X).ToArray();
        // A horizontal fill shows 60 / 200 = 0.3 of the texture's width, while a vertical one
        // keeps the full width, a span of 1.
        Assert.Equal((x1 - x0) / 200f, u.Max() - u.Min(), 3);
    }

    [Fact]
    public void SlicedCornersKeepTheirSizeAndShrinkWhenTheRectangleIsSmaller()
    {
        var s = new UiTestScene();
        var sprite = new Sprite(new Texture("card", 64, 64), pixelsPerUnit: 100);
        var img = Square(s, 400);
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        img.border = new Vector4(20, 20, 20, 20);
        var mesh = MeshOf(img);
        // Three columns by three rows make nine cells of two triangles each.
        Assert.Equal(9 * 2, mesh.TriangleCount);
        // Column edges: the rect's sides and 20 units in from each.
        var xs = mesh.positions.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // Distinct compares floats exactly, so neighbouring cells must share identical edge values
        // or more than four would remain.
        Assert.Equal([-200f, -180f, 180f, 200f], xs);
        var us = mesh.uvs.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // The 20-unit border takes 20 of the texture's 64 pixels, so the inner edges fall at 20 /
        // 64 and (64 - 20) / 64.
        Assert.Equal([0f, 20 / 64f, 44 / 64f, 1f], us);

        // The borders need 40 units but only 30 are there, so each shrinks to 15 and they meet at
        // 0, leaving the middle column without width.
        img.rectTransform.sizeDelta = new Vector2(30, 400); // narrower than both borders together
        xs = MeshOf(img).positions.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal([-15f, 0f, 15f], xs);
    }

    [Fact]
    public void NativeSizeAndPreserveAspectFollowTheSprite()
    {
        var s = new UiTestScene();
        var img = Square(s, 400);
        // The sprite uses 100×50 pixels of a 120×60 texture, so a result based on the whole
        // texture would differ in native size and texture coordinates.
        img.sprite = new Sprite(new Texture("icon", 120, 60), pixelsPerUnit: 100, rect: new RectInt(0, 0, 100, 50));
        img.preserveAspect = true;
        // Despite its name, xs holds the Y coordinates here, because the height is what the 2:1
        // aspect limits.
        var xs = MeshOf(img).positions.Select(p => p.Y).ToArray();
        Assert.Equal(-100f, xs.Min(), 3); // 400 wide → 200 tall, centred
        Assert.Equal(100f, xs.Max(), 3);
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), img.rectTransform.sizeDelta);
        // The sprite's pixel rect counts from the texture's top; texture coordinates count v up.
        var uv = img.UvRect();
        // The sprite takes the top 50 of 60 rows, so counted from the bottom it starts at v = 1 -
        // 50 / 60, about 0.167.
        Assert.Equal(new UiRect(0, 1 - 50 / 60f, 100 / 120f, 50 / 60f), uv);
    }

    /// <summary>
    /// Reads the positions as a plain triangle list, three per triangle. A point is inside when the
    /// three cross products do not differ in sign, which works for either winding and counts points
    /// on an edge as covered.
    /// </summary>
    static bool Covers(UiMesh m, Vector2 p)
    {
        for (int i = 0; i + 2 < m.positions.Count; i += 3)
        {
            var a = m.positions[i]; var b = m.positions[i + 1]; var c = m.positions[i + 2];
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Positive when p lies to the left of the line from a to b with Y up: a = (0, 0), b = (1, 0),
    /// p = (0, 1) gives 1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
