using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

/// <summary>A fresh engine with a window size and one canvas; helpers to make controls and move the pointer.</summary>
public sealed class UiTestScene
{
    public readonly GameEngine engine;
    public readonly Canvas canvas;
    public readonly List<string> clicks = new();

    public UiTestScene(int width = 540, int height = 960)
    {
        engine = new GameEngine();
        var screen = ScreenInfo.Of(engine);
        screen.width = width;
        screen.height = height;
        canvas = Canvas.Create("Canvas");
    }

    public InputState input => InputState.Of(engine);
    public EventSystem events => EventSystem.Of(engine);

    /// <summary>A button with an image, centred at <paramref name="pos"/> (canvas units from the parent's centre).</summary>
    public Button Button(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent ?? canvas.transform);
        rt.Place(new Vector2(0.5f, 0.5f), size, pos, new Vector2(0.5f, 0.5f));
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public RectTransform Panel(string name, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? canvas.transform);
        rt.Stretch();
        return rt;
    }

    /// <summary>Window pixels of a canvas point given from the canvas centre (540×960 window: half scale).</summary>
    public Vector2 Screen(Vector2 fromCentre) => canvas.CanvasToScreen(canvas.size / 2 + fromCentre);

    public void Press(Vector2 screen) { input.PointerDown(screen); engine.Tick(1f / 60f); }
    public void Move(Vector2 screen) { input.PointerMove(screen); engine.Tick(1f / 60f); }
    public void Release(Vector2 screen) { input.PointerUp(screen); engine.Tick(1f / 60f); }
    public void Click(Vector2 screen) { Press(screen); Release(screen); }
}
