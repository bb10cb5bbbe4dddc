using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tumblo.Game.level;

/// <summary>A level file that cannot be used: which file, where in it (a JSON path such as
/// "$.items[3].size") and what was expected there.</summary>
public sealed class LevelFormatException(string file, string path, string expected)
    : Exception($"{file}: {path}: expected {expected}")
{
    public string File { get; } = file;
    public string JsonPath { get; } = path;
    public string Expected { get; } = expected;
}

/// <summary>
/// What a builder gets besides its item: the engine, the level being built and a place to meet other items
/// by "id" (items that point at each other, resolved once every item exists through <see cref="Later"/>).
/// </summary>
public sealed class LevelItemContext
{
    readonly Dictionary<string, GameObject> named = new(StringComparer.Ordinal);
    readonly List<Action> later = new();

    public LevelItemContext(GameEngine engine, string file, int level, Transform template)
    {
        Engine = engine;
        File = file;
        Level = level;
        Template = template;
    }

    public GameEngine Engine { get; }
    /// <summary>File name for error texts ("007.json").</summary>
    public string File { get; }
    public int Level { get; }
    /// <summary>The template being filled (child 0 of the map object, hidden).</summary>
    public Transform Template { get; }
    /// <summary>The group the current item goes to; a builder may create its object under it directly.</summary>
    public Transform Parent { get; internal set; } = null!;

    /// <summary>A new object under <see cref="Parent"/> (inactive there: nothing wakes in the template).</summary>
    public GameObject NewObject(string name, string tag = "Untagged") => new(name, Parent) { tag = tag };

    /// <summary>Makes <paramref name="go"/> findable by <paramref name="id"/> (the item's "id" field does this for the item itself).</summary>
    public void Name(string id, GameObject go) => named[id] = go;
    public GameObject? Find(string id) => named.TryGetValue(id, out var go) ? go : null;
    /// <summary>Runs <paramref name="action"/> after every item of the level is built (linking).</summary>
    public void Later(Action action) => later.Add(action);

    internal void RunLater()
    {
        foreach (var a in later) a();
        later.Clear();
    }
}

/// <summary>
/// Strict reader of one JSON object of a level file. Every getter records the field as known; the loader
/// refuses fields nobody read. Errors name the file, the JSON path and what was expected.
/// </summary>
public sealed class LevelItem
{
    readonly HashSet<string> read = new(StringComparer.Ordinal);

    public LevelItem(JsonElement json, string file, string path)
    {
        File = file;
        Path = path;
        if (json.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, path, "an object");
        Json = json;
    }

    /// <summary>The raw object, for shapes the helpers do not cover (call <see cref="Touch"/> for the fields used).</summary>
    public JsonElement Json { get; }
    public string File { get; }
    /// <summary>JSON path of this object, e.g. "$.items[2]".</summary>
    public string Path { get; }
    /// <summary>The "kind" field (items only; empty otherwise).</summary>
    public string Kind => Json.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";

    public string PathOf(string field) => Path + "." + field;

    /// <summary>A refusal of <paramref name="field"/>: throw the result.</summary>
    public LevelFormatException Fail(string field, string expected) => new(File, PathOf(field), expected);

    /// <summary>Marks a field as known without reading it.</summary>
    public void Touch(string field) => read.Add(field);

    public bool Has(string field)
    {
        read.Add(field);
        return Get(field) is not null;
    }

    /// <summary>The field, or null when it is not written; a written null is refused (leave the field out instead).</summary>
    JsonElement? Get(string field)
    {
        read.Add(field);
        if (!Json.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Null) throw Fail(field, "a value, not null (leave the field out for its default)");
        return v;
    }

    JsonElement Need(string field, string expected) => Get(field) ?? throw Fail(field, expected + " (the field is missing)");

    public float Float(string field, float? fallback = null)
    {
        var v = Get(field);
        if (v is null) return fallback ?? throw Fail(field, "a number (the field is missing)");
        return ReadFloat(v.Value, PathOf(field));
    }

    public float Float(string field, float min, float max, float? fallback = null)
    {
        var x = Float(field, fallback);
        if (x < min || x > max) throw Fail(field, $"a number from {F(min)} to {F(max)}, not {F(x)}");
        return x;
    }

