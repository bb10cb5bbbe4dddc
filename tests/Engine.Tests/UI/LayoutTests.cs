/*
 * Checks how anchors, pivots, offsets, scale and rotation turn into rectangles, and how the canvas
 * scale follows the window size. Tests place RectTransforms under a UiTestScene's canvas and read
 * the results back straight away. Two coordinate systems meet here: canvas units with Y up from
 * the lower left corner, and window pixels with Y down from the top left. The canvas's scaleFactor
 * converts lengths from the first to the second.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

[Collection("Engine")]
public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]      // the default portrait window: exactly the reference
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)] // landscape: height limits, the canvas widens
    [InlineData(600, 2000, 0.5556f, 1080f, 3600f)]     // very tall: width limits, the canvas grows taller
    public void TheReferenceSizeAlwaysFitsInTheWindow(int w, int h, float scale, float cw, float ch)
    {
        var s = new UiTestScene(w, h);
        // The scale is the smaller of w / 1080 and h / 1920. For 1920×1080 that is min(1.78,
        // 0.5625) = 0.5625, and 1920 / 0.5625 gives the canvas width of 3413.33.
        Assert.Equal(scale, s.canvas.scaleFactor, 3);
        Assert.Equal(cw, s.canvas.size.X, 0);
        Assert.Equal(ch, s.canvas.size.Y, 0);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void AnchorsFollowTheWindow(int w, int h)
    {
        var s = new UiTestScene(w, h);
        // Pixels per canvas unit; every length in the expected bounds below is multiplied by it.
        float k = s.canvas.scaleFactor;
        // A top bar stretched across the top, 200 tall, inset 20 at the sides.
        var bar = RectTransform.Create("bar", s.canvas.transform);
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        // On the stretched axis sizeDelta is added to the anchor span, so -40 leaves 20 units free
        // at each side. Vertically both anchors coincide, so 200 is the height itself.
        bar.sizeDelta = new Vector2(-40, 200);
        // A button in the bar's top-right corner, 150 square, 10 in from both edges.
        var corner = RectTransform.Create("corner", bar.transform).Place(new Vector2(1, 1), new Vector2(150, 150), new Vector2(-10, -10));
        // A centred card, 800×600, with a child stretched over its lower half.
        var card = RectTransform.Create("card", s.canvas.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        var lower = RectTransform.Create("lower", card.transform);
        lower.anchorMin = Vector2.Zero;
        lower.anchorMax = new Vector2(1, 0.5f);
        lower.sizeDelta = Vector2.Zero;

        // In the 540×960 window k is 0.5, so the bar starts at x = 10 and is 520 by 100 pixels.
        AssertBounds(bar, 20 * k, 0, w - 40 * k, 200 * k);
        // The bar's inset of 20 and the button's own 10 add up: 540 - 10 - 5 - 75 = 450 pixels
        // from the left in the small window.
        AssertBounds(corner, w - 20 * k - 10 * k - 150 * k, 10 * k, 150 * k, 150 * k);
        AssertBounds(card, w / 2f - 400 * k, h / 2f - 300 * k, 800 * k, 600 * k);
        // Screen Y counts down, so the lower half of the card begins at the window's middle, h /
        // 2.
        AssertBounds(lower, w / 2f - 400 * k, h / 2f, 800 * k, 300 * k);
        Assert.True(Vector2.Distance(new Vector2(w / 2f, h / 2f + 150 * k), lower.ScreenCenter) < 0.01f);
    }

    /// <summary>
    /// Compares the top left corner and size in window pixels, allowing 0.05 pixel for float
    /// rounding.
    /// </summary>
    static void AssertBounds(RectTransform rt, float x, float y, float width, float height)
    {
        var (tl, size) = rt.GetScreenBounds();
        Assert.True(Math.Abs(tl.X - x) < 0.05f && Math.Abs(tl.Y - y) < 0.05f && Math.Abs(size.X - width) < 0.05f && Math.Abs(size.Y - height) < 0.05f,
            $"{rt.name}: got {tl} {size}, expected ({x}, {y}) ({width}, {height})");
    }

    [Fact]
    public void ParentScaleAndRotationCarryToChildrenAboutThePivot()
    {
        var s = new UiTestScene();
        var panel = RectTransform.Create("panel", s.canvas.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // Anchored to the middle of the panel's right edge with its own pivot at its centre, the
        // child's centre is 200 units from the panel's pivot.
        var child = RectTransform.Create("child", panel.transform).Place(new Vector2(1, 0.5f), new Vector2(100, 100), pivotAt: new Vector2(0.5f, 0.5f));
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var centre = s.canvas.size / 2;
        Assert.Equal(centre + new Vector2(100, 0), Center(child)); // 200 right of the pivot, halved
        panel.transform.localRotationDegrees = 90;
        var c = Center(child);
        Assert.Equal(centre.X, c.X, 3);
        // A turn of +90° is counterclockwise, so the offset (100, 0) becomes (0, 100).
        Assert.Equal(centre.Y + 100, c.Y, 3);
        // A pop-in from scale 0 collapses the control onto its pivot.
        panel.transform.localScale = Vector3.Zero;
        Assert.All(child.GetCanvasCorners(), p => Assert.Equal(centre, p));
        // With no area left the control must not report a hit, even 5 pixels from the point it
        // collapsed to.
        Assert.False(child.ContainsScreenPoint(s.Screen(Vector2.Zero) + new Vector2(5, 0)));
    }

    /// <summary>
    /// The midpoint of two opposite corners is the centre however the rectangle is turned or
    /// scaled.
    /// </summary>
    static Vector2 Center(RectTransform rt)
    {
        var k = rt.GetCanvasCorners();
        return (k[0] + k[2]) / 2;
    }

    [Fact]
    public void OffsetsAndTransformPositionMoveTheRectangle()
    {
        var s = new UiTestScene();
        var rt = RectTransform.Create("r", s.canvas.transform).Stretch(10, 20, 30, 40);
        // The insets are left 10, bottom 20, right 30 and top 40, so 1080 - 40 = 1040 and 1920 -
        // 60 = 1860, measured from the central pivot.
        Assert.Equal(new UiRect(-520, -930, 1040, 1860), rt.rect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // Only the right and top edges move: the size grows to 1080 - 10 by 1920 - 20, while
        // offsetMin must keep its value.
        rt.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(1070, 1900), rt.rect.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        // The Transform's local x/y is an extra offset in canvas units (what position clips animate).
        var before = rt.GetCanvasCorners()[0];
        rt.transform.localPosition = new Vector3(5, -7, 0);
        Assert.Equal(before + new Vector2(5, -7), rt.GetCanvasCorners()[0]);
    }
}
