using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tumblo.Engine.Platform;

/// <summary>
/// The desktop window (raylib): portrait 540×960 by default, resizable, high-DPI aware, F11 toggles a
/// borderless fullscreen, Escape is left to the game as the back key. One window per process.
/// </summary>
public sealed class GameWindow : IDisposable
{
    static GameWindow? open;
    readonly Stopwatch clock = new();
    readonly SleepInhibitor sleep = new();
    int appliedFps = -1;
    bool pointerWasDown;

    /// <summary>Longest real time one frame may report; after a hitch or a minimised spell the game resumes
    /// instead of racing to catch up.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Whether a desktop is there to open a window on (DISPLAY or WAYLAND_DISPLAY is set).</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool IsOpen => open is not null;
    public static GameWindow? Current => open;

    GameWindow() { }

    /// <summary>Opens the window. Throws when there is no display or a window is already open.</summary>
    public static GameWindow Open(int width = 540, int height = 960, string title = "Tumblo", bool resizable = true)
    {
        if (open is not null) throw new InvalidOperationException("A window is already open.");
        if (!HasDisplay) throw new WindowUnavailableException("There is no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
        // raylib carries on after GLFW fails to reach the display and then crashes, so ask X ourselves first.
        if (!CanReachX11Display(out var why, out var probe)) throw new WindowUnavailableException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HighDpiWindow;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(width, height, title); }
        finally { if (probe != IntPtr.Zero) XCloseDisplay(probe); }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Gpu.ContextOpened();
        open = new GameWindow();
        open.clock.Start();
        return open;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Whether the X display named by DISPLAY answers. Wayland-only sessions, and machines without
    /// libX11, are left to GLFW.</summary>
    static bool CanReachX11Display(out string why, out IntPtr probe)
    {
        why = "";
        probe = IntPtr.Zero;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return true;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                why = $"The display {name} cannot be reached, so no window can open.";
                return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            }
            // kept open until the window is up: the server then still knows us when GLFW connects
            probe = display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return true;
    }

    /// <summary>True once the player closed the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Drawing-surface size in pixels (what ScreenInfo reports and the pointer is measured in).</summary>
    public (int width, int height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Reads raylib's input of this frame into the engine and the screen size into ScreenInfo;
    /// handles F11. Call before <see cref="GameEngine.Tick"/>.</summary>
    public void ReadInput(GameEngine engine)
    {
        var screen = ScreenInfo.Of(engine);
        screen.width = Math.Max(1, Raylib.GetScreenWidth());
        screen.height = Math.Max(1, Raylib.GetScreenHeight());
        WindowFocus.Of(engine).Set(Raylib.IsWindowFocused());
        var input = InputState.Of(engine);
        Vector2 at;
        bool down;
        if (Raylib.GetTouchPointCount() > 0) { at = Raylib.GetTouchPosition(0); down = true; }
        else { at = Raylib.GetMousePosition(); down = Raylib.IsMouseButtonDown(MouseButton.Left); }
        if (down && !pointerWasDown) input.PointerDown(at);
        else if (!down && pointerWasDown) input.PointerUp(at);
        else input.PointerMove(at);
        pointerWasDown = down;
        foreach (var (key, rk) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(key);
            if (Raylib.IsKeyReleased(rk)) input.KeyUp(key);
        }
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (ch >= 32 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(ch));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.KeyTap(Key.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        int fps = engine.Clock.targetFrameRate;
        if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }
        sleep.Want(!screen.sleepAllowed);
    }

    static readonly (Key, KeyboardKey)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Tab, KeyboardKey.Tab),
    ];

    /// <summary>Real seconds since the last call, capped at <see cref="MaxFrameDelta"/>.</summary>
    public float NextDelta()
    {
        float dt = (float)clock.Elapsed.TotalSeconds;
        clock.Restart();
        return Math.Clamp(dt, 0f, MaxFrameDelta);
    }

    /// <summary>
    /// Runs <paramref name="engine"/> in this window until it is closed or <paramref name="quit"/> says so:
    /// each frame input → Tick(real delta) → draw. While minimised the game waits instead of running.
    /// </summary>
    public void Run(GameEngine engine, Func<bool>? quit = null)
    {
        if (engine.IsHeadless) throw new InvalidOperationException("A headless engine cannot run in a window.");
        SceneRenderer.Of(engine);
        ScreenInfo.Of(engine).sleepAllowed = false; // keep the screen on while the game runs
        NextDelta();
        while (!ShouldClose && !(quit?.Invoke() ?? false))
        {
            if (Raylib.IsWindowMinimized())
            {
                Raylib.WaitTime(0.05);
                Raylib.PollInputEvents();
                NextDelta(); // the time away is not game time
                continue;
            }
            ReadInput(engine);
            engine.Tick(NextDelta());
        }
    }

    /// <summary>Opens a window, runs the engine in it until closed, closes it. Returns the exit code.</summary>
    public static int RunWindowed(GameEngine engine, int width = 540, int height = 960, string title = "Tumblo", Func<bool>? quit = null)
    {
        using var w = Open(width, height, title);
        w.Run(engine, quit);
        return 0;
    }

    public void Dispose()
    {
        if (open != this) return;
        sleep.Dispose();
        foreach (var e in engines) e.ReleaseGpu();
        engines.Clear();
        Gpu.ContextClosing();
        Raylib.CloseWindow();
        open = null;
    }

    readonly List<SceneRenderer> engines = new();
    internal void Track(SceneRenderer r) { if (!engines.Contains(r)) engines.Add(r); }
}

/// <summary>
/// Keeps the display awake while wanted, best effort: a `systemd-inhibit` child holding an idle lock.
/// Where the desktop has no such service it logs one line and does nothing.
/// </summary>
internal sealed class SleepInhibitor : IDisposable
{
    Process? child;
    bool failedOnce;

    public void Want(bool inhibit)
    {
        if (inhibit && child is null && !failedOnce) Begin();
        else if (!inhibit && child is not null) End();
        if (child is not null && child.HasExited)
        {
            child.Dispose();
            child = null;
            failedOnce = true;
            Log.Line("Screen sleep cannot be held off on this desktop (systemd-inhibit ended).");
        }
    }

    void Begin()
    {
        var tool = FindOnPath("systemd-inhibit");
        if (tool is null)
        {
            failedOnce = true;
            Log.Line("Screen sleep cannot be held off on this desktop (no systemd-inhibit).");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true,
            };
            foreach (var a in new[] { "--what=idle", "--who=Tumblo", "--why=Playing", "--mode=block", "cat" }) psi.ArgumentList.Add(a);
            // "cat" waits on our standard input, so the lock also ends if this process dies.
            child = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failedOnce = true;
            Log.Line($"Screen sleep cannot be held off on this desktop ({e.Message}).");
        }
    }

    void End()
    {
        try
        {
            if (child is { HasExited: false }) { child.StandardInput.Close(); if (!child.WaitForExit(200)) child.Kill(); }
        }
        catch (InvalidOperationException) { }
        child?.Dispose();
        child = null;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose() => End();
}

/// <summary>No window can be opened here: no display, an unreachable one, or a failed window creation.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
