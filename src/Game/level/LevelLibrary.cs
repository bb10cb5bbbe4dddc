/*
 * Prepares one map object per level but puts off reading its file: BuildContainer stores the work
 * in the map's pendingBuild, and LevelMap.EnsureBuilt runs it when the level is first wanted. That
 * call goes through TryBuild, which turns an exception from reading or building into an
 * unavailable map, so BuildTemplate may throw at any point. BuildTemplate creates the children in
 * the index order of LevelLayout, because LevelMap later finds the parts of its copies by index.
 */
using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// Turns the level files (content/levels/NNN.json) into the scene's hidden level maps. A file that is missing
/// or malformed leaves its map without a template and with <see cref="LevelMap.unavailableReason"/> set;
/// the rest of the game goes on.
/// </summary>
public static class LevelLibrary
{
    /// <summary>
    /// Pads to three digits: level 7 gives "007.json", level 1000 gives "1000.json".
    /// </summary>
    public static string FileName(int level) => level.ToString("000") + ".json";

    /// <summary>Makes the container "Levels" under <paramref name="parent"/> with one hidden map object per level.</summary>
    public static LevelList BuildContainer(Transform? parent, string levelsFolder, int count)
    {
        var container = new GameObject("Levels", parent);
        var list = container.AddComponent<LevelList>();
        int missing = 0;
        for (int n = 1; n <= count; n++)
        {
            // The map is made before the file is looked for, so a missing file leaves an
            // unavailable level in the list and not a gap.
            var map = NewMap(container.transform, n);
            var path = Path.Combine(levelsFolder, FileName(n));
            if (!File.Exists(path))
            {
                map.unavailableReason = $"{FileName(n)}: no such level file";
                missing++;
                continue;
            }
            // Both map and path are declared inside the loop, so each delegate keeps its own
            // level. Only existence has been checked so far; a malformed file shows up when the
            // delegate runs, and the count logged below leaves it out.
            map.pendingBuild = () => TryBuild(map, () => LevelFile.Load(path));
        }
        if (missing > 0) Log.Line($"Levels: {count - missing} of {count} level files present");
        return list;
    }

    /// <summary>A hidden map object for level <paramref name="level"/>, without a template yet.</summary>
    public static LevelMap NewMap(Transform container, int level)
    {
        var go = new GameObject("Level " + level, container, active: false);
        var map = go.AddComponent<LevelMap>();
        map.levelData = new LevelData(level);
        return map;
    }

    /// <summary>Reads and builds; a refusal is logged and marks the map unavailable. Answers whether it built.</summary>
    public static bool TryBuild(LevelMap map, Func<LevelFile> read)
    {
        try
        {
            // The read happens inside the try, so a failed load is handled like a failed build.
            BuildTemplate(map, read());
            return true;
        }
        catch (LevelFormatException e)
        {
            MarkUnavailable(map, e.Message);
        }
        catch (Exception e)
        {
            MarkUnavailable(map, $"{FileName(map.levelData.level)}: could not be built ({e.GetType().Name}: {e.Message})");
        }
        return false;
    }

