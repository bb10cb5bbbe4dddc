using System.Numerics;

namespace Tumblo.Engine.UI;

/// <summary>A control as drivers see it.</summary>
public sealed record UiControlInfo(string name, string path, Button button, Vector2 screenCenter, bool reachable);

/// <summary>A visible text as drivers see it.</summary>
public sealed record UiTextInfo(string name, string path, string raw, string plain, Text text);

/// <summary>
/// Turns the pointer into UI events at the start of every frame: the top-most raycast target under the
/// pointer (highest canvas first, then what draws last) takes pointer down — the nearest object at or above
/// it with an <see cref="IPointerDownHandler"/> — then pointer up goes to the pressed object, and a click
/// follows when the pointer is released over that same object. Objects with a non-interactable
/// <see cref="Button"/> receive nothing (the press is swallowed, not passed below).
/// Also the headless drivers' view of the UI: visible buttons, visible texts, taps.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    readonly GameEngine engine;
    GameObject? pressed, pressedClickTarget;
    Vector2 pressPosition;

    EventSystem(GameEngine engine) { this.engine = engine; }

    public static EventSystem Of(GameEngine engine) => engine.GetOrCreateService(static e => new EventSystem(e));

    /// <summary>Whether the pointer, where it was at the start of this frame, is over a raycast target. Found on
    /// the first ask in a frame: a hit test walks every canvas, too much to pay each frame for an answer rarely wanted.</summary>
    public bool IsPointerOverUI
    {
        get
        {
            if (overUiFrame != engine.Clock.frameCount)
            {
                overUiFrame = engine.Clock.frameCount;
                overUi = UiSystem.Of(engine).Raycast(framePointer) is not null;
            }
            return overUi;
        }
    }

    Vector2 framePointer;
    int overUiFrame = -1;
    bool overUi;

    /// <summary>The object holding the current press, if any.</summary>
    public GameObject? currentPressed => pressed;

    void IFrameSystem.BeginFrame(GameEngine e)
    {
        var input = InputState.Of(e);
        var pos = input.pointerPosition;
        if (input.pointerPressedThisFrame) Press(pos, false);
        if (input.pointerReleasedThisFrame) Release(pos, false);
        framePointer = pos;
        overUiFrame = -1;
        Keyboard(input);
    }

    // ----- the keyboard: a focus moved with Tab and the arrows, Enter or Space clicks it, shortcut keys -----

    Button? focus;

    /// <summary>The button the keyboard is on, while it shows.</summary>
    public Button? focused => focus is { IsDestroyed: false, isActiveAndEnabled: true, interactable: true } ? focus : null;

    /// <summary>Whether the arrows move the focus; off while the game uses them (steering a piece).</summary>
    public bool arrowsMoveFocus { get; set; } = true;

    /// <summary>The focus ring's colour and its edge.</summary>
    public Color focusColor { get; set; } = Color.white;
    public Color focusEdge { get; set; } = Color.Hex("#3A2F4A");

    static readonly Key[] ShortcutKeys = [Key.Enter, Key.R, Key.P, Key.N];

    void Keyboard(InputState input)
    {
        if (InputField.AnyFocused(engine)) return; // a text field has the keyboard
        var current = focused;
        if (current is not null && !Reaches(current, current.rectTransform.ScreenCenter)) current = null; // a panel came over it
        focus = current;
        bool tab = input.GetKeyDown(Key.Tab);
        var step = Vector2.Zero;
        if (arrowsMoveFocus)
        {
            if (input.GetKeyDown(Key.Left)) step.X -= 1;
            if (input.GetKeyDown(Key.Right)) step.X += 1;
            if (input.GetKeyDown(Key.Up)) step.Y -= 1;
            if (input.GetKeyDown(Key.Down)) step.Y += 1;
        }
        if (tab || step != Vector2.Zero)
        {
            var reachable = VisibleButtons().Where(b => b.reachable).ToList();
            if (reachable.Count > 0)
                focus = tab ? NextInReadingOrder(reachable, focus, input.GetKey(Key.Shift) ? -1 : 1) : Nearest(reachable, focus, step);
            input.Consume(Key.Tab);
            foreach (var k in (Key[])[Key.Left, Key.Right, Key.Up, Key.Down]) if (arrowsMoveFocus) input.Consume(k);
        }
        if (focus is not null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            Tap(focus); // a press and release on it, as a pointer would: some controls act on the press
            return;
        }
        foreach (var key in ShortcutKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            var target = ShortcutTarget(key);
            if (target is null) continue;
            input.Consume(key);
            Tap(target);
            return; // one control acts per frame: the screen it opens waits for the next press
        }
    }

    // Its own method: a lambda capturing the key in the loop above would be allocated every frame, pressed or not.
    Button? ShortcutTarget(Key key) => VisibleButtons().FirstOrDefault(b => b.reachable && b.button.shortcuts.Contains(key))?.button;

    /// <summary>Tab order: top to bottom, then left to right, wrapping.</summary>
    static Button NextInReadingOrder(List<UiControlInfo> buttons, Button? from, int direction)
    {
        var order = buttons.OrderBy(b => MathF.Round(b.screenCenter.Y / 24f)).ThenBy(b => b.screenCenter.X).Select(b => b.button).ToList();
        int at = from is null ? -1 : order.IndexOf(from);
        if (at < 0) return direction > 0 ? order[0] : order[^1];
        return order[((at + direction) % order.Count + order.Count) % order.Count];
    }

    /// <summary>The closest button in the arrow's direction, favouring those in line with the focus; the first
    /// in reading order when nothing has the focus yet; the focus itself when nothing lies that way.</summary>
    static Button Nearest(List<UiControlInfo> buttons, Button? from, Vector2 step)
    {
        var start = buttons.FirstOrDefault(b => b.button == from);
        if (start is null) return NextInReadingOrder(buttons, null, 1);
        Button best = start.button;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b.button == start.button) continue;
            var d = b.screenCenter - start.screenCenter;
            float along = Vector2.Dot(d, step);
            if (along <= 1f) continue;
            float across = MathF.Abs(step.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b.button; }
        }
        return best;
    }

    /// <summary>Whether a raycast target is under a window-pixel point right now.</summary>
    public bool IsPointerOverGameObject(Vector2 screen) => UiSystem.Of(engine).Raycast(screen) is not null;

    // ----- the event path -----

    void Press(Vector2 pos, bool simulated)
    {
        var hit = UiSystem.Of(engine).Raycast(pos)?.gameObject;
        var data = new PointerEventData { position = pos, pressPosition = pos, pointerCurrentRaycast = hit, simulated = simulated };
        var down = HandlerFor<IPointerDownHandler>(hit);
        var click = HandlerFor<IPointerClickHandler>(hit);
        pressed = down ?? click;
        pressedClickTarget = click;
        pressPosition = pos;
        data.pointerPress = pressed;
        if (down is not null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data));
    }

    void Release(Vector2 pos, bool simulated)
    {
        var target = pressed;
        pressed = null;
        if (target is null || target.IsDestroyed) return;
        var hit = UiSystem.Of(engine).Raycast(pos)?.gameObject;
        var data = new PointerEventData { position = pos, pressPosition = pressPosition, pointerCurrentRaycast = hit, pointerPress = target, simulated = simulated };
        if (target.activeInHierarchy) Execute<IPointerUpHandler>(target, h => h.OnPointerUp(data));
        var clickNow = HandlerFor<IPointerClickHandler>(hit);
        if (clickNow is not null && clickNow == target && target == pressedClickTarget && target.activeInHierarchy)
            Execute<IPointerClickHandler>(target, h => h.OnPointerClick(data));
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of type T.</summary>
    static GameObject? HandlerFor<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is not Behaviour b || b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    static void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.GetComponent<Button>() is { interactable: false }) return;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Line($"UI handler on '{go.name}' failed: {e}"); }
        }
    }

    // ----- drivers -----

    /// <summary>Presses and releases at a window-pixel point through the same path as real input, now.</summary>
    public void TapAt(Vector2 screen)
    {
        Press(screen, true);
        Release(screen, true);
    }

    /// <summary>Taps the centre of a button. Returns whether the press reached it (nothing covered it).</summary>
    public bool Tap(Button button)
    {
        var center = button.rectTransform.ScreenCenter;
        bool reaches = Reaches(button, center);
        TapAt(center);
        return reaches;
    }

    /// <summary>Taps the first visible, interactable button with this name (or path). False when there is none.</summary>
    public bool Tap(string nameOrPath)
    {
        var info = VisibleButtons().FirstOrDefault(b => b.name == nameOrPath || b.path == nameOrPath);
        return info is not null && Tap(info.button);
    }

    bool Reaches(Button b, Vector2 screen)
    {
        var hit = UiSystem.Of(engine).Raycast(screen);
        return hit is not null && hit.transform.IsChildOf(b.transform);
    }

    /// <summary>Visible, interactable buttons in drawing order; <see cref="UiControlInfo.reachable"/> tells whether a
    /// tap at the centre would reach it (no backdrop or other control on top).</summary>
    public List<UiControlInfo> VisibleButtons()
    {
        var list = new List<UiControlInfo>();
        var seen = new HashSet<Button>();
        foreach (var el in UiSystem.Of(engine).Collect())
        {
            // A button shows through its graphics; collect it at its first visible graphic at or below it.
            for (var t = el.graphic.transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.TryGetComponent<Button>(out var b)) continue;
                if (b.isActiveAndEnabled && b.interactable && seen.Add(b))
                {
                    var center = b.rectTransform.ScreenCenter;
                    list.Add(new UiControlInfo(b.name, PathOf(b.transform), b, center, Reaches(b, center)));
                }
                break;
            }
        }
        return list;
    }

    /// <summary>Every visible text in drawing order, raw (with markup) and plain.</summary>
    public List<UiTextInfo> VisibleTexts()
    {
        var list = new List<UiTextInfo>();
        foreach (var el in UiSystem.Of(engine).Collect())
            if (el.graphic is Text t) list.Add(new UiTextInfo(t.name, PathOf(t.transform), t.text ?? "", t.plainText, t));
        return list;
    }

    static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x is not null; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
