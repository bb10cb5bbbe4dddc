using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Builds "spring" items: a base, a coil and a kicking top plate pointing along the item's up (its "rotation"
/// turns it). Fields: "strength" (launch speed, world units per second), "scale" (size; 0.5 makes a spring a
/// little under one unit wide and one unit tall).
/// </summary>
[LevelItemBuilders]
public static class SpringBuilder
{
    // Local units: the base's top at 0, the plate at rest 1.5 above it.
    static readonly Vector2 BaseSize = new(1.8f, 0.36f), PlateSize = new(1.9f, 0.26f);
    const float CoilBottom = -0.02f, CoilWidth = 1.25f, CoilArtHeight = 1.54f, CoilXScale = 0.3f;

    public static void RegisterLevelItems() => LevelItems.Register("spring", Build);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var cache = ArtCache.Of(context.Engine);
        var go = context.NewObject("Spring");
        float scale = item.Float("scale", 0.2f, 2f, 0.5f);
        go.transform.localScale = new Vector3(scale, scale, 1);

        var foot = new GameObject("Base", go.transform);
        foot.transform.localPosition = new Vector3(0, -BaseSize.Y / 2, 0);
        foot.AddComponent<BoxCollider2D>().size = BaseSize;
        Sprite(foot, PushArt.SpringBase(cache, BaseSize), ObjectSorting.Block);
        // A tilted spring stands on a stone wedge, so its foot meets level ground instead of cutting into it.
        float tilt = item.Float("rotation", 0);
        if (MathF.Abs(tilt) > 2f) Mount(go.transform, tilt, cache);

        var coil = new GameObject("Coil", go.transform);
        coil.transform.localPosition = new Vector3(0, CoilBottom, 0);
        coil.transform.localScale = new Vector3(CoilXScale, 0.9f, 1);
        var coilArt = new GameObject("CoilArt", coil.transform);
        // The coil is scaled (0.3, h): its picture undoes the 0.3 so the wire keeps its width.
        coilArt.transform.localScale = new Vector3(1 / CoilXScale, 1, 1);
        Sprite(coilArt, PushArt.SpringCoil(cache, CoilWidth, CoilArtHeight, 4), ObjectSorting.Block - 1);

        var guide = new GameObject("Guide", go.transform);
        guide.transform.localPosition = new Vector3(0, SpringMotion.Rest, 0);
        var plate = new GameObject("Plate", go.transform);
        plate.transform.localPosition = new Vector3(0, SpringMotion.Rest, 0);
        var rb = plate.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var box = plate.AddComponent<BoxCollider2D>();
        box.size = PlateSize;
        Sprite(plate, PushArt.SpringPlate(cache, PlateSize), ObjectSorting.Block + 1);
        plate.AddComponent<KinematicFollow>().guide = guide.transform;
        plate.AddComponent<SpringController>();

        go.AddComponent<Animator>().controller = SpringMotion.Controller;
        var compress = go.AddComponent<SpringCompress>();
        compress.spring = coil;
        compress.ground = plate;
        var launch = go.AddComponent<SpringLaunch>();
        launch.strength = item.Float("strength", 1f, 40f, 12f);
        launch.plate = box;
        return go;
    }

    static void Mount(Transform spring, float tilt, ArtCache cache)
    {
        // Drawn level with the world: the base's two bottom corners as the tilt puts them, flat below, no deeper than
        // an upright base reaches (the item stands on a surface at its position).
        float r = tilt * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 Turn(Vector2 v) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
        var left = Turn(new Vector2(-BaseSize.X / 2, -BaseSize.Y * 0.8f));
        var right = Turn(new Vector2(BaseSize.X / 2, -BaseSize.Y * 0.8f));
        float bottom = MathF.Max(MathF.Min(left.Y, right.Y) - 0.12f, -BaseSize.Y);
        var mount = new GameObject("Mount", spring);
        mount.transform.localRotationDegrees = -tilt;
        Sprite(mount, BlockArt.Polygon(cache, BlockType.Default, [left, new Vector2(left.X, bottom), new Vector2(right.X, bottom), right]),
            ObjectSorting.Block - 2);
    }

    static void Sprite(GameObject go, Sprite sprite, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
    }
}
