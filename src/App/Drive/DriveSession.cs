using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblo.App.Drive;

/// <summary>
/// The `tumblo drive` line protocol: one command per input line, one JSON object per output line. A bad
/// line answers {"error": "..."} and the session goes on. Keep it stable: tests and bug reports use it.
/// </summary>
public sealed class DriveSession(GameEngine engine, PreferencesStore store)
{
    const float Frame = 1f / 60f;

    /// <summary>The keys `key` taps: a text field's, and the game's own (steering, dropping, replay, pause, next).</summary>
    static readonly Dictionary<string, Key> DriveKeys = new()
    {
        ["enter"] = Key.Enter, ["tab"] = Key.Tab, ["backspace"] = Key.Backspace, ["space"] = Key.Space,
        ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
        ["r"] = Key.R, ["p"] = Key.P, ["n"] = Key.N,
    };
    /// <summary>The most one command may advance: ten minutes of game (about a second of real time headless).</summary>
    const int MaxSeconds = 600, MaxFrames = 60 * MaxSeconds;
    /// <summary>Error answers quote at most this much of what was sent.</summary>
    const int MaxEcho = 200;
    /// <summary>The screens a level button is on.</summary>
    static readonly string[] LevelScreens = ["home", "menuchap", "menulevel"];

    /// <summary>Raw strings of the visible texts (markup included).</summary>
    public static IReadOnlyList<string> VisibleTexts(GameEngine e) => EventSystem.Of(e).VisibleTexts().Select(t => t.raw).ToList();
    /// <summary>Names of the visible interactable controls.</summary>
    public static IReadOnlyList<string> VisibleControls(GameEngine e) => EventSystem.Of(e).VisibleButtons().Select(b => b.name).ToList();

    /// <summary>Finds the visible, interactable control X names — its object name or path, the text of a label
    /// inside it, or the class name of one of its components — and taps it through the pointer path.</summary>
    public static string? Tap(GameEngine engine, string x)
    {
        var events = EventSystem.Of(engine);
        var buttons = events.VisibleButtons();
        var hit = buttons.FirstOrDefault(b => b.name == x || b.path == x)
                  ?? buttons.FirstOrDefault(b => b.button.GetComponentsInChildren<Text>().Any(t => t.plainText.Trim() == x || t.text == x))
                  ?? buttons.FirstOrDefault(b => b.button.gameObject.GetComponents<Component>().Any(c => c.GetType().Name == x));
        if (hit is null)
        {
            var names = string.Join(", ", buttons.Select(b => b.name).Distinct());
            return $"no visible control named '{x}'" + (names.Length > 0 ? $"; visible: {names}" : "; no control is visible");
        }
        if (!hit.reachable) return $"'{x}' is covered by something on top of it";
        events.Tap(hit.button);
        engine.Tick(Frame);
        return null;
    }

    public bool Quit { get; private set; }

    string rawLine = "";

