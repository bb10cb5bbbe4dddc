using System.Reflection;

namespace Tumblo.Game.level;

/// <summary>
/// Builds one level item (an entry of a level file's "items" array) into a scene object.
/// The builder makes the object under <see cref="LevelItemContext.Parent"/> (inactive, inside the hidden
/// template: use <c>context.NewObject(name, tag)</c>), never as an active root, so no component wakes up in
/// the template; its components run when a copy of the template is shown. Build in the item's own frame:
/// the loader then applies the common fields "position" [x, y] and "rotation" (degrees, CCW) and "id". Read the kind's own fields through <paramref name="item"/>;
/// any field the builder did not read is refused afterwards as unknown, so a typo in a level file is caught.
/// Throw <see cref="LevelFormatException"/> (item.Fail(...)) for a value that is present but wrong.
/// </summary>
public delegate GameObject LevelItemBuilder(LevelItemContext context, LevelItem item);

/// <summary>Where in the template an item's object goes (see <see cref="LevelLayout"/>).</summary>
public enum LevelItemGroup
{
    /// <summary>Template child 1: ground, spikes, portals, static shapes.</summary>
    Fixed,
    /// <summary>"Dynamic" child 0: loose blocks and glasses, the parts that move.</summary>
    Moving,
    /// <summary>Template child 2: decoration (drifting nodes, background props).</summary>
    Decor,
}

/// <summary>
/// Marks a static class whose <c>public static void RegisterLevelItems()</c> registers item builders.
/// <see cref="LevelItems"/> calls every such method once, the first time a level is loaded, so object
/// folders plug in without the loader naming them.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LevelItemBuildersAttribute : Attribute;

/// <summary>
/// The registry of level item kinds, shared by the loader and the level-object builders.
/// Kinds and their fields (everything in world units, y up; angles in degrees; the level file's schema
/// content/levels/level.schema.json lists the same):
/// <list type="bullet">
/// <item>"block": "type" (BlockType name), "material" (BlockMaterial), "gravityType" (Up/Down/Left/Right),
///   "initVelocity" [x, y], "initAngularVelocity", "shape" ("box" | "circle" | "triangle" | "polygon"),
///   "size" [w, h] (box, triangle), "radius" (circle), "points" [[x, y]...] (polygon), "body"
///   ("dynamic" | "static" | "kinematic"), "density" or "mass", "friction", "bounciness", "stick" (bool: a
///   stick piece, tag "Stick"), "isCutable" (default false: true makes it cuttable by a swipe) with the slicer's
///   "cutLimit", "recalculateMass", "cutPush", "cutPin" [x, y]. Tag "Block". Group Moving.</item>
/// <item>"ground": "points" outline [[x, y]...] or "size" [w, h] box; "look" (BlockType name for the
///   texture, default "Grass"). Tag "Ground". Group Fixed.</item>
/// <item>"spike": "size" [w, h]; teeth point up in the item's frame. Tag "Spike". Group Fixed.</item>
/// <item>"colorPiece": "color" (ObjectColor name), "shape", "size"/"radius"/"points" as a block, "body",
///   "mass", "friction", "bounciness".
///   Group Fixed (static) or Moving (dynamic) — it goes where its builder's registration says.</item>
/// <item>"portal": a pair, "a" and "b" each {"position": [x, y], "rotation"}; each mouth sends to the other.
///   Group Fixed.</item>
/// <item>"node": "start" [x1, x2, x3], "end" [x1, x2, x3], "time" seconds. Group Decor.</item>
/// <item>"glass": "glass" ("glass" | "teaCup" | "cup" | "bottle"), "scale", "filled" (bool). Tag "Glass". Group Moving.</item>
/// <item>"crate": an explosive crate, a dynamic body: "size" [w, h], "mass", "radius" (blast circle), "force" (each
///   blast particle's push), "fuse" (seconds). Tag "TNT". Group Moving.</item>
/// <item>"spring": "strength" (launch speed along the item's up), "scale". Group Fixed.</item>
/// <item>"door": "size" [w, h], "slide" [x, y] (the way it slides open, its own frame), "time" seconds; give it an
///   "id". "button": "door" (that id); the first thing onto the button opens the door for good. Group Fixed.</item>
/// <item>"pipe": the blower, mouth at the position, blowing along the item's up: "power", "range", "length",
///   "width", "on". Group Fixed.</item>
/// <item>"platform": "wayPoints" [[dx, dy]...] (offsets from "position"), "speed", "pathType" ("Linear" |
///   "CatmullRom"), "canRotate", "size" [w, h], "carry" (id of an item glued to it). Tag "Block". Group Moving.</item>
/// <item>"conveyor": "length" (wheel centre to centre), "radius", "speed" (negative: the other way). Tag "Block".
///   Group Fixed.</item>
/// <item>"rope": "hang" (id of the item on its lower end) or "end" [x, y]; "hangAt", "top" (id of the item it
///   hangs from), "length", "links", "physics", "bendLimit", "width". Group Moving.</item>
/// <item>"hook": "body" ("static" | "dynamic"), "size", "mass". Group Moving.</item>
/// <item>"hookWheel": "radius", "spokes", "hooks", "mass", "brake", "motorSpeed", "motorTorque", "limits" [min, max],
///   "cos". Group Moving.</item>
/// <item>"water": "size" [w, h] centred, surface at the top, never rotated; "bubbles" (bool). Tag "Underwater".
///   Group Fixed.</item>
/// <item>"waterfall": "size" [w, h] centred, falling along the item's down; "push" (acceleration on what is in
///   the stream, 0 = scenery). Group Decor.</item>
/// </list>
/// Later object families add kinds by registering them; the loader refuses kinds nobody registered.
/// </summary>
public static class LevelItems
{
    sealed record Entry(LevelItemBuilder Build, LevelItemGroup Group);

