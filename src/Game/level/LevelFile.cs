using System.Numerics;
using System.Text.Json;

namespace Tumblo.Game.level;

public enum PieceShape { Ball, Triangle, Square }
public enum PieceSize { Small, Big }

/// <summary>One of the five pieces of a level, in drop order.</summary>
public sealed record PieceSpec(PieceShape shape, PieceSize size, float rotation)
{
    public string Key => (size == PieceSize.Big ? "big" : "small") + shape;
}

/// <summary>One designer step of a solution: wait <see cref="wait"/> seconds, then press, drag by
/// <see cref="dx"/> world units and release (what `tumblo drive`'s `wait` and `drop` do) — or, for a cut step,
/// swipe along <see cref="cut"/> (what `drive swipe` does).</summary>
public sealed record SolutionStep(float wait, float dx, CutLine? cut = null)
{
    public bool IsCut => cut is not null;
}

/// <summary>A swipe from <see cref="from"/> to <see cref="to"/>, world units.</summary>
public readonly record struct CutLine(Vector2 from, Vector2 to);

/// <summary>The stickman slot of a level: where he stands and which reaction set he uses.</summary>
public sealed record StickManSlot(Vector2 position, bool flip, string controller, LevelItem raw)
{
    /// <summary>The controller's own settings (animation row, reaction kind, or the second kind's names).</summary>
    public character.StickSettings settings { get; init; } = character.StickSettings.Default;
}

/// <summary>
/// A level file read and checked: the authored values of the level map, its five pieces, its items (still
/// JSON; their builders read them when the template is built) and the designer's solution.
/// </summary>
public sealed class LevelFile
{
    public static readonly string[] Shapes = ["ball", "triangle", "square"];
    public static readonly string[] Sizes = ["small", "big"];
    public static readonly string[] StickControllers = ["StickAnimController", "StickAnimController2"];

    public required string fileName;
    public int level;
    public int numberOfBall;
    public int numberOfGlass;
    public string levelSub = "";
    public int waterColor;
    public float posX, posArrow;
    public bool isTut, rot;
    public string tutImg = "", arrowTut = "";
    public PieceSpec[] pieces = [];
    public List<LevelItem> items = new();
    public StickManSlot? stickMan;
    public List<SolutionStep> solution = new();
    /// <summary>"cutHint" [x1, y1, x2, y2]: the swipe the tutorial hand shows until the first cut.</summary>
    public CutLine? cutHint;
    /// <summary>Kept alive for the items' JSON.</summary>
    public JsonDocument? document;

