using System.Numerics;

namespace Tumblo.Engine.Input;

/// <summary>Keys the game reads. Escape is the device back key.</summary>
public enum Key { Escape, F1, F11, Space, Enter, Left, Right, Up, Down, Backspace, Tab, R, P, N, Shift }

/// <summary>
/// Pointer (mouse or touch) and keys for the current frame, in window pixels with y down. The window fills it
/// from raylib each frame; headless drivers (tests, `tumblo drive`) set it directly. Edge flags are cleared
/// at the end of every frame.
/// </summary>
public sealed class InputState : IFrameSystem
{
    readonly HashSet<Key> held = new(), pressed = new(), released = new();
    readonly System.Text.StringBuilder typed = new();

    /// <summary>Characters typed this frame (the keyboard's text, not its keys), in order.</summary>
    public string typedThisFrame => typed.ToString();
    /// <summary>Adds typed characters (the window from its character queue, drivers directly).</summary>
    public void TypeText(string text) => typed.Append(text);

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 pointerPosition { get; set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }

    public void PointerDown(Vector2 at) { pointerPosition = at; if (!pointerHeld) { pointerHeld = true; pointerPressedThisFrame = true; } }
    public void PointerMove(Vector2 at) => pointerPosition = at;
    public void PointerUp(Vector2 at) { pointerPosition = at; if (pointerHeld) { pointerHeld = false; pointerReleasedThisFrame = true; } }

    public void KeyDown(Key k) { if (held.Add(k)) pressed.Add(k); }
    public void KeyUp(Key k) { if (held.Remove(k)) released.Add(k); }
    /// <summary>Press and release within one frame (a tap of the key).</summary>
    public void KeyTap(Key k) { pressed.Add(k); released.Add(k); }

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    /// <summary>Takes this frame's press of the key away from later readers (a control that acted on it).</summary>
    public void Consume(Key k) => pressed.Remove(k);

    void IFrameSystem.EndFrame(GameEngine engine)
    {
        pointerPressedThisFrame = pointerReleasedThisFrame = false;
        pressed.Clear();
        released.Clear();
        typed.Clear();
    }

    public static InputState Of(GameEngine e) => e.GetOrCreateService(static _ => new InputState());
}

/// <summary>Unity-style static access to the current engine's input.</summary>
public static class Input
{
    static InputState S => InputState.Of(GameEngine.Current);
    public static Vector2 mousePosition => S.pointerPosition;
    public static bool GetMouseButton(int _ = 0) => S.pointerHeld;
    public static bool GetMouseButtonDown(int _ = 0) => S.pointerPressedThisFrame;
    public static bool GetMouseButtonUp(int _ = 0) => S.pointerReleasedThisFrame;
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
}