    public int Int(string field, int? fallback = null)
    {
        var v = Get(field);
        if (v is null) return fallback ?? throw Fail(field, "a whole number (the field is missing)");
        if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out var i)) throw Fail(field, "a whole number");
        return i;
    }

    public int Int(string field, int min, int max, int? fallback = null)
    {
        var x = Int(field, fallback);
        if (x < min || x > max) throw Fail(field, $"a whole number from {min} to {max}, not {x}");
        return x;
    }

    public bool Bool(string field, bool? fallback = null)
    {
        var v = Get(field);
        if (v is null) return fallback ?? throw Fail(field, "true or false (the field is missing)");
        return v.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "true or false"),
        };
    }

    public string String(string field, string? fallback = null)
    {
        var v = Get(field);
        if (v is null) return fallback ?? throw Fail(field, "a text (the field is missing)");
        if (v.Value.ValueKind != JsonValueKind.String) throw Fail(field, "a text");
        return v.Value.GetString()!;
    }

    /// <summary>One of <paramref name="allowed"/>, exactly as written.</summary>
    public string Choice(string field, string[] allowed, string? fallback = null)
    {
        var s = String(field, fallback);
        if (Array.IndexOf(allowed, s) < 0) throw Fail(field, $"one of {Quote(allowed)}, not \"{s}\"");
        return s;
    }

    /// <summary>An enumeration value by its name (as in the code, e.g. "BrownWood") or its number.</summary>
    public T Enum<T>(string field, T? fallback = null) where T : struct, System.Enum
    {
        var v = Get(field);
        var names = System.Enum.GetNames<T>();
        if (v is null) return fallback ?? throw Fail(field, $"one of {Quote(names)} (the field is missing)");
        // by name only: a number would silently mean whatever the code's order says
        if (v.Value.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.Value.GetString(), false, out var parsed)
            && System.Enum.IsDefined(parsed) && !int.TryParse(v.Value.GetString(), out _))
            return parsed;
        throw Fail(field, $"one of {Quote(names)}");
    }

    /// <summary>A pair [x, y].</summary>
    public Vector2 Vec2(string field, Vector2? fallback = null)
    {
        var v = Get(field);
        if (v is null) return fallback ?? throw Fail(field, "a pair [x, y] (the field is missing)");
        return ReadVec2(v.Value, PathOf(field));
    }

    /// <summary>The largest side of anything in a level: a few times the play field, no more.</summary>
    public const float MaxSize = 60;

    /// <summary>A pair [w, h] of numbers above 0 and at most <see cref="MaxSize"/>.</summary>
    public Vector2 Size(string field, Vector2? fallback = null)
    {
        var s = Vec2(field, fallback);
        if (!(s.X > 0 && s.Y > 0)) throw Fail(field, "a size [w, h] with both above 0");
        if (s.X > MaxSize || s.Y > MaxSize) throw Fail(field, $"a size [w, h] with both at most {F(MaxSize)}");
        return s;
    }

    /// <summary>An outline [[x, y], ...] of at least <paramref name="min"/> points.</summary>
    public Vector2[] Points(string field, int min = 3)
    {
        var v = Need(field, $"a list of at least {min} points [x, y]");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min) throw Fail(field, $"a list of at least {min} points [x, y]");
        var list = new Vector2[v.GetArrayLength()];
        int i = 0;
        foreach (var p in v.EnumerateArray()) { list[i] = ReadVec2(p, $"{PathOf(field)}[{i}]"); i++; }
        return list;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers (or any number when count is 0).</summary>
    public float[] Floats(string field, int count = 0)
    {
        var what = count > 0 ? $"a list of {count} numbers" : "a list of numbers";
        var v = Need(field, what);
        if (v.ValueKind != JsonValueKind.Array || (count > 0 && v.GetArrayLength() != count)) throw Fail(field, what);
        var list = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var p in v.EnumerateArray()) { list[i] = ReadFloat(p, $"{PathOf(field)}[{i}]"); i++; }
        return list;
    }

    /// <summary>A nested object, read as strictly as this one.</summary>
    public LevelItem? Object(string field)
    {
        var v = Get(field);
        if (v is null) return null;
        if (v.Value.ValueKind != JsonValueKind.Object) throw Fail(field, "an object");
        return new LevelItem(v.Value, File, PathOf(field));
    }

    public LevelItem NeedObject(string field) => Object(field) ?? throw Fail(field, "an object (the field is missing)");

    /// <summary>The elements of an array of objects.</summary>
    public List<LevelItem> Objects(string field, bool required = false)
    {
        var v = Get(field);
        var list = new List<LevelItem>();
        if (v is null)
        {
            if (required) throw Fail(field, "a list of objects (the field is missing)");
            return list;
        }
        if (v.Value.ValueKind != JsonValueKind.Array) throw Fail(field, "a list of objects");
        int i = 0;
        foreach (var e in v.Value.EnumerateArray()) list.Add(new LevelItem(e, File, $"{PathOf(field)}[{i++}]"));
        return list;
    }

    /// <summary>Refuses the first field no reader asked for.</summary>
    public void RejectUnknown()
    {
        foreach (var p in Json.EnumerateObject())
        {
            if (read.Contains(p.Name) || p.Name.StartsWith('_')) continue; // "_note" fields are designer comments
            var known = read.OrderBy(x => x, StringComparer.Ordinal).ToArray();
            throw new LevelFormatException(File, PathOf(p.Name),
                known.Length == 0 ? "no field here" : $"one of the fields {Quote(known)} (\"{p.Name}\" is not one)");
        }
    }

    /// <summary>Level numbers stay far inside float range (a world a million units wide is already no level).</summary>
    const double MaxMagnitude = 1e6;

    float ReadFloat(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new LevelFormatException(File, path, "a number");
        if (Math.Abs(d) > MaxMagnitude) throw new LevelFormatException(File, path, $"a number from -{MaxMagnitude:0} to {MaxMagnitude:0}");
        return (float)d;
    }

    Vector2 ReadVec2(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw new LevelFormatException(File, path, "a pair [x, y]");
        return new Vector2(ReadFloat(e[0], path + "[0]"), ReadFloat(e[1], path + "[1]"));
    }

    static string F(float x) => x.ToString("0.###", CultureInfo.InvariantCulture);
    static string Quote(string[] xs) => string.Join(", ", xs.Select(x => "\"" + x + "\""));
}
