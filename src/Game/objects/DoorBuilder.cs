using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>Where the parts of a button sit, local units from its origin (the middle of its base's bottom).</summary>
public static class DoorButtonLayout
{
    public const float BaseWidth = 1.0f, BaseHeight = 0.22f, CapWidth = 0.64f, CapHeight = 0.2f, Sink = 0.15f, LampRadius = 0.06f;
}

/// <summary>
/// Builds "door" items (a heavy panel that slides away when opened: "size" [w, h], "slide" [x, y] the offset it
/// slides by in its own frame, up by its height unless set, "time" seconds) and "button" items (a red button on
/// a base, pressed by the first thing that comes down on it: "door" is the "id" of the door it opens).
/// </summary>
[LevelItemBuilders]
public static class DoorBuilder
{
    public static void RegisterLevelItems()
    {
        LevelItems.Register("door", BuildDoor);
        LevelItems.Register("button", BuildButton);
    }

    static GameObject BuildDoor(LevelItemContext context, LevelItem item)
    {
        var cache = ArtCache.Of(context.Engine);
        var size = item.Size("size", new Vector2(0.35f, 3f));
        var slide = item.Vec2("slide", new Vector2(0, size.Y));
        if (slide.LengthSquared() < 0.01f) throw item.Fail("slide", "an offset [x, y] of at least 0.1 (the way the door slides open)");
        float time = item.Float("time", 0.1f, 5f, 0.9f);

        var go = context.NewObject("Door");
        // The slot behind covers the closed and the open place.
        var track = new GameObject("Track", go.transform);
        var lo = Vector2.Min(-size / 2, slide - size / 2) - new Vector2(0.06f);
        var hi = Vector2.Max(size / 2, slide + size / 2) + new Vector2(0.06f);
        track.transform.localPosition = new Vector3((lo + hi) / 2, 0);
        Sprite(track, PushArt.DoorTrack(cache, hi - lo), ObjectSorting.Decor + 1);

        var guide = new GameObject("Guide", go.transform);
        var panel = new GameObject("Panel", go.transform) { tag = Tags.Block };
        var rb = panel.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        panel.AddComponent<BoxCollider2D>().size = size;
        Sprite(panel, PushArt.DoorPanel(cache, size), ObjectSorting.Block + 2);
        panel.AddComponent<KinematicFollow>().guide = guide.transform;

        go.AddComponent<Animator>().controller = DoorMotion.For(slide, time);
        go.AddComponent<SlidingDoor>();
        return go;
    }

    static GameObject BuildButton(LevelItemContext context, LevelItem item)
    {
        var cache = ArtCache.Of(context.Engine);
        var doorId = item.String("door");
        var go = context.NewObject("Button");
        var solid = go.AddComponent<BoxCollider2D>();
        solid.size = new Vector2(DoorButtonLayout.BaseWidth, DoorButtonLayout.BaseHeight);
        solid.offset = new Vector2(0, DoorButtonLayout.BaseHeight / 2);
        // The press zone: the cap and a little above it.
        var zone = go.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(DoorButtonLayout.CapWidth + 0.1f, DoorButtonLayout.CapHeight + 0.08f);
        zone.offset = new Vector2(0, DoorButtonLayout.BaseHeight + zone.size.Y / 2);

        var cap = new GameObject("Cap", go.transform);
        cap.transform.localPosition = new Vector3(0, DoorButtonLayout.BaseHeight, 0);
        Sprite(cap, PushArt.ButtonCap(cache, new Vector2(DoorButtonLayout.CapWidth, DoorButtonLayout.CapHeight)), ObjectSorting.Block);
        var foot = new GameObject("Base", go.transform);
        Sprite(foot, PushArt.ButtonBase(cache, new Vector2(DoorButtonLayout.BaseWidth, DoorButtonLayout.BaseHeight)), ObjectSorting.Block + 1);
        var lamp = new GameObject("Light", go.transform);
        lamp.transform.localPosition = new Vector3(DoorButtonLayout.BaseWidth * 0.32f, DoorButtonLayout.BaseHeight * 0.5f, 0);
        var lampSr = Sprite(lamp, PushArt.Lamp(cache, DoorButtonLayout.LampRadius), ObjectSorting.Block + 2);
        lampSr.color = ButtonMotion.Red;

        go.AddComponent<Animator>().controller = ButtonMotion.Controller;
        var button = go.AddComponent<DoorButton>();
        context.Later(() =>
        {
            var door = context.Find(doorId);
            if (door is null || door.GetComponent<SlidingDoor>() is null)
                throw item.Fail("door", $"the \"id\" of a \"door\" item (\"{doorId}\" {(door is null ? "names no item" : "is not a door")})");
            button.door = door;
        });
        return go;
    }

    static SpriteRenderer Sprite(GameObject go, Sprite sprite, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return sr;
    }
}