    /// <summary>Reads commands until "quit", the game quitting (its QUIT button) or the end of input.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        string? line;
        while (!Quit && (line = ReadLine(input)) is not null)
        {
            output.WriteLine(Handle(line));
            output.Flush();
            if (Application.Of(engine).QuitRequested) Quit = true;
        }
    }

    /// <summary>One line up to "\n" (a "\r" before it dropped): a carriage return inside a line is part of the line,
    /// not a second command. Null at the end of input.</summary>
    static string? ReadLine(TextReader input)
    {
        var line = new System.Text.StringBuilder();
        int c;
        while ((c = input.Read()) >= 0)
        {
            if (c == '\n') break;
            line.Append((char)c);
        }
        if (c < 0 && line.Length == 0) return null;
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return line.ToString();
    }

    /// <summary>Runs one command line and answers its JSON text.</summary>
    public string Handle(string line)
    {
        var parts = line.Trim().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return Error("empty line: send a command, such as state");
        try
        {
            rawLine = line;
            return Dispatch(parts[0].ToLowerInvariant(), parts[1..]).ToJsonString();
        }
        catch (DriveError e)
        {
            return Error(e.Message);
        }
        catch (Exception e)
        {
            return Error($"{parts[0]} failed: {e.Message}");
        }
    }

    static string Error(string message) => new JsonObject { ["error"] = Cut(message) }.ToJsonString();

    /// <summary>An answer never grows with what was sent: long quotes are cut.</summary>
    static string Cut(string text) => text.Length <= MaxEcho + 120 ? text : text[..(MaxEcho + 120)] + "…";

    JsonObject Dispatch(string verb, string[] args)
    {
        switch (verb)
        {
            case "wait":
                Need(args, 1, "wait SECONDS");
                var seconds = Number(args[0], "SECONDS");
                if (seconds < 0 || seconds > MaxSeconds) throw new DriveError($"wait needs a number of seconds from 0 to {MaxSeconds}");
                return Advance((int)Math.Ceiling(seconds * 60 - 1e-6));
            case "frames":
                Need(args, 1, "frames N");
                if (!int.TryParse(args[0], out var n) || n < 0 || n > MaxFrames) throw new DriveError($"frames needs a whole number from 0 to {MaxFrames}, not '{Quote(args[0])}'");
                return Advance(n);
            case "tap":
                if (args.Length == 0) throw new DriveError("usage: tap CONTROL");
                var target = string.Join(' ', args);
                var tapError = Tap(engine, target);
                if (tapError is not null) throw new DriveError(tapError);
                return Ok();
            case "level":
                bool force = args.Length == 2 && args[1] == "--force";
                if (args.Length != 1 && !force) throw new DriveError("usage: level N [--force]");
                if (!int.TryParse(args[0], out var level) || level < 1) throw new DriveError($"level needs a level number, not '{Quote(args[0])}'");
                var screen = LevelPlayHooks.Of(engine).ScreenName();
                if (screen is not null && Array.IndexOf(LevelScreens, screen) < 0)
                    throw new DriveError($"a level starts from the home, chapter or level screen, as its button does; the screen now is '{screen}'");
                var levelError = LevelPlayHooks.Of(engine).StartLevel(level, force);
                if (levelError is not null) throw new DriveError(levelError);
                engine.Tick(Frame);
                return Ok();
            case "drop":
                Need(args, 1, "drop DX");
                var dx = Number(args[0], "DX");
                Press();
                Drag(dx);
                Release();
                return Ok();
            case "swipe":
                Need(args, 4, "swipe X1 Y1 X2 Y2");
                Swipe(new Vector2(Number(args[0], "X1"), Number(args[1], "Y1")), new Vector2(Number(args[2], "X2"), Number(args[3], "Y2")));
                return Ok();
            case "press": Press(); return Ok();
            case "drag":
                Need(args, 1, "drag DX");
                Drag(Number(args[0], "DX"));
                return Ok();
            case "release": Release(); return Ok();
            case "type":
                {
                    // the rest of the line as typed, into the text field that has the keyboard
                    var typed = System.Text.RegularExpressions.Regex.Match(rawLine, @"^\s*\S+\s(.*)$");
                    InputState.Of(engine).TypeText(typed.Success ? typed.Groups[1].Value : "");
                    engine.Tick(Frame);
                    return Ok();
                }
            case "key":
                Need(args, 1, "key " + string.Join('|', DriveKeys.Keys));
                if (!DriveKeys.TryGetValue(args[0].ToLowerInvariant(), out var key))
                    throw new DriveError($"key needs one of {string.Join(", ", DriveKeys.Keys)}, not '{args[0]}'");
                InputState.Of(engine).KeyTap(key);
                engine.Tick(Frame);
                return Ok();
            case "back":
                InputState.Of(engine).KeyTap(Key.Escape);
                engine.Tick(Frame);
                return Ok();
            case "state": return State();
            case "objects":
                if (args.Length > 1) throw new DriveError("usage: objects [NAME-PREFIX]");
                return Objects(args.Length == 1 ? args[0] : null);
            case "pref":
                Need(args, 1, "pref KEY");
                return Pref(args[0]);
            case "setpref":
                if (args.Length < 3) throw new DriveError("usage: setpref KEY int|float|text VALUE");
                // a text value is the rest of the line as typed, inner spaces included
                var m = System.Text.RegularExpressions.Regex.Match(rawLine, @"^\s*\S+\s+\S+\s+\S+\s(.*)$");
                SetPref(args[0], args[1], args[1] == "text" && m.Success ? m.Groups[1].Value : string.Join(' ', args[2..]));
                return Pref(args[0]);
            case "quit":
                Need(args, 0, "quit");
                Quit = true;
                return Ok();
            default:
                throw new DriveError($"unknown command '{Quote(verb)}'; commands: wait, frames, tap, level, drop, swipe, press, drag, release, type, key, back, state, objects, pref, setpref, quit");
        }
    }

    static string Quote(string text) => text.Length <= MaxEcho ? text : text[..MaxEcho] + "…";

    static void Need(string[] args, int count, string usage)
    {
        if (args.Length != count) throw new DriveError($"usage: {usage}");
    }

    static float Number(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new DriveError($"{what} must be a number, not '{Quote(text)}'");
        return v;
    }

    JsonObject Ok() => new() { ["ok"] = true, ["frame"] = engine.Clock.frameCount };

    JsonObject Advance(int frames)
    {
        engine.RunFrames(frames, Frame);
        return Ok();
    }

    void Press()
    {
        var input = InputState.Of(engine);
        input.PointerDown(LevelPlayHooks.Of(engine).PlayFieldPressPoint());
        engine.Tick(Frame);
    }

    void Drag(float dx)
    {
        var input = InputState.Of(engine);
        input.PointerMove(input.pointerPosition + new Vector2(LevelPlayHooks.Of(engine).WorldToPixelsX(dx), 0));
        engine.Tick(Frame);
    }

    /// <summary>Press at one world point, move to the other, release: a frame each (a cut below a cutting level's drop strip).</summary>
    void Swipe(Vector2 from, Vector2 to)
    {
        var input = InputState.Of(engine);
        input.PointerDown(LevelPlayHooks.Of(engine).WorldToScreen(from));
        engine.Tick(Frame);
        input.PointerMove(LevelPlayHooks.Of(engine).WorldToScreen(to));
        engine.Tick(Frame);
        input.PointerUp(input.pointerPosition);
        engine.Tick(Frame);
    }

    void Release()
    {
        var input = InputState.Of(engine);
        input.PointerUp(input.pointerPosition);
        engine.Tick(Frame);
    }

    JsonObject State()
    {
        var texts = new JsonArray();
        foreach (var t in VisibleTexts(engine)) texts.Add(t);
        var controls = new JsonArray();
        foreach (var c in VisibleControls(engine)) controls.Add(c);
        return new JsonObject
        {
            ["screen"] = LevelPlayHooks.Of(engine).ScreenName(),
            ["level"] = LevelPlayHooks.Of(engine).CurrentLevel(),
            ["timeScale"] = engine.Clock.timeScale,
            ["texts"] = texts,
            ["controls"] = controls,
            ["coins"] = LevelPlayHooks.Of(engine).Coins(),
            ["frame"] = engine.Clock.frameCount,
        };
    }

    /// <summary>The objects of the level copy being played (see <see cref="LevelObjectReport"/>).</summary>
    static JsonObject Objects(string? prefix)
    {
        var list = new JsonArray();
        foreach (var o in LevelObjectReport.Collect(prefix))
            list.Add(new JsonObject
            {
                ["name"] = o.name,
                ["path"] = o.path,
                ["kind"] = o.kind,
                ["x"] = o.x,
                ["y"] = o.y,
                ["angle"] = o.angle,
                ["active"] = o.active,
                ["animation"] = o.animation,
            });
        return new JsonObject { ["objects"] = list };
    }

    JsonObject Pref(string key)
    {
        var result = new JsonObject { ["key"] = key };
        if (!store.TryGet(key, out var type, out var value))
        {
            result["type"] = "missing";
            result["value"] = null;
            return result;
        }
        result["type"] = type switch { PrefValueType.Int => "int", PrefValueType.Float => "float", _ => "text" };
        result["value"] = value switch
        {
            int i => JsonValue.Create(i),
            float f => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
            _ => JsonValue.Create(value.ToString()),
        };
        return result;
    }

    void SetPref(string key, string type, string value)
    {
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    throw new DriveError($"'{value}' is not a 32-bit whole number");
                store.SetInt(key, i); break;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    throw new DriveError($"'{value}' is not a number");
                store.SetFloat(key, f); break;
            case "text":
                store.SetString(key, value); break;
            default:
                throw new DriveError($"type must be int, float or text, not '{type}'");
        }
    }

    sealed class DriveError(string message) : Exception(message);
}
