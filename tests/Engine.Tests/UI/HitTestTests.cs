/*
 * Checks which control a click reaches when UI elements overlap, are hidden, turned or scaled, or
 * sit on different canvases. A test builds a UiTestScene, arranges its controls, then converts
 * canvas offsets from the centre into window points with Screen and sends the pointer there.
 * Clicked buttons add their names to the scene's clicks list, which the assertions read. The
 * overlap cases share one arrangement, built anew for each case, so a case may change it freely.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

[Collection("Engine")]
public class HitTestTests
{
    /// <summary>Two buttons overlapping at the canvas centre: "low" drawn first, "high" (inside a panel) on top.</summary>
    public sealed class Overlap
    {
        public readonly UiTestScene s = new();
        public readonly Button low, high;
        public readonly RectTransform panel;
        public Overlap()
        {
            // On the canvas "low" spans x from -300 to 100 and "high" from -100 to 300, so both
            // cover the 200-unit strip around the centre where the test clicks.
            low = s.Button("low", null, new Vector2(-100, 0), new Vector2(400, 200));
            panel = s.Panel("panel");
            high = s.Button("high", panel.transform, new Vector2(100, 0), new Vector2(400, 200));
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change to the fresh overlap, and the
    /// expected click names joined by commas. An empty string means that no button may be clicked.
    /// </summary>
    public static TheoryData<string, Action<Overlap>, string> Cases => new()
    {
        { "later sibling on top wins", _ => { }, "high" },
        { "hidden control", o => o.high.gameObject.SetActive(false), "low" },
        { "hidden parent hides its children", o => o.panel.gameObject.SetActive(false), "low" },
        { "disabled graphic does not block", o => o.high.GetComponent<Image>()!.enabled = false, "low" },
        { "not a raycast target", o => o.high.GetComponent<Image>()!.raycastTarget = false, "low" },
        { "sibling order changed", o => o.panel.transform.SetAsFirstSibling(), "low" },
        { "label on top bubbles to its button", o =>
            {
                var label = RectTransform.Create("label", o.high.transform).Stretch();
                label.gameObject.AddComponent<Text>().raycastTarget = true;
            }, "high" },
        { "not interactable swallows the press", o => o.high.interactable = false, "" },
        { "a higher canvas wins though made first", o =>
            {
                var top = Canvas.Create("top", sortingOrder: 5);
                // As first sibling this canvas would lose by hierarchy order, so only its sorting
                // order of 5 can put it on top.
                top.transform.SetAsFirstSibling();
                o.s.Button("overlay", top.transform, Vector2.Zero, new Vector2(100, 100));
            }, "overlay" },
        { "a lower canvas loses though made last", o =>
            {
                o.s.canvas.sortingOrder = 3;
                var under = Canvas.Create("under", sortingOrder: -1);
                o.s.Button("underlay", under.transform, Vector2.Zero, new Vector2(100, 100));
            }, "high" },
        { "backdrop blocks what lies below", o =>
            {
                // Created last under the canvas, the backdrop lies over both buttons. No button is
                // among its parents, so the click ends there.
                var dim = RectTransform.Create("backdrop", o.s.canvas.transform).Stretch();
                dim.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
            }, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheTopControlUnderThePointerTakesTheClick(string name, Action<Overlap> arrange, string expected)
    {
        var o = new Overlap();
        arrange(o);
        o.s.Click(o.s.Screen(Vector2.Zero)); // inside both buttons
        // Comparing the joined list also catches a second click or a click that reaches both
        // buttons.
        Assert.True(string.Join(",", o.s.clicks) == expected, $"{name}: got '{string.Join(",", o.s.clicks)}'");
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(190f, 0f, true)]     // near the end of the long side, in the button's own frame
    [InlineData(190f, 45f, true)]
    [InlineData(0f, 60f, false)]     // just past the short side
    [InlineData(210f, 0f, false)]    // just past the long side
    public void TurnedControlsAreHitWhereTheyAreDrawn(float x, float y, bool hit)
    {
        var s = new UiTestScene();
        var b = s.Button("turned", null, Vector2.Zero, new Vector2(400, 100));
        // Turned by 90°, the 400×100 button covers 100×400 on the canvas, so a test against the
        // unturned rectangle would give wrong answers.
        b.transform.localRotationDegrees = 90;
        s.Click(s.Screen(Rotate(new Vector2(x, y))));
        Assert.Equal(hit, s.clicks.Count == 1);
    }

    // Points are given in the button's own frame; turn them into canvas offsets (button turned +90°).
    static Vector2 Rotate(Vector2 p) => new(-p.Y, p.X);

    [Fact]
    public void ScaledControlsShrinkTheirHitArea()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        // At half scale the button reaches 100 units from its centre instead of 200, so 150 must
        // miss and 90 must hit.
        b.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        s.Click(s.Screen(new Vector2(150, 0)));
        Assert.Empty(s.clicks);
        s.Click(s.Screen(new Vector2(90, 0)));
        Assert.Equal(["b"], s.clicks);
    }

    [Fact]
    public void PointerOverUiFollowsTheControlsUnderIt()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        s.Move(s.Screen(Vector2.Zero));
        Assert.True(s.events.IsPointerOverUI);
        // 600 units up is beyond the button's 100 but still on the canvas, so the empty canvas
        // itself must not count as UI.
        s.Move(s.Screen(new Vector2(0, 600)));
        Assert.False(s.events.IsPointerOverUI);
        b.gameObject.SetActive(false);
        // This query takes its own point, so it gives the answer for the centre while the pointer
        // stays at its last place.
        Assert.False(s.events.IsPointerOverGameObject(s.Screen(Vector2.Zero)));
    }
}
