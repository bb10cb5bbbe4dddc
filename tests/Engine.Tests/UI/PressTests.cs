/*
 * Checks how a press, move and release become handler calls, button clicks and visual feedback,
 * and what UI automation can see and tap. Most tests send pointer actions through UiTestScene,
 * then read either its clicks list or the log of a Recorder attached to an object. The driver test
 * instead asks the scene's events object for visible buttons and texts, and taps through it.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// below sets the static log listener.
/// </summary>
[Collection("Engine")]
public class PressTests
{
    /// <summary>
    /// Logs the pointer events that reach its object in order of arrival, so tests can check both
    /// which calls came and their sequence.
    /// </summary>
    sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
    }

    /// <summary>
    /// 700 units above the centre: outside the controls under test, yet still on the canvas.
    /// </summary>
    static readonly Vector2 Away = new(0, 700);

    [Theory]
    [InlineData("released over it", true, true, "down,up,click")]
    [InlineData("dragged off and released elsewhere", true, false, "down,up")]
    [InlineData("pressed elsewhere, released over it", false, true, "")]
    public void ClickOnlyWhenPressedAndReleasedOverTheSameControl(string name, bool pressOver, bool releaseOver, string expected)
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        var rec = b.gameObject.AddComponent<Recorder>();
        s.Press(s.Screen(pressOver ? Vector2.Zero : Away));
        // The pointer passes over the button in each case. When the press began elsewhere, neither
        // this nor the release may produce an event, not even "up".
        s.Move(s.Screen(Vector2.Zero));
        s.Release(s.Screen(releaseOver ? Vector2.Zero : Away));
        Assert.True(string.Join(",", rec.log) == expected, $"{name}: {string.Join(",", rec.log)}");
        Assert.Equal(pressOver && releaseOver ? ["b"] : [], s.clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrameIsATap()
    {
        var s = new UiTestScene();
        s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        var p = s.Screen(Vector2.Zero);
        // Both calls come before the single tick, so the press has to be remembered: the pointer's
        // state at the tick alone would only show it released.
        s.input.PointerDown(p);
        s.input.PointerUp(p);
        s.engine.Tick(1f / 60f);
        Assert.Equal(["b"], s.clicks);
    }

    [Fact]
    public void EventsBubbleFromAChildGraphicToTheNearestHandler()
    {
        var s = new UiTestScene();
        var area = s.Panel("touchArea");
        // The recorder sits on the panel while the icon on top has only an Image, so events must
        // climb from the icon to its parent.
        var rec = area.gameObject.AddComponent<Recorder>();
        var icon = RectTransform.Create("icon", area.transform);
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        icon.gameObject.AddComponent<Image>();
        s.Click(s.Screen(Vector2.Zero));
        Assert.Equal(["down", "up", "click"], rec.log);
    }

    [Fact]
    public void ANotInteractableButtonSilencesEveryHandlerOnItsObject()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        var rec = b.gameObject.AddComponent<Recorder>();
        b.interactable = false;
        s.Click(s.Screen(Vector2.Zero));
        // The recorder would accept these events itself; the disabled button on the same object
        // keeps them from it.
        Assert.Empty(rec.log);
        Assert.Empty(s.clicks);
        b.interactable = true;
        s.Click(s.Screen(Vector2.Zero));
        // The log holds one sequence only, so nothing from the earlier click was kept and
        // delivered late.
        Assert.Equal(["down", "up", "click"], rec.log);
    }

    [Fact]
    public void ButtonTintsAndSquashesItsGraphicWhileHeld()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        b.pressedScale = 0.92f;
        var img = b.GetComponent<Image>()!;
        s.Press(s.Screen(Vector2.Zero));
        Assert.Equal(b.colors.pressedColor, img.tint);
        var (_, held) = b.rectTransform.GetScreenBounds();
        // 400 canvas units are 200 pixels at this window's scale of 0.5, so the held width is 200
        // × 0.92 = 184.
        Assert.Equal(200 * 0.92f, held.X, 2);
        s.Release(s.Screen(Vector2.Zero));
        Assert.Equal(b.colors.normalColor, img.tint);
        b.interactable = false;
        // No tick comes between setting interactable and this check, so the setter must update the
        // tint at once.
        Assert.Equal(b.colors.disabledColor, img.tint);
        Assert.Equal(Color.white, img.color); // the graphic's own colour is left for animations
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, Vector2.Zero, new Vector2(400, 200));
        // The scene's Button helper adds a listener of its own; removing it leaves only the three
        // below.
        b.onClick.RemoveAllListeners();
        var ran = new List<int>();
        b.onClick.AddListener(() => ran.Add(1));
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran.Add(3));
        var lines = new List<string>();
        // The listener is static, so the finally block must clear it even when the click throws,
        // or later tests would keep writing to this list.
        Tumblo.Engine.Diagnostics.Log.Listener = lines.Add;
        try { s.Click(s.Screen(Vector2.Zero)); }
        finally { Tumblo.Engine.Diagnostics.Log.Listener = null; }
        // The entry 3 shows that the exception from the second listener did not stop the loop over
        // the rest.
        Assert.Equal([1, 3], ran);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void ACopiedButtonStartsWithoutListenersAndTintsItsOwnImage()
    {
        var s = new UiTestScene();
        var b = s.Button("b", null, new Vector2(0, 300), new Vector2(400, 200));
        var copy = EngineObject.Instantiate(b.gameObject, s.canvas.transform).GetComponent<Button>()!;
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -300);
        // The reference must point to the copy's own image; otherwise pressing the copy would tint
        // the original.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
        // The listener added in code stays with the original, so whoever copies a button has to
        // attach its handlers again.
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.Equal(1, b.onClick.listenerCount);
        s.Press(s.Screen(new Vector2(0, -300)));
        Assert.Equal(copy.colors.pressedColor, copy.GetComponent<Image>()!.tint);
        Assert.Equal(Color.white, b.GetComponent<Image>()!.tint);
    }
}

/// <summary>
/// Covers the calls that let automation find buttons and texts by name and tap them as a user
/// could.
/// </summary>
[Collection("Engine")]
public class DriverTests
{
    [Fact]
    public void DriversSeeVisibleInteractableButtonsAndVisibleTexts()
    {
        var s = new UiTestScene();
        var play = s.Button("Play", null, new Vector2(0, 300), new Vector2(400, 200));
        var label = RectTransform.Create("Label", play.transform).Stretch().gameObject.AddComponent<Text>();
        label.text = "<color=#F05F0C>PLAY</color>";
        s.Button("Locked", null, new Vector2(0, 0), new Vector2(400, 200)).interactable = false;
        var hiddenPanel = s.Panel("Hidden");
        s.Button("Secret", hiddenPanel.transform, Vector2.Zero, new Vector2(100, 100));
        hiddenPanel.gameObject.SetActive(false);
        var covered = s.Button("Covered", null, new Vector2(0, -300), new Vector2(400, 200));
        var cover = RectTransform.Create("Cover", s.canvas.transform);
        // At 500×300 on the same centre, the cover hides the whole 400×200 button beneath it.
        cover.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 300), new Vector2(0, -300));
        cover.gameObject.AddComponent<Image>();

        var buttons = s.events.VisibleButtons();
        // "Locked" is left out because it is not interactable and "Secret" because its parent is
        // inactive. "Covered" is still listed, but marked as not reachable.
        Assert.Equal(["Play", "Covered"], buttons.Select(b => b.name));
        Assert.Equal([true, false], buttons.Select(b => b.reachable));
        Assert.Equal("Canvas/Play", buttons[0].path);
        var texts = s.events.VisibleTexts();
        Assert.Equal("<color=#F05F0C>PLAY</color>", Assert.Single(texts).raw);
        Assert.Equal("PLAY", texts[0].plain);

        Assert.True(s.events.Tap("Play"));
        // Tap returns false when the button cannot be reached, whether it is given as an object or
        // by name, and the clicks list confirms that nothing was pressed.
        Assert.False(s.events.Tap(covered));
        Assert.False(s.events.Tap("Secret"));
        Assert.Equal(["Play"], s.clicks);
    }
}
