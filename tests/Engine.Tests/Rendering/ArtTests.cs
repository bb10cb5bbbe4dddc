/*
 * Checks shape drawing and texture packing by painting into small pictures and reading single
 * pixels back. The Picture tests rely on a pixel being sampled at its centre, half a pixel in from
 * its corner, which is why many coordinates end in .5. The AtlasPacker tests judge the texture and
 * rectangle handed back for each request, and the ArtCache test joins both halves: a deferred
 * drawing has to turn up at its sprite's place in an atlas texture. Each test builds its own
 * objects, so the tests share no state and can run in any order.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Rendering;

public class ArtTests
{
    /// <summary>
    /// Compares channel by channel, alpha included, and a difference equal to the tolerance still
    /// passes. The default of 0.02 is about five steps of an 8-bit channel (0.02 × 255 ≈ 5.1),
    /// which leaves room for rounding but not for a wrong blend.
    /// </summary>
    static void Near(Color expected, Color actual, float tol = 0.02f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tol && MathF.Abs(expected.g - actual.g) <= tol
                    && MathF.Abs(expected.b - actual.b) <= tol && MathF.Abs(expected.a - actual.a) <= tol,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(32, 32, 1f)]     // centre
    [InlineData(32 + 15, 32, 1f)] // well inside the edge
    [InlineData(32 + 22, 32, 0f)] // outside
    [InlineData(0, 0, 0f)]       // corner
    public void FilledCircleCoversInsideAndNothingOutside(int x, int y, float alpha)
    {
        // The edge is 20 px from the centre. Pixel 47 has its centre at 47.5, 15.5 px away and
        // fully covered; pixel 54 has it at 54.5, 22.5 px away and beyond any softened edge.
        var p = new Picture(64, 64).Fill(Shape.Circle(32, 32, 20), Color.red);
        Assert.Equal(alpha, p.GetPixel(x, y).a, 3);
    }

    [Fact]
    public void CircleEdgeIsAntiAliased()
    {
        // The pixel whose centre (52.5, 32.5) lies on the edge is half covered.
        var p = new Picture(64, 64).Fill(Shape.Circle(32.5f, 32.5f, 20f), Color.red);
        Assert.Equal(0.5f, p.GetPixel(52, 32).a, 2);
        // Alpha is set to 1 before comparing so that only the colour is judged: partial coverage
        // has to lower alpha and leave red undarkened.
        Near(Color.red, p.GetPixel(52, 32) with { a = 1 });
    }

    [Fact]
    public void VerticalGradientHitsItsEndColours()
    {
        var top = Color.Hex("#FFE0C2"); var bottom = Color.Hex("#2040A0");
        // The gradient runs between the centres of the first and last rows, 0.5 and 100.5, so rows
        // 0 and 100 get the pure end colours. Row 50 has its centre at 50.5, exactly halfway.
        var p = new Picture(4, 101).Fill(Shape.Rect(0, 0, 4, 101), Paint.Vertical(top, bottom, 0.5f, 100.5f));
        Near(top, p.GetPixel(2, 0));
        Near(bottom, p.GetPixel(2, 100));
        Near(Color.Lerp(top, bottom, 0.5f), p.GetPixel(2, 50));
    }

    [Fact]
    public void RadialGradientRunsFromCentreToRadius()
    {
        // Pixel 20 has its centre on the gradient's centre (20.5), and pixel 40 has it at 40.5,
        // exactly one radius of 20 px away, so the two reads hit both ends of the gradient.
        var p = new Picture(41, 41).Fill(Shape.Rect(0, 0, 41, 41), Paint.Radial(20.5f, 20.5f, 20, Color.white, Color.black));
        Near(Color.white, p.GetPixel(20, 20));
        Near(Color.black, p.GetPixel(40, 20), 0.03f);
    }

    [Fact]
    public void TranslucentFillCompositesOverWhatIsThere()
    {
        var p = new Picture(8, 8).Fill(Shape.Rect(0, 0, 8, 8), Color.red).Fill(Shape.Rect(0, 0, 8, 8), Color.white.WithAlpha(0.5f));
        // Half of white over opaque red gives 0.5 × 1 + 0.5 × 0 = 0.5 in green and blue, while red
        // and alpha stay at 1.
        Near(new Color(1, 0.5f, 0.5f, 1), p.GetPixel(4, 4));
        // Over nothing, a 35 % white stays 35 % white (glass).
        var glass = new Picture(8, 8).Fill(Shape.Rect(0, 0, 8, 8), Color.white.WithAlpha(0.35f));
        Near(Color.white.WithAlpha(0.35f), glass.GetPixel(4, 4));
    }

    [Fact]
    public void OutlinedShapeHasTheOutlineColourAtTheEdgeAndTheFillInside()
    {
        var p = new Picture(100, 100).FillOutlined(Shape.RoundRect(10, 10, 80, 80, 20), Color.yellow, Color.black, 6);
        // Row 12 has its centre 2.5 px below the shape's top edge at y = 10, within the 6 px
        // outline; (50, 50) is far from any edge.
        Near(Color.black, p.GetPixel(50, 12));
        Near(Color.yellow, p.GetPixel(50, 50));
        // The corner's arc has its centre at (30, 30) and a radius of 20. This pixel's centre,
        // (11.5, 11.5), is about 26 px from there, so neither fill nor outline reaches it.
        Assert.Equal(0, p.GetPixel(11, 11).a, 2); // the rounded corner is cut away
    }

    [Fact]
    public void PatternsOnlyPaintInsideTheirClip()
    {
        var body = Shape.Rect(10, 10, 20, 20);
        // The third argument limits the stripes to the body, which spans 10 to 30 on both axes; x
        // = 5 lies outside it.
        var p = new Picture(40, 40).Fill(Shape.Stripes(0, 8, 4), Color.blue, body);
        Assert.Equal(0, p.GetPixel(5, 20).a, 3);
        float inside = 0;
        // Averages alpha over the body's full width on one row. The 20 pixels need not hold a
        // whole number of bands, so the accepted range is wide around one half.
        for (int x = 10; x < 30; x++) inside += p.GetPixel(x, 20).a;
        Assert.InRange(inside / 20, 0.35f, 0.65f); // half bands, half gaps
    }

    [Fact]
    public void TransparentPixelsTakeTheirNeighboursColourSoFilteringLeavesNoDarkFringe()
    {
        // Bilinear filtering mixes the colours of neighbouring texels even where alpha is 0. If
        // the empty half were exported as black, the red edge would darken when drawn scaled or
        // between pixels.
        var rgba = new Picture(8, 8).Fill(Shape.Rect(0, 0, 4, 8), Color.red).ToRgba8();
        int i = (3 * 8 + 5) * 4; // x = 5: transparent, next to the red half
        Assert.Equal(0, rgba[i + 3]);
        // Red is the first byte of the pixel's four, and it must be full although the alpha byte
        // at i + 3 is 0.
        Assert.Equal(255, rgba[i]);
    }

    [Fact]
    public void AtlasPacksWithoutOverlapAndOpensPagesWhenFull()
    {
        var atlas = new AtlasPacker(pageSize: 64, padding: 1);
        var rects = new List<(Texture t, RectInt r)>();
        for (int i = 0; i < 12; i++) rects.Add(atlas.Add($"p{i}", 20, 20, new byte[20 * 20 * 4]));
        // Two slots of 22 px fit along a 64 px side (44 used, 66 would be too many), so a page
        // takes 2 × 2 = 4 and twelve pictures need 12 / 4 = 3 pages.
        Assert.Equal(3, atlas.Pages.Count); // 22 px a slot with padding: four fit in a 64² page
        foreach (var (t, r) in rects)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= t.width && r.y + r.height <= t.height);
            foreach (var (t2, r2) in rects)
                if (t == t2 && r != r2)
                    Assert.False(r.x < r2.x + r2.width && r2.x < r.x + r.width && r.y < r2.y + r2.height && r2.y < r.y + r.height,
                        $"{r} overlaps {r2}");
        }
        // At 100 px wide the picture can't fit a 64 px page. It gets a texture of its own, placed
        // at the origin without padding, and that texture is not counted among the pages.
        var (big, bigRect) = atlas.Add("huge", 100, 10, new byte[100 * 10 * 4]);
        Assert.Equal(new RectInt(0, 0, 100, 10), bigRect);
        Assert.DoesNotContain(big, atlas.Pages);
    }

    public static TheoryData<string, int, (int w, int h)[]> Packings => new()
    {
        // the GPU keeps a copy of every page: short pictures asked for after a tall one go beside it
        { "small pictures beside a tall one", 1, [(40, 62), (20, 20), (20, 20)] },
        { "short, tall and square pictures in turn", 2, [(30, 10), (10, 50), (30, 30), (12, 12), (20, 20), (12, 12)] },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void AtlasPutsPicturesInTheGapsOthersLeaveWithoutOverlap(string name, int pages, (int w, int h)[] sizes)
    {
        var atlas = new AtlasPacker(pageSize: 64, padding: 1);
        // ToArray makes the reservations here, once and in the listed order. The page count below
        // depends on both.
        var placed = sizes.Select((s, i) => atlas.Reserve($"p{i}", s.w, s.h)).ToArray();
        Assert.True(pages == atlas.Pages.Count, $"{name}: {atlas.Pages.Count} pages");
        for (int i = 0; i < placed.Length; i++)
        {
            var (t, r) = placed[i];
            // The size must come back unturned and without the padding, and the padding also holds
            // at the page's border: positions start at 1 and end by 64 - 1 = 63.
            Assert.True(r.width == sizes[i].w && r.height == sizes[i].h && r.x >= 1 && r.y >= 1 && r.x + r.width <= 63 && r.y + r.height <= 63, $"{name}: {r}");
            // Comparing with earlier pictures only is enough, because the test for distance is
            // symmetric.
            for (int j = 0; j < i; j++)
            {
                var (t2, r2) = placed[j];
                // padding of one pixel around each: two apart at least
                bool apart = t != t2 || r.x + r.width + 2 <= r2.x || r2.x + r2.width + 2 <= r.x || r.y + r.height + 2 <= r2.y || r2.y + r2.height + 2 <= r.y;
                Assert.True(apart, $"{name}: {r} too close to {r2}");
            }
        }
    }

    [Fact]
    public void PicturesOfDifferentSheetsNeverShareAPage()
    {
        var atlas = new AtlasPacker(pageSize: 64, padding: 1);
        var main = atlas.Reserve("a", 10, 10);
        var menu = atlas.Reserve("b", 10, 10, "menus");
        var main2 = atlas.Reserve("c", 10, 10);
        // Four 10 px pictures would fit one page easily, so a second page can come only from the
        // sheet name. The interleaved order shows that a sheet's page is found again after another
        // sheet was used.
        var menu2 = atlas.Reserve("d", 10, 10, "menus");
        Assert.NotSame(main.texture, menu.texture);
        Assert.Same(main.texture, main2.texture);
        Assert.Same(menu.texture, menu2.texture);
        Assert.Equal(2, atlas.Pages.Count);
        Assert.StartsWith("menus", menu.texture.name);
    }

    [Fact]
    public void PicturesAreDrawnOnceOnFirstReadAndCopiedIntoTheAtlas()
    {
        var cache = new ArtCache();
        int draws = 0;
        var a = cache.Sprite("dot", 10, 10, p => { draws++; p.Fill(Shape.Circle(5, 5, 4), Color.green); }, pixelsPerUnit: 10);
        // The name is already known, so the first sprite comes back and this second drawing must
        // be ignored; were it run, it would raise the count checked below.
        var b = cache.Sprite("dot", 10, 10, _ => draws++);
        Assert.Same(a, b);
        Assert.Equal(0, draws); // asking only keeps the place
        // 10 px at 10 pixels per unit make a sprite 1 unit wide and high.
        Assert.Equal(new Vector2(1, 1), a.size);
        int cx = a.rect.x + 5, cy = a.rect.y + 5;
        // Reading Pixels is what sets off the drawing, so the check for 0 draws has to come before
        // it. Offset 1 is green and offset 3 alpha, and the sampled pixel lies near the circle's
        // centre, clear of its soft edge.
        Assert.Equal(255, a.texture.Pixels[(cy * a.texture.width + cx) * 4 + 1]);
        Assert.Equal(255, a.texture.Pixels[(cy * a.texture.width + cx) * 4 + 3]);
        Assert.Equal(1, draws);
        Assert.Equal(1, cache.PictureCount);
    }
}
