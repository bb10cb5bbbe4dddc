using System.Text.Json;

namespace Tumblo.Engine.Physics;

/// <summary>
/// Layer names (0..31) and which layers collide, read from <c>content/physics.json</c>. A layer pair is
/// collide-on unless the file lists it under "ignoreCollisions". A missing or broken file leaves the built-in
/// names and makes everything collide with everything.
/// </summary>
public sealed class PhysicsLayers
{
    public const string FileName = "physics.json";
    public const int Count = 32;

    readonly string?[] names = new string?[Count];
    readonly uint[] masks = new uint[Count];

    /// <summary>Bumped whenever the matrix changes, so fixtures know to refilter.</summary>
    internal int version;

    public PhysicsLayers() { Reset(); }

    void Reset()
    {
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        Array.Fill(masks, uint.MaxValue);
        version++;
    }

    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] ?? "" : "";

    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    /// <summary>Bit mask of the layers <paramref name="layer"/> collides with.</summary>
    public uint CollisionMask(int layer) => masks[Clamp(layer)];

    public bool GetIgnoreLayerCollision(int a, int b) => (masks[Clamp(a)] & (1u << Clamp(b))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a = Clamp(a); b = Clamp(b);
        if (ignore) { masks[a] &= ~(1u << b); masks[b] &= ~(1u << a); }
        else { masks[a] |= 1u << b; masks[b] |= 1u << a; }
        version++;
    }

    internal static int Clamp(int layer) => (uint)layer < Count ? layer : 0;

    /// <summary>Loads the file in the content folder, or the defaults with a log line when it is absent or broken.</summary>
    public static PhysicsLayers LoadDefault()
    {
        var layers = new PhysicsLayers();
        string? folder = null;
        try { folder = Storage.ContentFolder.TryLocate(); } catch (Exception) { }
        if (folder is null)
        {
            Log.Line($"Physics layers: no content folder found; every layer collides with every layer.");
            return layers;
        }
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            Log.Line($"Physics layers: {FileName} not found in the content folder; every layer collides with every layer.");
            return layers;
        }
        try { layers.Load(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            layers.Reset();
            Log.Line($"Physics layers: {FileName} is unreadable ({e.Message}); every layer collides with every layer.");
        }
        return layers;
    }

    /// <summary>Reads the JSON text: {"layers": {"8": "Rope", ...}, "ignoreCollisions": [["Rope", "Rope"], ["UI", "*"]]}.
    /// Throws <see cref="FormatException"/> or <see cref="JsonException"/> on bad content and leaves this unchanged then.</summary>
    public void Load(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var newNames = (string?[])names.Clone();
        if (root.TryGetProperty("layers", out var ls))
        {
            if (ls.ValueKind != JsonValueKind.Object) throw new FormatException("\"layers\" is not an object");
            foreach (var p in ls.EnumerateObject())
            {
                if (!int.TryParse(p.Name, out int n) || (uint)n >= Count) throw new FormatException($"layer number \"{p.Name}\" is not 0..31");
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the name of layer {n} is not a text");
                newNames[n] = p.Value.GetString();
            }
        }
        var newMasks = new uint[Count];
        Array.Fill(newMasks, uint.MaxValue);
        if (root.TryGetProperty("ignoreCollisions", out var ig))
        {
            if (ig.ValueKind != JsonValueKind.Array) throw new FormatException("\"ignoreCollisions\" is not a list");
            foreach (var pair in ig.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw new FormatException("each \"ignoreCollisions\" entry must be a pair of layers");
                uint a = Resolve(pair[0], newNames), b = Resolve(pair[1], newNames);
                for (int i = 0; i < Count; i++)
                {
                    if ((a & (1u << i)) != 0) newMasks[i] &= ~b;
                    if ((b & (1u << i)) != 0) newMasks[i] &= ~a;
                }
            }
        }
        // pieces, blocks, glasses and ground all live on the Default layer: without it nothing in a level touches
        if ((newMasks[0] & 1u) == 0) throw new FormatException("it stops the Default layer colliding with itself, so pieces would fall through every block");
        Array.Copy(newNames, names, Count);
        Array.Copy(newMasks, masks, Count);
        version++;
    }

    static uint Resolve(JsonElement e, string?[] names)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && (uint)n < Count) return 1u << n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            if (s == "*") return uint.MaxValue;
            for (int i = 0; i < Count; i++) if (names[i] == s) return 1u << i;
            if (int.TryParse(s, out n) && (uint)n < Count) return 1u << n;
            throw new FormatException($"unknown layer \"{s}\"");
        }
        throw new FormatException($"bad layer {e}");
    }
}

/// <summary>Layer look-ups against the current engine's physics layers.</summary>
public static class LayerMask
{
    public static int NameToLayer(string layerName) => PhysicsWorld2D.Current.Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => PhysicsWorld2D.Current.Layers.LayerToName(layer);

    /// <summary>Mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var layers = PhysicsWorld2D.Current.Layers;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = layers.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
