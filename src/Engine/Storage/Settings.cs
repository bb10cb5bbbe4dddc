using System.Globalization;
using System.Text.Json;

namespace Tumblo.Engine.Storage;

/// <summary>
/// The game's settings: <c>content/settings.json</c> (shipped defaults) overlaid key by key with the user's
/// <c>$XDG_CONFIG_HOME/tumblo/settings.json</c>. Keys are dotted paths: nested objects and flat dotted names are
/// the same key (<c>{"log": {"maxBytes": 1}}</c> and <c>{"log.maxBytes": 1}</c> both define <c>log.maxBytes</c>).
/// Leaves are JSON numbers, booleans, strings or arrays (arrays are one value, not merged). Files may contain
/// <c>//</c> comments and trailing commas.
/// <para>Failures never throw: a file that is not valid JSON gets one log line naming the file and the error and
/// contributes nothing; a value of the wrong type gets one log line (once per key) naming the key, the file and the
/// expected type, and the caller's default is answered. A missing key answers the default silently.</para>
/// Immutable after loading; safe to read from any thread.
/// </summary>
public sealed class Settings
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly Dictionary<string, (JsonElement Value, string Source)> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    Settings() { }

    /// <summary>Settings with no files (every read answers its default).</summary>
    public static Settings Empty { get; } = new();

    /// <summary>Loads <paramref name="defaultsFile"/> then <paramref name="overrideFile"/> (either may be null; a missing
    /// override file is normal, a missing defaults file is logged).</summary>
    public static Settings Load(string? defaultsFile, string? overrideFile)
    {
        var settings = new Settings();
        if (defaultsFile is not null) settings.Merge(defaultsFile, required: true);
        if (overrideFile is not null) settings.Merge(overrideFile, required: false);
        return settings;
    }

    /// <summary>The usual pair: <c>content/settings.json</c> of <see cref="ContentFolder.Locate"/> (or
    /// <paramref name="contentFolder"/>) and <c>settings.json</c> of <see cref="DataFolder.ChooseConfig"/>.</summary>
    public static Settings LoadDefault(string? contentFolder = null, Func<string, string?>? environment = null)
    {
        contentFolder ??= ContentFolder.TryLocate();
        var defaults = contentFolder is null ? null : Path.Combine(contentFolder, ContentFolder.SettingsFileName);
        if (defaults is null) Log.Line("Settings: no content folder with settings.json found; using built-in defaults.");
        var user = Path.Combine(DataFolder.ChooseConfig(environment ?? Environment.GetEnvironmentVariable),
            ContentFolder.SettingsFileName);
        return Load(defaults, user);
    }

    /// <summary>Parses a JSON text as if it were a file named <paramref name="sourceName"/> (tests, tools).</summary>
    public static Settings FromJson(string json, string sourceName = "(text)")
    {
        var settings = new Settings();
        settings.MergeText(json, sourceName);
        return settings;
    }

    /// <summary>Every key that has a value, in ordinal order.</summary>
    public IReadOnlyList<string> Keys => values.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Whether the key has a value in either file.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        Read(key, defaultValue, "an integer (32-bit)", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : null);

    public long GetLong(string key, long defaultValue) =>
        Read(key, defaultValue, "an integer (64-bit)", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : null);

    public float GetFloat(string key, float defaultValue) =>
        Read(key, defaultValue, "a number", e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : null);

    public double GetDouble(string key, double defaultValue) =>
        Read(key, defaultValue, "a number", e => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) ? v : null);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; a value outside is refused with one log
    /// line and the default used (a delay of 1e30 seconds would stop the game as surely as a crash).</summary>
    public float GetFloat(string key, float defaultValue, float min, float max) =>
        InRange(key, GetFloat(key, defaultValue), defaultValue, min, max);

    public int GetInt(string key, int defaultValue, int min, int max) =>
        InRange(key, GetInt(key, defaultValue), defaultValue, min, max);

    public long GetLong(string key, long defaultValue, long min, long max) =>
        InRange(key, GetLong(key, defaultValue), defaultValue, min, max);

    readonly HashSet<string> refused = new(StringComparer.Ordinal);

    T InRange<T>(string key, T value, T defaultValue, T min, T max) where T : IComparable<T>
    {
        if (value.CompareTo(min) >= 0 && value.CompareTo(max) <= 0) return value;
        lock (refused)
            if (refused.Add(key))
                Log.Line(string.Create(CultureInfo.InvariantCulture, $"Settings: {key} = {value} is outside {min} to {max}; using {defaultValue}."));
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue) =>
        Read(key, defaultValue, "true or false", e => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => (bool?)null,
        });

    public string GetString(string key, string defaultValue) =>
        ReadRef(key, defaultValue, "a string", e => e.ValueKind == JsonValueKind.String ? e.GetString() : null);

    /// <summary>A JSON array of strings.</summary>
    public IReadOnlyList<string> GetStringList(string key, IReadOnlyList<string>? defaultValue = null) =>
        ReadRef(key, defaultValue ?? [], "an array of strings", e =>
        {
            if (e.ValueKind != JsonValueKind.Array) return null;
            var list = new List<string>();
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return null;
                list.Add(item.GetString()!);
            }
            return (IReadOnlyList<string>)list;
        });

    /// <summary>Any value System.Text.Json can bind (records, arrays of numbers, ...). Objects are flattened into
    /// dotted keys, so <typeparamref name="T"/> binds leaves or arrays, not nested objects.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(key, out var entry)) return defaultValue;
        try
        {
            var value = entry.Value.Deserialize<T>();
            if (value is not null) return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
        Warn(key, entry, $"a {typeof(T).Name}", defaultValue);
        return defaultValue;
    }

    T Read<T>(string key, T defaultValue, string expected, Func<JsonElement, T?> convert) where T : struct
    {
        if (!values.TryGetValue(key, out var entry)) return defaultValue;
        var value = convert(entry.Value);
        if (value.HasValue) return value.Value;
        Warn(key, entry, expected, defaultValue);
        return defaultValue;
    }

    T ReadRef<T>(string key, T defaultValue, string expected, Func<JsonElement, T?> convert) where T : class
    {
        if (!values.TryGetValue(key, out var entry)) return defaultValue;
        var value = convert(entry.Value);
        if (value is not null) return value;
        Warn(key, entry, expected, defaultValue);
        return defaultValue;
    }

    void Warn(string key, (JsonElement Value, string Source) entry, string expected, object? defaultValue)
    {
        lock (warned)
        {
            if (!warned.Add(key)) return;
        }
        var shown = defaultValue switch
        {
            null => "null",
            string s => JsonSerializer.Serialize(s),
            IEnumerable<string> list => JsonSerializer.Serialize(list),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => defaultValue.ToString(),
        };
        Log.Line($"Setting {key} in {entry.Source} is {entry.Value.GetRawText()}, expected {expected}; using the default {shown}.");
    }

    void Merge(string path, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) Log.Line($"Settings file {path} is missing; using built-in defaults.");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"Settings file {path} cannot be read ({e.Message}); its values are ignored.");
            return;
        }
        MergeText(text, path);
    }

    void MergeText(string text, string source)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Line($"Settings file {source} is not valid: the top level is {document.RootElement.ValueKind}, " +
                         "expected an object; its values are ignored.");
                return;
            }
            Flatten(document.RootElement, "", found);
        }
        catch (JsonException e)
        {
            Log.Line($"Settings file {source} is not valid JSON ({e.Message}); its values are ignored.");
            return;
        }
        foreach (var (key, value) in found) values[key] = (value, source); // later files win key by key
    }

    static void Flatten(JsonElement element, string prefix, Dictionary<string, JsonElement> into)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Object) Flatten(property.Value, key, into);
            else into[key] = property.Value.Clone();
        }
    }
}
