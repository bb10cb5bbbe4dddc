/*
 * Checks the bookkeeping behind drawing without putting anything on a screen: draw order, material
 * sharing, polygon triangulation and the list of liquid drops. Apart from the triangulation, the
 * tests create an engine first, since the objects made afterwards join it without being handed it.
 * They then change components and read the registries back, expecting changes to show without a
 * frame in between.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Rendering;

[Collection("Engine")]
public class DrawingTests
{
    [Fact]
    public void DrawOrderIsLayerThenOrderThenWhenEnabled()
    {
        var e = new GameEngine();
        var reg = RenderRegistry.Of(e);
        // The order of the names is the order of drawing, back to front, and it outranks
        // sortingOrder: sky at 100 still comes first and ui at -5 last.
        reg.SetSortingLayers("Background", "Default", "UI");
        SpriteRenderer Make(string n, string layer, int order)
        {
            var r = new GameObject(n).AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            return r;
        }
        Make("ui", "UI", -5);
        Make("front", "Default", 3);
        Make("first", "Default", 0);
        Make("sky", "Background", 100);
        Make("second", "Default", 0);
        // An unlisted layer name sorts as Default, so order 1 puts this one between second (0) and
        // front (3).
        Make("unknown layer", "Nope", 1);
        Assert.Equal(["sky", "first", "second", "unknown layer", "front", "ui"], reg.InDrawOrder().Select(r => r.name));
        var first = GameObject.Find("first")!.GetComponent<SpriteRenderer>()!;
        // The order is worked out from current values: first moves from 0 to 5 and so passes front
        // at 3, while the deactivated second drops out.
        first.sortingOrder = 5;
        GameObject.Find("second")!.SetActive(false);
        Assert.Equal(["sky", "unknown layer", "front", "first", "ui"], reg.InDrawOrder().Select(r => r.name));
    }

    [Fact]
    public void SharedMaterialIsSharedAndOwnMaterialIsCopied()
    {
        _ = new GameEngine();
        var shared = new Material("scroll");
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        a.sharedMaterial.mainTextureOffset = new Vector2(0.25f, 0);
        Assert.Equal(new Vector2(0.25f, 0), b.sharedMaterial.mainTextureOffset);
        // Reading material gives b a copy and makes it b's sharedMaterial too. The copy starts
        // with the shared values, hence the offset of 0.25 below, but later changes no longer
        // reach a.
        b.material.color = Color.red; // b's own copy now
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(new Vector2(0.25f, 0), b.material.mainTextureOffset);
        Assert.NotSame(shared, b.sharedMaterial);
    }

    public static TheoryData<Vector2[], float> Polygons => new()
    {
        { [new(0, 0), new(2, 0), new(2, 1), new(0, 1)], 2f },
        { [new(0, 1), new(2, 1), new(2, 0), new(0, 0)], 2f },                         // clockwise
        { [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], 7f }, // a U
        { [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2)], 4f },              // collinear point
    };

    [Theory, MemberData(nameof(Polygons))]
    public void TriangulationCoversThePolygonExactly(Vector2[] pts, float area)
    {
        var tris = Triangulator.Triangulate(pts);
        Assert.Equal(0, tris.Length % 3);
        float sum = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The result holds indices into pts, three to a triangle. A positive area means
            // counter-clockwise, which is required even when the outline was given clockwise.
            float a = Triangulator.SignedArea([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]);
            Assert.True(a > 0, "every triangle is counter-clockwise and not flat");
            sum += a;
        }
        // A gap would make the sum too small and an overlap too large.
        Assert.Equal(area, sum, 4);
    }

    [Fact]
    public void LiquidDropsAreKeptHeadlessWhileEnabled()
    {
        var e = new GameEngine();
        var d = new GameObject("drop").AddComponent<LiquidDrop>();
        new GameObject("drop2").AddComponent<LiquidDrop>();
        Assert.Equal(2, LiquidPass.Of(e).Drops.Count);
        // Deactivating the object takes its drop off the list at once, without a frame being run.
        d.gameObject.SetActive(false);
        Assert.Single(LiquidPass.Of(e).Drops);
        LiquidPass.Of(e).SetMaterialColor(Color.red);
        Assert.Equal(Color.red, LiquidPass.Of(e).color);
        e.RunFrames(3); // no window: nothing draws, nothing fails
    }
}