    /// <summary>Reads a level file; <see cref="LevelFormatException"/> names what is wrong and where.</summary>
    public static LevelFile Load(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, "$", $"a readable file ({e.Message})");
        }
        var expected = int.TryParse(Path.GetFileNameWithoutExtension(path), out var n) ? n : (int?)null;
        return Parse(text, name, expected);
    }

    /// <summary>A field written twice in one object (the JSON reader would keep the last silently) is refused.</summary>
    static void RejectDuplicates(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw new LevelFormatException(file, path + "." + p.Name, "each field once (it is written twice)");
                RejectDuplicates(p.Value, file, path + "." + p.Name);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) RejectDuplicates(item, file, $"{path}[{i++}]");
        }
    }

    /// <summary>Reads level JSON <paramref name="json"/>; <paramref name="expectedLevel"/> is the number the file name gives.</summary>
    public static LevelFile Parse(string json, string fileName, int? expectedLevel = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow }); }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } ? e.Path : "$";
            throw new LevelFormatException(fileName, where,
                $"well-formed JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {FirstSentence(e.Message)})");
        }
        RejectDuplicates(doc.RootElement, fileName, "$");
        var root = new LevelItem(doc.RootElement, fileName, "$");
        var f = new LevelFile { fileName = fileName, document = doc };
        root.String("$schema", "");
        f.level = root.Int("level", 1, 999);
        if (expectedLevel is int want && want != f.level)
            throw root.Fail("level", $"{want}, the number in the file name (not {f.level})");
        f.numberOfBall = root.Int("numberOfBall", 1, LevelLayout.PieceSlots);
        f.numberOfGlass = root.Int("numberOfGlass", 1, 99);
        f.levelSub = root.String("levelSub", "");
        f.waterColor = root.Int("waterColor", 0, 15, 0);
        f.posX = root.Float("posX", 0);
        f.posArrow = root.Float("posArrow", 0);
        f.isTut = root.Bool("isTut", false);
        f.rot = root.Bool("rot", false);
        f.tutImg = root.String("tutImg", "");
        f.arrowTut = root.String("arrowTut", "");
        if (root.Has("cutHint"))
        {
            var h = root.Floats("cutHint", 4);
            f.cutHint = new CutLine(new Vector2(h[0], h[1]), new Vector2(h[2], h[3]));
        }

        var pieces = root.Objects("pieces", required: true);
        if (pieces.Count != LevelLayout.PieceSlots)
            throw root.Fail("pieces", $"exactly {LevelLayout.PieceSlots} pieces (the template always holds five; numberOfBall says how many are offered), not {pieces.Count}");
        f.pieces = pieces.Select(p =>
        {
            var shape = p.Choice("shape", Shapes);
            var size = p.Choice("size", Sizes);
            var rotation = p.Float("rotation", 0);
            p.RejectUnknown();
            return new PieceSpec((PieceShape)Array.IndexOf(Shapes, shape), (PieceSize)Array.IndexOf(Sizes, size), rotation);
        }).ToArray();
        foreach (var g in f.pieces.Select((p, i) => (p, i)).GroupBy(x => x.p.Key))
            if (g.Count() > 3)
                throw new LevelFormatException(fileName, $"$.pieces[{g.ElementAt(3).i}]",
                    $"at most 3 pieces of one shape and size (a skin has three pictures of each), not {g.Count()} of {g.Key}");

        f.items = root.Objects("items", required: true);
        foreach (var item in f.items)
        {
            var kind = item.String("kind");
            if (!LevelItems.TryGet(kind, out _, out _))
                throw item.Fail("kind", $"one of {string.Join(", ", LevelItems.Kinds.Select(k => "\"" + k + "\""))}, not \"{kind}\"");
        }
        int glasses = f.items.Count(i => i.Kind == "glass");
        if (glasses != f.numberOfGlass)
            throw root.Fail("numberOfGlass", $"{glasses}, the number of \"glass\" items (not {f.numberOfGlass})");

        if (root.Object("stickMan") is { } sm)
        {
            var pos = sm.Vec2("position");
            var flip = sm.Bool("flip", false);
            var controller = sm.Choice("controller", StickControllers, StickControllers[0]);
            var settings = character.StickSettings.Read(sm, controller);
            sm.RejectUnknown();
            f.stickMan = new StickManSlot(pos, flip, controller, sm) { settings = settings };
        }

        var steps = root.Objects("solution", required: true);
        if (steps.Count == 0) throw root.Fail("solution", "at least one step {\"wait\": seconds, \"dx\": world units} or {\"wait\": seconds, \"cut\": [x1, y1, x2, y2]}");
        int drops = steps.Count(s => !s.Json.TryGetProperty("cut", out _));
        if (drops > f.numberOfBall) throw root.Fail("solution", $"at most {f.numberOfBall} drops (numberOfBall), not {drops}");
        foreach (var s in steps)
        {
            var wait = s.Float("wait", 0, 60);
            if (s.Has("cut"))
            {
                if (s.Has("dx")) throw s.Fail("dx", "either \"dx\" (a drop) or \"cut\" (a swipe), not both");
                var c = s.Floats("cut", 4);
                if (c.Any(v => MathF.Abs(v) > 20)) throw s.Fail("cut", "a swipe [x1, y1, x2, y2] inside the play field (each from -20 to 20)");
                s.RejectUnknown();
                f.solution.Add(new SolutionStep(wait, 0, new CutLine(new Vector2(c[0], c[1]), new Vector2(c[2], c[3]))));
                continue;
            }
            var dx = s.Float("dx", -20, 20);
            s.RejectUnknown();
            f.solution.Add(new SolutionStep(wait, dx));
        }
        root.RejectUnknown();
        return f;
    }

    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }
}
