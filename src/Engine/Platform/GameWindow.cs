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
    readonly HashSet<KeyboardKey> tapped = new();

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
        // raylib carries on after GLFW fails to reach the display and then crashes inside its GL set-up, so the
        // display must answer when GLFW asks. An X server refuses connections for a moment when many arrive at once
        // (test runs open windows side by side): windows of this machine's games open one at a time, and only once
        // the display has just answered.
        bool keepTurn = Environment.GetEnvironmentVariable(OneWindowVariable) == "1";
        WindowOpenGate? gate = WindowOpenGate.Enter(TimeSpan.FromSeconds(keepTurn ? 120 : 10));
        try
        {
            string why = "";
            bool reachable = false;
            System.Net.Sockets.Socket? probe = null;
            for (int attempt = 0; attempt < 30 && !(reachable = CanReachX11Display(out why, out probe)); attempt++) Thread.Sleep(100);
            if (!reachable) throw new WindowUnavailableException(why);
            // raylib's log level is one for the process: the sound card's opening (on another thread while the game
            // boots) must not hide GLFW's failure message, which is our cue to stop before raylib's GL set-up
            lock (RaylibLog.Gate)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                RaylibLog.Install();
                var flags = ConfigFlags.HighDpiWindow;
                if (resizable) flags |= ConfigFlags.ResizableWindow;
                Raylib.SetConfigFlags(flags);
                // the probe stays connected until GLFW is: a virtual display that loses its last client resets itself
                // and refuses the next one for a moment
                try { Raylib.InitWindow(width, height, title); }
                finally { probe?.Dispose(); }
            }
            if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened.");
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            Gpu.ContextOpened();
            open = new GameWindow();
            if (keepTurn) { open.turn = gate; gate = null; } // test runs: one window of ours on the display at a time
        }
        finally { gate?.Dispose(); }
        open.clock.Start();
        return open;
    }

    /// <summary>
    /// Whether the X display named by DISPLAY lets us in: a socket to it and the X connection handshake (with the
    /// cookie from XAUTHORITY), answered "success". Done by hand rather than through Xlib: opening the display
    /// through Xlib in this process made GLFW's own open fail now and then. Wayland sessions and displays we
    /// cannot parse are left to GLFW.
    /// </summary>
    static bool CanReachX11Display(out string why, out System.Net.Sockets.Socket? probe)
    {
        why = "";
        probe = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return true;
        var m = System.Text.RegularExpressions.Regex.Match(name, @"^(?<host>[^:/]*):(?<n>\d+)(\.\d+)?$");
        if (!m.Success) return true;
        // a number past int's range names no display there can be
        if (int.TryParse(m.Groups["n"].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
            probe = X11Handshake.Open(m.Groups["host"].Value, number);
        if (probe is not null) return true;
        why = $"The display {name} cannot be reached or refuses us, so no window can open.";
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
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
        // raylib also queues the presses since the last frame: a key pressed and let go between two frames (a quick
        // tap on a busy machine) is only there
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        foreach (var (key, rk) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(key);
            else if (tapped.Contains(rk) && !Raylib.IsKeyDown(rk)) input.KeyTap(key);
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
        (Key.R, KeyboardKey.R), (Key.P, KeyboardKey.P), (Key.N, KeyboardKey.N), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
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
                WindowFocus.Of(engine).Set(false); // a minimised game stands still as an unfocused one does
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
        turn?.Dispose();
        turn = null;
    }

    /// <summary>Set to 1 (the test command does) to keep this machine's windows strictly one at a time: a window
    /// holds its turn until it closes, as an X server under load refuses connections now and then.</summary>
    public const string OneWindowVariable = "TUMBLO_ONE_WINDOW";
    WindowOpenGate? turn;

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
        catch (IOException) { } // the helper went away first: its pipe is already closed
        try { child?.Dispose(); } catch (IOException) { }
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

/// <summary>
/// raylib's log lines, through us: warnings and errors to standard error. A display that refuses GLFW at the last
/// moment (an X server under load does, now and then) makes raylib go on into its GL set-up without a context
/// and crash; that message is the last safe moment, so the game says what happened and exits 1 there.
/// </summary>
static class RaylibLog
{
    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    delegate void Callback(int level, IntPtr text, IntPtr args);

    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern void SetTraceLogCallback(IntPtr callback);

    static Callback? kept; // alive as long as raylib may call it

    /// <summary>Held while raylib's process-wide log level is changed for a while (opening the window, the sound card).</summary>
    internal static readonly object Gate = new();

    public static void Install()
    {
        if (kept is not null) return;
        kept = OnLog;
        SetTraceLogCallback(System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(kept));
    }

    static void OnLog(int level, IntPtr text, IntPtr args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try { message = Logging.GetLogMessage(text, args); }
        catch (Exception) { message = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(text) ?? ""; }
        try { Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message); } catch (Exception) { }
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal) || message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal))
        {
            try { Console.Error.WriteLine("The display refused the game's window, so no window can open. Try again in a moment."); } catch (Exception) { }
            Environment.Exit(1);
        }
    }
}

