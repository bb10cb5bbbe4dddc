/*
 * Checks the item's fields first, then assembles a plank, a holder of way points and a track
 * picture. The path goes out in two forms: as points relative to the start for the length check
 * and the track, and as the holder's children, from which MoveablePlatform.Active rebuilds it. The
 * carried item is looked up in a deferred callback.
 */
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Builds the "platform" level item: a kinematic plank (tag "Block") that travels round the closed path from
/// its position through "wayPoints" (offsets from the position) at "speed", optionally facing where it goes
/// and carrying another item glued to it.
/// </summary>
[LevelItemBuilders]
public static class PlatformBuilders
{
    public static readonly Vector2 DefaultSize = new(2.4f, 0.4f);
    /// <summary>
    /// Taken from the enum itself, so a new PathType member becomes a valid "pathType" and parses
    /// without a change here.
    /// </summary>
    static readonly string[] PathTypes = Enum.GetNames<PathType>();

    public static void RegisterLevelItems() => LevelItems.Register("platform", BuildPlatform, LevelItemGroup.Moving);

    static GameObject BuildPlatform(LevelItemContext context, LevelItem item)
    {
        var size = item.Size("size", DefaultSize);
        var offsets = item.Points("wayPoints", 1);
        // The lower bound keeps speed off zero, as Active divides the path length by it.
        var speed = item.Float("speed", 0.1f, 50f, MoveablePlatform.DefaultSpeed);
        var pathType = Enum.Parse<PathType>(item.Choice("pathType", PathTypes, nameof(PathType.CatmullRom)));
        var canRotate = item.Bool("canRotate", false);
        var carry = item.String("carry", "");
        // The loader places the plank; its path and track are siblings that stay where it starts.
        var start = item.Vec2("position", Vector2.Zero);

        // The platform's own position is the first point, matching wayPoints[0] in Active.
        var points = new List<Vector3> { Vector3.Zero };
        points.AddRange(offsets.Select(o => new Vector3(o, 0)));
        // Summed as Active does, without the leg back to the start: offsets (3, 0) and (3, 4) give
        // 3 + 4 = 7.
        float legs = 0;
        for (int i = 1; i < points.Count; i++) legs += Vector3.Distance(points[i - 1], points[i]);
        if (legs < 0.05f) throw item.Fail("wayPoints", "way points away from the platform's position (the path has no length)");

        var go = context.NewObject("Platform", Tags.Block);
        go.AddComponent<BoxCollider2D>().size = size;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var platform = go.AddComponent<MoveablePlatform>();
        platform.speed = speed;
        platform.pathType = pathType;
        platform.canRotate = canRotate;

        var cache = ArtCache.Of(context.Engine);
        var look = new GameObject("Look", go.transform);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = PlatformArt.Plank(cache, size, nose: canRotate);
        sr.sortingOrder = ObjectSorting.Block;
        platform.look = look.transform;

        var holder = context.NewObject("Platform WayPoints");
        // Active adds the holder's position to each child's: start (2, 1) and offset (3, 0) give
        // (5, 1). Child order is travel order.
        holder.transform.localPosition = new Vector3(start, 0);
        for (int i = 0; i < offsets.Length; i++)
            new GameObject("WayPoint " + (i + 1), holder.transform).transform.localPosition = new Vector3(offsets[i], 0);
        platform.wayPointHolder = holder.transform;

        var track = context.NewObject("Platform Track");
        track.transform.localPosition = new Vector3(start, 0);
        var trackSr = track.AddComponent<SpriteRenderer>();
        trackSr.sprite = PlatformArt.Track(cache, new TweenPath(points, pathType, closed: true), points);
        trackSr.sortingOrder = ObjectSorting.Ground - 1;

        // Deferred because the named item may not be built yet. It must be set before Active runs,
        // which records the carried object's offset just once.
        if (carry.Length > 0)
            context.Later(() =>
            {
                var target = context.Find(carry) ?? throw item.Fail("carry", $"the id of another item (no item has the id \"{carry}\")");
                if (target == go) throw item.Fail("carry", "the id of another item (a platform cannot carry itself)");
                platform.carriedObject = target.transform;
            });
        return go;
    }
}