    static readonly Dictionary<string, Entry> kinds = new(StringComparer.Ordinal);
    static readonly object gate = new();
    static bool discovered;

    /// <summary>Registers (or replaces) the builder of <paramref name="kind"/>.</summary>
    public static void Register(string kind, LevelItemBuilder build, LevelItemGroup group = LevelItemGroup.Fixed)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate) kinds[kind] = new Entry(build, group);
    }

    static readonly Dictionary<string, Action<Transform>> sceneObjects = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a scene-wide level-play object built once with the scene, not per
    /// level — the play-field frame (side walls) is one. <paramref name="build"/> gets the level-play root.</summary>
    public static void RegisterScene(string name, Action<Transform> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate) sceneObjects[name] = build;
    }

    /// <summary>Builds every registered scene-wide object under <paramref name="parent"/>, in name order.</summary>
    public static void BuildSceneObjects(Transform parent)
    {
        EnsureDiscovered();
        KeyValuePair<string, Action<Transform>>[] all;
        lock (gate) all = sceneObjects.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray();
        foreach (var (_, build) in all) build(parent);
    }

    /// <summary>The kinds that can be built, in name order (for error texts).</summary>
    public static IReadOnlyList<string> Kinds
    {
        get { EnsureDiscovered(); lock (gate) return kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }

    public static bool TryGet(string kind, out LevelItemBuilder build, out LevelItemGroup group)
    {
        EnsureDiscovered();
        lock (gate)
        {
            if (kinds.TryGetValue(kind, out var e)) { build = e.Build; group = e.Group; return true; }
        }
        build = null!;
        group = default;
        return false;
    }

    /// <summary>Runs every [LevelItemBuilders] class's RegisterLevelItems once; real builders replace the stubs.</summary>
    public static void EnsureDiscovered()
    {
        lock (gate)
        {
            if (discovered) return;
            discovered = true;
        }
        foreach (var type in typeof(LevelItems).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<LevelItemBuildersAttribute>() is null) continue;
            var m = type.GetMethod("RegisterLevelItems", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} is marked [LevelItemBuilders] but has no static RegisterLevelItems().");
            m.Invoke(null, null);
        }
    }
}