/// <summary>The X11 connection set-up, by hand: connect, offer the display's cookie, read whether the server says yes.</summary>
static class X11Handshake
{
    /// <summary>The connection, once the server said yes (the caller closes it); null when it did not.</summary>
    public static System.Net.Sockets.Socket? Open(string host, int display)
    {
        System.Net.Sockets.Socket? socket = null;
        try
        {
            socket = Connect(host, display);
            if (socket is null) return null;
            var (authName, authData) = Cookie(display);
            var request = new List<byte> { (byte)'l', 0, 11, 0, 0, 0 };
            request.AddRange(BitConverter.GetBytes((ushort)authName.Length));
            request.AddRange(BitConverter.GetBytes((ushort)authData.Length));
            request.AddRange(new byte[2]);
            Padded(request, authName);
            Padded(request, authData);
            socket.ReceiveTimeout = socket.SendTimeout = 3000;
            socket.Send(request.ToArray());
            var answer = new byte[1];
            if (socket.Receive(answer) == 1 && answer[0] == 1) return socket; // 0 failed, 2 authenticate: no window for us
            socket.Dispose();
            return null;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or ArgumentException or ObjectDisposedException or UnauthorizedAccessException)
        {
            socket?.Dispose();
            return null;
        }
    }

    static System.Net.Sockets.Socket? Connect(string host, int display)
    {
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{display}";
            foreach (var at in new[] { "\0" + path, path })
            {
                var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                try { s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(at)); return s; }
                catch (System.Net.Sockets.SocketException) { s.Dispose(); }
            }
            return null;
        }
        var tcp = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        try { tcp.Connect(host, 6000 + display); return tcp; }
        catch (System.Net.Sockets.SocketException) { tcp.Dispose(); return null; }
    }

    /// <summary>The MIT-MAGIC-COOKIE-1 for this display from the Xauthority file, or none.</summary>
    static (byte[] name, byte[] data) Cookie(int display)
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file)) file = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        if (!File.Exists(file)) return ([], []);
        var bytes = File.ReadAllBytes(file);
        int at = 0;
        byte[] Field()
        {
            int length = bytes[at] << 8 | bytes[at + 1];
            var field = bytes.AsSpan(at + 2, length).ToArray();
            at += 2 + length;
            return field;
        }
        var want = System.Text.Encoding.ASCII.GetBytes(display.ToString(System.Globalization.CultureInfo.InvariantCulture));
        while (at + 2 <= bytes.Length)
        {
            at += 2; // family
            Field(); // address
            var number = Field();
            var name = Field();
            var data = Field();
            if ((number.Length == 0 || number.AsSpan().SequenceEqual(want)) && System.Text.Encoding.ASCII.GetString(name) == "MIT-MAGIC-COOKIE-1")
                return (name, data);
        }
        return ([], []);
    }

    static void Padded(List<byte> into, byte[] field)
    {
        into.AddRange(field);
        into.AddRange(new byte[(4 - field.Length % 4) % 4]);
    }
}

/// <summary>
/// A machine-wide turn for opening a window: an exclusive lock on a file in the temp folder, held while one
/// process connects to the display and creates its window. Waits at most a few seconds; without the file
/// (an unwritable temp folder) the window opens without waiting.
/// </summary>
sealed class WindowOpenGate : IDisposable
{
    readonly FileStream? file;
    WindowOpenGate(FileStream? file) => this.file = file;

    public static WindowOpenGate Enter(TimeSpan patience)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tumblo-window-{Environment.UserName}.lock");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new WindowOpenGate(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (clock.Elapsed < patience) { Thread.Sleep(20); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new WindowOpenGate(null); }
        }
    }

    public void Dispose() => file?.Dispose();
}