    static void MarkUnavailable(LevelMap map, string reason)
    {
        map.unavailableReason = reason;
        // Removes a half-built template. It goes from the last child down, so that removals do not
        // shift the indexes still to visit.
        for (int i = map.transform.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(map.transform.GetChild(i).gameObject);
        Log.Line("Level unavailable: " + reason);
    }

    /// <summary>Builds the template of <paramref name="file"/> as child 0 of the map's object and fills the map's authored fields.</summary>
    public static void BuildTemplate(LevelMap map, LevelFile file)
    {
        var mapT = map.transform;
        for (int i = mapT.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(mapT.GetChild(i).gameObject);
        // Makes the next LevelMap.Init look up the template again; tempMap and dynamicObj would
        // otherwise still refer to the objects destroyed above.
        map.isInit = false;
        map.unavailableReason = null;

        var template = new GameObject("Level" + file.level.ToString("000"), mapT, active: false);
        // Creation order sets the child indexes: Dynamic 0, Fixed 1, Decor 2, StickMan 3, and
        // within Dynamic, Items 0 and Balls 1. Reordering these lines means changing LevelLayout
        // too.
        var dynamic = new GameObject("Dynamic", template.transform, active: false);
        var movingItems = new GameObject("Items", dynamic.transform);
        var ballHolder = new GameObject("Balls", dynamic.transform);
        var fixedItems = new GameObject("Fixed", template.transform);
        var decor = new GameObject("Decor", template.transform);
        var stickSlot = new GameObject("StickMan", template.transform);

        map.numberOfBall = file.numberOfBall;
        map.numberOfGlass = file.numberOfGlass;
        map.levelSub = file.levelSub;
        map.waterColor = file.waterColor;
        map.posX = file.posX;
        map.posArrow = file.posArrow;
        map.isTut = file.isTut;
        map.rot = file.rot;
        map.tutImg = file.tutImg;
        map.arrowTut = file.arrowTut;
        map.pieceSpecs = file.pieces;
        map.solution = file.solution;
        map.cutHint = file.cutHint;

        // The five pieces, in drop order, and the six skin arrays in the order each kind appears.
        var byKind = new Dictionary<string, List<GameObject>>();
        for (int i = 0; i < file.pieces.Length; i++)
        {
            var entry = file.pieces[i];
            var piece = PieceFactory.Build(ballHolder.transform, entry, i);
            // Groups pieces by key, keeping drop order. With small ball, big square, small ball,
            // balls holds pieces 0 and 2 and Bsquas holds piece 1. LevelMap.Skin uses the index
            // within the group: the second small ball under skin 2 gets picture 1 + 3 * 2 = 7.
            if (!byKind.TryGetValue(entry.Key, out var list)) byKind[entry.Key] = list = new List<GameObject>();
            list.Add(piece);
        }
        // Looks up with 0 as the third value, so pieces are found only if Key does not depend on
        // it. A kind with no pieces gives an empty array.
        GameObject[] Of(PieceShape s, PieceSize z) => byKind.TryGetValue(new PieceSpec(s, z, 0).Key, out var l) ? l.ToArray() : [];
        map.balls = Of(PieceShape.Ball, PieceSize.Small);
        map.tris = Of(PieceShape.Triangle, PieceSize.Small);
        map.squas = Of(PieceShape.Square, PieceSize.Small);
        map.Bballs = Of(PieceShape.Ball, PieceSize.Big);
        map.Btris = Of(PieceShape.Triangle, PieceSize.Big);
        map.Bsquas = Of(PieceShape.Square, PieceSize.Big);

        var context = new LevelItemContext(GameEngine.Current, file.fileName, file.level, template.transform);
        foreach (var item in file.items)
        {
            var kind = item.String("kind");
            // An unknown kind abandons the whole level, not just this item.
            if (!LevelItems.TryGet(kind, out var build, out var group))
                throw item.Fail("kind", $"one of {string.Join(", ", LevelItems.Kinds.Select(k => "\"" + k + "\""))}");
            var parent = group switch
            {
                LevelItemGroup.Moving => movingItems.transform,
                LevelItemGroup.Decor => decor.transform,
                _ => fixedItems.transform,
            };
            context.Parent = parent;
            var position = item.Vec2("position", Vector2.Zero);
            var rotation = item.Float("rotation", 0);
            var id = item.String("id", "");
            var go = build(context, item);
            // A builder may leave its object elsewhere; the pose set below is local, so the parent
            // has to be right first.
            if (go.transform.parent != parent) go.transform.SetParent(parent, false);
            (go.GetComponent<LevelItemKind>() ?? go.AddComponent<LevelItemKind>()).kind = kind;
            // Takes x and y from the file but keeps the depth the builder chose: position (2, 3)
            // on an object at z -1 gives (2, 3, -1).
            go.transform.localPosition = new Vector3(position, go.transform.localPosition.Z);
            go.transform.localRotationDegrees = rotation;
            if (id.Length > 0)
            {
                // Ids are unique within a level; a second use throws, and TryBuild then drops the
                // template.
                if (context.Find(id) is not null) throw item.Fail("id", $"an id no other item uses (\"{id}\" is taken)");
                context.Name(id, go);
            }
            // Runs after the builder and the lines above have read their fields from the item.
            item.RejectUnknown();
        }
        // Waits until the loop has named every item that has an id, so deferred work can also find
        // items listed later in the file.
        context.RunLater();

        if (file.stickMan is { } sm)
        {
            var man = LevelPlayHooks.Current.BuildStickMan(stickSlot.transform, sm);
            // LevelMap.Attach takes the slot's first child as the stickman, and an empty slot as
            // none.
            if (man.transform.parent != stickSlot.transform) man.transform.SetParent(stickSlot.transform, false);
        }
    }
}
